using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// How a surface is drawn: a shader name (shaders are content) and a bag of named properties. The
/// colour and the main texture are the properties "_Color" and "_MainTex".
/// </summary>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string DefaultShader = "Unlit";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Material(string shaderName = DefaultShader, string? name = null) : base(name)
    {
        ShaderName = string.IsNullOrEmpty(shaderName) ? DefaultShader : shaderName;
    }

    /// <summary>A copy of <paramref name="source"/> with its own property bag.</summary>
    public Material(Material source) : base(source.Name)
    {
        ShaderName = source.ShaderName;
        RenderQueue = source.RenderQueue;
        foreach (var p in source._floats) _floats[p.Key] = p.Value;
        foreach (var p in source._colors) _colors[p.Key] = p.Value;
        foreach (var p in source._vectors) _vectors[p.Key] = p.Value;
        foreach (var p in source._textures) _textures[p.Key] = p.Value;
    }

    public string ShaderName { get; set; }

    /// <summary>Draw order among materials; higher queues draw later (transparent surfaces 3000 and up).</summary>
    public int RenderQueue { get; set; } = 2000;

    public Color Color
    {
        get => GetColor(ColorProperty, Color.White);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetInt(string name, int value) => _floats[name] = value;
    public int GetInt(string name, int fallback = 0) => _floats.TryGetValue(name, out var v) ? (int)v : fallback;

    public void SetColor(string name, Color value) => _colors[name] = value;
    public Color GetColor(string name) => GetColor(name, default);
    public Color GetColor(string name, Color fallback) => _colors.TryGetValue(name, out var v) ? v : fallback;
    public bool HasColor(string name) => _colors.ContainsKey(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : default;
    public bool HasVector(string name) => _vectors.ContainsKey(name);

    public void SetTexture(string name, Texture2D? value) => _textures[name] = value;
    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var v) && v.IsAlive() ? v : null;
    public bool HasTexture(string name) => _textures.ContainsKey(name);

    /// <summary>Whether any kind of property of that name is set.</summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public IEnumerable<string> PropertyNames =>
        _floats.Keys.Concat(_colors.Keys).Concat(_vectors.Keys).Concat(_textures.Keys).Distinct();
}
