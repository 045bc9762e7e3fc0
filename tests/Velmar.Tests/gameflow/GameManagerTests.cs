/*
 * Covers the services of GameManager that other game code calls: switches, server clock, instance
 * lookup, session data, debug keys, layers, map tables, fog, network type, text width, effect
 * length and delays. The fixture supplies a fresh player and Gm, a component on the root object.
 * Tests set static inputs such as the platform, clock source or provider, then read the answer
 * back through Gm or the static members. Two nested or replaced hooks, a subclass and a provider
 * lambda, record how they are called.
 */
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;

namespace Velmar.Tests.gameflow;

public sealed class GameManagerTests : GameServiceFixture
{
    /// <summary>
    /// Shared by a player row and an editor row, so their differing results come from the platform
    /// alone.
    /// </summary>
    private const string AllOn = """{"useLocalConfig":1,"movara":1,"isPay":1,"isPopClientError":1}""";

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, AllOn, true, true, true, true)]
    [InlineData(RuntimePlatform.LinuxEditor, AllOn, true, false, false, false)]
    [InlineData(RuntimePlatform.WindowsEditor, """{"useLocalConfig":1,"isPay":1}""", true, false, false, false)]
    [InlineData(RuntimePlatform.Android, """{"useLocalConfig":1,"isPay":1}""", true, false, true, false)]
    // The text "1" reads as the integer 1; other numbers and kinds do not.
    [InlineData(RuntimePlatform.Android, """{"useLocalConfig":2,"movara":"1","isPay":true,"isPopClientError":"x"}""", false, true, false, false)]
    [InlineData(RuntimePlatform.Android, "{}", false, false, false, false)]
    public void Switches_are_on_only_for_the_integer_1_and_the_editor_keeps_three_off(
        RuntimePlatform platform, string reply, bool localConfig, bool mvsdk, bool pay, bool popError)
    {
        AppInfo.Platform = platform;
        // All four start on, so a false result proves the reply switched it off, even where its
        // key is absent: "{}" ends with four false values.
        GameManager.isUseLocalConfig = GameManager.isPay = GameManager.isOpenMVSDK = GameManager.isPopClientError = true;
        GameManager.OnSDKSwitchChange(JsonData.Parse(reply));
        Assert.Equal((localConfig, mvsdk, pay, popError),
            (GameManager.isUseLocalConfig, GameManager.isOpenMVSDK, GameManager.isPay, GameManager.isPopClientError));
    }

    [Fact]
    public void The_server_clock_follows_the_last_reply_whatever_the_device_says()
    {
        var device = new DateTime(2026, 12, 18, 10, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable, so assigning device later moves the clock.
        GameClock.UtcSource = () => device;
        // The server runs three hours behind the device, so before any reply the clock reads 10800
        // seconds more than this.
        var server = (int)(device.AddHours(-3) - DateTime.UnixEpoch).TotalSeconds;
        Assert.Equal(server + 3 * 3600, Gm.GetNowTime());

        GameManager.SetTimeOffset(server);
        device = device.AddSeconds(10);
        Assert.Equal(server + 10, Gm.GetNowTime());
        // The product is beyond the range of int, hence the long factor.
        Assert.Equal((server + 10) * 1000L, Gm.GetNowTimeMS());
        // The result is target minus now: server - (server + 10) = -10, and server + 15 leaves 5.
        Assert.Equal(-10, Gm.GetDisTime(server));
        Assert.Equal(5, Gm.GetDisTime(server + 15));
    }

    [Fact]
    public void The_instance_comes_from_the_provider_after_the_root_object_and_is_asked_for_again_when_missing()
    {
        // Renaming the fixture's object and clearing the reference leaves no "RootManager" to
        // find, so Instance has to provide one before it asks.
        Gm.SceneObject.Name = "gm";
        GameManager.RootManager = null;
        var asked = 0;
        SceneObject? rootAtAsk = null;
        // The first request yields null, which must not be remembered. The second yields Gm, which
        // is, so three reads of Instance make two requests.
        GameManager.ScriptInstanceProvider = () => { asked++; rootAtAsk = SceneObject.Find("RootManager"); return asked == 1 ? null : Gm; };

        Assert.Null(GameManager.Instance);
        Assert.NotNull(rootAtAsk);
        Assert.Same(Gm, GameManager.Instance);
        Assert.Same(Gm, GameManager.Instance);
        Assert.Equal(2, asked);

        // A destroyed instance counts as missing: after a frame has passed, the next read must go
        // to the new provider.
        EngineObject.Destroy(Gm);
        Player.RunFrames(1);
        var second = new SceneObject("other").AddComponent<GameManager>();
        GameManager.ScriptInstanceProvider = () => second;
        Assert.Same(second, GameManager.Instance);

        GameManager.ScriptInstanceProvider = () => "not a service object";
        // The live instance has to go first, or the provider returning a string would not be asked
        // and nothing would throw.
        EngineObject.Destroy(second);
        Player.RunFrames(1);
        Assert.Throws<InvalidCastException>(() => GameManager.Instance);
    }

    [Fact]
    public void Session_data_is_kept_until_replaced_and_an_absent_key_gives_none()
    {
        Gm.SetData("GameMapData", new JsonData(1));
        Gm.SetData("GameMapData", new JsonData(2));
        Assert.Equal(2, Gm.GetData("GameMapData")!.AsInt());
        Assert.Null(Gm.GetData("eatTreasureData"));
        Assert.Throws<ArgumentNullException>(() => Gm.GetData(null!));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, false)]
    [InlineData(RuntimePlatform.LinuxEditor, true)]
    [InlineData(RuntimePlatform.OSXEditor, true)]
    public void Debug_keys_answer_only_in_the_desktop_editor(RuntimePlatform platform, bool answers)
    {
        AppInfo.Platform = platform;
        // Resetting after the platform is set keeps anything worked out for the previous platform
        // from carrying over.
        GameManager.Reset();
        Input.FeedKey(KeyCode.F1, true);
        Player.RunFrames(1);
        // Raw input sees the key on every platform, so a false answer below comes from
        // GameManager's own gate.
        Assert.True(Input.GetKey(KeyCode.F1));
        Assert.Equal(answers, GameManager.GetKey(KeyCode.F1));
        // Compared with the raw value, because the key may no longer count as newly pressed after
        // a frame.
        Assert.Equal(answers && Input.GetKeyDown(KeyCode.F1), GameManager.GetKeyDown(KeyCode.F1));
    }

    [Fact]
    public void ChangeLayer_moves_a_whole_tree_and_an_unknown_layer_name_changes_nothing()
    {
        Layers.Define(9, "Fight");
        var top = new SceneObject("top");
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild");
        var child2 = new SceneObject("child2");
        child.Transform.SetParent(top.Transform);
        grandchild.Transform.SetParent(child.Transform);
        child2.Transform.SetParent(top.Transform);
        var tree = new[] { top, child, grandchild, child2 };
        foreach (var o in tree) o.Layer = 5;

        Gm.ChangeLayer(top.Transform, "NoSuchLayer");
        Assert.All(tree, o => Assert.Equal(5, o.Layer));
        Gm.ChangeLayer(top.Transform, "Fight");
        Assert.All(tree, o => Assert.Equal(9, o.Layer));

        // A replacement of the numbered form serves the named form and every object of the tree, depth first.
        var counting = new SceneObject("counting").AddComponent<CountingLayers>();
        counting.ChangeLayer(top.Transform, "Default");
        Assert.Equal(["top", "child", "grandchild", "child2"], counting.Visited);
    }

    private sealed class CountingLayers : GameManager
    {
        public readonly List<string> Visited = new();

        public override void ChangeLayer(Transform trans, int targetLayer)
        {
            // Recorded before the base call walks the children, so parents precede them. Recording
            // afterwards would give grandchild, child, child2, top.
            Visited.Add(trans.Name);
            base.ChangeLayer(trans, targetLayer);
        }
    }

    [Fact]
    public void Map_labels_and_the_largest_award_come_from_the_map_progress_table()
    {
        // With no configuration installed, both lookups answer 0 and do not throw.
        Assert.Equal(0, Gm.GetMapLabelName("m1"));
        Assert.Equal(0, Gm.GetMapMaxScope());
        InstallConfig("""
            {"mapProgress": {
              "mapProgress_1": {"mapIds": ["m1", "m2"], "dungeonIds": [], "downloadAward": 7},
              "mapProgress_2": {"mapIds": ["m3"], "dungeonIds": ["d1", "m2"], "downloadAward": 3}},
             "systemNameMap": {"bag": {"name": "背包"}}}
            """);
        // "m2" is in the first row's mapIds and the second row's dungeonIds; 7 shows that the
        // first matching row wins.
        Assert.Equal(7, Gm.GetMapLabelName("m2"));
        Assert.Equal(3, Gm.GetMapLabelName("d1"));
        // "m" is only the start of real ids, so 0 shows that whole ids are compared.
        Assert.Equal(0, Gm.GetMapLabelName("m"));
        // The largest award sits in the first row, so the last row's award is not the answer by chance.
        Assert.Equal(7, Gm.GetMapMaxScope());
        Assert.Equal("背包", Gm.GetSystemNameMap("bag")!["name"]!.AsString());
        Assert.Null(Gm.GetSystemNameMap("shop"));
    }

    [Fact]
    public void Small_services_fog_network_and_the_day_challenge()
    {
        Assert.Same(Gm, Gm.SetForge(true));
        Assert.True(RenderSettings.Fog);
        Gm.SetForge(false);
        Assert.False(RenderSettings.Fog);

        AppInfo.InternetReachability = InternetReachability.NotReachable;
        Assert.Equal(NetType.None, Gm.GetNetType());
        AppInfo.InternetReachability = InternetReachability.ViaCarrierDataNetwork;
        Assert.Equal(NetType.Net_3_4_g, Gm.GetNetType());
        AppInfo.InternetReachability = InternetReachability.ViaLocalAreaNetwork;
        Assert.Equal(NetType.Wifi, Gm.GetNetType());

        Assert.False(GameManager.IsDayChallenge);
        // The answer comes from a function registered under this name; with none registered it is
        // false.
        MethodCenter.AddFunc("IsDayChallenge", () => true);
        Assert.True(GameManager.IsDayChallenge);
    }

    [Fact]
    public void Text_width_is_the_sum_of_the_advances_in_the_given_or_default_font()
    {
        // No default font is assigned yet and none is passed, so there is nothing to measure with.
        Assert.Throws<InvalidOperationException>(() => Gm.GetStringWidthByFont("a", 20));
        var font = Font.Default;
        GameManager.SourceHanSansCN_Medium = font;
        var expected = font.GetCharacterAdvance(new System.Text.Rune('a'), 20) + font.GetCharacterAdvance(new System.Text.Rune('中'), 20);
        Assert.Equal(expected, Gm.GetStringWidthByFont("a中", 20));
        Assert.Equal(expected, Gm.GetStringWidthByFont("a中", 20, font));
        Assert.True(Gm.GetStringWidthByFont("中", 20) > Gm.GetStringWidthByFont("a", 20));
    }

    [Theory]
    [InlineData(false, false, false, 10f, 0f)]  // emits nothing
    [InlineData(true, true, false, 10f, -1f)]   // loops
    [InlineData(true, true, true, 10f, 3.5f)]   // loops, allowed: delay + the longer cycle
    [InlineData(true, false, false, 0f, 2.5f)]  // bursts only: delay + lifetime
    [InlineData(true, false, false, 5f, 3.5f)]
    [InlineData(true, false, false, 5f, 4.5f, 4f)] // the lifetime outlasts the cycle
    public void A_particle_effect_runs_for_its_delay_and_its_longer_cycle_or_lifetime(
        bool emission, bool loop, bool allowLoop, float rate, float expected, float lifetime = 2f)
    {
        // With delay 0.5 and cycle 3, a lifetime of 2 gives 0.5 + 3 = 3.5, while a lifetime of 4
        // gives 4.5. At rate 0 the cycle is left out: 0.5 + 2 = 2.5.
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionEnabled = emission;
        ps.Loop = loop;
        ps.RateOverTime = rate;
        ps.StartDelay = 0.5f;
        ps.Duration = 3f;
        ps.StartLifetime = lifetime;
        // Exact comparison works because these halves and whole numbers have exact float values.
        Assert.Equal(expected, GameManager.GetDuration(ps, allowLoop));
    }

    [Theory]
    [InlineData(0f, "real,toolkit")]
    [InlineData(1f, "scaled,real,toolkit")]
    public void Delayed_calls_at_time_scale_0_and_1(float timeScale, string expected)
    {
        FrameClock.TimeScale = timeScale;
        var calls = new List<string>();
        // The rising delays fix the expected order, and ten frames make one second, enough for all
        // three. At scale 0 the first never falls due.
        Gm.DelayDo(() => calls.Add("scaled"), 0.5f);
        Gm.DelayDoUnTimeScale(() => calls.Add("real"), 0.55f);
        Gm.DelayDoNotTimeAffect(() => calls.Add("toolkit"), 0.6f);
        Player.RunFrames(10);
        Assert.Equal(expected, string.Join(",", calls));
    }
}
