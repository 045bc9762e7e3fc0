using System.Collections;
using System.Globalization;
using Platform.Content;
using Platform.Engine;
using Platform.Net;

/// <summary>
/// The older content framework's downloader: fetches "versions.txt" from the content root, downloads the
/// listed files one after another into the cache folder unless the cached copy has the listed version, and
/// serves assets of the downloaded bundles. A listed version is free text; where it is an MD5 (32 hex
/// digits) a download whose bytes do not match it is refused, and where the list gives a size a download
/// of another length is refused, so only whole, checked files reach the cache.
/// </summary>
public class UAssetBundleDownloader : Behaviour
{
    public const string AssetBundleSuffix = ".ab";
    private const string EmptyRootError = "资源下载地址为空。";

    private static UAssetBundleDownloader? sintance;

    public readonly Dictionary<string, string> dFileRemoteVersions = new(StringComparer.Ordinal);
    public long byteSize;
    private WebRequest? www;
    private AssetBundle? manifestBundle;
    private AssetBundleManifest? manifest;

    /// <summary>Bundles by path: registered by every finished download, loaded from the cache on first use.</summary>
    public readonly Dictionary<string, AssetBundle?> dAssetBundles = new(StringComparer.Ordinal);
    public readonly Dictionary<string, object> dAssets = new(StringComparer.Ordinal);

    /// <summary>Asks for a file; tests replace it to fail or cut transfers.</summary>
    internal static Func<string, WebRequest> NewRequest = WebRequest.Get;

    public static UAssetBundleDownloader Instance
    {
        get
        {
            if (!sintance.IsAlive()) sintance = MonoInstancePool.getInstance<UAssetBundleDownloader>(true, nameof(UAssetBundleDownloader))!;
            return sintance;
        }
    }

    public void DownloadResources(List<string> resources) => DownloadResources(null, null, null, resources);

    public void DownloadResources(Action<List<string>>? downloadComplete, Action<int, int, float>? downloadProgress, Func<string, bool>? filter, List<string> resources) =>
        DownloadResources(downloadComplete, downloadProgress, filter, resources, false);

    /// <summary>
    /// Starts a download run. <paramref name="downloadComplete"/> is always called once, with the paths now
    /// in the cache: a file that failed or was refused is left out, and a run that could not start gives the
    /// empty list after logging why.
    /// </summary>
    public void DownloadResources(Action<List<string>>? downloadComplete, Action<int, int, float>? downloadProgress, Func<string, bool>? filter, List<string> resources, bool NoDependeces) =>
        StartRoutine(Run(downloadComplete, downloadProgress, filter, resources, NoDependeces));

    private IEnumerator Run(Action<List<string>>? downloadComplete, Action<int, int, float>? downloadProgress, Func<string, bool>? filter, List<string> resources, bool noDependences)
    {
        var root = UStaticFuncs.DownLoadConfigURL;
        if (root == "")
        {
            EngineLog.Error(EmptyRootError);
            downloadComplete?.Invoke([]);
            yield break;
        }
        var work = new List<string>();
        foreach (var path in resources) AddWork(work, path, noDependences);

        var versionsUrl = root + "versions.txt?" + ApiDateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture);
        if (UStaticFuncs.GetPlatformFolder(AppInfo.Platform) == "Windows" && !versionsUrl.Contains("://")) versionsUrl = "file://" + versionsUrl;
        string text;
        using (var request = NewRequest(versionsUrl))
        {
            yield return request.Send();
            if (request.IsNetworkError || request.IsHttpError)
            {
                EngineLog.Error($"UAssetBundleDownloader: {versionsUrl} failed ({request.Error}).");
                downloadComplete?.Invoke([]);
                yield break;
            }
            text = request.Text;
        }

        var sizes = ReadVersions(text, downloadProgress == null);
        if (filter != null)
            foreach (var path in dFileRemoteVersions.Keys.ToList())
                if (filter(path)) AddWork(work, path, noDependences);
        work.RemoveAll(p => !dFileRemoteVersions.ContainsKey(p));

