using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Platform.Engine;

namespace Platform.Desktop;

/// <summary>
/// The common open and save dialogs of Windows (comdlg32, wide characters). They are modal and block the
/// calling thread until closed, so the answer is given before <see cref="Show"/> returns. An open dialog
/// takes one existing file; a save dialog asks before replacing a file. A failure is logged with its
/// error code and answered like a cancel.
/// </summary>
[SupportedOSPlatform("windows")]
public sealed class WindowsFileDialogs : IFileDialogBackend
{
    private const int Explorer = 0x80000, FileMustExist = 0x1000, PathMustExist = 0x800, OverwritePrompt = 0x2, NoChangeDir = 0x8;

    // Room for long paths: a name that does not fit would fail and look like a cancel.
    private const int PathCapacity = 32768;

    [StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
    private struct OpenFileName
    {
        public int structSize;
        public IntPtr dlgOwner;
        public IntPtr instance;
        public IntPtr filter;
        public IntPtr customFilter;
        public int maxCustFilter;
        public int filterIndex;
        public IntPtr file;
        public int maxFile;
        public IntPtr fileTitle;
        public int maxFileTitle;
        public IntPtr initialDir;
        public IntPtr title;
        public int flags;
        public short fileOffset;
        public short fileExtension;
        public IntPtr defExt;
        public IntPtr custData;
        public IntPtr hook;
        public IntPtr templateName;
        public IntPtr reservedPtr;
        public int reservedInt;
        public int flagsEx;
    }

    [DllImport("comdlg32.dll", EntryPoint = "GetOpenFileNameW", ExactSpelling = true)]
    private static extern int GetOpenFileName(ref OpenFileName ofn);

    [DllImport("comdlg32.dll", EntryPoint = "GetSaveFileNameW", ExactSpelling = true)]
    private static extern int GetSaveFileName(ref OpenFileName ofn);

    [DllImport("comdlg32.dll", ExactSpelling = true)]
    private static extern int CommDlgExtendedError();

    public bool AnswersAtOnce => true;

    public void Show(FileDialogRequest request, Action<string?> answer) => answer(Run(request));

    private static string? Run(FileDialogRequest request)
    {
        var filter = string.Concat(request.Filters.Select(f => f.Description + "\0" + f.Pattern + "\0")) + "\0";
        var texts = new List<IntPtr>();
        IntPtr Text(string? s)
        {
            if (string.IsNullOrEmpty(s)) return IntPtr.Zero;
            var p = Marshal.StringToHGlobalUni(s);
            texts.Add(p);
            return p;
        }
        var file = Marshal.AllocHGlobal(PathCapacity * 2);
        try
        {
            var name = request.FileName.AsSpan(0, Math.Min(request.FileName.Length, PathCapacity - 1));
            Marshal.Copy(name.ToArray(), 0, file, name.Length);
            Marshal.WriteInt16(file, name.Length * 2, 0);
            var ofn = new OpenFileName
            {
                structSize = Marshal.SizeOf<OpenFileName>(),
                filter = Text(filter),
                filterIndex = 1,
                file = file,
                maxFile = PathCapacity,
                initialDir = Text(request.InitialFolder.Replace('/', '\\')),
                title = Text(request.Title),
                defExt = Text(request.DefaultExtension),
                flags = request.Mode == FileDialogMode.Open
                    ? Explorer | FileMustExist | PathMustExist | NoChangeDir
                    : Explorer | PathMustExist | OverwritePrompt | NoChangeDir,
            };
            var ok = request.Mode == FileDialogMode.Open ? GetOpenFileName(ref ofn) : GetSaveFileName(ref ofn);
            if (ok != 0) return Marshal.PtrToStringUni(file);
            var error = CommDlgExtendedError();
            if (error != 0) EngineLog.Warning($"The file dialog \"{request.Title}\" failed with error 0x{error:X4}.");
            return null;
        }
        finally
        {
            Marshal.FreeHGlobal(file);
            foreach (var p in texts) Marshal.FreeHGlobal(p);
        }
    }
}
