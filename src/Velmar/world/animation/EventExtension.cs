using Platform.Animation;

namespace MFrameWork.Event;

/// <summary>Frame bindings on an animator: <c>animator.SetTarget("walk", 12).OnProcess(step)</c>.</summary>
public static class EventExtension
{
    public static EventConfig_A SetTarget(this Animator? animator, string clipName) => new(Resolve(animator, clipName), animator);

    public static EventConfig_B SetTarget(this Animator? animator, string clipName, int frame) => new(Resolve(animator, clipName), animator, frame);

    private static EventInfo? Resolve(Animator? animator, string clipName)
    {
        var info = EventHandler.Instance.GenerAnimationInfo(animator, clipName);
        if (info != null && animator!.GetComponent<CallbackListener>() == null) animator.SceneObject.AddComponent<CallbackListener>();
        return info;
    }

    /// <summary>Unbinds every frame of the clip for this animator; the clip can be targeted again at once.</summary>
    public static void ClearClipTarget(this Animator? animator, string clipName)
    {
        var handler = EventHandler.Instance;
        var clip = handler.GetAnimationClip(animator, clipName);
        if (clip == null) return;
        if (handler.eventContainerDict.TryGetValue((clip.InstanceId, animator!.InstanceId), out var info)) handler.Empty(info);
        animator.Rebind();
    }

    /// <summary>Forgets the animator's bindings on every clip (their events stay on the clips and call nothing).</summary>
    public static void ClearAllClipTarget(this Animator? animator)
    {
        if (animator?.Controller == null) return;
        var handler = EventHandler.Instance;
        foreach (var clip in animator.Controller.AnimationClips)
        {
            if (!handler.eventContainerDict.TryGetValue((clip.InstanceId, animator.InstanceId), out var info)) continue;
            handler.RemoveEventInfo(info);
            handler.PutInPool(info);
        }
        animator.Rebind();
    }
}
