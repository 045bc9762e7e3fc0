using Platform.Engine;

namespace Platform.Graphics;

/// <summary>Where the object's position sits on a block of text.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Text drawn in the object's X-Y plane of the world, facing -Z; lines split at '\n'.</summary>
public sealed class TextRenderer : Behaviour
{
    private int _fontSize = 64;

    private TextRenderer() { }

    public string Text { get; set; } = "";

    /// <summary>The font, or null for the default one.</summary>
    public Font? Font { get; set; }

    /// <summary>Pixel size the glyphs are drawn from; larger sizes look sharper close up.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Clamp(value, 4, 512);
    }

    /// <summary>Height of one line in world units.</summary>
    public float CharacterSize { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public int SortingOrder { get; set; }
}
