using Platform.Engine;

/// <summary>Reads the log mode file when it starts and applies it to the mode switch on the same object.</summary>
public class LogHandlerCenterEditor : Behaviour
{
    protected override void OnStart()
    {
        EngineObject.KeepAcrossLoads(SceneObject);
        var config = LogConfigParser.Read();
        var center = SceneObject.GetComponent<LogHandlerCenter>();
        if (center == null) return;
        // The file's logger switches count only for a switch that is already in the custom mode.
        if (center.LogHandleType == LogHandleType.CustomLog)
        {
            center.LogEnabled = config.LogEnabled;
            center.FilterLogType = config.FilterLogType;
        }
        LogHandlerCenter._isDebugBuild = config.LogEnabled;
        center.LogHandleType = config.LogHandleType;
    }
}
