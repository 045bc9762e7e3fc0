using System.Globalization;
using Platform.Engine;

/// <summary>
/// The one place the buses and the queue write their diagnostic lines. These lines are for developers,
/// so they are written only in editor builds, as the host's logging facade will do once it takes over.
/// </summary>
internal static class MessagingLog
{
    internal static bool Enabled => AppInfo.IsEditor;

    internal static void Log(string message)
    {
        if (Enabled) EngineLog.Log(message);
    }

    internal static void Log(string format, object? a) { if (Enabled) EngineLog.Log(Format(format, a)); }

    internal static void Log(string format, object? a, object? b) { if (Enabled) EngineLog.Log(Format(format, a, b)); }

    internal static void Log(string format, object? a, object? b, object? c) { if (Enabled) EngineLog.Log(Format(format, a, b, c)); }

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
