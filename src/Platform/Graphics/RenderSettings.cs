using Platform.Engine;

namespace Platform.Graphics;

/// <summary>Scene-wide render settings: whether the scene is drawn with fog, and the fog's look.</summary>
public static class RenderSettings
{
    static RenderSettings() => Player.RegisterReset(Reset);

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Fog density of the exponential fog, per unit of distance.</summary>
    public static float FogDensity { get; set; } = 0.01f;

    private static void Reset()
    {
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.5f);
        FogDensity = 0.01f;
    }
}
