using Platform.Animation;
using Platform.Engine;

namespace MFrameWork.Event;

/// <summary>
/// Keeps the frame actions of every (animator, clip) pair and injects one event per bound frame into the
/// clip. Every injected event calls <see cref="func"/> on the <see cref="CallbackListener"/> of the
/// animator that plays it, which asks here for its own animator's action of that frame.
/// Clips are shared content: clearing a pair removes only the events it injected and no other pair still
/// uses, never the clip's authored events.
/// </summary>
public sealed class EventHandler
{
    public const string func = "AnimatorEventCallBack";

    private static EventHandler? _instance;

    /// <summary>Released infos for reuse.</summary>
    public static Stack<EventInfo> EventInfoPool = new(500);

    static EventHandler() => Player.RegisterReset(static () =>
    {
        _instance = null;
        EventInfoPool.Clear();
    });

    /// <summary>Keyed by the pair itself, so no two pairs can share an entry.</summary>
    public readonly Dictionary<(int Clip, int Animator), EventInfo> eventContainerDict = new();

    /// <summary>Per animator, its controller's clips by name (the first clip of a name wins).</summary>
    public readonly Dictionary<Animator, Dictionary<string, AnimationClip>> animatorClipDictionary = new();

    public static EventHandler Instance => _instance ??= new EventHandler();

    private static (int, int) Key(Animator animator, AnimationClip clip) => (clip.InstanceId, animator.InstanceId);

    public EventInfo? GenerAnimationInfo(Animator? animator, string clipName)
    {
        var clip = GetAnimationClip(animator, clipName);
        return clip == null ? null : GetEventInfo(animator!, clip);
    }

    public AnimationClip? GetAnimationClip(Animator? animator, string name)
    {
        if (!animator.IsAlive())
        {
            LogHelper.LogError("AnimatorEventSystem[紧急]：指定Animator不得为空！");
            return null;
        }
        if (!animatorClipDictionary.TryGetValue(animator, out var clips))
        {
            var controller = animator.Controller;
            if (controller == null)
            {
                LogHelper.LogError("AnimatorEventSystem[紧急]：指定【{0}】Animator未挂载Controller！", animator.Name);
                return null;
            }
            clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            foreach (var c in controller.AnimationClips) clips.TryAdd(c.Name, c);
            animatorClipDictionary[animator] = clips;
        }
        if (clips.TryGetValue(name ?? "", out var clip)) return clip;
        LogHelper.LogError("AnimatorEventSystem[紧急]：指定【{0}】Animator不存在名为【{1}】的动画片段！", animator.Name, name);
        return null;
    }

    public EventInfo GetEventInfo(Animator animator, AnimationClip clip)
    {
        var key = Key(animator, clip);
        if (eventContainerDict.TryGetValue(key, out var info)) return info;
        info = GetInPool(animator, clip);
        eventContainerDict[key] = info;
        return info;
    }

    public Action<AnimationEvent>? GetAction(Animator animator, AnimationClip clip, int frame) =>
        eventContainerDict.TryGetValue(Key(animator, clip), out var info) && info.frameCallBackPairs.TryGetValue(frame, out var action)
            ? action
            : null;

    /// <summary>Makes sure the clip has the event of <paramref name="frame"/> and records it for the info.</summary>
    public void GenerAnimationEvent(EventInfo eventInfo, int frame)
    {
        var clip = eventInfo.animationClip!;
        if (frame < 0 || frame > eventInfo.totalFrames)
        {
            LogHelper.LogError("AnimatorEventSystem[紧急]：【{0}】所在的动画机【{1}】片段帧数设置错误【{2}】！", eventInfo.animator?.Name, clip.Name, frame);
            return;
        }
        var time = frame / clip.FrameRate;
        foreach (var e in clip.Events)
        {
            if (e.Time != time || e.FunctionName != func) continue;
            eventInfo.frameEventPairs.TryAdd(frame, e);
            return;
        }
        var injected = new AnimationEvent { FunctionName = func, Time = time, ReceiverRequired = false };
        clip.AddEvent(injected);
        eventInfo.frameEventPairs[frame] = injected;
    }

    public void RemoveEventInfo(EventInfo eventInfo)
    {
        if (eventInfo.animator != null && eventInfo.animationClip != null) eventContainerDict.Remove(Key(eventInfo.animator, eventInfo.animationClip));
    }

    public void PutInPool(EventInfo eventInfo) => EventInfoPool.Push(eventInfo);

    public EventInfo GetInPool(Animator animator, AnimationClip clip)
    {
        var info = EventInfoPool.Count > 0 ? EventInfoPool.Pop() : new EventInfo();
        info.Init(animator, clip);
        return info;
    }

    /// <summary>Removes the pair's events from the clip and forgets its actions; the pair stays registered.</summary>
    public void ClearEventInfo(Animator? animator, string clipName)
    {
        var clip = GetAnimationClip(animator, clipName);
        if (clip != null && eventContainerDict.TryGetValue(Key(animator!, clip), out var info)) Empty(info);
    }

    /// <summary>Forgets every pair, taking every injected event off its clip.</summary>
    public void Clear()
    {
        foreach (var info in eventContainerDict.Values)
        {
            RemoveInjected(info, keepShared: false);
            info.frameCallBackPairs.Clear();
            info.frameEventPairs.Clear();
            info.animator = null;
            info.animationClip = null;
        }
        eventContainerDict.Clear();
        animatorClipDictionary.Clear();
    }

    internal void Empty(EventInfo info)
    {
        RemoveInjected(info, keepShared: true);
        info.frameCallBackPairs.Clear();
        info.frameEventPairs.Clear();
    }

    /// <summary>Puts back on the clip any event of the info that is missing from it.</summary>
    internal void Resign(EventInfo info)
    {
        var clip = info.animationClip!;
        foreach (var e in info.frameEventPairs.Values)
            if (!clip.Events.Contains(e)) clip.AddEvent(e);
        info.animator?.Rebind();
    }

    private void RemoveInjected(EventInfo info, bool keepShared)
    {
        var clip = info.animationClip;
        if (clip == null || info.frameEventPairs.Count == 0) return;
        var drop = new HashSet<AnimationEvent>(info.frameEventPairs.Values);
        if (keepShared)
            foreach (var other in eventContainerDict.Values)
                if (other != info && other.animationClip == clip) drop.ExceptWith(other.frameEventPairs.Values);
        if (drop.Count > 0) clip.SetEvents(clip.Events.Where(e => !drop.Contains(e)).ToList());
    }
}
