/// <summary>
/// The ads SDK's init listener: it only logs the outcome, through the facade, so a player whose build sets
/// no ad ids (the desktop) does not report the refused start as an error of the game.
/// </summary>
public class ATSDKInitMonitor
{
    public void initSuccess() => LogHelper.Log("Developer initSuccess");

    public void initFail(string message) => LogHelper.LogError("Developer initFail:" + message);
}
