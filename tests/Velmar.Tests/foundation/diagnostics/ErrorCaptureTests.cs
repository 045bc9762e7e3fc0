/*
 * Covers the error capture from the engine log to its outputs: forwarding to listeners, the error
 * dialog, the printer, the mode switch and the JSON file that sets the mode. Most tests call
 * Install, which optionally writes the mode file, sets up the RootManager object and runs one
 * frame, after which the mode from the file is in force. Others build an ExceptionHandlerModule or
 * the components by hand, to control what happens before that frame or to keep the engine's own
 * log filter out of the result. The engine, platform and GameManager state is static, so each test
 * relies on the fixture's reset and sets its platform or pop-up switch itself.
 */
using System.Text;
using Platform.Engine;

namespace Velmar.Tests.foundation.diagnostics;

public class ErrorCaptureTests : CaptureFixture
{
    /// <summary>
    /// Root stays null until an error is first shown, so a null Root means no dialog was built, not
    /// just that it is hidden.
    /// </summary>
    private static ExceptionDialog Dialog(LogHandlerCenter c) => c.exceptionHandlerModule.exceptionDialog;

    /// <summary>
    /// Runs with GameManager.isPopClientError left as the fixture's reset leaves it. The printer
    /// exists in this mode, yet its screen list and file must stay untouched, while forwarding does
    /// not depend on that switch.
    /// </summary>
    [Fact]
    public void With_the_switch_off_nothing_is_shown_or_written_but_each_main_thread_error_is_forwarded_once()
    {
        var center = Install("{\"LogHandleType\":1,\"LogEnabled\":true,\"FilterLogType\":3}");
        var printer = center.logPrinter!;
        Assert.True(LogHandlerCenter._isDebugBuild);
        Assert.Equal((true, LogType.Log), (EngineLog.Enabled, EngineLog.FilterLogType));
        EngineLog.Error("boom");
        EngineLog.Assert("assert");
        EngineLog.Exception(new InvalidOperationException("bad"));
        EngineLog.Warning("warn");
        EngineLog.Log("info");
        // The worker is joined before the next step, so its error is already logged when the frame
        // runs. The count of three below therefore shows that it is neither forwarded at once nor
        // handed over on the next frame.
        var worker = new Thread(() => EngineLog.Error("from worker"));
        worker.Start();
        worker.Join();
        Player.Step(0.1f);

        // Three of the six messages count: the error, the assert and the exception from the main
        // thread. The warning, the plain line and the worker's error do not. Only the start is
        // compared because a stack text follows the line break.
        Assert.Equal(3, Forwarded.Count);
        Assert.StartsWith("boom\n", Forwarded[0]);
        Assert.StartsWith("assert\n", Forwarded[1]);
        Assert.StartsWith("System.InvalidOperationException: bad\n", Forwarded[2]);
        Assert.Empty(printer.mLines);
        Assert.False(File.Exists(printer.fullFileName));
        Assert.Null(Dialog(center).Root);
    }

    [Fact]
    public void A_listener_that_logs_an_error_is_not_fed_its_own_line()
    {
        Install(null);
        // This listener logs from inside the forwarding call. Were its line forwarded too, it
        // would be called again without end, so the single entry proves that errors logged during
        // forwarding are held back.
        NotiCenter.AddEventListener<string>(EventName.DebugCallBackHandler, _ => EngineLog.Error("listener failed"));
        EngineLog.Error("first");
        Assert.Single(Forwarded);
    }

