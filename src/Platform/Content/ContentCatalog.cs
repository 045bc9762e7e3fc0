// The catalogue of a content root, "catalog.json" beside "catalog.hash" (its SHA-256, lower-case hex):
//
//   {
//     "format": 1,
//     "version": "2024-05-01.3",                       free text naming this build of the content
//     "bundles": [
//       { "name": "main.bundle", "size": 5120, "sha256": "<64 hex digits>" }   file "bundles/<name>"
//     ],
//     "assets": [
//       { "key": "config/gameversion",                  lower-case address, unique
//         "type": "Text",                               a ContentAssetType name
//         "bundle": "main.bundle",                      the bundle (a zip archive) that holds it
//         "entry": "config/gameversion.txt",            its entry in that archive (default: the key)
//         "labels": ["resources_ext"],                  optional
//         "dependencies": ["ui/common_atlas"] }         optional: keys loaded (and downloaded) with it
//     ]
//   }

using System.Security.Cryptography;
using System.Text.Json;

namespace Platform.Content;

/// <summary>One bundle file of a content root.</summary>
public sealed record BundleInfo(string Name, long Size, string Sha256);

/// <summary>One addressable asset of a content root.</summary>
public sealed record CatalogEntry(string Key, ContentAssetType Type, string Bundle, string Entry,
    IReadOnlyList<string> Labels, IReadOnlyList<string> Dependencies);

/// <summary>A parsed catalogue; <see cref="Parse"/> rejects anything it cannot trust.</summary>
public sealed class ContentCatalog
{
    public const int Format = 1;
    public const string FileName = "catalog.json";
    public const string HashFileName = "catalog.hash";
    public const string BundleFolder = "bundles";

    public ContentCatalog(string version, IEnumerable<BundleInfo> bundles, IEnumerable<CatalogEntry> assets)
    {
        Version = version ?? "";
        Bundles = bundles.ToList();
        Assets = assets.ToList();
    }

    public string Version { get; }

    public IReadOnlyList<BundleInfo> Bundles { get; }

    public IReadOnlyList<CatalogEntry> Assets { get; }

    /// <summary>Lower-case hex SHA-256 of some bytes, the digest used for catalogues and bundles.</summary>
    public static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>
    /// A bundle name is used as a file name under the content root: plain letters, digits, '.', '_' and
    /// '-' only, so a catalogue can never point outside the bundle folder.
    /// </summary>
    public static bool IsValidBundleName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 200 && name != "." && name != ".." &&
        name.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '.' or '_' or '-');

    public static bool IsValidHash(string? hash) =>
        hash is { Length: 64 } && hash.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));

    /// <summary>Reads a catalogue; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static ContentCatalog Parse(ReadOnlySpan<byte> json)
    {
        JsonDocument doc;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"Catalogue is not valid JSON: {ex.Message}", ex);
        }
        using (doc)
        {
            try
            {
                return Read(doc.RootElement);
            }
            catch (InvalidOperationException ex)
            {
                // The reader refuses a value of the wrong kind (a number written as text), and a text that
                // is not UTF-8 (or a lone surrogate), only when it is read.
                throw new FormatException($"Catalogue holds a value it cannot read: {ex.Message}", ex);
            }
        }
    }

    private static ContentCatalog Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("Catalogue must be a JSON object.");
        if (root.TryGetProperty("format", out var format) && (!format.TryGetInt32(out var f) || f != Format))
            throw new FormatException($"Catalogue format {format} is not supported (expected {Format}).");
        var version = root.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

        var bundles = new Dictionary<string, BundleInfo>(StringComparer.Ordinal);
        foreach (var b in Array(root, "bundles"))
        {
            var name = Text(b, "name");
            if (!IsValidBundleName(name)) throw new FormatException($"Catalogue bundle name \"{name}\" is not allowed.");
            if (!b.TryGetProperty("size", out var size) || !size.TryGetInt64(out var bytes) || bytes < 0)
                throw new FormatException($"Catalogue bundle \"{name}\" has no valid size.");
            var sha = Text(b, "sha256").ToLowerInvariant();
            if (!IsValidHash(sha)) throw new FormatException($"Catalogue bundle \"{name}\" has no valid sha256.");
            if (!bundles.TryAdd(name, new BundleInfo(name, bytes, sha)))
                throw new FormatException($"Catalogue bundle \"{name}\" is listed twice.");
        }

        var assets = new List<CatalogEntry>();
        var keys = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var a in Array(root, "assets"))
        {
            var key = Text(a, "key");
            if (key.Length == 0) throw new FormatException("Catalogue asset without a key.");
            if (!keys.Add(key)) throw new FormatException($"Catalogue asset \"{key}\" is listed twice.");
            var typeText = Text(a, "type");
            if (!ContentAssetTypes.TryParse(typeText, out var type))
                throw new FormatException($"Catalogue asset \"{key}\" has the unknown type \"{typeText}\".");
            var bundle = Text(a, "bundle");
            if (!bundles.ContainsKey(bundle)) throw new FormatException($"Catalogue asset \"{key}\" names the unknown bundle \"{bundle}\".");
            var entry = a.TryGetProperty("entry", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : key;
            assets.Add(new CatalogEntry(key, type, bundle, entry, Texts(a, "labels"), Texts(a, "dependencies")));
        }
        foreach (var a in assets)
            foreach (var dep in a.Dependencies)
                if (!keys.Contains(dep)) throw new FormatException($"Catalogue asset \"{a.Key}\" depends on the unknown key \"{dep}\".");
        return new ContentCatalog(version, bundles.Values, assets);
    }

    /// <summary>The catalogue as indented UTF-8 JSON.</summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteString("version", Version);
            w.WriteStartArray("bundles");
            foreach (var b in Bundles)
            {
                w.WriteStartObject();
                w.WriteString("name", b.Name);
                w.WriteNumber("size", b.Size);
                w.WriteString("sha256", b.Sha256);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("assets");
            foreach (var a in Assets)
            {
                w.WriteStartObject();
                w.WriteString("key", a.Key);
                w.WriteString("type", a.Type.ToString());
                w.WriteString("bundle", a.Bundle);
                w.WriteString("entry", a.Entry);
                w.WriteStartArray("labels");
                foreach (var l in a.Labels) w.WriteStringValue(l);
                w.WriteEndArray();
                w.WriteStartArray("dependencies");
                foreach (var d in a.Dependencies) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static IEnumerable<JsonElement> Array(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var arr)) return [];
        if (arr.ValueKind != JsonValueKind.Array) throw new FormatException($"Catalogue \"{name}\" must be an array.");
        return arr.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Object ? e : throw new FormatException($"Catalogue \"{name}\" holds a non-object."));
    }

    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private static List<string> Texts(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var arr) || arr.ValueKind != JsonValueKind.Array) return [];
        return arr.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.String).Select(x => x.GetString()!)
            .Where(x => x.Length > 0).ToList();
    }
}
