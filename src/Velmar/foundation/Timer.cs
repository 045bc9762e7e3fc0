using System.Runtime.CompilerServices;
using Platform.Engine;

/// <summary>Callback of a frame timer, given the timer that fires it.</summary>
public delegate void TimerCallBack(Timer timer);

/// <summary>
/// A pooled countdown timer, advanced once per frame by <see cref="TimerManager"/>. After its end or a
/// kill the object goes back to the manager's cache and is handed to the next caller of
/// <see cref="TimerManager.Get"/>, so callers keep no reference to a timer after that.
/// </summary>
public class Timer
{
    internal int looptimes;
    internal float duration;
    internal float time;
    internal float timeScale = 1f;
    internal bool isStart;
    internal bool isUsing = true;
    internal bool isIndependentUpdate;
    public bool isPause;
    internal TimerCallBack? mOnUpdate;

    // The callbacks that a frame rarely calls live apart, so that a pass over many timers touches less
    // memory; the holder stays with the pooled object from one user to the next.
    private RareCallbacks? _rare;

    private sealed class RareCallbacks
    {
        public TimerCallBack? Start, Complete, End, Kill;
    }

    private RareCallbacks? Rare(TimerCallBack? value) => value != null ? _rare ??= new RareCallbacks() : _rare;

    internal TimerCallBack? mOnStart { get => _rare?.Start; set => Rare(value)?.Start = value; }
    internal TimerCallBack? mOnComplete { get => _rare?.Complete; set => Rare(value)?.Complete = value; }
    internal TimerCallBack? mOnEnd { get => _rare?.End; set => Rare(value)?.End = value; }
    internal TimerCallBack? mOnKill { get => _rare?.Kill; set => Rare(value)?.Kill = value; }

    /// <summary>Counts the hand-outs of this object, so a pass can tell a re-issued timer from the one it started with.</summary>
    internal int issue;

    /// <summary>The timer's slot in the manager's active list; -1 when it is not on the list.</summary>
    internal int slot = -1;

    public float leftTime => Math.Max(0f, duration - time);

    public float leftRadio => duration > 0f ? Math.Max(0f, duration - time) / duration : 0f;

    public Timer Start(float newDuration)
    {
        duration = newDuration;
        return this;
    }

    public Timer ChangeDuration(float addDuration)
    {
        duration = Math.Max(0f, duration + addDuration);
        return this;
    }

    public Timer ChangeTime(float addTime)
    {
        time = Math.Max(0f, time + addTime);
        return this;
    }

    public Timer SetTimeScale(float newTimeScale)
    {
        timeScale = newTimeScale > 0f ? newTimeScale : 0f;
        return this;
    }

    public Timer SetUpdate(bool isIndependentUpdate)
    {
        this.isIndependentUpdate = isIndependentUpdate;
        return this;
    }

    public Timer SetLoops(int times)
    {
        looptimes = times;
        return this;
    }

    public Timer OnStart(TimerCallBack? onStart)
    {
        mOnStart = onStart;
        return this;
    }

    public Timer OnUpdate(TimerCallBack? onUpdate)
    {
        mOnUpdate = onUpdate;
        return this;
    }

    public Timer OnComplete(TimerCallBack? onComplete)
    {
        mOnComplete = onComplete;
        return this;
    }

    public Timer OnEnd(TimerCallBack? onEnded)
    {
        mOnEnd = onEnded;
        return this;
    }

    public Timer OnKill(TimerCallBack? onKill)
    {
        mOnKill = onKill;
        return this;
    }

    /// <summary>Calls the kill callback (every time), then hands the timer back when it is in use.</summary>
    public Timer Kill()
    {
        mOnKill?.Invoke(this);
        if (isUsing)
        {
            isUsing = false;
            TimerManager.Remove(this);
        }
        return this;
    }

    /// <summary>Back to the start values; the manager's lists are not touched.</summary>
    public Timer Reset()
    {
        time = 0f;
        looptimes = 0;
        duration = 0f;
        timeScale = 1f;
        mOnStart = mOnUpdate = mOnComplete = mOnEnd = mOnKill = null;
        isStart = false;
        isIndependentUpdate = false;
        isPause = false;
        isUsing = true;
        return this;
    }

    /// <summary>Advances by one frame with the global factor <paramref name="timeScale"/>.</summary>
    public void Update(float timeScale)
    {
        if (isUsing) Advance(timeScale, FrameClock.DeltaTime, FrameClock.UnscaledDeltaTime);
    }

    /// <summary>
    /// <see cref="Update"/> of a timer in use, with the frame's times read once by the caller for the whole
    /// pass. The manager's pass calls it for the timers on its list, which are all in use.
    /// </summary>
    /// <remarks>
    /// Small enough to be inlined into the pass; what a frame rarely does is kept out of line. The test for a
    /// new owner comes after the test for a full cycle because most frames end no cycle.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Advance(float timeScale, float scaledDelta, float unscaledDelta)
    {
        if (isPause) return;
        var owner = issue;
        if (!isStart && !GiveStart(owner)) return;
        time += (isIndependentUpdate ? unscaledDelta : scaledDelta) * (this.timeScale * timeScale);
        mOnUpdate?.Invoke(this);
        // Written as "not short of the duration" so that a NaN duration ends at once instead of never.
        if (!(time < duration) && issue == owner) Complete(owner);
    }

    /// <summary>Gives the start callback; false when the callback killed this timer and got it back from the manager.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool GiveStart(int owner)
    {
        isStart = true;
        mOnStart?.Invoke(this);
        // The new owner's timer has not begun; the rest of this update belongs to the old one and is dropped.
        return issue == owner;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Complete(int owner)
    {
        mOnComplete?.Invoke(this);
        if (issue != owner) return;
        if (looptimes == 0)
        {
            mOnEnd?.Invoke(this);
            if (issue != owner) return;
            Kill();
            return;
        }
        if (looptimes > 0) looptimes--;
        time = Math.Max(0f, time - duration);
    }
}