        var done = new List<string>();
        for (var i = 0; i < work.Count; i++)
        {
            if (i == 0) StartRoutine(PollProgress(downloadProgress, () => i, work.Count));
            var path = work[i];
            var ok = false;
            yield return Fetch(root, path, sizes.GetValueOrDefault(path, -1), r => ok = r);
            if (ok) done.Add(path);
            if (i + 1 < work.Count) downloadProgress?.Invoke(i + 1, work.Count, 0f);
        }
        downloadComplete?.Invoke(done);
    }

    private void AddWork(List<string> work, string path, bool noDependences)
    {
        if (!work.Contains(path)) work.Add(path);
        if (noDependences) return;
        foreach (var dependency in OnGetAssetBundleDependeces(path))
            if (!work.Contains(dependency)) work.Add(dependency);
    }

    // Reads the lines path|version|size; a path that would leave its folder is refused.
    private Dictionary<string, long> ReadVersions(string text, bool countBytes)
    {
        byteSize = 0;
        var sizes = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var line in text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = line.Split('|');
            if (fields.Length < 2) continue;
            var size = fields.Length > 2 && long.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            if (countBytes) byteSize += size;
            var path = LegacyPaths.Normalize(fields[0]);
            if (path == null)
            {
                EngineLog.Warning($"UAssetBundleDownloader: the listed path \"{fields[0]}\" is refused.");
                continue;
            }
            dFileRemoteVersions[path] = fields[1];
            // Only a size that reads as a number is checked; an empty or unreadable one gives none.
            sizes[path] = fields.Length > 2 && long.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? size : -1;
        }
        return sizes;
    }

    private IEnumerator Fetch(string root, string path, long size, Action<bool> result)
    {
        var version = dFileRemoteVersions[path];
        var cached = LegacyPaths.CachePath(path);
        if (cached == null)
        {
            result(false);
            yield break;
        }
        if (path.EndsWith(".manifest", StringComparison.Ordinal) || dAssetBundles.ContainsKey(path))
        {
            result(true);
            yield break;
        }
        var local = UFileManager.Instance.OnGetFile(path);
        var fromCache = local != null && local.version == version;
        var url = fromCache ? "file://" + cached : root + path;
        www = NewRequest(url);
        using (www)
        {
            yield return www.Send();
            var ok = false;
            if (www.IsNetworkError || www.IsHttpError)
                EngineLog.Warning($"UAssetBundleDownloader: {url} failed ({www.Error}).");
            else if (fromCache)
                ok = true;
            else
                ok = Save(path, cached, www.Bytes, version, size);
            if (ok) dAssetBundles.TryAdd(path, null);
            www = null;
            result(ok);
        }
    }

    // Writes the checked bytes beside the cached copy, then puts them in its place.
    private static bool Save(string path, string cached, byte[] bytes, string version, long size)
    {
        if (size >= 0 && bytes.Length != size)
        {
            EngineLog.Warning($"UAssetBundleDownloader: \"{path}\" is refused: {bytes.Length} bytes, listed {size}.");
            return false;
        }
        if (IsMd5(version))
        {
            var digest = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes));
            if (!digest.Equals(version, StringComparison.OrdinalIgnoreCase))
            {
                EngineLog.Warning($"UAssetBundleDownloader: \"{path}\" is refused: the digest {digest}, listed {version}.");
                return false;
            }
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
            var part = cached + ".part";
            File.WriteAllBytes(part, bytes);
            File.Move(part, cached, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"UAssetBundleDownloader: \"{path}\" could not be saved ({ex.Message}).");
            return false;
        }
        UFileManager.Instance.OnAddFile(path, version);
        return true;
    }

    /// <summary>Whether a listed version is an MD5 digest (32 hex digits), the only kind a download can be checked against.</summary>
    internal static bool IsMd5(string version) => version.Length == 32 && version.All(char.IsAsciiHexDigit);

    private IEnumerator PollProgress(Action<int, int, float>? downloadProgress, Func<int> done, int total)
    {
        while (true)
        {
            yield return Wait.Seconds(0.5f);
            if (www == null) yield break;
            downloadProgress?.Invoke(done(), total, www.DownloadProgress / total);
        }
    }

    /// <summary>Every bundle the named bundle depends on, directly or not, without repeats.</summary>
    public List<string> OnGetAssetBundleDependeces(string name, List<string>? dependens = null)
    {
        dependens ??= [];
        var found = LoadManifest();
        if (found == null) return dependens;
        foreach (var dependency in found.GetAllDependencies(name))
        {
            if (dependens.Contains(dependency)) continue;
            dependens.Add(dependency);
            OnGetAssetBundleDependeces(dependency, dependens);
        }
        return dependens;
    }

    private AssetBundleManifest? LoadManifest()
    {
        if (manifest != null) return manifest;
        var platform = UStaticFuncs.GetPlatformFolder(AppInfo.Platform);
        if (!dAssetBundles.ContainsKey(platform)) return null;
        manifestBundle = Bundle(platform);
        manifest = manifestBundle?.LoadAsset<AssetBundleManifest>(AssetBundle.ManifestAssetName);
        return manifest;
    }

    /// <summary>The downloaded bundle of that name (lower-cased, with ".ab"), or none.</summary>
    public AssetBundle? OnGetAssetBundle(string name, bool NoDependences = false)
    {
        name = name.ToLowerInvariant();
        if (!name.EndsWith(AssetBundleSuffix, StringComparison.Ordinal)) name += AssetBundleSuffix;
        if (!NoDependences) LoadManifest();
        return Bundle(name);
    }

    private AssetBundle? Bundle(string name)
    {
        if (!dAssetBundles.TryGetValue(name, out var bundle)) return null;
        if (bundle.IsAlive()) return bundle;
        // Only files that passed their digest are registered, so the cached copy is the checked one.
        var path = LegacyPaths.CachePath(name);
        bundle = path == null ? null : AssetBundle.LoadFromFile(path);
        dAssetBundles[name] = bundle;
        return bundle;
    }

    /// <summary>An asset by path: from the content system unless bundles are in use, else from its downloaded bundle.</summary>
    public T? OnLoadAsset<T>(string assetBundlePath) where T : class
    {
        if (!UConfigManager.bUsingAb && Resource<T>(assetBundlePath) is { } live) return live;
        var dot = assetBundlePath.LastIndexOf('.');
        var p = (dot < 0 ? assetBundlePath : assetBundlePath[..dot]).ToLowerInvariant();
        var name = UStaticFuncs.GetAssetBundleName(p);
        if (dAssets.TryGetValue(name, out var cached) && cached is T hit) return hit;
        foreach (var dependency in OnGetAssetBundleDependeces(p + AssetBundleSuffix)) OnGetAssetBundle(dependency, true);
        var bundle = OnGetAssetBundle(p);
        if (bundle == null) return Resource<T>(p);
        var asset = bundle.LoadAsset<T>(name);
        if (asset != null) dAssets[name] = asset;
        return asset;
    }

    // The content system's asset, or none while it is not started.
    private static T? Resource<T>(string key) where T : class => SyncAddressables.s_Initialized ? ResManager.GetResource<T>(key) : null;

    internal static void Reset()
    {
        sintance = null;
        NewRequest = WebRequest.Get;
    }
}
