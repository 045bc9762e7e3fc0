/*
 * Stores a colour in four bytes and converts implicitly to and from the float Color. Going to
 * bytes loses precision and range, while a byte colour turned into floats and back keeps its
 * values. Interpolation works on the bytes directly and rounds each channel.
 */
using System.Globalization;

namespace Platform.Engine;

/// <summary>A colour with one byte per channel, as pixels are stored.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>Each channel is clamped to [0, 1] and rounded to the nearest of the 256 steps.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = EngineMath.Clamp01(t);
        return new Color32(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    /// <summary>
    /// The subtraction is done in int, so a falling channel works: 200 to 100 at t = 0.25 gives
    /// 175. The cast relies on Lerp having clamped t, which keeps the result between a and b.
    /// </summary>
    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    /// <summary>
    /// NaN is mapped to 0 explicitly, as it has no place in the range. MathF.Round takes exact
    /// halves to the even number, so 0.5 gives 127.5 and then 128.
    /// </summary>
    private static byte ToByte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(EngineMath.Clamp01(channel) * 255f);

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R}, {G}, {B}, {A})");
}
