using System.Text;
using System.Text.Json;
using Platform.Engine;
using Platform.Json;

namespace Platform.Graphics;

/// <summary>One character of a bitmap font, in pixels of the font's texture (origin top left, as images are drawn).</summary>
public readonly record struct BitmapGlyph(int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// A font of pre-drawn glyphs: a character table and the texture the glyphs sit in, all measured at
/// <see cref="Size"/> pixels. Text renderers draw it as textured quads, so it looks the same on every device.
/// </summary>
/// <remarks>
/// The document: <c>{"size": 30, "lineHeight": 36, "texture": "glyphs.png", "chars": [{"char": "x",
/// "rect": [x, y, w, h], "offset": [ox, oy], "advance": a}]}</c>; in place of a texture image a font may
/// draw its glyphs itself: <c>"cell": [w, h], "scale": s, "glyphs": {"x": ["#..#", ".##.", ...]}</c>, each
/// row a line of pixels ('#' or any other non-'.' and non-space character set), placed side by side in
/// the texture, each glyph advancing by its width plus <c>"spacing"</c> pixels.
/// </remarks>
public sealed class BitmapFont : Asset
{
    private readonly Dictionary<int, BitmapGlyph> _glyphs;

    public BitmapFont(Texture2D texture, IReadOnlyDictionary<int, BitmapGlyph> glyphs, int size, float lineHeight, string? name = null)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(glyphs);
        Texture = texture;
        _glyphs = new Dictionary<int, BitmapGlyph>(glyphs);
        Size = Math.Max(1, size);
        LineHeight = lineHeight > 0f ? lineHeight : Size;
    }

    public Texture2D Texture { get; }

    /// <summary>The pixel size the glyphs were drawn at.</summary>
    public int Size { get; }

    /// <summary>Distance between two lines, in pixels at <see cref="Size"/>.</summary>
    public float LineHeight { get; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>The character table, keyed by code point.</summary>
    public IReadOnlyDictionary<int, BitmapGlyph> Glyphs => _glyphs;

    public bool TryGetGlyph(int codePoint, out BitmapGlyph glyph) => _glyphs.TryGetValue(codePoint, out glyph);

    public bool HasCharacter(char c) => _glyphs.ContainsKey(c);

    /// <summary>The summed advance of the characters of <paramref name="text"/> the font has (others add nothing), at <see cref="Size"/>.</summary>
    public float MeasureWidth(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
            if (_glyphs.TryGetValue(rune.Value, out var g)) width += g.Advance;
        return width;
    }

    protected override void OnAssetDestroyed() => EngineObject.Destroy(Texture);

    // ---- reading --------------------------------------------------------------------------------

    /// <summary>
    /// Reads the document; <paramref name="readEntry"/> gives the bytes of its texture image by name.
    /// Throws <see cref="InvalidDataException"/> naming the font and what is wrong.
    /// </summary>
    public static BitmapFont Read(string name, ReadOnlySpan<byte> json, Func<string, byte[]>? readEntry)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"Bitmap font \"{name}\" is not valid JSON: {ex.Message}", ex);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"Bitmap font \"{name}\" must be a JSON object.");
            var size = root.TryGetProperty("size", out var s) && s.TryReadInt32(out var sv) && sv > 0 ? sv : 30;
            var lineHeight = root.TryGetProperty("lineHeight", out var lh) && lh.TryReadSingle(out var lhv) && lhv > 0 ? lhv : size;
            if (root.TryGetProperty("glyphs", out var drawn)) return ReadDrawn(name, root, drawn, size, lineHeight);
            return ReadTable(name, root, size, lineHeight, readEntry);
        }
    }

    private static BitmapFont ReadTable(string name, JsonElement root, int size, float lineHeight, Func<string, byte[]>? readEntry)
    {
        var textureName = root.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
        if (textureName.Length == 0) throw new InvalidDataException($"Bitmap font \"{name}\" has neither \"texture\" nor \"glyphs\".");
        if (readEntry == null) throw new InvalidDataException($"Bitmap font \"{name}\": its texture \"{textureName}\" cannot be read here.");
        var texture = Texture2D.FromImage(readEntry(textureName), name)
            ?? throw new InvalidDataException($"Bitmap font \"{name}\": \"{textureName}\" is not a PNG or JPEG image.");
        var glyphs = new Dictionary<int, BitmapGlyph>();
        if (root.TryGetProperty("chars", out var chars) && chars.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in chars.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"Bitmap font \"{name}\": each of \"chars\" must be an object.");
                var code = CodePoint(name, c.TryGetProperty("char", out var ch) ? ch : default);
                var rect = Numbers(name, c, "rect", 4) ?? throw new InvalidDataException($"Bitmap font \"{name}\": character {code} has no \"rect\".");
                var offset = Numbers(name, c, "offset", 2) ?? [0f, 0f];
                var glyph = new BitmapGlyph((int)rect[0], (int)rect[1], (int)rect[2], (int)rect[3], offset[0], offset[1],
                    c.TryGetProperty("advance", out var a) && a.TryReadSingle(out var av) ? av : rect[2]);
                if (glyph.X < 0 || glyph.Y < 0 || glyph.Width < 0 || glyph.Height < 0
                    || glyph.X + glyph.Width > texture.Width || glyph.Y + glyph.Height > texture.Height)
                    throw new InvalidDataException($"Bitmap font \"{name}\": character {code} lies outside its {texture.Width}x{texture.Height} texture.");
                glyphs[code] = glyph;
            }
        }
        return new BitmapFont(texture, glyphs, size, lineHeight, name);
    }

    private static BitmapFont ReadDrawn(string name, JsonElement root, JsonElement drawn, int size, float lineHeight)
    {
        if (drawn.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"Bitmap font \"{name}\": \"glyphs\" must be an object.");
        var scale = root.TryGetProperty("scale", out var sc) && sc.TryReadInt32(out var scv) && scv is > 0 and <= 16 ? scv : 1;
        var spacing = root.TryGetProperty("spacing", out var sp) && sp.TryReadSingle(out var spv) ? spv : 1f;
        var rows = new List<(int Code, string[] Rows)>();
        int cellHeight = 0, totalWidth = 0;
        foreach (var member in drawn.EnumerateObject())
        {
            var code = CodePoint(name, member.Name);
            if (member.Value.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"Bitmap font \"{name}\": glyph \"{member.Name}\" must be a list of rows.");
            var lines = member.Value.EnumerateArray().Select(r => r.ValueKind == JsonValueKind.String ? r.GetString()! : "").ToArray();
            rows.Add((code, lines));
            cellHeight = Math.Max(cellHeight, lines.Length);
            totalWidth += lines.Length == 0 ? 0 : lines.Max(l => l.Length) + 1;
        }
        if (totalWidth > 4096 || cellHeight > 512) throw new InvalidDataException($"Bitmap font \"{name}\": the drawn glyphs are too large.");
        int width = Math.Max(1, totalWidth * scale), height = Math.Max(1, cellHeight * scale);
        var pixels = new Color32[width * height];
        var glyphs = new Dictionary<int, BitmapGlyph>();
        var x = 0;
        foreach (var (code, lines) in rows)
        {
            var w = lines.Length == 0 ? 0 : lines.Max(l => l.Length);
            // A glyph shorter than the cell sits on its bottom, where its rectangle says it is.
            var top = (cellHeight - lines.Length) * scale;
            for (var row = 0; row < lines.Length; row++)
            {
                for (var col = 0; col < lines[row].Length; col++)
                {
                    if (lines[row][col] is '.' or ' ') continue;
                    for (var dy = 0; dy < scale; dy++)
                        for (var dx = 0; dx < scale; dx++)
                        {
                            // Texture rows count from the bottom; glyph rows from the top.
                            var py = height - 1 - (top + row * scale + dy);
                            pixels[py * width + (x + col) * scale + dx] = new Color32(255, 255, 255, 255);
                        }
                }
            }
            glyphs[code] = new BitmapGlyph(x * scale, top, w * scale, lines.Length * scale, 0f, top, w * scale + spacing * scale);
            x += w + 1;
        }
        var texture = new Texture2D(width, height, name) { Filter = FilterMode.Point, Wrap = TextureWrapMode.Clamp };
        texture.SetPixels32(pixels);
        return new BitmapFont(texture, glyphs, size, Math.Max(lineHeight, height), name);
    }

    private static int CodePoint(string name, JsonElement element) =>
        element.ValueKind switch
        {
            JsonValueKind.String => CodePoint(name, element.GetString()!),
            JsonValueKind.Number when element.TryGetInt32(out var n) && n >= 0 => n,
            _ => throw new InvalidDataException($"Bitmap font \"{name}\": a character without \"char\"."),
        };

    private static int CodePoint(string name, string text)
    {
        if (Rune.DecodeFromUtf16(text, out var rune, out var used) != System.Buffers.OperationStatus.Done || used != text.Length)
            throw new InvalidDataException($"Bitmap font \"{name}\": \"{text}\" is not one character.");
        return rune.Value;
    }

    private static float[]? Numbers(string name, JsonElement owner, string property, int count)
    {
        if (!owner.TryGetProperty(property, out var list)) return null;
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != count)
            throw new InvalidDataException($"Bitmap font \"{name}\": \"{property}\" must hold {count} numbers.");
        var result = new float[count];
        var i = 0;
        foreach (var item in list.EnumerateArray())
            result[i++] = item.TryReadSingle(out var v) ? v : throw new InvalidDataException($"Bitmap font \"{name}\": \"{property}\" must hold numbers.");
        return result;
    }
}
