using ContentBuilder;

namespace EndToEnd.Tests;

/// <summary>The world's effects in the window over the packed sample content: baked-clip crowd, serpent, afterimages, trail and pooled effect particles.</summary>
public sealed class WorldFxWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"velmar-worldfx-{Guid.NewGuid():N}");

    [Fact]
    public void The_window_shows_the_serpent_the_runner_with_its_copies_the_comet_trail_and_effect_particles()
    {
        ContentPacker.Pack(SampleContent.Folder(), _root);
        var window = PlayerWindow.Screenshot(90, "--world-fx-sample", _root);
        static bool Red(int r, int g, int b) => r > 180 && g < 170 && b < 80 && r - g > 60;
        static bool White(int r, int g, int b) => r > 120 && g > 200 && b > 200; // white, or tinted by the copy just taken over it
        static bool Copy(int r, int g, int b) => b > r + 15 && g > r + 10 && b < 200; // the rim colour, faded over the background
        static bool Magenta(int r, int g, int b) => r > 120 && b > 150 && g < 110;
        static bool Yellow(int r, int g, int b) => r > 200 && g > 170 && b < 130;
        static bool Green(int r, int g, int b) => g > 190 && r < 170 && b < 190 && g - r > 60;
        static bool Tunic(int r, int g, int b) => b > 170 && r < 120 && g is > 80 and < 160;

        // The crowd of baked-clip soldiers along the top: their blue tunics, five of them.
        var tunics = Enumerable.Range(0, 5).Count(i => window.Count(i * 216, 100, i * 216 + 216, 360, Tunic) > 300);
        Assert.Equal(5, tunics);
        // The serpent's body parts, red to orange, along its path across the upper half.
        var serpent = window.Count(0, 0, 1080, 1100, Red);
        Assert.True(serpent > 1500, $"The serpent shows only {serpent} pixels.");
        // The runner crosses the middle band and leaves see-through copies behind.
        Assert.True(window.Count(0, 1050, 1080, 1330, White) > 2000, "The runner is missing.");
        var copies = window.Count(0, 1050, 1080, 1330, Copy);
        Assert.True(copies > 1000, $"The runner's afterimages show only {copies} pixels.");
        // The comet's line trail, magenta to purple, in the lower left.
        var trail = window.Count(0, 1450, 700, 2160, Magenta);
        Assert.True(trail > 800, $"The comet's trail shows only {trail} pixels.");
        // The pooled effects' particles in the lower right: yellow sparks and a green ring burst.
        Assert.True(window.Count(300, 1250, 1080, 2160, Yellow) > 1000, "The sparks' particles are missing.");
        Assert.True(window.Count(300, 1600, 1080, 2160, Green) > 1000, "The ring burst's particles are missing.");
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }
}
