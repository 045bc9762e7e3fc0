/*
 * Drives GameManager.BackLoginScene through a whole session: LogIn fills views, music,
 * configuration, a scene, timers and listeners, then the tests return to login and check what is
 * gone and what survives. One test follows the normal path and logs in a second time; the other
 * makes steps fail and expects the rest to run. Nearly all the state sits in static singletons, so
 * ResetWorld runs before and after each test. Frames advance only when the test asks for them,
 * through Run, RunUntil or Player.Step.
 */
using ContentBuilder;
using MVSDK.ChannelAPI;
using Platform.Content;
using Platform.Engine;
using Platform.Json;
using Platform.Tween;
using Platform.UI;
using Velmar.Tests.host;
using Velmar.Tests.ui;
using VX.Framework;

namespace Velmar.Tests.gameflow;

/// <summary>The return to login over the sample content and script module, driven as a player would.</summary>
public sealed class BackLoginTests : HostContentFixture, IDisposable
{
    // The downloaded configuration: the sample's UI tables in their row-array form, and one "config" row.
    private static string SampleConfigDoc()
    {
        var doc = JsonData.NewObject();
        foreach (var table in new[] { "UIView", "KeyToColor", "KeyToName" })
        {
            var rows = JsonData.NewObject();
            var lines = File.ReadAllLines(Path.Combine(Path.GetDirectoryName(SampleManifest())!, "gameconfig", "e_" + table + ".txt"));
            // Skips the two header lines and stops at the first empty one. The index starts at 0
            // after the headers, so the first data row of UIView gets the key "UIView_0".
            foreach (var (line, i) in lines.Skip(2).TakeWhile(l => l.Length > 0).Select((l, i) => (l, i)))
            {
                var row = JsonData.NewArray();
                // The row number goes in front, so a table's own columns begin at index 1 of the
                // array.
                row.Add(new JsonData(i));
                foreach (var cell in line.Split('\t')) row.Add(new JsonData(cell));
                rows[table + "_" + i] = row;
            }
            // Each table is stored as JSON text inside the outer document, not as a nested object,
            // so it has to be parsed a second time when read.
            doc[table] = rows.ToJson();
        }
        doc["config"] = """{"backstageTime":30}""";
        return ZipHelper.GZipCompressString(doc.ToJson());
    }

    public BackLoginTests()
    {
        // Leftovers go first, because GameManager.Reset would otherwise come after the downloader
        // set at the end. The content is packed and ContentRoot set before SyncAddressables.Init,
        // which then finds the packed files.
        ResetWorld();
        Scenes.RegisterBuiltIn("Splash", s => _ = new SceneObject("SplashLogo"));
        ContentPacker.Pack(Path.GetDirectoryName(SampleManifest())!, Served);
        ContentSystem.ContentRoot = Served;
        Complete(SyncAddressables.Init());
        ScriptModuleHost.Instance.Init();
        // The known keys, as the start-up fills them at the hand-over.
        SyncAddressables.SetKeys();
        var doc = SampleConfigDoc();
        // Replaces the download with a document built once, so each login in a test gets the same
        // configuration without a network.
        GameManager.ConfigDownloader = _ => Task.FromResult((false, doc));
    }

    /// <summary>
    /// Reads the instance on each use, so a reset does not leave the tests holding an old object.
    /// </summary>
    private static GameManager Gm => GameManager.Instance!;

    private void Run(float seconds)
    {
        // Advances in frames of 0.05 seconds and not in one jump, so work that takes a frame per
        // step can progress.
        for (var t = 0f; t < seconds; t += 0.05f) Player.Step(0.05f);
    }

