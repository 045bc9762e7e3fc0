using System.Collections.Concurrent;

namespace Platform.Engine;

/// <summary>
/// The main thread's work queue. The frame loop pumps it once per frame; <see cref="Post"/> accepts work
/// from any thread, and the installed synchronization context makes every <c>await</c> on the main thread
/// continue there.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> Queue = new();
    private static int _mainThreadId = -1;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>The context installed on the main thread.</summary>
    public static SynchronizationContext Context { get; } = new MainThreadContext();

    /// <summary>Queues an action for the next pump; safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue((static s => ((Action)s!)(), action));
    }

    /// <summary>Number of queued items not yet run.</summary>
    public static int Pending => Queue.Count;

    /// <summary>Makes the calling thread the main thread and installs the context on it.</summary>
    internal static void Bind()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next pump.</summary>
    internal static void Pump()
    {
        var count = Queue.Count;
        for (var i = 0; i < count && Queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    internal static void Clear() => Queue.Clear();

    private sealed class MainThreadContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => Queue.Enqueue((d, state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsMainThread)
            {
                d(state);
                return;
            }
            using var done = new ManualResetEventSlim();
            Exception? error = null;
            Queue.Enqueue((_ =>
            {
                try { d(state); }
                catch (Exception ex) { error = ex; }
                finally { done.Set(); }
            }, null));
            done.Wait();
            if (error != null) throw new InvalidOperationException("Main-thread call failed.", error);
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
