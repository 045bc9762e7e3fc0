/*
 * Checks the lazily made singletons, with a few helpers that need a running engine, against a
 * headless player. Component singletons hang on a scene object named RootManager, while plain and
 * locked ones are bare objects. Their instances are static and outlive a test, so the constructor
 * resets the ones used here before each test, after the field initializer has started the player,
 * and Dispose ends that player. The nested classes serve as type arguments, so the tests have
 * singletons of their own to make and destroy.
 */
using Platform.Engine;
using VelmarR;

namespace Velmar.Tests.foundation;

public class SingletonTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);

    public SingletonTests()
    {
        // xUnit builds a new test object for each test, but statics last as long as the process.
        // Without these resets a test could be handed a component that was made under an earlier
        // player.
        MonoSingleton<FirstManager>.Reset();
        MonoSingleton<SecondManager>.Reset();
        TimerManager.Reset();
    }

    public void Dispose() => _player.Dispose();

    public class FirstManager : MonoSingleton<FirstManager> { }
    public class SecondManager : MonoSingleton<SecondManager> { }
    public class Plain { }
    public class Locked
    {
        /// <summary>
        /// Several threads may construct at once, so the count is raised with Interlocked; a plain
        /// increment could lose one and hide a second construction.
        /// </summary>
        public static int Made;

        // Slow to make, so that threads that ask at once all find no instance yet unless the lock holds them.
        public Locked()
        {
            Interlocked.Increment(ref Made);
            Thread.Sleep(50);
        }
    }

    [Fact]
    public void Component_singletons_meet_on_one_root_and_reuse_an_existing_one()
    {
        // Made before any Instance is read, so the three singletons must find this root by name
        // instead of making one.
        var existing = new SceneObject("RootManager");
        var a = FirstManager.Instance;
        var b = SecondManager.Instance;
        var t = TimerManager.Instance;
        Assert.Same(existing, a.SceneObject);
        Assert.Same(existing, b.SceneObject);
        Assert.Same(existing, t.SceneObject);
        Assert.Same(a, FirstManager.Instance);
        Assert.Single(Scenes.AllRootObjects(), o => o.Name == "RootManager");
        Assert.True(existing.Scene.IsKeptScene);
    }

    [Fact]
    public void Destroying_the_root_makes_a_new_root_and_component()
    {
        var a = FirstManager.Instance;
        var root = a.SceneObject;
        // The static reference still points at the destroyed component here, so the next read has
        // to notice that and build both the root and the component.
        EngineObject.DestroyNow(root);
        var again = FirstManager.Instance;
        Assert.NotSame(a, again);
        Assert.NotSame(root, again.SceneObject);
        Assert.True(again.SceneObject.IsAlive());
        Assert.Equal("RootManager", again.SceneObject.Name);

        // Only the component goes: the same root gets a fresh one.
        EngineObject.DestroyNow(again);
        var third = FirstManager.Instance;
        Assert.NotSame(again, third);
        Assert.True(third.IsAlive());
        Assert.Same(again.SceneObject, third.SceneObject);
    }

    [Fact]
    public void Inactive_root_is_not_found_so_a_second_is_made()
    {
        var hidden = new SceneObject("RootManager");
        // The search for a root passes over inactive objects, so two objects named RootManager
        // exist after the next line.
        hidden.SetActive(false);
        Assert.NotSame(hidden, FirstManager.Instance.SceneObject);
    }

    [Fact]
    public void Plain_singleton_is_forgotten_by_dispose_and_locked_one_is_made_once()
    {
        var first = Singleton<Plain>.Instance;
        Assert.Same(first, Singleton<Plain>.GetInstance());
        Singleton<Plain>.Dispose();
        Assert.NotSame(first, Singleton<Plain>.Instance);

        // A count of exactly 1 needs this to be the first read of TSingleton<Locked> in the
        // process; an instance made earlier would leave the count at 0.
        Locked.Made = 0;
        var seen = new Locked[16];
        // The number must equal the thread count: with fewer threads signalling, all of them would
        // wait for ever.
        using var together = new System.Threading.Barrier(16);
        var threads = Enumerable.Range(0, 16).Select(i => new Thread(() =>
        {
            together.SignalAndWait();
            // Each thread writes its own slot, so the array needs no lock, and the joins below
            // come before it is read.
            seen[i] = TSingleton<Locked>.Instance;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(1, Locked.Made);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    /// <summary>
    /// 25 frames of 0.1 s pass 1 s and 2 s, giving 2 calls. With 0.05 each frame passes two
    /// multiples but calls once, giving 5. Interval 0 becomes 0.01, and 10 frames of 0.004 s reach
    /// 0.04, giving 4.
    /// </summary>
    [Theory]
    // interval, frame seconds, frames -> calls (p = max(0.01, interval))
    [InlineData(1f, 0.1f, 25, 2)]
    [InlineData(0.05f, 0.1f, 5, 5)]
    [InlineData(0f, 0.004f, 10, 4)]
    public void Periodic_trigger_fires_when_time_crosses_a_multiple(float interval, float frame, int frames, int expected)
    {
        var calls = 0;
        for (var i = 0; i < frames; i++)
        {
            _player.Step(frame);
            Helper.Invoke(() => calls++, interval);
        }
        Assert.Equal(expected, calls);
    }

    private class Target
    {
        public static string StaticCalled = "";
        public string Called = "";
        private void Hidden(string s) => Called = "hidden:" + s;
        private static void StaticOne(string s) => StaticCalled = "static:" + s;
    }

    private sealed class Derived : Target
    {
        public void Own(string s) => Called = "own:" + s;
    }

    [Fact]
    public void Invoke_method_looks_on_the_type_argument_for_instance_methods_only()
    {
        var d = new Derived();
        // Hidden is private to Target, and reflection on Derived would not list it, so the type
        // argument decides what is found.
        Helper.InvokeMethod<Target>(d, "Hidden", new object[] { "x" });
        Assert.Equal("hidden:x", d.Called);
        // Three lookups that find nothing: Own belongs to Derived, StaticOne is static and Missing
        // does not exist. Each passes silently, whereas a null instance throws.
        Helper.InvokeMethod<Target>(d, "Own", new object[] { "y" });
        Helper.InvokeMethod<Target>(d, "StaticOne", new object[] { "y" });
        Helper.InvokeMethod<Target>(d, "Missing", Array.Empty<object>());
        Assert.Equal("hidden:x", d.Called);
        Assert.Equal("", Target.StaticCalled);
        Assert.Throws<ArgumentNullException>(() => Helper.InvokeMethod<Target>(null!, "Hidden", new object[] { "x" }));
    }

    [Fact]
    public void Test_timer_with_no_runs_reports_one_run_and_the_total_as_average()
    {
        Assert.Equal("t 测试完成，总计用时：12.50ms，每次测试平均用时： 12.500000ms，一共测试1次", CustomTestTimer.Line("t", 12.5f, 1));
        Assert.Equal("t 测试完成，总计用时：12.50ms，每次测试平均用时： 3.125000ms，一共测试4次", CustomTestTimer.Line("t", 12.5f, 4));
        var lines = new List<string>();
        EngineLog.MessageReceived += (m, _, _) => lines.Add(m);
        // A run count of 0 is reported as 1, which keeps the average from dividing by zero.
        using (new CustomTestTimer("run", 0)) { }
        using (new CustomTestTimer("three", 3)) { }
        Assert.Equal(2, lines.Count);
        Assert.Matches(@"^run 测试完成，总计用时：\d+\.\d\dms，每次测试平均用时： \d+\.\d{6}ms，一共测试1次$", lines[0]);
        Assert.EndsWith("一共测试3次", lines[1]);
    }

    [Fact]
    public void Quit_flag_rises_when_its_component_goes()
    {
        // The flag is static, so it is lowered before the component that raises it is made.
        CApplicationQuit.Reset();
        var so = new SceneObject("q");
        so.AddComponent<CApplicationQuit>();
        Assert.False(CApplicationQuit.bQuited);
        EngineObject.DestroyNow(so);
        Assert.True(CApplicationQuit.bQuited);
        var editorOnly = new SceneObject("editor only");
        editorOnly.AddComponent<DestoryOnGameStart>();
        _player.Step(0.1f);
        Assert.False(editorOnly.IsAlive());
    }
}
