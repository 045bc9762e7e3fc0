using System.Diagnostics;
using StbImageSharp;
using Velmar.Desktop;

namespace EndToEnd.Tests;

/// <summary>
/// Runs the built desktop player in a virtual X display with a screenshot request and hands back its
/// picture, with a counter over rectangles given in design pixels (the picture is the design size halved).
/// </summary>
internal sealed class PlayerWindow
{
    // Generous: a busy machine stretches the software renderer's frames several times over.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    private PlayerWindow(ImageResult image, string output) => (Image, Output) = (image, output);

    public ImageResult Image { get; }

    /// <summary>What the player printed (standard output, then standard error).</summary>
    public string Output { get; }

    /// <summary>Runs the player for <paramref name="frames"/> frames with <paramref name="args"/> and returns its picture.</summary>
    public static PlayerWindow Screenshot(int frames, params string[] args) => Screenshot((540, 1080), frames, args);

    /// <summary>The same for a player whose window has another size (the landscape tools).</summary>
    public static PlayerWindow Screenshot((int Width, int Height) size, int frames, params string[] args)
    {
        var xvfbRun = FindOnPath("xvfb-run");
        Assert.True(xvfbRun != null,
            "xvfb-run is not installed: window tests need a virtual X display (apt-get install xvfb; .ci/run does it).");
        var dll = Path.Combine(AppContext.BaseDirectory, typeof(Program).Assembly.GetName().Name + ".dll");
        Assert.True(File.Exists(dll), $"The desktop player was not found at {dll}.");
        var shot = Path.Combine(Path.GetTempPath(), $"velmar-shot-{Guid.NewGuid():N}.png");
        try
        {
            var (exit, output) = Run(xvfbRun!, ["-a", "-s", "-screen 0 1280x1280x24", "dotnet", dll, .. args,
                "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            Assert.True(exit == 0, $"The player exited with {exit}:\n{output}");
            return Picture(shot, size, output);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>The picture a player run wrote to <paramref name="shot"/>, which must have the window's <paramref name="size"/>.</summary>
    public static PlayerWindow Picture(string shot, (int Width, int Height) size, string output)
    {
        Assert.True(File.Exists(shot), $"No screenshot was written:\n{output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(size, (image.Width, image.Height));
        return new PlayerWindow(image, output);
    }

    /// <summary>A pixel test: each channel within <paramref name="tolerance"/> of the colour's.</summary>
    public static Func<int, int, int, bool> Near(Platform.Engine.Color color, int tolerance)
    {
        Platform.Engine.Color32 e = color;
        return (r, g, b) => Math.Abs(r - e.R) <= tolerance && Math.Abs(g - e.G) <= tolerance && Math.Abs(b - e.B) <= tolerance;
    }

    /// <summary>Pixels passing <paramref name="test"/> inside a rectangle of design pixels (y from the top).</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<int, int, int, bool> test)
    {
        var n = 0;
        for (var y = y0 / 2; y < y1 / 2; y++)
            for (var x = x0 / 2; x < x1 / 2; x++)
            {
                var i = (y * Image.Width + x) * 3;
                if (test(Image.Data[i], Image.Data[i + 1], Image.Data[i + 2])) n++;
            }
        return n;
    }

    private static (int Exit, string Output) Run(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each run has its own persistent folder, so preferences of earlier runs never change what it shows.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "velmar-window-" + Guid.NewGuid().ToString("N"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Finish(psi, Limit);
    }

    /// <summary>Starts a player run and waits for it within <paramref name="limit"/>; the exit code and all it printed.</summary>
    internal static (int Exit, string Output) Finish(ProcessStartInfo psi, TimeSpan limit)
    {
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"The player did not finish within {limit.TotalSeconds} s:\n{stdout.Result}{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, name))
        .FirstOrDefault(File.Exists);
}
