/// <summary>The ads SDK's init listener: it only logs the outcome.</summary>
public class ATSDKInitMonitor
{
    public void initSuccess() => LogHelper.Log("Developer initSuccess");

    public void initFail(string message) => LogHelper.LogError("Developer initFail:" + message);
}
