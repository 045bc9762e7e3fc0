using System.Numerics;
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

/// <summary>Text drawn in the object's X-Y plane of the world, facing -Z; lines split at '\n'. Drawn by the device's own font rasteriser.</summary>
public sealed class TextRenderer : Renderer
{
    private static Material? _textMaterial;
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

    internal override Mesh? MeshFor(Camera? camera, out Matrix4x4 matrix)
    {
        matrix = Transform.LocalToWorldMatrix;
        return null;
    }

    internal override void Collect(Camera camera, List<RenderItem> items)
    {
        if (string.IsNullOrEmpty(Text)) return;
        if (!_textMaterial.IsAlive()) _textMaterial = new Material(BuiltinShaders.Unlit, "Text") { RenderQueue = 3000 };
        items.Add(new RenderItem(this, null, 0, Transform.LocalToWorldMatrix, _textMaterial, null));
    }

    internal override void DrawSelf(IGraphicsDevice device) => device.DrawText(this);
}
