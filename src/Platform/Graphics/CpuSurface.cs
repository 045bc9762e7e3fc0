using Platform.Engine;

namespace Platform.Graphics;

/// <summary>The pixels of one target of the headless device: float colours (row 0 at the bottom) and a depth buffer.</summary>
internal sealed class CpuSurface
{
    public CpuSurface(int width, int height, bool hasDepth, bool eightBit)
    {
        Width = width;
        Height = height;
        Colors = new Color[width * height];
        Depth = hasDepth ? new float[width * height] : null;
        if (Depth != null) Array.Fill(Depth, 1f);
        EightBit = eightBit;
    }

    public int Width { get; }
    public int Height { get; }
    public Color[] Colors { get; }
    public float[]? Depth { get; }

    /// <summary>Whether colours are stored as 8 bits per channel: clamped to 0..1 and rounded to 1/255 on every write.</summary>
    public bool EightBit { get; }

    public Color Store(Color c) => EightBit ? Quantize(c) : c;

    public static Color Quantize(Color c) => new(Q(c.R), Q(c.G), Q(c.B), Q(c.A));

    private static float Q(float v) => v <= 0f ? 0f : v >= 1f ? 1f : MathF.Round(v * 255f) / 255f;

    public void StoreAll()
    {
        if (!EightBit) return;
        for (var i = 0; i < Colors.Length; i++) Colors[i] = Quantize(Colors[i]);
    }

    public TextureSampler Sampler(TextureWrapMode wrap, FilterMode filter) => new(Colors, null, Width, Height, wrap, filter);
}
