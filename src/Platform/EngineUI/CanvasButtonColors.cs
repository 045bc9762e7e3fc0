using Platform.Engine;

namespace Platform.EngineUI;

/// <summary>The tints a button gives its target graphic in each state.</summary>
public readonly record struct CanvasButtonColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static CanvasButtonColors Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
