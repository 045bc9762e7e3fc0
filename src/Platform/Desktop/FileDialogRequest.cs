namespace Platform.Desktop;

/// <summary>Whether a file dialog picks a file to read or names a file to write.</summary>
public enum FileDialogMode
{
    Open,
    Save,
}

/// <summary>One choice of a dialog's file-type list: its description and its patterns, such as "*.json" or "*.json;*.dat".</summary>
public sealed record FileDialogFilter(string Description, string Pattern)
{
    /// <summary>Every file.</summary>
    public static readonly FileDialogFilter AllFiles = new("All files (*.*)", "*.*");
}

/// <summary>
/// What a file dialog asks: its mode and title, the folder it starts in, the file types it lists (the first
/// one chosen) and the extension a typed name without one is given.
/// </summary>
public sealed record FileDialogRequest(FileDialogMode Mode, string Title)
{
    /// <summary>The start folder; separators of either kind. A folder that does not exist starts at its nearest one that does.</summary>
    public string InitialFolder { get; init; } = "";

    public IReadOnlyList<FileDialogFilter> Filters { get; init; } = [FileDialogFilter.AllFiles];

    /// <summary>The extension without its dot ("json"), given to a typed name that has none; empty gives none.</summary>
    public string DefaultExtension { get; init; } = "";

    /// <summary>The file name the dialog starts with.</summary>
    public string FileName { get; init; } = "";
}
