namespace Platform.Tween;

/// <summary>
/// A curve authored as keys: between two keys it runs as a cubic Hermite spline given by their values
/// and slopes; before the first key it holds the first value and after the last it holds the last.
/// Keys are kept sorted by time. Used as a custom ease (<see cref="TweenSettings.SetEase{T}(T, AnimationCurve)"/>)
/// and anywhere scene data needs a shaped value over time.
/// </summary>
public sealed class AnimationCurve
{
    /// <summary>The keys, in time order once <see cref="Sort"/> has run (the constructors and <see cref="AddKey"/> sort).</summary>
    public List<Keyframe> keys = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys.AddRange(keys);
        Sort();
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>A curve from (t0, v0) to (t1, v1) that starts and ends flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public int Length => keys.Count;

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float StartTime => keys.Count > 0 ? keys[0].time : 0f;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => keys.Count > 0 ? keys[^1].time : 0f;

    /// <summary>Adds a key and returns its index; a key at a time already held replaces it.</summary>
    public int AddKey(Keyframe key)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i].time == key.time)
            {
                keys[i] = key;
                return i;
            }
            if (keys[i].time > key.time)
            {
                keys.Insert(i, key);
                return i;
            }
        }
        keys.Add(key);
        return keys.Count - 1;
    }

    /// <summary>Puts the keys in time order (after scene data or a caller filled <see cref="keys"/> directly).</summary>
    public void Sort() => keys.Sort(static (a, b) => a.time.CompareTo(b.time));

    /// <summary>The curve's value at <paramref name="time"/>; 0 for an empty curve.</summary>
    public float Evaluate(float time)
    {
        var n = keys.Count;
        if (n == 0) return 0f;
        var first = keys[0];
        if (n == 1 || time <= first.time) return first.value;
        var last = keys[n - 1];
        if (time >= last.time) return last.value;
        // Binary search for the span [lo, lo + 1] that holds the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(keys[lo], keys[hi], time);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        var span = b.time - a.time;
        if (span <= 0f) return b.value;
        // A slope that is not a number (the authoring tools' "constant" step) holds the left value.
        if (!float.IsFinite(a.outTangent) || !float.IsFinite(b.inTangent)) return a.value;
        var t = (time - a.time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2f * t3 - 3f * t2 + 1f;
        var h10 = t3 - 2f * t2 + t;
        var h01 = -2f * t3 + 3f * t2;
        var h11 = t3 - t2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }
}
