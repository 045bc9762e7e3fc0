namespace EndToEnd.Tests;

/// <summary>Shows the sample UI package in the desktop player under a virtual X display and checks its picture.</summary>
public sealed class UiWindowTests
{
    [Fact]
    public void The_sample_package_shows_chinese_text_a_progress_bar_and_a_button()
    {
        var window = PlayerWindow.Screenshot(10, "--ui-sample", FindSample());
        static bool Near(int r, int g, int b, int cr, int cg, int cb) => Math.Abs(r - cr) <= 6 && Math.Abs(g - cg) <= 6 && Math.Abs(b - cb) <= 6;
        static bool White(int r, int g, int b) => r > 200 && g > 200 && b > 200;

        Assert.True(window.Count(0, 0, 1080, 2160, (r, g, b) => Near(r, g, b, 0x18, 0x30, 0x50)) > 0.7 * 540 * 1080, "The background is missing.");
        // Progress 60 of 100: the green bar covers 480 of the track's 800 design pixels.
        Assert.True(window.Count(150, 1010, 610, 1040, (r, g, b) => Near(r, g, b, 0x20, 0xE0, 0x40)) > 0.95 * 230 * 15, "The filled part of the bar is missing.");
        Assert.True(window.Count(640, 1010, 930, 1040, (r, g, b) => Near(r, g, b, 0x30, 0x30, 0x30)) > 0.95 * 145 * 15, "The empty part of the bar is missing.");
        Assert.Equal(0, window.Count(640, 1010, 930, 1040, (r, g, b) => Near(r, g, b, 0x20, 0xE0, 0x40)));
        Assert.True(window.Count(310, 1410, 770, 1530, (r, g, b) => Near(r, g, b, 0xF0, 0x80, 0x20)) > 0.7 * 230 * 60, "The button is missing.");
        // Texts: light strokes inside the text box and on the button, none above the text.
        var title = window.Count(140, 600, 940, 800, (r, g, b) => White(r, g, b));
        Assert.True(title > 1000, $"The Chinese title shows only {title} light pixels.");
        // Seven centred ideographs of 96 design units span about 460 of them, with gaps between strokes.
        var columns = Enumerable.Range(70, 400).Count(x => window.Count(x * 2, 600, x * 2 + 2, 800, (r, g, b) => White(r, g, b)) > 0);
        Assert.InRange(columns, 140, 260);
        Assert.True(window.Count(300, 1400, 780, 1540, (r, g, b) => White(r, g, b)) > 60, "The button title is missing.");
        Assert.Equal(0, window.Count(0, 0, 1080, 500, (r, g, b) => White(r, g, b)));
    }

    private static string FindSample()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "samples", "Content", "ui", "sample.json");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("samples/Content/ui/sample.json was not found above the test folder.");
    }
}