    /// <summary>A session as the start-up and the sample module make it: views, music, configuration, scene, listeners.</summary>
    private void LogIn()
    {
        UIManager.Instance.Init();
        // The new GUID makes this argument differ between the first and the second login of a
        // test.
        var check = Gm.CheckConfigJson("t", "http://cfg", Guid.NewGuid().ToString(), (_, _) => { });
        Assert.True(RunUntil(() => check.IsCompleted));
        // The views as the module leaves them once its login is through.
        UIManager.Instance.ShowView("UILogin", "");
        UIManager.Instance.CloseView("UILogin");
        UIManager.Instance.ShowView("UIHome", "");
        Assert.NotNull(UIManager.Instance.GetView("aaaMain", "MainView", "UIHome"));
        FMODSoundSelector.Instance!.StartLoopMusic(1181);
        Assert.True(RunUntil(() => FMODSoundSelector.Instance!.m_SoundEventDic.GetValueOrDefault(1181) != null));
        var loaded = false;
        GameManager.LoadScene("NewMain", LoadSceneMode.Additive, false, () => loaded = true);
        Assert.True(RunUntil(() => loaded));
        Gm.GetConfigDataByKey<ConfigRow>("config");
        QueueEventCenter.Enqueue("tip", new JsonData(1));
        // Thirty seconds is far beyond the frames these tests run, so the tween and the timer are
        // still pending when the return to login has to deal with them.
        Tweens.Delay(30f, () => { });
        Gm.DelayDoNotTimeAffect(() => { }, 30f);
        MethodCenter.AddFunc("GetUserId", () => "u1");
        NotiCenter.AddEventListener("ping", () => { });
        EventCenter.AddListener(MyEventType.Play2DSound, (int _) => { });
        // Both flags get the opposite of the value expected after the return, so the later checks
        // cannot pass by default.
        GameManager.isGuideMode = true;
        Gm.IsFirstActiveUIMain = false;
        Gm.SetData("GameMapData", new JsonData(5));
    }

