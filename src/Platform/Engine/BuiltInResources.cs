namespace Platform.Engine;

/// <summary>
/// Assets shipped inside the executable, loaded by path without the content system: first what the
/// executable registered in code, then files under <see cref="Folder"/> ("path.asset.json" data assets,
/// "path.wav" or "path.ogg" clips, "path.mixer.json" mixers, "path.txt" text), then the built-in shapes
/// under "Builtin/Mesh/" ("Builtin/Mesh/Cube" and the other <see cref="Graphics.PrimitiveType"/> names),
/// one shared mesh per shape. Main thread.
/// </summary>
public static class BuiltInResources
{
    private const string MeshFolder = "builtin/mesh/";

    private static readonly Dictionary<string, Func<Asset>> Registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<Graphics.PrimitiveType, Graphics.Mesh> Shapes = new();

    static BuiltInResources() => Player.RegisterReset(Reset);

    /// <summary>The folder of shipped resource files; none by default.</summary>
    public static string? Folder { get; set; }

    /// <summary>Makes <paramref name="make"/> answer loads of <paramref name="path"/> (a fresh asset per load).</summary>
    public static void Register(string path, Func<Asset> make) => Registered[Normalise(path)] = make;

    /// <summary>The asset at <paramref name="path"/> as a <typeparamref name="T"/>, or null (with a warning when it is there but unreadable).</summary>
    public static T? Load<T>(string path) where T : class
    {
        var key = Normalise(path);
        if (key.Length == 0 || key.Split('/').Any(p => p == "..")) return null;
        object? asset = null;
        try
        {
            if (Registered.TryGetValue(key, out var make)) asset = make();
            else if (Folder != null) asset = FromFolder(Path.Combine(Folder, key));
            asset ??= Shape(key);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or SceneDocumentException or Audio.AudioFormatException)
        {
            EngineLog.Warning($"Built-in resource \"{path}\" could not be read: {ex.Message}");
            return null;
        }
        return asset as T;
    }

    /// <summary>Frees an asset loaded from here.</summary>
    public static void Unload(Asset? asset)
    {
        if (asset.IsAlive()) asset.DestroyCore();
    }

    private static object? FromFolder(string stem)
    {
        var name = Path.GetFileName(stem);
        if (File.Exists(stem + ".asset.json")) return DataAsset.Parse(File.ReadAllText(stem + ".asset.json"), name);
        if (File.Exists(stem + ".mixer.json")) return Audio.AudioMixer.FromJson(name, File.ReadAllBytes(stem + ".mixer.json"));
        foreach (var ext in new[] { ".wav", ".ogg" })
            if (File.Exists(stem + ext)) return Audio.AudioClip.FromBytes(name, File.ReadAllBytes(stem + ext));
        if (File.Exists(stem + ".txt")) return new Content.TextAsset(File.ReadAllBytes(stem + ".txt"), name);
        return null;
    }

    /// <summary>The shared mesh of a built-in shape, or null for a key that names none.</summary>
    internal static Graphics.Mesh? Shape(string key)
    {
        if (!key.StartsWith(MeshFolder, StringComparison.OrdinalIgnoreCase)
            || !Enum.TryParse<Graphics.PrimitiveType>(key[MeshFolder.Length..], ignoreCase: true, out var shape)) return null;
        if (!Shapes.TryGetValue(shape, out var mesh) || !mesh.IsAlive()) Shapes[shape] = mesh = Graphics.Mesh.CreatePrimitive(shape);
        return mesh;
    }

    private static string Normalise(string? path) => (path ?? "").Replace('\\', '/').Trim('/');

    internal static void Reset()
    {
        Registered.Clear();
        Shapes.Clear();
        Folder = null;
    }
}
