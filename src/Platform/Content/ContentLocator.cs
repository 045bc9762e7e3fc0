namespace Platform.Content;

/// <summary>
/// Answers which locations a key stands for, from one catalogue. A key is an address or a label;
/// both match without regard to letter case, so a scope named "Resources_ext" finds the label
/// "resources_ext".
/// </summary>
public sealed class ContentLocator
{
    private readonly Dictionary<string, ContentLocation> _byKey = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, List<ContentLocation>> _byLabel = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<ContentLocation> _all = new();

    internal ContentLocator(string id, ContentCatalog catalog, string hash)
    {
        LocatorId = id;
        Catalog = catalog;
        Hash = hash;
        foreach (var entry in catalog.Assets)
        {
            var location = new ContentLocation(entry);
            _all.Add(location);
            _byKey[entry.Key] = location;
            foreach (var label in entry.Labels)
            {
                if (!_byLabel.TryGetValue(label, out var list)) _byLabel[label] = list = new List<ContentLocation>();
                list.Add(location);
            }
        }
    }

    public string LocatorId { get; }

    internal ContentCatalog Catalog { get; }

    /// <summary>SHA-256 of the catalogue this locator was built from.</summary>
    public string Hash { get; }

    /// <summary>The addresses of every asset, in catalogue order.</summary>
    public IEnumerable<object> Keys => _all.Select(l => (object)l.PrimaryKey);

    public IReadOnlyList<ContentLocation> AllLocations => _all;

    public IEnumerable<string> Labels => _byLabel.Keys;

    /// <summary>The locations of an address or a label whose objects fit <paramref name="type"/> (null: any).</summary>
    public bool Locate(object key, Type? type, out IList<ContentLocation> locations)
    {
        var text = key?.ToString() ?? "";
        var found = new List<ContentLocation>();
        if (_byKey.TryGetValue(text, out var one)) found.Add(one);
        if (_byLabel.TryGetValue(text, out var many))
            foreach (var l in many)
                if (!found.Contains(l)) found.Add(l);
        if (type != null && type != typeof(object)) found.RemoveAll(l => !ContentAssetTypes.Fits(l.AssetType, type));
        locations = found;
        return found.Count > 0;
    }

    internal ContentLocation? Find(string key) => _byKey.GetValueOrDefault(key);
}
