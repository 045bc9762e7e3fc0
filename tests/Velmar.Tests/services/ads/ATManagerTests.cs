/*
 * Plays rewarded videos through ATManager in a headless player whose frames the tests advance
 * themselves. A typical test waits for the SDK in Started, asks for a video with Play, and steps
 * frames until the callback has written to heard. SDK events raised on other threads pass through
 * ATManager.invokeQueue, which is polled on the main thread during a show, so answers arrive some
 * frames after the event. ATManager, the ids, the SDK doubles and the clock are static, which is
 * why ResetHost runs before and after each test.
 */
using Platform.Engine;
using Platform.Sdk;

namespace Velmar.Tests.services.ads;

/// <summary>
/// The rewarded-video flow on the desktop's ads SDK, which answers on worker threads: fill, no fill, a
/// failed play, and what the caller hears, when, and on which thread.
/// </summary>
public sealed class ATManagerTests : IDisposable
{
    private const string Revive = "b-revive";
    private const string Shop = "b-shop";

    /// <summary>
    /// Field initialisers run before the constructor body, so the player already exists when
    /// ResetHost and the settings are applied.
    /// </summary>
    private readonly HeadlessPlayer player = HeadlessPlayer.Start(0.05f);
    /// <summary>
    /// One entry per answer. The time is real time, so it goes on counting while a test holds the
    /// time scale at 0.
    /// </summary>
    private readonly List<(int Result, float At, bool OnMainThread)> heard = new();

    public ATManagerTests()
    {
        // The ids are looked up for the running platform, and an editor platform loads nothing, so
        // the Android values below only take effect with this setting.
        AppInfo.Platform = RuntimePlatform.Android;
        ResetHost();
        ATSDKConfig.Android.AppId = "a-app";
        ATSDKConfig.Android.Resurrection = Revive;
        ATSDKConfig.Android.Shop = Shop;
        SecretSettings.AdsAppKey = "0123456789abcdef0123456789abcdef";
        ATManager.ScenarioId = "scene-1";
        // The usual length of a video; tests that need one that ends at once or outlasts them
        // change it before playing.
        AdVideoOverlay.VideoSeconds = 1f;
    }

    public void Dispose()
    {
        ResetHost();
        player.Dispose();
    }

    private static void ResetHost()
    {
        ATManager.Reset();
        ATSDKConfig.Reset();
        SecretSettings.Reset();
        LogHelper.Reset();
        ATManager.ScenarioId = "";
    }

    /// <summary>
    /// Looked up at each use, so a Reset in the middle of a test cannot leave the tests holding an
    /// earlier object.
    /// </summary>
    private static ATManager Ads => ATManager._instance;

    /// <summary>
    /// Needed before any load can succeed. Initialisation waits a second of real time before it
    /// starts the SDK, so frames have to run here.
    /// </summary>
    private void Started()
    {
        Ads.ATSDKInit();
        Assert.True(player.RunUntil(() => AdsSdk.IsStarted, TimeSpan.FromSeconds(5)));
    }

    private void Play(string placement) =>
        Ads.PlayVideo(placement, r => heard.Add((r, FrameClock.RealtimeSinceStartup, MainThread.IsMainThread)));

    /// <summary>
    /// The count is the total for the test, not the number of new answers: a test waiting for its
    /// second answer passes 2.
    /// </summary>
    private bool RunUntilHeard(int count = 1) => player.RunUntil(() => heard.Count >= count, TimeSpan.FromSeconds(20));

    [Fact]
    public void A_ready_video_shows_at_once_and_reward_and_close_in_one_drain_answer_once_and_load_the_next()
    {
        Started();
        Assert.True(Ads.LoadVideo(Revive));
        Assert.True(player.RunUntil(() => RewardedVideo.IsReady(Revive), TimeSpan.FromSeconds(5)));
        // A ready placement is not loaded again.
        var loads = RewardedVideo.Loads.Count;
        Assert.False(Ads.LoadVideo(Revive));
        Assert.Equal(loads, RewardedVideo.Loads.Count);
        // The game is paused before the show, to prove that the queue is polled in real time and
        // that the time scale ends at 1.
        FrameClock.TimeScale = 0f;
        // A video that ends at once: the answer still waits for the first 300 ms poll of the queue.
        AdVideoOverlay.VideoSeconds = 0f;
        var playAt = FrameClock.RealtimeSinceStartup;

        Play(Revive);
        var shown = Assert.Single(RewardedVideo.Shows);
        Assert.Equal((Revive, "scene-1"), (shown.Placement, shown.Extras["Scenario"]));
        Assert.Equal(Revive, AdVideoOverlay.Playing);
        Assert.Equal(Revive, Ads.curADId);
        Assert.True(Ads.isPlaying);
        // Another show while this one runs is ignored.
        Ads.showAd(Revive);
        Assert.Single(RewardedVideo.Shows);

        Assert.True(RunUntilHeard());
        // Reward and close are separate events for one video. The extra frames give a second
        // answer time to appear before Single rules it out.
        player.RunFrames(20);
        Assert.Equal(1, Assert.Single(heard).Result);
        Assert.True(heard[0].OnMainThread);
        // Just under 0.3 s, which leaves room for float rounding.
        Assert.True(heard[0].At - playAt >= 0.29f, $"answered {heard[0].At - playAt} s after the show began");
        Assert.Equal(1f, FrameClock.TimeScale);
        Assert.False(Ads.isPlaying);
        // The close prepares the next video of that placement, with the user extras.
        var next = RewardedVideo.Loads[loads];
        Assert.Equal((Revive, "test_user_id", "test_user_extra_data"), (next.Placement, next.Extras["UserId"], next.Extras["UserExtraData"]));
        Assert.Equal("placement_custom", AdsSdk.PlacementCustomData(Revive)!["placement_custom_key"]);
    }

