using Platform.Animation;

namespace MFrameWork.Event;

/// <summary>
/// Binds to the first, the last or the current frame of a clip. Every binding moves the current frame, so
/// <see cref="OnProcess"/> binds the frame given to the target only while nothing came before it in the chain.
/// </summary>
public sealed class EventConfig_B : BaseEventConfig
{
    public EventConfig_B(EventInfo? info, Animator? animator, int frame) : base(info, animator, frame) { }

    public EventConfig_B? OnStart(Action<AnimationEvent>? onStart)
    {
        if (a_Event == null) return null;
        ConfigEvent(0, onStart);
        return this;
    }

    public EventConfig_B? OnProcess(Action<AnimationEvent>? onProcess)
    {
        if (a_Event == null) return null;
        ConfigEvent(_keyFrame, onProcess);
        return this;
    }

    public EventConfig_B? OnCompleted(Action<AnimationEvent>? onCompleted)
    {
        if (a_Event == null) return null;
        ConfigEvent(a_Event.totalFrames, onCompleted);
        return this;
    }
}
