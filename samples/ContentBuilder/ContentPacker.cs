// Packs a folder of content sources into a content root. The folder holds "content.json":
//
//   {
//     "version": "1",                                    names this build of the content
//     "assets": [
//       { "file": "config/gameversion.txt",              path under the folder, "/" separated
//         "key": "config/gameversion",                   default: the path without its extension
//         "type": "Text",                                default: from the extension (below)
//         "bundle": "main",                              default "main"; file "bundles/<bundle>.bundle"
//         "labels": ["resources_ext"],
//         "dependencies": ["ui/common"] },
//       { "synth": { "wave": "sine", "hz": 440, "seconds": 0.5 },   a clip made here (ClipSynth), no file:
//         "key": "sound/ui/click" }                                   written as "<key>.wav", type AudioClip
//       { "bake": { "clips": [...] }, "key": "textures/baked/unit" }  crowd clips baked here (ClipBaker),
//                                                                     written as "<key>.png", type Texture
//     ],
//     "scriptModule": "code/hotfix",                     optional: the sample script module under this
//                                                        key, its signature under the key + ".sig"
//     "serverConfig": "../GameServer/Data/config"        optional: a folder of configuration tables,
//   }                                                    shipped as "serverconfig/..." (ServerConfigTables);
//                                                        relative to this folder, and the one source
//                                                        that may lie outside it (the server's own tables)
//
// Keys and labels are written lower-case. Types by extension: .png/.jpg/.jpeg Texture, .wav/.ogg
// AudioClip, .ttf/.otf Font, ".scene.json" Scene, ".template.json" ObjectTemplate, ".atlas.json"
// SpriteAtlas (its "texture" image goes into the same bundle), ".bmfont.json" BitmapFont (the same, for
// a font that names a "texture"), ".mat.json" Material, ".mixer.json"
// AudioMixer, ".anim.json" AnimatorData, ".shader.json" Shader, ".asset.json" DataAsset, a key ending in
// "_fui" UiPackage, anything else Text. A data asset depends on every asset its fields name
// ({"asset": key}) without listing them.
//
// "fonts" copies the machine's CJK font (the one the UI toolkit would use, see UiFonts) into a bundle,
// one file under several keys, so that no font file lives in the sources:
//
//   "fonts": { "bundle": "fonts", "keys": ["ui/sourcehansanscn-medium", "aaafont_sourcehansanscn-medium"] }

using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Platform.Content;
using Platform.Engine;

namespace ContentBuilder;

/// <summary>Builds a content root (catalogue, digest and bundles) from a source folder.</summary>
public static class ContentPacker
{
    public const string ManifestName = "content.json";

    /// <summary>The bundle of the script module and its signature.</summary>
    public const string ModuleBundle = "code";

    /// <summary>The bundle of the shipped configuration.</summary>
    public const string ConfigBundle = "serverconfig";

    // Bytes, when set, are packed as the entry File in place of a source file.
    private sealed record Item(string File, string Key, ContentAssetType Type, string Bundle, List<string> Labels, List<string> Dependencies, byte[]? Bytes = null);

