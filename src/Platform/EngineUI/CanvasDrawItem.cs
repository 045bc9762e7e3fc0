using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.EngineUI;

public enum CanvasDrawKind
{
    /// <summary>A plain rectangle of the colour.</summary>
    Rect,
    /// <summary>A texture (whole, a sprite's part, or nine-sliced) tinted by the colour.</summary>
    Image,
    /// <summary>Lines of text in the colour.</summary>
    Text,
}

/// <summary>
/// One thing the engine UI draws this frame, in screen pixels with the origin at the top left, in
/// drawing order. The window replays these; tests read them.
/// </summary>
public sealed record CanvasDrawItem(CanvasDrawKind Kind, CanvasGraphic Source, Rect ScreenRect, Rect? Clip, Color Color)
{
    public Texture2D? Texture { get; init; }

    /// <summary>Texture coordinates of the picture: bottom-left corner and size, 0..1.</summary>
    public Rect UvRect { get; init; } = new(0f, 0f, 1f, 1f);

    public CanvasImageType ImageType { get; init; }

    /// <summary>Nine-slice border on the screen: left, bottom, right, top, in pixels.</summary>
    public Vector4 Border { get; init; }

    /// <summary>Nine-slice border in texture coordinates: left, bottom, right, top.</summary>
    public Vector4 UvBorder { get; init; }

    /// <summary>The text's lines with their screen rectangles.</summary>
    public IReadOnlyList<CanvasTextLine> Lines { get; init; } = Array.Empty<CanvasTextLine>();

    /// <summary>The text's size in screen pixels.</summary>
    public int FontSize { get; init; }

    public Font? Font { get; init; }
}
