using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The start-up trace: when switched on (the player's --trace-startup), each stage of the boot road is
/// printed with the time since the process started and since the stage before, so a slow start shows
/// where its time went.
/// </summary>
public static class StartupTrace
{
    private static double last;

    public static bool Enabled { get; set; }

    /// <summary>The stages marked so far (name, milliseconds since the process started).</summary>
    public static List<(string Stage, double Milliseconds)> Stages { get; } = new();

    public static void Mark(string stage)
    {
        if (!Enabled) return;
        var now = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Stages.Add((stage, now));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[startup] {now,8:F0} ms  +{now - last,6:F0} ms  {stage}"));
        last = now;
    }
}