    [Fact]
    public void A_close_left_in_the_queue_after_a_drain_is_dropped_by_the_next_show()
    {
        Started();
        // Long enough for the second video to be still playing after the 20 frames that follow its
        // start.
        AdVideoOverlay.VideoSeconds = 2f;
        Play(Revive);
        Assert.True(RunUntilHeard());
        Assert.True(player.RunUntil(() => RewardedVideo.IsReady(Revive), TimeSpan.FromSeconds(5)));

        // A late close from the SDK's thread, with no show in progress: it waits in the queue.
        var sdkThread = new Thread(() => Ads.onAdVideoClosedEvent(null, new AdEventArgs(Revive, new Dictionary<string, object?>())));
        sdkThread.Start();
        // Joining makes sure the close is in the queue before any frame runs.
        sdkThread.Join();
        player.RunFrames(20);
        Assert.Single(ATManager.invokeQueue);
        Play(Revive);
        player.RunFrames(20);
        // Had the leftover close been kept, it would have answered this second Play early; the
        // count is still one and the video is running.
        Assert.Single(heard);
        Assert.Equal(Revive, AdVideoOverlay.Playing);
        // The second answer comes from the second video's own end.
        Assert.True(RunUntilHeard(2));
    }

    /// <summary>
    /// No fill is tried at both time scales to show that the limit does not depend on the game
    /// clock; a fill is tried while paused, the harder case.
    /// </summary>
    public static TheoryData<AdFill, float> WaitCases => new()
    {
        { AdFill.NoFill, 1f },
        { AdFill.NoFill, 0f },
        { AdFill.Fill, 0f },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Without_a_ready_video_the_caller_waits_for_a_fill_at_most_5_s_of_real_time_also_when_paused(AdFill fill, float timeScale)
    {
        Started();
        RewardedVideo.DefaultFill = fill;
        FrameClock.TimeScale = timeScale;
        var start = FrameClock.RealtimeSinceStartup;

        Play(Shop);
        if (fill == AdFill.NoFill)
        {
            // Timed on the main thread alone: the answer comes in the frame the wait ends.
            Assert.True(RunUntilHeard());
            Assert.Empty(RewardedVideo.Shows);
            // The lower bound is the full wait; the 0.3 s above it allows for the frames in which
            // the wait is noticed.
            Assert.InRange(heard[0].At - start, 5f, 5.3f);
        }
        else
        {
            // The wait ends with the 1 s load, in the next frame. The close then comes from the SDK's worker
            // thread, which a busy machine can hold up for many frames: it is only bounded below.
            Assert.True(player.RunUntil(() => AdVideoOverlay.Playing != null, TimeSpan.FromSeconds(20)));
            var shown = FrameClock.RealtimeSinceStartup;
            Assert.InRange(shown - start, 1f, 1.2f);
            Assert.Equal(Shop, Assert.Single(RewardedVideo.Shows).Placement);
            Assert.True(RunUntilHeard());
            Assert.True(heard[0].At - shown >= AdVideoOverlay.VideoSeconds, $"answered {heard[0].At - shown} s into a 1 s video");
        }
        // The caller hears 1 in both cases, also when nothing was shown, so the result does not
        // tell whether a video ran.
        Assert.Equal(1, heard[0].Result);
        Assert.Equal(1f, FrameClock.TimeScale);
    }

    [Fact]
    public void A_play_that_fails_answers_restores_the_time_scale_and_leaves_the_next_show_working()
    {
        Started();
        // The placement loads normally but fails once it is shown, so the failure arrives after
        // the game was paused for the show.
        RewardedVideo.SetFill(Revive, AdFill.PlayFailure);
        FrameClock.TimeScale = 0f;
        Play(Revive);
        Assert.True(RunUntilHeard());
        Assert.Null(AdVideoOverlay.Playing);
        Assert.False(Ads.isPlaying);
        Assert.Equal(1f, FrameClock.TimeScale);

        // The same placement is made to work again; a playing flag left set by the failure would
        // make the second show be ignored.
        RewardedVideo.SetFill(Revive, AdFill.Fill);
        FrameClock.TimeScale = 0f;
        Play(Revive);
        Assert.True(player.RunUntil(() => AdVideoOverlay.Playing != null, TimeSpan.FromSeconds(10)));
        Assert.True(RunUntilHeard(2));
        // The failed attempt counts as a show too, hence two for two calls.
        Assert.Equal(2, RewardedVideo.Shows.Count);
        Assert.Equal([1, 1], heard.Select(h => h.Result));
    }

    [Theory]
    [InlineData("2005")]
    [InlineData(RewardedVideo.NoFillCode)]
    public void A_load_failure_reported_during_a_show_answers_the_caller_at_the_next_poll(string code)
    {
        Started();
        // A video that outlasts the test: only the failure can end the wait.
        AdVideoOverlay.VideoSeconds = 1000f;
        FrameClock.TimeScale = 0f;
        Play(Revive);
        Assert.True(player.RunUntil(() => AdVideoOverlay.Playing != null, TimeSpan.FromSeconds(10)));

        // The failure names the shop placement while the revive video is playing: it ends the wait
        // although it concerns another placement.
        var sdkThread = new Thread(() => Ads.onAdLoadFail(null, new AdEventArgs(Shop, new Dictionary<string, object?>(), code, "no fill")));
        sdkThread.Start();
        sdkThread.Join();
        Assert.True(RunUntilHeard());
        // Only the waiting ends. The video itself still runs, while the manager already reports
        // that it is not playing and the time scale is back at 1.
        Assert.Equal(Revive, AdVideoOverlay.Playing);
        Assert.Equal(1, Assert.Single(heard).Result);
        Assert.Equal(1f, FrameClock.TimeScale);
        Assert.False(Ads.isPlaying);
    }

    [Fact]
    public void A_second_play_before_the_first_answer_takes_over_the_callback()
    {
        Started();
        var first = 0;
        Ads.PlayVideo(Revive, _ => first++);
        Play(Revive);
        Assert.True(RunUntilHeard());
        // Runs on after the answer so that a late call to the first callback would be noticed.
        player.RunFrames(40);
        Assert.Equal(0, first);
        Assert.Single(heard);
    }

    [Fact]
    public void Before_the_sdk_has_started_a_load_fails_and_the_caller_still_hears_back()
    {
        // Started is left out on purpose: no video can be loaded, so nothing is shown, and the
        // caller still gets 1.
        Play(Revive);
        Assert.True(RunUntilHeard());
        Assert.Empty(RewardedVideo.Shows);
        Assert.Equal(1, heard[0].Result);
    }

    [Fact]
    public void The_sdk_starts_once_with_debug_logging_only_in_editor_builds_and_asks_for_consent_inside_the_eu()
    {
        // Set before the start, because the location decides whether the consent dialog opens.
        AdsSdk.UserLocation = AdUserLocation.InEU;
        // The start waits 1 s of real time, also while the game is paused.
        FrameClock.TimeScale = 0f;
        var start = FrameClock.RealtimeSinceStartup;
        Ads.ATSDKInit();
        // A second call during the one-second wait must not start the SDK again;
        // ATManager_New.init further down repeats the check after the start.
        Ads.ATSDKInit();
        Assert.False(AdsSdk.DebugLog);
        Assert.True(player.RunUntil(() => AdsSdk.InitCalls > 0, TimeSpan.FromSeconds(5)));
        Assert.InRange(FrameClock.RealtimeSinceStartup - start, 1f, 1.1f);
        Assert.Equal("a-app", AdsSdk.AppId);
        Assert.True(player.RunUntil(() => AdsSdk.IsStarted && AdsSdk.ConsentDialogs > 0, TimeSpan.FromSeconds(5)));
        // Leaves time for a second start or dialog to show up before the counts are compared.
        player.RunFrames(30);
        ATManager_New.init();
        Assert.Equal((1, 1, 1), (AdsSdk.InitCalls, AdsSdk.ApiClients, AdsSdk.ConsentDialogs));
        // Outside the EU, or inside it with consent already given, nobody is asked.
        new GetLocationListener().didGetUserLocation(AdUserLocation.OutsideEU);
        // Consent is given before the EU answer is repeated, so the dialog count stays at 1.
        AdsSdk.ConsentLevel = AdConsentLevel.Personalized;
        new GetLocationListener().didGetUserLocation(AdUserLocation.InEU);
        Assert.Equal(1, AdsSdk.ConsentDialogs);
        // The fixed test pairs, in full: our own neutral keys and nothing else.
        Assert.Equal(new Dictionary<string, string> { ["test_key"] = "test_data" }, AdsSdk.CustomMap);
        Assert.Equal(new Dictionary<string, string> { ["test_key_pl"] = "test_data_pl" }, AdsSdk.PlacementCustomData(Revive));
        Assert.IsType<ATDownloadListener>(AdsSdk.DownloadListener);

        // Without this reset the start-once rule would turn the next ATSDKInit into a no-op, and
        // the editor's debug logging could not be seen.
        ATManager.Reset();
        AppInfo.Platform = RuntimePlatform.LinuxEditor;
        LogHelper.Reset();
        Ads.ATSDKInit();
        Assert.True(AdsSdk.DebugLog);
        // The editor loads nothing.
        Assert.False(Ads.LoadVideo(Revive));
        Assert.Empty(RewardedVideo.Loads);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "a-app", "b-revive")]
    [InlineData(RuntimePlatform.IPhonePlayer, "i-app", "i-revive")]
    [InlineData(RuntimePlatform.LinuxPlayer, "", "")]
    [InlineData(RuntimePlatform.WindowsEditor, "", "")]
    public void The_ids_answer_for_the_running_platform_and_are_empty_elsewhere(RuntimePlatform platform, string app, string revive)
    {
        // The Android values come from the constructor. With both sets filled, a lookup for the
        // wrong platform would return a visible wrong id.
        ATSDKConfig.IOS.AppId = "i-app";
        ATSDKConfig.IOS.Resurrection = "i-revive";
        AppInfo.Platform = platform;
        Assert.Equal((app, revive), (ATSDKConfig.appId, ATSDKConfig.resurrectionUnitId));
        // The key is shared by both mobile platforms and is empty exactly where the app id is.
        Assert.Equal(app == "" ? "" : SecretSettings.AdsAppKey, ATSDKConfig.appkey);
    }

