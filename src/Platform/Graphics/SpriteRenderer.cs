using Platform.Engine;

namespace Platform.Graphics;

/// <summary>Draws a sprite in the object's X-Y plane, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Behaviour
{
    private SpriteRenderer() { }

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Higher orders draw later (over lower ones) among the renderers of one camera.</summary>
    public int SortingOrder { get; set; }
}
