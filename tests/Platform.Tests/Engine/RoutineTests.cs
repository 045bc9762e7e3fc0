/*
 * Runs routines on a headless player and checks at which frame they resume, what ends them and
 * which thread runs deferred work. A test starts the player first, starts a routine on a Host,
 * moves time by hand with RunFrames and then compares the recorded frame numbers or step names.
 * StartRoutine runs the body up to its first wait at once, so a recording made before any frame
 * begins with 0. The frame clock, the log and the main-thread queue are reached through static
 * members, so the tests share them.
 */
using System.Collections;
using Platform.Engine;

namespace Platform.Tests.Engine;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    private static Host NewHost() => new SceneObject("host").AddComponent<Host>();

    /// <summary>
    /// Logs the frame on entry and again after each resume, so n yields give n + 1 entries when the
    /// routine runs to its end; a shorter list shows that it was cut off.
    /// </summary>
    private static IEnumerator Record(List<int> frames, params object?[] yields)
    {
        frames.Add(FrameClock.FrameCount);
        foreach (var y in yields)
        {
            yield return y;
            frames.Add(FrameClock.FrameCount);
        }
    }

    /// <summary>
    /// The 0.05 s wait ends at frame 3 because the clock reads 0.02, 0.04 and then 0.06. A value
    /// with no waiting meaning, such as 42, costs one frame like null, while a finished task costs
    /// none, hence 0 twice.
    /// </summary>
    public static IEnumerable<object[]> Yields() => new[]
    {
        // what is yielded, frames at which the routine runs (started before frame 1)
        new object[] { "null twice", new object?[] { null, null }, new[] { 0, 1, 2 } },
        new object[] { "0.05 s at 0.02 s frames", new object?[] { Wait.Seconds(0.05f) }, new[] { 0, 3 } },
        new object[] { "end of frame", new object?[] { Wait.EndOfFrame, Wait.EndOfFrame }, new[] { 0, 1, 2 } },
        new object[] { "fixed step", new object?[] { Wait.FixedStep }, new[] { 0, 1 } },
        new object[] { "a plain value", new object?[] { 42 }, new[] { 0, 1 } },
        new object[] { "a finished task", new object?[] { Task.CompletedTask, null }, new[] { 0, 0, 1 } },
    };

    [Theory]
    [MemberData(nameof(Yields))]
    public void Yields_resume_at_the_right_frame(string name, object?[] yields, int[] expected)
    {
        using var p = HeadlessPlayer.Start(0.02f);
        var frames = new List<int>();
        NewHost().StartRoutine(Record(frames, yields));
        p.RunFrames(5);
        Assert.True(expected.SequenceEqual(frames), $"{name}: {string.Join(",", frames)}");
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        FrameClock.TimeScale = 0.5f;
        p.RunFrames(2); // the clocks now stand apart: 0.1 s scaled, 0.2 s real
        var scaled = new List<int>();
        var real = new List<int>();
        var h = NewHost();
        // Scaled time grows by 0.05 s a frame, so 0.2 s takes four frames, 2 to 6. Real time grows
        // by 0.1 s and needs two, 2 to 4.
        h.StartRoutine(Record(scaled, Wait.Seconds(0.2f)));
        h.StartRoutine(Record(real, Wait.RealSeconds(0.2f)));
        p.RunFrames(8);
        Assert.Equal(new[] { 2, 6 }, scaled);
        Assert.Equal(new[] { 2, 4 }, real);
    }

    [Fact]
    public void Routine_ends_when_its_behaviour_is_destroyed_or_its_object_deactivated()
    {
        using var p = HeadlessPlayer.Start();
        var a = new List<int>();
        var b = new List<int>();
        var h1 = NewHost();
        var h2 = NewHost();
        var r1 = h1.StartRoutine(Record(a, null, null, null));
        var r2 = h2.StartRoutine(Record(b, null, null, null));
        p.RunFrames(1);
        EngineObject.DestroyNow(h1);
        h2.SceneObject.SetActive(false);
        p.RunFrames(3);
        // Deactivation has ended r2 for good, so switching the object on again must add nothing to
        // b.
        h2.SceneObject.SetActive(true);
        p.RunFrames(3);
        Assert.Equal(new[] { 0, 1 }, a);
        Assert.Equal(new[] { 0, 1 }, b);
        Assert.True(r1.IsDone);
        Assert.True(r2.IsDone);
    }

    [Fact]
    public void Nested_routines_conditions_and_operations_are_awaited()
    {
        using var p = HeadlessPlayer.Start();
        var steps = new List<string>();
        var flag = false;
        var tcs = new TaskCompletionSource();
        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner-end");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            steps.Add("after-inner");
            yield return Wait.Until(() => flag);
            steps.Add("after-until");
            yield return tcs.Task;
            steps.Add("after-task");
        }
        var r = NewHost().StartRoutine(Outer());
        // Inner waits for a single frame; the remaining frames pass in Wait.Until while flag is
        // false, so after-until must still be absent.
        p.RunFrames(3);
        Assert.Equal(new[] { "inner", "inner-end", "after-inner" }, steps);
        flag = true;
        p.RunFrames(1);
        Assert.Equal("after-until", steps[^1]);
        tcs.SetResult();
        p.RunFrames(1);
        Assert.Equal("after-task", steps[^1]);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Stopped_routines_end_and_a_switched_off_behaviour_keeps_its_own()
    {
        using var p = HeadlessPlayer.Start();
        var kept = new List<int>();
        var stopped = new List<int>();
        var other = new List<int>();
        var held = true;
        var h = NewHost();
        var stranger = NewHost();
        var r1 = h.StartRoutine(Record(kept, null, Wait.While(() => held), null));
        var r2 = h.StartRoutine(Record(stopped, null, null, null));
        var r3 = h.StartRoutine(Record(other, null, null, null));
        // Stopping a routine through a behaviour that did not start it has no effect, so r3 still
        // reaches its fourth entry.
        stranger.StopRoutine(r3); // not its routine
        p.RunFrames(1);
        h.StopRoutine(r2);
        // Disabling the behaviour, unlike deactivating its object, leaves its routines running: r3
        // records frames 2 and 3, and r1 resumes at frame 4, the first one after held turns false.
        h.Enabled = false;
        p.RunFrames(2);
        held = false;
        p.RunFrames(2);
        Assert.Equal(new[] { 0, 1, 4, 5 }, kept);
        Assert.Equal(new[] { 0, 1 }, stopped);
        Assert.Equal(new[] { 0, 1, 2, 3 }, other);
        Assert.True(r1.IsDone && r2.IsDone && r3.IsDone);

        var asleep = NewHost();
        asleep.SceneObject.SetActive(false);
        var never = new List<int>();
        // The cast makes params build an array holding one null; a bare null would be passed as
        // the array itself. On an inactive object the body is not entered at all, so even frame 0
        // is missing.
        var r4 = asleep.StartRoutine(Record(never, (object?)null));
        Assert.True(r4.IsDone);
        Assert.Empty(never);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped()
    {
        using var p = HeadlessPlayer.Start();
        // Keeps the expected exception off the console. The switch is static, so it is turned on
        // again before the asserts, which could otherwise leave it off by failing.
        EngineLog.ConsoleOutput = false;
        var types = new List<LogType>();
        EngineLog.MessageReceived += (_, _, t) => types.Add(t);
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
        var r = NewHost().StartRoutine(Bad());
        p.RunFrames(3);
        EngineLog.ConsoleOutput = true;
        Assert.True(r.IsDone);
        Assert.Equal(new[] { LogType.Exception }, types);
    }

    [Fact]
    public void Posted_work_and_await_continuations_run_on_the_main_thread()
    {
        using var p = HeadlessPlayer.Start();
        var mainId = Environment.CurrentManagedThreadId;
        int? postedOn = null;
        OnWorker(() => MainThread.Post(() => postedOn = Environment.CurrentManagedThreadId));
        Assert.Null(postedOn); // only the frame loop runs the queue
        p.RunFrames(1);
        Assert.Equal(mainId, postedOn);

        int? continuedOn = null;
        // With this option SetResult does not run the continuation inline on the worker thread, so
        // the null check below cannot be upset by it.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        async Task Flow()
        {
            await gate.Task;
            continuedOn = Environment.CurrentManagedThreadId;
        }
        var flow = Flow();
        OnWorker(gate.SetResult);
        Assert.Null(continuedOn);
        Assert.True(p.RunUntil(() => flow.IsCompleted, 10));
        Assert.Equal(mainId, continuedOn);
    }

    /// <summary>
    /// Join returns after the action has finished, so a caller can assert straight away that the
    /// work was queued but has not yet run.
    /// </summary>
    private static void OnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        worker.Join();
    }
}
