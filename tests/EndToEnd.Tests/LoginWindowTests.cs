using System.Diagnostics;
using System.Text.Json.Nodes;
using Velmar.Desktop;

namespace EndToEnd.Tests;

/// <summary>
/// The whole game in the window, as `dotnet run --project src/Velmar.Desktop` starts it: once the login
/// view is up a pointer press on its button (through the virtual display, as a person's) logs in for real,
/// and the picture shows the home view that opens once the long connection is up. The player runs as the
/// developer build, whose log tells the road the press took.
/// </summary>
public sealed class LoginWindowTests : IDisposable
{
    private const int Frames = 1500;
    // It packs the content afresh and runs 1500 frames; a busy machine stretches both several times over.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(300);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"velmar-login-window-{Guid.NewGuid():N}");

    [Fact]
    public void A_press_on_the_login_button_logs_in_and_the_window_shows_the_home_view()
    {
        Assert.True(File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool"),
            "xdotool is not installed: this window test presses the login button through it (apt-get install xdotool; .ci/run does it).");
        // A later launch: no size dialog to answer before the login view.
        var data = Directory.CreateDirectory(Path.Combine(_folder, "data", "Velmar")).FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"), new JsonObject
        {
            [Enter.PackVersion] = new JsonObject { ["t"] = "s", ["v"] = CCD._packVersion },
            ["FirstInEnter"] = new JsonObject { ["t"] = "i", ["v"] = 1 },
            ["FirstInsSdk"] = new JsonObject { ["t"] = "i", ["v"] = 1 },
        }.ToJsonString());
        var log = Path.Combine(_folder, "player.log");
        var shot = Path.Combine(_folder, "home.png");
        var dll = Path.Combine(AppContext.BaseDirectory, typeof(Program).Assembly.GetName().Name + ".dll");
        // The login button's centre in the 540 × 1080 window (design 540, 1360).
        var script = $$"""
            dotnet '{{dll}}' --dev --screenshot '{{shot}}' --frames {{Frames}} > '{{log}}' 2>&1 &
            player=$!
            n=0
            until grep -q 'HotGame.Start' '{{log}}' || [ $n -ge 2400 ] || ! kill -0 $player 2>/dev/null; do sleep 0.1; n=$((n+1)); done
            sleep 1
            window=$(xdotool search --sync --onlyvisible --pid $player | head -n 1)
            eval "$(xdotool getwindowgeometry --shell "$window")"
            xdotool mousemove $((X + 270)) $((Y + 680))
            sleep 0.2
            xdotool mousedown 1
            sleep 0.3
            xdotool mouseup 1
            echo "pressed at $((X + 270)),$((Y + 680))"
            wait $player
            """;
        var (exit, driver) = Run(script);
        var output = (File.Exists(log) ? File.ReadAllText(log) : "") + driver;
        Assert.True(exit == 0, $"The player exited with {exit}:\n{output}");
        Assert.True(driver.Contains("pressed at", StringComparison.Ordinal), $"The button was not pressed:\n{output}");
        var window = PlayerWindow.Picture(shot, (540, 1080), output);
        static bool Near(int r, int g, int b, int cr, int cg, int cb, int d = 10) =>
            Math.Abs(r - cr) <= d && Math.Abs(g - cg) <= d && Math.Abs(b - cb) <= d;
        // The home view's panel, its dark title "主城" on it, and no trace of the login view's blue ground.
        Assert.True(window.Count(100, 380, 980, 1740, (r, g, b) => Near(r, g, b, 0xE8, 0xE0, 0xCC)) > 0.6 * 440 * 680,
            $"The home view's panel is not shown:\n{output}");
        Assert.True(window.Count(340, 420, 740, 520, (r, g, b) => r < 110 && g < 90 && b < 60) > 100, "The home view's title is missing.");
        Assert.Equal(0, window.Count(0, 0, 1080, 2160, (r, g, b) => Near(r, g, b, 0x14, 0x32, 0x4A, 4)));
        Assert.DoesNotContain("WARNING: FONT", output);
        // The developer build's log shows the road the press took: the server's login, then the channel.
        Assert.Contains(LoginRoadTests.LoginPath, output);
        Assert.Contains("NetWorkStateEvent CONNECTED", output);
    }

    private (int Exit, string Output) Run(string script)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1280x24", "sh", "-c", script }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(_folder, "data");
        // A temporary folder of its own: the player packs the content it serves there, with this build's
        // module, and a packed copy another build left in the shared one is never served in its place.
        psi.Environment["TMPDIR"] = Directory.CreateDirectory(Path.Combine(_folder, "tmp")).FullName;
        return PlayerWindow.Finish(psi, Limit);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