    /// <summary>
    /// Packs <paramref name="sourceFolder"/> into <paramref name="outputRoot"/>, with <paramref name="module"/> (by
    /// default the sample module) where the manifest names a script module; returns the catalogue written.
    /// </summary>
    public static ContentCatalog Pack(string sourceFolder, string outputRoot, ModuleSource? module = null)
    {
        var source = Path.GetFullPath(sourceFolder);
        using var manifest = ReadManifest(source);
        var root = manifest.RootElement;
        var version = root.TryGetProperty("version", out var v) ? v.ToString() : DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        var items = new List<Item>();
        if (root.TryGetProperty("assets", out var assets))
            foreach (var a in assets.EnumerateArray())
                items.Add(ReadItem(source, a));
        if (root.TryGetProperty("scriptModule", out var moduleKey)) items.AddRange(ModuleItems(moduleKey.GetString(), module ?? ModuleSource.Sample()));
        if (root.TryGetProperty("serverConfig", out var config)) items.AddRange(ConfigItems(source, config.GetString()));
        if (root.TryGetProperty("fonts", out var fonts)) items.AddRange(FontItems(fonts));

        var bundleFolder = Path.Combine(outputRoot, ContentCatalog.BundleFolder);
        Directory.CreateDirectory(bundleFolder);
        var bundles = new List<BundleInfo>();
        var entries = new List<CatalogEntry>();
        foreach (var group in items.GroupBy(i => i.Bundle))
        {
            var name = group.Key + ".bundle";
            if (!ContentCatalog.IsValidBundleName(name)) throw new InvalidDataException($"Bundle name \"{group.Key}\" is not allowed.");
            var bytes = Zip(source, group);
            AtomicFile.WriteAllBytes(Path.Combine(bundleFolder, name), bytes);
            bundles.Add(new BundleInfo(name, bytes.Length, ContentCatalog.Hash(bytes)));
            entries.AddRange(group.Select(i => new CatalogEntry(i.Key, i.Type, name, i.File, i.Labels, i.Dependencies)));
        }
        var catalog = new ContentCatalog(version, bundles, entries);
        var json = catalog.ToJson();
        ContentCatalog.Parse(json); // refuse to write what the reader would refuse
        AtomicFile.WriteAllBytes(Path.Combine(outputRoot, ContentCatalog.FileName), json);
        AtomicFile.WriteAllText(Path.Combine(outputRoot, ContentCatalog.HashFileName), ContentCatalog.Hash(json));
        return catalog;
    }

    /// <summary>
    /// A digest of what <see cref="Pack"/> reads for <paramref name="sourceFolder"/>: every file under it and under
    /// the configuration folder its manifest names (path, time and bytes), and, where the manifest names a script
    /// module, <paramref name="module"/> (by default the sample module) with its signing key. The machine's font
    /// that "fonts" copies in is not part of it.
    /// </summary>
    public static string InputDigest(string sourceFolder, ModuleSource? module = null)
    {
        var source = Path.GetFullPath(sourceFolder);
        using var manifest = ReadManifest(source);
        var root = manifest.RootElement;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        AddFolder(hash, "source", source);
        if (root.TryGetProperty("serverConfig", out var config) && config.GetString() is { Length: > 0 } folder)
            AddFolder(hash, "serverConfig", Path.GetFullPath(Path.Combine(source, folder)));
        if (root.TryGetProperty("scriptModule", out _))
        {
            module ??= ModuleSource.Sample();
            AddPart(hash, "module", module.Module);
            AddPart(hash, "key", Encoding.UTF8.GetBytes(module.PrivateKeyPem));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static JsonDocument ReadManifest(string source) =>
        JsonDocument.Parse(File.ReadAllBytes(Path.Combine(source, ManifestName)),
            new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });

    // Files in ordinal order of their "/" paths, so that the digest is the same wherever the folder was listed.
    private static void AddFolder(IncrementalHash hash, string name, string folder)
    {
        if (!Directory.Exists(folder))
        {
            AddPart(hash, name + " missing", []);
            return;
        }
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => (Path: f, Relative: Path.GetRelativePath(folder, f).Replace('\\', '/')))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        Span<byte> ticks = stackalloc byte[8];
        foreach (var (path, relative) in files)
        {
            // The time too: a touched source packs again, as it did when only times were compared.
            BinaryPrimitives.WriteInt64LittleEndian(ticks, File.GetLastWriteTimeUtc(path).Ticks);
            AddPart(hash, name + "/" + relative, ticks);
            AddPart(hash, name + "/" + relative, File.ReadAllBytes(path));
        }
    }

    // Name and bytes each behind their length, so that no two different sets of parts hash the same stream.
    private static void AddPart(IncrementalHash hash, string name, ReadOnlySpan<byte> bytes)
    {
        Span<byte> length = stackalloc byte[8];
        var text = Encoding.UTF8.GetBytes(name);
        BinaryPrimitives.WriteInt64LittleEndian(length, text.Length);
        hash.AppendData(length);
        hash.AppendData(text);
        BinaryPrimitives.WriteInt64LittleEndian(length, bytes.Length);
        hash.AppendData(length);
        hash.AppendData(bytes);
    }

