using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// A bag of named shader values: floats (ints are kept as floats), vectors (colours are vectors), textures
/// and matrices. Materials, property blocks and the global values each keep one; a draw looks a name up in
/// the renderer's block, then the material, then the globals, then the shader's defaults.
/// </summary>
public sealed class ShaderProperties
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    /// <summary>A texture of that name; a destroyed one counts as set to none.</summary>
    public bool TryGetTexture(string name, out Texture? value)
    {
        if (!_textures.TryGetValue(name, out value)) return false;
        if (!value.IsAlive()) value = null;
        return true;
    }

    public void SetMatrix(string name, Matrix4x4 value) => _matrices[name] = value;
    public bool TryGetMatrix(string name, out Matrix4x4 value) => _matrices.TryGetValue(name, out value);

    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public bool HasVector(string name) => _vectors.ContainsKey(name);
    public bool HasTexture(string name) => _textures.ContainsKey(name);
    public bool HasMatrix(string name) => _matrices.ContainsKey(name);

    public bool Has(string name) => HasFloat(name) || HasVector(name) || HasTexture(name) || HasMatrix(name);

    public bool IsEmpty => _floats.Count == 0 && _vectors.Count == 0 && _textures.Count == 0 && _matrices.Count == 0;

    public IEnumerable<string> Names => _floats.Keys.Concat(_vectors.Keys).Concat(_textures.Keys).Concat(_matrices.Keys).Distinct();

    internal IReadOnlyDictionary<string, float> Floats => _floats;
    internal IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    internal IReadOnlyDictionary<string, Texture?> Textures => _textures;
    internal IReadOnlyDictionary<string, Matrix4x4> Matrices => _matrices;

    public void Clear()
    {
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
        _matrices.Clear();
    }

    /// <summary>Copies every value of <paramref name="other"/> over this bag's.</summary>
    public void CopyFrom(ShaderProperties other)
    {
        foreach (var p in other._floats) _floats[p.Key] = p.Value;
        foreach (var p in other._vectors) _vectors[p.Key] = p.Value;
        foreach (var p in other._textures) _textures[p.Key] = p.Value;
        foreach (var p in other._matrices) _matrices[p.Key] = p.Value;
    }
}
