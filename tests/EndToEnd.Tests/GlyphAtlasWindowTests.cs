using System.Globalization;

namespace EndToEnd.Tests;

/// <summary>
/// A long mixed Chinese and Latin text at the sizes of the sample views, one glyph to a cell, so a glyph that never reached the font's atlas shows as an empty cell.
/// </summary>
public sealed class GlyphAtlasWindowTests : IDisposable
{
    // Letters, digits and signs with ink across the middle of the line (no "_", "." or quotes, whose ink
    // sits at its edge), the four signs the atlas used to drop, and the ideographs of the sample views.
    private const string Text =
        "维尔玛欢迎回来冒险者进入游戏登录账号密码服务器连接中请稍候开始设置首页胜利失败网络出错了正在重试" +
        "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789{|}~#@&%$+=<>?!/";

    private const int Pitch = 135, Columns = 8;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"velmar-glyphs-{Guid.NewGuid():N}");

    // 128 is the largest size the views use (the login title); 44 the login button's title, whose plain
    // Latin set outgrew the atlas raylib guessed for it; 96 a size where the mixed set outgrew it on its way
    // (each new glyph rebuilds the atlas, so every count up to the whole text must fit).
    [Theory]
    [InlineData(128)]
    [InlineData(96)]
    [InlineData(44)]
    public void Every_glyph_of_a_long_mixed_text_has_ink_and_raylib_warns_of_none(int size)
    {
        var glyphs = Text.EnumerateRunes().Select(r => r.ToString()).ToArray();
        Assert.Equal(glyphs.Length, glyphs.Distinct().Count());
        Assert.InRange(glyphs.Length, 100, Columns * (2160 / Pitch));
        Directory.CreateDirectory(_folder);
        var description = Path.Combine(_folder, "glyphs.json");
        File.WriteAllText(description, Package(glyphs, size));

        var window = PlayerWindow.Screenshot(10, "--ui-sample", description);

        var warnings = window.Output.Split('\n').Where(l => l.Contains("WARNING: FONT", StringComparison.Ordinal)).ToArray();
        Assert.True(warnings.Length == 0, "Raylib warned about the font:\n" + string.Join('\n', warnings));
        static bool Ink(int r, int g, int b) => r > 160 && g > 160 && b > 160;
        var empty = new List<string>();
        var trim = size / 10;
        var least = Math.Max(2, 12 * size * size / (128 * 128));
        for (var i = 0; i < glyphs.Length; i++)
        {
            var (x, y) = Cell(i);
            // Trimmed a little at the top and bottom, so a neighbour's descender is never taken for ink.
            if (window.Count(x, y + trim, x + size, y + size - trim, Ink) < least) empty.Add(glyphs[i]);
        }
        Assert.True(empty.Count == 0, $"{empty.Count} of {glyphs.Length} glyphs at size {size} drew nothing: {string.Concat(empty)}");
        // And the cells are what shows them: the strip below the first row is dark.
        Assert.True(window.Count(0, size + 2, 1080, Pitch - 2, Ink) < 40, "Ink lies outside the cells.");
    }

    private static (int X, int Y) Cell(int i) => (4 + i % Columns * Pitch, i / Columns * Pitch);

    private static string Package(string[] glyphs, int size)
    {
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        var cells = glyphs.Select((g, i) =>
        {
            var (x, y) = Cell(i);
            return $$"""{ "type": "text", "name": "g{{N(i)}}", "x": {{N(x)}}, "y": {{N(y)}}, "width": {{N(size)}}, "height": {{N(size)}}, "autoSize": "none", "align": "center", "fontSize": {{N(size)}}, "color": "#FFFFFF", "text": "{{g}}" }""";
        });
        return $$"""
            { "id": "gly0", "name": "Glyphs", "items": [
              { "id": "m0", "type": "component", "name": "Main", "width": 1080, "height": 2160, "children": [
                { "type": "graph", "name": "back", "shape": "rect", "width": 1080, "height": 2160, "fillColor": "#101820",
                  "relations": [ { "types": ["size"] } ] },
                {{string.Join(",\n    ", cells)}}
              ] }
            ] }
            """;
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
