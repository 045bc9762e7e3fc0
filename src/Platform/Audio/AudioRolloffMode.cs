namespace Platform.Audio;

/// <summary>How a 3D source fades with distance. The numbers are stored in tables and must stay.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume up to the min distance, then min ÷ distance, held from the max distance on.</summary>
    Logarithmic = 0,
    /// <summary>Full volume up to the min distance, falling in a straight line to silence at the max distance.</summary>
    Linear = 1,
    /// <summary>The source's <see cref="AudioSource.CustomRolloffCurve"/> (logarithmic when it has none).</summary>
    Custom = 2,
}
