using Platform.Animation;

namespace MFrameWork.Event;

/// <summary>The frame actions of one animator on one clip, and the events injected into the clip for them.</summary>
public sealed class EventInfo
{
    public Animator? animator;
    public AnimationClip? animationClip;

    /// <summary>floor(frame rate × length): frames 0 to this one, inclusive, can be bound.</summary>
    public int totalFrames;

    public Dictionary<int, Action<AnimationEvent>?> frameCallBackPairs = new();
    public Dictionary<int, AnimationEvent> frameEventPairs = new();

    internal void Init(Animator animator, AnimationClip clip)
    {
        this.animator = animator;
        animationClip = clip;
        totalFrames = (int)MathF.Floor(clip.FrameRate * clip.Length);
        frameCallBackPairs = new Dictionary<int, Action<AnimationEvent>?>();
        frameEventPairs = new Dictionary<int, AnimationEvent>();
    }
}
