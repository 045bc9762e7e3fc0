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

/// <summary>
/// Text drawn in the object's X-Y plane of the world, facing -Z; lines split at '\n'. Drawn by the device's
/// own font rasteriser, or, with a <see cref="BitmapFont"/>, as quads of the font's glyphs.
/// </summary>
public sealed class TextRenderer : Renderer
{
    private static Material? _textMaterial;
    private int _fontSize = 64;

    private TextRenderer() { }

    [SceneData]
    public string Text { get; set; } = "";

    /// <summary>The font, or null for the default one.</summary>
    [SceneData]
    public Font? Font { get; set; }

    /// <summary>Pixel size the glyphs are drawn from; larger sizes look sharper close up.</summary>
    [SceneData]
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Clamp(value, 4, 512);
    }

    /// <summary>Height of one line in world units.</summary>
    [SceneData]
    public float CharacterSize { get; set; } = 1f;

    [SceneData]
    public Color Color { get; set; } = Color.White;

    [SceneData]
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>
    /// Draws the text in this font's glyphs instead of <see cref="Font"/>. One glyph pixel is
    /// <see cref="CharacterSize"/> × <see cref="FontSize"/> / the font's size local units, so at the font's
    /// own size and a character size of 1 a pixel is one unit; characters the font lacks are skipped.
    /// </summary>
    [SceneData]
    public BitmapFont? BitmapFont { get; set; }

    /// <summary>Baseline distance in lines, for bitmap fonts.</summary>
    [SceneData]
    public float LineSpacing { get; set; } = 1f;

    private Mesh? _glyphMesh;
    private Material? _glyphMaterial;
    private (string Text, BitmapFont Font, int Size, float CharSize, float Spacing, TextAnchor Anchor, Color Color)? _built;

    internal override Mesh? MeshFor(Camera? camera, out Matrix4x4 matrix)
    {
        matrix = Transform.LocalToWorldMatrix;
        return BitmapFont.IsAlive() ? GlyphMesh(BitmapFont!) : null;
    }

    internal override void Collect(Camera camera, List<RenderItem> items)
    {
        if (string.IsNullOrEmpty(Text)) return;
        if (BitmapFont.IsAlive())
        {
            var font = BitmapFont!;
            if (!_glyphMaterial.IsAlive() || _glyphMaterial!.MainTexture != font.Texture)
            {
                _glyphMaterial = new Material(BuiltinShaders.Unlit, "BitmapText") { RenderQueue = 3000, MainTexture = font.Texture };
                _glyphMaterial.SetInt(RenderState.CullProperty, (int)CullMode.Off);
            }
            CollectBuilt(camera, items, _glyphMaterial, null);
            return;
        }
        if (!_textMaterial.IsAlive()) _textMaterial = new Material(BuiltinShaders.Unlit, "Text") { RenderQueue = 3000 };
        items.Add(new RenderItem(this, null, 0, Transform.LocalToWorldMatrix, _textMaterial, null));
    }

    internal override void DrawSelf(IGraphicsDevice device) => device.DrawText(this);

    /// <summary>The size of the text block in local units when drawn in <see cref="BitmapFont"/>; zero without one.</summary>
    public Vector2 BitmapTextSize()
    {
        if (!BitmapFont.IsAlive() || string.IsNullOrEmpty(Text)) return Vector2.Zero;
        var font = BitmapFont!;
        var unit = CharacterSize * FontSize / font.Size;
        var lines = Text.Split('\n');
        var width = lines.Max(font.MeasureWidth);
        return new Vector2(width, font.LineHeight * (1 + (lines.Length - 1) * LineSpacing)) * unit;
    }

    // Rebuilt only when something it shows changed.
    private Mesh? GlyphMesh(BitmapFont font)
    {
        var key = (Text, font, FontSize, CharacterSize, LineSpacing, Anchor, Color);
        if (_built == key && _glyphMesh.IsAlive()) return _glyphMesh;
        _built = key;
        var unit = CharacterSize * FontSize / font.Size;
        var size = BitmapTextSize();
        int column = (int)Anchor % 3, row = (int)Anchor / 3;
        var left = column switch { 0 => 0f, 1 => -size.X / 2f, _ => -size.X };
        var top = row switch { 0 => 0f, 1 => size.Y / 2f, _ => size.Y };
        float tw = font.Texture.Width, th = font.Texture.Height;
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        var lines = Text.Split('\n');
        for (var l = 0; l < lines.Length; l++)
        {
            var lineTop = top - l * font.LineHeight * LineSpacing * unit;
            var lineWidth = font.MeasureWidth(lines[l]) * unit;
            var x = column switch { 0 => left, 1 => -lineWidth / 2f, _ => -lineWidth };
            foreach (var rune in lines[l].EnumerateRunes())
            {
                if (!font.TryGetGlyph(rune.Value, out var g)) continue;
                if (g.Width > 0 && g.Height > 0)
                {
                    float x0 = x + g.OffsetX * unit, y1 = lineTop - g.OffsetY * unit;
                    float x1 = x0 + g.Width * unit, y0 = y1 - g.Height * unit;
                    // Glyph rects count rows from the image's top, texture coordinates from its bottom.
                    float u0 = g.X / tw, u1 = (g.X + g.Width) / tw;
                    float v1 = 1f - g.Y / th, v0 = 1f - (g.Y + g.Height) / th;
                    var first = vertices.Count;
                    vertices.AddRange([new(x0, y0, 0f), new(x1, y0, 0f), new(x1, y1, 0f), new(x0, y1, 0f)]);
                    uv.AddRange([new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1)]);
                    triangles.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
                }
                x += g.Advance * unit;
            }
        }
        var colors = Enumerable.Repeat(Color, vertices.Count).ToArray();
        return Refill(ref _glyphMesh, "BitmapText", [.. vertices], [.. uv], colors, [.. triangles]);
    }
}
