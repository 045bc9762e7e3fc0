namespace EndToEnd.Tests;

/// <summary>
/// The player as a new user starts it, with no options, under a virtual X display: the splash logo first,
/// then (on a first launch against the embedded sample server) the start-up panel with the size dialog.
/// </summary>
public sealed class WindowScreenshotTests
{
    // Gold, also while it fades in or out over the navy background: warm, red above green above blue.
    private static bool Gold(int r, int g, int b) => r > 90 && r >= g && g > b && r - b > 60;

    [Fact]
    public void The_splash_shows_the_logo_on_its_background()
    {
        var window = PlayerWindow.Screenshot(150);
        static bool Navy(int r, int g, int b) => r < 20 && g < 28 && b is > 30 and < 50;
        Assert.True(window.Count(0, 0, 1080, 2160, Navy) > 0.6 * 540 * 1080, "The splash background is missing.");
        // The logo: a gold ring and diamonds in the middle of the screen, nothing gold near the bottom.
        var logo = window.Count(200, 580, 880, 1260, Gold);
        Assert.True(logo > 600, $"The logo shows only {logo} gold pixels.");
        Assert.Equal(0, window.Count(0, 1700, 1080, 2160, Gold));
    }

    [Fact]
    public void A_first_launch_shows_the_panel_with_its_version_bar_and_the_size_dialog()
    {
        var window = PlayerWindow.Screenshot(480);
        static bool Paper(int r, int g, int b) => r > 230 && g > 225 && b > 210 && b < 235;
        static bool Button(int r, int g, int b) => Math.Abs(r - 216) < 12 && Math.Abs(g - 154) < 12 && Math.Abs(b - 48) < 12;
        static bool Light(int r, int g, int b) => r > 150 && g > 150 && b > 150;
        Assert.True(window.Count(100, 890, 980, 1390, Paper) > 0.5 * 440 * 250, "The size dialog's panel is missing.");
        Assert.True(window.Count(330, 1230, 750, 1350, Button) > 0.5 * 210 * 60, "The dialog's button is missing.");
        // The dialog's text (dark on paper), the version line and the status line (light on the background).
        static bool Ink(int r, int g, int b) => r < 110 && g < 110 && b < 110;
        Assert.True(window.Count(160, 940, 920, 1060, Ink) > 300, "The dialog's text is missing.");
        static bool Grey(int r, int g, int b) => b > 90 && b >= r && r > 60;
        var version = window.Count(100, 1870, 980, 1940, Grey);
        Assert.True(version > 20, $"The version line shows only {version} pixels.");
        Assert.True(window.Count(100, 1740, 980, 1800, Light) > 40, "The status line is missing.");
        Assert.True(window.Count(300, 560, 780, 700, Gold) > 200, "The title on the panel is missing.");
    }
}
