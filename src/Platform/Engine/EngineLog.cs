using System.Diagnostics;

namespace Platform.Engine;

/// <summary>Kinds of log entries; the numbers are stored by callers and must stay as they are.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>Signature of log listeners: message, stack trace, kind.</summary>
public delegate void LogCallback(string message, string stackTrace, LogType type);

/// <summary>
/// The engine log. Entries pass the enabled switch and the filter, go to the console (when asked) and
/// to two events: <see cref="MessageReceivedThreaded"/> on the writing thread, and
/// <see cref="MessageReceived"/> on the main thread (entries from workers wait for the next frame).
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static readonly Queue<(string Message, string Stack, LogType Type)> FromWorkers = new();

    /// <summary>False drops every entry.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Entries less severe than this kind are dropped; exceptions always pass.</summary>
    public static LogType FilterLogType { get; set; } = LogType.Log;

    /// <summary>Whether entries are echoed to standard output and standard error.</summary>
    public static bool ConsoleOutput { get; set; } = true;

    /// <summary>Raised on the main thread for every entry that passed the filter.</summary>
    public static event LogCallback? MessageReceived;

    /// <summary>Raised on whichever thread wrote the entry.</summary>
    public static event LogCallback? MessageReceivedThreaded;

    public static bool IsLogTypeAllowed(LogType type)
    {
        if (!Enabled) return false;
        if (type == LogType.Exception) return true;
        if (FilterLogType == LogType.Exception) return false;
        return type <= FilterLogType;
    }

    public static void Log(object? message) => Write(LogType.Log, Text(message));
    public static void Warning(object? message) => Write(LogType.Warning, Text(message));
    public static void Error(object? message) => Write(LogType.Error, Text(message));
    public static void Assert(object? message) => Write(LogType.Assert, Text(message));
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(format, args));
    public static void WarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(format, args));
    public static void ErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(format, args));

    /// <summary>Logs an exception with its type, message and stack trace.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, $"{exception.GetType().FullName}: {exception.Message}",
            exception.StackTrace ?? exception.ToString());
    }

    /// <summary>Writes one entry. Without a stack trace, the caller's is taken for errors and exceptions.</summary>
    public static void Write(LogType type, string message, string? stackTrace = null)
    {
        if (!IsLogTypeAllowed(type)) return;
        message ??= "";
        stackTrace ??= type is LogType.Error or LogType.Exception or LogType.Assert
            ? new StackTrace(2, false).ToString()
            : "";

        if (ConsoleOutput)
        {
            var line = $"[{type}] {message}";
            if (type is LogType.Log) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(type == LogType.Exception ? line + Environment.NewLine + stackTrace : line);
        }

        Invoke(MessageReceivedThreaded, message, stackTrace, type);
        if (MainThread.IsMainThread)
        {
            Invoke(MessageReceived, message, stackTrace, type);
        }
        else
        {
            lock (Gate) FromWorkers.Enqueue((message, stackTrace, type));
        }
    }

    /// <summary>Delivers entries written by worker threads to the main-thread listeners.</summary>
    internal static void DeliverQueued()
    {
        while (true)
        {
            (string Message, string Stack, LogType Type) entry;
            lock (Gate)
            {
                if (FromWorkers.Count == 0) return;
                entry = FromWorkers.Dequeue();
            }
            Invoke(MessageReceived, entry.Message, entry.Stack, entry.Type);
        }
    }

    internal static void Reset()
    {
        Enabled = true;
        FilterLogType = LogType.Log;
        MessageReceived = null;
        MessageReceivedThreaded = null;
        lock (Gate) FromWorkers.Clear();
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    // A throwing listener must neither stop the others nor recurse into the log.
    private static void Invoke(LogCallback? callback, string message, string stack, LogType type)
    {
        if (callback == null) return;
        foreach (var listener in callback.GetInvocationList())
        {
            try
            {
                ((LogCallback)listener)(message, stack, type);
            }
            catch (Exception ex)
            {
                if (ConsoleOutput) Console.Error.WriteLine($"[Exception] log listener failed: {ex}");
            }
        }
    }
}
