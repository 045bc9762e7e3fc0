namespace Platform.Animation;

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

    public AnimationEvent Clone() => (AnimationEvent)MemberwiseClone();

    public override string ToString() => $"{FunctionName}@{Time}";
}
