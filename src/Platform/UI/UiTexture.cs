using Platform.Engine;
using Platform.Graphics;

namespace Platform.UI;

/// <summary>A region of an engine texture as the UI draws it; regions count in pixels from the texture's top-left corner.</summary>
public sealed class UiTexture
{
    public UiTexture(Texture2D texture) : this(texture, new Rect(0f, 0f, texture.Width, texture.Height)) { }

    public UiTexture(Texture2D texture, Rect region, Rect? scale9Grid = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Region = region;
        Scale9Grid = scale9Grid;
    }

    public Texture2D Texture { get; }

    /// <summary>The part of the texture, from its top-left corner.</summary>
    public Rect Region { get; }

    /// <summary>The stretching middle of a nine-slice picture, inside <see cref="Region"/> (from its top-left corner); null when it stretches whole.</summary>
    public Rect? Scale9Grid { get; }

    public float Width => Region.Width;
    public float Height => Region.Height;
}
