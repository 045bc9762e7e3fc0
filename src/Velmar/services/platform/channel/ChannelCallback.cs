using Platform.Engine;
using Platform.Json;
using Platform.Tasks;

namespace MVSDK.ChannelAPI;

/// <summary>
/// The channel platform's reply receiver on the object "MVCallback", and the start gate of the first
/// scene: the sound selector, analytics and splash objects stay inactive until the publisher SDK has
/// started, then 500 ms more. The gate wait runs on the main thread apart from this component, so a
/// second copy that destroys itself still opens the gate for the objects it references.
/// </summary>
public class ChannelCallback : Behaviour
{
    private const float PollSeconds = 0.1f;
    private const float OpenDelaySeconds = 0.5f;

    public static ChannelCallback? _instance;

    public static bool isLoadEnd;

    public SceneObject? SoundSelector;
    public SceneObject? Analytics;
    public SceneObject? Splash;

    protected override void OnCreate()
    {
        if (_instance.IsAlive())
        {
            isLoadEnd = true;
            OpenGate(SoundSelector, Analytics, Splash).Forget();
            Destroy(SceneObject);
            return;
        }
        KeepAcrossLoads(SceneObject);
        _instance = this;
        MVSDKManager.Init((_, _) => isLoadEnd = true);
        OpenGate(SoundSelector, Analytics, Splash).Forget();
    }

    protected override void OnStart()
    {
        ChannelConfigSetter.SetValue(new ChannelConfig { MvGameId = "82" });
    }

    private static async Task OpenGate(SceneObject? soundSelector, SceneObject? analytics, SceneObject? splash)
    {
        while (!isLoadEnd) await FrameTasks.Delay(PollSeconds, DelayClock.Realtime);
        await FrameTasks.Delay(OpenDelaySeconds, DelayClock.Realtime);
        if (soundSelector.IsAlive()) soundSelector.SetActive(true);
        if (analytics.IsAlive()) analytics.SetActive(true);
        if (splash.IsAlive()) splash.SetActive(true);
        Prefs.SetInt("FirstInsSdk", 1);
        Prefs.Save();
    }

    /// <summary>A reply of the channel platform (engine message "callback").</summary>
    public void callback(string message)
    {
        EngineLog.Log("ChannelCallback callback:  " + SdkLogText.Redact(message));
        if (!JsonData.TryParse(message ?? "", out var reply) || reply == null || reply.Kind != JsonKind.Object)
        {
            EngineLog.Warning("ChannelCallback: the reply is not a JSON object and is dropped");
            return;
        }
        var request = reply.GetValueInt("request");
        MVSDKManager.BroadCall(request, reply);
        switch (request)
        {
            case APIConst.FuncInit: isLoadEnd = true; break;
            case APIConst.FuncLogin: DemoAction.processLogin(reply); break;
            case APIConst.FuncLogout: DemoAction.processLogout(reply); break;
            case APIConst.FuncPurchase: DemoAction.processPurchase(reply); break;
            case APIConst.FuncQueryProducts: DemoAction.processProducts(reply); break;
        }
    }

    /// <summary>Called by the return to login: the next first scene makes a new gate.</summary>
    public static void Destroy()
    {
        if (!_instance.IsAlive()) return;
        Destroy(_instance!.SceneObject);
        _instance = null;
    }

    internal static void Reset()
    {
        _instance = null;
        isLoadEnd = false;
    }
}
