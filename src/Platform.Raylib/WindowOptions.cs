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

    /// <summary>
    /// Size the window opens at; the picture is scaled into it with bars where the shapes differ. Unless
    /// <see cref="SizeGiven"/>, it is the largest size and shrinks to fit the monitor (<see cref="FitToMonitor"/>).
    /// </summary>
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 1080;

    /// <summary>Whether the window's size was asked for (--width or --height): then it opens at that size on any monitor.</summary>
    public bool SizeGiven { get; set; }

    /// <summary>
    /// Monitor pixels the window leaves to the desktop: above and below it a title bar (about 40) and a
    /// task bar (about 50) with a little to spare, beside it the window's borders.
    /// </summary>
    public const int MonitorRoomHeight = 100;
    public const int MonitorRoomWidth = 20;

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
                case "--width" when next != null: o.WindowWidth = Number(next, o.WindowWidth, 16); o.SizeGiven = true; i++; break;
                case "--height" when next != null: o.WindowHeight = Number(next, o.WindowHeight, 16); o.SizeGiven = true; i++; break;
                case "--fps" when next != null: o.TargetFrameRate = Number(next, o.TargetFrameRate, 0); i++; break;
            }
        }
        return o;
    }

    /// <summary>
    /// The size the window opens at on a monitor of <paramref name="monitorWidth"/> by <paramref name="monitorHeight"/>
    /// pixels: the size asked for when <see cref="SizeGiven"/> or the monitor is unknown (0), else the largest
    /// size of the window's shape, at most its size, that leaves the monitor's room for a title bar and a
    /// task bar (<see cref="MonitorRoomHeight"/>, <see cref="MonitorRoomWidth"/>).
    /// </summary>
    public (int Width, int Height) FitToMonitor(int monitorWidth, int monitorHeight)
    {
        var size = (WindowWidth, WindowHeight);
        if (SizeGiven || monitorWidth <= 0 || monitorHeight <= 0) return size;
        int roomWidth = Math.Max(1, monitorWidth - MonitorRoomWidth), roomHeight = Math.Max(1, monitorHeight - MonitorRoomHeight);
        if (WindowWidth <= roomWidth && WindowHeight <= roomHeight) return size;
        // Whole steps of the shape in its lowest terms keep it exact: 462 by 924, never 462 by 925. A shape
        // with no whole step that fits (no common divisor) keeps its size.
        var step = Gcd(WindowWidth, WindowHeight);
        int a = WindowWidth / step, b = WindowHeight / step;
        var n = Math.Max(1, Math.Min(roomWidth / a, roomHeight / b));
        return (n * a, n * b);
    }

    private static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }

    private static int Number(string text, int fallback, int min)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min) return n;
        EngineLog.Warning($"\"{text}\" is not a number of at least {min}; {fallback} is used.");
        return fallback;
    }
}
