namespace Platform.EngineUI;

/// <summary>Inner margins of a layout group, in canvas pixels.</summary>
public readonly record struct CanvasPadding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
