using System.Text.Json;
using Platform.Engine;

namespace Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

/// <summary>A controller parameter with its starting value (a bool or trigger starts as Default != 0).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0f);

public enum ConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A switch to <see cref="To"/> when every condition holds and, with an <see cref="ExitTime"/>, once the
/// state has played that share of its clip. <see cref="From"/> null means from any state.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<AnimatorCondition> Conditions, float? ExitTime = null);

/// <summary>A state: a clip played at a speed, with the behaviours told when it is entered.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f)
{
    public List<StateMachineBehaviour> Behaviours { get; init; } = new();
}

public sealed class AnimatorLayer
{
    public AnimatorLayer(string name, float defaultWeight = 0f)
    {
        Name = name ?? "";
        DefaultWeight = defaultWeight;
    }

    public string Name { get; }
    public float DefaultWeight { get; }
    public List<AnimatorState> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>The state a layer starts in; the first state when unnamed or unknown.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState? FindState(string name) => States.Find(s => s.Name == name);

    internal AnimatorState? StartState => (DefaultState != null ? FindState(DefaultState) : null) ?? (States.Count > 0 ? States[0] : null);
}

/// <summary>
/// A state machine per layer over shared parameters. The first layer is the base layer, always at full
/// weight; the others start at their default weight. Content describes controllers as JSON
/// (<see cref="FromJson"/>).
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    public AnimatorController(string? name = null) : base(name) { }

    public List<AnimatorLayer> Layers { get; } = new();
    public List<AnimatorParameter> Parameters { get; } = new();

    internal override AnimatorController Definition => this;

    internal override AnimationClip? Resolve(AnimationClip? original) => original;

    /// <summary>
    /// A controller from its content document: {"name", "clips": [clip documents], "parameters": [{"name",
    /// "type": "float" | "int" | "bool" | "trigger", "default"}], "layers": [{"name", "weight", "default",
    /// "states": [{"name", "clip", "speed", "behaviours": [type names]}], "transitions": [{"from" (absent: any state), "to", "exitTime",
    /// "conditions": [{"parameter", "mode": "if" | "ifNot" | "greater" | "less" | "equals" | "notEqual",
    /// "threshold"}]}]}]}. A state's "clip" names a clip of "clips", else one <paramref name="clips"/> gives;
    /// a clip found nowhere leaves the state without a clip, with a warning.
    /// </summary>
    public static AnimatorController FromJson(string json, Func<string, AnimationClip?>? clips = null)
    {
        using var doc = AnimationJson.Parse(json, "Animator controller");
        var o = doc.RootElement;
        if (o.ValueKind != JsonValueKind.Object) throw new FormatException("Animator controller: the document is not a JSON object.");
        var c = new AnimatorController(AnimationJson.Str(o, "name", "controller"));

        var inline = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var e in AnimationJson.Array(o, "clips"))
        {
            var clip = AnimationClip.FromElement(e);
            inline[clip.Name] = clip;
        }

        foreach (var p in AnimationJson.Array(o, "parameters"))
        {
            var name = AnimationJson.Str(p, "name");
            AnimatorParameterType? type = AnimationJson.Str(p, "type") switch
            {
                "float" => AnimatorParameterType.Float,
                "int" => AnimatorParameterType.Int,
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                _ => null,
            };
            if (name.Length == 0 || type == null)
            {
                EngineLog.Warning($"Animator controller \"{c.Name}\": parameter \"{name}\" has no name or an unknown type; skipped.");
                continue;
            }
            var def = p.TryGetProperty("default", out var d) && d.ValueKind is JsonValueKind.True ? 1f : AnimationJson.Num(p, "default", 0f);
            c.Parameters.Add(new AnimatorParameter(name, type.Value, def));
        }

        foreach (var l in AnimationJson.Array(o, "layers"))
        {
            var layer = new AnimatorLayer(AnimationJson.Str(l, "name", $"Layer {c.Layers.Count}"), AnimationJson.Num(l, "weight", 0f));
            var defaultState = AnimationJson.Str(l, "default");
            if (defaultState.Length > 0) layer.DefaultState = defaultState;
            foreach (var s in AnimationJson.Array(l, "states"))
            {
                var clipName = AnimationJson.Str(s, "clip");
                AnimationClip? clip = null;
                if (clipName.Length > 0 && !inline.TryGetValue(clipName, out clip))
                {
                    clip = clips?.Invoke(clipName);
                    if (clip == null) EngineLog.Warning($"Animator controller \"{c.Name}\": clip \"{clipName}\" not found.");
                }
                var state = new AnimatorState(AnimationJson.Str(s, "name"), clip, AnimationJson.Num(s, "speed", 1f));
                foreach (var b in AnimationJson.Array(s, "behaviours"))
                {
                    var typeName = b.ValueKind == JsonValueKind.String ? b.GetString() ?? "" : "";
                    if (StateMachineBehaviour.Create(typeName) is { } behaviour) state.Behaviours.Add(behaviour);
                    else EngineLog.Warning($"Animator controller \"{c.Name}\": state behaviour \"{typeName}\" not found.");
                }
                layer.States.Add(state);
            }
            foreach (var t in AnimationJson.Array(l, "transitions"))
            {
                var conditions = new List<AnimatorCondition>();
                foreach (var cond in AnimationJson.Array(t, "conditions"))
                {
                    ConditionMode? mode = AnimationJson.Str(cond, "mode", "if") switch
                    {
                        "if" => ConditionMode.If,
                        "ifNot" => ConditionMode.IfNot,
                        "greater" => ConditionMode.Greater,
                        "less" => ConditionMode.Less,
                        "equals" => ConditionMode.Equals,
                        "notEqual" => ConditionMode.NotEqual,
                        _ => null,
                    };
                    if (mode == null)
                    {
                        EngineLog.Warning($"Animator controller \"{c.Name}\": unknown condition mode; condition skipped.");
                        continue;
                    }
                    conditions.Add(new AnimatorCondition(AnimationJson.Str(cond, "parameter"), mode.Value, AnimationJson.Num(cond, "threshold", 0f)));
                }
                var from = t.TryGetProperty("from", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;
                float? exit = t.TryGetProperty("exitTime", out var x) && x.ValueKind == JsonValueKind.Number ? x.GetSingle() : null;
                layer.Transitions.Add(new AnimatorTransition(from, AnimationJson.Str(t, "to"), conditions, exit));
            }
            c.Layers.Add(layer);
        }
        return c;
    }
}
