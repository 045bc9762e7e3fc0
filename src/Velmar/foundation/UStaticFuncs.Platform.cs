/*
 * Maps the running platform to a folder name, builds data paths from it, cuts names out of file
 * paths, and holds user and session values for the whole process. DataDir joins the persistent
 * folder to GetPlatformFolder's answer, and ConfigSaveDir is that same path. The user values are
 * plain statics without locking, and ResetUsers returns them to their starting values.
 * bDirectEnter is kept in Prefs instead, so that reset leaves it alone.
 */
using Platform.Engine;

/// <summary>Kinds of user.</summary>
public enum EUser
{
    EGuest = 0,
    ECommonUser = 1,
    ESchoolUser = 2,
}

/// <summary>Platform folders and paths, and the process-wide user-role values.</summary>
public static partial class UStaticFuncs
{
    public static EUser eUser { get; set; } = EUser.EGuest;
    public static bool IsStudent { get; set; }
    public static bool IsTeacher { get; set; }
    public static bool IsGameEditor { get; set; }
    public static bool IsOnline { get; set; }
    public static bool IsInitializing;
    public static bool IsPlaying;
    public static string? operationingUser { get; set; }
    public static string? CurOpUsername { get; set; }
    public static List<string>? lStudents { get; set; }
    public static string finalCodes = "";
    public static Dictionary<string, string> dAllOps { get; private set; } = new();
    public static int JPGQuality = 85;
    public static int thumbSize = 64;

    /// <summary>Always false (unlike <see cref="Utility.IsEditor"/>).</summary>
    public static bool IsEditor => false;

    /// <summary>
    /// The Windows editor shares Android's folder, while a platform not listed, such as the Linux
    /// editor, falls through to "Windows".
    /// </summary>
    public static string GetPlatformFolder(RuntimePlatform target) => target switch
    {
        RuntimePlatform.Android or RuntimePlatform.WindowsEditor => "Android",
        RuntimePlatform.IPhonePlayer => "IOS",
        RuntimePlatform.WebGLPlayer => "WebGL",
        _ => "Windows",
    };

    /// <summary>The persistent folder's platform folder; the argument does not change the result.</summary>
    public static string DataDir(string sub = "") => AppFolders.PersistentDataPath + "/" + GetPlatformFolder(AppInfo.Platform) + "/";

    public static string ConfigSaveDir => DataDir("");

    public static string GetStreamAssetPath() => "jar:file://" + AppFolders.DataPath + "!/assets/";

    /// <summary>The application's data folder (not the persistent one, the name notwithstanding).</summary>
    public static string GetPersistentDataPath() => AppFolders.DataPath;

    public static string GetPathFileName(string filePath)
    {
        var path = filePath.Replace('\\', '/');
        var i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }

    /// <summary>
    /// The separator itself is dropped: "a\b\c.txt" gives "a/b", and a bare file name gives "".
    /// </summary>
    public static string GetPathFilePath(string filePath)
    {
        var path = filePath.Replace('\\', '/');
        var i = path.LastIndexOf('/');
        return i < 0 ? "" : path[..i];
    }

    /// <summary>
    /// Cuts after the last separator of either kind, then drops only the last extension, so
    /// "ui/main.prefab.ab" gives "main.prefab". A missing separator yields -1, and adding 1 keeps
    /// the whole string.
    /// </summary>
    public static string GetAssetBundleName(string name)
    {
        var s = name[(name.LastIndexOf('/') + 1)..];
        s = s[(s.LastIndexOf('\\') + 1)..];
        var dot = s.LastIndexOf('.');
        return dot < 0 ? s : s[..dot];
    }

    public static string GetMachineInfo() => AppInfo.DeviceType + "/" + AppInfo.DeviceName + "/" + AppInfo.OperatingSystem;

    /// <summary>
    /// A second call for the same username replaces its entry.
    /// </summary>
    public static void SetOp(string username, string ops) => dAllOps[username] = ops;

    public static bool bDirectEnter
    {
        // Stored as 1 or 0; an absent key reads as false.
        get => Prefs.GetInt("de", 0) == 1;
        set => Prefs.SetInt("de", value ? 1 : 0);
    }

    /// <summary>
    /// These values repeat the initialisers above, so a changed default must be changed in both
    /// places.
    /// </summary>
    internal static void ResetUsers()
    {
        eUser = EUser.EGuest;
        IsStudent = IsTeacher = IsGameEditor = IsOnline = false;
        IsInitializing = IsPlaying = false;
        operationingUser = CurOpUsername = null;
        lStudents = null;
        finalCodes = "";
        // A new dictionary is assigned rather than the old one cleared, so a reference taken
        // earlier keeps its entries.
        dAllOps = new Dictionary<string, string>();
        JPGQuality = 85;
        thumbSize = 64;
    }
}
