using Platform.Engine;

/// <summary>The record of "Config/LogConfig.txt", for example {"LogHandleType":2,"LogEnabled":false,"FilterLogType":0}.</summary>
public class LogConfig
{
    public LogHandleType LogHandleType;
    public bool LogEnabled;
    public LogType FilterLogType;
}