    [Fact]
    public void The_ad_test_panel_starts_the_sdk_and_logs_a_load_a_readiness_and_a_play()
    {
        var panel = new SceneObject("AdPanel");
        var text = new SceneObject("Text").AddComponent<Platform.EngineUI.CanvasText>();
        var log = new SceneObject("Log").AddComponent<Platform.EngineUI.CanvasText>();
        // Started is not called: adding the panel is what begins the initialisation, and onInit is
        // set before any frame has run.
        var example = panel.AddComponent<AdExample>();
        example.Text = text;
        example.logTxt = log;
        Assert.NotNull(Ads.onInit);
        Assert.True(player.RunUntil(() => AdsSdk.IsStarted, TimeSpan.FromSeconds(5)));

        example.LoadVideo();
        // Asked right after the load began, so it logs False; the second call, made once the
        // placement is ready, logs True.
        example.isReady();
        Assert.True(player.RunUntil(() => RewardedVideo.IsReady(Revive), TimeSpan.FromSeconds(5)));
        example.isReady();
        example.OpenVideo();
        Assert.True(player.RunUntil(() => text.Text == "回调完成", TimeSpan.FromSeconds(10)));
        // The whole log is compared, line breaks included; the play message follows the second
        // readiness text without one.
        Assert.Equal("开始加载视频\n\n已准备状态：False\n已准备状态：True开始播放视频\n\n开始播放完成", log.Text);
        example.Clear();
        Assert.Equal("", log.Text);
    }

    [Theory]
    [InlineData(AdNameTest.青蛙, "frog")]
    [InlineData(AdNameTest.灯箱, "brand")]
    [InlineData(AdNameTest.复活, Revive)]
    [InlineData(AdNameTest.广告商店, Shop)]
    [InlineData(AdNameTest.聊天, Shop)]
    [InlineData(AdNameTest.小黑屋, "dark")]
    [InlineData(AdNameTest._Null, "")]
    [InlineData((AdNameTest)9, "")]
    public void The_panel_maps_its_names_to_placements(AdNameTest name, string placement)
    {
        // Only the placements that the constructor leaves unset. Two panel names share the shop
        // placement, and a number outside the listed names gives an empty id, as _Null does.
        ATSDKConfig.Android.Frog = "frog";
        ATSDKConfig.Android.Brand = "brand";
        ATSDKConfig.Android.DarkRoom = "dark";
        Assert.Equal(placement, new SceneObject("AdPanel").AddComponent<AdExample>().GetAdUnitIdByType(name));
    }
}
