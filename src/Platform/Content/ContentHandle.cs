using System.Runtime.CompilerServices;
using Platform.Engine;

namespace Platform.Content;

public enum ContentStatus
{
    None = 0,
    Succeeded = 1,
    Failed = 2,
}

/// <summary>Bytes a download has to fetch and has fetched so far.</summary>
public readonly record struct DownloadStatus(long TotalBytes, long DownloadedBytes, bool IsDone)
{
    /// <summary>Downloaded over total; 1 when there was nothing to fetch and the download is done.</summary>
    public float Percent => TotalBytes > 0 ? Math.Clamp((float)DownloadedBytes / TotalBytes, 0f, 1f) : IsDone ? 1f : 0f;
}

/// <summary>
/// One content operation and the references it holds. The work runs on worker threads; the result is
/// published on the main thread (at the next pump) or at once by <see cref="WaitForCompletion"/>, which
/// never needs the frame loop. Each handle starts with one reference; the last <see cref="Release"/>
/// frees what it loaded.
/// </summary>
public class ContentHandle : IYieldOperation
{
    private readonly object _gate = new();
    private Action<ContentHandle>? _completed;
    private Task<object?>? _work;
    private int _references = 1;
    private bool _finishing;
    private Func<DownloadStatus>? _downloadStatus;
    private Func<float>? _progress;

    internal ContentHandle(string description) => Description = description;

    /// <summary>What the operation does, for logs.</summary>
    public string Description { get; }

    /// <summary>False once the last reference is released.</summary>
    public bool IsValid => Volatile.Read(ref _references) > 0;

    public int ReferenceCount => Math.Max(0, Volatile.Read(ref _references));

    public bool IsDone { get; private set; }

    public ContentStatus Status { get; private set; }

    /// <summary>The failure's message; null while running and on success.</summary>
    public string? Error => OperationException?.Message;

    public Exception? OperationException { get; private set; }

    public object? Result { get; private set; }

    /// <summary>0 to 1; 1 once done.</summary>
    public float PercentComplete => IsDone ? 1f : _progress?.Invoke() ?? 0f;

    public DownloadStatus GetDownloadStatus() =>
        _downloadStatus?.Invoke() ?? new DownloadStatus(0, 0, IsDone);

    /// <summary>Raised on the main thread once done; at once when already done.</summary>
    public event Action<ContentHandle> Completed
    {
        add
        {
            bool now;
            lock (_gate)
            {
                now = IsDone;
                if (!now) _completed += value;
            }
            if (now) LifeCycle.Guard(() => value(this));
        }
        remove { lock (_gate) _completed -= value; }
    }

    /// <summary>A task that completes (with the result, or faulted) when the handle is done.</summary>
    public Task Task => _task.Task;

    private readonly TaskCompletionSource<object?> _task = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Blocks until the work is done and publishes the result right here, on this thread, with the
    /// completion callbacks. Safe inside a frame callback: the work never waits for the main thread.
    /// </summary>
    public object? WaitForCompletion()
    {
        if (!IsDone)
        {
            var work = _work;
            if (work != null)
            {
                try { work.Wait(); }
                catch (AggregateException) { }
            }
            if (_afterWork != null) RunAfterWork();
            else Publish();
        }
        return Result;
    }

    /// <summary>Adds a reference; a released handle refuses and stays released.</summary>
    public void Acquire()
    {
        var held = Volatile.Read(ref _references);
        while (true)
        {
            if (held <= 0) throw new InvalidOperationException($"Content handle \"{Description}\" was already released.");
            var seen = Interlocked.CompareExchange(ref _references, held + 1, held);
            if (seen == held) return;
            held = seen;
        }
    }

    /// <summary>Removes a reference; the last one frees what the operation loaded.</summary>
    public void Release()
    {
        var left = Interlocked.Decrement(ref _references);
        if (left < 0)
        {
            Interlocked.Exchange(ref _references, 0);
            EngineLog.Warning($"Content: handle \"{Description}\" released more often than it was acquired.");
            return;
        }
        if (left == 0) OnFreed();
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly ContentHandle _handle;
        internal Awaiter(ContentHandle handle) => _handle = handle;
        public bool IsCompleted => _handle.IsDone;
        public void OnCompleted(Action continuation) => _handle.Completed += _ => continuation();
        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
        public object? GetResult() => _handle.Result;
    }

