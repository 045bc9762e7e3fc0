using System.Diagnostics;
using Platform.Engine;

namespace Platform.Desktop;

/// <summary>
/// Opens a web page in the system's browser. Only absolute https addresses are opened, and the opener is
/// started with the address as one argument (never through a shell), so a page address from outside can
/// open a page and nothing else.
/// </summary>
public static class SystemBrowser
{
    private static readonly List<string> Opened = new();

    static SystemBrowser()
    {
        Player.RegisterReset(Reset);
    }

    /// <summary>Starts the opener; tests replace it. Given the checked address.</summary>
    public static Action<string> Launcher { get; set; } = Launch;

    /// <summary>Addresses opened so far, oldest first.</summary>
    public static IReadOnlyList<string> History
    {
        get { lock (Opened) return Opened.ToArray(); }
    }

    /// <summary>Opens <paramref name="url"/>; an address that is not absolute https is refused with a log line.</summary>
    public static bool Open(string? url)
    {
        if (!Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || uri.Host.Length == 0)
        {
            EngineLog.Warning($"Not opened in the browser: \"{url}\" is not an https address.");
            return false;
        }
        var address = uri.AbsoluteUri;
        lock (Opened) Opened.Add(address);
        try
        {
            Launcher(address);
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Warning($"The browser could not be started for {address}: {ex.Message}");
            return false;
        }
    }

    private static void Launch(string address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        using var process = Process.Start(start);
    }

    private static void Reset()
    {
        lock (Opened) Opened.Clear();
        Launcher = Launch;
    }
}
