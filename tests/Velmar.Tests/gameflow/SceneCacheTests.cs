/*
 * Drives GameManager's scene loading through a small packed content root with two scenes, NewMain
 * and RTest, and two built-in ones, Splash and Login. Callbacks made by Note append a name to the
 * shared calls list, so a test waits for a count there and then reads the order of answers.
 * Reference counts show whether content was loaded again or released, and probe templates show
 * whether an uncached load emptied the pools. The tests cover hidden loads and later activation,
 * unloading, retries, built-in scenes and switching a scene's root objects.
 */
using Platform.Content;
using Platform.Engine;
using Velmar.Tests.host;

namespace Velmar.Tests.gameflow;

/// <summary>Content scenes through the scene cache, and the built-in scenes, on a packed content root.</summary>
public sealed class SceneCacheTests : HostContentFixture
{
    private readonly GameManager gm;
    private readonly List<string> calls = new();

    public SceneCacheTests()
    {
        var main = """
            {"name": "NewMain", "objects": [
              {"id": 1, "name": "World"}, {"id": 2, "name": "Main Camera"},
              {"id": 3, "name": "Stage Camera"}, {"id": 4, "name": "WebViewCanvas"}]}
            """;
        // Scenes are loaded by name, such as "NewMain", but reference counts are read under the
        // lower-case key given here.
        PackAndInit(
            """{"file": "scenes/NewMain.scene.json", "key": "newmain", "bundle": "scenes"}, {"file": "scenes/RTest.scene.json", "key": "rtest", "bundle": "scenes"}""",
            ("scenes/NewMain.scene.json", Utf8(main)),
            ("scenes/RTest.scene.json", Utf8("""{"name": "RTest", "objects": [{"id": 1, "name": "Arena"}]}""")));
        Scenes.RegisterBuiltIn("Splash", s => _ = new SceneObject("SplashLogo"));
        Scenes.RegisterBuiltIn("Login", s => _ = new SceneObject("LoginPanel"));
        var root = new SceneObject("RootManager");
        // A load that replaces the open scenes would otherwise destroy this object and the
        // GameManager on it.
        EngineObject.KeepAcrossLoads(root);
        gm = root.AddComponent<GameManager>();
        GameManager.ScriptInstanceProvider = () => gm;
    }

    private Action Note(string name) => () => calls.Add(name);

    private bool Wait(Func<bool> done) => RunUntil(done);

    // An uncached load empties the pools, which forgets every registered template, and drops the
    // combined floor templates.
    private static void RegisterProbeTemplate()
    {
        // The value is never used: PoolsCleared looks only for the key.
        PoolerManager.mPrefabMap["probe"] = null!;
        FloorHelper.Instance.skinnedMap["floorProbe"] = new SceneObject("floorProbe");
    }

    private static bool PoolsCleared => !PoolerManager.mPrefabMap.ContainsKey("probe");

    private static bool FloorTemplatesCleared => !FloorHelper.Instance.skinnedMap.ContainsKey("floorProbe");

