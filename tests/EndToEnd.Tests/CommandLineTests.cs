/*
 * Checks the player's command line in two ways: by calling DesktopOptions.Parse directly and
 * reading the options or the error text, and by starting the built player as a child dotnet
 * process and judging its exit code and output. Most process tests go through RunPlayer, which
 * waits for the player to end; the SIGTERM test drives its own process because it must act while
 * the player runs. The tools that need real content share one packed folder, which the class
 * fixture creates before the tests and deletes after them.
 */
using System.Diagnostics;
using Velmar.Desktop;

namespace EndToEnd.Tests;

/// <summary>The player's command line as a new user meets it.</summary>
public sealed class CommandLineTests(PackedSampleContent samples) : IClassFixture<PackedSampleContent>
{
    /// <summary>
    /// Each row is a fragment of the message, then the arguments. An option name never counts as a
    /// value: in "--frames --headless" the number is missing. "--test-launcher FightTest" lacks its
    /// second value, the content root.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--bogus\"", "--bogus")]
    [InlineData("--fps needs an argument", "--fps")]
    [InlineData("--frames needs an argument", "--frames", "--headless")]
    [InlineData("--fps needs a whole number of at least 0, not \"fast\"", "--fps", "fast")]
    [InlineData("cannot take a --screenshot", "--headless", "--screenshot", "a.png")]
    [InlineData("--server needs an http(s) URL", "--server", "ftp://x")]
    [InlineData("--content needs --server", "--content", "http://127.0.0.1:9/")]
    [InlineData("belong to --fight-map-editor", "--dev", "--fight-map", "a.json")]
    [InlineData("--test-launcher knows GameTestStart, FightTest, PvpTest, FightTestM, not \"Boot\"", "--dev", "--test-launcher", "Boot", "root")]
    [InlineData("--test-launcher needs an argument", "--dev", "--test-launcher", "FightTest")]
    [InlineData("one developer tool opens at a time", "--dev", "--chunk-tools", "root", "--fight-map-editor", "root")]
    public void Mistakes_are_refused_with_what_was_wrong(string expected, params string[] args)
    {
        // A refusal is a null result, with the reason only in the out parameter.
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // --headless stays out of this list because Parse refuses it together with --screenshot.
        var o = DesktopOptions.Parse(["--dev", "--fps", "30", "--width", "600", "--height", "900", "--frames", "7", "--screenshot", "s.png",
            "--server", "http://127.0.0.1:6001/", "--content", "https://cdn.example/root", "--trace-startup"], out var error)!;
        // Success leaves an empty error, not null.
        Assert.Equal("", error);
        Assert.True(o.Dev && o.TraceStartup && !o.Headless);
        Assert.Equal((30, 600, 900, 7, "s.png"), (o.Window.TargetFrameRate, o.Window.WindowWidth, o.Window.WindowHeight, o.Window.ScreenshotFrames, o.Window.ScreenshotPath));
        // The server URL went in with a trailing slash and is read back without it.
        Assert.Equal(("http://127.0.0.1:6001", "https://cdn.example/root"), (o.ServerUrl, o.ContentUrl));
    }

    [Fact]
    public void The_fight_map_editor_opens_landscape_with_dev_only()
    {
        // No size is given here, so the 1080x540 window, half the 2160x1080 design each way, comes
        // with the tool.
        var tool = DesktopOptions.Parse(["--dev", "--fight-map-editor", "root", "--fight-map", "m.json", "--fight-map-dialog"], out _)!;
        Assert.True(tool.OpensTool && tool.FightMapDialog);
        Assert.Equal((2160, 1080, 1080, 540), (tool.Window.DesignWidth, tool.Window.DesignHeight, tool.Window.WindowWidth, tool.Window.WindowHeight));
        // An explicit --width beats the tool's own width, even when it stands before the tool's
        // option.
        var sized = DesktopOptions.Parse(["--width", "800", "--dev", "--fight-map-editor", "root"], out _)!;
        Assert.Equal(800, sized.Window.WindowWidth);
        // Without --dev the parse still succeeds: the refusal is a flag on the options, not an
        // error, and the design size stays portrait.
        var plain = DesktopOptions.Parse(["--fight-map-editor", "root"], out _)!;
        Assert.True(plain.RefusesTool);
        Assert.False(plain.OpensTool || plain.ShowsSample);
        Assert.Equal((1080, 2160), (plain.Window.DesignWidth, plain.Window.DesignHeight));
    }

