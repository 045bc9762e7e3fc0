/*
 * Covers bitmap fonts from JSON to pixels, along with screen capture and the camera's projection
 * override. BitmapFont.Read takes two kinds of document: one draws its glyphs as rows of
 * characters, the other lists rectangles in a texture that a callback supplies by name. The
 * parsing tests compare glyph tables, defaults and error messages, while the later ones render
 * through a camera and read pixels back. All of them run inside a headless player that is started
 * for each test and disposed after it.
 */
using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.Graphics;
using static Platform.Tests.Graphics.RenderScene;

namespace Platform.Tests.Graphics;

public sealed class BitmapTextAndCaptureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts its own player
    /// before its body runs.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    // Two glyphs drawn in rows: a 3x3 block and a 1-pixel bar, at size 30.
    private const string DrawnFont = """{ "size": 30, "lineHeight": 4, "spacing": 1, "glyphs": { "x": ["###", "###", "###"], "i": ["#", "#", "#"] } }""";

    /// <summary>
    /// A drawn font carries its own pixels, so it can be read with no texture callback.
    /// </summary>
    private static BitmapFont Drawn() => BitmapFont.Read("test", Encoding.UTF8.GetBytes(DrawnFont), null);

    [Fact]
    public void A_drawn_font_has_its_glyph_table_and_measures_only_characters_it_has()
    {
        var font = Drawn();
        Assert.Equal(2, font.GlyphCount);
        Assert.True(font.TryGetGlyph('x', out var x));
        // The advance is the glyph's width plus the spacing: 3 + 1 = 4 here, and 1 + 1 = 2 for the
        // bar.
        Assert.Equal((3, 3, 4f), (x.Width, x.Height, x.Advance));
        // The question mark has no glyph and adds no width.
        Assert.Equal(4f + 2f + 4f, font.MeasureWidth("xix?"));
        // Glyph Y counts down from the top of the texture but GetPixel32 counts rows up from the
        // bottom, hence the flip.
        Assert.Equal(new Color32(255, 255, 255, 255), font.Texture.GetPixel32(x.X, font.Texture.Height - 1 - x.Y));
    }

    [Fact]
    public void A_table_font_reads_each_glyph_and_fills_what_the_document_leaves_out()
    {
        var png = Texture2D.EncodePng(new Color32[8], 4, 2);
        const string json = """{"texture": "t.png", "chars": [{"char": "a", "rect": [1, 0, 2, 2], "offset": [1, -1], "advance": 5}, {"char": 66, "rect": [3, 1, 1, 1]}]}""";
        string? asked = null;
        // The callback records the name it is given, to show that the document's texture entry is
        // passed on unchanged.
        var font = BitmapFont.Read("table", Encoding.UTF8.GetBytes(json), n => { asked = n; return png; });
        Assert.Equal("t.png", asked);
        // With neither size nor line height given, the size falls back to 30 and the line height
        // to that size.
        Assert.Equal((30, 30f, 4, 2), (font.Size, font.LineHeight, font.Texture.Width, font.Texture.Height));
        Assert.True(font.TryGetGlyph('a', out var a));
        Assert.Equal(new BitmapGlyph(1, 0, 2, 2, 1f, -1f, 5f), a);
        // A character may also be given as its code: 66 is 'B'.
        Assert.True(font.TryGetGlyph('B', out var b));
        Assert.Equal(new BitmapGlyph(3, 1, 1, 1, 0f, 0f, 1f), b); // no offset: none; no advance: its width
        // The same document fails without a callback, since its texture cannot be fetched.
        Assert.Throws<InvalidDataException>(() => BitmapFont.Read("table", Encoding.UTF8.GetBytes(json), null));

        // A given size also becomes the line height when none is given, and the character list may
        // be absent.
        var sized = BitmapFont.Read("sized", Encoding.UTF8.GetBytes("""{"size": 12, "texture": "t.png"}"""), _ => png);
        Assert.Equal((12, 12f), (sized.Size, sized.LineHeight));
    }

    [Fact]
    public void A_drawn_font_scales_its_pixels_and_sets_short_glyphs_on_the_bottom_of_the_cell()
    {
        const string json = """{"lineHeight": 1, "scale": 2, "spacing": 2, "glyphs": {"a": ["#.", "##"], "b": ["#"]}}""";
        var font = BitmapFont.Read("drawn", Encoding.UTF8.GetBytes(json), null);
        // The tallest glyph is two rows at scale 2, so the cell is 4 high and the smaller line
        // height asked for is raised to it.
        Assert.Equal((30, 4f), (font.Size, font.LineHeight)); // never closer than the cell is high
        Assert.Equal((10, 4), (font.Texture.Width, font.Texture.Height));
        Assert.True(font.TryGetGlyph('a', out var a));
        // Spacing is scaled along with the pixels: (2 + 2) × 2 = 8.
        Assert.Equal(new BitmapGlyph(0, 0, 4, 4, 0f, 0f, 8f), a);
        Assert.True(font.TryGetGlyph('b', out var b));
        // One row at scale 2 is 2 high, so an offset of 2 sets it at the bottom of the 4-high
        // cell. Its advance is (1 + 2) × 2 = 6.
        Assert.Equal(new BitmapGlyph(6, 2, 2, 2, 0f, 2f, 6f), b);
        var white = new Color32(255, 255, 255, 255);
        // Texture rows count from the bottom: the glyphs' first row is the texture's top.
        Assert.Equal(white, font.Texture.GetPixel32(1, 3));
        // Column 2 of the top row belongs to the '.' of "#.", while column 3 of the bottom row
        // belongs to the second '#' of "##".
        Assert.NotEqual(white, font.Texture.GetPixel32(2, 3));
        Assert.Equal(white, font.Texture.GetPixel32(3, 0));
        Assert.Equal(white, font.Texture.GetPixel32(7, 1));
        // The short glyph fills only the two lowest rows, so row 2 above it stays empty.
        Assert.NotEqual(white, font.Texture.GetPixel32(7, 2));
    }

    // One number written as text in each row; it takes its default, and the numbers beside it are read.
    [Theory]
    [InlineData("""{"size": "12", "lineHeight": 20, "texture": "t.png", "chars": [{"char": "a", "rect": [0, 0, 2, 2], "advance": 5}]}""", 30, 20f, 5f)]
    [InlineData("""{"size": 12, "lineHeight": "20", "texture": "t.png", "chars": [{"char": "a", "rect": [0, 0, 2, 2], "advance": 5}]}""", 12, 12f, 5f)]
    [InlineData("""{"size": 12, "lineHeight": 20, "texture": "t.png", "chars": [{"char": "a", "rect": [0, 0, 2, 2], "advance": "5"}]}""", 12, 20f, 2f)]
    [InlineData("""{"scale": "2", "spacing": 2, "glyphs": {"a": ["##"]}}""", 30, 30f, 4f)]
    [InlineData("""{"scale": 2, "spacing": "3", "glyphs": {"a": ["##"]}}""", 30, 30f, 6f)]
    public void A_number_written_as_text_takes_its_default(string json, int size, float lineHeight, float advance)
    {
        var png = Texture2D.EncodePng(new Color32[4], 2, 2);
        var font = BitmapFont.Read("worded", Encoding.UTF8.GetBytes(json), _ => png);
        Assert.True(font.TryGetGlyph('a', out var a));
        // The defaults show in the results: a worded scale counts as 1, giving 2 + 2 = 4, and a
        // worded spacing as 1, giving (2 + 1) × 2 = 6. A worded advance becomes the glyph's width,
        // 2.
        Assert.Equal((size, lineHeight, advance), (font.Size, font.LineHeight, a.Advance));
    }

    [Theory]
    [InlineData(0, 0f, 1, 1f)]
    [InlineData(20, -1f, 20, 20f)]
    [InlineData(20, 26f, 20, 26f)]
    public void A_font_has_a_size_of_at_least_one_and_a_line_height_of_its_size_unless_given(int size, float lineHeight, int heldSize, float heldLineHeight)
    {
        // The line height falls back to the size after that has been raised, so 0 and 0 give 1 and
        // 1. A negative line height counts as not given.
        var font = new BitmapFont(new Texture2D(1, 1), new Dictionary<int, BitmapGlyph>(), size, lineHeight);
        Assert.Equal((heldSize, heldLineHeight), (font.Size, font.LineHeight));
    }

    [Theory]
    [InlineData("[1]", "must be a JSON object")]
    [InlineData("{}", "neither")]
    [InlineData("""{"glyphs": {"ab": ["#"]}}""", "is not one character")]
    [InlineData("""{"texture": "t.png", "chars": [{"char": "a", "rect": [0, 0, 9, 9]}]}""", "outside its 2x2 texture")]
    [InlineData("""{"texture": "t.png", "chars": [{"char": "a", "rect": [1, 0, 2, 1]}]}""", "outside its 2x2 texture")]
    [InlineData("""{"texture": "t.png", "chars": [{"char": "a", "rect": [0, 0, 1]}]}""", "must hold 4 numbers")]
    [InlineData("""{"texture": "t.png", "chars": [{"rect": [0, 0, 1, 1]}]}""", "a character without")]
    [InlineData("""{"texture": "t.png", "chars": [{"char": "a"}]}""", "has no \"rect\"")]
    [InlineData("""{"texture": "t.png", "chars": [{"char": "a", "rect": [0, "0", 1, 1]}]}""", "\"rect\" must hold numbers")]
    [InlineData("""{"texture": "t.png", "chars": [{"char": "a", "rect": [0, 0, 1, 1], "offset": ["1", 0]}]}""", "\"offset\" must hold numbers")]
    [InlineData("""{"texture": "t.png", "chars": [1]}""", "each of \"chars\" must be an object")]
    public void A_bad_font_document_names_what_is_wrong(string json, string message)
    {
        var png = Texture2D.EncodePng(new Color32[4], 2, 2);
        // The callback always returns a valid 2 × 2 picture, so the error must come from the
        // document. A rectangle at column 1 and 2 wide, for instance, ends at column 3.
        var ex = Assert.Throws<InvalidDataException>(() => BitmapFont.Read("bad", Encoding.UTF8.GetBytes(json), _ => png));
        Assert.Contains("Bitmap font \"bad\"", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Text_in_a_bitmap_font_is_drawn_from_its_glyphs_and_the_screen_capture_sees_it()
    {
        var camera = OrthoCamera(null, Color.Black);
        camera.OrthographicSize = 10f;
        var so = new SceneObject("label");
        var text = so.AddComponent<TextRenderer>();
        text.BitmapFont = Drawn();
        text.Text = "xx";
        text.FontSize = 60; // twice the font's size: each glyph pixel is two units
        text.Color = new Color(1f, 0f, 0f, 1f);
        // Two advances of 4 make 8 pixels across and one line is 4 high; at two units a pixel that
        // is 16 by 8.
        Assert.Equal(new Vector2(16f, 8f), text.BitmapTextSize());

        var picture = ScreenCapture.CaptureScreenshotAsTexture();
        // An orthographic size of 10 shows 20 units from top to bottom, which gives the pixels per
        // unit used below.
        Assert.Equal((Screen.Width, Screen.Height), (picture.Width, picture.Height));
        // Four units left of the centre lies inside the first glyph; twelve units left only the background shows.
        var unit = Screen.Height / 20f;
        // The centred block runs from -8 to 8, and the first glyph's three pixels cover -8 to -2.
        AssertColor(new Color32(255, 0, 0, 255), picture.GetPixel32((int)(Screen.Width / 2f - 4f * unit), Screen.Height / 2));
        AssertColor(new Color32(0, 0, 0, 255), picture.GetPixel32((int)(Screen.Width / 2f - 12f * unit), Screen.Height / 2));
    }

    [Fact]
    public void A_file_capture_is_written_at_the_end_of_the_frame()
    {
        OrthoCamera(null, new Color(0f, 0f, 1f, 1f));
        var path = Path.Combine(AppFolders.PersistentDataPath, "shots", "a.png");
        // Starts as a text that is no path, so the later check proves the callback ran.
        string? written = "not yet";
        ScreenCapture.CaptureScreenshot(path, p => written = p);
        // The call only queues the capture; the file and the callback come with the next step of
        // the player.
        Assert.Equal(1, ScreenCapture.PendingCount);
        _player.Step(1f / 60f);
        Assert.Equal(Path.GetFullPath(path), written);
        var image = Texture2D.FromImage(File.ReadAllBytes(path))!;
        AssertColor(new Color32(0, 0, 255, 255), image.GetPixel32(10, 10));
    }

    [Fact]
    public void A_set_projection_is_used_until_it_is_reset()
    {
        var camera = OrthoCamera(null, Color.Black);
        // The point lies off the centre line, because a point on it would land mid-view under both
        // projections and show no difference.
        var point = new Vector3(0.5f, 0f, 0f);
        var before = camera.WorldToViewportPoint(point);
        camera.ProjectionMatrix = Camera.PerspectiveMatrix(60f, camera.Aspect, 0.3f, 1000f);
        Assert.True(camera.HasProjectionOverride);
        // Setting a matrix leaves the camera's mode alone, which is what the reset can then return
        // to.
        Assert.True(camera.Orthographic);
        Assert.NotEqual(before.X, camera.WorldToViewportPoint(point).X, 3);
        camera.ResetProjectionMatrix();
        Assert.Equal(camera.ModeProjectionMatrix, camera.ProjectionMatrix);
        Assert.Equal(before, camera.WorldToViewportPoint(point));
    }
}
