using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// The CPU form of a shader, used by the headless device: a full-screen pass computes the destination
/// from the source and the material's values, and a mesh draw asks for each fragment's colour. A shader
/// names its kernel; kernels are registered by name with <see cref="ShaderKernels.Register"/>.
/// </summary>
public abstract class ShaderKernel
{
    /// <summary>
    /// Runs full-screen pass <see cref="BlitContext.Pass"/>; returns false for a pass this kernel does not
    /// know, and the device then copies the source.
    /// </summary>
    public virtual bool Blit(BlitContext context) => false;

    /// <summary>The colour of one fragment of a mesh draw, before blending. Unlit by default: main texture × colour × vertex colour.</summary>
    public virtual Color Shade(in Fragment fragment, DrawContext draw) =>
        draw.SampleMain(fragment.Uv) * draw.Tint * fragment.Color;
}

/// <summary>One fragment of a mesh draw: its interpolated texture coordinates and vertex colour, and its pixel.</summary>
public readonly record struct Fragment(Vector2 Uv, Color Color, int X, int Y);

/// <summary>What a mesh draw shades with, looked up once per draw.</summary>
public sealed class DrawContext
{
    internal DrawContext(PropertyReader properties, TextureSampler mainTexture, Color tint, Vector4 mainScaleOffset, int pass)
    {
        Properties = properties;
        MainTexture = mainTexture;
        Tint = tint;
        MainScaleOffset = mainScaleOffset;
        Pass = pass;
    }

    public PropertyReader Properties { get; }

    /// <summary>"_MainTex", white when unset.</summary>
    public TextureSampler MainTexture { get; }

    /// <summary>"_Color", white when unset.</summary>
    public Color Tint { get; }

    /// <summary>"_MainTex_ST": scale x, y and offset x, y of the main texture's coordinates.</summary>
    public Vector4 MainScaleOffset { get; }

    /// <summary>The main texture at texture coordinates moved by <see cref="MainScaleOffset"/>.</summary>
    public Color SampleMain(Vector2 uv) =>
        MainTexture.Sample(uv.X * MainScaleOffset.X + MainScaleOffset.Z, uv.Y * MainScaleOffset.Y + MainScaleOffset.W);

    public int Pass { get; }
}

/// <summary>A full-screen pass on the CPU: read <see cref="Source"/>, write every pixel of <see cref="Destination"/>.</summary>
public sealed class BlitContext
{
    internal BlitContext(TextureSampler source, Color[] destination, int width, int height, PropertyReader properties, int pass)
    {
        Source = source;
        Destination = destination;
        Width = width;
        Height = height;
        Properties = properties;
        Pass = pass;
    }

    /// <summary>The pass's main input ("_MainTex"); white when the pass has no source.</summary>
    public TextureSampler Source { get; }

    /// <summary>The destination's pixels, row 0 at the bottom; the device clamps them afterwards for 8-bit targets.</summary>
    public Color[] Destination { get; }

    public int Width { get; }
    public int Height { get; }

    public PropertyReader Properties { get; }

    public int Pass { get; }

    /// <summary>Sets every destination pixel from its texture coordinates (at the pixel centre) and its position.</summary>
    public void ForEachPixel(Func<Vector2, int, int, Color> shade)
    {
        for (var y = 0; y < Height; y++)
        {
            var v = (y + 0.5f) / Height;
            var row = y * Width;
            for (var x = 0; x < Width; x++)
                Destination[row + x] = shade(new Vector2((x + 0.5f) / Width, v), x, y);
        }
    }
}

/// <summary>Looks a name up in the renderer's block, the material, the global values and the shader's defaults, in that order.</summary>
public readonly struct PropertyReader
{
    private readonly ShaderProperties? _block;
    private readonly ShaderProperties? _material;
    private readonly ShaderProperties? _defaults;
    private readonly Func<Texture?, TextureSampler> _sampler;

    internal PropertyReader(ShaderProperties? block, ShaderProperties? material, ShaderProperties? defaults, Func<Texture?, TextureSampler> sampler)
    {
        _block = block;
        _material = material;
        _defaults = defaults;
        _sampler = sampler;
    }

    // In lookup order; written out so that kernels reading values per pixel allocate nothing.
    private ShaderProperties? At(int i) => i switch { 0 => _block, 1 => _material, 2 => Shader.Globals, _ => _defaults };

    public float GetFloat(string name, float fallback = 0f)
    {
        for (var i = 0; i < 4; i++)
            if (At(i) is { } p && p.TryGetFloat(name, out var v)) return v;
        return fallback;
    }

    public Vector4 GetVector(string name, Vector4 fallback = default)
    {
        for (var i = 0; i < 4; i++)
            if (At(i) is { } p && p.TryGetVector(name, out var v)) return v;
        return fallback;
    }

    public Color GetColor(string name, Color fallback) => GetVector(name, fallback);

    public Matrix4x4 GetMatrix(string name)
    {
        for (var i = 0; i < 4; i++)
            if (At(i) is { } p && p.TryGetMatrix(name, out var v)) return v;
        return Matrix4x4.Identity;
    }

    public Texture? GetTexture(string name)
    {
        for (var i = 0; i < 4; i++)
            if (At(i) is { } p && p.TryGetTexture(name, out var v)) return v;
        return null;
    }

    /// <summary>A sampler of the texture of that name; it reads white when there is none.</summary>
    public TextureSampler Sampler(string name) => _sampler(GetTexture(name));
}
