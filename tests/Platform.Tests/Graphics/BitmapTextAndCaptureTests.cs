using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.Graphics;
using static Platform.Tests.Graphics.RenderScene;

namespace Platform.Tests.Graphics;

public sealed class BitmapTextAndCaptureTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    // Two glyphs drawn in rows: a 3x3 block and a 1-pixel bar, at size 30.
    private const string DrawnFont = """{ "size": 30, "lineHeight": 4, "spacing": 1, "glyphs": { "x": ["###", "###", "###"], "i": ["#", "#", "#"] } }""";

    private static BitmapFont Drawn() => BitmapFont.Read("test", Encoding.UTF8.GetBytes(DrawnFont), null);

    [Fact]
    public void A_drawn_font_has_its_glyph_table_and_measures_only_characters_it_has()
    {
        var font = Drawn();
        Assert.Equal(2, font.GlyphCount);
        Assert.True(font.TryGetGlyph('x', out var x));
        Assert.Equal((3, 3, 4f), (x.Width, x.Height, x.Advance));
        Assert.Equal(4f + 2f + 4f, font.MeasureWidth("xix?"));
        Assert.Equal(new Color32(255, 255, 255, 255), font.Texture.GetPixel32(x.X, font.Texture.Height - 1 - x.Y));
    }

    [Theory]
    [InlineData("[1]", "must be a JSON object")]
    [InlineData("{}", "neither")]
    [InlineData("""{"glyphs": {"ab": ["#"]}}""", "is not one character")]
    [InlineData("""{"texture": "t.png", "chars": [{"char": "a", "rect": [0, 0, 9, 9]}]}""", "outside its 2x2 texture")]
    public void A_bad_font_document_names_what_is_wrong(string json, string message)
    {
        var png = Texture2D.EncodePng(new Color32[4], 2, 2);
        var ex = Assert.Throws<InvalidDataException>(() => BitmapFont.Read("bad", Encoding.UTF8.GetBytes(json), _ => png));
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
        Assert.Equal(new Vector2(16f, 8f), text.BitmapTextSize());

        var picture = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal((Screen.Width, Screen.Height), (picture.Width, picture.Height));
        // Four units left of the centre lies inside the first glyph; twelve units left only the background shows.
        var unit = Screen.Height / 20f;
        AssertColor(new Color32(255, 0, 0, 255), picture.GetPixel32((int)(Screen.Width / 2f - 4f * unit), Screen.Height / 2));
        AssertColor(new Color32(0, 0, 0, 255), picture.GetPixel32((int)(Screen.Width / 2f - 12f * unit), Screen.Height / 2));
    }

    [Fact]
    public void A_file_capture_is_written_at_the_end_of_the_frame()
    {
        OrthoCamera(null, new Color(0f, 0f, 1f, 1f));
        var path = Path.Combine(AppFolders.PersistentDataPath, "shots", "a.png");
        string? written = "not yet";
        ScreenCapture.CaptureScreenshot(path, p => written = p);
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
        var point = new Vector3(0.5f, 0f, 0f);
        var before = camera.WorldToViewportPoint(point);
        camera.ProjectionMatrix = Camera.PerspectiveMatrix(60f, camera.Aspect, 0.3f, 1000f);
        Assert.True(camera.HasProjectionOverride);
        Assert.True(camera.Orthographic);
        Assert.NotEqual(before.X, camera.WorldToViewportPoint(point).X, 3);
        camera.ResetProjectionMatrix();
        Assert.Equal(camera.ModeProjectionMatrix, camera.ProjectionMatrix);
        Assert.Equal(before, camera.WorldToViewportPoint(point));
    }
}
