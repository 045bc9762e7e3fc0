/*
 * Builds a tree of mixer groups from JSON, keeps their volume, pitch and low-pass in one flat
 * parameter list, and moves those values between snapshots. FromJson parses, fills and then
 * registers the mixer with AudioEngine. Read takes the groups first, because exposed names and
 * snapshots look groups up by path and snapshots address parameters by index. Transitions write
 * each parameter's SnapshotValue, while SetFloat writes a separate override. PushToBuses and
 * LinkBuses hand the values and the tree to the Bus objects. A route named in the document stays a
 * pair of names until ResolveOutput binds it.
 */
using System.Text.Json;
using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// A mixer asset, read from our JSON document: a tree of groups (volume in dB, pitch, optional low-pass),
/// parameters exposed by name, and snapshots. Its root group feeds the group named by <see cref="OutputGroup"/>
/// (another mixer's) or the engine's master. Document:
/// <code>
/// { "name": "music", "output": { "mixer": "sound", "group": "Master/Music" },
///   "groups": { "name": "Master", "volume": 0, "pitch": 1, "lowPass": 22000, "children": [ { "name": "Layers" } ] },
///   "exposed": { "MusicVolume": { "group": "Master", "parameter": "volume" } },
///   "snapshots": [ { "name": "Snapshot", "values": { "Master": { "volume": 0 } } } ] }
/// </code>
/// The first snapshot is applied when the mixer is made.
/// </summary>
public sealed class AudioMixer : Asset
{
    /// <summary>
    /// ReadGroup fills this depth first, so index 0 is the root and a parent stands before its
    /// children.
    /// </summary>
    private readonly List<AudioMixerGroup> _groups = new();
    /// <summary>
    /// A parameter's position here is its Index, and _from and the snapshots' Values use the same
    /// numbering, so the order must not change once Read has numbered it.
    /// </summary>
    private readonly List<MixerParameter> _parameters = new();
    /// <summary>
    /// Holds the same parameter objects as the groups, so two exposed names for one parameter share
    /// a single override.
    /// </summary>
    private readonly Dictionary<string, MixerParameter> _exposed = new(StringComparer.Ordinal);
    private readonly List<AudioMixerSnapshot> _snapshots = new();
    private AudioMixerGroup? _output;
    /// <summary>
    /// The route by name, for ResolveOutput to bind; null here means there is nothing to look for.
    /// </summary>
    private string? _outputMixer;
    private string? _outputGroup;

    /// <summary>
    /// Parameter values at the moment the transition began, by parameter index.
    /// </summary>
    private float[] _from = Array.Empty<float>();
    /// <summary>
    /// Stays set after the transition has ended, since CurrentSnapshot reads it; Settled is what
    /// marks the end.
    /// </summary>
    private AudioMixerSnapshot? _target;
    private float _transitionTime;
    private float _transitionElapsed;

    private AudioMixer(string name) : base(name) { }

    /// <summary>The root group (usually "Master").</summary>
    public AudioMixerGroup Root => _groups[0];

    /// <summary>Every group, parents before children.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => _snapshots;

    /// <summary>Names of the exposed parameters.</summary>
    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>The snapshot last transitioned to (or applied at creation).</summary>
    public AudioMixerSnapshot? CurrentSnapshot => _target;

    /// <summary>
    /// The group of another mixer that this mixer's root feeds, or null for the engine's master. A route
    /// that would make a loop is refused.
    /// </summary>
    public AudioMixerGroup? OutputGroup
    {
        // A group whose mixer is destroyed reads as null, so the root falls back to the master
        // even while the field still holds it.
        get => _output != null && _output.Mixer.IsDestroyed ? null : _output;
        set
        {
            // The walk starts at the new target and follows its outputs: if A already feeds B,
            // routing B into A is refused because Feeds(A, B) is true.
            if (value != null && (value.Mixer == this || Feeds(value.Mixer, this)))
            {
                EngineLog.Error($"Mixer \"{Name}\" cannot be routed to \"{value}\": the route would loop.");
                return;
            }
            _output = value;
            // An explicit choice, null included, replaces the document's route; with the names
            // left in place, ResolveOutput could bind the old route again after a null.
            _outputMixer = null;
            _outputGroup = null;
            AudioEngine.BusesChanged();
        }
    }

