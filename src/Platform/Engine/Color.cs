/*
 * Holds a colour as four floats and gives it arithmetic, interpolation and an HTML text form. The
 * operators and the unclamped interpolation leave results outside [0, 1] as they are, so
 * intermediate values may overshoot. Clamping happens when a colour turns into Color32, which is
 * the route ToHtml takes. TryParseHtml goes the other way: it tries the colour names, then builds
 * bytes from hex digits and converts them to floats.
 */
using System.Globalization;
using System.Numerics;

namespace Platform.Engine;

/// <summary>A colour with float red, green, blue and alpha, normally in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 1f, 0f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Interpolates every channel, t clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, EngineMath.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates: from 0.2 to 0.6 at t = 1.5 a channel gives 0.2 + 0.4 * 1.5
    /// = 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The same colour with another alpha.</summary>
    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// The operators treat alpha like the other channels, so White + Red is (2, 1, 1, 2), and
    /// halving a colour with * also halves its opacity; use WithAlpha to restore it.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);
    public static Color operator *(float f, Color a) => a * f;
    public static Color operator /(Color a, float f) => new(a.R / f, a.G / f, a.B / f, a.A / f);

    /// <summary>"#RRGGBB", or "#RRGGBBAA" with alpha, upper-case hex; channels are clamped to [0, 1].</summary>
    public readonly string ToHtml(bool withAlpha = false)
    {
        // This implicit conversion does the clamping and rounding, so 0.5 becomes 128 and prints
        // as "80".
        Color32 c = this;
        return withAlpha
            ? $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}"
            : $"#{c.R:X2}{c.G:X2}{c.B:X2}";
    }

    /// <summary>
    /// Reads "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the "#" is optional, hex in either case) or
    /// one of the colour names of this type in lower case. Alpha is 1 when not given.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        // Names are matched before the "#" is stripped, so "red" parses but "#red" does not. A
        // miss leaves color at default, which the failing returns below rely on.
        if (TryNamed(s, out color)) return true;
        if (s.StartsWith('#')) s = s[1..];
        if (s.Length is not (3 or 4 or 6 or 8)) return false;
        // Checking each digit first means neither HexValue nor byte.Parse below can meet a bad
        // character.
        foreach (var ch in s)
            if (!char.IsAsciiHexDigit(ch)) return false;

        // In the short forms one digit stands for a doubled pair, and times 17 does that: "8"
        // gives 8 * 17 = 136, the same as "88". In the long forms channel 2 reads the two digits
        // from position 4.
        byte Channel(int index) => s.Length <= 4
            ? (byte)(HexValue(s[index]) * 17)
            : byte.Parse(s.AsSpan(index * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);

        var hasAlpha = s.Length is 4 or 8;
        color = new Color32(Channel(0), Channel(1), Channel(2), hasAlpha ? Channel(3) : (byte)255);
        return true;
    }

    /// <summary>
    /// Valid for hex digits only. Setting bit 0x20 lower-cases a letter, so 'B' becomes 'b' and
    /// gives 1 + 10 = 11.
    /// </summary>
    private static int HexValue(char ch) => ch <= '9' ? ch - '0' : (ch | 0x20) - 'a' + 10;

    private static bool TryNamed(string name, out Color color)
    {
        color = name switch
        {
            "white" => White,
            "black" => Black,
            "red" => Red,
            "green" => Green,
            "blue" => Blue,
            "yellow" => Yellow,
            "cyan" => Cyan,
            "magenta" => Magenta,
            "gray" or "grey" => Gray,
            "clear" => Clear,
            _ => default,
        };
        // The result cannot be read from color, because "clear" equals the default of an unknown
        // name. A new name must be added to both lists.
        return name is "white" or "black" or "red" or "green" or "blue" or "yellow" or "cyan" or "magenta"
            or "gray" or "grey" or "clear";
    }

    /// <summary>
    /// Compares exactly, without tolerance; float.Equals also makes NaN equal NaN, unlike ==.
    /// </summary>
    public readonly bool Equals(Color other) =>
        R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})");
}