    [Fact]
    public void Mode_two_shows_new_errors_in_the_dialog_and_the_filter_keeps_asserts_out()
    {
        // The file says LogEnabled false, yet the errors below still reach the dialog. The filter
        // level in this mode is Error, which stops the assert before the dialog code sees it.
        var center = Install("{\"LogHandleType\":2,\"LogEnabled\":false,\"FilterLogType\":0}");
        Assert.Equal(LogHandleType.BlockAfterShowLog, center.LogHandleType);
        Assert.Equal(LogType.Error, EngineLog.FilterLogType);
        GameManager.isPopClientError = true;

        EngineLog.Assert("an assert");
        Assert.Null(Dialog(center).Root);
        // Two identical errors followed by a different one leave two keys, in order of arrival.
        EngineLog.Error("A");
        EngineLog.Error("A");
        EngineLog.Error("B");
        var dialog = Dialog(center);
        Assert.True(dialog.Root!.ActiveSelf);
        Assert.Equal(new[] { "A", "B" }, dialog.logCache.Keys);
        Assert.Equal("检测到错误发生，请截图发给QA", dialog.TitleText!.Text);
        dialog.CloseButton!.OnClick.Invoke();
        Assert.False(dialog.Root.ActiveSelf);
        // A again after B: shown again, alone in the emptied list.
        EngineLog.Error("A");
        Assert.True(dialog.Root.ActiveSelf);
        Assert.Equal(new[] { "A" }, dialog.logCache.Keys);
        // Closing quits only on the Windows player, and this test keeps the default platform.
        Assert.False(AppInfo.QuitRequested);
    }