    // ---- loading ----------------------------------------------------------------------------------------

    /// <summary>Reads a mixer document (UTF-8 JSON). Throws <see cref="AudioFormatException"/> naming the fault.</summary>
    public static AudioMixer FromJson(string name, ReadOnlySpan<byte> json)
    {
        JsonDocument doc;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException ex)
        {
            throw new AudioFormatException($"Mixer \"{name}\": the document is not valid JSON ({ex.Message}).", ex);
        }
        // The elements Read walks belong to the document, so all reading must finish before it is
        // disposed. AddMixer comes last, so a mixer whose document fails is not handed to the
        // engine.
        using (doc)
        {
            var mixer = new AudioMixer(name);
            mixer.Read(doc.RootElement);
            AudioEngine.AddMixer(mixer);
            return mixer;
        }
    }

    public static AudioMixer FromJson(string name, string json) => FromJson(name, System.Text.Encoding.UTF8.GetBytes(json));

    /// <summary>As <see cref="FromJson(string, ReadOnlySpan{byte})"/>, reporting failure as an error text.</summary>
    public static bool TryLoad(string name, byte[]? json, out AudioMixer? mixer, out string? error)
    {
        mixer = null;
        error = null;
        if (json == null)
        {
            error = $"Mixer \"{name}\" has no bytes.";
            return false;
        }
        try
        {
            mixer = FromJson(name, json);
            return true;
        }
        catch (AudioFormatException ex)
        {
            // Only content faults become text; any other exception passes to the caller.
            error = ex.Message;
            return false;
        }
    }

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) Fail("the document must be a JSON object");
        // A non-empty name in the document wins over the caller's, and later error messages use
        // it.
        if (root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } declared)
            Name = declared;
        if (!root.TryGetProperty("groups", out var groups) || groups.ValueKind != JsonValueKind.Object)
            Fail("\"groups\" must be an object holding the root group");
        ReadGroup(groups, null, "groups");
        // Numbering waits for the whole tree. In the class example, Master's volume, pitch and
        // low-pass get 0, 1 and 2, and Layers' volume and pitch get 3 and 4.
        for (var i = 0; i < _parameters.Count; i++) _parameters[i].Index = i;

        if (root.TryGetProperty("exposed", out var exposed))
        {
            if (exposed.ValueKind != JsonValueKind.Object) Fail("\"exposed\" must be an object");
            foreach (var p in exposed.EnumerateObject())
            {
                var at = $"exposed.{p.Name}";
                if (p.Value.ValueKind != JsonValueKind.Object) Fail($"{at} must be an object");
                var group = FindGroup(String(p.Value, "group", at), at);
                // Assigning through the indexer lets a repeated exposed name replace the earlier
                // one.
                _exposed[p.Name] = ParameterOf(group, String(p.Value, "parameter", at), at);
            }
        }

        if (root.TryGetProperty("snapshots", out var snaps))
        {
            if (snaps.ValueKind != JsonValueKind.Array) Fail("\"snapshots\" must be an array");
            var i = 0;
            foreach (var s in snaps.EnumerateArray())
            {
                var at = $"snapshots[{i++}]";
                if (s.ValueKind != JsonValueKind.Object) Fail($"{at} must be an object");
                var name = String(s, "name", at);
                if (_snapshots.Any(x => x.Name == name)) Fail($"{at}: snapshot \"{name}\" is defined twice");
                // Starting from the defaults gives the snapshot a value at every index, so Advance
                // needs no test for missing ones.
                var values = _parameters.Select(x => x.Default).ToArray();
                if (s.TryGetProperty("values", out var v))
                {
                    if (v.ValueKind != JsonValueKind.Object) Fail($"{at}.values must be an object");
                    foreach (var g in v.EnumerateObject())
                    {
                        var gat = $"{at}.values.{g.Name}";
                        var group = FindGroup(g.Name, gat);
                        if (g.Value.ValueKind != JsonValueKind.Object) Fail($"{gat} must be an object");
                        foreach (var kv in g.Value.EnumerateObject())
                        {
                            var param = ParameterOf(group, kv.Name, gat);
                            values[param.Index] = param.Clamp(Number(kv.Value, $"{gat}.{kv.Name}"));
                        }
                    }
                }
                _snapshots.Add(new AudioMixerSnapshot(this, name, values));
            }
        }

        if (root.TryGetProperty("output", out var output) && output.ValueKind != JsonValueKind.Null)
        {
            if (output.ValueKind != JsonValueKind.Object) Fail("\"output\" must be an object");
            // Only names are stored, as the other mixer may not be loaded yet. A missing or
            // non-text group leaves null, which later selects that mixer's root.
            _outputMixer = String(output, "mixer", "output");
            _outputGroup = output.TryGetProperty("group", out var og) && og.ValueKind == JsonValueKind.String
                ? og.GetString()
                : null;
        }

        // Zero seconds applies the values before the mixer is registered. Without snapshots there
        // is no target and Advance does nothing.
        if (_snapshots.Count > 0) StartTransition(_snapshots[0], 0f);
    }

    /// <summary>
    /// Adds the group before descending into its children, which gives the parents-first order. The
    /// location text grows on the way, as in "groups.children[0]", so that an error names the exact
    /// spot.
    /// </summary>
    private void ReadGroup(JsonElement e, AudioMixerGroup? parent, string at)
    {
        var name = String(e, "name", at);
        // Paths join names with '/', so a name containing one could be mistaken for two levels.
        if (name.Contains('/')) Fail($"{at}: group name \"{name}\" must not contain '/'");
        // Must run before the group is constructed: the constructor adds it to the parent's
        // children, where it would then find itself. Unique sibling names keep paths unique.
        if (parent != null && parent.Children.Any(c => c.Name == name))
            Fail($"{at}: \"{parent.Path}\" has two groups named \"{name}\"");
        var group = new AudioMixerGroup(this, parent, name);
        _groups.Add(group);
        group.VolumeParam = Add(new MixerParameter(group, MixerParameterKind.Volume, Optional(e, "volume", at, 0f)));
        group.PitchParam = Add(new MixerParameter(group, MixerParameterKind.Pitch, Optional(e, "pitch", at, 1f)));
        // There is no fallback here: an absent or null cutoff leaves LowPassParam null, which
        // means no filter, and ParameterOf then refuses "lowPass" for this group.
        if (e.TryGetProperty("lowPass", out var lp) && lp.ValueKind != JsonValueKind.Null)
            group.LowPassParam = Add(new MixerParameter(group, MixerParameterKind.LowPass, Number(lp, $"{at}.lowPass")));
        if (!e.TryGetProperty("children", out var children)) return;
        if (children.ValueKind != JsonValueKind.Array) Fail($"{at}.children must be an array");
        var i = 0;
        foreach (var c in children.EnumerateArray())
        {
            var cat = $"{at}.children[{i++}]";
            if (c.ValueKind != JsonValueKind.Object) Fail($"{cat} must be an object");
            ReadGroup(c, group, cat);
        }
    }

    private MixerParameter Add(MixerParameter p)
    {
        _parameters.Add(p);
        return p;
    }

    /// <summary>
    /// Needs the full path from the root, "Master/Layers" and not "Layers", unlike the looser
    /// FindMatchingGroups.
    /// </summary>
    private AudioMixerGroup FindGroup(string path, string at) =>
        _groups.FirstOrDefault(g => g.Path == path) ?? throw Error($"{at}: there is no group \"{path}\"");

    private MixerParameter ParameterOf(AudioMixerGroup group, string parameter, string at) => parameter switch
    {
        "volume" => group.VolumeParam,
        "pitch" => group.PitchParam,
        "lowPass" => group.LowPassParam ?? throw Error($"{at}: group \"{group.Path}\" has no low-pass filter"),
        _ => throw Error($"{at}: unknown parameter \"{parameter}\" (volume, pitch or lowPass)"),
    };

    private string String(JsonElement e, string property, string at)
    {
        if (!e.TryGetProperty(property, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
            Fail($"{at}.{property} must be a non-empty text");
        return v.GetString()!;
    }

    /// <summary>
    /// JSON null counts as absent, but a value of the wrong type is an error and does not fall
    /// back.
    /// </summary>
    private float Optional(JsonElement e, string property, string at, float fallback) =>
        e.TryGetProperty(property, out var v) && v.ValueKind != JsonValueKind.Null ? Number(v, $"{at}.{property}") : fallback;

    private float Number(JsonElement v, string at)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            Fail($"{at} must be a number");
        return (float)v.GetDouble();
    }

    /// <summary>
    /// Returns the exception so that expressions can use it after "throw"; Fail is the statement
    /// form.
    /// </summary>
    private AudioFormatException Error(string message) => new($"Mixer \"{Name}\": {message}.");

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void Fail(string message) => throw Error(message);

    // ---- look-up and parameters ------------------------------------------------------------------------

    /// <summary>
    /// Groups whose path is <paramref name="subPath"/>, lies under it, or ends with it, in tree order;
    /// "Master" gives the root group "Master" first. An empty text gives every group.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string? subPath)
    {
        if (string.IsNullOrEmpty(subPath)) return _groups.ToArray();
        var p = subPath.Trim('/');
        // Matches whole names only: "Music" finds "Master/Music" and "Master/Music/Layers" but not
        // "Master/MusicBox". Text made only of slashes is trimmed to nothing and finds no group.
        return _groups.Where(g => g.Path == p || g.Path.StartsWith(p + "/", StringComparison.Ordinal)
            || g.Path.EndsWith("/" + p, StringComparison.Ordinal) || g.Path.Contains("/" + p + "/", StringComparison.Ordinal)).ToArray();
    }

    public AudioMixerSnapshot? FindSnapshot(string name) => _snapshots.FirstOrDefault(s => s.Name == name);

    /// <summary>Sets an exposed parameter (dB, ratio or Hz); it then holds over snapshots until cleared. False for an unknown name.</summary>
    public bool SetFloat(string name, float value)
    {
        // NaN also gives false and leaves any earlier override as it was.
        if (!_exposed.TryGetValue(name, out var p) || float.IsNaN(value)) return false;
        p.Override = p.Clamp(value);
        return true;
    }

    /// <summary>The current value of an exposed parameter.</summary>
    public bool GetFloat(string name, out float value)
    {
        // An unknown name yields 0, which is also a valid volume in dB, so callers must look at
        // the result.
        value = 0f;
        if (!_exposed.TryGetValue(name, out var p)) return false;
        value = p.Value;
        return true;
    }

    /// <summary>Gives an exposed parameter back to the snapshots.</summary>
    public bool ClearFloat(string name)
    {
        if (!_exposed.TryGetValue(name, out var p)) return false;
        // Transitions kept updating SnapshotValue under the override, so the parameter returns to
        // wherever the snapshots are now.
        p.Override = null;
        return true;
    }

    // ---- snapshots and the engine ----------------------------------------------------------------------

    internal void StartTransition(AudioMixerSnapshot snapshot, float seconds)
    {
        // Another mixer's snapshot is ignored, because its values follow that mixer's parameter
        // numbering.
        if (snapshot.Mixer != this) return;
        if (_from.Length != _parameters.Count) _from = new float[_parameters.Count];
        // Starting from the present values lets a new transition interrupt a running one without a
        // jump. Overrides are left out.
        for (var i = 0; i < _parameters.Count; i++) _from[i] = _parameters[i].SnapshotValue;
        _target = snapshot;
        _transitionTime = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        _transitionElapsed = 0f;
        Settled = false;
        // Negative and NaN times have become 0 and are applied here, without waiting for the
        // engine's next Advance.
        if (_transitionTime == 0f) Advance(0f);
    }

    /// <summary>Moves a running transition on by <paramref name="dt"/> real seconds.</summary>
    internal void Advance(float dt)
    {
        var target = _target;
        if (target == null || Settled) return;
        _transitionElapsed += dt;
        // A time of 0 must give 1 directly, as dividing would be 0 / 0. Half a second into a
        // 2-second move from 0 to −20 dB, t is 0.25 and the volume −5 dB.
        var t = _transitionTime <= 0f ? 1f : Math.Clamp(_transitionElapsed / _transitionTime, 0f, 1f);
        for (var i = 0; i < _parameters.Count; i++)
            _parameters[i].SnapshotValue = _from[i] + (target.Values[i] - _from[i]) * t;
        Settled = t >= 1f;
    }

    private bool Settled { get; set; }

    /// <summary>
    /// Each bus gets only its group's own volume, since the sound passes through the parents' buses
    /// too. Pitch is absent because sources take it from ChainPitch.
    /// </summary>
    internal void PushToBuses()
    {
        foreach (var g in _groups)
        {
            g.Bus.Gain = MixerParameter.DbToGain(g.Volume);
            g.Bus.Cutoff = g.LowPass ?? 0f;
        }
    }

    internal void LinkBuses(List<Bus> into)
    {
        // Only the root group has no parent, so only it takes this bus; the others link within the
        // tree.
        var rootParent = OutputGroup?.Bus ?? AudioEngine.MasterBus;
        foreach (var g in _groups)
        {
            g.Bus.Parent = g.Parent?.Bus ?? rootParent;
            into.Add(g.Bus);
        }
    }

    /// <summary>Binds a route named in the document once the mixer it names exists.</summary>
    internal void ResolveOutput()
    {
        // When no mixer matches, the names stay, so a later call can try again.
        if (_outputMixer == null || _output != null) return;
        foreach (var m in AudioEngine.Mixers)
        {
            // The route "sound" accepts a mixer named "sound" or "audio/sound", but not "mysound".
            if (m == this || !(m.Name == _outputMixer || m.Name.EndsWith("/" + _outputMixer, StringComparison.Ordinal))) continue;
            // An exact path is preferred; only if there is none does the first loose match count.
            var group = _outputGroup == null ? m.Root : m._groups.FirstOrDefault(g => g.Path == _outputGroup)
                ?? m.FindMatchingGroups(_outputGroup).FirstOrDefault();
            if (group == null)
            {
                EngineLog.Warning($"Mixer \"{Name}\": mixer \"{m.Name}\" has no group \"{_outputGroup}\"; it goes to the master.");
                // Dropping the name ends the search, so later calls do not repeat the warning.
                _outputMixer = null;
                return;
            }
            // This route does not go through the OutputGroup setter, so the loop test is needed
            // here as well.
            if (Feeds(m, this))
            {
                EngineLog.Error($"Mixer \"{Name}\" cannot be routed to \"{group}\": the route would loop.");
                _outputMixer = null;
                return;
            }
            // Sets the field, not the property, which would erase the names that DropOutput relies
            // on for rebinding.
            _output = group;
            AudioEngine.BusesChanged();
            return;
        }
    }

    /// <summary>The mixer this one fed was destroyed: go to the master, and rebind if it comes back under the same name.</summary>
    internal void DropOutput()
    {
        if (_output == null) return;
        // Names from the document are kept; a route set through OutputGroup has none, so they are
        // taken from the group before it is let go.
        _outputMixer ??= _output.Mixer.Name;
        _outputGroup ??= _output.Path;
        _output = null;
    }

    /// <summary>Whether <paramref name="from"/> feeds, through its chain of outputs, into <paramref name="to"/>.</summary>
    private static bool Feeds(AudioMixer from, AudioMixer to)
    {
        // The limit ends the walk if the outputs form a ring that does not include the mixer
        // sought.
        var hops = 0;
        for (var m = from; m != null && hops < 256; hops++)
        {
            if (m == to) return true;
            m = m.OutputGroup?.Mixer;
        }
        return false;
    }

    protected override void OnAssetDestroyed() => AudioEngine.RemoveMixer(this);
}
