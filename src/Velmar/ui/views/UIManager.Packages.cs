using Platform.Content;
using Platform.Engine;
using Platform.Graphics;
using Platform.UI;

/// <summary>
/// UI packages: loaded the first time a view, an item URL or the script module needs them, every resource
/// they ask for handed out by the asset layer and recorded, and released together once no registered view
/// and no association uses the package and it has been idle for more than 9 whole seconds (checked on
/// every 601st frame). Package names compare lower-cased.
/// </summary>
public partial class UIManager
{
    private const int SweepFrames = 600;
    private const long IdleSeconds = 9;

    /// <summary>Packages added through <see cref="AddPack"/>, in the order added.</summary>
    internal readonly List<string> packList = new();

    /// <summary>Package key → the toolkit's package (none while it is being registered).</summary>
    internal readonly Dictionary<string, UiPackage?> mUIPacks = new(StringComparer.Ordinal);

    /// <summary>Package → every asset key handed out for it (description and resources), in order, repeats kept.</summary>
    internal readonly Dictionary<string, List<object>> releaseResourceHandleKeys = new(StringComparer.Ordinal);

    /// <summary>The release schedule: package → the whole second it was scheduled.</summary>
    internal readonly Dictionary<string, long> mReleaseActionMap = new(StringComparer.Ordinal);

    /// <summary>Packages never scheduled for release.</summary>
    internal readonly HashSet<string> m_unloadPackHash = new(StringComparer.Ordinal);

    internal readonly List<string> commonResources = ["common", "aaacommon", "aaafont", "aaagamesystem", "aaacommonload", "aaacommonload"];

    /// <summary>Association package → the view keys that use it (a key may stand several times).</summary>
    internal readonly KeyValue<string, List<string>> associationPackDic = new();

    /// <summary>The association package of every view opened with the common flag.</summary>
    internal readonly List<string> commonDynamicPackList = ["aaaCommonDynamic"];

    internal int tickCt;

    /// <summary>Package name → where its files lie, filled by the folder scans and read by nothing.</summary>
    public static readonly Dictionary<string, AssetBundleInfo> abInfoMap = new(StringComparer.Ordinal);

    /// <summary>Where one package's description and resources lie, as the folder scans found them.</summary>
    public class AssetBundleInfo
    {
        public string? packName;
        public string? descUrl;
        public string? resUrl;
    }

    /// <summary>
    /// Seconds on the real-time clock since start-up, whole. Idle times are measured on it rather than on
    /// the wall clock, so a changed device time neither keeps packages loaded nor drops them early.
    /// </summary>
    private static long NowSeconds => (long)FrameClock.RealtimeSinceStartup;

    // ---- adding ------------------------------------------------------------------------------------

    /// <summary>Adds a package once; true when this call added it.</summary>
    public bool AddPack(string packName)
    {
        var name = packName.ToLowerInvariant();
        if (packList.Contains(name)) return false;
        packList.Add(name);
        AddPackage(name);
        return true;
    }

    /// <summary>Loads a package's description ("name_fui", blocking) and registers it, unless it is registered.</summary>
    public void AddPackage(string packName)
    {
        var name = packName.ToLowerInvariant();
        if (mUIPacks.ContainsKey(name)) return;
        var key = name + "_fui";
        GetResourceHandleKeys(name).Add(key);
        var asset = ResManager.GetResource<TextAsset>(key);
        if (asset != null) AddUIPackage(asset.Bytes, name);
    }

    /// <summary>Registers a package with the toolkit from its description bytes, unless its key is registered.</summary>
    public void AddUIPackage(byte[] data, string key)
    {
        var name = key.ToLowerInvariant();
        if (mUIPacks.ContainsKey(name)) return;
        mUIPacks[name] = null;
        try
        {
            mUIPacks[name] = UiPackage.AddPackage(data, name, (string res, string _, Type type, out UiDestroyMethod method) =>
            {
                // The asset layer owns what it hands out; the package only lets go of it.
                method = UiDestroyMethod.Unload;
                if (res.Contains('!')) return null;
                GetResourceHandleKeys(name).Add(res);
                return type == typeof(Font) ? ResManager.GetResource<Font>(res) : ResManager.GetResource<Texture2D>(res);
            });
        }
        catch (UiPackageException ex)
        {
            // A description the toolkit cannot read registers nothing, so that a good one can follow.
            mUIPacks.Remove(name);
            LogHelper.LogError("UI package \"{0}\": {1}", name, ex.Message);
        }
    }

    /// <summary>The keys recorded for a package (the name as given), created empty on first use.</summary>
    public List<object> GetResourceHandleKeys(string packName)
    {
        if (!releaseResourceHandleKeys.TryGetValue(packName, out var keys)) releaseResourceHandleKeys[packName] = keys = new List<object>();
        return keys;
    }

    public void AddUnloadPackName(string packageName) => m_unloadPackHash.Add(packageName.ToLowerInvariant());

    public void RemoveUnloadPackName(string packageName)
    {
        var name = packageName.ToLowerInvariant();
        if (m_unloadPackHash.Remove(name)) RemovePack(name);
    }

    /// <summary>Records that a view uses an association package, adding the package.</summary>
    public void AddAssociationPackDic(string associationPack, string viewName)
    {
        var name = associationPack.ToLowerInvariant();
        AddPack(name);
        if (!associationPackDic.ContainsKey(name)) associationPackDic.Add(name, new List<string>());
        associationPackDic[name].Add(viewName);
    }

