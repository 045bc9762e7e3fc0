using Platform.Engine;

namespace Platform.UI;

/// <summary>A picture from a package image (nine-slice when the item has a grid), tinted by a colour.</summary>
public class UiImage : UiObject
{
    public UiTexture? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
}
