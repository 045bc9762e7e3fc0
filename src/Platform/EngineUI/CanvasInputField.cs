using Platform.Engine;

namespace Platform.EngineUI;

/// <summary>
/// A one-line text entry. A pointer press on it focuses it, a press elsewhere ends the edit. While
/// focused it takes the characters typed each frame (backspace deletes before the caret, enter
/// submits), and the arrow, Home, End and Delete keys move or delete at the caret. The text is shown
/// through <see cref="TextComponent"/>; <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public sealed class CanvasInputField : Behaviour
{
    private string _text = "";
    private int _caret;

    static CanvasInputField() => EngineUi.EnsureRegistered();

    private CanvasInputField() { }

    public string Text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            if (v == _text) { Refresh(); return; }
            _text = v;
            _caret = Math.Clamp(_caret, 0, _text.Length);
            Refresh();
            OnValueChanged.Invoke(_text);
        }
    }

    public CanvasText? TextComponent { get; set; }

    public CanvasGraphic? Placeholder { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public bool IsFocused { get; private set; }

    /// <summary>Characters before the caret.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Seconds per caret blink phase.</summary>
    public float CaretBlinkRate { get; set; } = 0.5f;

    /// <summary>The caret shows now (focused and in the visible half of its blink).</summary>
    public bool CaretVisible =>
        IsFocused && (CaretBlinkRate <= 0f || (int)((FrameClock.UnscaledTime - _focusTime) / CaretBlinkRate) % 2 == 0);

    private float _focusTime;

    public CanvasEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when enter is pressed or <see cref="Submit"/> is called.</summary>
    public CanvasEvent<string> OnSubmit { get; } = new();

    /// <summary>Raised with the text whenever an edit ends (submit or focus lost).</summary>
    public CanvasEvent<string> OnEndEdit { get; } = new();

    protected internal override void OnCreate()
    {
        if (SceneObject.GetComponent<RectBox>() == null) SceneObject.AddComponent<RectBox>();
    }

    protected internal override void OnEnabled() => Refresh();

    protected internal override void OnDisabled()
    {
        if (IsFocused) Unfocus();
    }

    public void Focus()
    {
        if (IsFocused || !Interactable || !IsActiveAndEnabled) return;
        EngineUi.SetFocus(this);
        IsFocused = true;
        _caret = _text.Length;
        _focusTime = FrameClock.UnscaledTime;
    }

    /// <summary>Ends the edit; <see cref="OnEndEdit"/> is raised.</summary>
    public void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        EngineUi.ClearFocus(this);
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Submits the text as enter does: <see cref="OnSubmit"/>, then the edit ends.</summary>
    public void Submit()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnSubmit.Invoke(_text);
        if (IsFocused) Unfocus();
        else OnEndEdit.Invoke(_text);
    }

    /// <summary>Handles this frame's typing; called by the engine UI while focused.</summary>
    internal void ProcessTyping(string typed)
    {
        if (Input.GetKeyDown(KeyCode.LeftArrow)) _caret = Math.Max(0, _caret - 1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) _caret = Math.Min(_text.Length, _caret + 1);
        if (Input.GetKeyDown(KeyCode.Home)) _caret = 0;
        if (Input.GetKeyDown(KeyCode.End)) _caret = _text.Length;
        if (Input.GetKeyDown(KeyCode.Delete) && _caret < _text.Length)
            Edit(_text.Remove(_caret, StepAfter(_caret)), _caret);
        foreach (var ch in typed)
        {
            if (!IsFocused) return;
            switch (ch)
            {
                case '\b':
                    if (_caret > 0)
                    {
                        var n = StepBefore(_caret);
                        Edit(_text.Remove(_caret - n, n), _caret - n);
                    }
                    break;
                case '\n':
                case '\r':
                    Submit();
                    return;
                default:
                    if (char.IsControl(ch)) break;
                    if (CharacterLimit > 0 && _text.Length >= CharacterLimit) break;
                    Edit(_text.Insert(_caret, ch.ToString()), _caret + 1);
                    break;
            }
        }
    }

    private int StepBefore(int index) => index >= 2 && char.IsLowSurrogate(_text[index - 1]) && char.IsHighSurrogate(_text[index - 2]) ? 2 : 1;
    private int StepAfter(int index) => index + 1 < _text.Length && char.IsHighSurrogate(_text[index]) && char.IsLowSurrogate(_text[index + 1]) ? 2 : 1;

    private void Edit(string text, int caret)
    {
        _text = Limit(text);
        _caret = Math.Clamp(caret, 0, _text.Length);
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    private string Limit(string value) => CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;

    private void Refresh()
    {
        if (TextComponent.IsAlive()) TextComponent.Text = _text;
        if (Placeholder.IsAlive()) Placeholder.Enabled = _text.Length == 0;
    }
}
