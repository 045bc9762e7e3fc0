using System.Diagnostics;
using System.Globalization;
using Platform.Raylib;
using Velmar.Desktop;

namespace EndToEnd.Tests;

/// <summary>
/// The size the window opens at: without --width or --height the largest of its shape that leaves the
/// monitor room for a title bar and a task bar, at most its own size; with either, the size asked for.
/// </summary>
public sealed class WindowSizeTests
{
    [Theory]
    // xvfb-run's default screen: 1024 less the room of 100 leaves 924 for the height.
    [InlineData("", 1280, 1024, 462, 924)]
    [InlineData("", 1920, 1080, 490, 980)]
    // Room for the whole window: it opens at its size and no larger.
    [InlineData("", 1920, 1200, 540, 1080)]
    [InlineData("", 2560, 1600, 540, 1080)]
    // A narrow monitor: its width less the room of 20 limits.
    [InlineData("", 500, 1600, 480, 960)]
    // A monitor that is not known.
    [InlineData("", 0, 0, 540, 1080)]
    // The landscape tools keep their 2:1 shape.
    [InlineData("--dev --fight-map-editor root", 1024, 768, 1004, 502)]
    // A size asked for wins, also when only one side is given, and for a tool too.
    [InlineData("--width 600 --height 1100", 1280, 1024, 600, 1100)]
    [InlineData("--height 1100", 1280, 1024, 540, 1100)]
    [InlineData("--width 1200 --height 600 --dev --fight-map-editor root", 1024, 768, 1200, 600)]
    public void The_window_fits_the_monitor_unless_its_size_was_asked_for(string args, int monitorWidth, int monitorHeight, int width, int height)
    {
        var words = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var options = DesktopOptions.Parse(words, out var error);
        Assert.True(options != null, error);
        Assert.Equal((width, height), options.Window.FitToMonitor(monitorWidth, monitorHeight));
        // The window's own reading of the command line agrees.
        if (!args.Contains("--dev", StringComparison.Ordinal))
            Assert.Equal((width, height), WindowOptions.FromArgs(words).FitToMonitor(monitorWidth, monitorHeight));
    }

    [Theory]
    [InlineData(1280, 1024, 462, 924)]
    [InlineData(1920, 1200, 540, 1080)]
    public void The_window_opens_centred_and_wholly_on_the_screen(int screenWidth, int screenHeight, int width, int height)
    {
        var folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"velmar-window-size-{Guid.NewGuid():N}")).FullName;
        try
        {
            var dll = Path.Combine(AppContext.BaseDirectory, typeof(Program).Assembly.GetName().Name + ".dll");
            var shot = Path.Combine(folder, "splash.png");
            var script = $$"""
                dotnet '{{dll}}' --screenshot '{{shot}}' --frames 240 > '{{folder}}/player.log' 2>&1 &
                player=$!
                # The sound opens after the window has taken its size.
                n=0
                until grep -q 'Audio output' '{{folder}}/player.log' || [ $n -ge 1200 ] || ! kill -0 $player 2>/dev/null; do sleep 0.1; n=$((n+1)); done
                window=$(xdotool search --sync --onlyvisible --pid $player | head -n 1)
                sleep 0.5
                xdotool getwindowgeometry --shell "$window"
                wait $player
                """;
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {screenWidth}x{screenHeight}x24", "sh", "-c", script }) psi.ArgumentList.Add(a);
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
            var (exit, driver) = PlayerWindow.Finish(psi, TimeSpan.FromSeconds(180));
            var output = driver + File.ReadAllText(Path.Combine(folder, "player.log"));
            Assert.True(exit == 0, $"The player exited with {exit}:\n{output}");
            int Read(string name) => int.Parse(driver.Split('\n').Single(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);
            var (x, y) = (Read("X"), Read("Y"));
            Assert.Equal((width, height), (Read("WIDTH"), Read("HEIGHT")));
            // Centred: wholly on the screen, with room for a title bar above it and a task bar below.
            Assert.True((x, y) == ((screenWidth - width) / 2, (screenHeight - height) / 2),
                $"The window at {x},{y} is not centred on the {screenWidth}x{screenHeight} screen:\n{output}");
            // The picture fills the window: the splash's navy reaches its bottom row, where the footer is.
            var window = PlayerWindow.Picture(shot, (width, height), output);
            static bool Navy(byte r, byte g, byte b) => r < 20 && g < 28 && b is > 30 and < 50;
            var bottom = (height - 1) * width * 3;
            Assert.True(Navy(window.Image.Data[bottom], window.Image.Data[bottom + 1], window.Image.Data[bottom + 2]), "The picture does not reach the window's bottom.");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
