using Platform.Engine;

namespace Platform.Tween;

/// <summary>
/// One running tween (value, path or delayed call). The handle stays valid after the tween ends: it is
/// never reused for another tween, so a late <see cref="Kill"/> through an old handle is harmless.
/// </summary>
public abstract class TweenHandle
{
    private float _delayElapsed;
    private bool _delayDone;
    private bool _started;
    private bool _paused;
    private int _completedLoops;
    private EngineObject? _engineTarget;

    internal Action? UpdateCallback;
    private ColdCallbacks? _cold;

    // Rarely used callbacks live apart, so the per-frame update touches less memory.
    private sealed class ColdCallbacks
    {
        public Action? Start, StepComplete, Complete, Kill;
    }

    private ColdCallbacks Cold => _cold ??= new ColdCallbacks();

    internal Action? StartCallback { get => _cold?.Start; set => Cold.Start = value; }
    internal Action? StepCompleteCallback { get => _cold?.StepComplete; set => Cold.StepComplete = value; }
    internal Action? CompleteCallback { get => _cold?.Complete; set => Cold.Complete = value; }
    internal Action? KillCallback { get => _cold?.Kill; set => Cold.Kill = value; }

    /// <summary>Length of one cycle in seconds (for speed-based tweens, known once the tween has started).</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds waited before the first cycle.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds played in the current cycle.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Number of cycles; -1 plays without end.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public int CompletedLoops => _completedLoops;

    public Ease Ease { get; internal set; } = Ease.Unset;

    /// <summary>Advances on unscaled frame time instead of scaled frame time.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>The duration given is a speed in units per second (values and paths with a length).</summary>
    public bool IsSpeedBased { get; internal set; }

    /// <summary>What the tween works on, for kill and complete by target; an engine object also ends it when destroyed.</summary>
    public object? Target { get; private set; }

    /// <summary>False once the tween has finished or has been killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True from creation (also while delayed) until the tween ends, except while paused.</summary>
    public bool IsPlaying => IsActive && !_paused;

    /// <summary>True once every cycle has played (by time or through <see cref="Complete"/>).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the delay is over and the start values are taken.</summary>
    public bool HasStarted => _started;

    internal void AssignTarget(object? target)
    {
        Target = target;
        // A UI object lives as long as its display object's scene object.
        _engineTarget = target switch
        {
            EngineObject e => e,
            Platform.UI.UiObject ui => ui.DisplayObject.SceneObject,
            _ => null,
        };
    }

    public void Pause()
    {
        if (IsActive) _paused = true;
    }

    public void Play()
    {
        if (IsActive) _paused = false;
    }

    /// <summary>Ends the tween where it stands, or at its end when <paramref name="complete"/> is set.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            return;
        }
        IsActive = false;
        Invoke(KillCallback);
    }

    /// <summary>
    /// Jumps to the end of the last cycle (of the current cycle when looping without end), then runs
    /// the update, completion and kill callbacks. Does nothing once the tween has ended.
    /// </summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (_engineTarget != null && _engineTarget.IsDestroyed)
        {
            EndQuietly();
            return;
        }
        if (!_started)
        {
            _delayDone = true;
            Begin();
            if (!IsActive) return;
        }
        if (Loops > 0)
        {
            // Incremental values move on through the cycles that were skipped.
            while (_completedLoops < Loops - 1)
            {
                _completedLoops++;
                NextCycle();
            }
        }
        Elapsed = Duration;
        ApplyProgress(1f);
        Invoke(UpdateCallback);
        if (!IsActive) return;
        _completedLoops = Math.Max(_completedLoops + 1, Loops);
        Finish();
    }

    /// <summary>Advances by one frame. Returns false once the tween has ended.</summary>
    internal bool Update(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return false;
        if (_paused) return true;
        if (_engineTarget != null && _engineTarget.IsDestroyed)
        {
            EndQuietly();
            return false;
        }

        var dt = IsUnscaled ? unscaledDelta : scaledDelta;
        if (!_delayDone)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return true;
            dt = _delayElapsed - Delay;
            _delayDone = true;
        }
        if (!_started)
        {
            Begin();
            if (!IsActive) return false;
        }

        if (Duration <= 0f)
        {
            // A cycle of no length completes once per update, so endless loops cannot spin in one frame.
            ApplyProgress(1f);
            Invoke(UpdateCallback);
            if (!IsActive) return false;
            return EndCycle();
        }

        Elapsed += dt;
        while (Elapsed >= Duration)
        {
            if (Loops >= 0 && _completedLoops + 1 >= Loops)
            {
                Elapsed = Duration;
                ApplyProgress(1f);
                Invoke(UpdateCallback);
                if (!IsActive) return false;
                return EndCycle();
            }
            Elapsed -= Duration;
            if (!EndCycle()) return false;
        }
        ApplyProgress(Elapsed / Duration);
        Invoke(UpdateCallback);
        if (!IsActive) return false;
        // An update callback that re-aimed the tween with no time left ends the cycle here.
        return Duration > 0f || EndCycle();
    }

    private void Begin()
    {
        _started = true;
        OnBegin();
        Invoke(StartCallback);
    }

    /// <summary>Counts a finished cycle; ends the tween after the last one. False when it ended.</summary>
    private bool EndCycle()
    {
        _completedLoops++;
        if (Loops >= 0 && _completedLoops >= Loops)
        {
            Finish();
            return false;
        }
        NextCycle();
        Invoke(StepCompleteCallback);
        return IsActive;
    }

    private void Finish()
    {
        IsComplete = true;
        IsActive = false;
        OnFinished();
        Invoke(CompleteCallback);
        Invoke(KillCallback);
    }

    private void EndQuietly()
    {
        IsActive = false;
    }

    /// <summary>Ends the tween without callbacks (a callback failed, or the service was reset).</summary>
    internal void Abort() => IsActive = false;

    private void NextCycle()
    {
        if (LoopType == LoopType.Incremental) OnIncrement();
    }

    private void ApplyProgress(float raw)
    {
        // Odd cycles of a yoyo play backwards.
        if (LoopType == LoopType.Yoyo && (_completedLoops & 1) == 1) raw = 1f - raw;
        var ease = Ease == Ease.Unset ? Tweens.DefaultEase : Ease;
        Apply(ease == Ease.Linear ? raw : Eases.Evaluate(ease, raw));
    }

    private static void Invoke(Action? callback) => callback?.Invoke();

    /// <summary>Takes the start values; a speed-based tween sets <see cref="Duration"/> here.</summary>
    protected abstract void OnBegin();

    /// <summary>Sets the value for an eased progress (may leave [0, 1] for overshooting eases).</summary>
    protected abstract void Apply(float easedProgress);

    /// <summary>Runs when the last cycle ends, before the completion callback.</summary>
    protected virtual void OnFinished() { }

    /// <summary>Moves the start and end on by one cycle's change (incremental loops).</summary>
    protected virtual void OnIncrement() { }

    /// <summary>Restarts the current cycle from its beginning (after the start or end values changed).</summary>
    protected void RestartCycle(float newDuration)
    {
        Duration = newDuration;
        Elapsed = 0f;
    }
}
