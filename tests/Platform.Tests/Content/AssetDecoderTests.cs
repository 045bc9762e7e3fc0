/*
 * Feeds hand-written bytes to the static decoder and checks the object or the refusal that comes
 * back. Decode builds a catalogue entry from a key and a type, passes the JSON as UTF-8, and hands
 * over a callback through which the decoder can ask for other entries of the bundle, as an atlas
 * does for its image. Tests with raw bytes call the decoder directly. Refusals are expected as
 * InvalidDataException, and most checks also look for the quoted asset key in the message.
 */
using System.Numerics;
using Platform.Content;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Tests.Content;

/// <summary>What the bytes of a bundle entry become, by the type the catalogue gives them.</summary>
public class AssetDecoderTests : ContentFixture
{
    /// <summary>
    /// The key doubles as the entry name, and labels and dependencies stay empty, because these
    /// tests vary just the key and the type.
    /// </summary>
    private static CatalogEntry Entry(string key, ContentAssetType type) => new(key, type, "main.bundle", key, [], []);

    /// <summary>
    /// Without a callback of its own, a test gets one that throws, so a decoder that asks for an
    /// entry it should not need fails the test.
    /// </summary>
    private static object Decode(string key, ContentAssetType type, string json, Func<string, byte[]>? readEntry = null) =>
        AssetDecoder.Decode(Entry(key, type), Utf8(json), readEntry ?? (name => throw new InvalidDataException("no entry " + name)));