    [Fact]
    public void Returning_to_login_empties_the_session_in_order_and_a_second_login_works()
    {
        LogIn();
        (Gm.IsShowAntiAddictionNotice, Gm.mIsOpenTimers) = (true, true);
        // Moves the clock away from local time. If the return dropped this offset, the difference
        // checked near the end would fall outside 0 to 2 seconds.
        GameManager.SetTimeOffset(Utility.ConvertDateTimeSecond() - 100);
        var offsetNow = Gm.GetNowTime();
        var seenAtEvent = new List<string>();
        NotiCenter.AddEventListener(EventName.BackLoginScene, () =>
        {
            // The event comes while everything else is still there.
            seenAtEvent.Add($"guide={GameManager.isGuideMode} func={MethodCenter.InvokeFunc<string>("GetUserId")} views={UIManager.Instance.mGComMap.Count > 0} scenes={GameManager.CachedSceneNames.Count}");
        });

        // These values differ from the offline state expected afterwards, so each field has to be
        // reset to match.
        var pomelo = PomeloManager.Instance;
        (pomelo.channelId, pomelo.isReconnect, pomelo.times) = ("c1", true, 3);
        PomeloManager.client = new Platform.Net.LongConnectionClient();
        // The file gives LocalFileManager something to list. Checking it before the return gives
        // the later check for its absence a meaning.
        File.WriteAllText(Directory.CreateDirectory(UStaticFuncs.ConfigSaveDir).FullName + "/old.ab", "x");
        LocalFileManager.Instance.LoadAllLocalFileInfo();
        Assert.True(LocalFileManager.Instance.HasLocalFile("old"));

        LRedPointCenter.Instance.AddRedPoint("k", () => true, ["ping"], "p");
        LYellowPointCenter.Instance.AddYellowPoint("n", () => 3, ["ping"]);
        // Keeps the old badge centres, so the test can see that new instances replace them and
        // that the old one no longer reports its point as active.
        var badges = (LRedPointCenter.Instance, LYellowPointCenter.Instance);

        // An asset of the resource API and a pooled instance hold references; so does the scene loaded above.
        ResManager.GetResource<TextAsset>("gameconfig/e_item");
        Assert.NotNull(PoolerManager.RGet("crate"));
        var held = new[] { "gameconfig/e_item", "crate" };
        Assert.All(held, k => Assert.True(ContentSystem.GetReferenceCount(k) > 0, k));
        // The scene is loaded as "NewMain" but its content key is lower case. The count is kept
        // for comparison, since the return is expected to leave it unchanged.
        var sceneReferences = ContentSystem.GetReferenceCount("newmain");
        Assert.True(sceneReferences > 0);
        // An idle sound object in the pool, and the channel platform's receiver kept across scene loads.
        var idleSound = AudioHandler.Allocate();
        AudioHandler.Recycle(idleSound);
        var channel = new SceneObject(PlatformAPI.sCbObjName).AddComponent<ChannelCallback>();
        // Confirms that adding the component registered it as the shared instance, which the
        // return then has to clear.
        Assert.Same(channel, ChannelCallback._instance);

        // The audio root the module made.
        var audioRoot = Audio.Instance!.SceneObject;
        // A gameplay listener that hears, and a gameplay broadcast that waits for its first listener.
        var heard = 0;
        EventCenter.AddListener(MyEventType.ShowDebuffTip, () => heard++);
        EventCenter.Broadcast(MyEventType.ShowDebuffTip);
        Assert.Equal(1, heard);
        // Nobody listens for this event yet, so the broadcast waits. The listener added after the
        // return has to receive nothing, which shows that the waiting broadcast was dropped.
        EventCenter.DelayBroadcast(MyEventType.QTEEnd, 7);

        var logouts = Platform.Sdk.AnalyticsSdk.Logouts;
        Gm.BackLoginScene(false);

        // With false the return leaves the analytics logout count alone; the other test passes
        // true and expects it to rise by one.
        Assert.Equal(logouts, Platform.Sdk.AnalyticsSdk.Logouts);
        Assert.False(idleSound.IsAlive());
        Assert.Equal(0, AudioHandler.CacheCount);
        Assert.Null(ChannelCallback._instance);
        Assert.NotSame(badges.Item1, LRedPointCenter.Instance);
        Assert.NotSame(badges.Item2, LYellowPointCenter.Instance);
        Assert.False(badges.Item1.IsRedPointActive("k"));
        Assert.Null(PomeloManager.client);
        Assert.False(LocalFileManager.Instance.HasLocalFile("old"));
        Assert.Equal((PomeloManager.OfflineChannelId, false, 0, Platform.Net.NetWorkState.DISCONNECTED),
            (pomelo.channelId, pomelo.isReconnect, pomelo.times, pomelo.status));
        // The guide flag is already cleared when the event fires, although LogIn had set it, while
        // functions, views and the cached scene are still in place. Listeners may rely on that
        // order.
        Assert.Equal(["guide=False func=u1 views=True scenes=1"], seenAtEvent);
        // The result 0 shows that no "ping" listener is left, neither the one from LogIn nor those
        // the badge centres asked for.
        Assert.Equal(0, NotiCenter.DispatchEvent("ping", 1));
        EventCenter.Broadcast(MyEventType.ShowDebuffTip);
        Assert.Equal(1, heard);
        var late = new List<int>();
        EventCenter.AddListener<int>(MyEventType.QTEEnd, late.Add);
        Assert.Empty(late);
        Assert.Null(MethodCenter.InvokeFunc<string>("GetUserId"));
        Assert.Equal(0, UiTimers.Count);
        Player.Step(0.05f); // killed tweens are swept at the next update, destroyed objects at the frame's end
        Assert.Equal(0, Tweens.Count);
        Assert.False(channel.IsAlive());
        Assert.False(audioRoot.IsAlive());
        Assert.True(QueueEventCenter.IsEmptyStack());
        Assert.Empty(UIManager.Instance.mGComMap);
        Assert.Empty(GameManager.CachedSceneNames);
        Assert.Empty(Gm.gameConfigClass);
        Assert.All(held, k => Assert.Equal(0, ContentSystem.GetReferenceCount(k)));
        // Looks at the remaining known keys too, so a reference leaked by something other than the
        // two held assets is found. The scene is left out because its count is meant to stay.
        Assert.All(SyncAddressables.locatorKeys.Where(k => k != "newmain"), k => Assert.Equal(0, ContentSystem.GetReferenceCount(k)));
        // The scene cache is forgotten without unloading anything through the content system.
        Assert.Equal(sceneReferences, ContentSystem.GetReferenceCount("newmain"));
        Assert.Equal(["Splash"], Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Empty(FMODSoundSelector.Instance!.m_SoundEventDic);
        Assert.False(GameManager.isGuideMode);
        Assert.True(Gm.IsFirstActiveUIMain);
        Assert.False(Gm.IsShowAntiAddictionNotice);
        Assert.False(Gm.mIsOpenTimers);
        // What the service object keeps: its session data, the configuration and the server clock.
        Assert.Equal(5, Gm.GetData("GameMapData")!.AsInt());
        Assert.Equal(30, Gm.GetConfigDataByKeyAndId("config", "backstageTime")!.AsInt());
        Assert.InRange(Gm.GetNowTime() - offsetNow, 0, 2);

        // Lets a few frames pass before the second login, which then has to work on what the
        // return left behind. A non-null Parent shows that the view is attached and not merely
        // registered.
        Run(0.2f);
        LogIn();
        Assert.True(UIManager.Instance.GetView("aaaMain", "MainView", "UIHome")!.Parent != null);
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_rest_still_run_to_Splash()
    {
        LogIn();
        // Throws inside the first of the observed steps, so all the checks after the return depend
        // on later steps still running.
        NotiCenter.AddEventListener(EventName.BackLoginScene, () => throw new InvalidOperationException("listener fails"));
        var completed = new List<int>();
        // Returning completes waiting tweens instead of dropping them. The middle one throws, so
        // [1, 3] proves that one failing completion does not stop the next.
        Tweens.Delay(30f, () => completed.Add(1));
        Tweens.Delay(30f, () => throw new InvalidOperationException("completion fails"));
        Tweens.Delay(30f, () => completed.Add(3));
        // No sound facade yet: the music step has nothing to stop, and the facade starts at the end.
        FMODSoundSelector.Reset();
        var asked = 0;
        // The first request gets null, so the music step finds no facade; the second gets a real
        // one. Exactly two requests are expected, and that count is checked before the test reads
        // Instance itself.
        FMODSoundSelector.ScriptInstanceProvider = () => ++asked == 1 ? null : new FMODSoundSelector();

        var logouts = Platform.Sdk.AnalyticsSdk.Logouts;
        Gm.BackLoginScene(true);

        Assert.Equal(logouts + 1, Platform.Sdk.AnalyticsSdk.Logouts);
        Assert.Equal(["Splash"], Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Empty(GameManager.CachedSceneNames);
        Assert.Equal(2, asked);
        Assert.Equal([1, 3], completed);
        Assert.NotNull(FMODSoundSelector.Instance);
        Assert.Contains(Logged, l => l.Message.Contains("the step \"BackLoginScene event\" failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The field name has to match the key in the "config" row, since the values are bound by name.
    /// </summary>
    private sealed class ConfigRow
    {
        public int backstageTime = -1;
    }

    /// <summary>
    /// These classes keep their state in statics that outlive a test instance, so anything left out
    /// here would leak into the next test.
    /// </summary>
    private static void ResetWorld()
    {
        UIManager.Reset();
        UiTables.Reset();
        Audio.Reset();
        FMODSoundSelector.Reset();
        AudioHandler.ResetPools();
        SoundConfig.Reset();
        NotiCenter.Reset();
        EventCenter.Reset();
        MethodCenter.Reset();
        QueueEventCenter.Reset();
        PomeloManager.ResetClient();
        ChannelCallback.Reset();
        GameManager.Reset();
    }

    /// <summary>
    /// Hides the base method. Because the class names IDisposable again, a call through the
    /// interface lands here and not in the base class. The singletons are reset before the base
    /// fixture takes down what they may still refer to.
    /// </summary>
    public new void Dispose()
    {
        ResetWorld();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
