using Platform.Engine;

namespace Platform.Tasks;

/// <summary>
/// Awaitable waits on the frame loop and worker runs that come back to the main thread. Waits are
/// checked once per frame, after the per-frame hooks, and their continuations run there on the main
/// thread. A wait never completes inside the call that made it. <see cref="Player.Reset"/> drops
/// pending waits: they never complete.
/// </summary>
public static class FrameTasks
{
    private const string SystemName = "tasks";

    private sealed class Pending
    {
        public required TaskCompletionSource Source;
        public required Func<bool> Due;
        public CancellationToken Cancel;
    }

    private static readonly List<Pending> Waits = new();
    private static readonly List<Pending> Batch = new();
    private static bool _hooked;
    private static int _generation;

    /// <summary>Pending waits.</summary>
    public static int PendingCount => Waits.Count;

    /// <summary>Completes in the next frame.</summary>
    public static Task NextFrame(CancellationToken cancel = default) => Frames(1, cancel);

    /// <summary>Completes in the frame <paramref name="frames"/> frames after the current one (at least one).</summary>
    public static Task Frames(int frames, CancellationToken cancel = default)
    {
        var target = FrameClock.FrameCount + Math.Max(1, frames);
        return Add(() => FrameClock.FrameCount >= target, cancel);
    }

    /// <summary>Completes once <paramref name="seconds"/> have passed on <paramref name="clock"/>; 0 means the next frame.</summary>
    public static Task Delay(float seconds, DelayClock clock = DelayClock.Scaled, CancellationToken cancel = default)
    {
        if (float.IsNaN(seconds) || seconds < 0f) seconds = 0f;
        var frame = FrameClock.FrameCount;
        var end = Now(clock) + seconds;
        return Add(() => FrameClock.FrameCount > frame && Now(clock) >= end, cancel);
    }

    /// <summary>Checks <paramref name="condition"/> once per frame and completes when it holds; a throwing condition faults the task.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Add(condition, cancel);
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a worker thread; the returned task completes on the main thread,
    /// at the next main-thread pump, with the result or with the worker's exception.
    /// </summary>
    public static Task<T> RunOnWorker<T>(Func<T> work, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        var source = new TaskCompletionSource<T>();
        var generation = _generation;
        Task.Run(work, cancel).ContinueWith(done => MainThread.Post(() =>
        {
            if (generation != _generation) return;
            if (done.IsCanceled) source.TrySetCanceled(cancel);
            else if (done.IsFaulted) source.TrySetException(done.Exception!.InnerExceptions);
            else source.TrySetResult(done.Result);
        }), TaskScheduler.Default);
        return source.Task;
    }

    public static Task RunOnWorker(Action work, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        return RunOnWorker(() =>
        {
            work();
            return true;
        }, cancel);
    }

    /// <summary>Lets a task run on without an awaiter; a failure other than cancellation goes to the engine log.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }
        task.ContinueWith(Report, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Starts an asynchronous action without an awaiter; its failures go to the engine log.</summary>
    public static void Run(Func<Task> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Task task;
        try
        {
            task = action();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            return;
        }
        task.Forget();
    }

    private static void Report(Task task)
    {
        if (!task.IsFaulted) return;
        var errors = task.Exception!.Flatten().InnerExceptions;
        foreach (var ex in errors)
            if (ex is not OperationCanceledException) EngineLog.Exception(ex);
    }

    private static float Now(DelayClock clock) => clock switch
    {
        DelayClock.Unscaled => FrameClock.UnscaledTime,
        DelayClock.Realtime => FrameClock.RealtimeSinceStartup,
        _ => FrameClock.Time,
    };

    private static Task Add(Func<bool> due, CancellationToken cancel)
    {
        if (cancel.IsCancellationRequested) return Task.FromCanceled(cancel);
        if (!_hooked)
        {
            Player.RegisterSystem(SystemName, FrameStage.AfterFrame, Tick, Reset, order: -100);
            _hooked = true;
        }
        var pending = new Pending { Source = new TaskCompletionSource(), Due = due, Cancel = cancel };
        Waits.Add(pending);
        return pending.Source.Task;
    }

    /// <summary>
    /// Checks every wait made before this frame's check; continuations run inline on the main thread.
    /// A cancelled wait (from any thread) ends at its next check.
    /// </summary>
    private static void Tick()
    {
        if (Waits.Count == 0) return;
        Batch.AddRange(Waits);
        Waits.Clear();
        var generation = _generation;
        for (var i = 0; i < Batch.Count; i++)
        {
            if (generation != _generation) break;
            var p = Batch[i];
            bool done;
            try
            {
                if (p.Cancel.IsCancellationRequested)
                {
                    p.Source.TrySetCanceled(p.Cancel);
                    continue;
                }
                done = p.Due();
            }
            catch (Exception ex)
            {
                p.Source.TrySetException(ex);
                continue;
            }
            if (done)
            {
                p.Source.TrySetResult();
            }
            else
            {
                Waits.Add(p);
            }
        }
        Batch.Clear();
    }

    /// <summary>Drops every pending wait and every worker result still on its way.</summary>
    internal static void Reset()
    {
        _generation++;
        Waits.Clear();
        Batch.Clear();
    }
}