    [Theory]
    [InlineData("fight-map editor", "--fight-map-editor", "/no/such/root")]
    [InlineData("chunk editor", "--chunk-tools", "/no/such/root")]
    [InlineData("test launcher", "--test-launcher", "FightTest", "/no/such/root")]
    public async Task A_plain_player_refuses_a_developer_tool_with_a_log_line_and_starts_as_usual(string tool, params string[] args)
    {
        // The root in each row does not exist, yet the exit code must be 0, so a refused tool may
        // not fail the start over its folder. --frames makes the headless run end by itself.
        var (exit, text) = await RunPlayer([.. args, "--headless", "--frames", "3"]);
        Assert.Equal(0, exit);
        Assert.Contains($"The {tool} is a developer tool: start the player with --dev to open it.", text, StringComparison.Ordinal);
        Assert.Contains("Ran 3 frames without a window", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_chunk_tools_and_test_launchers_open_landscape_with_dev_only()
    {
        var chunks = DesktopOptions.Parse(["--dev", "--chunk-tools", "root"], out _)!;
        Assert.True(chunks.OpensTool);
        Assert.Equal((2160, 1080, "root"), (chunks.Window.DesignWidth, chunks.Window.DesignHeight, chunks.ChunkTools));
        var launcher = DesktopOptions.Parse(["--dev", "--test-launcher", "PvpTest", "root"], out _)!;
        Assert.Equal((true, "PvpTest", "root"), (launcher.OpensTool, launcher.TestLauncher, launcher.TestLauncherRoot));
        Assert.True(DesktopOptions.Parse(["--chunk-tools", "root"], out _)!.RefusesTool);
    }

    [Fact]
    public async Task The_chunk_tools_sort_and_export_the_sample_chunks_without_a_window()
    {
        var (exit, text) = await RunPlayer("--dev", "--chunk-tools", samples.Root, "--headless", "--frames", "3");
        // The output is the failure message, so a failed run shows what the player said.
        Assert.True(exit == 0, text);
        Assert.Contains("Chunk editor: bigCube_0 at z 0, bigCube_1 at z 16, bigCube_2 at z 36; map end at z 48; 5 walls; 12 ties; 6 posts.", text, StringComparison.Ordinal);
        Assert.Contains("Chunk editor: the export read every grid back as it was built.", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("GameTestStart", "HotGameTest.Start() reached.")]
    [InlineData("FightTest", "HotGameTest.FightStart(FightStartData) reached.")]
    [InlineData("PvpTest", "HotGameTest.PvpStart reached.")]
    [InlineData("FightTestM", "FightTestM: {\"tiaoshi\":false,\"maji\":false,")]
    public async Task A_test_launcher_reaches_its_entry_of_the_sample_module_without_a_window(string launcher, string reached)
    {
        // The entry has to be reached within these 200 frames, as the run ends with them and the
        // text is searched only afterwards.
        var (exit, text) = await RunPlayer("--dev", "--test-launcher", launcher, samples.Root, "--headless", "--frames", "200");
        Assert.True(exit == 0, text);
        Assert.Contains(reached, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the exit code and standard output followed by standard error, so a caller finds a
    /// line in either stream but cannot tell their relative order. A run longer than 90 seconds
    /// ends in a cancellation exception, which fails the test.
    /// </summary>
    private static async Task<(int Exit, string Output)> RunPlayer(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, typeof(Program).Assembly.GetName().Name + ".dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // A new data folder for each run, so nothing an earlier run stored there can change this
        // one.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "velmar-player-" + Guid.NewGuid().ToString("N"));
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(patience.Token);
        return (process.ExitCode, await output + await errors);
    }

    [Fact]
    public async Task Sigterm_quits_a_headless_player_through_the_quit_path()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, typeof(Program).Assembly.GetName().Name + ".dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--headless");
        using var process = Process.Start(psi)!;
        // Read in the background, since the loop below empties only standard output.
        var errors = process.StandardError.ReadToEndAsync();
        // Wait until it runs its frames and hears signals (a loaded machine can take long to start it), then
        // ask it to stop as a service manager would.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        var lines = new List<string>();
        var running = false;
        // Ends when the ready line has been seen, or on null, which means the player closed its
        // output before getting that far.
        while (!running && await process.StandardOutput.ReadLineAsync(patience.Token) is { } line)
        {
            lines.Add(line);
            running = line.EndsWith("Running without a window until Ctrl+C or SIGTERM.", StringComparison.Ordinal);
        }
        if (!running) Assert.Fail("the player stopped by itself: " + await errors);
        // Process.Kill would send SIGKILL on Unix, which no program can handle, so the kill
        // command delivers SIGTERM instead.
        await Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]).WaitForExitAsync();
        lines.AddRange((await process.StandardOutput.ReadToEndAsync(patience.Token)).Split('\n'));
        await process.WaitForExitAsync(patience.Token);
        // A process that SIGTERM simply ended would report 143 (128 + 15); 0 shows that the player
        // handled the signal.
        Assert.Equal(0, process.ExitCode);
        // The frame count depends on when the signal arrives, so any number passes.
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"\bRan \d+ frames without a window\.$"));
    }
}

/// <summary>The sample content packed once for the tools that open over it.</summary>
public sealed class PackedSampleContent : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "velmar-tools-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Root's initializer runs before this body, so the path is set when packing starts.
    /// </summary>
    public PackedSampleContent() => ContentBuilder.ContentPacker.Pack(SampleContent.Folder(), Root);

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
