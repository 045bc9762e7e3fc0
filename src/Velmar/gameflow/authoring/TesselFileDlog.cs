using System.Runtime.InteropServices;

/// <summary>
/// What the tools hand to a file dialog and read back from it, with the fields of the Windows dialog
/// record in the system's order. Texts are wide-character strings; after a dialog that was not cancelled
/// <see cref="file"/> holds the chosen path.
/// </summary>
[StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
public class TesselFileDlog
{
    /// <summary>The start of what callers put into <see cref="flags"/>: explorer style, file and path must exist, several files, keep the current folder.</summary>
    public const int DefaultFlags = 0x00080000 | 0x00001000 | 0x00000800 | 0x00000200 | 0x00000008;

    public int structSize;
    public IntPtr dlgOwner;
    public IntPtr instance;
    public string? filter;
    public string? customFilter;
    public int maxCustFilter;
    public int filterIndex;
    public string? file;
    public int maxFile;
    public string? fileTitle;
    public int maxFileTitle;
    public string? initialDir;
    public string? title;
    public int flags;
    public short fileOffset;
    public short fileExtension;
    public string? defExt;
    public IntPtr custData;
    public IntPtr hook;
    public string? templateName;
    public IntPtr reservedPtr;
    public int reservedInt;
    public int flagsEx;

    public TesselFileDlog()
    {
        dlgOwner = IntPtr.Zero;
        instance = IntPtr.Zero;
        custData = IntPtr.Zero;
        hook = IntPtr.Zero;
        reservedPtr = IntPtr.Zero;
    }

    /// <summary>A record filled as the tools fill it: the filter, buffers of 256 and 64 characters, the start folder, title and extension.</summary>
    public static T Filled<T>(string filterDescription, string pattern, string initialFolder, string dialogTitle, string defaultExtension)
        where T : TesselFileDlog, new()
    {
        var record = new T
        {
            filter = filterDescription + "\0" + pattern,
            file = new string('\0', 256),
            fileTitle = new string('\0', 64),
            initialDir = initialFolder,
            title = dialogTitle,
            flags = DefaultFlags,
            defExt = defaultExtension,
        };
        record.structSize = Marshal.SizeOf(record);
        record.maxFile = record.file.Length;
        record.maxFileTitle = record.fileTitle.Length;
        return record;
    }
}

/// <summary>The record of an open dialog.</summary>
[StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
public class OpenFileDlg : TesselFileDlog;

/// <summary>The record of a save dialog.</summary>
[StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
public class SaveFileDlg : TesselFileDlog;
