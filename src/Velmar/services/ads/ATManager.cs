using Platform.Engine;
using Platform.Sdk;
using Platform.Tasks;

/// <summary>
/// The rewarded-video ads manager for the five placements. The SDK reports on its own threads; every
/// handler only queues an action under <see cref="QueueGate"/>, and the queue is drained on the main
/// thread every 300 ms of real time while a show is in progress. A play's caller hears 1 exactly once:
/// after the reward or close, after a failed load or play, or when no video is ready within 5 s of real
/// time (also while the game stands at time scale 0).
/// </summary>
public class ATManager
{
    private const float StartDelaySeconds = 1f;
    private const float ReadyWaitSeconds = 5f;
    private const float DrainSeconds = 0.3f;

    // The test labels the SDK is started with (the network's reports group by them).
    private const string TestChannel = "test_channel";
    private const string TestSubChannel = "test_sub_channel";

    // Load failures the network reports with a code worth keeping for the placement.
    private static readonly HashSet<string> KeptLoadFailures = ["2005", "2007", "2008", "2009"];

    private static readonly object QueueGate = new();
    private static ATManager? instance;

    /// <summary>SDK callbacks waiting to run on the main thread; guarded by a lock.</summary>
    public static readonly Queue<Action> invokeQueue = new();

    /// <summary>The ad network's scenario id sent with every show; a configuration value.</summary>
    public static string ScenarioId = "";

    /// <summary>The SDK's init listener; set once the start has begun.</summary>
    public ATSDKInitMonitor? onInit;

    /// <summary>The placement of the last <see cref="PlayVideo"/>.</summary>
    public string curADId = "";

    public bool isPlaying;

    private Action<int>? playDone;
    private readonly Dictionary<string, string> errorCodes = new();

    public static ATManager _instance => instance ??= new ATManager();

    /// <summary>The SDK's own debug logging follows the facade: on in editor builds, off in players.</summary>
    private static bool SdkDebugLog => LogHelper.isEnable;

    /// <summary>Starts the SDK once: the listener and the tools now, the initialisation after 1 s of real time.</summary>
    public void ATSDKInit()
    {
        if (onInit != null) return;
        onInit = new ATSDKInitMonitor();
        AdsSdk.SetLogDebug(SdkDebugLog);
        ATManager_New.loadToolsPlugins();
        FrameTasks.Run(async () =>
        {
            await FrameTasks.Delay(StartDelaySeconds, DelayClock.Realtime);
            InitSdk();
        });
    }

    private void InitSdk()
    {
        AdsSdk.SetChannel(TestChannel);
        AdsSdk.SetSubChannel(TestSubChannel);
        AdsSdk.InitCustomMap(new Dictionary<string, string> { ["test_key"] = "test_data" });
        AdsSdk.SetCustomDataForPlacement(new Dictionary<string, string> { ["test_key_pl"] = "test_data_pl" },
            ATSDKConfig.resurrectionUnitId);
        AdsSdk.SetLogDebug(SdkDebugLog);
        AdsSdk.AskUserLocation(new GetLocationListener().didGetUserLocation);
        AdsSdk.SetDownloadListener(new ATDownloadListener());
        var monitor = onInit!;
        // The SDK answers on its own thread; the listener logs on the main thread.
        AdsSdk.Init(ATSDKConfig.appId, ATSDKConfig.appkey,
            () => MainThread.Post(monitor.initSuccess),
            message => MainThread.Post(() => monitor.initFail(message)));

        RewardedVideo.Subscribe(AdVideoEvent.Reward, onReward);
        RewardedVideo.Subscribe(AdVideoEvent.Closed, onAdVideoClosedEvent);
        RewardedVideo.Subscribe(AdVideoEvent.Ended, onAdVideoEndEvent);
        RewardedVideo.Subscribe(AdVideoEvent.Started, onAdVideoStartEvent);
        RewardedVideo.Subscribe(AdVideoEvent.Clicked, onAdClick);
        RewardedVideo.Subscribe(AdVideoEvent.AgainStarted, onRewardedVideoAdAgainPlayStart);
        RewardedVideo.Subscribe(AdVideoEvent.AgainEnded, onRewardedVideoAdAgainPlayEnd);
        RewardedVideo.Subscribe(AdVideoEvent.AgainFailed, onRewardedVideoAdAgainPlayFail);
        RewardedVideo.Subscribe(AdVideoEvent.AgainClicked, onRewardedVideoAdAgainPlayClicked);
        RewardedVideo.Subscribe(AdVideoEvent.AgainReward, onAgainReward);
        RewardedVideo.Subscribe(AdVideoEvent.SourceAttempt, startLoadingADSource);
        RewardedVideo.Subscribe(AdVideoEvent.SourceFilled, finishLoadingADSource);
        RewardedVideo.Subscribe(AdVideoEvent.SourceLoadFailed, failToLoadADSource);
        RewardedVideo.Subscribe(AdVideoEvent.BiddingAttempt, startBiddingADSource);
        RewardedVideo.Subscribe(AdVideoEvent.BiddingFilled, finishBiddingADSource);
        RewardedVideo.Subscribe(AdVideoEvent.BiddingFailed, failBiddingADSource);
        // Without these a failed load or play would never end the show: the caller would not hear back,
        // the time scale would stay where the caller left it, and every later show would be ignored.
        RewardedVideo.Subscribe(AdVideoEvent.LoadFailed, onAdLoadFail);
        RewardedVideo.Subscribe(AdVideoEvent.PlayFailed, onAdVideoPlayFail);
    }

