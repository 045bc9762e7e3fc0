/*
 * Pins down on which frame, clock and thread the frame-based tasks complete. Each test starts a
 * HeadlessPlayer with a fixed frame length, creates a wait, then runs an exact number of frames
 * and checks just before and just after the expected one. Worker tests cannot count frames, so
 * they step until the result has come back through the main thread queue. The last tests replace
 * one player with another to show that waits and worker results do not carry over.
 */
using Platform.Engine;
using Platform.Tasks;

namespace Platform.Tests.Tasks;

// Results are read only after the frames have completed the tasks; nothing blocks.
#pragma warning disable xUnit1031

public class FrameTasksTests
{
    /// <summary>Steps frames until a worker's result is back; bounded by real time so a lost result fails instead of hanging.</summary>
    private static bool RunUntilBack(HeadlessPlayer p, Func<bool> done) => p.RunUntil(done, TimeSpan.FromSeconds(30));

    /// <summary>
    /// The last value is how many frames the wait should take: the task must be open after one
    /// fewer and complete after one more. For three frames made inside a frame, that frame is not
    /// counted, two more leave the task open and the third completes it.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(3, false, 3)]
    [InlineData(3, true, 3)]
    // Made inside a frame, a delay of nothing or less still waits for the next one.
    [InlineData(0, true, 1)]
    [InlineData(-2, true, 1)]
    public void FrameDelayCountsFramesAfterTheCurrentOne(int frames, bool madeInAFrame, int waited)
    {
        using var p = HeadlessPlayer.Start(0.1f);
        // Runs some frames first, so a delay measured from the player's start instead of from the
        // call would end too early.
        p.RunFrames(2);
        Task? task = null;
        if (madeInAFrame)
        {
            // Made before that frame's check of the waits: the frame it is made in is the current one.
            MainThread.Post(() => task = FrameTasks.Frames(frames));
            // This frame pumps the queue, which runs the posted action and creates the task.
            p.RunFrames(1);
        }
        else task = FrameTasks.Frames(frames);
        p.RunFrames(waited - 1);
        Assert.False(task!.IsCompleted);
        p.RunFrames(1);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(DelayClock.Scaled, false)]
    [InlineData(DelayClock.Unscaled, true)]
    [InlineData(DelayClock.Realtime, true)]
    public void DelaysUnderTimeScaleZero(DelayClock clock, bool completes)
    {
        using var p = HeadlessPlayer.Start(0.1f);
        FrameClock.TimeScale = 0f;
        var task = FrameTasks.Delay(0.5f, clock);
        // Four frames make 0.4 s, still short of the half second on every clock.
        p.RunFrames(4);
        Assert.False(task.IsCompleted);
        // Reaches 0.6 s instead of stopping at 0.5, where float rounding could decide the result.
        // Scaled time has not moved, so that task stays open.
        p.RunFrames(2);
        Assert.Equal(completes, task.IsCompleted);
    }

