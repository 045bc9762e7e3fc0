/*
 * Checks the loggers and timing helpers by catching what reaches EngineLog in _lines. As puts
 * LogHelper on a chosen platform with an empty list; the test then logs and compares text and
 * level. The scene dumps also rely on LogHelper.gameObjs, which remembers child counts from one
 * dump to the next, and the levelled logger on the single AOutput instance. These are all static,
 * so Dispose resets them for the tests that follow.
 */
using Platform.Engine;

namespace Velmar.Tests.foundation;

public class LogHelperTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    private readonly List<(string Text, LogType Type)> _lines = new();

    /// <summary>
    /// The field initialisers have already started the player when this subscribes. Console output
    /// is switched off for the length of the test and put back in Dispose.
    /// </summary>
    public LogHelperTests()
    {
        EngineLog.ConsoleOutput = false;
        EngineLog.MessageReceived += (m, _, t) => _lines.Add((m, t));
    }

    public void Dispose()
    {
        _player.Dispose();
        LogHelper.Reset();
        AOutput.Reset();
        EngineLog.ConsoleOutput = true;
    }

    /// <summary>
    /// The order matters. Reset works out the log switch again from the platform, so the platform
    /// is set first; it also writes a line of its own, so the list is cleared last.
    /// </summary>
    private void As(RuntimePlatform platform)
    {
        AppInfo.Platform = platform;
        LogHelper.Reset();
        _lines.Clear();
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, false)]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.WindowsEditor, true)]
    [InlineData(RuntimePlatform.OSXEditor, true)]
    [InlineData(RuntimePlatform.LinuxEditor, true)]
    public void Writes_only_in_the_editors_and_formats_from_a_copy(RuntimePlatform platform, bool writes)
    {
        As(platform);
        var args = new object?[] { null, 1.5 };
        // The arguments become text before formatting, so 0.00 has no effect on 1.5, which prints
        // as "1.5" and not "1.50"; the null prints as nothing. The result is "-1.5".
        LogHelper.Log("{0}-{1:0.00}", args);
        LogHelper.LogError("e {0}", 3);
        LogHelper.LogWarning("w");
        // The caller's array must still hold the number, not the text made from it.
        Assert.Equal(1.5, args[1]);
        if (!writes)
        {
            Assert.Empty(_lines);
            return;
        }
        Assert.Equal(new[] { ("-1.5", LogType.Log), ("e 3", LogType.Error), ("w", LogType.Warning) }, _lines);
    }

    /// <summary>
    /// Each argument is a different digit, so a swapped or dropped one changes the text. The casts
    /// to object choose the overload that takes a value instead of a format.
    /// </summary>
    [Fact]
    public void Every_argument_overload_places_its_objects_in_order()
    {
        As(RuntimePlatform.WindowsEditor);
        LogHelper.Log("{0}{1}", 1, 2);
        LogHelper.Log("{0}{1}{2}", 1, 2, 3);
        LogHelper.Log("{0}{1}{2}{3}", 1, 2, 3, 4);
        LogHelper.Log("{0}{1}{2}{3}{4}", 1, 2, 3, 4, 5);
        LogHelper.Log("{0}{1}{2}{3}{4}{5}", 1, 2, 3, 4, 5, 6);
        LogHelper.LogError("{0}{1}", 1, 2);
        LogHelper.LogError("{0}{1}{2}", 1, 2, 3);
        LogHelper.LogError("{0}{1}{2}{3}", 1, 2, 3, 4);
        LogHelper.LogError("{0}{1}{2}{3}{4}", 1, 2, 3, 4, 5);
        LogHelper.LogWarning("{1}{0}", new object[] { 1, 2 });
        LogHelper.Log((object)7.5);
        LogHelper.LogWarning((object)8);
        Assert.Equal(new[]
        {
            ("12", LogType.Log), ("123", LogType.Log), ("1234", LogType.Log), ("12345", LogType.Log), ("123456", LogType.Log),
            ("12", LogType.Error), ("123", LogType.Error), ("1234", LogType.Error), ("12345", LogType.Error),
            ("21", LogType.Warning), ("7.5", LogType.Log), ("8", LogType.Warning),
        }, _lines);
    }

    /// <summary>
    /// Without NoInlining the JIT could merge this method into its caller, and the trace would lose
    /// a frame the test expects.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void TraceInner() => LogHelper.PrintTraceBack();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void TraceOuter() => TraceInner();

    [Fact]
    public void Trace_and_exception_lines_are_written_in_the_editor_only()
    {
        As(RuntimePlatform.LinuxPlayer);
        TraceOuter();
        LogHelper.LogException(new InvalidOperationException("boom"));
        Assert.Empty(_lines);

        As(RuntimePlatform.OSXEditor);
        TraceOuter();
        var texts = _lines.Select(l => l.Text).ToList();
        Assert.All(_lines, l => Assert.Equal(LogType.Log, l.Type));
        // The innermost caller comes first and the logger's own frame is left out. Only the first
        // two lines are compared, since the frames below them belong to the test runner.
        Assert.Equal("TraceInner\n", texts[0]);
        Assert.Equal("TraceOuter\n", texts[1]);
        _lines.Clear();
        LogHelper.LogException(new InvalidOperationException("boom"));
        var (text, type) = Assert.Single(_lines);
        Assert.Equal(LogType.Exception, type);
        Assert.Contains("boom", text);
    }

    [Fact]
    public void Scene_dump_walks_the_main_scene_and_the_ui_root_only()
    {
        As(RuntimePlatform.WindowsEditor);
        // Filled by the scene's builder when the scene loads, so the test can add a child to the
        // root later.
        SceneObject? r = null;
        Scenes.RegisterBuiltIn("NewMain", _ =>
        {
            r = new SceneObject("R");
            new SceneObject("k").Transform.SetParent(r.Transform, false);
        });
        Scenes.Load("NewMain", LoadSceneMode.Additive);
        var ui = new SceneObject("UiRoot");
        EngineObject.KeepAcrossLoads(ui);
        // A root outside both the main scene and the UI root, which must not show up among the
        // recorded paths.
        _ = new SceneObject("Other");
        LogHelper.LogNewSceneObjects();
        // Sorted because a dictionary promises no order of its keys.
        Assert.Equal(new[] { "R", "R/k", "UiRoot" }, LogHelper.gameObjs.Keys.Order());
        Assert.Equal(1, LogHelper.gameObjs["R"]);
        // The first dump only records counts, as there is nothing earlier to compare them with.
        Assert.Empty(_lines);
        new SceneObject("u").Transform.SetParent(ui.Transform, false);
        new SceneObject("k2").Transform.SetParent(r!.Transform, false);
        LogHelper.LogNewSceneObjects();
        // Each line holds the path, the old child count and the new one. The new children are
        // first seen in this dump, so they get no line of their own.
        Assert.Equal(new[] { "R  1  2", "UiRoot  0  1" }, _lines.Select(l => l.Text));
    }

    [Fact]
    public void The_first_use_line_names_the_platform_and_switch()
    {
        AppInfo.Platform = RuntimePlatform.LinuxEditor;
        _lines.Clear();
        // Called directly and not through As, which would clear the line this test is after.
        LogHelper.Reset();
        Assert.Equal("当前运行平台：LinuxEditor，日志开关：True", _lines.Single().Text);
    }

    [Fact]
    public void Dump_reports_grown_child_counts_only()
    {
        As(RuntimePlatform.WindowsEditor);
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform, false);
        new SceneObject("c").Transform.SetParent(b.Transform, false);
        // Records 1 child for A, 1 for A/B and 0 for A/B/c without writing anything.
        LogHelper.LogAllSceneObject(a.Transform, "A");
        Assert.Empty(_lines);
        var added = new SceneObject("d");
        added.Transform.SetParent(b.Transform, false);
        LogHelper.LogAllSceneObject(a.Transform, "A");
        Assert.Equal("A/B  1  2", _lines.Single().Text);
        // Nothing has grown since the last dump, so this one must stay silent.
        LogHelper.LogAllSceneObject(a.Transform, "A");
        // Destroyed at once so that the next dump already sees one child fewer. A drop writes no
        // line, and the recorded count stays 2.
        EngineObject.DestroyNow(added);
        LogHelper.LogAllSceneObject(a.Transform, "A");
        Assert.Single(_lines);
        Assert.Equal(2, LogHelper.gameObjs["A/B"]);
    }

    [Fact]
    public void Dump_records_even_when_writing_is_off()
    {
        As(RuntimePlatform.LinuxPlayer);
        var a = new SceneObject("A");
        LogHelper.LogAllSceneObject(a.Transform, "A");
        // Turning the log off stops the lines but not the recording.
        Assert.Equal(0, LogHelper.gameObjs["A"]);
        Assert.Empty(_lines);
    }

    /// <summary>
    /// With output off nothing is sent and the result is empty. Otherwise a registered redirect
    /// takes the line in place of the engine log, unless ignoreDel is set. withTime changes only
    /// what the redirect receives: the text with its level and time prefix instead of the bare "x".
    /// </summary>
    [Theory]
    // show, redirect, withTime, ignoreDel -> redirect gets, engine log gets
    [InlineData(false, true, false, false, null, null)]
    [InlineData(true, false, false, false, null, "x")]
    [InlineData(true, true, false, false, "x", null)]
    [InlineData(true, true, true, false, "[Error] [", null)]
    [InlineData(true, true, false, true, null, "x")]
    public void Levelled_logger_routes_lines(bool show, bool redirect, bool withTime, bool ignoreDel, string? toRedirect, string? toLog)
    {
        AOutput.Reset();
        AOutput.bShowOutput = show;
        var got = new List<(string, ELogLevel)>();
        var after = 0;
        // Fetched after Reset, so the delegates are registered on the instance that will do the
        // logging.
        var output = AOutput.Instance;
        if (redirect) output.RegistOutputDel((s, l) => got.Add((s, l)));
        output.RegistAfterOutputDel(() => after++);
        output.bDelWithTime = withTime;
        _lines.Clear();
        var result = output.log("x", ELogLevel.Error, ignoreDel);

        if (!show)
        {
            Assert.Equal("", result);
            Assert.Equal(0, after);
        }
        else
        {
            // The returned text carries the prefix even when the bare message was the one sent on.
            Assert.StartsWith("[Error] [", result);
            Assert.EndsWith("] x", result);
            Assert.Equal(1, after);
        }
        if (toRedirect == null) Assert.Empty(got);
        else
        {
            var (text, level) = Assert.Single(got);
            Assert.StartsWith(toRedirect, text);
            Assert.Equal(ELogLevel.Error, level);
        }
        if (toLog == null) Assert.Empty(_lines);
        else Assert.Equal((toLog, LogType.Error), Assert.Single(_lines));
    }

    [Fact]
    public void Levelled_logger_picks_the_engine_level()
    {
        AOutput.Reset();
        AOutput.Log("i", ELogLevel.Info);
        AOutput.LogWarn("w");
        // 7 is not a level the logger maps to an engine level, so no line is written for it.
        AOutput.Log("none", (ELogLevel)7);
        Assert.Equal(new[] { ("i", LogType.Log), ("w", LogType.Warning) }, _lines);
    }

    [Fact]
    public void Stopwatch_lines_go_to_the_engine_log_in_players()
    {
        var got = new List<string>();
        Utility.GetMethodExpendMS(() => got.Add("plain"), "tail");
        Utility.GetMethodExpendMS<int>(a => got.Add("one:" + a), 7);
        Utility.GetMethodExpendMS<int, string>((a, b) => got.Add("two:" + a + b), 3, "b");
        Assert.Equal(new[] { "plain", "one:7", "two:3b" }, got);
        // The extra text follows "ms" with no space, and this overload logs a warning, while the
        // ones with arguments write a plain log line.
        Assert.Matches(@"^total: \d+ mstail$", _lines[0].Text);
        Assert.Equal(LogType.Warning, _lines[0].Type);
        Assert.Matches(@"^total: \d+ ms$", _lines[1].Text);
        Assert.Equal(LogType.Log, _lines[1].Type);
        Assert.Equal((_lines[1].Text, LogType.Log), _lines[2]);

        var sw = Utility.StartSw();
        Assert.True(sw.IsRunning);
        Thread.Sleep(20);
        Utility.StopSw(sw);
        Assert.False(sw.IsRunning);
        // The line is the bare number of milliseconds. A stopped watch no longer changes, so it
        // can be read again here for the comparison.
        Assert.Equal((sw.ElapsedMilliseconds.ToString(), LogType.Warning), _lines[3]);
    }

    [Fact]
    public void Shared_stopwatch_restarts_from_zero_and_sample_runs_its_action()
    {
        Helper.sw.Restart();
        // Puts at least 300 ms on the shared watch, so a StartSW that merely resumed it would end
        // above the 299 allowed below.
        Thread.Sleep(300);
        Helper.StartSW();
        Assert.True(Helper.sw.IsRunning);
        Helper.EndSW("tag");
        Assert.False(Helper.sw.IsRunning);
        Assert.InRange(Helper.sw.ElapsedMilliseconds, 0, 299);
        Assert.Empty(_lines);

        var ran = 0;
        Helper.InokveSample(() => ran++, "title");
        Assert.Equal(1, ran);
    }
}
