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
    private int[] _passIssue = Array.Empty<int>();

    /// <summary>A timer of <paramref name="duration"/> seconds: the oldest cached one, reset, or a new one. It first advances in the next pass.</summary>
    public static Timer Get(float duration)
    {
        var m = Instance;
        var timer = m.cacheList.Count > 0 ? m.cacheList.Dequeue() : new Timer();
        timer.Reset();
        timer.duration = duration;
        timer.issue++;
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
        if (_pass.Length < n)
        {
            _pass = new Timer[Math.Max(n, _pass.Length * 2)];
            _passIssue = new int[_pass.Length];
        }
        mTimers.CopyTo(_pass);
        for (var i = 0; i < n; i++) _passIssue[i] = _pass[i].issue;
        try
        {
            for (var i = n - 1; i >= 0; i--)
            {
                var t = _pass[i];
                if (!t.listed || t.issue != _passIssue[i]) continue;
                try
                {
                    t.Update(timeScale);
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex);
                }
            }
        }
        finally
        {
            Array.Clear(_pass, 0, n);
        }
    }
}