    private static Item ReadItem(string source, JsonElement a)
    {
        if (a.TryGetProperty("synth", out var synth)) return ReadSynth(a, synth);
        if (a.TryGetProperty("bake", out var bake)) return ReadBake(a, bake);
        var file = a.GetProperty("file").GetString()!.Replace('\\', '/');
        Resolve(source, file);
        var key = (a.TryGetProperty("key", out var k) ? k.GetString()! : DefaultKey(file)).ToLowerInvariant();
        ContentAssetType type;
        if (a.TryGetProperty("type", out var t))
        {
            if (!Enum.TryParse(t.GetString(), true, out type)) throw new InvalidDataException($"\"{file}\": unknown type \"{t.GetString()}\".");
        }
        else type = DefaultType(file, key);
        var bundle = a.TryGetProperty("bundle", out var b) ? b.GetString()! : "main";
        var dependencies = Texts(a, "dependencies");
        if (type == ContentAssetType.DataAsset)
            foreach (var named in NamedAssets(File.ReadAllBytes(Resolve(source, file))))
                if (!dependencies.Contains(named)) dependencies.Add(named);
        return new Item(file, key, type, bundle, Texts(a, "labels"), dependencies);
    }

    private static Item ReadSynth(JsonElement a, JsonElement synth) =>
        ReadMade(a, "A synthesised clip", ".wav", ContentAssetType.AudioClip, key => ClipSynth.Wav(key, synth));

    private static Item ReadBake(JsonElement a, JsonElement bake) =>
        ReadMade(a, "Baked clips", ".png", ContentAssetType.Texture, key => ClipBaker.Png(key, bake));

    // An asset made here from its description rather than read from a file.
    private static Item ReadMade(JsonElement a, string what, string extension, ContentAssetType type, Func<string, byte[]> make)
    {
        if (!a.TryGetProperty("key", out var k) || k.GetString() is not { Length: > 0 } given)
            throw new InvalidDataException(what + " needs a \"key\".");
        var key = given.ToLowerInvariant();
        var bundle = a.TryGetProperty("bundle", out var b) ? b.GetString()! : "main";
        return new Item(key + extension, key, type, bundle, Texts(a, "labels"), Texts(a, "dependencies"), make(key));
    }

    // Every {"asset": key} inside a data-asset document, lower-cased, in document order.
    private static List<string> NamedAssets(byte[] json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var found = new List<string>();
        var pending = new Stack<JsonElement>();
        pending.Push(doc.RootElement);
        while (pending.Count > 0)
        {
            var e = pending.Pop();
            if (e.ValueKind == JsonValueKind.Array)
                foreach (var x in e.EnumerateArray().Reverse()) pending.Push(x);
            if (e.ValueKind != JsonValueKind.Object) continue;
            if (e.TryGetProperty("asset", out var key) && key.ValueKind == JsonValueKind.String
                && !found.Contains(key.GetString()!.ToLowerInvariant()))
                found.Add(key.GetString()!.ToLowerInvariant());
            foreach (var p in e.EnumerateObject().Reverse()) pending.Push(p.Value);
        }
        return found;
    }

    private static IEnumerable<Item> FontItems(JsonElement fonts)
    {
        var path = Platform.UI.UiFonts.FindSystemFontFile()
            ?? throw new InvalidDataException(
                $"No CJK font was found to copy into the content (install fonts-noto-cjk, or name a font file in {Platform.UI.UiFonts.FontFileEnvironmentVariable}).");
        var file = "fonts/cjk" + Path.GetExtension(path).ToLowerInvariant();
        var bundle = fonts.TryGetProperty("bundle", out var b) ? b.GetString()! : "fonts";
        var bytes = File.ReadAllBytes(path);
        return Texts(fonts, "keys").Select(key => new Item(file, key, ContentAssetType.Font, bundle, [], [], bytes));
    }

    /// <summary>The script module and its signature, as two text assets.</summary>
    private static IEnumerable<Item> ModuleItems(string? key, ModuleSource source)
    {
        if (string.IsNullOrWhiteSpace(key)) throw new InvalidDataException("\"scriptModule\" names no asset key.");
        key = key.ToLowerInvariant();
        var signature = ModuleSigner.Sign(source.Module, source.PrivateKeyPem);
        yield return new Item(key + ".dll", key, ContentAssetType.Text, ModuleBundle, [], [], source.Module);
        yield return new Item(key + ModuleSigner.SignatureSuffix, key + ModuleSigner.SignatureSuffix, ContentAssetType.Text, ModuleBundle, [], [], signature);
    }

