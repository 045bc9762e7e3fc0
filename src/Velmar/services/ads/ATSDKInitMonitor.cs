using Platform.Engine;

/// <summary>The ads SDK's init listener: it only logs the outcome (on the main thread, where the manager posts it).</summary>
public class ATSDKInitMonitor
{
    public void initSuccess() => EngineLog.Log("Developer initSuccess");

    public void initFail(string message) => EngineLog.Error("Developer initFail:" + message);
}