    /// <summary>
    /// Each length falls midway between two frames, so rounding cannot shift the count. At half
    /// speed a frame adds 0.05 s and 0.975 / 0.05 = 19.5, completing on frame 20; unscaled it is
    /// 9.75, so frame 10. With one-second frames capped at a third, 2.5 s takes 7.5 frames, so 8,
    /// while real time needs 3.
    /// </summary>
    [Theory]
    [InlineData(DelayClock.Scaled, 0.5f, 0.1f, 0.975f, 20)]
    [InlineData(DelayClock.Unscaled, 0.5f, 0.1f, 0.975f, 10)]
    [InlineData(DelayClock.Realtime, 0.5f, 0.1f, 0.975f, 10)]
    // Long frames: the frame clocks take at most a third of a second each, real time all of it.
    [InlineData(DelayClock.Scaled, 1f, 1f, 2.5f, 8)]
    [InlineData(DelayClock.Unscaled, 1f, 1f, 2.5f, 8)]
    [InlineData(DelayClock.Realtime, 1f, 1f, 2.5f, 3)]
    public void DelaysCountFromNowOnTheirClock(DelayClock clock, float timeScale, float frameSeconds, float seconds, int frames)
    {
        using var p = HeadlessPlayer.Start(frameSeconds);
        FrameClock.TimeScale = timeScale;
        // Moves all the clocks off zero before the delay is made, so its end must be worked out
        // from the current time.
        p.RunFrames(5);
        var task = FrameTasks.Delay(seconds, clock);
        p.RunFrames(frames - 1);
        Assert.False(task.IsCompleted);
        p.RunFrames(1);
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Zero, negative and NaN lengths all end on the next frame, never inside the call, even when
    /// the time scale is zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void DelayZeroWaitsForTheNextFrame(float seconds, float timeScale)
    {
        using var p = HeadlessPlayer.Start(0.1f);
        FrameClock.TimeScale = timeScale;
        var task = FrameTasks.Delay(seconds);
        Assert.False(task.IsCompleted);
        p.RunFrames(1);
        Assert.True(task.IsCompleted);
    }

    [Fact]
    public void WaitsMadeDuringAFrameCompleteInTheNextFrameNotThatOne()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        Task? delay = null, frame = null;
        // The posted action runs within the frame, before that frame's waits are checked. Without
        // a rule against it, both waits would complete at once in the frame that made them.
        MainThread.Post(() =>
        {
            delay = FrameTasks.Delay(0f);
            frame = FrameTasks.NextFrame();
        });
        p.RunFrames(1);
        Assert.False(delay!.IsCompleted);
        Assert.False(frame!.IsCompleted);
        p.RunFrames(1);
        Assert.True(delay.IsCompletedSuccessfully);
        Assert.True(frame.IsCompletedSuccessfully);
    }

    [Fact]
    public void WaitUntilChecksOncePerFrame()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var checks = 0;
        // The condition counts its own calls and is true on the fourth only. A call after that
        // would raise the count to 5, so finding 4 after six frames shows that checking stops on
        // completion.
        var task = FrameTasks.WaitUntil(() => ++checks == 4);
        // Creating the wait does not evaluate the condition; the first check belongs to a frame.
        Assert.Equal(0, checks);
        p.RunFrames(3);
        Assert.Equal(3, checks);
        Assert.False(task.IsCompleted);
        p.RunFrames(3);
        Assert.Equal(4, checks);
        Assert.True(task.IsCompleted);

