using System.Runtime.CompilerServices;
using Platform.Engine;

/// <summary>
/// Owns the frame timers: the active list (newest last) and the cache of handed-back timers, ticked
/// once per frame, newest first. Lives on the shared root object "RootManager".
/// </summary>
/// <remarks>
/// The active list is an array in which a handed-back timer leaves an empty slot; each timer knows its
/// slot, so taking it off costs nothing, and the slots close up, in order, before the next pass. A pass
/// therefore walks the array as it stood when it began: a slot emptied during the pass is skipped, and a
/// timer handed out during it (new, or an older one handed back and out again) stands behind the last
/// slot the pass visits, so it first advances in the next. Every timer on the list is in use: a kill
/// marks a timer not in use and takes it off in one step.
/// </remarks>
public class TimerManager : MonoSingleton<TimerManager>
{
    internal readonly Queue<Timer> cacheList = new();
    internal float timeScale = 1f;
    public bool isPause;

    private Timer?[] _slots = new Timer?[16];
    private int _count;
    private int _empty;
    private int _current;

    // The array the running pass walks, or null between passes. A timer handed out during a pass may grow
    // the list into a new array; the pass keeps walking the old one, so a timer handed back then leaves an
    // empty slot in both.
    private Timer?[]? _passSlots;

    /// <summary>The active timers, oldest first (a copy).</summary>
    internal List<Timer> mTimers
    {
        get
        {
            var list = new List<Timer>(_count - _empty);
            for (var i = 0; i < _count; i++)
                if (_slots[i] is { } t) list.Add(t);
            return list;
        }
    }

    /// <summary>A timer of <paramref name="duration"/> seconds: the oldest cached one, reset, or a new one. It first advances in the next pass.</summary>
    public static Timer Get(float duration)
    {
        var m = Instance;
        var timer = m.cacheList.Count > 0 ? m.cacheList.Dequeue() : new Timer();
        timer.Reset();
        timer.duration = duration;
        timer.issue++;
        m.Append(timer);
        return timer;
    }

    /// <summary>Sets the global factor; a negative value becomes 0.</summary>
    public static void SetTimeScale(float newTimeScale) => Instance.timeScale = Math.Max(0f, newTimeScale);

    /// <summary>
    /// Takes the timer off the active list and into the cache. A timer that is not on the active list
    /// (already handed back) is left alone, so no timer is ever cached, or handed out, twice.
    /// </summary>
    public static void Remove(Timer? timer)
    {
        if (timer == null || timer.slot < 0) return;
        var m = Instance;
        m._slots[timer.slot] = null;
        if (m._passSlots is { } walked && walked != m._slots && timer.slot < walked.Length) walked[timer.slot] = null;
        m._empty++;
        timer.slot = -1;
        m.cacheList.Enqueue(timer);
    }

    protected override void OnFrame() => Tick();

    /// <summary>
    /// One pass over the timers active when it begins, newest first. Timers handed back or re-issued
    /// by a callback during the pass are skipped; timers made during it first advance in the next.
    /// </summary>
    internal void Tick()
    {
        if (isPause || _passSlots != null) return;
        CloseUp();
        if (_count == 0) return;
        var g = timeScale;
        var scaledDelta = FrameClock.DeltaTime;
        var unscaledDelta = FrameClock.UnscaledDeltaTime;
        _passSlots = _slots;
        try
        {
            // One guard outside the loop keeps the loop's state in registers; after a throw the pass goes
            // on with the next timer.
            var next = _count - 1;
            while (next >= 0)
            {
                try
                {
                    AdvanceFrom(next, g, scaledDelta, unscaledDelta);
                    break;
                }
                catch (Exception ex)
                {
                    next = _current - 1;
                    EngineLog.Exception(ex);
                }
            }
        }
        finally
        {
            _passSlots = null;
        }
    }

    // Kept out of the guarded region of the caller, where the loop's state would live on the stack.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void AdvanceFrom(int from, float g, float scaledDelta, float unscaledDelta)
    {
        var timers = _passSlots.AsSpan(0, from + 1);
        for (var i = timers.Length - 1; i >= 0; i--)
        {
            var t = timers[i];
            if (t == null) continue;
            _current = i;
            t.Advance(g, scaledDelta, unscaledDelta);
        }
    }

    private void Append(Timer timer)
    {
        if (_count == _slots.Length)
        {
            // Closing up in place would move timers under a running pass, so during one the array grows.
            if (_passSlots == null && _empty > _count / 4) CloseUp();
            else Array.Resize(ref _slots, _slots.Length * 2);
        }
        timer.slot = _count;
        _slots[_count++] = timer;
    }

    /// <summary>Moves the timers down over the empty slots, keeping their order.</summary>
    private void CloseUp()
    {
        if (_empty == 0) return;
        var slots = _slots;
        var to = 0;
        for (var from = 0; from < _count; from++)
        {
            var t = slots[from];
            if (t == null) continue;
            if (to != from)
            {
                slots[to] = t;
                t.slot = to;
            }
            to++;
        }
        Array.Clear(slots, to, _count - to);
        _count = to;
        _empty = 0;
    }
}
