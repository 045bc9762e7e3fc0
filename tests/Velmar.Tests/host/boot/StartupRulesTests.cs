/*
 * Checks the decisions Enter makes during start-up, and Splash's logo fade, without running the
 * start-up itself. The pure rules are called directly; the others work on shared static state such
 * as Prefs, the content caches, Scenes and ContentSystem, which a test prepares first and inspects
 * afterwards. Player steps and RunUntil supply the frames that the fade, the scene unloading and
 * the content initialisation need. CCD is reset before and after a test, as the content root rule
 * rewrites its address.
 */
using Platform.Content;
using Platform.Engine;
using Platform.EngineUI;

namespace Velmar.Tests.host.boot;

/// <summary>The start-up's rules that stand apart from the road: pack check, image paths, progress, scopes, texts.</summary>
public sealed class StartupRulesTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public StartupRulesTests() => CCD.Reset();

    public void Dispose()
    {
        CCD.Reset();
        HGameConfig.Reset();
        _player.Dispose();
    }

    /// <summary>
    /// With no stored version the current one is written and nothing is wiped; the same version
    /// changes nothing; a different one wipes and is then replaced.
    /// </summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData("same", false, false)]
    [InlineData("2023/01/01-00:00:00", true, true)]
    public void The_pack_check_wipes_caches_and_preferences_only_for_another_pack(string? stored, bool wiped, bool written)
    {
        if (stored != null) Prefs.SetString(Enter.PackVersion, stored == "same" ? CCD._packVersion : stored);
        Prefs.SetInt("FirstInEnter", 1);
        Directory.CreateDirectory(ContentSystem.CatalogCacheFolder);
        Directory.CreateDirectory(ContentSystem.BundleCacheFolder);
        File.WriteAllText(Path.Combine(ContentSystem.BundleCacheFolder, "old.bundle"), "x");
        var writes = 0;
        var before = Prefs.GetString(Enter.PackVersion, "");

        Enter.CheckPackVersion();

        // The version is itself a preference, so it has to be written after the wipe to be found
        // here.
        Assert.Equal(CCD._packVersion, Prefs.GetString(Enter.PackVersion, ""));
        Assert.Equal(wiped, !Prefs.HasKey("FirstInEnter"));
        Assert.Equal(wiped, !Directory.Exists(ContentSystem.BundleCacheFolder) && !Directory.Exists(ContentSystem.CatalogCacheFolder));
        if (before != Prefs.GetString(Enter.PackVersion, "")) writes++;
        Assert.Equal(written, writes == 1);
    }

    [Fact]
    public void The_logo_fades_out_to_transparent_white_over_a_second_of_game_time_then_calls_back_once()
    {
        var carrier = new SceneObject("logo");
        carrier.SetActive(false);
        var splash = carrier.AddComponent<Splash>();
        splash.logos = carrier.AddComponent<CanvasImage>();
        splash.logos.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var called = 0;
        FrameClock.TimeScale = 2f;

        splash.LogoFadeOut(() => called++);
        // Two steps of 0.125 at double speed make 0.5 seconds. Red then goes from 0.2 to 0.2 + (1
        // - 0.2) / 2 = 0.6, and alpha from 1 to 0.5.
        _player.Step(0.125f);
        _player.Step(0.125f);

        // Half a second of game time: half way, linearly, to (1, 1, 1, 0).
        var half = splash.logos.Color;
        Assert.Equal((0.6f, 0.7f, 0.8f, 0.5f), (half.R, half.G, half.B, half.A), new ColorComparer());
        Assert.Equal(0, called);
        // These steps carry the clock to 1.5 seconds, past the end, so the colour must stop at its
        // target and the callback must not repeat.
        _player.Step(0.25f);
        _player.Step(0.25f);
        var end = splash.logos.Color;
        Assert.Equal((1f, 1f, 1f, 0f), (end.R, end.G, end.B, end.A), new ColorComparer());
        Assert.Equal(1, called);

        // Without a callback, or with the logo gone, the fade asks nothing of the caller.
        splash.LogoFadeOut(null);
        splash.logos = null;
        // No step follows, so without a logo the callback runs inside the call.
        splash.LogoFadeOut(() => called++);
        Assert.Equal(2, called);
    }

    private sealed class ColorComparer : IEqualityComparer<(float, float, float, float)>
    {
        private static bool Near(float a, float b) => Math.Abs(a - b) < 0.02f;

        public bool Equals((float, float, float, float) x, (float, float, float, float) y) =>
            Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2) && Near(x.Item3, y.Item3) && Near(x.Item4, y.Item4);

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unloading_the_start_up_calls_back_first_then_takes_the_login_scene_away(bool withCallback)
    {
        Enter? enter = null;
        // The builder runs when the scene loads and hands out the Enter it made, since the test
        // needs that very instance.
        Scenes.RegisterBuiltIn(BootScenes.Login, _ =>
        {
            // Held inactive: the driver's own start-up does not run here.
            var carrier = new SceneObject("Enter");
            carrier.SetActive(false);
            enter = carrier.AddComponent<Enter>();
        });
        Scenes.Load(BootScenes.Login, LoadSceneMode.Additive);
        Assert.NotNull(Scenes.GetByName(BootScenes.Login));
        // Later cases that load "Login" without a builder of their own find an empty scene again.
        Scenes.RegisterBuiltIn(BootScenes.Login, _ => { });
        var loginAtCallback = new List<bool>();

        // The callback notes whether the scene is still there, so a single true proves the order.
        enter!.UnLoad(withCallback ? () => loginAtCallback.Add(Scenes.GetByName(BootScenes.Login) != null) : null);

        Assert.True(_player.RunUntil(() => Scenes.GetByName(BootScenes.Login) == null, TimeSpan.FromSeconds(10)));
        Assert.Equal(withCallback ? [true] : [], loginAtCallback);
        Assert.False(enter.IsAlive());
    }

    [Fact]
    public void Metadata_images_are_local_urls_of_dll_bytes_files()
    {
        AppFolders.StreamingAssetsPath = "/opt/game/StreamingAssets";
        Assert.Equal("file:///opt/game/StreamingAssets/Velmar.dll.bytes", Enter.ImagePath("Velmar.dll"));
        Assert.Equal("file:///opt/game/StreamingAssets/notes.txt", Enter.ImagePath("notes.txt"));
        // Pins the length of the list: adding or removing a name means changing this number.
        Assert.Equal(22, Enter.AOTMetaAssemblyNames.Count);
        // Nothing has been loaded here, and asking for an absent image throws instead of returning
        // null.
        Assert.Throws<KeyNotFoundException>(() => Enter.GetAssetData("Velmar.dll"));
    }

    /// <summary>
    /// The bar value is value × share / 100: 50 × 85 / 100 = 42.5 goes down to 42, while 30 × 85 /
    /// 100 = 25.5 goes up to 26, the even neighbour in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, 85, 0)]
    [InlineData(50, 85, 42)]
    [InlineData(30, 85, 26)]
    [InlineData(100, 80, 80)]
    [InlineData(100, 89, 89)]
    public void Local_loading_fills_its_share_of_the_bar_rounding_halves_to_even(int value, int share, int bar) =>
        Assert.Equal(bar, Enter.LocalProgress(value, share));

    /// <summary>
    /// The order is fixed: the base scope, then "ServerConfig" when the switch is on, then the
    /// stored names split at commas with empty pieces dropped.
    /// </summary>
    [Theory]
    [InlineData(false, "", new[] { "Resources_ext" })]
    [InlineData(true, "", new[] { "Resources_ext", "ServerConfig" })]
    [InlineData(true, "a,,b", new[] { "Resources_ext", "ServerConfig", "a", "b" })]
    [InlineData(false, ",x,", new[] { "Resources_ext", "x" })]
    public void Update_scopes_follow_the_switch_and_the_stored_list(bool localConfig, string stored, string[] scopes) =>
        Assert.Equal(scopes, Enter.BuildScopes(localConfig, stored));

    [Fact]
    public void The_size_dialog_names_the_size_with_two_decimals() =>
        Assert.Equal("有新内容\n本次更新资源大小为：1.50M", Enter.SizeDialogText("有新内容", 1_572_864));

    /// <summary>
    /// The switch admits plain http to other hosts but no further scheme: file, ftp, jar and bare
    /// paths stay refused with it on.
    /// </summary>
    [Theory]
    [InlineData("", false, false)]
    [InlineData("same", false, false)]
    [InlineData("https://cdn.example/velmar/", false, true)]
    [InlineData("http://127.0.0.1:7000/root/", false, true)]
    [InlineData("http://[::1]:7000/root/", false, true)]
    [InlineData("http://cdn.example/velmar/", false, false)]
    [InlineData("http://cdn.example/velmar/", true, true)]
    [InlineData("file:///etc/", false, false)]
    [InlineData("file:///etc/", true, false)]
    [InlineData("/etc/velmar/", true, false)]
    [InlineData("ftp://cdn.example/velmar/", true, false)]
    [InlineData("jar:file:///data/app.apk!/assets/", true, false)]
    public void A_content_root_from_the_server_is_taken_only_when_new_and_allowed(string url, bool allowPlainHttp, bool taken)
    {
        HGameConfig.AllowPlainHttp = allowPlainHttp;
        var served = Directory.CreateDirectory(Path.Combine(_player.Root, "served")).FullName;
        ContentSystem.ContentRoot = served;
        // An initialisation that has run (here to its failure, the folder being empty) before the server names a root.
        var init = ContentSystem.InitializeAsync();
        Assert.True(_player.RunUntil(() => init.IsDone, TimeSpan.FromSeconds(10)));
        Assert.True(ContentSystem.HasStartedInitialization);
        var warnings = new List<string>();
        EngineLog.MessageReceived += (m, _, t) =>
        {
            if (t == LogType.Warning) warnings.Add(m);
        };
        var before = CCD.cds_url;
        if (url == "same") url = before;
        Assert.Equal(taken, Enter.UseContentRoot(url));
        Assert.Equal((taken ? url : before, taken ? url : served), (CCD.cds_url, ContentSystem.ContentRoot));
        // Taking a root clears the started mark, so content can be initialised again from the new
        // address; a refused root leaves it.
        Assert.Equal(!taken, ContentSystem.HasStartedInitialization);
        // A refused root is said in every build; the empty and the same root are simply nothing new.
        var refused = !taken && url.Length > 0 && url != before;
        Assert.Equal(refused, warnings.Any(w => w.Contains("is refused", StringComparison.Ordinal) && w.Contains(url, StringComparison.Ordinal)));
    }
}
