/*
 * Measures elapsed milliseconds, either between StartSw and StopSw or around a delegate run
 * synchronously on the calling thread.
 */
using System.Diagnostics;
using Platform.Engine;

/// <summary>Ad-hoc timing; these lines go straight to the engine log, so they appear in every build.</summary>
public static partial class Utility
{
    public static Stopwatch StartSw() => Stopwatch.StartNew();

    /// <summary>
    /// Stops without resetting, so a stopwatch started again adds to its earlier time.
    /// </summary>
    public static void StopSw(Stopwatch sw)
    {
        sw.Stop();
        EngineLog.Warning(sw.ElapsedMilliseconds);
    }

    public static void GetMethodExpendMS(Action action, string mFunctionmethod)
    {
        var sw = Stopwatch.StartNew();
        // An exception from the action passes to the caller, and no timing is logged.
        action();
        sw.Stop();
        EngineLog.WarningFormat("total: {0} ms{1}", sw.ElapsedMilliseconds, mFunctionmethod);
    }

    /// <summary>
    /// Logs at the ordinary level, unlike the labelled overload, which logs a warning.
    /// </summary>
    public static void GetMethodExpendMS<T>(Action<T> action, T arg)
    {
        var sw = Stopwatch.StartNew();
        action(arg);
        sw.Stop();
        EngineLog.LogFormat("total: {0} ms", sw.ElapsedMilliseconds);
    }

    public static void GetMethodExpendMS<T1, T2>(Action<T1, T2> action, T1 arg1, T2 arg2)
    {
        var sw = Stopwatch.StartNew();
        action(arg1, arg2);
        sw.Stop();
        EngineLog.LogFormat("total: {0} ms", sw.ElapsedMilliseconds);
    }
}
