using Platform.Engine;

/// <summary>
/// Forwards every error, assert and exception logged on the main thread to the script module as the
/// event "debugCallBackHandler", whatever the log mode and the server switch say.
/// </summary>
public class ReportBug : Behaviour
{
    public int mainThreadID;

    // A listener that logs an error while it handles one would otherwise be fed its own line without end.
    private bool _forwarding;

    protected override void OnStart()
    {
        mainThreadID = Environment.CurrentManagedThreadId;
        EngineLog.MessageReceivedThreaded -= HandleLog;
        EngineLog.MessageReceivedThreaded += HandleLog;
    }

    protected override void OnDestroyed() => EngineLog.MessageReceivedThreaded -= HandleLog;

    private void HandleLog(string condition, string stackTrace, LogType type)
    {
        if (type is not (LogType.Error or LogType.Assert or LogType.Exception)) return;
        if (Environment.CurrentManagedThreadId != mainThreadID || _forwarding) return;
        _forwarding = true;
        try
        {
            NotiCenter.DispatchEvent(EventName.DebugCallBackHandler, condition + "\n" + stackTrace);
        }
        finally
        {
            _forwarding = false;
        }
    }
}
