namespace Platform.Graphics;

/// <summary>How a renderer takes part in shadows.</summary>
public enum ShadowCasting
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}
