using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

public sealed class BitmapTextLayoutTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    // Size 30, lines 4 pixels apart; 'x' a 3x3 block advancing 4, 'i' a 1x3 bar advancing 2, in a 6x3 texture.
    private const string DrawnFont = """{ "size": 30, "lineHeight": 4, "spacing": 1, "glyphs": { "x": ["###", "###", "###"], "i": ["#", "#", "#"] } }""";

    private static TextRenderer Label(string text)
    {
        var label = new SceneObject("label").AddComponent<TextRenderer>();
        label.BitmapFont = BitmapFont.Read("test", Encoding.UTF8.GetBytes(DrawnFont), null);
        label.Text = text;
        label.FontSize = 30; // the font's own size: one glyph pixel is one unit
        return label;
    }

    /// <summary>Each glyph quad as "x0,y0,x1,y1|u0,u1", in the order the mesh holds them.</summary>
    private static string Quads(Mesh mesh)
    {
        var quads = new List<string>();
        for (var q = 0; q < mesh.VertexCount; q += 4)
        {
            var v = mesh.Vertices.Skip(q).Take(4).ToArray();
            var uv = mesh.Uv.Skip(q).Take(4).ToArray();
            quads.Add(string.Create(CultureInfo.InvariantCulture,
                $"{v.Min(p => p.X):0.##},{v.Min(p => p.Y):0.##},{v.Max(p => p.X):0.##},{v.Max(p => p.Y):0.##}|{uv.Min(p => p.X):0.##},{uv.Max(p => p.X):0.##}"));
        }
        return string.Join(" ", quads);
    }

    [Theory]
    // text, character size, font size, line spacing, expected width, height
    [InlineData("xx", 1f, 30, 1f, 8f, 4f)]
    [InlineData("xi\nx", 0.5f, 30, 1f, 3f, 4f)]        // the widest line, not the sum; half a unit per pixel
    [InlineData("x\nxi\n", 2f, 30, 1.5f, 12f, 32f)]    // a trailing empty line still counts; lines 1.5 apart
    [InlineData("x?x", 1f, 60, 1f, 16f, 8f)]           // a missing character adds nothing
    public void The_block_size_follows_the_widest_line_the_line_count_and_the_pixel_unit(string text, float characterSize, int fontSize, float spacing, float width, float height)
    {
        var label = Label(text);
        label.CharacterSize = characterSize;
        label.FontSize = fontSize;
        label.LineSpacing = spacing;
        Assert.Equal(new Vector2(width, height), label.BitmapTextSize());
    }

    [Theory]
    [InlineData(1000, 512)]
    [InlineData(1, 4)]
    [InlineData(45, 45)]
    public void The_font_size_is_held_between_4_and_512(int set, int held)
    {
        var label = Label("x");
        label.FontSize = set;
        Assert.Equal(held, label.FontSize);
    }

    [Theory]
    [InlineData("x?i", TextAnchor.UpperLeft, 1f, "0,-3,3,0|0,0.5 4,-3,5,0|0.67,0.83")]
    [InlineData("xi", TextAnchor.LowerRight, 1f, "-6,1,-3,4|0,0.5 -2,1,-1,4|0.67,0.83")]
    [InlineData("xi", TextAnchor.MiddleLeft, 1f, "0,-1,3,2|0,0.5 4,-1,5,2|0.67,0.83")]
    // Each line is centred on its own width; the second line sits 1.5 line heights under the first.
    [InlineData("xi\nx", TextAnchor.MiddleCenter, 1.5f, "-3,2,0,5|0,0.5 1,2,2,5|0.67,0.83 -2,-4,1,-1|0,0.5")]
    [InlineData("x\nxi", TextAnchor.UpperRight, 1f, "-4,-3,-1,0|0,0.5 -6,-7,-3,-4|0,0.5 -2,-7,-1,-4|0.67,0.83")]
    public void Glyph_quads_are_laid_out_from_the_anchor_line_by_line(string text, TextAnchor anchor, float spacing, string expected)
    {
        var label = Label(text);
        label.Anchor = anchor;
        label.LineSpacing = spacing;
        label.Color = new Color(0.25f, 0.5f, 1f, 1f);
        var mesh = label.MeshFor(null, out _)!;
        Assert.Equal(expected, Quads(mesh));
        Assert.All(mesh.Colors, c => Assert.Equal(label.Color, c));
    }

    [Fact]
    public void The_glyph_mesh_is_rebuilt_when_what_it_shows_changes()
    {
        var label = Label("x");
        Assert.Equal("-2,-1,1,2|0,0.5", Quads(label.MeshFor(null, out _)!));
        label.Text = "xi";
        Assert.Equal("-3,-1,0,2|0,0.5 1,-1,2,2|0.67,0.83", Quads(label.MeshFor(null, out _)!));
        label.CharacterSize = 2f;
        Assert.Equal("-6,-2,0,4|0,0.5 2,-2,4,4|0.67,0.83", Quads(label.MeshFor(null, out _)!));
    }
}
