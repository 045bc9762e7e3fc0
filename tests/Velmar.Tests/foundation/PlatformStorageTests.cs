/*
 * Checks the per-user preferences, local files, platform tests and path helpers of Utility and
 * UStaticFuncs. Preference keys depend on a user id, which comes from the function registered in
 * MethodCenter as "GetUserId" or, failing that, from the stored "mUserIdKey". The constructor
 * registers a function that returns _named, so a test chooses the user by setting that field.
 * MethodCenter and the current culture outlive a test, so Dispose restores both.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Engine;

namespace Velmar.Tests.foundation;

public class PlatformStorageTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    private string? _named;

    public PlatformStorageTests()
    {
        MethodCenter.Clear();
        // The lambda reads the field on each call, so a test can change the user after this
        // registration.
        MethodCenter.AddFunc<string?>("GetUserId", () => _named);
    }

    public void Dispose()
    {
        MethodCenter.Clear();
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _player.Dispose();
    }

    /// <summary>
    /// The key is the user id, an underscore and the name. An empty answer counts as no answer, so
    /// "" with "7" stored gives "7_a", and with no id at all the key is "_a".
    /// </summary>
    [Theory]
    // named function's answer, stored "mUserIdKey" -> the key stored
    [InlineData(null, null, "_a")]
    [InlineData("", null, "_a")]
    [InlineData(null, "7", "7_a")]
    [InlineData("", "7", "7_a")]
    [InlineData("42", "7", "42_a")]
    public void Per_user_keys(string? named, string? stored, string key)
    {
        _named = named;
        if (stored != null) Prefs.SetString("mUserIdKey", stored);
        Utility.StoreLocalData("a", "v");
        Assert.True(Prefs.HasKey(key));
        Assert.Equal("v", Utility.ReadLocalData("a"));
        Assert.True(Utility.HasLocalData("a"));
        Utility.RemoveLocalData("a");
        // Looks up the full key in Prefs itself, which shows that the removal used the same user
        // id as the store.
        Assert.False(Prefs.HasKey(key));
    }

    [Fact]
    public void The_remembered_user_id_outlives_the_named_function()
    {
        _named = "42";
        // Copies the function's answer into "mUserIdKey". Without this step the key would change
        // from "42_n" to "_n" once the function is removed, and the value would not be found.
        Utility.SetLoaclUserId();
        Utility.StoreLocalData("n", 5);
        MethodCenter.RemoveMethod("GetUserId");
        Assert.Equal(5, Utility.ReadLocalData("n", 0));
        Assert.Equal("42", Prefs.GetString("mUserIdKey"));
        Assert.Equal("d", Utility.ReadLocalData("missing", "d"));
        // With no default given, a missing text reads as an empty string and not as null.
        Assert.Equal("", Utility.ReadLocalData("missing"));
        Assert.Equal(3, Utility.ReadLocalData("missing", 3));
        // A named function of another shape gives the default, so the stored id is used.
        MethodCenter.AddFunc<int>("GetUserId", () => 9);
        Assert.Equal("42", Utility.GetLoaclUserId());
    }

    [Fact]
    public void Vectors_read_back_under_any_culture()
    {
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // In a culture with a decimal comma, 1.5 would normally print as "1,5". The stored text
        // must keep the point, so data written under one culture can be read under another.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        var v = new Vector3(1.5f, 0f, -2f);
        Utility.StoreLocalData("v", v);
        Assert.Equal("1.5#0#-2", Utility.ReadLocalData("v"));
        Assert.Equal(v, Utility.ReadLocalData("v", Vector3.One));
        Assert.Equal(Vector3.One, Utility.ReadLocalData("absent", Vector3.One));
        Utility.StoreLocalData("bad", "1#x#2");
        // A damaged value raises an error; the default serves only for an absent key.
        Assert.Throws<FormatException>(() => Utility.ReadLocalData("bad", Vector3.One));
    }

    [Fact]
    public void Local_files_are_plain_names_in_the_persistent_folder()
    {
        Assert.Equal("dflt", Utility.ReadLocalFileData("f", "dflt"));
        Utility.StoreLocalFileData("f", "中文");
        var path = Path.Combine(AppFolders.PersistentDataPath, "f");
        // Comparing raw bytes also rules out a byte order mark, which GetBytes does not add.
        Assert.Equal(Encoding.UTF8.GetBytes("中文"), File.ReadAllBytes(path));
        Assert.True(Utility.IsExistsLocalFileData("f"));
        Assert.Equal("中文", Utility.ReadLocalFileData("f"));
        Utility.StoreLocalFileData("f", "second");
        Assert.Equal("second", Utility.ReadLocalFileData("f", "dflt"));
        File.WriteAllText(path, "");
        // An empty file is treated like a missing one and gives the default.
        Assert.Equal("dflt", Utility.ReadLocalFileData("f", "dflt"));
    }

    /// <summary>
    /// Both kinds of slash are refused on every system, along with "..", a rooted path and an empty
    /// key. Reading and the existence check must throw as well, not answer with a default or false.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("")]
    public void Keys_that_could_leave_the_folder_are_refused(string key)
    {
        Assert.Throws<ArgumentException>(() => Utility.StoreLocalFileData(key, "x"));
        Assert.Throws<ArgumentException>(() => Utility.ReadLocalFileData(key));
        Assert.Throws<ArgumentException>(() => Utility.IsExistsLocalFileData(key));
    }

    /// <summary>
    /// The Windows editor uses the Android folder, and desktop players other than Windows use the
    /// Windows one.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.WindowsEditor, "Android")]
    [InlineData(RuntimePlatform.IPhonePlayer, "IOS")]
    [InlineData(RuntimePlatform.WebGLPlayer, "WebGL")]
    [InlineData(RuntimePlatform.OSXPlayer, "Windows")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Windows")]
    public void Platform_folders(RuntimePlatform platform, string folder) =>
        Assert.Equal(folder, UStaticFuncs.GetPlatformFolder(platform));

    /// <summary>
    /// Backslashes count as separators and come back as forward slashes. A bare file name has an
    /// empty folder.
    /// </summary>
    [Theory]
    [InlineData("a\\b/c.txt", "c.txt", "a/b")]
    [InlineData("c.txt", "c.txt", "")]
    public void Path_parts(string path, string name, string folder)
    {
        Assert.Equal(name, UStaticFuncs.GetPathFileName(path));
        Assert.Equal(folder, UStaticFuncs.GetPathFilePath(path));
    }

    /// <summary>
    /// IsEditor holds for the Windows editor but not the macOS one, and IsPC for the Windows player
    /// but not the macOS one, so both macOS rows are false throughout.
    /// </summary>
    [Theory]
    // platform -> IsEditor, IsAndroid, IsIOS, IsPC, IsTouchDevice
    [InlineData(RuntimePlatform.WindowsEditor, true, false, false, false, false)]
    [InlineData(RuntimePlatform.OSXEditor, false, false, false, false, false)]
    [InlineData(RuntimePlatform.Android, false, true, false, false, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, false, false, true, false, true)]
    [InlineData(RuntimePlatform.WindowsPlayer, false, false, false, true, false)]
    [InlineData(RuntimePlatform.OSXPlayer, false, false, false, false, false)]
    public void Platform_tests(RuntimePlatform platform, bool editor, bool android, bool ios, bool pc, bool touch)
    {
        AppInfo.Platform = platform;
        Assert.Equal((editor, android, ios, pc, touch),
            (Utility.IsEditor(), Utility.IsAndroid(), Utility.IsIOS(), Utility.IsPC(), Utility.IsTouchDevice()));
    }

    [Fact]
    public void Folders_names_and_switches()
    {
        // The folder goes first and then only the last extension, so the inner dot of "y.z" stays.
        Assert.Equal("y.z", UStaticFuncs.GetAssetBundleName("x/y.z.bundle"));
        Assert.Equal("c", UStaticFuncs.GetAssetBundleName("a/b\\c.bundle"));
        Assert.Equal("plain", UStaticFuncs.GetAssetBundleName("plain"));
        // The argument has no effect on the result; the folder name follows the current platform.
        Assert.Equal(AppFolders.PersistentDataPath + "/Windows/", UStaticFuncs.DataDir("ignored"));
        Assert.Equal(AppFolders.DataPath, UStaticFuncs.GetPersistentDataPath());
        Assert.Equal(AppInfo.DeviceType + "/" + AppInfo.DeviceName + "/" + AppInfo.OperatingSystem, UStaticFuncs.GetMachineInfo());
        UStaticFuncs.SetOp("u", "first");
        UStaticFuncs.SetOp("u", "second");
        Assert.Equal("second", UStaticFuncs.dAllOps["u"]);
        AppInfo.Platform = RuntimePlatform.Android;
        // Follows the platform set just above, so the folder is worked out when asked for and not
        // fixed at first use.
        Assert.Equal(AppFolders.PersistentDataPath + "/Android/", UStaticFuncs.ConfigSaveDir);
        Assert.Equal("jar:file://" + AppFolders.DataPath + "!/assets/", UStaticFuncs.GetStreamAssetPath());
        Prefs.SetInt("de", 2);
        // A stored 2 does not count as on; setting the switch stores 1.
        Assert.False(UStaticFuncs.bDirectEnter);
        UStaticFuncs.bDirectEnter = true;
        Assert.Equal(1, Prefs.GetInt("de"));
        AppInfo.Platform = RuntimePlatform.WindowsEditor;
        // Answers false even here, where Utility.IsEditor answers true, so the two are not
        // interchangeable.
        Assert.False(UStaticFuncs.IsEditor);
        AppInfo.Platform = RuntimePlatform.OSXEditor;
        Assert.False(Utility.IsEditor());
        AppInfo.Platform = RuntimePlatform.WindowsPlayer;
        Assert.True(Utility.IsPC());
        Assert.False(Utility.IsTouchDevice());
        // The address depends on the machine running the test, so only its presence can be
        // checked.
        Assert.NotNull(Utility.GetIP(ADDRESSFAM.IPv4));
    }
}