    /// <summary>
    /// Columns are log type, message, pop-up switch, platform and whether the dialog takes the
    /// message. Each later row changes one input of the first, accepted row, so a failing row
    /// points at one rule. Asserts are accepted here although mode two never shows them, because
    /// there the engine filter drops them earlier. The macOS editor is accepted, unlike the Windows
    /// and Linux editors.
    /// </summary>
    public static TheoryData<LogType, string, bool, RuntimePlatform, bool> FilterCases => new()
    {
        { LogType.Error, "x", true, RuntimePlatform.LinuxPlayer, true },
        { LogType.Exception, "x", true, RuntimePlatform.LinuxPlayer, true },
        { LogType.Assert, "x", true, RuntimePlatform.LinuxPlayer, true },
        { LogType.Warning, "x", true, RuntimePlatform.LinuxPlayer, false },
        { LogType.Log, "x", true, RuntimePlatform.LinuxPlayer, false },
        { LogType.Error, "listed", true, RuntimePlatform.LinuxPlayer, false },
        { LogType.Error, "x", true, RuntimePlatform.WindowsEditor, false },
        { LogType.Error, "x", true, RuntimePlatform.LinuxEditor, false },
        { LogType.Error, "x", true, RuntimePlatform.OSXEditor, true },
        { LogType.Error, "a Request timeout here", true, RuntimePlatform.LinuxPlayer, false },
        { LogType.Error, "Request aborted", true, RuntimePlatform.LinuxPlayer, false },
        { LogType.Error, "RemoteProviderException: y", true, RuntimePlatform.LinuxPlayer, false },
        { LogType.Error, "x", false, RuntimePlatform.LinuxPlayer, false },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Dialog_filter_table(LogType type, string text, bool popSwitch, RuntimePlatform platform, bool shown)
    {
        // HandleException is called directly, without subscribing, so only the module's own rules
        // decide the result.
        var module = new ExceptionHandlerModule();
        module.WhiteList("listed");
        GameManager.isPopClientError = popSwitch;
        AppInfo.Platform = platform;
        module.HandleException(text, "stack", type);
        Assert.Equal(shown, module.exceptionDialog.logCache.ContainsKey(text));
        // A rejected message must not be remembered as the previous one either, so
        // previousCondition stays empty.
        Assert.Equal(shown ? text : "", module.previousCondition);
    }

    [Fact]
    public void Dialog_filter_subscribes_once_and_its_button_quits_only_the_windows_player()
    {
        var module = new ExceptionHandlerModule();
        GameManager.isPopClientError = true;
        // Two registrations and one removal must leave no subscription. If the second call had
        // added another handler, one would survive and the error below would land in the cache.
        module.RegisterExceptionHandler();
        module.RegisterExceptionHandler();
        module.UnRegisterExceptionHandler();
        EngineLog.Error("after unsubscribing");
        Assert.Empty(module.exceptionDialog.logCache);

        module.RegisterExceptionHandler();
        AppInfo.Platform = RuntimePlatform.WindowsPlayer;
        EngineLog.Error("on windows");
        // Unsubscribing stops new errors only: the one already shown stays in the cache and its
        // button still works.
        module.UnRegisterExceptionHandler();
        Assert.Equal(new[] { "on windows" }, module.exceptionDialog.logCache.Keys);
        Assert.False(AppInfo.QuitRequested);
        module.exceptionDialog.CloseButton!.OnClick.Invoke();
        Assert.True(AppInfo.QuitRequested);
    }

    [Fact]
    public void White_list_rules()
    {
        // An empty text is refused like a null one, a repeated text is stored once, and the
        // overload taking several texts replaces the list instead of extending it, so "a" is gone
        // at the end.
        var module = new ExceptionHandlerModule();
        Assert.Equal("condition", Assert.Throws<ArgumentNullException>(() => module.WhiteList("")).ParamName);
        module.WhiteList("a");
        module.WhiteList("a");
        Assert.Single(module.whiteList);
        module.WhiteList(new[] { "b", "c" });
        Assert.Equal(new[] { "b", "c" }, module.whiteList);
    }

    [Fact]
    public void Modes_switch_the_printer_the_dialog_filter_and_the_reapply_loop()
    {
        var center = Install(null);
        Assert.Equal(LogHandleType.IgnoreLog, center.LogHandleType);
        Assert.False(center.IsReapplying);

        center.LogHandleType = LogHandleType.OnlyShowLog;
        var printer = center.logPrinter!;
        Assert.True(printer.Enabled && printer.isShowMsgOnScreen);
        Assert.True(center.IsReapplying);

        // Entering the dialog mode copies errorWhiteList over the module's own list, which is why
        // "stale" disappears. Entries have to be in errorWhiteList before the mode is set to show
        // up here.
        center.errorWhiteList.Add("known");
        center.exceptionHandlerModule.WhiteList("stale");
        center.LogHandleType = LogHandleType.BlockAfterShowLog;
        Assert.Equal(new[] { "known" }, center.exceptionHandlerModule.whiteList);
        Assert.False(printer.Enabled || printer.isShowMsgOnScreen);
        Assert.True(center.IsReapplying);

        // The loop undoes other code's changes within 100 s.
        EngineLog.FilterLogType = LogType.Warning;
        // 1001 steps of 0.1 s make 100.1 s, just past the reapply interval. The same span is run
        // again in custom mode, where the loop is stopped and the changed filter has to survive.
        for (var i = 0; i < 1001; i++) Player.Step(0.1f);
        Assert.Equal(LogType.Error, EngineLog.FilterLogType);

        center.LogHandleType = LogHandleType.CustomLog;
        Assert.False(center.IsReapplying);
        EngineLog.FilterLogType = LogType.Warning;
        for (var i = 0; i < 1001; i++) Player.Step(0.1f);
        Assert.Equal(LogType.Warning, EngineLog.FilterLogType);

        // Leaving custom mode starts the loop again, and the printer made earlier is kept through
        // the mode changes instead of a second one being added.
        center.LogHandleType = LogHandleType.BlockAfterShowLog;
        Assert.True(center.IsReapplying);
        Assert.Same(printer, center.SceneObject.GetComponent<LogPrinter>());
    }

    /// <summary>
    /// In both cases the mode ends as custom. Coming from another mode, the file's switches are not
    /// applied and the logger stays enabled at Error; if custom was already set, LogEnabled false
    /// and filter 2 (Warning) take effect.
    /// </summary>
    [Theory]
    // the switch's mode before the file is read -> the engine logger afterwards
    [InlineData(false, true, LogType.Error)]
    [InlineData(true, false, LogType.Warning)]
    public void A_custom_mode_file_applies_its_switches_only_to_a_switch_already_in_custom_mode(bool alreadyCustom, bool enabled, LogType filter)
    {
        ModeFile("{\"LogHandleType\":3,\"LogEnabled\":false,\"FilterLogType\":2}");
        // Built by hand instead of through Install, because the mode must be set before the second
        // component is added and the frame runs.
        var root = new SceneObject("RootManager");
        var center = root.AddComponent<LogHandlerCenter>();
        if (alreadyCustom) center.LogHandleType = LogHandleType.CustomLog;
        root.AddComponent<LogHandlerCenterEditor>();
        Player.Step(0.1f);
        Assert.Equal(LogHandleType.CustomLog, center.LogHandleType);
        Assert.Equal((enabled, filter), (EngineLog.Enabled, EngineLog.FilterLogType));
    }

    [Fact]
    public void A_missing_mode_file_leaves_the_switch_ignoring()
    {
        var lines = new List<(string, LogType)>();
        // Subscribed before Install because the message is logged while Install runs. It is
        // searched for inside the text, since a logged exception starts with its type name.
        EngineLog.MessageReceived += (m, _, t) => lines.Add((m, t));
        var center = Install(null);
        Assert.Equal(LogHandleType.IgnoreLog, center.LogHandleType);
        Assert.Contains(lines, l => l.Item2 == LogType.Exception && l.Item1.Contains("数据文件丢失，请确定是否被误删："));
    }

    [Fact]
    public void Installing_twice_adds_nothing()
    {
        Install(null);
        GameManager.SetLogHandler();
        var root = SceneObject.Find("RootManager")!;
        Assert.Single(root.GetComponents<LogHandlerCenter>());
        Assert.Single(root.GetComponents<LogHandlerCenterEditor>());
        Assert.Single(root.GetComponents<ReportBug>());
    }

    /// <summary>
    /// {sa} and {data} are filled in at run time because the folders belong to the player of the
    /// current test. Each root ends with a slash, which lets GetFilePath append the relative file
    /// name directly.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "file://{sa}/")]
    [InlineData(RuntimePlatform.OSXPlayer, "file://{sa}/")]
    [InlineData(RuntimePlatform.WindowsEditor, "{sa}/")]
    [InlineData(RuntimePlatform.IPhonePlayer, "{data}/Raw/")]
    [InlineData(RuntimePlatform.Android, "jar:file://{data}!/assets/")]
    public void Streaming_root_by_platform(RuntimePlatform platform, string pattern)
    {
        AppInfo.Platform = platform;
        var expected = pattern.Replace("{sa}", AppFolders.StreamingAssetsPath).Replace("{data}", AppFolders.DataPath);
        Assert.Equal(expected, StreamingPathInDifferentPlatform.GetDir());
        Assert.Equal(expected + "Config/LogConfig.txt", LogConfigParser.GetFilePath());
    }

    [Fact]
    public void Unsupported_platform_fails_with_its_message()
    {
        AppInfo.Platform = RuntimePlatform.WebGLPlayer;
        Assert.Equal("组件运行在不支持的平台 WebGLPlayer", Assert.Throws<NotSupportedException>(StreamingPathInDifferentPlatform.GetDir).Message);
    }

    [Fact]
    public void Mode_file_is_written_only_in_the_editors_and_reads_back()
    {
        var config = new LogConfig { LogHandleType = LogHandleType.CustomLog, LogEnabled = true, FilterLogType = LogType.Warning };
        // The default platform is a player, so the first write is refused; only after switching to
        // an editor platform does the same call succeed.
        Assert.Equal("数据文件只允许在编辑器环境下被写入", Assert.Throws<NotSupportedException>(() => LogConfigParser.Write(config)).Message);
        AppInfo.Platform = RuntimePlatform.LinuxEditor;
        LogConfigParser.Write(config);
        var bytes = File.ReadAllBytes(Path.Combine(AppFolders.StreamingAssetsPath, "Config", "LogConfig.txt"));
        // The byte-order mark is checked on raw bytes because a text read would swallow it. Enums
        // are stored as numbers, so Warning appears as 2, and the final Read shows that neither
        // the mark nor the line break disturbs parsing.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal("{\"LogHandleType\":3,\"LogEnabled\":true,\"FilterLogType\":2}" + Environment.NewLine, Encoding.UTF8.GetString(bytes[3..]));
        var back = LogConfigParser.Read();
        Assert.Equal((LogHandleType.CustomLog, true, LogType.Warning), (back.LogHandleType, back.LogEnabled, back.FilterLogType));
    }
}