    [Fact]
    public void A_hidden_load_caches_the_scene_and_activating_it_by_name_makes_it_the_active_scene()
    {
        RegisterProbeTemplate();
        GameManager.LoadScene("NewMain", LoadSceneMode.Additive, false, Note("loaded"));
        Assert.True(Wait(() => calls.Count == 1));
        Assert.Equal(["NewMain"], GameManager.CachedSceneNames);
        // A hidden load puts the scene in the cache, yet it cannot be found among the loaded
        // scenes until it is activated.
        Assert.Null(Scenes.GetByName("NewMain"));
        Assert.True(PoolsCleared);
        Assert.True(FloorTemplatesCleared);

        GameManager.ActivePreloadScene("NewMain", Note("active"));
        Assert.True(Wait(() => calls.Count == 2));
        Assert.Equal("NewMain", Scenes.ActiveScene.Name);
        // Activation reuses the content loaded before, so the count stays at one.
        Assert.Equal(1, ContentSystem.GetReferenceCount("newmain"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_load_of_a_cached_scene_loads_nothing_again(bool isActive)
    {
        GameManager.LoadScene("NewMain", LoadSceneMode.Additive, false, Note("first"));
        Assert.True(Wait(() => calls.Count == 1));
        // Registered after the first load, because that load was uncached and would have removed
        // the probes.
        RegisterProbeTemplate();

        GameManager.LoadScene("NewMain", LoadSceneMode.Additive, isActive, Note("second"));
        // Without activation the cached answer comes inside the call, before another frame runs;
        // with activation the callback may need frames, hence the wait below.
        if (!isActive) Assert.Equal(["first", "second"], calls); // at once
        Assert.True(Wait(() => calls.Count == 2));
        Assert.Equal(isActive, Scenes.GetByName("NewMain") != null);
        Assert.Equal(1, ContentSystem.GetReferenceCount("newmain"));
        // Probes that are still there prove that the second request took the cached path.
        Assert.False(PoolsCleared);
        Assert.False(FloorTemplatesCleared);
    }

    [Fact]
    public void Unloading_forgets_the_scene_and_a_later_load_loads_it_anew()
    {
        GameManager.LoadScene("NewMain", LoadSceneMode.Additive, true, Note("on"));
        Assert.True(Wait(() => calls.Count == 1));
        gm.UnLoadScene("NewMain");
        // A name that is not in the cache is accepted and changes nothing.
        gm.UnLoadScene("NotCached");
        // The name leaves the cache at once, while the scene and its content reference go over the
        // following frames, which is why the next check waits.
        Assert.Empty(GameManager.CachedSceneNames);
        Assert.True(Wait(() => Scenes.GetByName("NewMain") == null && ContentSystem.GetReferenceCount("newmain") == 0));

        GameManager.LoadScene("NewMain", LoadSceneMode.Additive, true, Note("again"));
        Assert.True(Wait(() => calls.Count == 2));
        Assert.NotNull(Scenes.GetByName("NewMain"));
    }

    [Fact]
    public void Two_loads_of_one_name_at_once_load_one_scene_and_both_are_answered()
    {
        GameManager.LoadScene("NewMain", LoadSceneMode.Additive, false, Note("a"));
        // This request arrives while the hidden load is still under way, so it must join that load
        // instead of starting its own. One scene, one reference and the order "a", "b" show that
        // it did.
        GameManager.ActivePreloadScene("NewMain", Note("b"));
        Assert.True(Wait(() => calls.Count == 2));
        Assert.Equal(["a", "b"], calls);
        Assert.Single(Scenes.LoadedScenes, s => s.Name == "NewMain");
        Assert.Equal(1, ContentSystem.GetReferenceCount("newmain"));
    }

    [Fact]
    public void A_scene_that_never_loads_is_tried_three_times_and_then_given_up_without_calling_back()
    {
        // "Missing" is asked for twice, once to activate it and once hidden, while "Gone" is asked
        // for once with activation.
        GameManager.ActivePreloadScene("Missing", Note("active"));
        GameManager.LoadScene("Missing", LoadSceneMode.Additive, false, Note("hidden"));
        GameManager.LoadScene("Gone", LoadSceneMode.Additive, true, Note("gone"));
        Player.Step(5f);
        // Two final errors are expected, one for each activating request; the hidden load does not
        // log this message.
        Assert.True(Wait(() => Logged.Count(l => l.Type == LogType.Error && l.Message.Contains("could not be loaded", StringComparison.Ordinal)) == 2));
        // More time and frames pass after both requests were given up, so that a late callback
        // would show in the list.
        Player.Step(5f);
        Player.RunFrames(10);
        // The hidden load still reports (after its failure); the activating ones never do.
        Assert.Equal(["hidden"], calls);
        // The one taken off is the single failure of the hidden load, which is not retried. With
        // three attempts the log holds four such lines for "Missing" and three for "Gone".
        Assert.Equal(GameManager.ActivateLoadAttempts, Logged.Count(l => l.Message.Contains("\"Missing\" did not load", StringComparison.Ordinal)) - 1);
        Assert.Equal(GameManager.ActivateLoadAttempts, Logged.Count(l => l.Message.Contains("\"Gone\" did not load", StringComparison.Ordinal)));
        Assert.Empty(GameManager.CachedSceneNames);
    }

    [Fact]
    public void A_held_built_in_scene_waits_for_its_activation()
    {
        // Splash is opened first so that unloading Login later can be seen to leave another scene
        // in place.
        GameManager.SpalshScene();
        GameManager.LoadLocalScene("Login", LoadSceneMode.Additive, false, Note("held"));
        Assert.True(Wait(() => calls.Count == 1));
        Assert.Null(Scenes.GetByName("Login"));
        Assert.Equal(["Login"], GameManager.HeldLocalSceneNames);

        // The result tells whether a held load of that name existed; the scene's objects appear
        // only after this call.
        Assert.True(gm.ActiveLocalScene("Login", Note("in")));
        Assert.True(Wait(() => calls.Count == 2));
        Assert.NotNull(SceneObject.Find("LoginPanel"));
        Assert.Empty(GameManager.HeldLocalSceneNames);

        // Nothing is held any more, so the result is false, yet the callback still runs, and does
        // so before the call returns.
        Assert.False(gm.ActiveLocalScene("Login", Note("none")));
        Assert.Equal("none", calls[^1]);

        GameManager.UnLoadLocalScene("Login");
        Assert.True(Wait(() => Scenes.GetByName("Login") == null));
        Assert.NotNull(Scenes.GetByName("Splash"));

        // A held load that is unloaded instead of activated is forgotten.
        GameManager.LoadLocalScene("Login", LoadSceneMode.Additive, false, Note("held again"));
        // The fourth entry follows "held", "in" and "none".
        Assert.True(Wait(() => calls.Count == 4));
        GameManager.UnLoadLocalScene("Login");
        Assert.True(Wait(() => GameManager.HeldLocalSceneNames.Count == 0));
        Assert.False(gm.ActiveLocalScene("Login"));
    }

    [Fact]
    public void The_built_in_scenes_load_alone()
    {
        GameManager.LoadScene("NewMain", LoadSceneMode.Additive, true, Note("on"));
        Assert.True(Wait(() => calls.Count == 1));
        GameManager.LoadLocalScene("Login", LoadSceneMode.Additive, true, Note("login"));
        Assert.True(Wait(() => calls.Count == 2));
        Assert.Superset(new HashSet<string> { "NewMain", "Login" }, Scenes.LoadedScenes.Select(s => s.Name).ToHashSet());

        // LoginScene returns its own GameManager, and the content scene and the earlier Login are
        // replaced by the time it returns.
        Assert.Same(gm, gm.LoginScene());
        Assert.Equal(["Login"], Scenes.LoadedScenes.Select(s => s.Name));
        GameManager.SpalshScene();
        Assert.Equal(["Splash"], Scenes.LoadedScenes.Select(s => s.Name));
        // The root object outlives both replacing loads because it was marked to be kept.
        Assert.NotNull(SceneObject.Find("RootManager"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Showing_or_hiding_a_scene_spares_the_stage_camera_and_the_web_view(bool status, bool destroyCamera)
    {
        GameManager.LoadScene("NewMain", LoadSceneMode.Additive, true, Note("on"));
        GameManager.LoadScene("RTest", LoadSceneMode.Additive, true, Note("other"));
        Assert.True(Wait(() => calls.Count == 2));
        var scene = Scenes.GetByName("NewMain")!;
        var roots = scene.GetRootObjects().ToDictionary(o => o.Name);
        // Stage Camera starts off and WebViewCanvas on, so a wrong switch in either direction
        // would show in one of the cases.
        roots["Stage Camera"].SetActive(false);
        // With RTest active first, the later check proves that SetPointSceneStatus itself makes
        // NewMain the active scene.
        Scenes.SetActiveScene(Scenes.GetByName("RTest")!);

        gm.SetPointSceneStatus("NewMain", status, destroyCamera);
        Player.RunFrames(1);
        Assert.Same(scene, Scenes.ActiveScene);
        Assert.Equal(status, roots["World"].ActiveSelf);
        Assert.False(roots["Stage Camera"].ActiveSelf);
        Assert.True(roots["WebViewCanvas"].ActiveSelf);
        if (destroyCamera) Assert.False(roots["Main Camera"].IsAlive());
        else Assert.Equal(status, roots["Main Camera"].ActiveSelf);
        // Without a scene name the search finds World in NewMain, now the active scene; with
        // "RTest" it stays in that scene, which has no such object.
        Assert.Same(roots["World"], gm.FindGameObjectInSceneName("World"));
        Assert.Null(gm.FindGameObjectInSceneName("World", "RTest"));
    }

    [Fact]
    public void The_test_scene_is_unloaded_and_loaded_again_a_little_later()
    {
        GameManager.LoadScene("RTest", LoadSceneMode.Additive, true, Note("first"));
        Assert.True(Wait(() => calls.Count == 1));
        var before = Scenes.GetByName("RTest");

        Assert.Same(gm, gm.GameScene(Note("again")));
        Assert.True(Wait(() => calls.Count == 2));
        var after = Scenes.GetByName("RTest");
        Assert.NotNull(after);
        // A different scene object under the same name proves a real reload, and the single entry
        // checked next proves that the old one is gone.
        Assert.NotSame(before, after);
        Assert.Single(Scenes.LoadedScenes, s => s.Name == "RTest");
        Assert.Equal(["RTest"], GameManager.CachedSceneNames);
    }
}
