namespace Platform.Tween;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time and the slopes (value per unit of time)
/// with which the curve arrives at it and leaves it. Plain data, so scenes can hold keys.
/// </summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
