namespace Platform.Tween;

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way, by spherical interpolation.</summary>
    Fast = 0,
    /// <summary>Each Euler angle runs to its end value, so (0, 360, 0) makes a full turn.</summary>
    FastBeyond360 = 1,
}
