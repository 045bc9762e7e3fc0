using System.IO.Compression;
using System.Text.Json;
using Platform.Engine;

namespace Platform.Content;

/// <summary>
/// A bundle file of the older content framework: a zip archive whose entries are its assets, each by its
/// name without folder or extension. Every asset reads as a <see cref="TextAsset"/>; a bundle that holds
/// the entry "AssetBundleManifest" (a JSON object from bundle name to the names it depends on) also reads
/// as an <see cref="AssetBundleManifest"/>. Loaded assets stay valid after an unload without them.
/// </summary>
public sealed class AssetBundle : Asset
{
    public const string ManifestAssetName = "AssetBundleManifest";

    private readonly Dictionary<string, byte[]> _entries;
    private readonly List<Asset> _loaded = [];

    private AssetBundle(string name, Dictionary<string, byte[]> entries) : base(name) => _entries = entries;

    /// <summary>The bundle of a file; none when the file is missing or not a bundle.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        try
        {
            using var zip = ZipFile.OpenRead(path);
            var entries = new Dictionary<string, byte[]>(StringComparer.OrdinalIgnoreCase);
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/')) continue;
                if (entry.Length > BundleStore.MaxEntryBytes) throw new InvalidDataException($"entry \"{entry.FullName}\" is too large");
                using var stream = entry.Open();
                using var bytes = new MemoryStream();
                stream.CopyTo(bytes);
                entries[Path.GetFileNameWithoutExtension(entry.FullName)] = bytes.ToArray();
            }
            return new AssetBundle(Path.GetFileName(path), entries);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"AssetBundle: \"{path}\" could not be loaded ({ex.Message}).");
            return null;
        }
    }

    public bool Contains(string name) => _entries.ContainsKey(name);

    /// <summary>The asset of that name and type; none when the bundle has no such asset.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (!_entries.TryGetValue(name, out var bytes)) return null;
        Asset? asset = typeof(T).IsAssignableFrom(typeof(AssetBundleManifest)) && name.Equals(ManifestAssetName, StringComparison.OrdinalIgnoreCase)
            ? AssetBundleManifest.Parse(bytes)
            : typeof(T).IsAssignableFrom(typeof(TextAsset)) ? new TextAsset(bytes, name) : null;
        if (asset != null) _loaded.Add(asset);
        return asset as T;
    }

    /// <summary>Releases the bundle, and with <paramref name="unloadAllLoadedObjects"/> the assets loaded from it.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloadAllLoadedObjects)
            foreach (var asset in _loaded) DestroyNow(asset);
        _loaded.Clear();
        DestroyNow(this);
    }
}

/// <summary>The dependencies between the bundles of one platform.</summary>
public sealed class AssetBundleManifest : Asset
{
    private readonly Dictionary<string, string[]> _dependencies;

    private AssetBundleManifest(Dictionary<string, string[]> dependencies) : base(AssetBundle.ManifestAssetName) => _dependencies = dependencies;

    internal static AssetBundleManifest? Parse(byte[] json)
    {
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, string[]>>(json) ?? [];
            return new AssetBundleManifest(new Dictionary<string, string[]>(map, StringComparer.OrdinalIgnoreCase));
        }
        catch (JsonException ex)
        {
            EngineLog.Warning($"AssetBundleManifest: unreadable ({ex.Message}).");
            return null;
        }
    }

    /// <summary>The bundles that the bundle depends on directly.</summary>
    public string[] GetAllDependencies(string assetBundleName) =>
        _dependencies.TryGetValue(assetBundleName, out var names) ? (string[])names.Clone() : [];
}
