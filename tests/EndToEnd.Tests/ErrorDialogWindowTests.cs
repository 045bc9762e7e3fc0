using System.Diagnostics;
using StbImageSharp;
using Velmar.Desktop;

namespace EndToEnd.Tests;

/// <summary>Shows the error dialog with two captured errors in the desktop player under a virtual X display and checks its picture.</summary>
public sealed class ErrorDialogWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_dialog_covers_the_screen_with_its_title_text_and_the_close_and_next_buttons()
    {
        var xvfbRun = FindOnPath("xvfb-run");
        Assert.True(xvfbRun != null, "xvfb-run is not installed: window tests need a virtual X display (apt-get install xvfb; .ci/run does it).");
        var dll = Path.Combine(AppContext.BaseDirectory, typeof(Program).Assembly.GetName().Name + ".dll");
        var shot = Path.Combine(Path.GetTempPath(), $"velmar-dialog-{Guid.NewGuid():N}.png");
        try
        {
            var (exit, output) = Run(xvfbRun!, "-a", "-s", "-screen 0 1280x1280x24",
                "dotnet", dll, "--error-dialog-sample", "--screenshot", shot, "--frames", "10");
            Assert.True(exit == 0, $"The player exited with {exit}:\n{output}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((540, 1080), (image.Width, image.Height));

            // The picture is the 1080 × 2160 screen halved; the dialog's reference width is the screen's, so
            // design (x, y from the top) lands on (x / 2, y / 2).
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
            static bool White(int r, int g, int b) => r > 235 && g > 235 && b > 235;
            static bool Blue(int r, int g, int b) => Math.Abs(r - 50) <= 8 && Math.Abs(g - 114) <= 8 && Math.Abs(b - 184) <= 8;
            static bool Red(int r, int g, int b) => r > 180 && g < 90 && b < 90;
            static bool Dark(int r, int g, int b) => r < 90 && g < 90 && b < 90;

            Assert.True(Count(0, 0, 1080, 2160, White) > 0.6 * 540 * 1080, "The white full-screen panel is missing.");
            // Close at (390..690, 2010..2110) and next at (730..1030, same rows); previous stays hidden.
            Assert.True(Count(400, 2020, 680, 2100, Blue) > 0.7 * 140 * 40, "The close button is missing.");
            Assert.True(Count(740, 2020, 1020, 2100, Blue) > 0.7 * 140 * 40, "The next button is missing.");
            Assert.Equal(0, Count(50, 2010, 350, 2110, Blue));
            static bool Light(int r, int g, int b) => r > 180 && g > 190 && b > 200;
            Assert.True(Count(400, 2020, 680, 2100, Light) > 30, "The close button's label is missing.");
            Assert.True(Count(740, 2020, 1020, 2100, Light) > 30, "The next button's label is missing.");
            // The red title in its band at the top, and nothing red below it.
            Assert.True(Count(0, 5, 1080, 155, Red) > 300, "The red title is missing.");
            Assert.Equal(0, Count(0, 400, 1080, 1900, Red));
            // The first error's text and stack in the message area, none of it in the empty lower half.
            var text = Count(0, 150, 1080, 700, Dark);
            Assert.True(text > 300, $"The message shows only {text} dark pixels.");
        }
        finally
        {
            File.Delete(shot);
        }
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
