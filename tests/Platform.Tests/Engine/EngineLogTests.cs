/*
 * Checks which log entries reach listeners, on which thread and when. The constructor subscribes
 * one recorder to each of the two events: the threaded one fires on the thread that logs, while
 * the other delivers on the main thread, holding back entries from workers until the next frame.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class EngineLogTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before it
    /// is switched off, for Dispose to put back.
    /// </summary>
    private readonly bool _consoleOutput = EngineLog.ConsoleOutput;
    private readonly List<(LogType Type, string Message, int Thread)> _threaded = new();
    private readonly List<(LogType Type, string Message, int Thread)> _main = new();

    public EngineLogTests()
    {
        EngineLog.ConsoleOutput = false;
        // The lock is needed because this handler runs on whichever thread logs; the recorder
        // below runs on the main thread and needs none.
        EngineLog.MessageReceivedThreaded += (m, _, t) => { lock (_threaded) _threaded.Add((t, m, Environment.CurrentManagedThreadId)); };
        EngineLog.MessageReceived += (m, _, t) => _main.Add((t, m, Environment.CurrentManagedThreadId));
    }

    public void Dispose()
    {
        _player.Dispose();
        EngineLog.ConsoleOutput = _consoleOutput;
    }

    private static void OneOfEach()
    {
        EngineLog.Error("e");
        EngineLog.Assert("a");
        EngineLog.Warning("w");
        EngineLog.Log("l");
        EngineLog.Exception(new InvalidOperationException("x"));
    }

    /// <summary>
    /// From these rows the order of severity is Log, Warning, Assert, Error, Exception: a filter of
    /// Assert still lets Error through, while a filter of Error drops Assert.
    /// </summary>
    [Theory]
    [InlineData(LogType.Log, "Error,Assert,Warning,Log,Exception")]
    [InlineData(LogType.Warning, "Error,Assert,Warning,Exception")]
    [InlineData(LogType.Assert, "Error,Assert,Exception")]
    [InlineData(LogType.Error, "Error,Exception")]
    [InlineData(LogType.Exception, "Exception")]
    public void The_filter_drops_the_less_severe_kinds_and_exceptions_always_pass(LogType filter, string passed)
    {
        EngineLog.FilterLogType = filter;
        OneOfEach();
        Assert.Equal(passed, string.Join(",", _main.Select(e => e.Type)));
        Assert.Equal(passed, string.Join(",", _threaded.Select(e => e.Type)));

        _main.Clear();
        // Switching the log off also stops exceptions, which no filter does.
        EngineLog.Enabled = false;
        OneOfEach();
        Assert.Empty(_main);
    }

    [Fact]
    public void Worker_entries_reach_the_main_thread_listeners_at_the_next_frame_in_order_and_a_failing_listener_stops_no_other()
    {
        var mainId = Environment.CurrentManagedThreadId;
        var worker = new Thread(() =>
        {
            EngineLog.Warning("first");
            EngineLog.Error("second");
        });
        worker.Start();
        // Joining makes sure both entries have been logged before the lists are read; no frame has
        // run yet, so the main list must still be empty.
        worker.Join();
        Assert.Empty(_main);
        Assert.Equal(["first", "second"], _threaded.Select(e => e.Message));
        Assert.All(_threaded, e => Assert.NotEqual(mainId, e.Thread));

        _player.RunFrames(1);
        Assert.Equal([(LogType.Warning, "first", mainId), (LogType.Error, "second", mainId)], _main);

        // The throwing listener sits between the recorder and the one added next, so the entry has
        // to get past it to reach the latter.
        EngineLog.MessageReceived += (_, _, _) => throw new InvalidOperationException("listener");
        var after = new List<string>();
        EngineLog.MessageReceived += (m, _, _) => after.Add(m);
        // Logged on the main thread, this arrives without a frame being run, and a null message
        // becomes the text "Null".
        EngineLog.Log(null);
        Assert.Equal(["Null"], after);
        Assert.Equal("Null", _main[^1].Message);
    }
}
