namespace EndToEnd.Tests;

/// <summary>Badge dots, the bitmap-font rich text over the 3D sample scene and the in-app web page, as the window shows them.</summary>
public sealed class UiMoreWindowTests
{
    private static bool Near(int r, int g, int b, int cr, int cg, int cb, int d = 12) =>
        Math.Abs(r - cr) <= d && Math.Abs(g - cg) <= d && Math.Abs(b - cb) <= d;

    [Fact]
    public void The_badge_tree_lights_an_own_red_dot_an_own_yellow_dot_and_the_red_dot_of_the_tab_above_them()
    {
        var window = PlayerWindow.Screenshot(20, "--ui-more-sample", "badge");
        static bool Red(int r, int g, int b) => r > 190 && g < 80 && b < 80;
        static bool Yellow(int r, int g, int b) => r > 200 && g > 160 && b < 80;
        // A dot is an ellipse of 72 design units: about 36 × 36 × π/4 ≈ 1000 picture pixels.
        Assert.True(window.Count(750, 770, 822, 842, Red) > 800, "The mail button's red dot is missing.");
        Assert.True(window.Count(750, 1070, 822, 1142, Yellow) > 800, "The bag button's yellow dot is missing.");
        Assert.True(window.Count(900, 1830, 972, 1902, Red) > 800, "The tab's dot does not follow its red child.");
        Assert.Equal(0, window.Count(750, 1070, 822, 1142, Red));
        Assert.Equal(0, window.Count(0, 0, 1080, 760, (r, g, b) => Red(r, g, b) || Yellow(r, g, b)));
    }

    [Fact]
    public void The_rich_text_shows_its_middle_run_twice_as_large_over_the_scene()
    {
        var window = PlayerWindow.Screenshot(20, "--ui-more-sample", "richtext");
        static bool Green(int r, int g, int b) => g > 200 && r < 170 && b < 140;
        int Rows(int x0, int x1) => Enumerable.Range(0, 1080).Count(y => window.Count(x0, y * 2, x1, y * 2 + 2, Green) > 0);
        int Columns(int x0, int x1) => Enumerable.Range(x0 / 2, (x1 - x0) / 2).Count(x => window.Count(x * 2, 0, x * 2 + 2, 2160, Green) > 0);
        // x, y and z sit side by side around the centre; y is drawn at size 60 against 30.
        var (x, y, z) = (Rows(250, 425), Rows(425, 640), Rows(640, 830));
        Assert.InRange(x, 40, 90);
        Assert.InRange(z, 40, 90);
        Assert.InRange(y / (double)x, 1.7, 2.3);
        Assert.InRange(Columns(425, 640) / (double)Columns(250, 425), 1.7, 2.3);
        // All of it lies over the orange quad of the scene.
        Assert.Equal(0, window.Count(0, 0, 1080, 700, Green) + window.Count(0, 1460, 1080, 2160, Green));
        Assert.True(window.Count(170, 720, 910, 1440, (r, g, b) => Near(r, g, b, 0xF0, 0x8C, 0x1E, 20)) > 0.6 * 370 * 360);
    }

    [Fact]
    public void The_web_page_shows_its_title_and_text_in_the_page_frame_above_the_four_buttons()
    {
        var window = PlayerWindow.Screenshot(60, "--ui-more-sample", "webview");
        static bool TitleBlue(int r, int g, int b) => Near(r, g, b, 41, 77, 128);
        static bool Paper(int r, int g, int b) => Near(r, g, b, 247, 247, 242, 6);
        static bool Ink(int r, int g, int b) => r < 90 && g < 90 && b < 90;
        static bool White(int r, int g, int b) => r > 160 && g > 160 && b > 160;

        Assert.True(window.Count(60, 96, 1020, 164, TitleBlue) > 0.6 * 480 * 34, "The title bar is missing.");
        Assert.True(window.Count(60, 96, 400, 164, White) > 100, "The title bar shows no title.");
        Assert.True(window.Count(60, 200, 1020, 1880, Paper) > 0.8 * 480 * 840, "The page is not shown in its frame.");
        var text = window.Count(60, 190, 1020, 380, Ink);
        Assert.True(text > 200, $"The page's text shows only {text} dark pixels.");
        Assert.Equal(0, window.Count(60, 400, 1020, 1880, Ink));
        // The frame ends above the buttons: the strip between them shows the scene, not the page.
        Assert.True(window.Count(0, 1910, 1080, 1936, Paper) < 40);
        foreach (var (x0, x1) in new[] { (60, 280), (310, 520), (560, 770), (800, 1020) })
        {
            Assert.True(window.Count(x0, 1950, x1, 2090, (r, g, b) => Near(r, g, b, 0x2A, 0x4C, 0x80)) > 0.6 * 105 * 70, $"The button at {x0} is missing.");
            Assert.True(window.Count(x0, 1950, x1, 2090, White) > 30, $"The button at {x0} has no label.");
        }
    }
}
