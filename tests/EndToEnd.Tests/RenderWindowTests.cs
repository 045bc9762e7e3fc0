using Platform.Engine;
using Platform.Graphics;
using Platform.Raylib;

namespace EndToEnd.Tests;

/// <summary>The drawing sample in the window (render texture on a quad, ribbon, particles, a blurring pass), and the same scene headless.</summary>
public sealed class RenderWindowTests
{
    private static bool Near(int r, int g, int b, Color c, int tolerance = 8)
    {
        Color32 e = c;
        return Math.Abs(r - e.R) <= tolerance && Math.Abs(g - e.G) <= tolerance && Math.Abs(b - e.B) <= tolerance;
    }

    [Fact]
    public void The_window_shows_the_captured_picture_the_ribbon_and_the_particles_as_the_headless_device_draws_them()
    {
        var window = PlayerWindow.Screenshot(5, "--render-sample", "scene");

        // The picture quad (7 units of the 20 the camera sees, centred 5 up) shows the capture camera's blue with its two quads.
        Assert.True(window.Count(200, 200, 880, 880, (r, g, b) => Near(r, g, b, RenderSample.CaptureBackground)) > 0.4 * 340 * 340, "The captured background is missing.");
        Assert.True(window.Count(220, 300, 480, 540, (r, g, b) => r > 200 && g < 60 && b < 60) > 0.9 * 130 * 120, "The captured red quad is missing.");
        Assert.True(window.Count(580, 580, 800, 800, (r, g, b) => r > 200 && g > 180 && b < 60) > 0.9 * 110 * 110, "The captured yellow quad is missing.");
        // The ribbon runs from red on the left to yellow on the right across the middle.
        Assert.True(window.Count(80, 1000, 300, 1200, (r, g, b) => r > 200 && g < 120 && b < 120) > 500, "The red end of the ribbon is missing.");
        Assert.True(window.Count(800, 1000, 1000, 1220, (r, g, b) => r > 200 && g > 170 && b < 120) > 500, "The yellow end of the ribbon is missing.");
        // Particles: soft cyan dots below.
        Assert.True(window.Count(100, 1300, 980, 2100, (r, g, b) => g > 150 && b > 130 && r < 150) > 1000, "The particles are missing.");

        var (share, worst) = HeadlessPicture.Compare(window, HeadlessPicture.Draw(() => RenderSample.Build("scene")));
        Assert.True(share > 0.99, $"Only {share:P1} of the window's pixels match the headless ones (worst difference {worst}).");
    }

    [Fact]
    public void A_blurring_image_effect_softens_the_window_picture_and_matches_headless()
    {
        var sharp = PlayerWindow.Screenshot(5, "--render-sample", "scene");
        var blurred = PlayerWindow.Screenshot(5, "--render-sample", "blur");
        // Across the left edge of the captured red quad the sharp picture jumps; the blurred one ramps over several pixels.
        int Ramp(PlayerWindow w) => Enumerable.Range(90, 20).Count(x => { var i = (200 * 540 + x) * 3; return w.Image.Data[i] is > 60 and < 200; });
        Assert.True(Ramp(sharp) <= 2, $"The sharp edge ramps over {Ramp(sharp)} pixels.");
        Assert.True(Ramp(blurred) >= 4, $"The blurred edge ramps over only {Ramp(blurred)} pixels.");

        var (share, worst) = HeadlessPicture.Compare(blurred, HeadlessPicture.Draw(() => RenderSample.Build("blur")));
        Assert.True(share > 0.99, $"Only {share:P1} of the blurred window's pixels match the headless ones (worst difference {worst}).");
    }

    [Theory]
    [InlineData("burrow")]
    [InlineData("blueprint")]
    [InlineData("ink")]
    public void The_effect_shaders_draw_the_same_in_glsl_and_in_their_cpu_kernels(string variant)
    {
        var window = PlayerWindow.Screenshot(5, "--render-sample", variant);
        var (share, worst) = HeadlessPicture.Compare(window, HeadlessPicture.Draw(() => RenderSample.Build(variant)));
        Assert.True(share > 0.98, $"Only {share:P1} of the \"{variant}\" window's pixels match the headless ones (worst difference {worst}).");
    }
}
