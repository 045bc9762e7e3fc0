using System.Diagnostics;
using StbImageSharp;
using Velmar.Desktop;

namespace EndToEnd.Tests;

/// <summary>Shows the sample UI package in the desktop player under a virtual X display and checks its picture.</summary>
public sealed class UiWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_sample_package_shows_chinese_text_a_progress_bar_and_a_button()
    {
        var xvfbRun = FindOnPath("xvfb-run");
        Assert.True(xvfbRun != null, "xvfb-run is not installed: window tests need a virtual X display (apt-get install xvfb; .ci/run does it).");
        var dll = Path.Combine(AppContext.BaseDirectory, typeof(Program).Assembly.GetName().Name + ".dll");
        var sample = FindSample();
        var shot = Path.Combine(Path.GetTempPath(), $"velmar-ui-{Guid.NewGuid():N}.png");
        try
        {
            var (exit, output) = Run(xvfbRun!, "-a", "-s", "-screen 0 1280x1280x24",
                "dotnet", dll, "--ui-sample", sample, "--screenshot", shot, "--frames", "10");
            Assert.True(exit == 0, $"The player exited with {exit}:\n{output}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((540, 1080), (image.Width, image.Height));

            // The picture is the design size halved: design (x, y) lands on (x / 2, y / 2).
            int Count(int x0, int y0, int x1, int y1, Func<int, int, int, bool> test)
            {
                var n = 0;
                for (var y = y0 / 2; y < y1 / 2; y++)
                    for (var x = x0 / 2; x < x1 / 2; x++)
                    {
                        var i = (y * image.Width + x) * 3;
                        if (test(image.Data[i], image.Data[i + 1], image.Data[i + 2])) n++;
                    }
                return n;
            }
            static bool Near(int r, int g, int b, int cr, int cg, int cb) => Math.Abs(r - cr) <= 6 && Math.Abs(g - cg) <= 6 && Math.Abs(b - cb) <= 6;
            static bool White(int r, int g, int b) => r > 200 && g > 200 && b > 200;

            Assert.True(Count(0, 0, 1080, 2160, (r, g, b) => Near(r, g, b, 0x18, 0x30, 0x50)) > 0.7 * 540 * 1080, "The background is missing.");
            // Progress 60 of 100: the green bar covers 480 of the track's 800 design pixels.
            Assert.True(Count(150, 1010, 610, 1040, (r, g, b) => Near(r, g, b, 0x20, 0xE0, 0x40)) > 0.95 * 230 * 15, "The filled part of the bar is missing.");
            Assert.True(Count(640, 1010, 930, 1040, (r, g, b) => Near(r, g, b, 0x30, 0x30, 0x30)) > 0.95 * 145 * 15, "The empty part of the bar is missing.");
            Assert.Equal(0, Count(640, 1010, 930, 1040, (r, g, b) => Near(r, g, b, 0x20, 0xE0, 0x40)));
            Assert.True(Count(310, 1410, 770, 1530, (r, g, b) => Near(r, g, b, 0xF0, 0x80, 0x20)) > 0.7 * 230 * 60, "The button is missing.");
            // Texts: light strokes inside the text box and on the button, none above the text.
            var title = Count(140, 600, 940, 800, (r, g, b) => White(r, g, b));
            Assert.True(title > 1000, $"The Chinese title shows only {title} light pixels.");
            // Seven centred ideographs of 96 design units span about 460 of them, with gaps between strokes.
            var columns = Enumerable.Range(70, 400).Count(x => Count(x * 2, 600, x * 2 + 2, 800, (r, g, b) => White(r, g, b)) > 0);
            Assert.InRange(columns, 140, 260);
            Assert.True(Count(300, 1400, 780, 1540, (r, g, b) => White(r, g, b)) > 60, "The button title is missing.");
            Assert.Equal(0, Count(0, 0, 1080, 500, (r, g, b) => White(r, g, b)));
        }
        finally
        {
            File.Delete(shot);
        }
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

    private static (int Exit, string Output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