        // A condition that throws faults its own task and no other.
        var failing = FrameTasks.WaitUntil(() => throw new InvalidDataException("bad"));
        var next = FrameTasks.NextFrame();
        p.RunFrames(1);
        // Task.Exception is an AggregateException, so the thrown exception is the one inside it.
        Assert.IsType<InvalidDataException>(failing.Exception!.InnerException);
        Assert.True(next.IsCompletedSuccessfully);
    }

    [Fact]
    public void CancelledWaitEndsCancelled()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        using var cts = new CancellationTokenSource();
        var task = FrameTasks.Delay(10f, cancel: cts.Token);
        var other = FrameTasks.Delay(10f);
        cts.Cancel();
        // A token already cancelled gives a cancelled task straight away, while the pending delay
        // above is checked after a frame has run.
        Assert.True(FrameTasks.NextFrame(cts.Token).IsCanceled);
        p.RunFrames(1);
        Assert.True(task.IsCanceled);
        // The second delay was given no token, so the cancellation must leave it alone.
        Assert.False(other.IsCompleted);
    }

    /// <summary>
    /// The message is prefixed with the thread that runs the catch block, so one string shows both
    /// that the exception arrived and where.
    /// </summary>
    private static async Task<string> AwaitFailingWorker()
    {
        try
        {
            await FrameTasks.RunOnWorker(() => throw new InvalidDataException("bad data"));
            return "no error";
        }
        catch (InvalidDataException ex)
        {
            return (MainThread.IsMainThread ? "main: " : "worker: ") + ex.Message;
        }
    }

    /// <summary>
    /// Pairs the id of the thread that did the work with whether the code after the await is back
    /// on the main thread.
    /// </summary>
    private static async Task<(int Worker, bool OnMain)> AwaitWorker()
    {
        var worker = await FrameTasks.RunOnWorker(() => Environment.CurrentManagedThreadId);
        return (worker, MainThread.IsMainThread);
    }

    [Fact]
    public void WorkerRunContinuesOnTheMainThread()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var main = Environment.CurrentManagedThreadId;
        var task = AwaitWorker();
        // Blocking on the result here would hang: the continuation needs the main thread, which
        // gets to it only while frames run.
        Assert.True(RunUntilBack(p, () => task.IsCompleted));
        Assert.NotEqual(main, task.Result.Worker);
        Assert.True(task.Result.OnMain);
    }

    [Fact]
    public void CancelledWorkerRunEndsCancelledOnTheMainThread()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        // The token is cancelled before the call, so the task must end cancelled and not with the
        // value 1.
        var task = FrameTasks.RunOnWorker(() => 1, cts.Token);
        Assert.True(RunUntilBack(p, () => task.IsCompleted));
        Assert.True(task.IsCanceled);
    }

    [Fact]
    public void WorkerExceptionReachesTheAwaitingCaller()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var task = AwaitFailingWorker();
        Assert.True(RunUntilBack(p, () => task.IsCompleted));
        Assert.Equal("main: bad data", task.Result);
    }

    [Fact]
    public void ForgottenFailureGoesToTheEngineLog()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        EngineLog.ConsoleOutput = false;
        var logged = new List<string>();
        // Keeps only exception entries, so other log output cannot disturb the exact lists
        // compared below.
        EngineLog.MessageReceived += (m, _, type) =>
        {
            if (type == LogType.Exception) logged.Add(m);
        };
        // Awaits a frame before throwing, so this failure is missing from the first comparison and
        // appears in the second.
        FrameTasks.Run(async () =>
        {
            await FrameTasks.NextFrame();
            throw new InvalidOperationException("lost");
        });
        FrameTasks.Run(async () =>
        {
            await FrameTasks.NextFrame();
            // Cancellation is not treated as a failure, so this must leave no entry.
            throw new OperationCanceledException();
        });
        // Failures before the first await: one thrown by the call itself, one in a task already faulted.
        FrameTasks.Run(() => throw new InvalidDataException("thrown"));
        FrameTasks.Run(() => Task.FromException(new FormatException("faulted")));
        // Tasks that end well or cancelled log nothing.
        FrameTasks.Run(() => Task.CompletedTask);
        Task.FromCanceled(new CancellationToken(true)).Forget();
        // No frame has run yet, so failures that happen before the first await are logged during
        // the call to Run.
        Assert.Equal(new[] { "System.IO.InvalidDataException: thrown", "System.FormatException: faulted" }, logged);
        Assert.True(RunUntilBack(p, () => logged.Count > 2));
        // Extra frames give a wrongly logged cancellation time to show up before the final
        // comparison.
        p.RunFrames(2);
        Assert.Equal(new[] { "System.IO.InvalidDataException: thrown", "System.FormatException: faulted", "System.InvalidOperationException: lost" }, logged);
    }

    [Fact]
    public void ResetDropsAWorkerResultStillOnItsWay()
    {
        // Holds the worker back until the first player is gone and the second has started, which
        // makes the late result certain instead of a matter of timing.
        using var release = new ManualResetEventSlim();
        Task<int> task;
        using (var p = HeadlessPlayer.Start(0.1f))
        {
            task = FrameTasks.RunOnWorker(() =>
            {
                release.Wait();
                return 1;
            });
        }
        using var q = HeadlessPlayer.Start(0.1f);
        release.Set();
        // The worker posts its result to the main thread queue; the next frame pumps it.
        Assert.True(SpinWait.SpinUntil(() => MainThread.Pending > 0, TimeSpan.FromSeconds(30)));
        q.RunFrames(2);
        // The old task is neither completed nor cancelled: it stays open for good, so code
        // awaiting it never resumes in the new run.
        Assert.False(task.IsCompleted);
    }

    [Fact]
    public void ResetDropsPendingWaits()
    {
        Task task;
        using (var p = HeadlessPlayer.Start(0.1f))
        {
            task = FrameTasks.Frames(2);
            Assert.Equal(1, FrameTasks.PendingCount);
        }
        using var q = HeadlessPlayer.Start(0.1f);
        Assert.Equal(0, FrameTasks.PendingCount);
        // One frame more than the wait asked for, so a wait that had survived would have completed
        // by now.
        q.RunFrames(3);
        Assert.False(task.IsCompleted);
    }
}
