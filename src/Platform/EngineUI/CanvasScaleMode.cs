namespace Platform.EngineUI;

/// <summary>How a canvas turns its pixels into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas pixel is <see cref="Canvas.ScaleFactor"/> screen pixels.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is fitted to the screen, matching width, height or between.</summary>
    ScaleWithScreenSize,
}