    /// <summary>The shipped configuration, in its own bundle.</summary>
    private static IEnumerable<Item> ConfigItems(string source, string? folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new InvalidDataException("\"serverConfig\" names no folder.");
        foreach (var (key, bytes) in ServerConfigTables.Build(Path.GetFullPath(Path.Combine(source, folder))))
            yield return new Item(key + ".bytes", key.ToLowerInvariant(), ContentAssetType.Text, ConfigBundle, [], [], bytes);
    }

    private static List<string> Texts(JsonElement a, string name) =>
        a.TryGetProperty(name, out var arr) ? arr.EnumerateArray().Select(x => x.GetString()!.ToLowerInvariant()).ToList() : [];

    private static string DefaultKey(string file)
    {
        foreach (var suffix in new[] { ".scene.json", ".template.json", ".atlas.json", ".bmfont.json", ".mat.json", ".mixer.json", ".anim.json", ".shader.json", ".asset.json" })
            if (file.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) return file[..^suffix.Length];
        var dot = file.LastIndexOf('.');
        return dot > file.LastIndexOf('/') + 1 ? file[..dot] : file;
    }

    private static ContentAssetType DefaultType(string file, string key)
    {
        var f = file.ToLowerInvariant();
        if (f.EndsWith(".scene.json")) return ContentAssetType.Scene;
        if (f.EndsWith(".template.json")) return ContentAssetType.ObjectTemplate;
        if (f.EndsWith(".atlas.json")) return ContentAssetType.SpriteAtlas;
        if (f.EndsWith(".bmfont.json")) return ContentAssetType.BitmapFont;
        if (f.EndsWith(".mat.json")) return ContentAssetType.Material;
        if (f.EndsWith(".mixer.json")) return ContentAssetType.AudioMixer;
        if (f.EndsWith(".anim.json")) return ContentAssetType.AnimatorData;
        if (f.EndsWith(".shader.json")) return ContentAssetType.Shader;
        if (f.EndsWith(".asset.json")) return ContentAssetType.DataAsset;
        if (key.EndsWith("_fui")) return ContentAssetType.UiPackage;
        return Path.GetExtension(f) switch
        {
            ".png" or ".jpg" or ".jpeg" => ContentAssetType.Texture,
            ".wav" or ".ogg" => ContentAssetType.AudioClip,
            ".ttf" or ".otf" => ContentAssetType.Font,
            _ => ContentAssetType.Text,
        };
    }

    private static byte[] Zip(string source, IEnumerable<Item> items)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var written = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in items)
            {
                if (item.Bytes != null)
                {
                    if (written.Add(item.File)) Write(zip, item.File, item.Bytes);
                    continue;
                }
                Add(zip, written, source, item.File);
                if (item.Type is ContentAssetType.SpriteAtlas or ContentAssetType.BitmapFont)
                {
                    using var atlas = JsonDocument.Parse(File.ReadAllBytes(Resolve(source, item.File)));
                    if (atlas.RootElement.TryGetProperty("texture", out var tex)) Add(zip, written, source, tex.GetString()!);
                }
            }
        }
        return buffer.ToArray();
    }

    private static void Add(ZipArchive zip, HashSet<string> written, string source, string file)
    {
        if (written.Add(file)) Write(zip, file, File.ReadAllBytes(Resolve(source, file)));
    }

    private static void Write(ZipArchive zip, string file, byte[] bytes)
    {
        var entry = zip.CreateEntry(file, CompressionLevel.Optimal);
        // A fixed stamp keeps the bytes, and so the digest, the same for the same sources.
        entry.LastWriteTime = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    // Sources stay inside the source folder.
    private static string Resolve(string source, string file)
    {
        var full = Path.GetFullPath(Path.Combine(source, file));
        if (!full.StartsWith(source.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"\"{file}\" lies outside the source folder.");
        if (!File.Exists(full)) throw new FileNotFoundException($"Source \"{file}\" is missing.", full);
        return full;
    }
}
