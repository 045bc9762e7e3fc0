using Platform.Engine;

namespace Platform.EngineUI;

/// <summary>The states a button can be drawn in.</summary>
public enum CanvasButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// Raises <see cref="OnClick"/> when a pointer that went down on it comes up on it without having
/// dragged a scroll view. Its target graphic (by default the graphic of its own object) is tinted by state.
/// </summary>
public sealed class CanvasButton : Behaviour
{
    private CanvasGraphic? _target;

    static CanvasButton() => EngineUi.EnsureRegistered();

    private CanvasButton() { }

    public CanvasEvent OnClick { get; } = new();

    /// <summary>While false the button takes no clicks and shows its disabled tint.</summary>
    public bool Interactable { get; set; } = true;

    public CanvasButtonColors Colors { get; set; } = CanvasButtonColors.Default;

    public CanvasGraphic? TargetGraphic
    {
        get => _target.IsAlive() ? _target : _target = SceneObject.GetComponent<CanvasGraphic>();
        set => _target = value;
    }

    /// <summary>A pointer is over it now.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A pointer went down on it and is still down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether a click would be taken now.</summary>
    public bool CanClick => Interactable && IsActiveAndEnabled;

    public CanvasButtonState State =>
        !CanClick ? CanvasButtonState.Disabled
        : IsPressed ? CanvasButtonState.Pressed
        : IsHovered ? CanvasButtonState.Highlighted
        : CanvasButtonState.Normal;

    /// <summary>Clicks from code: raises <see cref="OnClick"/> when the button could be clicked; false otherwise.</summary>
    public bool Click()
    {
        if (!CanClick) return false;
        OnClick.Invoke();
        return true;
    }

    /// <summary>The submit action of a keyboard or pad: the same as a click.</summary>
    public bool Submit() => Click();

    internal void ApplyTint()
    {
        var target = TargetGraphic;
        if (target == null) return;
        target.Tint = State switch
        {
            CanvasButtonState.Disabled => Colors.Disabled,
            CanvasButtonState.Pressed => Colors.Pressed,
            CanvasButtonState.Highlighted => Colors.Highlighted,
            _ => Colors.Normal,
        };
    }

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
        ApplyTint();
    }
}
