using System.Runtime.CompilerServices;
using Platform.Engine;

namespace Platform.Tween;

/// <summary>
/// One running tween (value, path or delayed call). The handle stays valid after the tween ends: it is
/// never reused for another tween, so a late <see cref="Kill"/> through an old handle is harmless.
/// </summary>
public abstract class TweenHandle
{
    [Flags]
    private enum State : ushort
    {
        Active = 1,
        Paused = 2,
        Started = 4,
        Waiting = 8, // the delay is not over yet
        Complete = 16,
        Unscaled = 32,
        SpeedBased = 64,
        FromGiven = 128, // a value tween was given its start value
        Shaped = 256, // the progress is eased by anything but the linear ease, or a yoyo turns it round
        NoLength = 512, // the cycle has no length (the duration is not above 0)
    }

    private const State RunMask = State.Active | State.Paused | State.Started;

    // The ease code that hands the progress to the tween's curve instead of an Ease kind.
    private const byte CurveEase = byte.MaxValue;

    // The fields every update reads come first and are few, so that ten thousand running tweens stay
    // within a cache line each; what only the start, the end of a cycle or a callback needs lives apart.
    private EngineObject? _engineTarget;
    internal Action? UpdateCallback;
    private ColdState? _cold;
    private float _elapsed;
    private float _duration;
    private int _completedLoops;
    private State _state = State.Active | State.Waiting | State.Shaped | State.NoLength;
    private byte _ease;
    private byte _loopType;

    private sealed class ColdState
    {
        public object? Target;
        public float Delay;
        public float DelayElapsed;
        public int Loops = 1;
        public AnimationCurve? Curve;
        public Action? Start, StepComplete, Complete, Kill;
    }

    private ColdState Cold => _cold ??= new ColdState();

    internal Action? StartCallback { get => _cold?.Start; set => Cold.Start = value; }
    internal Action? StepCompleteCallback { get => _cold?.StepComplete; set => Cold.StepComplete = value; }
    internal Action? CompleteCallback { get => _cold?.Complete; set => Cold.Complete = value; }
    internal Action? KillCallback { get => _cold?.Kill; set => Cold.Kill = value; }

    /// <summary>Length of one cycle in seconds (for speed-based tweens, known once the tween has started).</summary>
    public float Duration { get => _duration; protected set => SetDuration(value); }

    /// <summary>Seconds waited before the first cycle.</summary>
    public float Delay
    {
        get => _cold?.Delay ?? 0f;
        internal set => Cold.Delay = value;
    }

    /// <summary>Seconds played in the current cycle.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Number of cycles; -1 plays without end.</summary>
    public int Loops
    {
        get => _cold?.Loops ?? 1;
        internal set
        {
            if (value != 1 || _cold != null) Cold.Loops = value;
        }
    }

    public LoopType LoopType
    {
        get => (LoopType)_loopType;
        internal set
        {
            _loopType = (byte)value;
            UpdateShape();
        }
    }

    public int CompletedLoops => _completedLoops;

    /// <summary>The ease kind; <see cref="Ease.Unset"/> while a curve eases the tween.</summary>
    public Ease Ease
    {
        get => _ease == CurveEase ? Ease.Unset : (Ease)_ease;
        internal set
        {
            _ease = (byte)value;
            if (_cold != null) _cold.Curve = null;
            UpdateShape();
        }
    }

    /// <summary>The curve that eases the tween, when one was set in place of an ease kind.</summary>
    public AnimationCurve? EaseCurve
    {
        get => _ease == CurveEase ? _cold?.Curve : null;
        internal set
        {
            if (value == null)
            {
                Ease = Ease.Unset;
                return;
            }
            Cold.Curve = value;
            _ease = CurveEase;
            UpdateShape();
        }
    }

    /// <summary>Advances on unscaled frame time instead of scaled frame time.</summary>
    public bool IsUnscaled { get => Has(State.Unscaled); internal set => SetState(State.Unscaled, value); }

    /// <summary>The duration given is a speed in units per second (values and paths with a length).</summary>
    public bool IsSpeedBased { get => Has(State.SpeedBased); internal set => SetState(State.SpeedBased, value); }

    /// <summary>What the tween works on, for kill and complete by target; an engine object also ends it when destroyed.</summary>
    public object? Target => _cold?.Target;

    /// <summary>False once the tween has finished or has been killed.</summary>
    public bool IsActive => Has(State.Active);

    /// <summary>True from creation (also while delayed) until the tween ends, except while paused.</summary>
    public bool IsPlaying => (_state & (State.Active | State.Paused)) == State.Active;

    /// <summary>True once every cycle has played (by time or through <see cref="Complete"/>).</summary>
    public bool IsComplete => Has(State.Complete);

    /// <summary>True once the delay is over and the start values are taken.</summary>
    public bool HasStarted => Has(State.Started);

    /// <summary>Whether a value tween was given its start value, kept here where a spare bit is free.</summary>
    private protected bool HasFrom { get => Has(State.FromGiven); set => SetState(State.FromGiven, value); }

    private bool Has(State flag) => (_state & flag) != 0;

    private void SetState(State flag, bool on) => _state = on ? _state | flag : _state & ~flag;

    // The flags below mirror fields, so that the frame's short way reads them with the state it has already
    // loaded: the linear ease without a yoyo maps the progress as it is, and a cycle of no length must end.
    private void UpdateShape() =>
        SetState(State.Shaped, _ease != (byte)Ease.Linear || _loopType == (byte)LoopType.Yoyo);

