using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.EngineUI;

/// <summary>How an image fills its box.</summary>
public enum CanvasImageType
{
    /// <summary>The picture stretched over the box.</summary>
    Simple,
    /// <summary>Nine-slice: the corners keep their size, the edges and the middle stretch.</summary>
    Sliced,
}

/// <summary>
/// A coloured rectangle, or a sprite or texture tinted by the colour. Without either it is a plain
/// rectangle of its colour (the default white panel).
/// </summary>
public sealed class CanvasImage : CanvasGraphic, ILayoutSize
{
    private CanvasImage() { }

    public Sprite? Sprite { get; set; }

    /// <summary>A whole texture to draw when no sprite is set.</summary>
    [SceneData]
    public Texture2D? Texture { get; set; }

    public CanvasImageType ImageType { get; set; } = CanvasImageType.Simple;

    /// <summary>Nine-slice border in picture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    /// <summary>The texture drawn, or null for a plain rectangle.</summary>
    public Texture2D? DrawnTexture => Sprite.IsAlive() ? Sprite.Texture : Texture.IsAlive() ? Texture : null;

    /// <summary>Texture coordinates of the picture's bottom-left (X, Y) and size, in 0..1.</summary>
    public Rect UvRect
    {
        get
        {
            if (Sprite.IsAlive())
            {
                var (min, max) = Sprite.UvRect;
                return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
            }
            return new Rect(0f, 0f, 1f, 1f);
        }
    }

    /// <summary>The picture's own size in pixels; zero for a plain rectangle.</summary>
    public Vector2 NativeSize =>
        Sprite.IsAlive() ? Sprite.Rect.Size
        : Texture.IsAlive() ? new Vector2(Texture.Width, Texture.Height)
        : Vector2.Zero;

    public void SetNativeSize()
    {
        var n = NativeSize;
        if (n == Vector2.Zero) return;
        Box.SetSize(0, n.X);
        Box.SetSize(1, n.Y);
    }

    float ILayoutSize.PreferredSize(int axis) => axis == 0 ? NativeSize.X : NativeSize.Y;
}
