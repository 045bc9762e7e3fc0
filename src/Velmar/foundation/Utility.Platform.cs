using System.Globalization;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Platform.Android;
using Platform.Engine;

/// <summary>Address families for <see cref="Utility.GetIP"/>.</summary>
public enum ADDRESSFAM
{
    IPv4 = 0,
    IPv6 = 1,
}

/// <summary>
/// Per-user preferences (key: user id, "_", key), small text files in the persistent folder and the
/// platform tests.
/// </summary>
public static partial class Utility
{
    private const string UserIdKey = "mUserIdKey";

    /// <summary>The user id: the named function's answer, else the stored "mUserIdKey", else "". Looked up afresh every time.</summary>
    public static string GetLoaclUserId()
    {
        var id = MethodCenter.InvokeFunc<string>("GetUserId");
        return !string.IsNullOrEmpty(id) ? id : Prefs.GetString(UserIdKey, "");
    }

    public static void SetLoaclUserId()
    {
        var id = MethodCenter.InvokeFunc<string>("GetUserId");
        if (!string.IsNullOrEmpty(id)) Prefs.SetString(UserIdKey, id);
    }

    private static string UserKey(string key) => GetLoaclUserId() + "_" + key;

    public static void StoreLocalData(string key, string value) => Prefs.SetString(UserKey(key), value);

    public static void StoreLocalData(string key, int value) => Prefs.SetInt(UserKey(key), value);

    /// <summary>Stored as "x#y#z", in the invariant culture so that it reads back on any machine.</summary>
    public static void StoreLocalData(string key, Vector3 value) =>
        Prefs.SetString(UserKey(key), string.Format(CultureInfo.InvariantCulture, "{0}#{1}#{2}", value.X, value.Y, value.Z));

    public static string ReadLocalData(string key) => Prefs.GetString(UserKey(key), "");

    public static string ReadLocalData(string key, string defaultValue)
    {
        var k = UserKey(key);
        return Prefs.HasKey(k) ? Prefs.GetString(k, defaultValue) : defaultValue;
    }

    public static int ReadLocalData(string key, int defaultValue) => Prefs.GetInt(UserKey(key), defaultValue);

    /// <summary>The stored "x#y#z"; the default when absent or empty. Other text fails with the number parser's error.</summary>
    public static Vector3 ReadLocalData(string key, Vector3 defaultValue)
    {
        var text = Prefs.GetString(UserKey(key), "");
        if (string.IsNullOrEmpty(text)) return defaultValue;
        var parts = text.Split('#');
        if (parts.Length != 3) throw new FormatException($"\"{text}\" is not three numbers separated by \"#\".");
        return new Vector3(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]));
    }

    private static float ParseFloat(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    public static void RemoveLocalData(string key) => Prefs.DeleteKey(UserKey(key));

    public static bool HasLocalData(string key) => Prefs.HasKey(UserKey(key));

    /// <summary>The whole text of the local file; the default when it is missing or empty.</summary>
    public static string ReadLocalFileData(string key, string defaultValue = "")
    {
        var path = LocalFilePath(key);
        if (!File.Exists(path)) return defaultValue;
        var text = File.ReadAllText(path, Encoding.UTF8);
        return text.Length == 0 ? defaultValue : text;
    }

    /// <summary>Creates or replaces the local file (UTF-8 without a byte-order mark), atomically.</summary>
    public static void StoreLocalFileData(string key, string data) => AtomicFile.WriteAllText(LocalFilePath(key), data);

    public static bool IsExistsLocalFileData(string key) => File.Exists(LocalFilePath(key));

    /// <summary>
    /// The local file of a key: a plain name in the persistent folder. A key that is empty, rooted, or
    /// holds a folder separator or ".." could reach outside that folder and is refused.
    /// </summary>
    internal static string LocalFilePath(string key)
    {
        if (string.IsNullOrEmpty(key) || key.Contains('/') || key.Contains('\\') || key == "." || key.Contains("..")
            || Path.IsPathRooted(key) || key.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"\"{key}\" is not a plain file name in the data folder.", nameof(key));
        return AppFolders.PersistentDataPath + "/" + key;
    }

    /// <summary>True only in the Windows editor (and the Linux editor of "--dev"); not in the macOS editor.</summary>
    public static bool IsEditor() => AppInfo.Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.LinuxEditor;

    public static bool IsAndroid() => AppInfo.Platform == RuntimePlatform.Android;

    public static bool IsIOS() => AppInfo.Platform == RuntimePlatform.IPhonePlayer;

    public static bool IsPC() => AppInfo.Platform == RuntimePlatform.WindowsPlayer;

    public static bool IsTouchDevice() => AppInfo.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The last address of the family over all interfaces (loopback included); "" when none, absent for IPv6 without support.</summary>
    public static string? GetIP(ADDRESSFAM Addfam)
    {
        if (Addfam == ADDRESSFAM.IPv6 && !Socket.OSSupportsIPv6) return null;
        var family = Addfam == ADDRESSFAM.IPv4 ? AddressFamily.InterNetwork : AddressFamily.InterNetworkV6;
        var result = "";
        foreach (var item in NetworkInterface.GetAllNetworkInterfaces())
            foreach (var ip in item.GetIPProperties().UnicastAddresses)
                if (ip.Address.AddressFamily == family) result = ip.Address.ToString();
        return result;
    }

    /// <summary>
    /// The soft keyboard's height in pixels: the screen height less the view's visible frame, asked of Java
    /// (the desktop's view is the whole window, so 0 there). A bridge without these classes raises its error.
    /// </summary>
    public static int GetKeyboardHeight()
    {
        var playerClass = JavaBridge.FindClass(JavaNames.EnginePlayer);
        JavaObject? rect = null;
        try
        {
            var activity = playerClass.GetStatic<JavaObject>("currentActivity")
                ?? throw new JavaException($"{JavaNames.EnginePlayer}.currentActivity: there is no running activity");
            var player = activity.Get<JavaObject>(JavaNames.PlayerField)
                ?? throw new JavaException($"{activity.ClassName}.{JavaNames.PlayerField}: there is no player");
            var view = player.Call<JavaObject>("getView")
                ?? throw new JavaException($"{player.ClassName}.getView: there is no view");
            rect = JavaBridge.New(JavaNames.Rect);
            view.Call("getWindowVisibleDisplayFrame", rect);
            return Screen.Height - rect.Call<int>("height");
        }
        finally
        {
            rect?.Release();
            playerClass.Release();
        }
    }
}
