/*
 * Checks the printer that keeps recent errors for the screen and appends them to a log file.
 * Printer() installs the capture in the mode that adds it, lets it start and turns on the pop-up
 * switch; the tests then write log entries with a known stack text and compare mLines with the
 * file. The two outputs follow different rules: the list is capped and repeats lines, while the
 * file gets each distinct entry once.
 */
using System.Text;
using Platform.Engine;

namespace Velmar.Tests.foundation.diagnostics;

public class LogPrinterTests : CaptureFixture
{
    /// <summary>
    /// The pop-up switch is needed as well as the mode: without it errors are neither listed nor
    /// written.
    /// </summary>
    private LogPrinter Printer()
    {
        var center = Install("{\"LogHandleType\":1,\"LogEnabled\":true,\"FilterLogType\":3}");
        Player.Step(0.1f); // the printer added by the mode starts now
        GameManager.isPopClientError = true;
        return center.logPrinter!;
    }

    [Fact]
    public void Screen_list_keeps_the_newest_lines_and_the_file_gets_each_distinct_entry_as_it_comes()
    {
        var printer = Printer();
        Assert.StartsWith(AppFolders.PersistentDataPath + "/Log/", printer.fullFileName);
        Assert.Matches(@"/\d{6,8}-\d{3,6}\.txt$", printer.fullFileName);
        // Each error adds two lines, its text and its stack, so 25 errors make 50 lines for a list
        // that holds 21. The modulo leaves five distinct texts, hence five entries in the file.
        for (var i = 0; i < 25; i++) EngineLog.Write(LogType.Error, "e" + (i % 5), "s");
        Assert.Equal(21, printer.mLines.Count);
        Assert.Equal("s", printer.mLines[^1]);
        // The newest 21 of 50 lines: the stack of the 15th error, then the 16th error onwards.
        Assert.Equal(new[] { "s", "e0", "s" }, printer.mLines[..3]);
        Assert.Equal("e4", printer.mLines[^2]);

        // Written before any quit, so a crash keeps it.
        var bytes = File.ReadAllBytes(printer.fullFileName);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        var expected = string.Concat(Enumerable.Range(0, 5).Select(i => $"Error: e{i}\ns\n"));
        Assert.Equal(expected, Encoding.UTF8.GetString(bytes[3..]));
        Assert.Equal(expected, printer.mFullInfo);
        Assert.Empty(printer.mWriteTxt);
        // A further frame must not write the same entries again.
        Player.Step(0.1f);
        Assert.Equal(bytes, File.ReadAllBytes(printer.fullFileName));
    }

    /// <summary>
    /// Parts are joined unpadded: 5 January 2026 at 09:03:07 gives 2026, 1, 5, then 9, 3, 7, so
    /// "202615-937".
    /// </summary>
    [Theory]
    [InlineData(2026, 1, 5, 9, 3, 7, "202615-937")]
    [InlineData(2026, 12, 31, 23, 59, 58, "20261231-235958")]
    [InlineData(2027, 10, 1, 0, 0, 0, "2027101-000")]
    public void The_file_is_named_by_the_local_time_without_leading_zeros(int y, int mo, int d, int h, int mi, int s, string stamp)
    {
        // The clock must be replaced before Printer() runs, since the name is taken from the time
        // at which the printer starts. It is static, so the finally block restores it for other
        // tests.
        GameClock.UtcSource = () => new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc);
        GameClock.Zone = TimeZoneInfo.Utc;
        try
        {
            Assert.Equal(AppFolders.PersistentDataPath + "/Log/" + stamp + ".txt", Printer().fullFileName);
        }
        finally
        {
            GameClock.Reset();
        }
    }

    [Fact]
    public void Filters_of_the_screen_list_and_file()
    {
        // Timeouts, aborted requests and warnings are dropped everywhere. The assert goes to the
        // file only, without label or stack. The RemoteProviderException, which the dialog
        // refuses, is recorded in both places, and the file labels it "Error: ".
        var printer = Printer();
        EngineLog.Write(LogType.Error, "x Request timeout", "s");
        EngineLog.Write(LogType.Error, "Request aborted", "s");
        EngineLog.Write(LogType.Warning, "w", "s");
        EngineLog.Write(LogType.Assert, "an assert", "s1");
        EngineLog.Write(LogType.Exception, "RemoteProviderException: gone", "s2");
        Assert.Equal(new[] { "RemoteProviderException: gone", "s2" }, printer.mLines);
        Assert.Equal("an assert\nError: RemoteProviderException: gone\ns2\n",
            File.ReadAllText(printer.fullFileName, Encoding.UTF8));
    }

    [Fact]
    public void Lines_keep_arriving_while_the_printer_is_disabled()
    {
        var printer = Printer();
        printer.Enabled = false;
        EngineLog.Write(LogType.Error, "while hidden", "s");
        Assert.Contains("while hidden", printer.mLines);
        // Passing true leaves only the new line in the list. The values are joined with a comma
        // and a space, and null becomes an empty text.
        printer.PrintLog(true, "a", 1, null);
        Assert.Equal(new[] { "a, 1, " }, printer.mLines);
    }
}
