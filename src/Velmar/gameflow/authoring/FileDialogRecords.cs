using Platform.Desktop;
using Platform.Engine;

/// <summary>
/// Turns the tools' dialog records into requests of the desktop's file dialogs and writes the answer back.
/// The dialogs decide their own behaviour flags: an open dialog takes one file that exists, a save dialog
/// takes a new name too and asks before replacing a file.
/// </summary>
internal static class FileDialogRecords
{
    public static FileDialogRequest Request(TesselFileDlog record, FileDialogMode mode)
    {
        var parts = (record.filter ?? "").Split('\0');
        var filters = new List<FileDialogFilter>();
        for (var i = 0; i + 1 < parts.Length; i += 2)
            if (parts[i].Length > 0 || parts[i + 1].Length > 0) filters.Add(new FileDialogFilter(parts[i], parts[i + 1]));
        if (filters.Count == 0) filters.Add(FileDialogFilter.AllFiles);
        return new FileDialogRequest(mode, record.title ?? "")
        {
            InitialFolder = record.initialDir ?? "",
            Filters = filters,
            DefaultExtension = record.defExt ?? "",
            FileName = (record.file ?? "").TrimEnd('\0'),
        };
    }

    /// <summary>Writes a chosen path into the record; false for a cancel.</summary>
    public static bool Answer(TesselFileDlog record, string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        record.file = path;
        var name = Path.GetFileName(path);
        record.fileTitle = name;
        record.fileOffset = (short)Math.Min(short.MaxValue, path.Length - name.Length);
        var dot = name.LastIndexOf('.');
        record.fileExtension = (short)(dot < 0 ? 0 : Math.Min(short.MaxValue, path.Length - name.Length + dot + 1));
        return true;
    }

    /// <summary>The blocking form: answers only where the dialog blocks (or there is none); elsewhere false, with a log line.</summary>
    public static bool ShowBlocking(TesselFileDlog record, FileDialogMode mode)
    {
        if (!FileDialogs.Backend.AnswersAtOnce)
        {
            EngineLog.Warning($"The file dialog \"{record.title}\" does not block here; it is shown through the form with an answer callback.");
            return false;
        }
        string? chosen = null;
        FileDialogs.Show(Request(record, mode), path => chosen = path);
        return Answer(record, chosen);
    }

    public static void Show(TesselFileDlog record, FileDialogMode mode, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        FileDialogs.Show(Request(record, mode), path => done(Answer(record, path)));
    }
}
