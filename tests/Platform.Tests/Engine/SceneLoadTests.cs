/*
 * Exercises scene loading, unloading and the rules for the active scene in a headless player. A
 * test registers small JSON scene documents, loads them, and runs frames by hand, which separates
 * what happens inside a call from what waits for the next frame. Probe components built from those
 * documents write their creation and destruction to one static log. The log outlives each test
 * instance, so the constructor has to empty it before the test body runs.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public class SceneLoadTests
{
    /// <summary>
    /// The JSON written by Register names this type and its Label field as plain text. Renaming
    /// either one here breaks the documents without a compile error.
    /// </summary>
    public class LoadProbe : Behaviour
    {
        /// <summary>
        /// Static because the scene loader creates the probes, so a test has no instance to hand a
        /// list to.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Label = "";
        /// <summary>
        /// The entry holds both label and scene name, so a match such as "b.create in Second" also
        /// proves that fields are filled and the object is in its scene before OnCreate runs.
        /// </summary>
        protected internal override void OnCreate() => Log.Add($"{Label}.create in {SceneObject.Scene.Name}");
        protected internal override void OnDestroyed() => Log.Add($"{Label}.destroy");
    }

    public SceneLoadTests() => LoadProbe.Log.Clear();

    /// <summary>
    /// Ids count from 1 in argument order: Register("One", "one", "kept") gives "one" id 1 and
    /// "kept" id 2. Names go into the JSON unescaped, so they must not contain quotes or
    /// backslashes.
    /// </summary>
    private static void Register(string scene, params string[] objects)
    {
        // With the $$ prefix only double braces interpolate, which leaves the single braces as
        // literal JSON.
        var items = objects.Select((name, i) =>
            $$"""{ "id": {{i + 1}}, "name": "{{name}}", "components": [ { "type": "LoadProbe", "fields": { "Label": "{{name}}" } } ] }""");
        SceneDocument.RegisterBuiltIn(scene, $$"""{ "name": "{{scene}}", "objects": [ {{string.Join(",", items)}} ] }""");
    }

    [Theory]
    [InlineData(LoadSceneMode.Single)]
    [InlineData(LoadSceneMode.Additive)]
    public void A_held_load_waits_at_ninety_percent_until_activation_is_allowed(LoadSceneMode mode)
    {
        using var p = HeadlessPlayer.Start();
        Register("First", "a");
        Register("Second", "b");
        var first = Scenes.Load("First");
        var a = SceneObject.Find("a")!;

        var op = Scenes.LoadAsync("Second", mode);
        // Must be set before a frame runs: an unheld load would already finish on the first of the
        // three frames below.
        op.AllowActivation = false;
        p.RunFrames(3);
        Assert.Equal(0.9f, op.Progress);
        Assert.True(op.IsReadyForActivation);
        Assert.False(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Null(SceneObject.Find("b"));
        Assert.Null(Scenes.GetByName("Second"));
        Assert.DoesNotContain("b.create in Second", LoadProbe.Log);

        var completed = 0;
        // Subscribing after the load has reached the waiting state is still in time, since
        // Completed is raised only on activation.
        op.Completed += _ => completed++;
        op.AllowActivation = true;
        // Allowing activation ends the ready state at once, but the scene itself appears only with
        // the next frame.
        Assert.False(op.IsReadyForActivation);
        p.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("Second", op.Scene!.Name);
        Assert.Contains("b.create in Second", LoadProbe.Log);
        Assert.NotNull(SceneObject.Find("b"));

        if (mode == LoadSceneMode.Single)
        {
            Assert.False(a.IsAlive());
            Assert.False(first.IsLoaded);
            Assert.Contains("a.destroy", LoadProbe.Log);
            // The scene objects themselves are compared, in load order; the additive case below
            // expects the earlier scene first.
            Assert.Equal(new[] { op.Scene }, Scenes.LoadedScenes);
            Assert.Same(op.Scene, Scenes.ActiveScene);
        }
        else
        {
            Assert.True(a.IsAlive());
            Assert.Equal(new[] { first, op.Scene }, Scenes.LoadedScenes);
            Assert.Same(first, Scenes.ActiveScene);
        }
    }

    [Fact]
    public void An_unheld_load_is_done_on_the_next_frame()
    {
        using var p = HeadlessPlayer.Start();
        Register("Next", "n");
        var op = Scenes.LoadAsync("Next");
        Assert.False(op.IsDone);
        Assert.Null(SceneObject.Find("n"));
        p.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.NotNull(SceneObject.Find("n"));
    }

    [Fact]
    public void A_single_load_unloads_every_other_scene_but_kept_objects()
    {
        using var p = HeadlessPlayer.Start();
        Register("One", "one", "kept");
        Register("Two", "two");
        Register("Three", "three");
        Scenes.Load("One");
        Scenes.Load("Two", LoadSceneMode.Additive);
        var one = SceneObject.Find("one")!;
        var two = SceneObject.Find("two")!;
        var kept = SceneObject.Find("kept")!;
        // The new object starts in the active scene "One" and leaves it only by being parented to
        // "kept".
        var child = new SceneObject("kept child");
        child.Transform.SetParent(kept.Transform);
        EngineObject.KeepAcrossLoads(child.Transform); // the root is what is kept
        Assert.Same(Scenes.KeptScene, kept.Scene);

        Scenes.LoadAsync("Three");
        p.RunFrames(1);

        Assert.False(one.IsAlive());
        Assert.False(two.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.True(child.IsAlive());
        Assert.DoesNotContain("kept.destroy", LoadProbe.Log);
        // The scene that holds kept objects is not listed among the loaded ones, although "kept"
        // is still found by name.
        Assert.Equal(new[] { "Three" }, Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Same(kept, SceneObject.Find("kept"));
        // Roots of the kept scene come after those of loaded scenes. "kept child" is missing
        // because it has a parent.
        Assert.Equal(new[] { "three", "kept" }, Scenes.AllRootObjects().Select(r => r.Name));
    }

    [Fact]
    public void Unloading_a_scene_destroys_its_objects()
    {
        using var p = HeadlessPlayer.Start();
        Register("Base", "base");
        Register("Extra", "extra");
        var baseScene = Scenes.Load("Base");
        var extraScene = Scenes.Load("Extra", LoadSceneMode.Additive);
        var extra = SceneObject.Find("extra")!;
        var probe = extra.GetComponent<LoadProbe>()!;
        Scene? unloaded = null;
        Scenes.SceneUnloaded += s => unloaded = s;

        var op = Scenes.UnloadAsync("Extra");
        // The call only queues the unload; the objects live until the frame below.
        Assert.True(extra.IsAlive());
        p.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        Assert.False(extra.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Contains("extra.destroy", LoadProbe.Log);
        Assert.False(extraScene.IsLoaded);
        Assert.Same(extraScene, unloaded);
        Assert.Null(SceneObject.Find("extra"));
        Assert.True(SceneObject.Find("base").IsAlive());

        // Refused unloads, whether of a scene already gone, an unknown name or the kept scene,
        // report failure without needing a frame.
        var again = Scenes.UnloadAsync(extraScene);
        Assert.True(again.IsDone);
        Assert.True(again.Failed);
        Assert.True(Scenes.UnloadAsync("Nope").Failed);
        Assert.True(Scenes.UnloadAsync(Scenes.KeptScene).Failed);
        Assert.Same(baseScene, Scenes.ActiveScene);
    }

    [Fact]
    public void Active_scene_rules()
    {
        using var p = HeadlessPlayer.Start();
        Register("Main", "m");
        Register("Side", "s");
        var changes = new List<string>();
        // A missing previous scene leaves the left side blank, which gives ">Main" for the first
        // load.
        Scenes.ActiveSceneChanged += (from, to) => changes.Add($"{from?.Name}>{to.Name}");

        var main = Scenes.Load("Main");
        Assert.Same(main, Scenes.ActiveScene);
        var side = Scenes.Load("Side", LoadSceneMode.Additive);
        Assert.Same(main, Scenes.ActiveScene); // additive loads leave the active scene alone

        // New objects go to the active scene; a document builds into the scene it loads into.
        Assert.Same(main, new SceneObject("loose").Scene);
        Assert.Contains("s.create in Side", LoadProbe.Log);

        Assert.True(Scenes.SetActiveScene(side));
        Assert.Same(side, new SceneObject("loose 2").Scene);
        Assert.False(Scenes.SetActiveScene(Scenes.KeptScene));

        // "Side" is active at this point, so unloading it forces the player to choose another
        // active scene.
        Scenes.UnloadAsync(side);
        p.RunFrames(1);
        Assert.False(Scenes.SetActiveScene(side));
        Assert.Same(main, Scenes.ActiveScene); // the active scene passes to a loaded one

        // Only the first two changes and the last are fixed; further entries between them would
        // not fail the test.
        Assert.Equal(new[] { ">Main", "Main>Side" }, changes.Take(2));
        Assert.Equal("Side>Main", changes[^1]);
    }

    [Fact]
    public void An_unknown_scene_name_fails_the_operation()
    {
        using var p = HeadlessPlayer.Start();
        var errors = new List<string>();
        EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        var before = Scenes.ActiveScene;

        // An unknown name fails inside the call: the error is set and logged before any frame
        // runs.
        var op = Scenes.LoadAsync("Nowhere");
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Contains("Nowhere", op.Error);
        Assert.Null(op.Scene);
        Assert.Contains(errors, e => e.Contains("Nowhere"));
        // Extra frames show that the failed operation does not touch the active scene later
        // either.
        p.RunFrames(2);
        Assert.Same(before, Scenes.ActiveScene);
        Assert.Throws<ArgumentException>(() => Scenes.Load("Nowhere"));
    }
}
