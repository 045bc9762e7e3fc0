using Platform.Engine;
using Velmar.Desktop;

namespace EndToEnd.Tests;

/// <summary>The screen effects in the window: the ink transition held half-way, a view over a blurred capture, an outline image, the blueprint filter.</summary>
public sealed class ScreenEffectWindowTests
{
    private static bool Near(int r, int g, int b, Color c, int tolerance = 10)
    {
        Color32 e = c;
        return Math.Abs(r - e.R) <= tolerance && Math.Abs(g - e.G) <= tolerance && Math.Abs(b - e.B) <= tolerance;
    }

    private static void SameAsHeadless(PlayerWindow window, string name, int frames, double least)
    {
        var (share, worst) = HeadlessPicture.Compare(window, HeadlessPicture.Draw(() => ScreenSample.Build(name), frames));
        Assert.True(share > least, $"Only {share:P1} of the \"{name}\" window's pixels match the headless ones (worst difference {worst}).");
    }

    [Fact]
    public void Half_way_through_the_ink_transition_the_live_picture_shows_where_the_ink_is_and_the_frozen_one_elsewhere()
    {
        var window = PlayerWindow.Screenshot(5, "--screen-sample", "ink");
        var all = 1080 * 2160 / 4;
        var live = window.Count(0, 0, 1080, 2160, (r, g, b) => Near(r, g, b, ScreenSample.LiveGround));
        var frozen = window.Count(0, 0, 1080, 2160, (r, g, b) => Near(r, g, b, ScreenSample.Ground));
        Assert.InRange(live, all / 5, all * 3 / 5);
        Assert.InRange(frozen, all / 10, all / 2);
        // The quads turned green after the freeze: green where the ink has reached, their old colours where not.
        Assert.True(window.Count(0, 0, 1080, 2160, (r, g, b) => g > 120 && r < 60 && b < 80) > 2000, "No live green quad shows.");
        Assert.True(window.Count(0, 0, 1080, 2160, (r, g, b) => r > 200 && g < 60 && b < 60) > 2000, "No frozen red quad shows.");
        SameAsHeadless(window, "ink", 2, 0.95);
    }

    [Fact]
    public void A_view_stands_over_a_blurred_capture_of_the_scene()
    {
        var window = PlayerWindow.Screenshot(5, "--screen-sample", "blur");
        // The view: a light panel 700 × 500 in the middle of the screen.
        Assert.True(window.Count(220, 860, 860, 1300, (r, g, b) => Near(r, g, b, ScreenSample.PanelColor)) > 0.95 * 320 * 220, "The view's panel is missing.");
        // Behind it the red quad (design x 108..540, y 432..864 from the top) is there but soft: across its
        // left edge red climbs over many pixels instead of jumping.
        var row = Enumerable.Range(0, 200).Select(x => window.Image.Data[(300 * 540 + x) * 3]).ToArray();
        Assert.True(row.Max() > 200, "The blurred red quad is missing.");
        var ramp = row.Count(v => v is > 70 and < 190);
        Assert.True(ramp >= 10, $"The quad's edge ramps over only {ramp} pixels: the background is not blurred.");
    }

    [Fact]
    public void The_outline_image_is_a_white_rim_round_a_black_body()
    {
        var window = PlayerWindow.Screenshot(5, "--screen-sample", "outline");
        static bool White(int r, int g, int b) => r > 240 && g > 240 && b > 240;
        static bool Black(int r, int g, int b) => r < 15 && g < 15 && b < 15;
        // The body (an ellipse 4 × 6 of the camera's 10 × 20 units round (0, 1), 108 design pixels a unit) is
        // black; the outline 1.2 times as large leaves a white rim from 216 to 259 pixels either side of x 540.
        Assert.True(window.Count(440, 760, 640, 1060, Black) > 0.99 * 100 * 150, "The body is not black.");
        Assert.True(window.Count(292, 940, 314, 1000, White) > 0.9 * 11 * 30, "The rim's left side is missing.");
        Assert.True(window.Count(766, 940, 788, 1000, White) > 0.9 * 11 * 30, "The rim's right side is missing.");
        Assert.True(window.Count(0, 1500, 1080, 2160, Black) > 0.99 * 540 * 330, "Outside the rim is not black.");
        SameAsHeadless(window, "outline", 1, 0.98);
    }

    [Fact]
    public void The_blueprint_filter_draws_the_quads_edges_in_its_line_colour_over_its_background()
    {
        var window = PlayerWindow.Screenshot(5, "--screen-sample", "blueprint");
        var back = BluePrintCameraFilter.HexToColor("04082EFF");
        var line = BluePrintCameraFilter.HexToColor("49BAD8FF");
        Assert.True(window.Count(0, 0, 1080, 2160, (r, g, b) => Near(r, g, b, back)) > 0.6 * 540 * 1080, "The background colour is missing.");
        // The red quad's left edge is a vertical line at design x 108, one design pixel wide: the halved
        // picture shows it as two columns of line colour mixed with the background; the faint grid stays darker.
        Color32 l = line, k = back;
        bool Edge(int r, int g, int b) => g > (l.G + k.G) / 3 && b > (l.B + k.B) / 3 && g > b / 2;
        Assert.True(window.Count(100, 500, 116, 800, Edge) > 250, "The quad's edge is not drawn in the line colour.");
        Assert.Equal(0, window.Count(300, 500, 500, 800, Edge));
        SameAsHeadless(window, "blueprint", 2, 0.98);
    }
}
