/*
 * Turns an event's time back into a frame number, then runs the action EventHandler holds for this
 * animator and clip.
 */
using Platform.Animation;
using Platform.Engine;

namespace MFrameWork.Event;

/// <summary>Receives the injected frame events of its object's animator and runs that animator's actions.</summary>
public sealed class CallbackListener : Component
{
    public Animator? animator;
    public EventHandler? eventHandler;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        eventHandler = EventHandler.Instance;
    }

    public void AnimatorEventCallBack(AnimationEvent ae)
    {
        var clip = ae.ClipInfo.Clip;
        if (clip == null || animator == null || eventHandler == null) return;
        // Rounds to nearest because the time was stored as frame / FrameRate: at 30 fps, frame 12
        // may return as 11.9999.
        var frame = (int)MathF.Floor(clip.FrameRate * ae.Time + 0.5f);
        eventHandler.GetAction(animator, clip, frame)?.Invoke(ae);
    }
}
