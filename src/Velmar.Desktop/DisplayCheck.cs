namespace Velmar.Desktop;

/// <summary>
/// Whether a window can open at all. Without this the native window code crashes the process when there
/// is no display; here the player says so and exits instead.
/// </summary>
public static class DisplayCheck
{
    public static bool IsAvailable(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland)) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "there is no display (DISPLAY is not set): run it in a desktop session, under xvfb-run, or with --headless --frames N";
            return false;
        }
        // A local display ":N" (or ":N.S") has its socket in /tmp/.X11-unix; a remote one is trusted as given.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (number.Length > 0 && number.All(char.IsAsciiDigit) && !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                problem = $"the display \"{display}\" is not running (no /tmp/.X11-unix/X{number}): start it, or use xvfb-run or --headless --frames N";
                return false;
            }
        }
        return true;
    }
}
