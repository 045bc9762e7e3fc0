using Platform.Engine;

namespace Platform.Animation;

/// <summary>What an animator runs: a controller, or an override of one that swaps some of its clips.</summary>
public abstract class RuntimeAnimatorController : Asset
{
    protected RuntimeAnimatorController(string? name) : base(name) { }

    /// <summary>The state machine underneath (for an override, its base's).</summary>
    internal abstract AnimatorController? Definition { get; }

    /// <summary>The clip that plays for <paramref name="original"/>: itself, or its override.</summary>
    internal abstract AnimationClip? Resolve(AnimationClip? original);

    /// <summary>Every clip the states play, each once, in state order (overrides applied).</summary>
    public IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            var def = Definition;
            if (def == null) return Array.Empty<AnimationClip>();
            var result = new List<AnimationClip>();
            foreach (var layer in def.Layers)
                foreach (var state in layer.States)
                {
                    var clip = Resolve(state.Clip);
                    if (clip != null && !result.Contains(clip)) result.Add(clip);
                }
            return result;
        }
    }
}
