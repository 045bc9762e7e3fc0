using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>A rectangle of a texture drawn as a flat picture; its size in world units is pixels over <see cref="PixelsPerUnit"/>.</summary>
public sealed class Sprite : Asset
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, string? name) : base(name ?? texture.Name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }

    /// <summary>The part of the texture, in pixels from the bottom left.</summary>
    public Rect Rect { get; }

    /// <summary>The point that sits on the object's position, in fractions of the rect (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Local bounds, the pivot at the origin.</summary>
    public Bounds Bounds
    {
        get
        {
            var size = Size;
            var min = new Vector3(-Pivot.X * size.X, -Pivot.Y * size.Y, 0f);
            var b = new Bounds();
            b.SetMinMax(min, min + new Vector3(size, 0f));
            return b;
        }
    }

    /// <summary>Texture coordinates of the rect's bottom-left and top-right corners.</summary>
    public (Vector2 Min, Vector2 Max) UvRect =>
        (new Vector2(Rect.X / Texture.Width, Rect.Y / Texture.Height),
         new Vector2((Rect.X + Rect.Width) / Texture.Width, (Rect.Y + Rect.Height) / Texture.Height));

    /// <summary>
    /// A sprite of <paramref name="rect"/> (clipped to the texture). A rect with nothing left of it or a
    /// pixels-per-unit that is not positive is refused with an error.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var clipped = Rect.MinMaxRect(
            Math.Max(0f, rect.XMin), Math.Max(0f, rect.YMin),
            Math.Min(texture.Width, rect.XMax), Math.Min(texture.Height, rect.YMax));
        if (clipped.Width <= 0f || clipped.Height <= 0f)
            throw new ArgumentException($"The rect {rect} holds no pixel of a {texture.Width}x{texture.Height} texture.", nameof(rect));
        if (!(pixelsPerUnit > 0f))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        return new Sprite(texture, clipped, pivot, pixelsPerUnit, name);
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);
}
