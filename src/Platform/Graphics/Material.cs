using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// How a surface is drawn: a shader (found by <see cref="ShaderName"/>; shaders are content) and a bag of
/// named properties. The colour and the main texture are the properties "_Color" and "_MainTex"; a
/// texture's offset and scale are the vector "name_ST" (scale x, y, offset x, y).
/// </summary>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string DefaultShader = BuiltinShaders.Unlit;

    private readonly ShaderProperties _values = new();
    private string _shaderName;
    private Shader? _shader;
    private int _renderQueue = -1;

    public Material(string shaderName = DefaultShader, string? name = null) : base(name)
    {
        _shaderName = string.IsNullOrEmpty(shaderName) ? DefaultShader : shaderName;
    }

    public Material(Shader shader, string? name = null) : base(name ?? shader.Name)
    {
        _shaderName = shader.Name;
        _shader = shader;
    }

    /// <summary>A copy of <paramref name="source"/> with its own property bag and the same name.</summary>
    public Material(Material source) : base(source.Name)
    {
        _shaderName = source._shaderName;
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        _values.CopyFrom(source._values);
    }

    public string ShaderName
    {
        get => _shaderName;
        set
        {
            var name = string.IsNullOrEmpty(value) ? DefaultShader : value;
            if (name == _shaderName) return;
            _shaderName = name;
            _shader = null;
        }
    }

    /// <summary>The shader of <see cref="ShaderName"/>; the unlit one while that names no known shader.</summary>
    public Shader Shader
    {
        get
        {
            if (_shader.IsAlive() && _shader.Name == _shaderName) return _shader;
            var found = Shader.Find(_shaderName);
            if (found != null) _shader = found;
            return found ?? BuiltinShaders.Get(BuiltinShaders.Unlit);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shader = value;
            _shaderName = value.Name;
        }
    }

    public int PassCount => Shader.PassCount;

    /// <summary>Draw order among materials; higher queues draw later (transparent surfaces 3000 and up). The shader's queue until set.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Shader.RenderQueue;
        set => _renderQueue = value;
    }

    public Color Color
    {
        get => GetColor(ColorProperty, Color.White);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    internal ShaderProperties Values => _values;

    public void SetFloat(string name, float value) => _values.SetFloat(name, value);
    public float GetFloat(string name, float fallback = 0f) => _values.TryGetFloat(name, out var v) ? v : Shader.Defaults.TryGetFloat(name, out var d) ? d : fallback;
    public bool HasFloat(string name) => _values.HasFloat(name);

    public void SetInt(string name, int value) => _values.SetFloat(name, value);
    public int GetInt(string name, int fallback = 0) => (int)GetFloat(name, fallback);

    public void SetColor(string name, Color value) => _values.SetVector(name, value);
    public Color GetColor(string name) => GetColor(name, default);
    public Color GetColor(string name, Color fallback) => GetVector(name, fallback);
    public bool HasColor(string name) => _values.HasVector(name);

    public void SetVector(string name, Vector4 value) => _values.SetVector(name, value);
    public Vector4 GetVector(string name) => GetVector(name, default);
    private Vector4 GetVector(string name, Vector4 fallback) =>
        _values.TryGetVector(name, out var v) ? v : Shader.Defaults.TryGetVector(name, out var d) ? d : fallback;
    public bool HasVector(string name) => _values.HasVector(name);

    public void SetTexture(string name, Texture? value) => _values.SetTexture(name, value);
    public Texture? GetTexture(string name) => _values.TryGetTexture(name, out var v) ? v : null;
    public bool HasTexture(string name) => _values.HasTexture(name);

    public void SetMatrix(string name, Matrix4x4 value) => _values.SetMatrix(name, value);
    public Matrix4x4 GetMatrix(string name) => _values.TryGetMatrix(name, out var v) ? v : Matrix4x4.Identity;
    public bool HasMatrix(string name) => _values.HasMatrix(name);

    /// <summary>The offset part of "name_ST".</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetTextureScaleAndOffset(name);
        SetVector(name + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = GetTextureScaleAndOffset(name);
        return new Vector2(st.Z, st.W);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetTextureScaleAndOffset(name);
        SetVector(name + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    /// <summary>(scale x, scale y, offset x, offset y); (1, 1, 0, 0) until set.</summary>
    public Vector4 GetTextureScaleAndOffset(string name) => GetVector(name + "_ST", new Vector4(1f, 1f, 0f, 0f));

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    /// <summary>Whether any kind of property of that name is set.</summary>
    public bool HasProperty(string name) => _values.Has(name);

    public IEnumerable<string> PropertyNames => _values.Names;

    /// <summary>Makes pass <paramref name="pass"/> of this material the one immediate lines draw with; false when there is no such pass.</summary>
    public bool SetPass(int pass)
    {
        if (!Shader.HasPass(pass)) return false;
        Rendering.SetImmediatePass(this, pass);
        return true;
    }
}
