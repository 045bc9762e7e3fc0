/*
 * Keeps named shader values in one property bag, with typed setters and getters that only convert
 * to and from the kinds it stores; an unset name reads as a fixed fallback, never the shader's
 * default as in Material.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// Values one renderer draws with on top of its shared material, so that many renderers share one
/// material and still differ. <see cref="Renderer.SetPropertyBlock"/> copies the block in.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal ShaderProperties Values { get; } = new();

    public bool IsEmpty => Values.IsEmpty;

    public void SetFloat(string name, float value) => Values.SetFloat(name, value);
    /// <summary>
    /// Stored as a float, so GetFloat reads it too, and whole numbers beyond 16,777,216 may be
    /// rounded.
    /// </summary>
    public void SetInt(string name, int value) => Values.SetFloat(name, value);
    public void SetVector(string name, Vector4 value) => Values.SetVector(name, value);
    public void SetColor(string name, Color value) => Values.SetVector(name, value);
    public void SetTexture(string name, Texture? value) => Values.SetTexture(name, value);
    public void SetMatrix(string name, Matrix4x4 value) => Values.SetMatrix(name, value);

    public float GetFloat(string name) => Values.TryGetFloat(name, out var v) ? v : 0f;
    /// <summary>
    /// The cast drops the fraction: 2.7 set with SetFloat reads as 2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);
    public Vector4 GetVector(string name) => Values.TryGetVector(name, out var v) ? v : default;
    /// <summary>
    /// Shares the vector slot; unset gives all zeros, not white.
    /// </summary>
    public Color GetColor(string name) => GetVector(name);
    public Texture? GetTexture(string name) => Values.TryGetTexture(name, out var v) ? v : null;
    public Matrix4x4 GetMatrix(string name) => Values.TryGetMatrix(name, out var v) ? v : Matrix4x4.Identity;

    public bool HasProperty(string name) => Values.Has(name);

    public void Clear() => Values.Clear();

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        // Emptying first ensures that names missing from the other block do not linger here.
        Values.Clear();
        Values.CopyFrom(other.Values);
    }
}
