using System.Text.Json;

namespace Platform.Animation;

/// <summary>
/// Runs the state machine of <see cref="BaseController"/> with some clips swapped: an override is set per
/// original clip name, and null removes it.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip> _overrides = new(StringComparer.Ordinal);

    public AnimatorOverrideController(RuntimeAnimatorController? baseController = null, string? name = null)
        : base(name ?? baseController?.Name ?? "override")
    {
        BaseController = baseController;
    }

    public RuntimeAnimatorController? BaseController { get; set; }

    internal override AnimatorController? Definition => BaseController?.Definition;

    internal override AnimationClip? Resolve(AnimationClip? original)
    {
        if (original == null) return null;
        var viaBase = BaseController != null ? BaseController.Resolve(original) : original;
        return _overrides.TryGetValue(original.Name, out var o) ? o : viaBase;
    }

    /// <summary>The override of the base clip named <paramref name="originalClipName"/>, or null.</summary>
    public AnimationClip? this[string originalClipName]
    {
        get => _overrides.GetValueOrDefault(originalClipName);
        set
        {
            if (value == null) _overrides.Remove(originalClipName);
            else _overrides[originalClipName] = value;
        }
    }

    public AnimationClip? this[AnimationClip original]
    {
        get => this[original.Name];
        set => this[original.Name] = value;
    }

    public int OverridesCount => _overrides.Count;

    /// <summary>Pairs of (original clip name, override) in the order they were set.</summary>
    public IReadOnlyList<KeyValuePair<string, AnimationClip>> GetOverrides() => _overrides.ToList();

    /// <summary>
    /// An override from its content document {"name", "base": controller key, "overrides": {original clip
    /// name: clip key}}; <paramref name="controllers"/> and <paramref name="clips"/> find what the keys name.
    /// Keys found nowhere are left out.
    /// </summary>
    public static AnimatorOverrideController FromJson(string json, Func<string, RuntimeAnimatorController?> controllers, Func<string, AnimationClip?> clips)
    {
        using var doc = AnimationJson.Parse(json, "Animator override");
        var o = doc.RootElement;
        if (o.ValueKind != JsonValueKind.Object) throw new FormatException("Animator override: the document is not a JSON object.");
        var baseKey = AnimationJson.Str(o, "base");
        var result = new AnimatorOverrideController(baseKey.Length > 0 ? controllers(baseKey) : null, AnimationJson.Str(o, "name", "override"));
        if (o.TryGetProperty("overrides", out var map) && map.ValueKind == JsonValueKind.Object)
            foreach (var p in map.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String && clips(p.Value.GetString()!) is { } clip)
                    result[p.Name] = clip;
        return result;
    }
}
