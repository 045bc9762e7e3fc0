namespace Platform.UI;

public enum UiButtonMode
{
    Common,
    /// <summary>Each click flips <see cref="UiButton.Selected"/>.</summary>
    Check,
    /// <summary>A click selects it; only code deselects it.</summary>
    Radio,
}

/// <summary>
/// A label that reacts to touches. Its controller "button", when present, shows the pages "up", "down",
/// "selected" (and "over" where it has one) as the button is pressed and selected.
/// </summary>
public class UiButton : UiLabel
{
    private bool _selected, _down;

    public UiButtonMode Mode { get; set; }

    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            ShowState();
        }
    }

    /// <summary>While a finger is on it.</summary>
    public bool IsDown => _down;

    internal override void HandleTouchBegin()
    {
        _down = true;
        ShowState();
    }

    internal override void HandleTouchEnd()
    {
        _down = false;
        ShowState();
    }

    internal override void HandleClick()
    {
        if (Mode == UiButtonMode.Check) Selected = !_selected;
        else if (Mode == UiButtonMode.Radio) Selected = true;
    }

    private void ShowState()
    {
        var c = GetController("button");
        if (c == null) return;
        var page = _down ? (_selected && c.HasPage("selectedDown") ? "selectedDown" : "down") : _selected ? "selected" : "up";
        if (!c.HasPage(page) && page == "selected") page = "down";
        c.SelectedPage = page;
    }

    protected internal override void ConstructExtension(UiChildData data)
    {
        base.ConstructExtension(data);
        if (data.GetObject("button")?.GetString("mode") is { } mode)
            Mode = mode switch { "check" => UiButtonMode.Check, "radio" => UiButtonMode.Radio, _ => UiButtonMode.Common };
    }

    protected internal override void SetupAfterAdd(UiChildData data, int beginPosition)
    {
        base.SetupAfterAdd(data, beginPosition);
        if (data.Has("selected")) Selected = data.GetBool("selected");
    }
}