    /// <summary>Starts loading a video for the placement; false in the editor or when one is ready already.</summary>
    public bool LoadVideo(string placementId)
    {
        errorCodes.Clear();
        if (AppInfo.IsEditor || RewardedVideo.IsReady(placementId)) return false;
        AdsSdk.SetCustomDataForPlacement(new Dictionary<string, string> { ["placement_custom_key"] = "placement_custom" }, placementId);
        RewardedVideo.Load(placementId, new Dictionary<string, string>
        {
            ["UserId"] = "test_user_id",
            ["UserExtraData"] = "test_user_extra_data",
        });
        return true;
    }

    /// <summary>
    /// Shows a video for the placement and reports its end to <paramref name="callback"/> with 1. A later
    /// call replaces the pending callback. The returned task ends when the video is shown or given up.
    /// </summary>
    public Task PlayVideo(string placementId, Action<int> callback)
    {
        var task = Play(placementId, callback);
        task.Forget();
        return task;
    }

    private async Task Play(string placementId, Action<int> callback)
    {
        playDone = callback;
        curADId = placementId;
        if (RewardedVideo.IsReady(placementId))
        {
            showAd(placementId);
            return;
        }
        LoadVideo(placementId);
        // Counted in real time and checked every frame, so a game paused at time scale 0 still gets its answer.
        var end = FrameClock.RealtimeSinceStartupAsDouble + ReadyWaitSeconds;
        await FrameTasks.WaitUntil(() => RewardedVideo.IsReady(placementId) || FrameClock.RealtimeSinceStartupAsDouble >= end);
        if (RewardedVideo.IsReady(placementId)) showAd(placementId);
        else InvokeVideoCallback(placementId);
    }

    public void showAd(string placementId)
    {
        if (isPlaying) return;
        isPlaying = true;
        RewardedVideo.Show(placementId, new Dictionary<string, string> { ["Scenario"] = ScenarioId });
        PlayCall();
    }

    /// <summary>Drops callbacks left from earlier shows, then every 300 ms runs what the SDK queued, once.</summary>
    public void PlayCall()
    {
        lock (QueueGate) invokeQueue.Clear();
        FrameTasks.Run(async () =>
        {
            while (true)
            {
                await FrameTasks.Delay(DrainSeconds, DelayClock.Realtime);
                Action[] batch;
                lock (QueueGate)
                {
                    if (invokeQueue.Count == 0) continue;
                    batch = invokeQueue.ToArray();
                    invokeQueue.Clear();
                }
                foreach (var action in batch)
                {
                    isPlaying = false;
                    try
                    {
                        action();
                    }
                    catch (Exception ex)
                    {
                        EngineLog.Exception(ex);
                    }
                }
                return;
            }
        });
    }

    /// <summary>Hands the pending caller 1, once, with the game's time scale back at 1.</summary>
    public void InvokeVideoCallback(string placementId)
    {
        if (playDone == null || !IsValid(placementId)) return;
        FrameClock.TimeScale = 1f;
        var done = playDone;
        playDone = null;
        done(1);
    }

    /// <summary>Keeps only empty codes, so every placement stays valid and no caller is held back.</summary>
    public void SetErrorCodeForEachPlacement(string placementId, string errorCode)
    {
        if (errorCode == "") errorCodes[placementId] = errorCode;
    }

    private bool IsValid(string placementId) => !errorCodes.TryGetValue(placementId, out var code) || code == "";

    public void SetText(Platform.EngineUI.CanvasText text) { }

