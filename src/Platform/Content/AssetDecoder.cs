/*
 * Turns the raw bytes of a catalogue entry into an engine object, choosing the reader by the
 * entry's type. Formats with their own parser are handed on, while materials and sprite atlases
 * are read here from JSON through the shared helpers at the end of the class. Atlases and bitmap
 * fonts also pull further entries through the readEntry callback, and data assets receive the
 * dependency callback. Bad content surfaces as InvalidDataException with the entry's key in its
 * message, whichever helper found it. The class keeps no fields, so decodes share nothing here,
 * though a shader is also registered globally.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;

namespace Platform.Content;

/// <summary>Turns the bytes of a bundle entry into the object its type names. Runs on worker threads.</summary>
internal static class AssetDecoder
{
    /// <summary>
    /// Decodes one entry; <paramref name="readEntry"/> reads other entries of the same bundle (an atlas
    /// image); <paramref name="dependency"/> hands over the loaded dependencies of the entry by key.
    /// Throws <see cref="InvalidDataException"/> for bytes that do not fit the type.
    /// </summary>
    public static object Decode(CatalogEntry entry, byte[] bytes, Func<string, byte[]> readEntry,
        Func<string, Type, object?>? dependency = null)
    {
        var name = entry.Key;
        switch (entry.Type)
        {
            case ContentAssetType.Texture:
                return Texture2D.FromImage(bytes, name) ?? throw new InvalidDataException($"\"{name}\" is not a PNG or JPEG image.");
            case ContentAssetType.AudioClip:
                return Audio.AudioClip.TryLoad(name, bytes, out var clip, out var clipError) ? clip! : throw new InvalidDataException($"\"{name}\": {clipError}");
            case ContentAssetType.AudioMixer:
                return Audio.AudioMixer.TryLoad(name, bytes, out var mixer, out var mixError) ? mixer! : throw new InvalidDataException($"\"{name}\": {mixError}");
            case ContentAssetType.ObjectTemplate:
                // The parser's own exception is rewrapped so that callers see the same type as for
                // other damaged entries; the inner exception keeps the details.
                try { return ObjectTemplate.Parse(Utf8(bytes), LastPart(name)); }
                catch (SceneDocumentException ex) { throw new InvalidDataException($"\"{name}\": {ex.Message}", ex); }
            case ContentAssetType.Scene:
                try { return SceneDocument.Parse(Utf8(bytes)); }
                catch (SceneDocumentException ex) { throw new InvalidDataException($"\"{name}\": {ex.Message}", ex); }
            case ContentAssetType.DataAsset:
                try { return DataAsset.Parse(Utf8(bytes), LastPart(name), dependency); }
                catch (SceneDocumentException ex) { throw new InvalidDataException($"\"{name}\": {ex.Message}", ex); }
            case ContentAssetType.Font:
                return Font.FromBytes(bytes, name);
            case ContentAssetType.Material:
                return ReadMaterial(name, bytes);
            case ContentAssetType.Shader:
                // Loaded shaders are found by name, as materials name them.
                var shader = ShaderReader.Read(bytes, name);
                Shader.Register(shader);
                return shader;
            case ContentAssetType.SpriteAtlas:
                return ReadAtlas(name, bytes, readEntry);
            case ContentAssetType.BitmapFont:
                return BitmapFont.Read(name, bytes, readEntry);
            default:
                // A type without a case of its own ends up here as plain text data, not as an
                // error, so a new content type needs its case above.
                return new TextAsset(bytes, name);
        }
    }

    /// <summary>The part after the last "/", the name a template's root object carries.</summary>
    public static string LastPart(string key)
    {
        var slash = key.LastIndexOf('/');
        // "ui/icons/play" gives "play"; a key without a slash comes back whole, and one that ends
        // in a slash gives an empty string.
        return slash < 0 ? key : key[(slash + 1)..];
    }

    private static string Utf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        // GetString would keep a byte order mark as the character U+FEFF, leaving it in front of
        // the text the parsers receive. The bytes EF BB BF 7B therefore decode to just "{".
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    // {"shader": "Unlit", "renderQueue": 2000, "color": [r, g, b, a],
    //  "floats": {"_Glossiness": 0.5}, "colors": {"_EmissionColor": [r, g, b, a]}, "vectors": {"_Tiling": [x, y, z, w]}}
    private static Material ReadMaterial(string name, byte[] bytes)
    {
        using var doc = Parse(name, bytes);
        var root = doc.RootElement;
        // A missing or non-string shader falls back to the default one, whereas a malformed color,
        // float or vector further down refuses the whole material.
        var shader = root.TryGetProperty("shader", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : Material.DefaultShader;
        var material = new Material(shader, name);
        // A queue that does not read as an integer is skipped, leaving the value the new material
        // already has.
        if (root.TryGetProperty("renderQueue", out var q) && q.TryReadInt32(out var queue)) material.RenderQueue = queue;
        if (root.TryGetProperty("color", out var c)) material.Color = ToColor(name, c);
        foreach (var (prop, value) in Members(root, "floats"))
            material.SetFloat(prop, value.TryReadSingle(out var f) ? f : throw new InvalidDataException($"\"{name}\": float \"{prop}\" is not a number."));
        foreach (var (prop, value) in Members(root, "colors")) material.SetColor(prop, ToColor(name, value));
        foreach (var (prop, value) in Members(root, "vectors"))
        {
            var v = Numbers(name, value, 4);
            material.SetVector(prop, new Vector4(v[0], v[1], v[2], v[3]));
        }
        return material;
    }

    // {"texture": "atlas.png", "sprites": [{"name": "icon", "rect": [x, y, w, h], "pivot": [0.5, 0.5], "pixelsPerUnit": 100}]}
    // The texture is an entry of the same bundle.
    private static SpriteAtlas ReadAtlas(string name, byte[] bytes, Func<string, byte[]> readEntry)
    {
        using var doc = Parse(name, bytes);
        var root = doc.RootElement;
        // Absent, non-string and empty values all become "", so the one length check below covers
        // the three cases.
        var textureEntry = root.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
        if (textureEntry.Length == 0) throw new InvalidDataException($"\"{name}\": atlas has no \"texture\".");
        var texture = Texture2D.FromImage(readEntry(textureEntry), name) ?? throw new InvalidDataException($"\"{name}\": atlas texture is not an image.");
        var sprites = new List<Sprite>();
        // Without a "sprites" array the atlas is still valid and simply holds no sprites.
        if (root.TryGetProperty("sprites", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var sp in list.EnumerateArray())
            {
                var spriteName = sp.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                if (spriteName.Length == 0 || !sp.TryGetProperty("rect", out var r)) throw new InvalidDataException($"\"{name}\": atlas sprite without name or rect.");
                var rect = Numbers(name, r, 4);
                // An absent pivot means the centre, but one that is present must be exactly two
                // numbers or the atlas is refused.
                var pivot = sp.TryGetProperty("pivot", out var p) ? Numbers(name, p, 2) : [0.5f, 0.5f];
                // Zero, negative and non-numeric values fall back to 100 instead of failing.
                var ppu = sp.TryGetProperty("pixelsPerUnit", out var u) && u.TryReadSingle(out var ppuValue) && ppuValue > 0 ? ppuValue : 100f;
                // Touching the far edge is allowed: in a texture 256 wide, x 192 with width 64
                // ends at 256 and passes, while x 193 ends at 257 and throws. One bad sprite
                // refuses the whole atlas.
                if (rect[0] < 0 || rect[1] < 0 || rect[2] <= 0 || rect[3] <= 0 || rect[0] + rect[2] > texture.Width || rect[1] + rect[3] > texture.Height)
                    throw new InvalidDataException($"\"{name}\": sprite \"{spriteName}\" lies outside its texture.");
                sprites.Add(Sprite.Create(texture, new Rect(rect[0], rect[1], rect[2], rect[3]), new Vector2(pivot[0], pivot[1]), ppu, spriteName));
            }
        }
        return new SpriteAtlas(texture, sprites, name);
    }

    /// <summary>
    /// The caller owns the returned document and must finish with its elements before disposing it,
    /// because they read from the document's memory.
    /// </summary>
    private static JsonDocument Parse(string name, byte[] bytes)
    {
        try
        {
            var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                // The caller never receives this document, so it is released here. The exception
                // that follows is not a JsonException and passes the catch below unchanged.
                doc.Dispose();
                throw new InvalidDataException($"\"{name}\" must be a JSON object.");
            }
            return doc;
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"\"{name}\" is not valid JSON: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// A missing or non-object group yields an empty list, so callers can loop without checking.
    /// </summary>
    private static List<(string, JsonElement)> Members(JsonElement root, string name) =>
        root.TryGetProperty(name, out var obj) && obj.ValueKind == JsonValueKind.Object
            ? obj.EnumerateObject().Select(p => (p.Name, p.Value)).ToList()
            : [];

    private static Color ToColor(string name, JsonElement e)
    {
        // Three numbers get an alpha of 1, so [1, 0.5, 0] becomes 1, 0.5, 0, 1. Every other shape
        // goes to the four-number check, which throws unless it fits.
        var v = e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3 ? [.. Numbers(name, e, 3), 1f] : Numbers(name, e, 4);
        return new Color(v[0], v[1], v[2], v[3]);
    }

    private static float[] Numbers(string name, JsonElement e, int count)
    {
        // The exact length is checked first, so the loop cannot overrun the result and callers may
        // index up to count - 1 without checks.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new InvalidDataException($"\"{name}\": expected an array of {count} numbers.");
        var result = new float[count];
        var i = 0;
        foreach (var x in e.EnumerateArray())
            result[i++] = x.TryReadSingle(out var f) ? f : throw new InvalidDataException($"\"{name}\": expected numbers.");
        return result;
    }
}
