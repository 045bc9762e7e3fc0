using Velmar.Desktop;

namespace EndToEnd.Tests;

/// <summary>Runs the desktop player in a virtual X display and checks the picture it takes of its window.</summary>
public sealed class WindowScreenshotTests
{
    [Fact]
    public void The_splash_screenshot_is_the_window_and_shows_the_scene()
    {
        var image = PlayerWindow.Screenshot(30).Image;
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            var key = image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.True(counts.Count >= 8, $"Only {counts.Count} colours: the picture is blank.");
        var total = image.Width * image.Height;
        Assert.True(Share(counts, SampleScene.SplashBackground) > 0.3 * total, "The camera's clear colour is missing.");
        Assert.True(Share(counts, SampleScene.SplashPlaceholder) > 0.1 * total, "The placeholder quad is missing.");
        // The title is light text on a dark background.
        Assert.True(counts.Where(c => (c.Key >> 16) > 200 && ((c.Key >> 8) & 255) > 200 && (c.Key & 255) > 200).Sum(c => c.Value) > 500,
            "The title text is missing.");
    }

    /// <summary>Pixels within a small distance of a colour (filtering and rounding may move a step or two).</summary>
    private static int Share(Dictionary<int, int> counts, Platform.Engine.Color color)
    {
        Platform.Engine.Color32 c = color;
        return counts.Where(p =>
                Math.Abs((p.Key >> 16) - c.R) <= 3 &&
                Math.Abs(((p.Key >> 8) & 255) - c.G) <= 3 &&
                Math.Abs((p.Key & 255) - c.B) <= 3)
            .Sum(p => p.Value);
    }
}
