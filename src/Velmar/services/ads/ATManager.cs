using Platform.Engine;
using Platform.Sdk;
using Platform.Tasks;

/// <summary>
/// The rewarded-video ads manager. This build holds its start: the SDK is started once per process,
/// a second after it is asked, without holding up the frame.
/// </summary>
public class ATManager
{
    private static ATManager? instance;

    // The placement that receives custom data at start, and the test labels the SDK is started with.
    private const string StartPlacement = "test_placement";
    private const string TestChannel = "test_channel";
    private const string TestSubChannel = "test_sub_channel";

    /// <summary>The SDK's init listener; set once the start has begun.</summary>
    public ATSDKInitMonitor? onInit;

    public static ATManager _instance => instance ??= new ATManager();

    /// <summary>Starts the SDK once: the listener and debug logging now, the initialisation after 1 s of real time.</summary>
    public void ATSDKInit()
    {
        if (onInit != null) return;
        onInit = new ATSDKInitMonitor();
        AdsSdk.SetLogDebug(true);
        FrameTasks.Run(async () =>
        {
            await FrameTasks.Delay(1f, DelayClock.Realtime);
            InitSdk();
        });
    }

    private void InitSdk()
    {
        AdsSdk.SetChannel(TestChannel);
        AdsSdk.SetSubChannel(TestSubChannel);
        AdsSdk.InitCustomMap(new Dictionary<string, string> { ["unity3d_data"] = "test_data" });
        AdsSdk.SetCustomDataForPlacement(new Dictionary<string, string> { ["unity3d_data_pl"] = "test_data_pl" }, StartPlacement);
        AdsSdk.SetLogDebug(true);
        var monitor = onInit!;
        // The SDK answers on its own thread; the listener logs on the main thread.
        AdsSdk.Init(ATSDKConfig.appId, ATSDKConfig.appkey,
            () => MainThread.Post(monitor.initSuccess),
            message => MainThread.Post(() => monitor.initFail(message)));
    }

    internal static void Reset() => instance = null;
}
