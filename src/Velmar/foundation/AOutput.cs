using System.Globalization;
using Platform.Engine;

/// <summary>Levels of <see cref="AOutput"/>.</summary>
public enum ELogLevel
{
    Info = 0,
    Error = 1,
    Warning = 2,
}

/// <summary>
/// A levelled logger that writes in every build: each line is decorated with its level and the local
/// date and time, and can go to a redirect instead of the engine log.
/// </summary>
public class AOutput : Singleton<AOutput>
{
    public static bool bShowOutput = true;

    public bool bDelWithTime;

    private Action<string, ELogLevel>? delOutput;
    private Action? delAfterOutput;

    public static void Log(string slog, ELogLevel elog) => Instance.log(slog, elog, false);

    public static void LogError(string slog) => Instance.log(slog, ELogLevel.Error, false);

    public static void LogWarn(string slog) => Instance.log(slog, ELogLevel.Warning, false);

    public string log(string slog, ELogLevel elog, bool bIgnoreDel)
    {
        if (!bShowOutput) return "";
        var now = GameClock.LocalNow;
        var culture = CultureInfo.CurrentCulture;
        var decorated = "[" + elog + "] [" + now.ToString("d", culture) + " " + now.ToString("T", culture) + "] " + slog;
        var redirect = delOutput;
        if (redirect == null || bIgnoreDel)
        {
            switch (elog)
            {
                case ELogLevel.Warning: EngineLog.Warning(slog); break;
                case ELogLevel.Error: EngineLog.Error(slog); break;
                case ELogLevel.Info: EngineLog.Log(slog); break;
            }
        }
        else
        {
            redirect(bDelWithTime ? decorated : slog, elog);
        }
        delAfterOutput?.Invoke();
        return decorated;
    }

    public void RegistOutputDel(Action<string, ELogLevel>? del) => delOutput = del;

    public void RegistAfterOutputDel(Action? del) => delAfterOutput = del;

    internal static void Reset()
    {
        bShowOutput = true;
        Dispose();
    }
}
