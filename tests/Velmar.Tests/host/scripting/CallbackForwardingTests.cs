/*
 * Runs a headless player frame by frame and checks which script callbacks arrive, and in what
 * order. Callbacks append a word to one shared list; a test advances frames, then takes the list
 * and compares it with the exact expected sequence, so extra or missing calls fail too. The same
 * method covers the adapters with settable slots, the event component with subscribers, and the
 * tick hub with its three action lists. The hub, the fixed time step and the console flag outlive
 * a test, so the constructor and Dispose set them up and put back what later tests need.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Velmar.Tests.host.scripting;

/// <summary>Engine callbacks of scene objects reaching script objects through the adapters and the tick hub.</summary>
public sealed class CallbackForwardingTests : IDisposable
{
    /// <summary>
    /// Seconds, used both as the fixed time step and as the length of a frame. Changing one use
    /// without the other would alter how often "fixed" appears in the expected lists.
    /// </summary>
    private const float Fixed = 0.02f;
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    private readonly List<string> _seen = new();

    public CallbackForwardingTests()
    {
        // Actions left on the hub by an earlier test would otherwise show up in this one's list.
        // The player is already running here, since field initializers run before the constructor
        // body.
        MonoSingleton<ScriptTickHub>.Reset();
        FrameClock.FixedDeltaTime = Fixed;
        EngineLog.ConsoleOutput = false;
    }

    /// <summary>
    /// Each call returns a delegate with its own closure, so two results for the same word are not
    /// equal. A test that removes an action has to keep the delegate it added.
    /// </summary>
    private Action Note(string what) => () => _seen.Add(what);

    /// <summary>One frame holding exactly one fixed step.</summary>
    private void Frame() => _player.Step(Fixed);

    private List<string> Take()
    {
        // Copied before clearing, since returning the list itself would hand back an empty one.
        // Clearing means each assertion covers just what happened since the previous take.
        var taken = _seen.ToList();
        _seen.Clear();
        return taken;
    }

    private static BoxCollider Box(string name, Vector3 at, bool trigger)
    {
        var box = new SceneObject(name).AddComponent<BoxCollider>();
        box.Transform.Position = at;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Self is a trigger in one run and solid in the other. All six physics slots are filled in
    /// both, so a callback of the wrong kind would break the exact comparison.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_callback_reaches_the_script_in_frame_order_until_the_object_is_destroyed(bool trigger)
    {
        var self = Box("self", Vector3.Zero, trigger);
        var other = Box("other", new Vector3(0.5f, 0, 0), false);
        // The component exists before its slots are filled, so awake and enable have already
        // passed. The true flag runs those two at once, which is why they are seen before any
        // frame.
        var adapter = HotMonoAdapter.AddAdapater(self.SceneObject)
            .SetAwake(Note("awake"), true)
            .SetOnEnable(Note("enable"), true)
            .SetStart(Note("start"))
            .SetFixedUpdate(Note("fixed"))
            .SetUpdate(Note("update"))
            .SetLateUpdate(Note("late"))
            .SetOnDisable(Note("disable"))
            .SetOnDestroy(Note("destroy"))
            .SetOnTriggerEnter(c => _seen.Add("trigger enter " + c.Name))
            .SetOnTriggerStay(c => _seen.Add("trigger stay " + c.Name))
            .SetOnTriggerExit(c => _seen.Add("trigger exit " + c.Name))
            .SetOnCollisionEnter(c => _seen.Add($"contact enter {c.Other.Name} {c.Normal}"))
            .SetOnCollisionStay(c => _seen.Add("contact stay " + c.Other.Name))
            .SetOnCollisionExit(c => _seen.Add("contact exit " + c.Other.Name));
        Assert.Equal(["awake", "enable"], Take());
        var kind = trigger ? "trigger" : "contact";
        // Other sits at x = 0.5 and self at 0, so a normal of -1 on x points from other towards
        // self.
        var enter = trigger ? "trigger enter other" : "contact enter other <-1, 0, 0>";

        Frame();
        Assert.Equal(["start", "fixed", enter, "update", "late"], Take());
        Frame();
        Assert.Equal(["fixed", $"{kind} stay other", "update", "late"], Take());
        // At x = 5 the boxes no longer overlap, so the next step reports an exit in place of a
        // stay.
        other.Transform.Position = new Vector3(5, 0, 0);
        Frame();
        Assert.Equal(["fixed", $"{kind} exit other", "update", "late"], Take());

        // Brings the boxes back together and discards the frame that reports the new enter, so
        // destruction starts from an ongoing contact.
        other.Transform.Position = Vector3.Zero;
        Frame();
        Take();
        // Destroy takes effect at the end of the frame: fixed, stay, update and late still arrive,
        // then disable and destroy, with no exit reported.
        EngineObject.Destroy(self.SceneObject);
        Frame();
        Assert.Equal(["fixed", $"{kind} stay other", "update", "late", "disable", "destroy"], Take());
        Frame();
        Frame();
        Assert.Empty(Take());
        Assert.False(adapter.IsAlive());
    }

    [Fact]
    public void The_event_component_raises_every_subscriber_and_the_focus_flag()
    {
        var self = Box("self", Vector3.Zero, trigger: true);
        Box("other", Vector3.Zero, trigger: false);
        var events = self.SceneObject.AddComponent<CallbackEventComponent>();
        Action first = Note("update 1");
        // The subscribers become 1, 2, 1. Removing a delegate takes out its last occurrence,
        // leaving 1, 2, which is the order expected below.
        events.update += first;
        events.update += Note("update 2");
        events.update += first;
        events.update -= first;
        events.lateUpdate += Note("late");
        events.fixedUpdate += Note("fixed");
        events.onTriggerEnter += c => _seen.Add("enter " + c.Name);
        events.onApplicationFocus += f => _seen.Add("focus " + f);
        events.onDisable += Note("disable");
        events.onDestroy += Note("destroy");

        Frame();
        Player.SetFocus(false);
        Player.SetFocus(true);
        // Unlike Destroy, this raises disable and destroy within the call, so the list can be read
        // without another frame.
        EngineObject.DestroyNow(self.SceneObject);

        Assert.Equal(["fixed", "enter other", "update 1", "update 2", "late", "focus False", "focus True", "disable", "destroy"], Take());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_event_component_raises_creation_enable_first_frame_and_every_contact_kind(bool trigger)
    {
        var self = Box("self", Vector3.Zero, trigger);
        // Deactivated before the component is added, which holds back awake and enable until
        // activation and leaves time to subscribe. On an active object both would have passed
        // already.
        self.SceneObject.SetActive(false);
        var other = Box("other", new Vector3(0.5f, 0, 0), false);
        var events = self.SceneObject.AddComponent<CallbackEventComponent>();
        events.awake += Note("awake");
        events.onEnable += Note("enable");
        events.start += Note("start");
        events.onTriggerEnter += c => _seen.Add("trigger enter " + c.Name);
        events.onTriggerStay += c => _seen.Add("trigger stay " + c.Name);
        events.onTriggerExit += c => _seen.Add("trigger exit " + c.Name);
        events.onCollisionEnter += c => _seen.Add("contact enter " + c.Other.Name);
        events.onCollisionStay += c => _seen.Add("contact stay " + c.Other.Name);
        events.onCollisionExit += c => _seen.Add("contact exit " + c.Other.Name);
        Assert.Empty(Take());

        self.SceneObject.SetActive(true);
        Assert.Equal(["awake", "enable"], Take());
        var kind = trigger ? "trigger" : "contact";
        Frame();
        Assert.Equal(["start", $"{kind} enter other"], Take());
        Frame();
        Assert.Equal([$"{kind} stay other"], Take());
        other.Transform.Position = new Vector3(5, 0, 0);
        Frame();
        Assert.Equal([$"{kind} exit other"], Take());
    }

    [Fact]
    public void The_six_slot_adapter_forwards_enable_and_disable_each_time_and_destruction_once()
    {
        var go = new SceneObject("go");
        var adapter = BaseMonoAdapter.AddAdapater(go)
            .SetOnEnable(Note("enable now"), true)
            .SetOnDisable(Note("disable"))
            .SetOnDestroy(Note("destroy"));
        Assert.Equal(["enable now"], Take());
        // Replaces the enable callback without running it, since the object is already enabled;
        // the new one is first heard on the next activation.
        adapter.SetOnEnable(Note("enable"), false);
        Assert.Empty(Take());

        go.SetActive(false);
        go.SetActive(true);
        Frame();
        // Destroying an active object disables it first, which accounts for the second "disable"
        // in the list.
        EngineObject.DestroyNow(go);
        Assert.Equal(["disable", "enable", "disable", "destroy"], Take());

        // The same for the fourteen-slot adapter.
        var hot = new SceneObject("hot");
        HotMonoAdapter.AddAdapater(hot).SetOnEnable(Note("hot enable"), false).SetOnDisable(Note("hot disable")).SetOnDestroy(Note("hot destroy"));
        hot.SetActive(false);
        hot.SetActive(true);
        EngineObject.DestroyNow(hot);
        Assert.Equal(["hot disable", "hot enable", "hot disable", "hot destroy"], Take());
    }

    [Fact]
    public void SetAwake_runs_at_once_only_when_asked_and_a_creation_already_past_never_comes()
    {
        var go = new SceneObject("go");
        var adapter = HotMonoAdapter.AddAdapater(go);
        adapter.SetAwake(Note("awake now"), true);
        // Replaces the first awake callback, but creation is already past and the flag is false,
        // so it stays unheard.
        adapter.SetAwake(Note("awake later"), false);
        adapter.SetOnEnable(Note("enable"), false);
        // A null callback empties the slot, and asking for an immediate run then does nothing.
        adapter.SetOnEnable(null, true);
        adapter.SetStart(Note("start"));
        adapter.SetUpdate(Note("update 1"));
        adapter.SetUpdate(Note("update 2"));

        Frame();
        // Switching off and on between the frames shows that start is not repeated: the second
        // frame adds just "update 2".
        go.SetActive(false);
        go.SetActive(true);
        Frame();

        // A second SetUpdate replaced the first; the cleared enable slot stays silent on re-activation.
        Assert.Equal(["awake now", "start", "update 2", "update 2"], Take());
    }

    [Fact]
    public void Adapters_are_one_per_class_and_object_and_both_forward()
    {
        var go = new SceneObject("go");
        var hot = HotMonoAdapter.AddAdapater(go);
        Assert.Same(hot, HotMonoAdapter.AddAdapater(go));
        var basic = BaseMonoAdapter.AddAdapater(go).SetAwake(Note("base awake"), true).SetStart(Note("base start")).SetUpdate(Note("base update"));
        Assert.Same(basic, BaseMonoAdapter.AddAdapater(go));
        // Set after the base update yet heard before it: the order follows when the components
        // were added, not when the slots were filled.
        hot.SetUpdate(Note("hot update"));

        Frame();

        Assert.Equal(["base awake", "base start", "hot update", "base update"], Take());
        EngineObject.DestroyNow(go);
        // Assert.Throws wants the exact type, so a destroyed object and a null one are told apart
        // even though ArgumentNullException derives from ArgumentException.
        Assert.Throws<ArgumentException>(() => HotMonoAdapter.AddAdapater(go));
        Assert.Throws<ArgumentNullException>(() => BaseMonoAdapter.AddAdapater(null!));
    }

    [Fact]
    public void A_callback_that_throws_ends_its_own_call_only()
    {
        EngineLog.ConsoleOutput = false;
        var logged = new List<LogType>();
        EngineLog.MessageReceived += (_, _, t) => logged.Add(t);
        var go = new SceneObject("go");
        // Three delegates are combined into one slot. The throw ends that invocation list, so
        // "after" is not reached, while the other adapter still gets its update. The callback
        // stays in place and throws again next frame, giving two logged exceptions.
        HotMonoAdapter.AddAdapater(go).SetUpdate(Note("before") + (() => throw new InvalidOperationException("boom")) + Note("after"));
        BaseMonoAdapter.AddAdapater(go).SetUpdate(Note("other component"));

        Frame();
        Frame();

        Assert.Equal(["before", "other component", "before", "other component"], Take());
        Assert.Equal(2, logged.Count(t => t == LogType.Exception));
    }

    [Fact]
    public void The_hub_runs_each_list_as_it_stood_when_the_tick_began()
    {
        var hub = ScriptTickHub.Instance;
        Assert.Equal("RootManager", hub.SceneObject.Name);
        Action twice = Note("twice");
        Action never = Note("never");
        // Declared before it is assigned because the lambda refers to itself in order to be
        // removed.
        Action? self = null;
        self = () =>
        {
            _seen.Add("self");
            hub.RemoveUpdate(self!);
            hub.AddUpdate(Note("added by self"));
        };
        hub.AddUpdate(twice);
        hub.AddUpdate(twice);
        hub.AddUpdate(self);
        // This action was not added, and removing it leaves the list as it is.
        hub.RemoveUpdate(never);
        hub.AddLateUpdate(Note("late"));
        hub.AddFixedUpdate(Note("fixed"));

        Frame();
        Assert.Equal(["fixed", "twice", "twice", "self", "late"], Take());
        // During the first frame self swapped itself for "added by self", which had to wait for
        // the next tick. The list is now twice, twice, added; removing one twice leaves the two
        // entries expected below.
        hub.RemoveUpdate(twice);
        Frame();
        Assert.Equal(["fixed", "twice", "added by self", "late"], Take());
        Assert.Same(hub, ScriptTickHub.Instance);
    }

    [Fact]
    public void Each_hub_list_takes_back_the_latest_occurrence_of_its_own_action()
    {
        var hub = ScriptTickHub.Instance;
        Action a = Note("a");
        Action b = Note("b");
        Action late = Note("late");
        Action fix = Note("fixed");
        hub.AddUpdate(a);
        hub.AddUpdate(b);
        hub.AddUpdate(a);
        hub.AddLateUpdate(late);
        hub.AddLateUpdate(b);
        hub.AddLateUpdate(late);
        hub.AddFixedUpdate(fix);
        hub.AddFixedUpdate(a);
        hub.AddFixedUpdate(fix);
        Frame();
        Assert.Equal(["fixed", "a", "fixed", "a", "b", "a", "late", "b", "late"], Take());

        // Update goes from a, b, a to a, b; taking the first occurrence would have left b, a. The
        // late and fixed lists shrink in the same way, to late, b and fixed, a.
        hub.RemoveUpdate(a);
        hub.RemoveLateUpdate(late);
        hub.RemoveFixedUpdate(fix);
        Frame();
        Assert.Equal(["fixed", "a", "a", "b", "late", "b"], Take());

        // Here a is in the update and fixed lists but not in the late one, so nothing is removed;
        // the same goes for b in the fixed list. The next two calls leave just b in late and a in
        // fixed.
        hub.RemoveLateUpdate(a);
        hub.RemoveFixedUpdate(b);
        hub.RemoveLateUpdate(late);
        hub.RemoveFixedUpdate(fix);
        Frame();
        Assert.Equal(["a", "a", "b", "b"], Take());
    }

    /// <summary>
    /// xUnit calls this after each test. The console flag is static, so it is switched back on for
    /// tests that run later.
    /// </summary>
    public void Dispose()
    {
        MonoSingleton<ScriptTickHub>.Reset();
        _player.Dispose();
        EngineLog.ConsoleOutput = true;
    }
}
