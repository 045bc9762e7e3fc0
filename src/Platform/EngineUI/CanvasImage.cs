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
    /// <summary>Only <see cref="CanvasImage.FillAmount"/> of the box is drawn, cut along <see cref="CanvasImage.FillMethod"/>.</summary>
    Filled,
}

/// <summary>Along which axis a filled image grows.</summary>
public enum CanvasFillMethod
{
    Horizontal,
    Vertical,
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

    public CanvasFillMethod FillMethod { get; set; } = CanvasFillMethod.Horizontal;

    /// <summary>Where a filled image starts: 0 the left (or bottom) edge, 1 the right (or top) edge.</summary>
    public int FillOrigin { get; set; }

    private float _fillAmount = 1f;

    /// <summary>The share of a filled image that is drawn, kept within 0..1.</summary>
    [SceneData]
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The part of <paramref name="rect"/> and of <paramref name="uv"/> that a filled image draws; an image of
    /// another type draws both whole.
    /// </summary>
    public (Rect Rect, Rect Uv) FilledPart(Rect rect, Rect uv)
    {
        if (ImageType != CanvasImageType.Filled) return (rect, uv);
        var f = _fillAmount;
        var fromEnd = FillOrigin == 1;
        if (FillMethod == CanvasFillMethod.Horizontal)
        {
            float w = rect.Width * f, uw = uv.Width * f;
            return (new Rect(fromEnd ? rect.XMax - w : rect.X, rect.Y, w, rect.Height),
                    new Rect(fromEnd ? uv.XMax - uw : uv.X, uv.Y, uw, uv.Height));
        }
        // Canvas rectangles grow upwards, as texture coordinates do.
        float h = rect.Height * f, uh = uv.Height * f;
        return (new Rect(rect.X, fromEnd ? rect.YMax - h : rect.Y, rect.Width, h),
                new Rect(uv.X, fromEnd ? uv.YMax - uh : uv.Y, uv.Width, uh));
    }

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
