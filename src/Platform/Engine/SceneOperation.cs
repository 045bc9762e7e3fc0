using System.Runtime.CompilerServices;

namespace Platform.Engine;

/// <summary>
/// A scene load or unload in progress. A load with activation held stops at progress 0.9 and reports
/// <see cref="IsReadyForActivation"/> until <see cref="AllowActivation"/> is set.
/// </summary>
public sealed class SceneOperation : IYieldOperation
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(string sceneName, bool isUnload)
    {
        SceneName = sceneName;
        IsUnload = isUnload;
        RequestedFrame = FrameClock.FrameCount;
    }

    public string SceneName { get; }

    public bool IsUnload { get; }

    /// <summary>False holds a load back once it is ready, until set to true.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>Higher runs first among operations that are due in the same frame.</summary>
    public int Priority { get; set; }

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>The operation failed (unknown scene, nothing to unload); <see cref="Error"/> says why.</summary>
    public bool Failed => Error != null;

    public string? Error { get; private set; }

    public bool IsReadyForActivation => !IsDone && !IsUnload && Progress >= 0.9f && !AllowActivation;

    /// <summary>The loaded scene, once done (null for unloads and failures).</summary>
    public Scene? Scene { get; internal set; }

    internal int RequestedFrame { get; }
    internal Action<Scene>? Build { get; init; }
    internal LoadSceneMode Mode { get; init; }
    internal Scene? Target { get; init; }

    /// <summary>Called once when done; at once if already done.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) LifeCycle.Guard(() => value(this));
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(string? error = null)
    {
        if (IsDone) return;
        Error = error;
        Progress = 1f;
        IsDone = true;
        var done = _completed;
        _completed = null;
        if (done != null) LifeCycle.Guard(() => done(this));
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly SceneOperation _op;
        internal Awaiter(SceneOperation op) => _op = op;
        public bool IsCompleted => _op.IsDone;
        public void OnCompleted(Action continuation) => _op.Completed += _ => continuation();
        public Scene? GetResult() => _op.Scene;
    }
}