    [Fact]
    public void A_material_takes_its_shader_queue_colour_and_properties_from_its_document()
    {
        var material = Assert.IsType<Material>(Decode("materials/glow", ContentAssetType.Material, """
            {"shader": "Internal/VertexColor", "renderQueue": 3100, "color": [0.25, 0.5, 0.75],
             "floats": {"_Glossiness": 0.3, "_Cutoff": 2},
             "colors": {"_EmissionColor": [0.1, 0.2, 0.3, 0.4]},
             "vectors": {"_Tiling": [1, 2, 3, 4]}}
            """));
        Assert.Equal("materials/glow", material.Name);
        Assert.Equal("Internal/VertexColor", material.ShaderName);
        Assert.Equal(3100, material.RenderQueue);
        // Three numbers are an opaque colour.
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), material.Color);
        // _Cutoff is written as the whole number 2 and must still arrive as a float.
        Assert.Equal((0.3f, 2f), (material.GetFloat("_Glossiness"), material.GetFloat("_Cutoff")));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), material.GetColor("_EmissionColor"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), material.GetVector("_Tiling"));

        // An empty object is a valid material: the members are optional and the shader falls back
        // to the default.
        var plain = Assert.IsType<Material>(Decode("materials/plain", ContentAssetType.Material, "{}"));
        Assert.Equal(Material.DefaultShader, plain.ShaderName);
        // A queue that is no whole number leaves the shader's.
        var queued = Assert.IsType<Material>(Decode("materials/queued", ContentAssetType.Material, """{"renderQueue": "3100"}"""));
        // The queue here is the string "3100", which is passed over without an error, unlike a
        // string among the floats, which is refused.
        Assert.Equal(queued.Shader.RenderQueue, queued.RenderQueue);
    }

    [Theory]
    [InlineData("""{"floats": {"_Glossiness": "high"}}""", "\"_Glossiness\" is not a number")]
    [InlineData("""{"vectors": {"_Tiling": [1, 2, 3]}}""", "array of 4 numbers")]
    [InlineData("""{"color": [1, 2]}""", "array of 4 numbers")]
    [InlineData("""{"colors": {"_Tint": [1, "a", 1, 1]}}""", "expected numbers")]
    [InlineData("[1]", "must be a JSON object")]
    [InlineData("{", "is not valid JSON")]
    public void A_material_document_that_does_not_fit_is_refused_naming_the_asset(string json, string reason)
    {
        // The key must appear in quotes in the message, so that a bad document can be found among
        // many assets.
        var ex = Assert.Throws<InvalidDataException>(() => Decode("materials/bad", ContentAssetType.Material, json));
        Assert.Contains("\"materials/bad\"", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    /// <summary>
    /// Width and height differ, so a decoder that swapped them would be caught by the size and edge
    /// checks.
    /// </summary>
    private static readonly byte[] Png8x4 = new Texture2D(8, 4).EncodeToPNG();

    [Fact]
    public void An_atlas_cuts_its_sprites_from_the_image_it_names_in_its_bundle()
    {
        // Records the names the decoder asks for. The later check on this list proves that the
        // image is read once, under exactly the name in "texture".
        var asked = new List<string>();
        var atlas = Assert.IsType<SpriteAtlas>(Decode("ui/icons", ContentAssetType.SpriteAtlas, """
            {"texture": "atlases/icons-0.png", "sprites": [
              {"name": "right", "rect": [6, 1, 2, 3], "pivot": [0.25, 1], "pixelsPerUnit": 32},
              {"name": "top", "rect": [0, 2, 3, 2]},
              {"name": "flat", "rect": [0, 0, 1, 1], "pixelsPerUnit": 0},
              {"name": "worded", "rect": [0, 0, 1, 1], "pixelsPerUnit": "32"}]}
            """, name => { asked.Add(name); return Png8x4; }));
        Assert.Equal(["atlases/icons-0.png"], asked);
        Assert.Equal((8, 4), (atlas.Texture.Width, atlas.Texture.Height));
        Assert.Equal("ui/icons", atlas.Name);
        Assert.Equal(4, atlas.SpriteCount);

        // Sprites reaching the right and the top edge exactly are inside.
        var right = atlas.GetSprite("right")!;
        // The rect ends at 6 + 2 = 8 and 1 + 3 = 4, exactly the image's width and height, so the
        // bounds check must accept equality.
        Assert.Equal((new Rect(6f, 1f, 2f, 3f), new Vector2(0.25f, 1f), 32f), (right.Rect, right.Pivot, right.PixelsPerUnit));
        Assert.Same(atlas.Texture, right.Texture);
        // Without a pivot the centre; without a pixels-per-unit, or with one that is not positive, 100.
        var top = atlas.GetSprite("top")!;
        // Here the top edge is met: 2 + 2 = 4, the image height.
        Assert.Equal((new Rect(0f, 2f, 3f, 2f), new Vector2(0.5f, 0.5f), 100f), (top.Rect, top.Pivot, top.PixelsPerUnit));
        // "flat" gives 0 and "worded" gives the string "32". Both fall back to 100 instead of
        // being refused.
        Assert.Equal((100f, 100f), (atlas.GetSprite("flat")!.PixelsPerUnit, atlas.GetSprite("worded")!.PixelsPerUnit));
    }

    /// <summary>
    /// The image is 8 by 4. The first row ends at 7 + 2 = 9 and the second at 3 + 2 = 5, one pixel
    /// too far each. The next four have a negative origin or an empty side, and the last three lack
    /// a required member or have a pivot of the wrong length.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "s", "rect": [7, 0, 2, 1]}""", "lies outside")]
    [InlineData("""{"name": "s", "rect": [0, 3, 1, 2]}""", "lies outside")]
    [InlineData("""{"name": "s", "rect": [-1, 0, 1, 1]}""", "lies outside")]
    [InlineData("""{"name": "s", "rect": [0, -1, 1, 1]}""", "lies outside")]
    [InlineData("""{"name": "s", "rect": [0, 0, 0, 1]}""", "lies outside")]
    [InlineData("""{"name": "s", "rect": [0, 0, 1, 0]}""", "lies outside")]
    [InlineData("""{"rect": [0, 0, 1, 1]}""", "without name or rect")]
    [InlineData("""{"name": "s"}""", "without name or rect")]
    [InlineData("""{"name": "s", "rect": [0, 0, 1, 1], "pivot": [0.5]}""", "array of 2 numbers")]
    public void An_atlas_sprite_that_does_not_fit_its_image_is_refused(string sprite, string reason)
    {
        // The callback supplies a good image, so the refusal can come from the sprite alone. In
        // the $$ string single braces are literal JSON and the doubled ones insert the sprite.
        var ex = Assert.Throws<InvalidDataException>(() => Decode("ui/icons", ContentAssetType.SpriteAtlas,
            $$"""{"texture": "ui/icons.png", "sprites": [{{sprite}}]}""", _ => Png8x4));
        Assert.Contains("\"ui/icons\"", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void An_atlas_needs_an_image_for_its_texture()
    {
        // A good image is on offer here too, so what fails is the missing name and not the
        // reading.
        Assert.Contains("has no \"texture\"", Assert.Throws<InvalidDataException>(() =>
            Decode("ui/icons", ContentAssetType.SpriteAtlas, """{"sprites": []}""", _ => Png8x4)).Message);
        // Now the name is present but the bytes behind it are plain text, which must be reported
        // as such.
        Assert.Contains("not an image", Assert.Throws<InvalidDataException>(() =>
            Decode("ui/icons", ContentAssetType.SpriteAtlas, """{"texture": "ui/icons.png"}""", _ => Utf8("text"))).Message);
    }

    [Theory]
    [InlineData("prefabs/units/crate", "crate")]
    [InlineData("crate", "crate")]
    public void A_template_is_named_by_the_last_part_of_its_key_whatever_its_document_says(string key, string name)
    {
        // Written with a byte-order mark, as some editors save.
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Utf8("""{"name": "Box01", "objects": [{"id": 1, "name": "Box01"}]}""")).ToArray();
        // The document says "Box01", yet "prefabs/units/crate" yields "crate". The callback
        // returns no bytes, since a template needs no second entry.
        var template = Assert.IsType<ObjectTemplate>(AssetDecoder.Decode(Entry(key, ContentAssetType.ObjectTemplate), bytes, _ => []));
        Assert.Equal(name, template.Name);
        var scene = Assert.IsType<SceneDocument>(AssetDecoder.Decode(Entry(key, ContentAssetType.Scene), bytes, _ => []));
        // The same bytes read as a scene keep the name from the document, so the naming rule
        // depends on the asset type.
        Assert.Equal("Box01", scene.Name);
    }

    [Theory]
    [InlineData(ContentAssetType.Text)]
    [InlineData(ContentAssetType.UiPackage)]
    [InlineData(ContentAssetType.AnimatorData)]
    public void Bytes_types_arrive_as_text_assets_named_by_their_key(ContentAssetType type)
    {
        // The bytes must pass through unchanged for these types, and the name is the whole key,
        // not its last part as for a template.
        var text = Assert.IsType<TextAsset>(AssetDecoder.Decode(Entry("ui/main_fui", type), [1, 2, 3], _ => []));
        Assert.Equal("ui/main_fui", text.Name);
        Assert.Equal([1, 2, 3], text.Bytes);
    }

    [Fact]
    public void A_texture_entry_that_is_no_image_is_refused_naming_the_asset()
    {
        // The text is valid UTF-8 but carries no image signature, so decoding must stop with the
        // key in the message.
        var ex = Assert.Throws<InvalidDataException>(() => Decode("art/broken", ContentAssetType.Texture, "not a png"));
        Assert.Contains("\"art/broken\" is not a PNG or JPEG image", ex.Message);
        var texture = Assert.IsType<Texture2D>(AssetDecoder.Decode(Entry("art/wide", ContentAssetType.Texture), Png8x4, _ => []));
        // A texture also keeps the full key as its name, folder part included.
        Assert.Equal(("art/wide", 8, 4), (texture.Name, texture.Width, texture.Height));
    }
}
