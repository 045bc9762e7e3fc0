using System.Diagnostics;
using StbImageSharp;
using Velmar.Desktop;

namespace EndToEnd.Tests;

/// <summary>Runs the desktop player in a virtual X display and checks the picture it takes of its window.</summary>
public sealed class WindowScreenshotTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_splash_screenshot_is_the_window_and_shows_the_scene()
    {
        var xvfbRun = FindOnPath("xvfb-run");
        Assert.True(xvfbRun != null,
            "xvfb-run is not installed: window tests need a virtual X display (apt-get install xvfb; .ci/run does it).");

        var dll = Path.Combine(AppContext.BaseDirectory, typeof(Program).Assembly.GetName().Name + ".dll");
        Assert.True(File.Exists(dll), $"The desktop player was not found at {dll}.");
        var shot = Path.Combine(Path.GetTempPath(), $"velmar-shot-{Guid.NewGuid():N}.png");
        try
        {
            var (exit, output) = Run(xvfbRun!, "-a", "-s", "-screen 0 1280x1280x24",
                "dotnet", dll, "--screenshot", shot, "--frames", "30");
            Assert.True(exit == 0, $"The player exited with {exit}:\n{output}");
            Assert.True(File.Exists(shot), $"No screenshot was written:\n{output}");

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((540, 1080), (image.Width, image.Height));

            var counts = new Dictionary<int, int>();
            for (var i = 0; i < image.Data.Length; i += 3)
            {
                var key = image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2];
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            Assert.True(counts.Count >= 8, $"Only {counts.Count} colours: the picture is blank.");
            var total = image.Width * image.Height;
            Assert.True(Share(counts, BuiltInScenes.SplashBackground) > 0.3 * total, "The camera's clear colour is missing.");
            Assert.True(Share(counts, BuiltInScenes.SplashPlaceholder) > 0.1 * total, "The placeholder quad is missing.");
            // The title is light text on a dark background.
            Assert.True(counts.Where(c => (c.Key >> 16) > 200 && ((c.Key >> 8) & 255) > 200 && (c.Key & 255) > 200).Sum(c => c.Value) > 500,
                "The title text is missing.");
        }
        finally
        {
            File.Delete(shot);
        }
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

    private static (int Exit, string Output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The player did not finish within {Limit.TotalSeconds} s.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, name))
        .FirstOrDefault(File.Exists);
}