    // ---- releasing ---------------------------------------------------------------------------------

    /// <summary>Schedules a package for release; with no name, every package of <see cref="packList"/>.</summary>
    public void RemovePack(string packName = "")
    {
        if (!string.IsNullOrEmpty(packName))
        {
            _RemovePackage(packName);
            return;
        }
        foreach (var p in packList.ToArray()) _RemovePackage(p);
    }

    /// <summary>Schedules one package, anew when it already is; never a kept, common or association package.</summary>
    public void _RemovePackage(string packName)
    {
        var name = packName.ToLowerInvariant();
        if (m_unloadPackHash.Contains(name) || commonResources.Contains(name) || associationPackDic.ContainsKey(name)) return;
        mReleaseActionMap[name] = NowSeconds;
    }

    /// <summary>
    /// Drops a view key from every association package; each association package whose list is then
    /// empty (whether or not it held the key) is forgotten and scheduled.
    /// </summary>
    public void RemoveAssociationPack(string viewName)
    {
        for (var i = associationPackDic.Count - 1; i >= 0; i--)
        {
            var pack = associationPackDic.tKey[i];
            var views = associationPackDic.tValue[i];
            views.RemoveAll(v => v == viewName);
            if (views.Count > 0) continue;
            associationPackDic.RemoveByKey(pack);
            RemovePack(pack);
        }
    }

    /// <summary>Releases every key recorded for a package, one reference each, and forgets them.</summary>
    public void ReleaseResourceHandle(string packName)
    {
        if (!releaseResourceHandleKeys.Remove(packName, out var keys)) return;
        LogHelper.Log("packName :::: {0}   key ::: {1}", packName, string.Join("\n", keys));
        ResManager.Release(keys);
    }

    /// <summary>The lower-cased package of a view key: its text before the first "_".</summary>
    public string GetPackageName(string viewName)
    {
        var cut = viewName.IndexOf('_');
        return (cut < 0 ? viewName : viewName[..cut]).ToLowerInvariant();
    }

    /// <summary>Every 601st frame: releases the packages scheduled more than 9 seconds ago that nothing uses any longer.</summary>
    private void SweepPackages()
    {
        if (++tickCt <= SweepFrames) return;
        tickCt = 0;
        if (mReleaseActionMap.Count == 0) return;
        var now = NowSeconds;
        foreach (var (name, since) in mReleaseActionMap.ToArray())
            if (now - since > IdleSeconds && _RemovePackageCall(name)) mReleaseActionMap.Remove(name);
    }

    /// <summary>Releases a package unless an association or a registered view still uses it.</summary>
    internal bool _RemovePackageCall(string packName)
    {
        if (associationPackDic.ContainsKey(packName)) return false;
        foreach (var key in mGComMap.Keys)
            if (GetPackageName(key) == packName) return false;
        ReleaseResourceHandle(packName);
        if (mUIPacks.Remove(packName, out var package) && package != null) UiPackage.RemovePackage(package.Id);
        packList.Remove(packName);
        return true;
    }

    // ---- item URLs ---------------------------------------------------------------------------------

    /// <summary>The item URL of a package's item, adding the package; none when either is missing.</summary>
    public string? GetResUrl(string packName, string resName)
    {
        AddPack(packName);
        return ItemUrl(packName, resName);
    }

    private string? ItemUrl(string packName, string resName)
    {
        var package = mUIPacks.GetValueOrDefault(packName.ToLowerInvariant()) ?? UiPackage.GetByName(packName);
        return package?.GetItemUrl(resName);
    }

    // ---- folder scans ------------------------------------------------------------------------------

    /// <summary>Records the package files found in the folder "ui" of the platform's data folder.</summary>
    public static void LoadAbByOS() => ScanPackageFolder(Path.Combine(UStaticFuncs.ConfigSaveDir, "ui"), skipMeta: false);

    /// <summary>Records the package files of the development project's remote resources.</summary>
    public static void LoadAbByEditor() =>
        ScanPackageFolder(Path.Combine(AppFolders.DataPath, "../Assets/RemoteResources_test/Android/ui"), skipMeta: true);

    private static void ScanPackageFolder(string folder, bool skipMeta)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.GetFiles(folder))
        {
            var file = Path.GetFileName(path);
            if (file.EndsWith(".manifest", StringComparison.Ordinal) || (skipMeta && file.EndsWith(".meta", StringComparison.Ordinal))) continue;
            var dot = file.IndexOf('.');
            var parts = (dot < 0 ? file : file[..dot]).Split('_');
            if (parts[0].Length == 0) continue;
            var packName = char.ToUpperInvariant(parts[0][0]) + parts[0][1..];
            var kind = parts[^1];
            AddAssetBundleInfo(packName, kind == "fui" ? path : "", kind == "res" ? path : "");
        }
    }

    public static void AddAssetBundleInfo(string packName, string descUrl, string resUrl)
    {
        if (!abInfoMap.TryGetValue(packName, out var info)) abInfoMap[packName] = info = new AssetBundleInfo { packName = packName };
        if (!string.IsNullOrEmpty(descUrl)) info.descUrl = descUrl;
        if (!string.IsNullOrEmpty(resUrl)) info.resUrl = resUrl;
    }
}
