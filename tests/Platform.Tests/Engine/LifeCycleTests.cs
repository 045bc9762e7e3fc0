/*
 * Checks when a component's hooks run, from creation to destruction, and how the player treats
 * objects that are inactive, destroyed or throwing. Recorder components write "name.hook" lines to
 * one static log, and the tests compare it with the exact sequence expected after adding
 * components, running frames or destroying objects. The log is cleared before each test and often
 * again midway, so that a comparison covers only the steps just taken.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public class LifeCycleTests
{
    /// <summary>
    /// Static because components are made by the engine and have no link back to the test instance.
    /// xUnit runs the tests of one class one after another, so they don't mix their entries.
    /// </summary>
    private static readonly List<string> Log = new();

    private class Recorder : Behaviour
    {
        /// <summary>
        /// Lets a test act in the middle of a frame, right after this component has logged its own
        /// OnFrame.
        /// </summary>
        public Action<Recorder>? OnFrameDo;
        protected internal override void OnCreate() => Log.Add($"{Name}.create");
        protected internal override void OnEnabled() => Log.Add($"{Name}.enable");
        protected internal override void OnStart() => Log.Add($"{Name}.start");
        protected internal override void OnFixedStep() => Log.Add($"{Name}.fixed");
        protected internal override void OnFrame() { Log.Add($"{Name}.frame"); OnFrameDo?.Invoke(this); }
        protected internal override void OnLateFrame() => Log.Add($"{Name}.late");
        protected internal override void OnDisabled() => Log.Add($"{Name}.disable");
        protected internal override void OnDestroyed() => Log.Add($"{Name}.destroy");
    }

    private sealed class Second : Recorder { }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom in frame");
    }

    public LifeCycleTests() => Log.Clear();

    [Fact]
    public void Hooks_run_in_frame_order_for_the_whole_life()
    {
        // At this frame length the expected sequences hold exactly one fixed step per frame.
        using var p = HeadlessPlayer.Start(0.02f);
        var so = new SceneObject("a");
        var r = so.AddComponent<Recorder>();
        // Both hooks run inside AddComponent, before any frame.
        Assert.Equal(new[] { "a.create", "a.enable" }, Log);

        p.RunFrames(1);
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.fixed", "a.frame", "a.late" }, Log);

        Log.Clear();
        // The frame run while disabled adds nothing to the log, and both switches call their hook
        // straight away.
        r.Enabled = false;
        p.RunFrames(1);
        r.Enabled = true;
        Assert.Equal(new[] { "a.disable", "a.enable" }, Log);

        Log.Clear();
        EngineObject.Destroy(so);
        Assert.True(so.IsAlive()); // deferred to the end of the frame
        p.RunFrames(1);
        // The object still gets its whole last frame before it is disabled and destroyed. There is
        // no second "a.start": enabling again doesn't repeat it.
        Assert.Equal(new[] { "a.fixed", "a.frame", "a.late", "a.disable", "a.destroy" }, Log);
        Assert.False(so.IsAlive());
        Assert.False(r.IsAlive());
    }

    [Fact]
    public void Component_added_during_a_frame_is_created_at_once_and_started_next_frame()
    {
        using var p = HeadlessPlayer.Start();
        FrameClock.FixedDeltaTime = 100f; // keep fixed steps out of this sequence
        var so = new SceneObject("a");
        var r = so.AddComponent<Recorder>();
        p.RunFrames(1);
        Log.Clear();
        r.OnFrameDo = self =>
        {
            // Cleared first, so the next frame doesn't make another object.
            self.OnFrameDo = null;
            new SceneObject("b").AddComponent<Second>();
        };
        p.RunFrames(1);
        // The new component gets neither start, frame nor late hook in the frame that made it.
        Assert.Equal(new[] { "a.frame", "b.create", "b.enable", "a.late" }, Log);
        Log.Clear();
        p.RunFrames(1);
        // The pending start runs before the frame hooks, also before that of the older component.
        Assert.Equal(new[] { "b.start", "a.frame", "b.frame", "a.late", "b.late" }, Log);
    }

    [Fact]
    public void Destroy_during_creation_skips_enable_and_still_reports_destroy()
    {
        using var p = HeadlessPlayer.Start();
        var so = new SceneObject("b");
        DestroyOnCreate.Armed = true;
        var made = so.AddComponent<DestroyOnCreate>();
        // It was never enabled, so there is no disable entry either.
        Assert.Equal(new[] { "b.create", "b.destroy" }, Log);
        Assert.False(made.IsAlive());
        Assert.Null(so.GetComponent<DestroyOnCreate>());
        // Two more frames must add nothing: no late start or frame hook for the dead component.
        p.RunFrames(2);
        Assert.Equal(2, Log.Count);
    }

    /// <summary>
    /// Destroys itself from within its own creation hook. The switch is static because it must be
    /// set before AddComponent makes the instance, and it turns itself off after one use. The base
    /// call comes first so that the creation is logged before the destruction.
    /// </summary>
    private sealed class DestroyOnCreate : Recorder
    {
        public static bool Armed;
        protected internal override void OnCreate()
        {
            base.OnCreate();
            if (Armed) { Armed = false; EngineObject.DestroyNow(this); }
        }
    }

    [Fact]
    public void Inactive_object_creates_its_components_on_first_activation()
    {
        using var p = HeadlessPlayer.Start();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        // The child's own flag is on, but its parent is inactive, and that alone holds creation
        // back.
        child.AddComponent<Recorder>();
        Assert.Empty(Log);
        Assert.False(child.ActiveInHierarchy);
        p.RunFrames(1);
        Assert.Empty(Log);

        parent.SetActive(true);
        Assert.Equal(new[] { "child.create", "child.enable" }, Log);
        parent.SetActive(false);
        Assert.Equal("child.disable", Log[^1]);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_others_still_run()
    {
        using var p = HeadlessPlayer.Start();
        // Keeps the expected exceptions off the console; MessageReceived still gets them.
        EngineLog.ConsoleOutput = false;
        var entries = new List<(string Message, string Stack, LogType Type)>();
        EngineLog.MessageReceived += (m, s, t) => entries.Add((m, s, t));
        // Added before the good component, so an exception that stopped the loop would also stop
        // the other one's hook.
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Recorder>();
        p.RunFrames(2);
        EngineLog.ConsoleOutput = true;

        Assert.Equal(2, Log.Count(e => e == "good.frame"));
        var errors = entries.Where(e => e.Type == LogType.Exception).ToList();
        // One per frame: throwing does not take the component out of later frames.
        Assert.Equal(2, errors.Count);
        Assert.Contains("boom in frame", errors[0].Message);
        Assert.Contains(nameof(Thrower), errors[0].Stack);
    }

    [Fact]
    public void Destroying_a_parent_disables_everything_before_destroying_anything()
    {
        using var p = HeadlessPlayer.Start();
        var parent = new SceneObject("p");
        parent.AddComponent<Recorder>();
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        Log.Clear();
        EngineObject.DestroyNow(parent);
        // Two passes over the tree, parent before child in each, so no OnDestroyed runs while
        // another part is still enabled.
        Assert.Equal(new[] { "p.disable", "c.disable", "p.destroy", "c.destroy" }, Log);
        Assert.False(child.IsAlive());
        Assert.Null(SceneObject.Find("c"));
        Assert.DoesNotContain(parent, Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Delayed_destroy_waits_for_scaled_time()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var so = new SceneObject("a");
        EngineObject.Destroy(so, 0.25f);
        // 0.2 s have passed, short of the 0.25 s delay; the third frame reaches 0.3 s.
        p.RunFrames(2);
        Assert.True(so.IsAlive());
        p.RunFrames(1);
        Assert.False(so.IsAlive());
    }

    [Fact]
    public void Player_reset_leaves_old_objects_dead_and_an_empty_scene()
    {
        // Disposed by hand below, because what disposal does to the old objects is the thing under
        // test.
        var p = HeadlessPlayer.Start();
        var so = new SceneObject("old");
        var r = so.AddComponent<Recorder>();
        p.Dispose();
        Assert.False(so.IsAlive());
        Assert.False(r.IsAlive());
        Assert.Empty(Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Find_sees_active_objects_by_name_and_path()
    {
        using var p = HeadlessPlayer.Start();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);

        // A bare name finds a child at depth, and a path works with or without the leading slash.
        // Inactive objects, unknown paths and an empty name all give null.
        Assert.Same(child, SceneObject.Find("Child"));
        Assert.Same(child, SceneObject.Find("/Root/Child"));
        Assert.Same(child, SceneObject.Find("Root/Child"));
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Null(SceneObject.Find("Root/Nope"));
        Assert.Null(SceneObject.Find(""));
    }

    [Fact]
    public void Components_cannot_be_made_with_new()
    {
        // Needs no player: the constructor itself refuses when the instance is not being made
        // through AddComponent.
        Assert.Throws<InvalidOperationException>(() => new Second());
    }
}
