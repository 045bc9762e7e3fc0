using ContentBuilder;

namespace EndToEnd.Tests;

/// <summary>The sample login view, opened through the view manager over the packed sample content, with a tip over it.</summary>
public sealed class ViewsWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"velmar-views-{Guid.NewGuid():N}");

    [Fact]
    public void The_login_view_shows_its_chinese_title_its_button_and_a_tip_over_it()
    {
        ContentPacker.Pack(SampleContent.Folder(), _root);
        var window = PlayerWindow.Screenshot(20, "--views-sample", _root);
        static bool Near(int r, int g, int b, int cr, int cg, int cb, int d = 8) =>
            Math.Abs(r - cr) <= d && Math.Abs(g - cg) <= d && Math.Abs(b - cb) <= d;
        static bool White(int r, int g, int b) => r > 200 && g > 200 && b > 200;
        static bool TipYellow(int r, int g, int b) => r > 180 && g > 150 && b < 140 && r - b > 80;

        Assert.True(window.Count(0, 200, 1080, 2160, (r, g, b) => Near(r, g, b, 0x14, 0x32, 0x4A)) > 0.7 * 540 * 980, "The login background is missing.");
        // The tip: a dark bar 840 wide at the top, centred, with its yellow text, and no yellow anywhere else.
        var bar = window.Count(120, 0, 960, 120, (r, g, b) => Near(r, g, b, 0x20, 0x28, 0x38));
        Assert.True(bar > 0.7 * 420 * 60, $"The tip's bar shows only {bar} pixels.");
        Assert.Equal(0, window.Count(0, 0, 110, 120, (r, g, b) => Near(r, g, b, 0x20, 0x28, 0x38)));
        var tipText = window.Count(120, 20, 960, 100, (r, g, b) => TipYellow(r, g, b));
        Assert.True(tipText > 200, $"The tip's text shows only {tipText} yellow pixels.");
        Assert.Equal(0, window.Count(0, 130, 1080, 2160, (r, g, b) => TipYellow(r, g, b)));
        // The title "维尔玛": three ideographs of 128 units, centred, strokes with gaps.
        var columns = Enumerable.Range(200, 340).Count(x => window.Count(x * 2, 520, x * 2 + 2, 680, (r, g, b) => White(r, g, b)) > 0);
        Assert.InRange(columns, 100, 200);
        // The coloured-title button: its blue title on its light face.
        Assert.True(window.Count(360, 1300, 720, 1420, (r, g, b) => Near(r, g, b, 0xE0, 0xD0, 0xA0)) > 0.5 * 180 * 60, "The button is missing.");
        Assert.True(window.Count(420, 1320, 700, 1400, (r, g, b) => b > r + 30 && r < 120) > 40, "The button's title is not blue.");
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }
}
