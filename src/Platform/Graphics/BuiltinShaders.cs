/*
 * Looks up the bundled shaders by name. The first Find parses the matching resources into one
 * dictionary while holding the lock, and later calls only read it; Get goes through Find and
 * throws where Find returns null.
 */
namespace Platform.Graphics;

/// <summary>The shaders that come with the platform, read once from the assembly's "Shaders/*.shader.json" resources.</summary>
internal static class BuiltinShaders
{
    public const string Unlit = "Unlit";
    public const string VertexColor = "Internal/VertexColor";
    public const string BlitCopy = "Hidden/BlitCopy";

    private static Dictionary<string, Shader>? _shaders;
    private static readonly object Gate = new();

    public static Shader? Find(string name)
    {
        lock (Gate)
        {
            // Assigned only once Load has returned, so if reading a resource throws, the field
            // stays null and the next call loads again.
            _shaders ??= Load();
            return _shaders.GetValueOrDefault(name);
        }
    }

    public static Shader Get(string name) => Find(name) ?? throw new InvalidOperationException($"The built-in shader \"{name}\" is missing.");

    private static Dictionary<string, Shader> Load()
    {
        var result = new Dictionary<string, Shader>(StringComparer.Ordinal);
        var assembly = typeof(BuiltinShaders).Assembly;
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith("Shaders/", StringComparison.Ordinal)) continue;
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var ms = new MemoryStream();
            stream.CopyTo(ms);
            var shader = ShaderReader.Read(ms.ToArray(), resource);
            // The key is the name the parsed shader carries, not the resource's; a repeated name
            // replaces the earlier entry.
            result[shader.Name] = shader;
        }
        return result;
    }
}
