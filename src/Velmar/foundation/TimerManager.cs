using Platform.Engine;

/// <summary>
/// Owns the frame timers: the active list (newest last) and the cache of handed-back timers, ticked
/// once per frame, newest first. Lives on the shared root object "RootManager".
/// </summary>
public class TimerManager : MonoSingleton<TimerManager>
{
    internal readonly List<Timer> mTimers = new();
    internal readonly Queue<Timer> cacheList = new();
    internal float timeScale = 1f;
    public bool isPause;

    private Timer[] _pass = Array.Empty<Timer>();
    private int _passNumber;
    private int _current;

    /// <summary>A timer of <paramref name="duration"/> seconds: the oldest cached one, reset, or a new one. It first advances in the next pass.</summary>
    public static Timer Get(float duration)
    {
        var m = Instance;
        var timer = m.cacheList.Count > 0 ? m.cacheList.Dequeue() : new Timer();
        timer.Reset();
        timer.duration = duration;
        timer.issue++;
        timer.issuePass = m._passNumber;
        timer.listed = true;
        m.mTimers.Add(timer);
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
        if (timer == null || !timer.listed) return;
        var m = Instance;
        timer.listed = false;
        m.mTimers.Remove(timer);
        m.cacheList.Enqueue(timer);
    }

    protected override void OnFrame() => Tick();

    /// <summary>
    /// One pass over the timers active when it begins, newest first. Timers handed back or re-issued
    /// by a callback during the pass are skipped; timers made during it first advance in the next.
    /// </summary>
    internal void Tick()
    {
        if (isPause) return;
        var n = mTimers.Count;
        if (n == 0) return;
        if (_pass.Length < n) _pass = new Timer[Math.Max(n, _pass.Length * 2)];
        mTimers.CopyTo(_pass);
        // A timer handed out from here on carries this pass's number, which is how the pass knows it.
        var pass = ++_passNumber;
        var scaledDelta = FrameClock.DeltaTime;
        var unscaledDelta = FrameClock.UnscaledDeltaTime;
        // One guard outside the loop keeps the loop's state in registers; after a throw the pass goes on
        // with the next timer. The copy is not cleared afterwards: the manager keeps every timer it made.
        var next = n - 1;
        while (next >= 0)
        {
            try
            {
                AdvanceFrom(next, pass, scaledDelta, unscaledDelta);
                break;
            }
            catch (Exception ex)
            {
                next = _current - 1;
                EngineLog.Exception(ex);
            }
        }
    }

    private void AdvanceFrom(int from, int pass, float scaledDelta, float unscaledDelta)
    {
        var timers = _pass;
        for (var i = from; i >= 0; i--)
        {
            var t = timers[i];
            if (!t.listed || t.issuePass == pass) continue;
            _current = i;
            t.Advance(timeScale, scaledDelta, unscaledDelta);
        }
    }
}