    private static void Enqueue(Action action)
    {
        lock (QueueGate) invokeQueue.Enqueue(action);
    }

    // ---- SDK events (any thread) -------------------------------------------------------------------

    public void onReward(object? sender, AdEventArgs erg)
    {
        EngineLog.Log("Developer onReward------->" + erg.InfoJson);
        Enqueue(() =>
        {
            SetErrorCodeForEachPlacement(erg.PlacementId, "");
            InvokeVideoCallback(erg.PlacementId);
        });
    }

    public void onAdVideoClosedEvent(object? sender, AdEventArgs erg)
    {
        EngineLog.Log("Developer onAdVideoClosedEvent------->" + erg.InfoJson);
        Enqueue(() =>
        {
            SetErrorCodeForEachPlacement(erg.PlacementId, "");
            InvokeVideoCallback(erg.PlacementId);
            LoadVideo(erg.PlacementId);
        });
    }

    public void onAdVideoPlayFail(object? sender, AdEventArgs erg) => Enqueue(() =>
    {
        SetErrorCodeForEachPlacement(erg.PlacementId, erg.ErrorCode);
        InvokeVideoCallback(erg.PlacementId);
    });

    public void onAdLoadFail(object? sender, AdEventArgs erg)
    {
        EngineLog.Log("Developer callback onAdLoadFail : : " + erg.PlacementId + "--erg.errorCode:" + erg.ErrorCode + "--msg:" + erg.ErrorMessage);
        Enqueue(() =>
        {
            SetErrorCodeForEachPlacement(erg.PlacementId, KeptLoadFailures.Contains(erg.ErrorCode) ? erg.ErrorCode : "");
            InvokeVideoCallback(erg.PlacementId);
        });
    }

    public void onAdClick(object? sender, AdEventArgs erg) =>
        EngineLog.Log("Developer callback onAdClick :" + erg.PlacementId + "->" + erg.InfoJson);

    public void onAdClose(object? sender, AdEventArgs erg) => EngineLog.Log("Developer callback onAdClose :" + erg.PlacementId);

    public void onAdLoad(object? sender, AdEventArgs erg) => EngineLog.Log("Developer callback onAdLoad :" + erg.PlacementId);

    public void onAdVideoStartEvent(object? sender, AdEventArgs erg) => Info("onAdVideoStartEvent", erg);

    public void onAdVideoEndEvent(object? sender, AdEventArgs erg) => Info("onAdVideoEndEvent", erg);

    public void onRewardedVideoAdAgainPlayStart(object? sender, AdEventArgs erg) => Info("onRewardedVideoAdAgainPlayStart", erg);

    public void onRewardedVideoAdAgainPlayEnd(object? sender, AdEventArgs erg) => Info("onRewardedVideoAdAgainPlayEnd", erg);

    public void onRewardedVideoAdAgainPlayFail(object? sender, AdEventArgs erg) =>
        EngineLog.Log("Developer onRewardedVideoAdAgainPlayFail------code:" + erg.ErrorCode + "---message:" + erg.ErrorMessage);

    public void onRewardedVideoAdAgainPlayClicked(object? sender, AdEventArgs erg) => Info("onRewardedVideoAdAgainPlayClicked", erg);

    public void onAgainReward(object? sender, AdEventArgs erg) => Info("onAgainReward", erg);

    public void startLoadingADSource(object? sender, AdEventArgs erg) => Info("startLoadingADSource", erg);

    public void finishLoadingADSource(object? sender, AdEventArgs erg) => Info("finishLoadingADSource", erg);

    public void failToLoadADSource(object? sender, AdEventArgs erg) => Failure("failToLoadADSource", erg);

    public void startBiddingADSource(object? sender, AdEventArgs erg) => Info("startBiddingADSource", erg);

    public void finishBiddingADSource(object? sender, AdEventArgs erg) => Info("finishBiddingADSource", erg);

    public void failBiddingADSource(object? sender, AdEventArgs erg) => Failure("failBiddingADSource", erg);

    private static void Info(string name, AdEventArgs erg) => EngineLog.Log("Developer " + name + "------->" + erg.InfoJson);

    private static void Failure(string name, AdEventArgs erg) => EngineLog.Log(
        "Developer " + name + "------erg.errorCode:" + erg.ErrorCode + "---erg.errorMessage:" + erg.ErrorMessage + "->" + erg.InfoJson);

    internal static void Reset()
    {
        instance = null;
        lock (QueueGate) invokeQueue.Clear();
        ATManager_New.Reset();
    }
}
