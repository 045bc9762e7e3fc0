/*
 * Listens to the engine log and passes on what its filters let through. RegisterExceptionHandler
 * subscribes HandleException, which drops unwanted messages, creates the dialog on the first one
 * that remains and then calls ShowDialog for it and later ones.
 */
using Platform.Engine;

/// <summary>The filter in front of the error dialog: shows each new main-thread error or exception that passes it.</summary>
public class ExceptionHandlerModule
{
    private const string DialogTitle = "检测到错误发生，请截图发给QA";
    private const string DialogButton = "确定";

    // Never reset: the same error right after it stays out even when the dialog was closed in between.
    public string previousCondition = "";
    public ExceptionDialog exceptionDialog = new();
    public List<string> whiteList = new();
    private bool _isInitialize;

    public void WhiteList(string condition)
    {
        if (string.IsNullOrEmpty(condition)) throw new ArgumentNullException(nameof(condition));
        if (!whiteList.Contains(condition)) whiteList.Add(condition);
    }

    /// <summary>
    /// Replaces the whole list with a copy, unlike the overload above, which adds one text; later
    /// changes to the caller's list have no effect here.
    /// </summary>
    public void WhiteList(IEnumerable<string> conditionList) => whiteList = new List<string>(conditionList);

    public void RegisterExceptionHandler()
    {
        // Removing first keeps a single subscription however often this is called.
        EngineLog.MessageReceived -= HandleException;
        EngineLog.MessageReceived += HandleException;
    }

    public void UnRegisterExceptionHandler() => EngineLog.MessageReceived -= HandleException;

    internal void HandleException(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Warning or LogType.Log) return;
        if (condition == previousCondition) return;
        // Matches the complete error text, whereas the request checks below look for a fragment.
        if (whiteList.Contains(condition)) return;
        if (Utility.IsEditor()) return;
        if (condition.Contains("Request timeout") || condition.Contains("Request aborted")
            || condition.Contains("RemoteProviderException")) return;
        if (!GameManager.isPopClientError) return;

        if (!_isInitialize)
        {
            exceptionDialog.Create(DialogTitle, "", DialogButton, () =>
            {
                if (AppInfo.Platform == RuntimePlatform.WindowsPlayer) AppInfo.Quit();
            });
            _isInitialize = true;
        }
        // Set only after the filters, so a dropped message does not count as the previous one: A,
        // a whitelisted B, then A again shows A once.
        previousCondition = condition;
        exceptionDialog.ShowDialog(condition, stackTrace);
    }
}
