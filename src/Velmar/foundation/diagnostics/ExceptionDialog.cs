/*
 * Collects errors in logCache, keyed by error text, and shows the one at _currentIndex. Create has
 * to run before ShowDialog can display anything, since it builds or refreshes the controls the
 * other methods write to. ShowDialog adds the entry, activates the root and draws the text. The
 * previous and next buttons move the index, then call UpdateButtons and ShowCurrent to bring the
 * screen in line with it. The close button empties the list and returns the index to 0.
 */
using Platform.Engine;
using Platform.EngineUI;

/// <summary>
/// The modal error dialog: lists the distinct errors caught since it was last closed, one at a time,
/// with "previous" and "next". Built on the first error, then only hidden, never destroyed.
/// </summary>
public class ExceptionDialog
{
    private readonly ExceptionDialogCreator _creator = new();
    private SceneObject? _dialog;
    private CanvasText? _titleText, _messageText, _buttonText;
    private CanvasButton? _button, _previousError, _nextError;

    // Error text to stack trace, in order of first arrival.
    internal readonly OrderedDictionary<string, string> logCache = new();
    internal int _currentIndex;

    internal SceneObject? Root => _dialog;
    internal CanvasText? MessageText => _messageText;
    internal CanvasText? TitleText => _titleText;
    internal CanvasButton? CloseButton => _button;
    internal CanvasButton? PreviousButton => _previousError;
    internal CanvasButton? NextButton => _nextError;

    public void Create(string panelTitle, string message, string buttonTitle, Action? callback = null)
    {
        // A living dialog is reused with new texts and button actions and is hidden again, so a
        // repeated call leaves no second root behind.
        if (_dialog.IsAlive())
        {
            _titleText!.Text = panelTitle;
            _messageText!.Text = message;
            _buttonText!.Text = buttonTitle;
            RegisterActions(callback);
            _dialog.SetActive(false);
            return;
        }

        _dialog = _creator.Create(panelTitle, message, buttonTitle);
        var t = _dialog.Transform;
        // These paths must match the object names and nesting set up in
        // ExceptionDialogCreator.Create; renaming an object there breaks the lookup here.
        _titleText = t.Find("Text")!.SceneObject.GetComponent<CanvasText>();
        _messageText = t.Find("Scroll View/Viewport/Content/Text")!.SceneObject.GetComponent<CanvasText>();
        _button = t.Find("Button")!.SceneObject.GetComponent<CanvasButton>();
        _buttonText = _button!.SceneObject.GetComponentInChildren<CanvasText>();
        _previousError = t.Find("PreviousButton")!.SceneObject.GetComponent<CanvasButton>();
        _nextError = t.Find("NextButton")!.SceneObject.GetComponent<CanvasButton>();
        _previousError!.SceneObject.SetActive(false);
        _nextError!.SceneObject.SetActive(false);
        RegisterActions(callback);
        _dialog.SetActive(false);
        EngineObject.KeepAcrossLoads(_dialog);
    }

    public void ShowDialog(string condition, string stacktrace)
    {
        // An error text already listed keeps its first stack trace. The index is left alone, so an
        // error arriving while the dialog is open does not replace the text being read.
        if (logCache.TryAdd(condition, stacktrace)) UpdateButtons();
        _dialog?.SetActive(true);
        ShowCurrent();
    }

    private void RegisterActions(Action? callback)
    {
        _button!.OnClick.RemoveAllListeners();
        _previousError!.OnClick.RemoveAllListeners();
        _nextError!.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(() =>
        {
            // The previous and next buttons are not refreshed here: with the list empty, the next
            // ShowDialog is sure to add its entry and so calls UpdateButtons.
            _currentIndex = 0;
            logCache.Clear();
            callback?.Invoke();
            _dialog?.SetActive(false);
        });
        _previousError.OnClick.AddListener(() =>
        {
            _currentIndex = Math.Max(0, _currentIndex - 1);
            UpdateButtons();
            ShowCurrent();
        });
        _nextError.OnClick.AddListener(() =>
        {
            // Kept at 0 on an empty list, which the hidden buttons make unreachable anyway.
            _currentIndex = Math.Max(0, Math.Min(logCache.Count - 1, _currentIndex + 1));
            UpdateButtons();
            ShowCurrent();
        });
    }

    private void UpdateButtons()
    {
        if (_previousError == null || _nextError == null) return;
        var many = logCache.Count >= 2;
        // With three errors, index 0 shows only "next", index 1 shows both and index 2 only
        // "previous".
        _previousError.SceneObject.SetActive(many && _currentIndex > 0);
        _nextError.SceneObject.SetActive(many && _currentIndex < logCache.Count - 1);
    }

    private void ShowCurrent()
    {
        // An empty list has to return here, because Math.Clamp throws when its upper bound, then
        // -1, lies below 0.
        if (_messageText == null || logCache.Count == 0) return;
        var index = Math.Clamp(_currentIndex, 0, logCache.Count - 1);
        var entry = logCache.GetAt(index);
        _messageText.Text = entry.Key + "\n\n堆栈信息:\n" + entry.Value;
    }
}