    // ---- for the content system ------------------------------------------------------------------

    /// <summary>Called when the last reference goes, after the operation is done.</summary>
    internal Action? Freed { get; set; }

    /// <summary>Called on the publishing thread just before the completion callbacks.</summary>
    internal Action<ContentHandle>? BeforeCompleted { get; set; }

    internal void Track(Func<DownloadStatus>? downloadStatus, Func<float>? progress)
    {
        _downloadStatus = downloadStatus;
        _progress = progress;
    }

    /// <summary>Starts the work; its result is published at the next main-thread pump.</summary>
    internal void Start(Func<Task<object?>> work)
    {
        _work = System.Threading.Tasks.Task.Run(work);
        _work.ContinueWith(_ => MainThread.Post(Publish), TaskScheduler.Default);
    }

    /// <summary>Starts the work; the handle completes only through <see cref="Complete"/> (scene loads).</summary>
    internal void StartPending(Func<Task<object?>> work, Action afterWork)
    {
        _afterWork = afterWork;
        _work = System.Threading.Tasks.Task.Run(work);
        _work.ContinueWith(_ => MainThread.Post(RunAfterWork), TaskScheduler.Default);
    }

    private Action? _afterWork;
    private int _afterWorkRan;

    private void RunAfterWork()
    {
        if (Interlocked.Exchange(ref _afterWorkRan, 1) != 0) return;
        var after = _afterWork;
        if (after != null) LifeCycle.Guard(after);
    }

    internal Task<object?>? Work => _work;

    internal void Complete(object? result, Exception? error)
    {
        lock (_gate)
        {
            if (IsDone || _finishing) return;
            _finishing = true;
        }
        FinishCore(result, error);
    }

    private void Publish()
    {
        var work = _work;
        if (work == null || !work.IsCompleted) return;
        lock (_gate)
        {
            if (IsDone || _finishing) return;
            _finishing = true;
        }
        if (work.IsFaulted) FinishCore(null, Unwrap(work.Exception!));
        else if (work.IsCanceled) FinishCore(null, new OperationCanceledException($"{Description}: cancelled."));
        else FinishCore(work.Result, null);
    }

    private void FinishCore(object? result, Exception? error)
    {
        Result = error == null ? result : null;
        OperationException = error;
        Status = error == null ? ContentStatus.Succeeded : ContentStatus.Failed;
        Action<ContentHandle>? done;
        lock (_gate)
        {
            IsDone = true;
            done = _completed;
            _completed = null;
        }
        if (error != null) EngineLog.Warning($"Content: {Description} failed: {error.Message}");
        var before = BeforeCompleted;
        if (before != null) LifeCycle.Guard(() => before(this));
        if (done != null) LifeCycle.Guard(() => done(this));
        if (error != null) _task.TrySetException(error);
        else _task.TrySetResult(Result);
        // A handle released before it finished frees what it loaded as soon as it has it.
        if (!IsValid) OnFreed();
    }

    private int _freed;

    private void OnFreed()
    {
        if (!IsDone) return;
        if (Interlocked.Exchange(ref _freed, 1) != 0) return;
        var freed = Freed;
        Freed = null;
        if (freed != null) LifeCycle.Guard(freed);
    }

    internal static Exception Unwrap(Exception ex)
    {
        while (ex is AggregateException { InnerExceptions.Count: 1 } agg) ex = agg.InnerExceptions[0];
        return ex;
    }

    public override string ToString() => $"{Description} ({Status})";
}

/// <summary>A content operation whose result is a <typeparamref name="T"/>.</summary>
public sealed class ContentHandle<T> : ContentHandle
{
    internal ContentHandle(string description) : base(description) { }

    public new T? Result => base.Result is T t ? t : default;

    public new T? WaitForCompletion()
    {
        base.WaitForCompletion();
        return Result;
    }

    public new TypedAwaiter GetAwaiter() => new(this);

    public readonly struct TypedAwaiter : ICriticalNotifyCompletion
    {
        private readonly ContentHandle<T> _handle;
        internal TypedAwaiter(ContentHandle<T> handle) => _handle = handle;
        public bool IsCompleted => _handle.IsDone;
        public void OnCompleted(Action continuation) => _handle.Completed += _ => continuation();
        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
        public T? GetResult() => _handle.Result;
    }
}
