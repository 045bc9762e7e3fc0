/// <summary>
/// A view script that reports every call of the view-script protocol on the string-keyed bus as
/// "recordingView" with "method:argument", so tests can see the order of calls among the host's own
/// events. Opened with the argument "throw", its "SetView" raises.
/// </summary>
public class RecordingView : ViewScript
{
    public const string EventName = "recordingView";

    protected override void OnCreate()
    {
        Record("SetView", Arg);
        if (Arg as string == "throw") throw new InvalidOperationException("RecordingView was asked to fail in SetView.");
    }

    protected override void OnArgument() => Record("OnPamare", Arg);

    public override void OnRefreshView() => Record("OnRefreshView");

    public override void OnPreDisable() => Record("OnPreDisable");

    public override void OnDisable() => Record("OnDisable");

    public override void OnDestroy() => Record("OnDestroy");

    private void Record(string method, object? arg = null) => NotiCenter.DispatchEvent(EventName, method + ":" + (arg ?? "") + "@" + View?.Name);
}