    private void SetDuration(float duration)
    {
        _duration = duration;
        SetState(State.NoLength, !(duration > 0f));
    }

    internal void AssignTarget(object? target)
    {
        if (target != null || _cold != null) Cold.Target = target;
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
        if (IsActive) _state |= State.Paused;
    }

    public void Play()
    {
        if (IsActive) _state &= ~State.Paused;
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
        _state &= ~State.Active;
        KillCallback?.Invoke();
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
            Abort();
            return;
        }
        if (!HasStarted)
        {
            _state &= ~State.Waiting;
            Begin();
            if (!IsActive) return;
        }
        var loops = Loops;
        if (loops > 0)
        {
            // Incremental values move on through the cycles that were skipped.
            while (_completedLoops < loops - 1)
            {
                _completedLoops++;
                NextCycle();
            }
        }
        _elapsed = _duration;
        ApplyProgress(1f);
        UpdateCallback?.Invoke();
        if (!IsActive) return;
        _completedLoops = Math.Max(_completedLoops + 1, Loops);
        Finish();
    }

    /// <summary>
    /// Advances by one frame. Returns false once the tween has ended. A started, playing tween that stays
    /// within its cycle (nearly every tween in nearly every frame) takes the short way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool Update(float scaledDelta, float unscaledDelta)
    {
        var state = _state;
        var dt = (state & State.Unscaled) != 0 ? unscaledDelta : scaledDelta;
        if ((state & RunMask) == (State.Active | State.Started) && (_engineTarget == null || !_engineTarget.IsDestroyed))
        {
            var elapsed = _elapsed + dt;
            if (elapsed < _duration && elapsed >= 0f)
            {
                _elapsed = elapsed;
                var raw = elapsed / _duration;
                // Nothing has run since the state was read, so its shape flag still holds.
                if ((state & State.Shaped) == 0) Apply(raw);
                else ApplyProgress(raw);
                UpdateCallback?.Invoke();
                // The callbacks may have ended the tween, or re-aimed it with no time left, which ends the cycle here.
                state = _state;
                if ((state & (State.Active | State.NoLength)) == State.Active) return true;
                return (state & State.Active) != 0 && EndCycle();
            }
        }
        return UpdateSlow(dt);
    }

    private bool UpdateSlow(float dt)
    {
        if (!IsActive) return false;
        if (Has(State.Paused)) return true;
        if (_engineTarget != null && _engineTarget.IsDestroyed)
        {
            Abort();
            return false;
        }

        if (Has(State.Waiting))
        {
            var cold = Cold;
            cold.DelayElapsed += dt;
            if (cold.DelayElapsed < cold.Delay) return true;
            dt = cold.DelayElapsed - cold.Delay;
            _state &= ~State.Waiting;
        }
        if (!HasStarted)
        {
            Begin();
            if (!IsActive) return false;
        }

        if (_duration <= 0f)
        {
            // A cycle of no length completes once per update, so endless loops cannot spin in one frame.
            ApplyProgress(1f);
            UpdateCallback?.Invoke();
            if (!IsActive) return false;
            return EndCycle();
        }

        _elapsed += dt;
        while (_elapsed >= _duration)
        {
            var loops = Loops;
            if (loops >= 0 && _completedLoops + 1 >= loops)
            {
                _elapsed = _duration;
                ApplyProgress(1f);
                UpdateCallback?.Invoke();
                if (!IsActive) return false;
                return EndCycle();
            }
            _elapsed -= _duration;
            if (!EndCycle()) return false;
        }
        ApplyProgress(_elapsed / _duration);
        UpdateCallback?.Invoke();
        if (!IsActive) return false;
        return _duration > 0f || EndCycle();
    }

    private void Begin()
    {
        _state |= State.Started;
        OnBegin();
        StartCallback?.Invoke();
    }

    /// <summary>Counts a finished cycle; ends the tween after the last one. False when it ended.</summary>
    private bool EndCycle()
    {
        _completedLoops++;
        var loops = Loops;
        if (loops >= 0 && _completedLoops >= loops)
        {
            Finish();
            return false;
        }
        NextCycle();
        StepCompleteCallback?.Invoke();
        return IsActive;
    }

    private void Finish()
    {
        _state = (_state | State.Complete) & ~State.Active;
        OnFinished();
        CompleteCallback?.Invoke();
        KillCallback?.Invoke();
    }

    /// <summary>Ends the tween without callbacks (a callback failed, its target was destroyed, or the service was reset).</summary>
    internal void Abort() => _state &= ~State.Active;

    private void NextCycle()
    {
        if (_loopType == (byte)LoopType.Incremental) OnIncrement();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ApplyProgress(float raw)
    {
        // Odd cycles of a yoyo play backwards.
        if (_loopType == (byte)LoopType.Yoyo && (_completedLoops & 1) == 1) raw = 1f - raw;
        if (_ease == CurveEase)
        {
            Apply(EvaluateCurve(_cold!.Curve!, raw));
            return;
        }
        var ease = _ease == (byte)Ease.Unset ? Tweens.DefaultEase : (Ease)_ease;
        Apply(ease == Ease.Linear ? raw : Eases.Evaluate(ease, raw));
    }

    /// <summary>The curve read across its own time span, from its first key to its last.</summary>
    private static float EvaluateCurve(AnimationCurve curve, float raw)
    {
        var start = curve.StartTime;
        return curve.Evaluate(start + raw * (curve.EndTime - start));
    }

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
        SetDuration(newDuration);
        _elapsed = 0f;
    }
}
