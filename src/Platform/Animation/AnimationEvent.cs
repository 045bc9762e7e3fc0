using Platform.Engine;

namespace Platform.Animation;

/// <summary>The clip an event came from, with the weight it played at.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip? Clip, float Weight);

/// <summary>
/// A call at a moment of a clip: the animator calls the method <see cref="FunctionName"/> on the
/// components of its object, passing one of the parameters when the method takes one.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; set; }

    public string FunctionName { get; set; } = "";

    public string StringParameter { get; set; } = "";

    public int IntParameter { get; set; }

    public float FloatParameter { get; set; }

    /// <summary>Handed to a receiver that takes an engine object.</summary>
    public EngineObject? ObjectParameter { get; set; }

    /// <summary>Whether an event that no component receives is worth a warning.</summary>
    public bool ReceiverRequired { get; set; } = true;

    /// <summary>Set on the copy a receiver gets: the clip that fired it.</summary>
    public AnimatorClipInfo ClipInfo { get; internal set; }

    public AnimationEvent Clone() => (AnimationEvent)MemberwiseClone();

    public override string ToString() => $"{FunctionName}@{Time}";
}
