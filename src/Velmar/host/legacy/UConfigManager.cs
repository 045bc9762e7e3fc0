using Platform.Content;
using Platform.Engine;

/// <summary>Configuration tables of the older pipeline, loaded through its downloader or from local content.</summary>
public class UConfigManager : Behaviour
{
    private static UConfigManager? mInstance;

    /// <summary>While true, assets come from downloaded bundles first and table names are lower-cased.</summary>
    public static bool bUsingAb { get; set; }

    private readonly Dictionary<string, Action<string>> dExcelLoaders = new(StringComparer.Ordinal);

    public static UConfigManager Instance
    {
        get
        {
            if (!mInstance.IsAlive())
            {
                var obj = new SceneObject(nameof(UConfigManager));
                EngineObject.KeepAcrossLoads(obj);
                obj.AddComponent<UConfigManager>();
            }
            return mInstance!;
        }
    }

    protected override void OnCreate()
    {
        mInstance = this;
        RegistAllLoadFuncs();
    }

    /// <summary>Adds a loader for a table; a second loader for one name is an error.</summary>
    public void RegistLoadFunc(string sExcelName, Action<string> func) =>
        dExcelLoaders.Add(bUsingAb ? sExcelName.ToLowerInvariant() : sExcelName, func);

    // The tables are registered by their users; none are built in.
    private void RegistAllLoadFuncs() { }

    /// <summary>Downloads the "configs/" files and every table, loads those with a loader, then calls back.</summary>
    public void DownloadConfig(Action? downloadConfigComplete) =>
        UAssetBundleDownloader.Instance.DownloadResources(paths =>
        {
            foreach (var path in paths)
            {
                if (!dExcelLoaders.TryGetValue(UStaticFuncs.GetAssetBundleName(path), out var loader)) continue;
                if (UAssetBundleDownloader.Instance.OnLoadAsset<TextAsset>(path) is { } text) loader(text.Text);
            }
            downloadConfigComplete?.Invoke();
        }, null, p => p.StartsWith("configs/", StringComparison.Ordinal), [.. dExcelLoaders.Keys]);

    public void LoadLocalConfig()
    {
        foreach (var (name, loader) in dExcelLoaders)
            if (UAssetBundleDownloader.Instance.OnLoadAsset<TextAsset>("Configs/" + name) is { } text) loader(text.Text);
    }

    internal static void Reset()
    {
        mInstance = null;
        bUsingAb = false;
    }
}

/// <summary>Bundles of the local file index, loaded on demand.</summary>
public class AssetBundleManager : TSingleton<AssetBundleManager>
{
    private readonly Dictionary<string, AssetBundle> _assetBundleDic = new(StringComparer.Ordinal);

    public bool HasAssetBundle(string name) => _assetBundleDic.ContainsKey(name);

    /// <summary>A fresh load of the indexed file of that name on every call; none when it is not indexed.</summary>
    public AssetBundle? GetAssetBundle(string name) =>
        LocalFileManager.Instance.GetLocalFileInfo(name) is { } path ? AssetBundle.LoadFromFile(path) : null;

    public void Clear()
    {
        foreach (var bundle in _assetBundleDic.Values)
            if (bundle.IsAlive()) bundle.Unload(true);
        _assetBundleDic.Clear();
    }
}
