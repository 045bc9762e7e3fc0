using System.Numerics;
using System.Text.Json;
using Platform.Engine;

namespace Platform.Animation;

/// <summary>Which transform value a clip curve drives.</summary>
public enum ClipProperty
{
    LocalPosition,
    LocalEulerAngles,
    LocalScale,
}

/// <summary>One key of a clip curve: a value at a time in seconds.</summary>
public readonly record struct ClipKey(float Time, Vector3 Value);

/// <summary>
/// A transform value over time for the object at <see cref="Path"/> below the animated object ("" is the
/// object itself). Values between keys are linear; before the first and after the last key they hold.
/// </summary>
public sealed class ClipCurve
{
    private readonly ClipKey[] _keys;

    public ClipCurve(string path, ClipProperty property, IEnumerable<ClipKey> keys)
    {
        Path = path ?? "";
        Property = property;
        _keys = (keys ?? throw new ArgumentNullException(nameof(keys))).OrderBy(k => k.Time).ToArray();
    }

    public string Path { get; }
    public ClipProperty Property { get; }
    public IReadOnlyList<ClipKey> Keys => _keys;

    public Vector3 Evaluate(float time)
    {
        if (_keys.Length == 0) return default;
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (var i = 1; i < _keys.Length; i++)
        {
            if (time > _keys[i].Time) continue;
            var a = _keys[i - 1];
            var b = _keys[i];
            var span = b.Time - a.Time;
            return span <= 0f ? b.Value : Vector3.Lerp(a.Value, b.Value, (time - a.Time) / span);
        }
        return _keys[^1].Value;
    }
}

/// <summary>
/// A piece of animation: transform curves, a length, and events at given times. Content describes clips
/// as JSON (<see cref="FromJson"/>).
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly List<AnimationEvent> _events = new();
    private readonly List<ClipCurve> _curves = new();
    private float _length;

    public AnimationClip(string? name = null) : base(name) { }

    /// <summary>Seconds; never negative.</summary>
    public float Length
    {
        get => _length;
        set => _length = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    public float FrameRate { get; set; } = 30f;

    /// <summary>A looping clip starts over when it reaches its end; another holds its last pose.</summary>
    public bool Loop { get; set; }

    /// <summary>The events ordered by time (events of equal time in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public IReadOnlyList<ClipCurve> Curves => _curves;

    public void AddEvent(AnimationEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > evt.Time) i--;
        _events.Insert(i, evt);
    }

    /// <summary>Replaces every event with <paramref name="events"/>.</summary>
    public void SetEvents(IEnumerable<AnimationEvent> events)
    {
        var list = (events ?? Enumerable.Empty<AnimationEvent>()).ToList();
        _events.Clear();
        foreach (var e in list) AddEvent(e);
    }

    public void ClearEvents() => _events.Clear();

    /// <summary>Adds a curve; the clip grows to hold its last key.</summary>
    public void AddCurve(ClipCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _curves.Add(curve);
        if (curve.Keys.Count > 0) Length = MathF.Max(Length, curve.Keys[^1].Time);
    }

    /// <summary>Puts <paramref name="root"/> and its descendants into the clip's pose at <paramref name="time"/>.</summary>
    public void SampleAnimation(SceneObject root, float time) => Apply(root, time, 1f);

    /// <summary>Moves the pose part of the way (<paramref name="weight"/> 0 to 1) toward the clip's pose.</summary>
    internal void Apply(SceneObject root, float time, float weight)
    {
        if (!root.IsAlive() || weight <= 0f) return;
        weight = MathF.Min(weight, 1f);
        foreach (var c in _curves)
        {
            var t = c.Path.Length == 0 ? root.Transform : root.Transform.Find(c.Path);
            if (t == null) continue;
            var v = c.Evaluate(time);
            switch (c.Property)
            {
                case ClipProperty.LocalPosition:
                    t.LocalPosition = Vector3.Lerp(t.LocalPosition, v, weight);
                    break;
                case ClipProperty.LocalScale:
                    t.LocalScale = Vector3.Lerp(t.LocalScale, v, weight);
                    break;
                case ClipProperty.LocalEulerAngles:
                    var target = EulerAngles.ToQuaternion(v, t.RotationOrder);
                    t.LocalRotation = weight >= 1f ? target : Quaternion.Slerp(t.LocalRotation, target, weight);
                    break;
            }
        }
    }

    /// <summary>
    /// A clip from its content document:
    /// {"name", "length", "frameRate", "loop", "curves": [{"path", "property": "localPosition" |
    /// "localEulerAngles" | "localScale", "keys": [[time, x, y, z], ...]}], "events": [{"time", "function",
    /// "string", "int", "float"}]}. Unknown properties and malformed keys are skipped with a warning;
    /// a text that is no JSON object raises a format error.
    /// </summary>
    public static AnimationClip FromJson(string json)
    {
        using var doc = AnimationJson.Parse(json, "Animation clip");
        return FromElement(doc.RootElement);
    }

    internal static AnimationClip FromElement(JsonElement o)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new FormatException("Animation clip: the document is not a JSON object.");
        var clip = new AnimationClip(AnimationJson.Str(o, "name", "clip"))
        {
            FrameRate = AnimationJson.Num(o, "frameRate", 30f),
            Loop = AnimationJson.Bool(o, "loop", false),
        };
        foreach (var c in AnimationJson.Array(o, "curves"))
        {
            var propName = AnimationJson.Str(c, "property");
            ClipProperty prop;
            switch (propName)
            {
                case "localPosition": prop = ClipProperty.LocalPosition; break;
                case "localEulerAngles": prop = ClipProperty.LocalEulerAngles; break;
                case "localScale": prop = ClipProperty.LocalScale; break;
                default:
                    EngineLog.Warning($"Animation clip \"{clip.Name}\": unknown curve property \"{propName}\"; skipped.");
                    continue;
            }
            var keys = new List<ClipKey>();
            foreach (var k in AnimationJson.Array(c, "keys"))
            {
                if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 4)
                {
                    EngineLog.Warning($"Animation clip \"{clip.Name}\": a key is not [time, x, y, z]; skipped.");
                    continue;
                }
                var n = k.EnumerateArray().Select(e => AnimationJson.Num(e, float.NaN)).ToArray();
                if (n.Any(float.IsNaN))
                {
                    EngineLog.Warning($"Animation clip \"{clip.Name}\": a key holds a non-number; skipped.");
                    continue;
                }
                keys.Add(new ClipKey(n[0], new Vector3(n[1], n[2], n[3])));
            }
            clip.AddCurve(new ClipCurve(AnimationJson.Str(c, "path"), prop, keys));
        }
        foreach (var e in AnimationJson.Array(o, "events"))
        {
            clip.AddEvent(new AnimationEvent
            {
                Time = AnimationJson.Num(e, "time", 0f),
                FunctionName = AnimationJson.Str(e, "function"),
                StringParameter = AnimationJson.Str(e, "string"),
                IntParameter = AnimationJson.Int(e, "int", 0),
                FloatParameter = AnimationJson.Num(e, "float", 0f),
            });
        }
        clip.Length = MathF.Max(clip.Length, AnimationJson.Num(o, "length", 0f));
        return clip;
    }
}
