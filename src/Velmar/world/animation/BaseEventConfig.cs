using Platform.Animation;
using Platform.Engine;

namespace MFrameWork.Event;

/// <summary>
/// A fluent binding of actions to frames of one animator's clip. Without an info (the clip was not found)
/// every binding does nothing and gives none, so a chain simply stops.
/// </summary>
public abstract class BaseEventConfig
{
    public object? _ClipEvent;
    public int _keyFrame;
    public EventInfo? a_Event;
    public Animator? _animator;

    protected BaseEventConfig(EventInfo? info, Animator? animator, int frame)
    {
        a_Event = info;
        _animator = info?.animator ?? animator;
        _keyFrame = frame;
    }

    /// <summary>Binds <paramref name="action"/> to <paramref name="frame"/>; none unbinds every action of a bound frame.</summary>
    protected void ConfigEvent(int frame, Action<AnimationEvent>? action)
    {
        var info = a_Event!;
        var handler = EventHandler.Instance;
        _keyFrame = frame;
        var pairs = info.frameCallBackPairs;
        if (pairs.TryGetValue(frame, out var bound))
        {
            if (action == null)
            {
                pairs[frame] = null;
                return;
            }
            if (bound != null && bound.GetInvocationList().Contains(action))
            {
                if (!info.frameEventPairs.ContainsKey(frame) || !ClipHasEventAt(info, frame)) handler.GenerAnimationEvent(info, frame);
                return;
            }
            pairs[frame] = bound == null ? action : bound + action;
        }
        else
        {
            pairs[frame] = action;
        }
        if (!info.frameEventPairs.ContainsKey(frame)) handler.GenerAnimationEvent(info, frame);
    }

    private static bool ClipHasEventAt(EventInfo info, int frame)
    {
        var clip = info.animationClip!;
        foreach (var e in clip.Events)
            if ((int)MathF.Ceiling(clip.FrameRate * e.Time) == frame) return true;
        return false;
    }

    /// <summary>
    /// Sets the parameters of the event at the current frame and puts the info's events back on the clip;
    /// gives the animator either way.
    /// </summary>
    public Animator? SetParms(string stringParm, int intParm = 0, float floatParm = 0f, EngineObject? objectParm = null)
    {
        if (a_Event == null || !a_Event.frameEventPairs.TryGetValue(_keyFrame, out var e)) return _animator;
        e.IntParameter = intParm;
        e.FloatParameter = floatParm;
        e.StringParameter = stringParm ?? "";
        e.ObjectParameter = objectParm;
        EventHandler.Instance.Resign(a_Event);
        return a_Event.animator;
    }

    public Animator? SetBool(string name, bool value)
    {
        _animator?.SetBool(name, value);
        return _animator;
    }

    public Animator? SetBool(int id, bool value)
    {
        _animator?.SetBool(id, value);
        return _animator;
    }

    public Animator? SetFloat(string name, float value)
    {
        _animator?.SetFloat(name, value);
        return _animator;
    }

    public Animator? SetFloat(int id, float value)
    {
        _animator?.SetFloat(id, value);
        return _animator;
    }

    /// <summary>Moves the parameter toward <paramref name="value"/> through the animator's damped setter.</summary>
    public Animator? SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        _animator?.SetFloat(name, value, dampTime, deltaTime);
        return _animator;
    }

    /// <inheritdoc cref="SetFloat(string, float, float, float)"/>
    public Animator? SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        _animator?.SetFloat(id, value, dampTime, deltaTime);
        return _animator;
    }

    public Animator? SetTrigger(string name)
    {
        _animator?.SetTrigger(name);
        return _animator;
    }

    public Animator? SetTrigger(int id)
    {
        _animator?.SetTrigger(id);
        return _animator;
    }
}
