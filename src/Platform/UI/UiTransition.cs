/*
 * Moves properties of a component's children along a timeline and calls back when it ends. Play
 * sets the range and adds the transition to a static list; TickAll then advances each entry by the
 * scaled or unscaled delta. Every step goes through Evaluate, which picks the item in force for
 * each target and property, works out its eased progress and hands it to Write. A play leaves the
 * list through Stop, through Finish, or when its owner is gone, and only the first two can run the
 * completion callback.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Engine;
using Platform.Tween;

namespace Platform.UI;

/// <summary>
/// A named timeline of key frames on a component and its children: position, size, scale, alpha, colour
/// (tweened from a start to an end value with an ease over a time span) and visibility (set at a time).
/// It runs on unscaled time unless <see cref="UseScaledTime"/> is set.
/// </summary>
public sealed class UiTransition
{
    /// <summary>
    /// Matched by exact case. Read, Write and ReadValue switch on these same strings, so a new kind
    /// needs a branch in each of them.
    /// </summary>
    internal static readonly HashSet<string> ItemKinds = new(StringComparer.Ordinal) { "xy", "size", "scale", "alpha", "color", "visible" };

    /// <summary>
    /// Holds a transition from Play until it stops or finishes, in step with IsPlaying.
    /// </summary>
    private static readonly List<UiTransition> Playing = new();

    private sealed class Item
    {
        public string Target = "";
        public string Kind = "";
        public float Time, Duration;
        public Ease Ease = Ease.Linear;
        /// <summary>
        /// Boxed values whose runtime type must fit Kind: Vector2 for xy, size and scale, float for
        /// alpha, Color for color, bool for visible. Write unboxes them, so an int given for alpha
        /// throws InvalidCastException.
        /// </summary>
        public object? From, To;
        // Filled when a play starts and the item has no start value: the target's value then.
        public object? StartValue;
    }

    private readonly List<Item> _items = new();
    /// <summary>
    /// After Play, 0 &lt;= _start &lt;= _end &lt;= TotalDuration holds, and _time counts from the
    /// timeline's zero, not from _start.
    /// </summary>
    private float _time, _start, _end;
    private int _timesLeft;
    private Action? _onComplete;
    private float _delayLeft;

    public UiTransition(string name) => Name = name;

    public string Name { get; }

    public UiComponent? Owner { get; internal set; }

    public bool IsPlaying { get; private set; }

    public bool UseScaledTime { get; set; }

    internal bool AutoPlay { get; private set; }
    internal int AutoPlayTimes { get; private set; } = 1;

    /// <summary>The end of the last key frame.</summary>
    public float TotalDuration => _items.Count == 0 ? 0f : _items.Max(i => i.Time + i.Duration);

    /// <summary>
    /// Plays <paramref name="times"/> times (0 or less: until stopped) after <paramref name="delay"/>, from
    /// <paramref name="startTime"/> to <paramref name="endTime"/> (-1: the end); then calls
    /// <paramref name="onComplete"/>. Playing again restarts it (the earlier callback is dropped).
    /// </summary>
    public void Play(Action? onComplete = null, int times = 1, float delay = 0f, float startTime = 0f, float endTime = -1f)
    {
        UiSystem.EnsureHooked();
        Stop(setToEnd: false, invokeCallback: false);
        var total = TotalDuration;
        _start = Math.Clamp(startTime, 0f, total);
        _end = endTime < 0f ? total : Math.Clamp(endTime, _start, total);
        _timesLeft = times;
        _onComplete = onComplete;
        _delayLeft = MathF.Max(0f, delay);
        _time = _start;
        foreach (var item in _items) item.StartValue = null;
        IsPlaying = true;
        Playing.Add(this);
        // Without a delay the start values show at once; with one, the targets keep their present
        // look until it has passed.
        if (_delayLeft <= 0f) Evaluate(_time);
        // An empty range has nothing to tween, so the callback runs before Play returns, even when
        // times asks for endless rounds.
        if (_delayLeft <= 0f && _end <= _start) Finish();
    }

    /// <summary>Stops; with <paramref name="setToEnd"/> the end values are applied, with <paramref name="invokeCallback"/> the completion runs.</summary>
    public void Stop(bool setToEnd = true, bool invokeCallback = false)
    {
        if (!IsPlaying) return;
        // State is cleared before the callback runs, so a callback that calls Play again keeps its
        // new run and its new callback.
        IsPlaying = false;
        Playing.Remove(this);
        if (setToEnd) Evaluate(_end);
        var callback = _onComplete;
        _onComplete = null;
        if (invokeCallback && callback != null) LifeCycle.Guard(callback);
    }

    private void Advance(float delta)
    {
        // With no live owner there is nothing to write to, so the play ends without calling the
        // completion.
        if (Owner == null || Owner.IsDisposed)
        {
            IsPlaying = false;
            Playing.Remove(this);
            return;
        }
        if (_delayLeft > 0f)
        {
            _delayLeft -= delta;
            if (_delayLeft > 0f) return;
            // Time beyond the delay goes to the timeline: with 0.1 left and a delta of 0.25, the
            // tweens advance by 0.15.
            delta = -_delayLeft;
            _delayLeft = 0f;
        }
        _time += delta;
        if (_time < _end)
        {
            Evaluate(_time);
            return;
        }
        Evaluate(_end);
        // A count of 2 drops to 1 after the first round and to 0 after the second, which finishes.
        // Zero or a negative count is never decremented, so it loops.
        if (_timesLeft > 0 && --_timesLeft == 0)
        {
            Finish();
            return;
        }
        // Another round.
        _time = _start;
        // Items without a From read their target again each round. An alpha tween to 0 that began
        // at 1 therefore starts its second round at 0, unless another item has reset it.
        foreach (var item in _items) item.StartValue = null;
        Evaluate(_time);
    }

    private void Finish()
    {
        IsPlaying = false;
        Playing.Remove(this);
        var callback = _onComplete;
        _onComplete = null;
        if (callback != null) LifeCycle.Guard(callback);
    }

    /// <summary>Applies every track's value at time <paramref name="t"/>.</summary>
    private void Evaluate(float t)
    {
        foreach (var group in _items.GroupBy(i => (i.Target, i.Kind)))
        {
            // The latest item begun by t wins, even if an earlier one's span is still running; on
            // equal times, the one added last wins. Before the first item's time, the property is
            // left alone.
            Item? current = null;
            foreach (var item in group.OrderBy(i => i.Time))
                if (item.Time <= t) current = item;
            if (current == null) continue;
            var target = current.Target.Length == 0 ? Owner : Owner?.GetChild(current.Target);
            if (target == null || target.IsDisposed) continue;
            if (current.Kind == "visible")
            {
                if (current.To is bool v) target.Visible = v;
                continue;
            }
            // Captured at the first evaluation in which the item is current, so an item later in
            // the timeline starts from what the earlier ones left on the target.
            current.StartValue ??= current.From ?? Read(target, current.Kind);
            // An item at time 1 lasting 2 is at 0.25 when t is 1.5. Zero duration jumps straight
            // to the end value and avoids dividing by zero.
            var p = current.Duration <= 0f ? 1f : Math.Clamp((t - current.Time) / current.Duration, 0f, 1f);
            var e = Eases.Evaluate(current.Ease, p);
            Write(target, current.Kind, current.StartValue, current.To ?? current.StartValue, e);
        }
    }

    private static object Read(UiObject o, string kind) => kind switch
    {
        "xy" => o.Position,
        "size" => o.Size,
        "scale" => new Vector2(o.ScaleX, o.ScaleY),
        "alpha" => o.Alpha,
        "color" => ColorOf(o),
        _ => 0f,
    };

    private static Color ColorOf(UiObject o) => o switch
    {
        UiImage i => i.Color,
        UiTextField t => t.Color,
        UiGraph g => g.FillColor,
        UiLoader l => l.Color,
        _ => Color.White,
    };

    /// <summary>
    /// No branch clamps e, so an ease that overshoots 1 carries the value past its end.
    /// </summary>
    private static void Write(UiObject o, string kind, object from, object to, float e)
    {
        switch (kind)
        {
            case "xy": { var v = Vector2.Lerp((Vector2)from, (Vector2)to, e); o.SetPosition(v.X, v.Y); break; }
            case "size": { var v = Vector2.Lerp((Vector2)from, (Vector2)to, e); o.SetSize(v.X, v.Y); break; }
            case "scale": { var v = Vector2.Lerp((Vector2)from, (Vector2)to, e); o.SetScale(v.X, v.Y); break; }
            case "alpha": o.Alpha = (float)from + ((float)to - (float)from) * e; break;
            case "color":
            {
                var c = Color.LerpUnclamped((Color)from, (Color)to, e);
                switch (o)
                {
                    case UiImage i: i.Color = c; break;
                    // Setting a text field's colour discards its layout, so this tween causes a
                    // new layout at each step.
                    case UiTextField t: t.Color = c; break;
                    case UiGraph g: g.FillColor = c; break;
                    case UiLoader l: l.Color = c; break;
                }
                break;
            }
        }
    }

    /// <summary>Adds a key frame in code: a tween of <paramref name="kind"/> ("xy", "size", "scale", "alpha", "color", "visible") on a child (empty: the owner).</summary>
    public void AddItem(string target, string kind, float time, float duration, object? from, object to, Ease ease = Ease.Linear)
    {
        if (!ItemKinds.Contains(kind)) throw new ArgumentException($"Unknown transition item type \"{kind}\".", nameof(kind));
        _items.Add(new Item { Target = target ?? "", Kind = kind, Time = MathF.Max(0f, time), Duration = MathF.Max(0f, duration), From = from, To = to, Ease = ease });
    }

    internal static object ReadValue(string kind, JsonElement v, string path) => kind switch
    {
        "xy" or "size" or "scale" => UiParse.ToVector(UiParse.Numbers(v, 2, path, "the value")),
        "alpha" => v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw UiParse.Fail(path, "the value must be a number"),
        "color" => UiParse.Color(v, path, "the value"),
        "visible" => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw UiParse.Fail(path, "the value must be true or false"),
        _ => throw UiParse.Fail(path, $"unknown transition item type \"{kind}\""),
    };

    internal static UiTransition FromDescription(JsonElement e)
    {
        var d = new UiChildData(e);
        var t = new UiTransition(d.GetString("name")!)
        {
            AutoPlay = d.GetBool("autoPlay"),
            AutoPlayTimes = (int)d.GetFloat("autoPlayTimes", 1f),
            UseScaledTime = d.GetBool("scaledTime"),
        };
        foreach (var it in UiParse.Array(e, "items", ""))
        {
            var id = new UiChildData(it);
            var kind = id.GetString("type")!;
            object? from = it.TryGetProperty("from", out var f) ? ReadValue(kind, f, "") : null;
            object? to = it.TryGetProperty("to", out var tv) ? ReadValue(kind, tv, "") : it.TryGetProperty("value", out var vv) ? ReadValue(kind, vv, "") : null;
            // "to" takes precedence over "value"; an item with neither is skipped.
            if (to == null) continue;
            t.AddItem(id.GetString("target") ?? "", kind, id.GetFloat("time"), id.GetFloat("duration"), from, to, UiParse.Ease(it, ""));
        }
        return t;
    }

    internal static void TickAll(float scaledDelta, float unscaledDelta)
    {
        // Iterates over a copy because advancing and callbacks change the list. The IsPlaying
        // check skips transitions stopped earlier in the same tick, and ones newly started wait
        // for the next.
        foreach (var t in Playing.ToArray())
            if (t.IsPlaying) t.Advance(t.UseScaledTime ? scaledDelta : unscaledDelta);
    }

    internal static void Reset() => Playing.Clear();
}
