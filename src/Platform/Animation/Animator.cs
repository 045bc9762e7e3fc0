using System.Reflection;
using Platform.Engine;

namespace Platform.Animation;

/// <summary>What a layer of an animator plays now.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays a controller on its object: one current state per layer, advanced each frame by scaled time,
/// clip events delivered by method name to the object's components, transitions taken when their
/// conditions hold, and the layers' poses applied in order, each by its weight.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class LayerRun
    {
        public float Weight;
        public AnimatorState? State;
        public float Time;          // seconds into the state's clip, before looping
        public bool Entered;        // events at the very start still to fire
        public AnimatorState? FadeFrom;  // the state being faded out, or null
        public float FadeFromTime;
        public float FadeElapsed;   // seconds into the cross-fade
        public float FadeDuration;
    }

    private static readonly List<Animator> Live = new();
    private static readonly List<Animator> Batch = new();
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    static Animator() => Player.RegisterSystem("animator", FrameStage.AfterFrame, Tick, static () => Live.Clear());

    private RuntimeAnimatorController? _controller;
    private LayerRun[] _layers = Array.Empty<LayerRun>();
    private readonly Dictionary<string, (AnimatorParameterType Type, float Value)> _params = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _paramNames = new();
    // Speed of each float parameter under a damped setter, in units per second; a plain write stops it.
    private readonly Dictionary<string, float> _dampSpeeds = new(StringComparer.Ordinal);

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// The controller played. Setting another over the same state machine (an override of it, say) keeps
    /// states, times, weights and parameters; any other starts afresh.
    /// </summary>
    public RuntimeAnimatorController? Controller
    {
        get => _controller;
        set
        {
            var keep = value != null && _controller != null && value.Definition == _controller.Definition;
            _controller = value;
            if (!keep) Rebuild();
        }
    }

    public bool HasController => _controller?.Definition != null;

    public int LayerCount => _layers.Length;

    private AnimatorController? Def => _controller?.Definition;

    private void Rebuild()
    {
        _params.Clear();
        _paramNames.Clear();
        _dampSpeeds.Clear();
        var def = Def;
        if (def == null)
        {
            _layers = Array.Empty<LayerRun>();
            return;
        }
        foreach (var p in def.Parameters)
        {
            _params[p.Name] = (p.Type, p.Default);
            var id = ParameterId(p.Name);
            if (!_paramNames.TryAdd(id, p.Name) && _paramNames[id] != p.Name)
                EngineLog.Warning($"Animator \"{Name}\": parameters \"{_paramNames[id]}\" and \"{p.Name}\" share the id {id}; it names the first.");
        }
        _layers = new LayerRun[def.Layers.Count];
        for (var i = 0; i < _layers.Length; i++)
        {
            var l = def.Layers[i];
            _layers[i] = new LayerRun { Weight = i == 0 ? 1f : l.DefaultWeight, State = l.StartState, Entered = true };
        }
    }

    // ---- layers --------------------------------------------------------------------------------------

    public string GetLayerName(int layer) => Def is { } d && (uint)layer < d.Layers.Count ? d.Layers[layer].Name : "";

    public int GetLayerIndex(string name) => Def?.Layers.FindIndex(l => l.Name == name) ?? -1;

    public float GetLayerWeight(int layer) => (uint)layer < _layers.Length ? _layers[layer].Weight : 0f;

    /// <summary>Weights are kept between 0 and 1; an index without a layer is ignored with a warning.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer >= _layers.Length)
        {
            EngineLog.Warning($"Animator \"{Name}\": no layer {layer}.");
            return;
        }
        _layers[layer].Weight = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 1f);
    }

    // ---- parameters ----------------------------------------------------------------------------------

    public bool GetBool(string name) => Read(name, AnimatorParameterType.Bool) != 0f;
    public void SetBool(string name, bool value) => Write(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public float GetFloat(string name) => Read(name, AnimatorParameterType.Float);
    public void SetFloat(string name, float value) => Write(name, AnimatorParameterType.Float, value);
    public int GetInteger(string name) => (int)Read(name, AnimatorParameterType.Int);
    public void SetInteger(string name, int value) => Write(name, AnimatorParameterType.Int, value);
    public void SetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 0f);

    public void SetBool(int id, bool value) => Write(NameOf(id), AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetFloat(int id, float value) => Write(NameOf(id), AnimatorParameterType.Float, value);
    public void SetTrigger(int id) => Write(NameOf(id), AnimatorParameterType.Trigger, 1f);

    /// <summary>
    /// Moves the float parameter toward <paramref name="value"/> by <paramref name="deltaTime"/> seconds of
    /// a critically damped approach that takes about <paramref name="dampTime"/> seconds: it eases in and
    /// out, never passes the target and ends on it. Called once a frame with that frame's time; a step of
    /// 0 changes nothing, a damp time of 0 or less sets the value at once.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (!_params.TryGetValue(name ?? "", out var p) || p.Type != AnimatorParameterType.Float || !(dampTime > 0f))
        {
            Write(name!, AnimatorParameterType.Float, value);
            return;
        }
        if (!(deltaTime > 0f)) return;
        _dampSpeeds.TryGetValue(name!, out var speed);
        var next = EngineMath.SmoothDamp(p.Value, value, ref speed, dampTime, float.PositiveInfinity, deltaTime);
        // The approach is exponential: within float noise of the target it lands on it and stops.
        if (MathF.Abs(value - next) <= 1e-6f * MathF.Max(1f, MathF.Abs(value)))
        {
            next = value;
            speed = 0f;
        }
        _params[name!] = (p.Type, next);
        _dampSpeeds[name!] = speed;
    }

    /// <inheritdoc cref="SetFloat(string, float, float, float)"/>
    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetFloat(NameOf(id), value, dampTime, deltaTime);

    /// <summary>
    /// The id of a parameter name, for the setters by id: a 32-bit FNV-1a hash of its UTF-8 bytes, the same
    /// in every run and process, so ids may be kept in content or computed once and reused.
    /// </summary>
    public static int ParameterId(string name)
    {
        name ??= "";
        // Short names, the usual kind, are encoded on the stack.
        var max = System.Text.Encoding.UTF8.GetMaxByteCount(name.Length);
        Span<byte> bytes = max <= 256 ? stackalloc byte[max] : new byte[max];
        bytes = bytes[..System.Text.Encoding.UTF8.GetBytes(name, bytes)];
        var hash = 2166136261u;
        foreach (var b in bytes)
        {
            hash ^= b;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }

    private string NameOf(int id) => _paramNames.TryGetValue(id, out var name) ? name : $"#{id}";

    private float Read(string name, AnimatorParameterType type) =>
        _params.TryGetValue(name ?? "", out var p) && p.Type == type ? p.Value : 0f;

    private void Write(string name, AnimatorParameterType type, float value)
    {
        if (!_params.TryGetValue(name ?? "", out var p))
        {
            EngineLog.Warning($"Animator \"{Name}\": parameter \"{name}\" does not exist.");
            return;
        }
        if (p.Type != type)
        {
            EngineLog.Warning($"Animator \"{Name}\": parameter \"{name}\" is a {p.Type}, not a {type}.");
            return;
        }
        _params[name!] = (type, value);
        _dampSpeeds.Remove(name!);
    }

    /// <summary>
    /// Starts the animator afresh from its controller, as content changes to its clips (their events, say)
    /// ask: every layer back in its start state at time 0, parameters and layer weights at their defaults.
    /// </summary>
    public void Rebind() => Rebuild();

    // ---- states --------------------------------------------------------------------------------------

    /// <summary>
    /// Switches <paramref name="layer"/> (-1: the first layer that has the state) to <paramref name="stateName"/>
    /// at <paramref name="normalizedTime"/> of its clip; without a time, a state already playing keeps its
    /// time and another starts at 0. An unknown state changes nothing and is logged.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (StateToEnter("Play", stateName, ref layer) is not { } state) return;
        var run = _layers[layer];
        var length = ClipOf(state)?.Length ?? 0f;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (run.State == state) return;
            normalizedTime = 0f;
        }
        run.FadeFrom = null;
        Enter(layer, state, float.IsNaN(normalizedTime) ? 0f : normalizedTime * length);
    }

    /// <summary>The state named on <paramref name="layer"/> (-1: the first layer that has it, written back), or null, logged.</summary>
    private AnimatorState? StateToEnter(string call, string stateName, ref int layer)
    {
        var def = Def;
        if (def == null)
        {
            EngineLog.Warning($"Animator \"{Name}\": {call}(\"{stateName}\") without a controller.");
            return null;
        }
        if (layer < 0) layer = def.Layers.FindIndex(l => l.FindState(stateName) != null);
        var state = (uint)layer < def.Layers.Count ? def.Layers[layer].FindState(stateName) : null;
        if (state == null) EngineLog.Warning($"Animator \"{Name}\": state \"{stateName}\" not found.");
        return state;
    }

    private void Enter(int layer, AnimatorState state, float time)
    {
        var run = _layers[layer];
        run.State = state;
        run.Time = time;
        run.Entered = true;
        foreach (var behaviour in state.Behaviours)
        {
            var info = GetCurrentStateInfo(layer);
            LifeCycle.Guard(() => behaviour.OnStateEnter(this, info, layer));
            if (IsDestroyed || run.State != state) return;
        }
    }

    /// <summary>
    /// Fades <paramref name="layer"/> (-1: the first layer that has the state) from what it plays into
    /// <paramref name="stateName"/> over <paramref name="seconds"/> of the animator's time: the new state
    /// starts at <paramref name="normalizedTime"/> of its clip and its pose weighs in linearly, while the old
    /// state plays on under it. The new state is the current state from the start of the fade.
    /// </summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTime = 0f)
    {
        if (StateToEnter("CrossFade", stateName, ref layer) is not { } state) return;
        var run = _layers[layer];
        if (run.State == state) return;   // already there or fading there: nothing to do
        var time = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * (ClipOf(state)?.Length ?? 0f);
        if (run.State != null && seconds > 0f && float.IsFinite(seconds))
        {
            run.FadeFrom = run.State;
            run.FadeFromTime = run.Time;
            run.FadeElapsed = 0f;
            run.FadeDuration = seconds;
        }
        else run.FadeFrom = null;
        Enter(layer, state, time);
    }

    /// <summary>
    /// <see cref="CrossFadeInFixedTime"/> with the fade's length given as a share of the current state's
    /// clip (0.25: a quarter of it).
    /// </summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTime = 0f)
    {
        var index = layer >= 0 ? layer : Def?.Layers.FindIndex(l => l.FindState(stateName) != null) ?? -1;
        var current = (uint)index < _layers.Length ? _layers[index].State : null;
        var length = current != null ? ClipOf(current)?.Length ?? 0f : 0f;
        CrossFadeInFixedTime(stateName, normalizedDuration * length, index, normalizedTime);
    }

    /// <summary>Whether <paramref name="layer"/> is fading from one state into another now.</summary>
    public bool IsInTransition(int layer) => (uint)layer < _layers.Length && _layers[layer].FadeFrom != null;

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if ((uint)layer >= _layers.Length || _layers[layer].State is not { } s) return default;
        var clip = ClipOf(s);
        var length = clip?.Length ?? 0f;
        return new AnimatorStateInfo(s.Name, length > 0f ? _layers[layer].Time / length : 0f, length, s.Speed, clip?.Loop ?? false);
    }

    private AnimationClip? ClipOf(AnimatorState state) => _controller?.Resolve(state.Clip);

    // ---- the frame -----------------------------------------------------------------------------------

    protected internal override void OnEnabled()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected internal override void OnDisabled() => Live.Remove(this);

    protected internal override void OnDestroyed() => Live.Remove(this);

    /// <summary>Advances every layer by <paramref name="seconds"/> and applies the pose (the frame does this by itself).</summary>
    public void Advance(float seconds)
    {
        if (Def == null) return;
        for (var i = 0; i < _layers.Length && !IsDestroyed; i++) AdvanceLayer(i, seconds * Speed);
        if (IsDestroyed) return;
        for (var i = 0; i < _layers.Length; i++)
        {
            var run = _layers[i];
            if (run.State == null || (i > 0 && run.Weight <= 0f)) continue;
            var weight = i == 0 ? 1f : run.Weight;
            var fade = 1f;
            if (run.FadeFrom != null && ClipOf(run.FadeFrom) is { } from)
            {
                from.Apply(SceneObject, ClipTime(from, run.FadeFromTime), weight);
                fade = Math.Clamp(run.FadeElapsed / run.FadeDuration, 0f, 1f);
            }
            var clip = ClipOf(run.State);
            clip?.Apply(SceneObject, ClipTime(clip, run.Time), weight * fade);
        }
    }

    private static float ClipTime(AnimationClip clip, float time)
    {
        if (clip.Length <= 0f) return 0f;
        if (!clip.Loop) return Math.Clamp(time, 0f, clip.Length);
        var t = time % clip.Length;
        return t < 0f ? t + clip.Length : t;
    }

    private void AdvanceLayer(int index, float dt)
    {
        var run = _layers[index];
        if (run.State == null) return;
        if (run.FadeFrom != null)
        {
            run.FadeFromTime += dt * run.FadeFrom.Speed;
            run.FadeElapsed += dt;
            if (run.FadeElapsed >= run.FadeDuration) run.FadeFrom = null;
        }
        var state = run.State;
        var clip = ClipOf(state);
        var from = run.Time;
        var to = from + dt * state.Speed;
        var fromStart = run.Entered;
        run.Entered = false;
        run.Time = clip != null && !clip.Loop ? Math.Min(to, Math.Max(clip.Length, from)) : to;
        // Layers without weight show nothing and fire nothing.
        var weighted = index == 0 || run.Weight > 0f;
        if (weighted && clip != null && clip.Events.Count > 0 && to > from) FireEvents(clip, from, to, fromStart, index == 0 ? 1f : run.Weight);
        if (IsDestroyed || run.State != state) return;   // an event handler changed things
        TakeTransition(index, run);
    }

    private void FireEvents(AnimationClip clip, float from, float to, bool fromStart, float weight)
    {
        var info = new AnimatorClipInfo(clip, weight);
        var events = clip.Events.ToArray();
        var length = clip.Length;
        if (!clip.Loop || length <= 0f)
        {
            var end = length > 0f ? Math.Min(to, length) : to;
            foreach (var e in events)
                if ((e.Time > from || (fromStart && e.Time >= from)) && e.Time <= end) Deliver(e, info);
            return;
        }
        // A looping clip fires its events once per cycle crossed; a very long step fires at most a few cycles.
        var cycle = MathF.Floor(from / length);
        var guard = 0;
        while (cycle * length <= to && guard++ < 8)
        {
            var start = cycle * length;
            foreach (var e in events)
            {
                var at = start + e.Time;
                if (at > to) break;
                if (at > from || (fromStart && at >= from)) Deliver(e, info);
                if (IsDestroyed) return;
            }
            cycle++;
        }
    }

    private void Deliver(AnimationEvent shared, AnimatorClipInfo info)
    {
        if (string.IsNullOrEmpty(shared.FunctionName)) return;
        // Receivers get a copy that knows its clip; the clip's own event stays as content made it.
        var e = shared.Clone();
        e.ClipInfo = info;
        var received = false;
        foreach (var c in SceneObject.ComponentsSnapshot())
        {
            if (c is Behaviour b && !b.Enabled) continue;
            var m = FindMethod(c.GetType(), e.FunctionName);
            if (m == null) continue;
            received = true;
            var ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : new[] { Argument(ps[0].ParameterType, e) };
            try
            {
                m.Invoke(c, args);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                EngineLog.Exception(ex.InnerException);
            }
        }
        if (!received && e.ReceiverRequired) EngineLog.Warning($"Animation event \"{e.FunctionName}\" on \"{SceneObject.Name}\" has no receiver.");
    }

    private static object? Argument(Type t, AnimationEvent e) =>
        t == typeof(string) ? e.StringParameter
        : t == typeof(int) ? e.IntParameter
        : t == typeof(float) ? e.FloatParameter
        : t == typeof(AnimationEvent) ? e
        : t.IsInstanceOfType(e.ObjectParameter) ? e.ObjectParameter
        : null;

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            for (var t = type; t != null && found == null; t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(int) ||
                                                             ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(AnimationEvent) ||
                                                             typeof(EngineObject).IsAssignableFrom(ps[0].ParameterType))))
                    {
                        found = m;
                        break;
                    }
                }
            MethodCache[(type, name)] = found;
            return found;
        }
    }

    private void TakeTransition(int index, LayerRun run)
    {
        var layer = Def!.Layers[index];
        var length = ClipOf(run.State!)?.Length ?? 0f;
        var normalized = length > 0f ? run.Time / length : 1f;
        foreach (var t in layer.Transitions)
        {
            if (t.From != null && t.From != run.State!.Name) continue;
            if (t.From == null && t.To == run.State!.Name) continue;
            if (t.ExitTime is { } exit && normalized < exit) continue;
            if (!t.Conditions.All(Holds)) continue;
            var target = layer.FindState(t.To);
            if (target == null) continue;
            foreach (var c in t.Conditions)
                if (_params.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger)
                    _params[c.Parameter] = (p.Type, 0f);
            run.FadeFrom = null;
            Enter(index, target, 0f);
            return;
        }
    }

    private bool Holds(AnimatorCondition c)
    {
        if (!_params.TryGetValue(c.Parameter, out var p)) return false;
        return c.Mode switch
        {
            ConditionMode.If => p.Value != 0f,
            ConditionMode.IfNot => p.Value == 0f,
            ConditionMode.Greater => p.Value > c.Threshold,
            ConditionMode.Less => p.Value < c.Threshold,
            ConditionMode.Equals => p.Value == c.Threshold,
            ConditionMode.NotEqual => p.Value != c.Threshold,
            _ => false,
        };
    }

    private static void Tick()
    {
        var dt = FrameClock.DeltaTime;
        Batch.Clear();
        Batch.AddRange(Live);
        foreach (var a in Batch)
            if (a.IsActiveAndEnabled) LifeCycle.Guard(() => a.Advance(dt));
        Batch.Clear();
    }
}
