using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// The toolkit's timers, on unscaled time. A timer fires when its interval has passed, at most once a
/// tick; an interval of 0 fires at the next tick. Repeat 1 fires once, 0 forever. Timers are told apart
/// by delegate equality (same method on the same target), so adding one again only updates it.
/// </summary>
public static class UiTimers
{
    private sealed class Entry
    {
        public required Action<object?> Callback;
        public float Interval;
        public int Repeat;
        public object? Param;
        public float Elapsed;
        public bool Removed;
        /// <summary>Added during the tick in progress: it waits for the next one.</summary>
        public bool Fresh;
    }

    private static readonly List<Entry> Entries = new();
    private static bool _ticking;

    public static int Count => Entries.Count(e => !e.Removed);

    public static void Add(float interval, int repeat, Action<object?> callback, object? param = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        UiSystem.EnsureHooked();
        var e = Find(callback);
        if (e == null)
        {
            e = new Entry { Callback = callback };
            Entries.Add(e);
        }
        e.Interval = float.IsFinite(interval) ? MathF.Max(0f, interval) : 0f;
        e.Repeat = Math.Max(0, repeat);
        e.Param = param;
        e.Elapsed = 0f;
        e.Fresh = _ticking;
    }

    /// <summary>A callback for every tick.</summary>
    public static void AddUpdate(Action<object?> callback, object? param = null) => Add(0f, 0, callback, param);

    public static bool Exists(Action<object?> callback) => Find(callback) != null;

    public static void Remove(Action<object?> callback)
    {
        var e = Find(callback);
        if (e == null) return;
        e.Removed = true;
        if (!_ticking) Entries.Remove(e);
    }

    public static void RemoveAll()
    {
        foreach (var e in Entries) e.Removed = true;
        if (!_ticking) Entries.Clear();
    }

    private static Entry? Find(Action<object?> callback)
    {
        foreach (var e in Entries)
            if (!e.Removed && e.Callback.Equals(callback)) return e;
        return null;
    }

    internal static void Tick(float unscaledDelta)
    {
        _ticking = true;
        try
        {
            var count = Entries.Count;
            for (var i = 0; i < count; i++)
            {
                var e = Entries[i];
                if (e.Removed) continue;
                if (e.Fresh)
                {
                    e.Fresh = false;
                    continue;
                }
                e.Elapsed += unscaledDelta;
                if (e.Elapsed < e.Interval) continue;
                e.Elapsed -= e.Interval;
                // A long frame does not queue up fires.
                if (e.Elapsed > e.Interval) e.Elapsed = 0f;
                if (e.Repeat > 0 && --e.Repeat == 0) e.Removed = true;
                var entry = e;
                LifeCycle.Guard(() => entry.Callback(entry.Param));
            }
        }
        finally
        {
            _ticking = false;
            Entries.RemoveAll(e => e.Removed);
            foreach (var e in Entries) e.Fresh = false;
        }
    }

    internal static void Reset()
    {
        Entries.Clear();
        _ticking = false;
    }
}
