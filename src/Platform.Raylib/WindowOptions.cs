using System.Globalization;
using Platform.Engine;

namespace Platform.Raylib;

/// <summary>How the window opens and when it stops; read from the command line by <see cref="FromArgs"/>.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "Velmar";

    /// <summary>Size the game draws at (the portrait design size).</summary>
    public int DesignWidth { get; set; } = 1080;
    public int DesignHeight { get; set; } = 2160;

    /// <summary>Size the window opens at; the picture is scaled into it with bars where the shapes differ.</summary>
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 1080;

    /// <summary>The frame rate without --fps, and the capture rate of a screenshot run when --fps 0 lifts the limit.</summary>
    public const int DefaultFrameRate = 60;

    public int TargetFrameRate { get; set; } = DefaultFrameRate;

    /// <summary>With <see cref="ScreenshotFrames"/>: write the window's picture to this PNG after that many frames, then stop.</summary>
    public string? ScreenshotPath { get; set; }

    public int ScreenshotFrames { get; set; } = 1;

    /// <summary>
    /// Reads "--screenshot FILE", "--frames N", "--width W", "--height H" and "--fps N"; other arguments are
    /// left for others. Bad numbers are logged and the defaults kept.
    /// </summary>
    public static WindowOptions FromArgs(IReadOnlyList<string> args)
    {
        var o = new WindowOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var next = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--screenshot" when next != null: o.ScreenshotPath = next; i++; break;
                case "--frames" when next != null: o.ScreenshotFrames = Number(next, o.ScreenshotFrames, 1); i++; break;
                case "--width" when next != null: o.WindowWidth = Number(next, o.WindowWidth, 16); i++; break;
                case "--height" when next != null: o.WindowHeight = Number(next, o.WindowHeight, 16); i++; break;
                case "--fps" when next != null: o.TargetFrameRate = Number(next, o.TargetFrameRate, 0); i++; break;
            }
        }
        return o;
    }

    private static int Number(string text, int fallback, int min)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min) return n;
        EngineLog.Warning($"\"{text}\" is not a number of at least {min}; {fallback} is used.");
        return fallback;
    }
}
