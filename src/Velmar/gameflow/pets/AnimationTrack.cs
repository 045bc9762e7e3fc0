using Platform.Animation;
using Platform.Engine;

namespace Velmar;

/// <summary>The animation track asset: timed attack, effect and sound events of an animation.</summary>
public class AnimationTrack : Asset
{
    public AnimatorOverrideController? animationClip;
    public List<AnimationBaseEvent> animationEventlist = new();

    public AnimationTrack(string? name = null) : base(name)
    {
    }
}
