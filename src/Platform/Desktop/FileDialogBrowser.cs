using System.IO.Enumeration;

namespace Platform.Desktop;

/// <summary>One line of a file dialog's list: a folder (".." is the one above) or a file.</summary>
public readonly record struct FileDialogEntry(string Name, string FullPath, bool IsFolder);

/// <summary>
/// What the overlay's file dialog shows and does, apart from drawing it: the folder it looks at, its
/// folders and the files that match the chosen type, the name typed or picked, and what accepting that
/// name means (open an existing file, save under a name, or go into a folder). Saving over a file that
/// exists waits for <see cref="ConfirmOverwrite"/>.
/// </summary>
public sealed class FileDialogBrowser
{
    private readonly FileDialogRequest _request;

    public FileDialogBrowser(FileDialogRequest request)
    {
        _request = request;
        FileName = request.FileName;
        Folder = StartFolder(request.InitialFolder);
        Refresh();
    }

    public FileDialogMode Mode => _request.Mode;

    public string Title => _request.Title;

    /// <summary>The folder shown, a full path.</summary>
    public string Folder { get; private set; }

    /// <summary>The name in the name field: a file name, or a path relative to <see cref="Folder"/> or full.</summary>
    public string FileName { get; set; }

    public IReadOnlyList<FileDialogFilter> Filters => _request.Filters;

    /// <summary>The index of the file type shown.</summary>
    public int FilterIndex { get; private set; }

    public IReadOnlyList<FileDialogEntry> Entries { get; private set; } = [];

    /// <summary>Why the last step did nothing ("" when it did something), shown under the list.</summary>
    public string Problem { get; private set; } = "";

    /// <summary>A file that exists and waits for the user to say whether saving replaces it.</summary>
    public string? PendingOverwrite { get; private set; }

    /// <summary>The answer once the dialog is done; see <see cref="IsDone"/>.</summary>
    public string? Result { get; private set; }

    public bool IsDone { get; private set; }

    public void ChooseFilter(int index)
    {
        if (index < 0 || index >= Filters.Count) return;
        FilterIndex = index;
        Refresh();
    }

    /// <summary>A click on a line: a folder is entered, a file's name goes into the name field.</summary>
    public void Pick(FileDialogEntry entry)
    {
        if (entry.IsFolder) GoTo(entry.FullPath);
        else FileName = entry.Name;
    }

    /// <summary>The confirm button: opens or saves the named file, or enters the named folder.</summary>
    public void Accept()
    {
        if (IsDone || PendingOverwrite != null) return;
        Problem = "";
        var typed = FileName.Trim();
        if (typed.Length == 0)
        {
            Problem = "Type or pick a file name.";
            return;
        }
        string path;
        try
        {
            path = Path.GetFullPath(Path.Combine(Folder, Normalise(typed)));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Problem = $"\"{typed}\" is not a file name: {ex.Message}";
            return;
        }
        if (Directory.Exists(path))
        {
            GoTo(path);
            FileName = "";
            return;
        }
        if (Mode == FileDialogMode.Open)
        {
            if (File.Exists(path)) Finish(path);
            else Problem = $"There is no file \"{typed}\" here.";
            return;
        }
        if (Path.GetExtension(path).Length == 0 && _request.DefaultExtension.Length > 0) path += "." + _request.DefaultExtension.TrimStart('.');
        var folder = Path.GetDirectoryName(path);
        if (folder == null || !Directory.Exists(folder))
        {
            Problem = $"The folder \"{folder}\" does not exist.";
            return;
        }
        if (Directory.Exists(path))
        {
            Problem = $"\"{typed}\" is a folder.";
            return;
        }
        if (File.Exists(path)) PendingOverwrite = path;
        else Finish(path);
    }

    /// <summary>The answer to "replace it?": yes saves over the file, no goes back to the dialog.</summary>
    public void ConfirmOverwrite(bool replace)
    {
        if (PendingOverwrite is not { } path) return;
        PendingOverwrite = null;
        if (replace) Finish(path);
    }

    public void Cancel()
    {
        if (IsDone) return;
        PendingOverwrite = null;
        IsDone = true;
        Result = null;
    }

    private void Finish(string path)
    {
        IsDone = true;
        Result = path;
    }

    private void GoTo(string folder)
    {
        Folder = Path.GetFullPath(folder);
        Refresh();
    }

    /// <summary>Reads the folder again: ".." first (unless at a root), then folders, then matching files, each by name.</summary>
    public void Refresh()
    {
        var list = new List<FileDialogEntry>();
        var parent = Directory.GetParent(Folder);
        if (parent != null) list.Add(new FileDialogEntry("..", parent.FullName, true));
        try
        {
            var dir = new DirectoryInfo(Folder);
            list.AddRange(dir.EnumerateDirectories().OrderBy(d => d.Name, StringComparer.OrdinalIgnoreCase)
                .Select(d => new FileDialogEntry(d.Name, d.FullName, true)));
            var patterns = Patterns(Filters.Count > 0 ? Filters[FilterIndex].Pattern : "*");
            list.AddRange(dir.EnumerateFiles().Where(f => patterns.Any(p => FileSystemName.MatchesSimpleExpression(p, f.Name)))
                .OrderBy(f => f.Name, StringComparer.OrdinalIgnoreCase)
                .Select(f => new FileDialogEntry(f.Name, f.FullName, false)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Problem = $"The folder cannot be read: {ex.Message}";
        }
        Entries = list;
    }

    // "*.*" means every file, as the system dialogs take it, also one without a dot.
    private static string[] Patterns(string pattern) =>
        pattern.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(p => p == "*.*" ? "*" : p).DefaultIfEmpty("*").ToArray();

    // Start folders are often written with Windows separators; elsewhere a backslash is taken for one too.
    private static string Normalise(string path) =>
        Path.DirectorySeparatorChar == '\\' ? path : path.Replace('\\', Path.DirectorySeparatorChar);

    private static string StartFolder(string initial)
    {
        string? folder = null;
        try
        {
            if (initial.Length > 0) folder = Path.GetFullPath(Normalise(initial));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            folder = null;
        }
        while (folder != null && !Directory.Exists(folder)) folder = Path.GetDirectoryName(folder);
        return folder ?? Directory.GetCurrentDirectory();
    }
}
