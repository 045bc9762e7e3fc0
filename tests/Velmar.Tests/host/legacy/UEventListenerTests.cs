/*
 * Tests the UEventListener bus, which queues posts and delivers them on OnTick. DispatchEvent puts
 * a post in lEvents; during a delivery, new posts and registrations are held back and move up on a
 * tick with nothing to deliver. Listener components record what reaches them, and their During
 * hook acts from inside a delivery. The bus and the quit flag are process-wide, so they are reset
 * before and after each test.
 */
using Platform.Engine;

namespace Velmar.Tests.host.legacy;

public class UEventListenerTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public UEventListenerTests()
    {
        EngineLog.ConsoleOutput = false;
        UEventListener.Reset();
        CApplicationQuit.Reset();
    }

    public void Dispose()
    {
        UEventListener.Reset();
        CApplicationQuit.Reset();
        _player.Dispose();
        EngineLog.ConsoleOutput = true;
    }

    /// <summary>A listening component that records what it receives and can act during a delivery.</summary>
    public class Listener : Behaviour
    {
        public readonly List<string> Got = new();
        public Action<EventBase>? During;

        public void On(EventBase e)
        {
            // Recorded before During runs, so an event is listed even when During throws.
            Got.Add(e.sEventName + ":" + e.eventValue);
            During?.Invoke(e);
        }
    }

    private static UEventListener Bus => UEventListener.Instance;

    private static Listener MakeListener(string name = "listener") => new SceneObject(name).AddComponent<Listener>();

    [Fact]
    public void Posts_arrive_next_tick_and_posts_made_during_a_delivery_wait_for_an_empty_tick()
    {
        var a = MakeListener();
        Bus.RegistEventListener("e", a.On);
        Bus.RegistEventListener("late", a.On);
        // The hook posts for "e" alone; without that condition, "late" would post itself anew on
        // its own delivery.
        a.During = e => { if (e.sEventName == "e") Bus.DispatchEvent("late", 2); };

        Bus.DispatchEvent("e", 1);
        Assert.Empty(a.Got);
        Bus.OnTick();
        Assert.Equal(["e:1"], a.Got);
        Bus.OnTick(); // nothing to deliver: the held-back post moves up
        Assert.Equal(["e:1"], a.Got);
        Bus.OnTick();
        Assert.Equal(["e:1", "late:2"], a.Got);
        Assert.Equal(2, UEventListener.eventCount);
    }

    [Fact]
    public void A_registration_during_a_delivery_misses_that_delivery_and_joins_after_an_empty_tick()
    {
        var a = MakeListener("a");
        var b = MakeListener("b");
        Bus.RegistEventListener("e", a.On);
        // The hook clears itself, as event 2 would otherwise run it again and register b twice.
        a.During = _ => { Bus.RegistEventListener("e", b.On); a.During = null; };
        Bus.DispatchEvent("e", 1);
        Bus.OnTick();
        Assert.Empty(b.Got);
        Assert.Single(Bus.registedCallbacksPending["e"]);

        // A tick with an empty queue merges the pending registrations, so event 2 reaches both
        // listeners.
        Bus.OnTick();
        Assert.Empty(Bus.registedCallbacksPending);
        Bus.DispatchEvent("e", 2);
        Bus.OnTick();
        Assert.Equal(["e:1", "e:2"], a.Got);
        Assert.Equal(["e:2"], b.Got);
    }

    [Fact]
    public void A_post_to_a_name_nobody_registered_is_dropped_for_good()
    {
        var a = MakeListener();
        Bus.DispatchEvent("e", 1);
        Bus.DispatchEvent(new EventBase("e", 2));
        // Whether anyone listens is decided on posting, so this registration comes too late for
        // both posts.
        Bus.RegistEventListener("e", a.On);
        Bus.OnTick();
        Bus.OnTick();
        Assert.Empty(a.Got);
    }

    [Fact]
    public void Only_live_components_on_active_objects_receive_and_skipped_events_are_gone()
    {
        var inactive = MakeListener("inactive");
        var dead = MakeListener("dead");
        var live = MakeListener("live");
        var lambdaCalls = 0;
        Bus.RegistEventListener("e", inactive.On);
        Bus.RegistEventListener("e", dead.On);
        // The lambda's target is a closure object and no component, so the bus passes it over.
        Bus.RegistEventListener("e", _ => lambdaCalls++);
        Bus.RegistEventListener("e", live.On);
        // Activity and life are checked at delivery: both listeners were fit when they registered.
        inactive.SceneObject.SetActive(false);
        EngineObject.DestroyNow(dead.SceneObject);

        Bus.DispatchEvent("e", 1);
        Bus.OnTick();
        // Waking the listener does not bring the skipped event back, even after two more ticks.
        inactive.SceneObject.SetActive(true);
        Bus.OnTick();
        Bus.OnTick();

        Assert.Empty(inactive.Got);
        Assert.Empty(dead.Got);
        Assert.Equal(0, lambdaCalls);
        Assert.Equal(["e:1"], live.Got);
        Assert.Equal(1, UEventListener.eventCount);
    }

    [Fact]
    public void A_raising_callback_neither_stops_the_others_nor_wedges_the_bus()
    {
        var bad = MakeListener("bad");
        var good = MakeListener("good");
        bad.During = _ => throw new InvalidOperationException("boom");
        Bus.RegistEventListener("e", bad.On);
        Bus.RegistEventListener("e", good.On);

        Bus.DispatchEvent("e", 1);
        Bus.OnTick();
        // The flag must drop even when a callback throws, or later posts would go to the held-back
        // list.
        Assert.False(UEventListener.isEnuming);
        Assert.Empty(Bus.lEvents);
        Assert.Equal(["e:1"], good.Got);

        Bus.DispatchEvent("e", 2);
        Assert.Single(Bus.lEvents); // not diverted to the held-back list
        Bus.OnTick();
        Assert.Equal(["e:1", "e:2"], good.Got);
        // Raising does not cost a callback its registration: it receives event 2 as well.
        Assert.Equal(["e:1", "e:2"], bad.Got);
    }

    [Fact]
    public void A_callback_that_unregisters_itself_during_a_delivery_is_not_called_again()
    {
        var a = MakeListener();
        Bus.RegistEventListener("e", a.On);
        // Each use of a.On makes a new delegate, but delegates with the same target and method are
        // equal, so this finds the registered one.
        a.During = _ => Bus.UnregistEventListener("e", a.On);
        Bus.DispatchEvent("e", 1);
        Bus.DispatchEvent("e", 2);
        Bus.OnTick();
        Assert.Equal(["e:1", "e:2"], a.Got); // the delivery's own list stays as it was

        Bus.DispatchEvent("e", 3);
        Bus.OnTick();
        Assert.Equal(["e:1", "e:2"], a.Got);
    }

    [Fact]
    public void A_double_registration_is_called_twice_and_unregistering_removes_one()
    {
        var a = MakeListener();
        Bus.RegistEventListener("e", a.On);
        Bus.RegistEventListener("e", a.On);
        Bus.DispatchEvent("e", 1);
        Bus.OnTick();
        Bus.UnregistEventListener("e", a.On);
        Bus.DispatchEvent("e", 2);
        Bus.OnTick();
        Assert.Equal(["e:1", "e:1", "e:2"], a.Got);
    }

    private sealed class Download : EventBase
    {
        /// <summary>
        /// Sets the value alone; the name comes from the type, here its full name with "+" before
        /// the nested class.
        /// </summary>
        public Download() => eventValue = new object[] { true, 3 };
    }

    [Fact]
    public void Event_classes_are_named_after_their_type_and_bring_held_back_posts_along()
    {
        var a = MakeListener();
        var name = typeof(Download).FullName!;
        var received = new List<EventBase>();
        Bus.RegistEventListener(name, a.On);
        Bus.RegistEventListener("e", a.On);
        a.During = e =>
        {
            received.Add(e);
            if (e.sEventName == "e") Bus.DispatchEvent("e", "held");
        };
        Bus.DispatchEvent("e", "first");
        Bus.OnTick();
        // Outside a delivery an event object first moves the held-back post ahead of itself.
        Bus.DispatchEvent(new Download());
        // The held post is also named "e", and the old hook would post once more on its delivery.
        a.During = e => received.Add(e);
        Bus.OnTick();
        Assert.Equal(["e:first", "e:held", name + ":System.Object[]"], a.Got);
        // eventValues gives the value when it is an object array and null otherwise, as for the 5
        // below.
        Assert.Equal([true, 3], received[^1].eventValues!);
        Assert.Null(new EventBase("x", 5).eventValues);
    }

    [Fact]
    public void Posts_from_many_threads_are_all_delivered_once()
    {
        var a = MakeListener();
        Bus.RegistEventListener("e", a.On);
        // t is a lambda parameter, so each thread posts its own number; 4 threads of 250 posts
        // make 1000.
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 250; i++) Bus.DispatchEvent("e", t);
        })).ToList();
        threads.ForEach(t => t.Start());
        // Joined before the tick, so one tick finds the whole queue.
        threads.ForEach(t => t.Join());
        Bus.OnTick();
        Assert.Equal(1000, a.Got.Count);
        Assert.Equal(250, a.Got.Count(g => g == "e:2"));
    }

    [Fact]
    public void The_updater_ticks_every_frame_until_the_application_quits()
    {
        var a = MakeListener();
        new SceneObject("updater").AddComponent<UEventUpdater>();
        Bus.RegistEventListener("e", a.On);
        Bus.DispatchEvent("e", 1);
        _player.RunFrames(1);
        Assert.Equal(["e:1"], a.Got);

        CApplicationQuit.bQuited = true;
        // The bus still queues a post once the quit flag is set, but the updater no longer ticks,
        // so it stays in lEvents.
        Bus.DispatchEvent("e", 2);
        _player.RunFrames(2);
        Assert.Equal(["e:1"], a.Got);
        Assert.Single(Bus.lEvents);
    }
}
