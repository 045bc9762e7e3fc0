using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Engine;

namespace Platform.Tween;

/// <summary>
/// The tween service: makes tweens and updates every running one once per frame, after the per-frame
/// hooks and routines. It needs no set-up: the first tween made hooks it into the frame, and the hook
/// survives <see cref="Player.Reset"/>, which only drops the running tweens.
/// </summary>
public static class Tweens
{
    private const string SystemName = "tweens";

    private static readonly List<TweenHandle> Running = new();
    private static bool _hooked;
    private static bool _updating;

    /// <summary>Ease of tweens that set none.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether the service writes warnings (bad arguments); errors are always written.</summary>
    public static bool LogWarnings { get; set; } = true;

    /// <summary>Tweens alive (made and not yet ended or swept).</summary>
    public static int Count => Running.Count;

    /// <summary>Reserves room for this many tweens.</summary>
    public static void SetCapacity(int tweens)
    {
        if (tweens > Running.Capacity) Running.Capacity = tweens;
    }

    // ---- making tweens ------------------------------------------------------------------------------

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float>(getter, setter, end, duration));

    /// <summary>Integer tween; the value is rounded to the nearest integer, halves to even.</summary>
    public static ValueTween<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Add(new ValueTween<int>(getter, setter, end, duration));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2>(getter, setter, end, duration));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(getter, setter, end, duration));

    /// <summary>Four channels: colours as (r, g, b, a), or any four-component value.</summary>
    public static ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Add(new ValueTween<Vector4>(getter, setter, end, duration));

    /// <summary>Rotation the shortest way (spherical interpolation).</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new ValueTween<Quaternion>(getter, setter, end, duration));

    /// <summary>Only the alpha (fourth channel) of a colour runs to <paramref name="endAlpha"/>; the other channels stay as they are.</summary>
    public static ValueTween<float> ToAlpha(Func<Vector4> getter, Action<Vector4> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().W, a =>
        {
            var c = getter();
            c.W = a;
            setter(c);
        }, endAlpha, duration);
    }

    /// <summary>A value from 0 to 1 that only drives <paramref name="onUpdate"/>, with the progress.</summary>
    public static ValueTween<float> Progress(float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var value = 0f;
        return To(() => value, v =>
        {
            value = v;
            onUpdate(v);
        }, 1f, duration).From(0f);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds; 0 means the next tween update.</summary>
    public static DelayedCall Delay(float delay, Action callback, bool unscaled = false)
    {
        if (float.IsNaN(delay)) delay = 0f;
        return Add(new DelayedCall(delay, callback)).SetUnscaled(unscaled);
    }

    /// <summary>
    /// A path from the present position through <paramref name="wayPoints"/>. <paramref name="resolution"/>
    /// is the number of arc-length samples per segment.
    /// </summary>
    public static PathTween Path(Func<Vector3> getter, Action<Vector3> setter, Vector3[] wayPoints, float duration,
        PathKind kind = PathKind.CatmullRom, int resolution = 10)
    {
        if (wayPoints is { Length: 0 } && LogWarnings) EngineLog.Warning("A path tween without way points does not move.");
        return Add(new PathTween(getter, setter, wayPoints, duration, kind, resolution));
    }

    // ---- by target and all --------------------------------------------------------------------------

    /// <summary>Kills every running tween of <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        var n = Running.Count;
        var count = 0;
        for (var i = 0; i < n && i < Running.Count; i++)
        {
            var t = Running[i];
            if (!t.IsActive || !Equals(t.Target, target)) continue;
            t.Kill(complete);
            count++;
        }
        return count;
    }

    /// <summary>Completes every running tween of <paramref name="target"/>; returns how many.</summary>
    public static int Complete(object target) => Kill(target, complete: true);

    /// <summary>Kills every running tween (completing each when asked); returns how many.</summary>
    public static int KillAll(bool complete = false)
    {
        var n = Running.Count;
        var count = 0;
        for (var i = 0; i < n && i < Running.Count; i++)
        {
            var t = Running[i];
            if (!t.IsActive) continue;
            t.Kill(complete);
            count++;
        }
        return count;
    }

    public static int CompleteAll() => KillAll(complete: true);

    public static bool IsTweening(object target)
    {
        foreach (var t in Running)
            if (t.IsPlaying && Equals(t.Target, target)) return true;
        return false;
    }

    // ---- the frame hook ---------------------------------------------------------------------------

    private static T Add<T>(T tween) where T : TweenHandle
    {
        if (!_hooked)
        {
            Player.RegisterSystem(SystemName, FrameStage.AfterFrame, Update, Reset);
            _hooked = true;
        }
        Running.Add(tween);
        return tween;
    }

    private static void Update() => Step(FrameClock.DeltaTime, FrameClock.UnscaledDeltaTime);

    /// <summary>
    /// One update of every tween made before it; tweens made by callbacks during it wait for the next.
    /// A callback that throws is logged and ends its tween; the others go on.
    /// </summary>
    internal static void Step(float scaledDelta, float unscaledDelta)
    {
        if (_updating) return;
        _updating = true;
        var ended = false;
        // The list may grow while callbacks run; the array seen here still holds the first n tweens.
        var running = CollectionsMarshal.AsSpan(Running);
        var next = 0;
        try
        {
            // One guard for the whole pass, outside the loop, so that the loop keeps its state in
            // registers; after a throw the pass goes on behind the tween that threw.
            while (next < running.Length)
            {
                try
                {
                    ended |= UpdateFrom(running, next, scaledDelta, unscaledDelta);
                    break;
                }
                catch (Exception ex)
                {
                    var failed = running[_current];
                    if (failed == null) break; // a callback reset the service
                    failed.Abort();
                    ended = true;
                    next = _current + 1;
                    EngineLog.Exception(ex);
                }
            }
        }
        finally
        {
            _updating = false;
            // Sweeping touches every tween again, so it only runs when one ended.
            if (ended) Sweep();
        }
    }

    // The position of the tween being updated, for the guard around the pass.
    private static int _current;

    private static bool UpdateFrom(Span<TweenHandle> running, int from, float scaledDelta, float unscaledDelta)
    {
        var ended = false;
        for (var i = from; i < running.Length; i++)
        {
            _current = i;
            if (!running[i].Update(scaledDelta, unscaledDelta)) ended = true;
        }
        return ended;
    }

    private static void Sweep()
    {
        var w = 0;
        for (var r = 0; r < Running.Count; r++)
        {
            var t = Running[r];
            if (!t.IsActive) continue;
            if (w != r) Running[w] = t;
            w++;
        }
        if (w < Running.Count) Running.RemoveRange(w, Running.Count - w);
    }

    /// <summary>Drops every tween without callbacks; the frame hook stays.</summary>
    internal static void Reset()
    {
        foreach (var t in Running) t.Abort();
        Running.Clear();
        DefaultEase = Ease.OutQuad;
        LogWarnings = true;
        _updating = false;
    }
}
