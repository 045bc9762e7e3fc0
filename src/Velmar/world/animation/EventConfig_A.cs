/*
 * Each binding goes through ConfigEvent and returns this, or null without an info, so chains need
 * ?. between calls.
 */
using Platform.Animation;

namespace MFrameWork.Event;

/// <summary>Binds to the first and the last frame of a clip.</summary>
public sealed class EventConfig_A : BaseEventConfig
{
    /// <summary>
    /// Frame -1 never has an event, so SetParms only returns the animator until a binding sets the
    /// frame.
    /// </summary>
    public EventConfig_A(EventInfo? info, Animator? animator) : base(info, animator, -1) { }

    public EventConfig_A? OnStart(Action<AnimationEvent>? onStart)
    {
        if (a_Event == null) return null;
        ConfigEvent(0, onStart);
        return this;
    }

    public EventConfig_A? OnCompleted(Action<AnimationEvent>? onCompleted)
    {
        if (a_Event == null) return null;
        ConfigEvent(a_Event.totalFrames, onCompleted);
        return this;
    }
}
