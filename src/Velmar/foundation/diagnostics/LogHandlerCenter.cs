/*
 * Turns the chosen mode into settings of the engine logger, the LogPrinter component and the
 * ExceptionHandlerModule. Assigning LogHandleType runs Apply, as does OnCreate, and Apply switches
 * off the outputs the new mode does not use. In the two display modes the Reapply routine keeps
 * restoring the logger's switches. _isDebugBuild is read when the options are applied, so it
 * should be set before the mode.
 */
using System.Collections;
using Platform.Engine;

/// <summary>
/// The log mode switch on the root object: ignore errors, list them on screen and in a file, show each
/// new one in a modal dialog, or leave the engine logger to custom settings.
/// </summary>
public class LogHandlerCenter : Behaviour
{
    private const float ReapplySeconds = 100f;

    private LogHandleType _logHandleType = LogHandleType.IgnoreLog;

    /// <summary>True lets every line through the engine filter, false only errors and exceptions.</summary>
    public static bool _isDebugBuild;

    public List<string> errorWhiteList = new();
    public ExceptionHandlerModule exceptionHandlerModule = new();
    public LogPrinter? logPrinter;

    private Routine? _reapply;

    public LogHandleType LogHandleType
    {
        get => _logHandleType;
        set
        {
            // Apply runs even when the value is unchanged, so its steps must bear repeating.
            _logHandleType = value;
            Apply();
        }
    }

    public bool LogEnabled
    {
        get => EngineLog.Enabled;
        set => EngineLog.Enabled = value;
    }

    public LogType FilterLogType
    {
        get => EngineLog.FilterLogType;
        set => EngineLog.FilterLogType = value;
    }

    /// <summary>
    /// A routine that has ended stays in _reapply, hence the check of IsRunning as well as null.
    /// </summary>
    internal bool IsReapplying => _reapply is { IsRunning: true };

    protected override void OnCreate()
    {
        Apply();
        EngineObject.KeepAcrossLoads(SceneObject);
    }

    protected override void OnAppQuit() => exceptionHandlerModule.UnRegisterExceptionHandler();

    /// <summary>
    /// The log event would otherwise keep calling the module after this object is gone.
    /// </summary>
    protected override void OnDestroyed() => exceptionHandlerModule.UnRegisterExceptionHandler();

    private void Apply()
    {
        switch (_logHandleType)
        {
            // Only the list and the dialog are switched off; the engine logger itself stays
            // enabled.
            case LogHandleType.IgnoreLog:
                StopReapply();
                exceptionHandlerModule.UnRegisterExceptionHandler();
                PrinterStatus(false);
                ApplyLogOptions();
                break;
            case LogHandleType.OnlyShowLog:
                StartReapply();
                exceptionHandlerModule.UnRegisterExceptionHandler();
                // An existing printer is reused, so returning to this mode adds no second one.
                logPrinter = SceneObject.GetComponent<LogPrinter>() ?? SceneObject.AddComponent<LogPrinter>();
                ApplyLogOptions();
                PrinterStatus(true);
                break;
            case LogHandleType.BlockAfterShowLog:
                StartReapply();
                PrinterStatus(false);
                ApplyLogOptions();
                exceptionHandlerModule.RegisterExceptionHandler();
                // Copies errorWhiteList, so texts added to it later count only after the next
                // Apply.
                exceptionHandlerModule.WhiteList(errorWhiteList);
                break;
            case LogHandleType.CustomLog:
                PrinterStatus(false);
                exceptionHandlerModule.UnRegisterExceptionHandler();
                // A routine left running would overwrite the custom logger settings at its next
                // pass.
                StopReapply();
                break;
        }
    }

    private static void ApplyLogOptions()
    {
        EngineLog.Enabled = true;
        EngineLog.FilterLogType = _isDebugBuild ? LogType.Log : LogType.Error;
    }

    private void PrinterStatus(bool on)
    {
        // There is no printer until the on-screen mode has been chosen once.
        if (!logPrinter.IsAlive()) return;
        logPrinter.Enabled = on;
        logPrinter.isShowMsgOnScreen = on;
    }

    private void StartReapply()
    {
        // Switching between the two display modes keeps the running routine instead of starting a
        // second.
        if (IsReapplying) return;
        _reapply = StartRoutine(Reapply());
    }

    private void StopReapply()
    {
        if (_reapply != null) StopRoutine(_reapply);
        _reapply = null;
    }

    // Undoes, within 100 s, any change other code makes to the engine logger's switches.
    private IEnumerator Reapply()
    {
        while (IsActiveAndEnabled)
        {
            // Runs before the first wait, so the options are set at the start of the routine and
            // then every 100 s.
            ApplyLogOptions();
            yield return Wait.Seconds(ReapplySeconds);
        }
    }

    internal static void Reset() => _isDebugBuild = false;
}
