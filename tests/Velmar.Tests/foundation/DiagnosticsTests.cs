/*
 * Covers the console command table and loop, the log trace file, the crash catcher and the mail
 * builder. xUnit makes a new instance for each test, so the constructor redirects console output
 * into a buffer that the tests read, and Dispose puts the console and the static settings back.
 * Files are written under the root folder of the headless player started for the test. The code
 * under test mostly reports failures as text, through the console, a logger or LastError, so the
 * assertions look there.
 */
using System.Reflection;
using System.Text;
using Platform.Engine;

namespace Velmar.Tests.foundation;

public class DiagnosticsTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real writer and not
    /// the buffer set below.
    /// </summary>
    private readonly TextWriter _stdout = Console.Out;
    private readonly TextReader _stdin = Console.In;
    private readonly StringWriter _out = new();

    public DiagnosticsTests()
    {
        // One test compares the whole console buffer exactly, so stray log lines in it would break
        // that comparison.
        EngineLog.ConsoleOutput = false;
        Console.SetOut(_out);
    }

    /// <summary>
    /// These settings are static and outlive the test. Without the resets a later test could start
    /// with plain SMTP allowed, or with a logger delegate or crash handler from this one.
    /// </summary>
    public void Dispose()
    {
        Console.SetOut(_stdout);
        Console.SetIn(_stdin);
        MailSettings.Reset();
        AOutput.Reset();
        UnhandledExceptionCatcher.Reset();
        EngineLog.ConsoleOutput = true;
        _player.Dispose();
    }

    [Fact]
    public void Console_commands_are_matched_without_case_and_get_every_word()
    {
        var cmd = new ConsoleCmdBase();
        string[]? got = null;
        cmd.RegistConsoleCmd("Spawn", words => got = words, "生成");
        cmd.OnParseCmd("SPAWN x y");
        // The handler receives the command word too, as typed and not as registered.
        Assert.Equal(new[] { "SPAWN", "x", "y" }, got);
        cmd.OnParseCmd("nope 1");
        // An empty line is ignored silently: the buffer checked at the end holds only the message
        // for "nope".
        cmd.OnParseCmd("");
        Assert.Throws<ArgumentException>(() => cmd.RegistConsoleCmd("spawn", _ => { }));
        Assert.Equal("控制台命令不区分大小写。\n?\t列出所有控制台项\nHelp\t列出所有控制台项\nclr\t\nSpawn\t生成\n", cmd.GetCmdHelp(true));
        Assert.Equal("Not registed cmd:nope" + Environment.NewLine, _out.ToString());
    }

    [Fact]
    public void Console_loop_survives_a_failing_command()
    {
        var cmd = new ConsoleCmdBase();
        var ran = new List<string>();
        cmd.RegistConsoleCmd("fail", _ => throw new InvalidOperationException("broke"));
        cmd.RegistConsoleCmd("ok", w => ran.Add(w[0]));
        // The loop reads until the input runs out, so this reader must be set before run and its
        // end is what lets run return.
        Console.SetIn(new StringReader("fail\nok\nhelp\n"));
        cmd.run();
        Assert.Equal(new[] { "ok" }, ran);
        var text = _out.ToString();
        // The exception text is printed between the two markers, and "ok" having run afterwards
        // shows that the loop went on.
        Assert.StartsWith(">>>>>>>>\nbroke\n", text);
        Assert.Contains("\n<<<<<<<<", text);
        Assert.Contains("控制台命令不区分大小写。", text);
        Assert.Equal("Hello,bob", new RemoteObject().Execute("bob"));
    }

    [Fact]
    public void Trace_lists_the_outer_frames_skips_warnings_and_replaces_an_older_file()
    {
        AppFolders.DataPath = Path.Combine(_player.Root, "data");
        // The file name contains the time to the second, so the clock is frozen to let the test
        // know the path beforehand. The name uses local time, hence LocalNow below.
        GameClock.UtcSource = () => new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        try
        {
            EngineLog.Enabled = false;
            // With logging disabled StartTrace opens nothing, which shows as a null path.
            var off = new LogTracer();
            off.StartTrace();
            Assert.Null(off.FilePath);
            EngineLog.Enabled = true;

            var tracer = new LogTracer();
            var expectedPath = AppFolders.DataPath + "/OutLog/" + GameClock.LocalNow.ToString("yyyyMMddHHmmss") + "_log.txt";
            Directory.CreateDirectory(Path.GetDirectoryName(expectedPath)!);
            // The old content is longer than the trace that replaces it, so opening the file
            // without truncating would leave # characters at the end.
            File.WriteAllText(expectedPath, new string('#', 5000));
            tracer.StartTrace();
            Assert.Equal(expectedPath, tracer.FilePath);
            EngineLog.Log("one");
            EngineLog.Warning("skipped");
            // The first argument is the number of stack frames per entry, and 0 lifts the limit.
            // It applies to entries logged from here on.
            tracer.SetLogOptions(0, false);
            EngineLog.Error("all");
            tracer.SetLogOptions(3, true);
            EngineLog.Log("three");
            tracer.CloseTrace();
            EngineLog.Log("after close");

            var text = File.ReadAllText(expectedPath, Encoding.UTF8);
            Assert.DoesNotContain("#", text);
            Assert.DoesNotContain("skipped", text);
            Assert.DoesNotContain("after close", text);
            // Each entry starts with "time: ", so splitting there gives one piece per logged
            // message: one, all and three.
            var entries = text.Split("time: ", StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(3, entries.Length);
            Assert.Contains("logType: Log logString: one \nstackTrace: at [", entries[0]);
            // One frame by default: the outermost, far from the logging call.
            var frame = Assert.Single(entries[0].Split("at ["), s => s.Contains(".Line:"));
            Assert.DoesNotContain("LogTracer", frame);
            Assert.DoesNotContain("EngineLog", frame);
            Assert.Equal(3, entries[2].Split("at [").Count(s => s.Contains(".Line:")));
            // The piece before the first "at [" is the header, so more than five pieces means at
            // least five frames.
            Assert.True(entries[1].Split("at [").Length > 5, "With 0 frames asked, every frame of the stack is listed.");
        }
        finally
        {
            // The clock source is static, so it is restored even when an assertion above fails.
            GameClock.Reset();
        }
    }

    /// <summary>
    /// The catcher's handlers on the process's crash event, as a crash would call them; raising the event
    /// itself would reach the test runner's handlers too.
    /// </summary>
    private static Delegate[] CatcherCrashHandlers()
    {
        // This private field belongs to the runtime, not to this program. If a runtime names it
        // differently, the check below fails clearly instead of the test finding no handlers.
        var field = typeof(AppContext).GetField("UnhandledException", BindingFlags.NonPublic | BindingFlags.Static);
        Assert.NotNull(field);
        var handlers = (Delegate?)field.GetValue(null);
        return handlers?.GetInvocationList().Where(d => d.Method.DeclaringType == typeof(UnhandledExceptionCatcher)).ToArray() ?? [];
    }

    [Fact]
    public void Crashes_go_to_the_levelled_logger_once()
    {
        var got = new List<(string, ELogLevel)>();
        AOutput.Instance.RegistOutputDel((s, l) => got.Add((s, l)));
        UnhandledExceptionCatcher.DoCatch();
        // The second call must not subscribe again, or the single crash would be logged twice and
        // Assert.Single would fail.
        UnhandledExceptionCatcher.DoCatch();
        var crash = new UnhandledExceptionEventArgs(new InvalidOperationException("x"), false);
        foreach (var handler in CatcherCrashHandlers()) handler.DynamicInvoke(AppDomain.CurrentDomain, crash);
        var (text, level) = Assert.Single(got);
        Assert.StartsWith("Crashed System.InvalidOperationException: x", text);
        Assert.Equal(ELogLevel.Error, level);
    }

    [Fact]
    public void Mail_is_built_with_its_attachments_and_plain_smtp_is_refused()
    {
        var a = Path.Combine(_player.Root, "a.txt");
        File.WriteAllText(a, "a");
        var b = Path.Combine(_player.Root, "b.txt");
        File.WriteAllText(b, "b");
        // A date well in the past cannot be confused with the moment the file was created.
        var written = new DateTime(2021, 3, 4, 5, 6, 7, DateTimeKind.Local);
        File.SetLastWriteTime(b, written);
        var mail = new MyEmail("127.0.0.1", "x@example.com,y@example.com", "me@example.com", "s", "<b>b</b>", "me", "hunter2", "1", false, false);
        Assert.Equal(["x@example.com", "y@example.com"], mail.Message!.To.Select(t => t.Address));
        Assert.Equal("me@example.com", mail.Message.From!.Address);
        Assert.Equal(("s", "<b>b</b>"), (mail.Message.Subject, mail.Message.Body));
        Assert.True(mail.Message.IsBodyHtml);
        Assert.Equal(Encoding.UTF8, mail.Message.BodyEncoding);
        Assert.Equal(System.Net.Mail.MailPriority.Normal, mail.Message.Priority);
        // The list is split at semicolons. The repeated a.txt is attached once, and the missing
        // file is left out and named in LastError without stopping the others.
        mail.AddAttachments(a + ";" + b + ";" + Path.Combine(_player.Root, "missing.txt") + ";" + a);
        Assert.Equal(["a.txt", "b.txt"], mail.Message.Attachments.Select(x => x.Name));
        Assert.Equal("application/octet-stream", mail.Message.Attachments[1].ContentType.MediaType);
        Assert.Equal(written, mail.Message.Attachments[1].ContentDisposition!.ModificationDate);
        Assert.Contains("missing.txt", mail.LastError);

        // Send does not throw when it refuses; the reason is found in LastError.
        mail.Send();
        Assert.Contains("SMTP without TLS is refused", mail.LastError);
        Assert.DoesNotContain("hunter2", _out.ToString());

        // Allowed by the setting, the send is tried and its failure (nothing listens on port 1) is reported, password hidden.
        MailSettings.AllowPlainConnection = true;
        mail.Send();
        Assert.NotNull(mail.LastError);
        Assert.DoesNotContain("SMTP without TLS", mail.LastError);
        Assert.DoesNotContain("hunter2", _out.ToString());
    }

    [Fact]
    public void A_mail_that_could_not_be_built_reports_why_and_sends_nothing()
    {
        // Plain SMTP is allowed here so that its refusal cannot be what keeps the mail from going
        // out.
        MailSettings.AllowPlainConnection = true;
        // The port comes as text, and "25x" does not parse. The constructor catches the exception,
        // leaves Message null and keeps the reason.
        var mail = new MyEmail("127.0.0.1", "x@example.com", "me@example.com", "s", "b", "me", "hunter2", "25x", false, false);
        Assert.Null(mail.Message);
        Assert.Contains("FormatException", mail.LastError);
        var error = mail.LastError;
        mail.AddAttachments(Path.Combine(_player.Root, "missing.txt"));
        mail.Send();
        // Comparing the reference shows that neither call touched LastError, so the first cause is
        // not hidden by the missing attachment or the send.
        Assert.Same(error, mail.LastError);
        Assert.Contains("FormatException", _out.ToString());
        Assert.DoesNotContain("hunter2", _out.ToString());
    }
}
