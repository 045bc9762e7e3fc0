using System.Diagnostics;
using System.Globalization;
using System.Text;
using Platform.Engine;

/// <summary>
/// A trace file in the data folder's "OutLog": every non-warning log line of any thread, with the outer
/// frames of its call stack.
/// </summary>
public class LogTracer
{
    private FileStream? fileStream;
    private StreamWriter? streamWriter;
    private bool isEditorCreate;
    private int showFrames = 1;
    private readonly object _gate = new();

    internal string? FilePath { get; private set; }

    public void SetLogOptions(int showFrame, bool editorCreate)
    {
        isEditorCreate = editorCreate;
        showFrames = showFrame == 0 ? 1000 : showFrame;
    }

    /// <summary>Starts only while the engine logger is enabled.</summary>
    public void StartTrace()
    {
        if (!EngineLog.Enabled) return;
        var folder = AppFolders.DataPath + "/OutLog";
        Directory.CreateDirectory(folder);
        FilePath = folder + "/" + GameClock.LocalNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + "_log.txt";
        // A file of the same name is replaced from its start and cut, so no tail of an older trace is left.
        fileStream = new FileStream(FilePath, FileMode.Create, FileAccess.ReadWrite);
        streamWriter = new StreamWriter(fileStream, new UTF8Encoding(false));
        EngineLog.MessageReceivedThreaded += HandleLog;
    }

    public void CloseTrace()
    {
        EngineLog.MessageReceivedThreaded -= HandleLog;
        lock (_gate)
        {
            streamWriter?.Close();
            fileStream?.Close();
            streamWriter = null;
            fileStream = null;
        }
    }

    private void HandleLog(string logString, string stackTrace, LogType type)
    {
        if (type == LogType.Warning) return;
        var frames = new StackTrace(true).GetFrames();
        var k = Math.Min(showFrames, frames.Length);
        var text = new StringBuilder();
        foreach (var frame in frames.Skip(frames.Length - k))
        {
            var method = frame.GetMethod();
            text.Append("at [").Append(method?.DeclaringType?.FullName).Append('.').Append(method?.Name)
                .Append(".Line:").Append(frame.GetFileLineNumber().ToString(CultureInfo.InvariantCulture)).Append("]\n ");
        }
        var line = string.Format(CultureInfo.InvariantCulture, "time: {0} logType: {1} logString: {2} \nstackTrace: {3} {4} ",
            GameClock.LocalNow.ToString("HH:mm:ss", CultureInfo.InvariantCulture), type, logString, text, "\r\n");
        lock (_gate)
        {
            if (streamWriter == null) return;
            streamWriter.WriteLine(line);
            streamWriter.Flush();
        }
    }
}
