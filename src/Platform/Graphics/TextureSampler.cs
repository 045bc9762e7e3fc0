using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// Reads a texture's pixels on the CPU the way the window's sampler does: coordinates 0 to 1 across it,
/// row 0 at the bottom, bilinear or nearest by the texture's filter, wrapping or clamping by its wrap mode.
/// A sampler of no texture reads white.
/// </summary>
public readonly struct TextureSampler
{
    private readonly Color[]? _floats;
    private readonly Color32[]? _bytes;

    internal TextureSampler(Color[]? floats, Color32[]? bytes, int width, int height, TextureWrapMode wrap, FilterMode filter)
    {
        _floats = floats;
        _bytes = bytes;
        Width = width;
        Height = height;
        Wrap = wrap;
        Filter = filter;
    }

    public int Width { get; }
    public int Height { get; }
    public TextureWrapMode Wrap { get; }
    public FilterMode Filter { get; }

    public bool IsEmpty => _floats == null && _bytes == null;

    /// <summary>The pixel at x, y, wrapped or clamped into the texture.</summary>
    public Color Read(int x, int y)
    {
        if (IsEmpty) return Color.White;
        x = Fold(x, Width);
        y = Fold(y, Height);
        var i = y * Width + x;
        return _floats != null ? _floats[i] : _bytes![i];
    }

    public Color Sample(Vector2 uv) => Sample(uv.X, uv.Y);

    public Color Sample(float u, float v)
    {
        if (IsEmpty) return Color.White;
        var x = u * Width - 0.5f;
        var y = v * Height - 0.5f;
        if (Filter == FilterMode.Point) return Read((int)MathF.Floor(x + 0.5f), (int)MathF.Floor(y + 0.5f));
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        var bottom = Color.LerpUnclamped(Read(x0, y0), Read(x0 + 1, y0), tx);
        var top = Color.LerpUnclamped(Read(x0, y0 + 1), Read(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    private int Fold(int v, int size)
    {
        switch (Wrap)
        {
            case TextureWrapMode.Clamp:
                return Math.Clamp(v, 0, size - 1);
            case TextureWrapMode.Mirror:
                var period = size * 2;
                v = ((v % period) + period) % period;
                return v < size ? v : period - 1 - v;
            default:
                return ((v % size) + size) % size;
        }
    }
}
