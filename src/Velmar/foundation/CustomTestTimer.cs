/*
 * Times a block with a stopwatch that runs from construction to disposal, then logs the total and
 * the average per run in milliseconds.
 */
using System.Diagnostics;
using Platform.Engine;

namespace VelmarR;

/// <summary>Scoped timing of repeated test runs: construct before the code under test, dispose after.</summary>
public class CustomTestTimer : IDisposable
{
    private readonly string _timerName;
    private readonly int _numTests;
    private readonly Stopwatch _wathc;

    public CustomTestTimer(string timerName, int numTests)
    {
        _timerName = timerName;
        // Counts below 2, zero and negatives included, become 1, so the division in Line never
        // meets zero.
        _numTests = numTests < 2 ? 1 : numTests;
        _wathc = Stopwatch.StartNew();
    }

    public void Dispose()
    {
        _wathc.Stop();
        var total = (float)_wathc.Elapsed.TotalMilliseconds;
        EngineLog.Log(Line(_timerName, total, _numTests));
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// 300 ms over 4 runs prints a total of 300.00 and an average of 75.000000.
    /// </summary>
    internal static string Line(string name, float totalMs, int runs) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0} 测试完成，总计用时：{1:0.00}ms，每次测试平均用时：{2: 0.000000}ms，一共测试{3}次",
            name, totalMs, totalMs / runs, runs);
}
