using System.Globalization;
using System.Numerics;
using Platform.Engine;

public static partial class Utility
{
    /// <summary>"#RRGGBB", each channel × 255 rounded (halves to even); alpha is dropped.</summary>
    public static string ColorToHex(Color color) =>
        string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}", Round255(color.R), Round255(color.G), Round255(color.B));

    private static int Round255(float channel) => (int)Math.Round(channel * 255f, MidpointRounding.ToEven);

    /// <summary>The colour of an HTML colour text ("#" and hex digits, or a colour name); white when it reads as none.</summary>
    public static Color HexToColor(string text)
    {
        if (text == null) return Color.White;
        var t = text.Trim();
        // Bare hex digits are no HTML colour; only names go without the "#".
        if (!t.StartsWith('#') && t.Length > 0 && t.All(char.IsAsciiHexDigit)) return Color.White;
        return Color.TryParseHtml(t, out var c) ? c : Color.White;
    }

    public static Color SetColorA(Color color, float a) => color.WithAlpha(a);

    /// <summary>"(x, y, z)" as a vector; zero for no text.</summary>
    public static Vector3 StringToVector3(string text)
    {
        if (string.IsNullOrEmpty(text)) return Vector3.Zero;
        var p = Parts(text, 3);
        return new Vector3(p[0], p[1], p[2]);
    }

    /// <summary>"(x, y, z, w)" as a rotation; the identity for no text.</summary>
    public static Quaternion StringToQuaternion(string text)
    {
        if (string.IsNullOrEmpty(text)) return Quaternion.Identity;
        var p = Parts(text, 4);
        return new Quaternion(p[0], p[1], p[2], p[3]);
    }

    private static float[] Parts(string text, int count)
    {
        var inner = text.Length >= 2 ? text[1..^1] : "";
        var parts = inner.Split(',');
        if (parts.Length < count) throw new FormatException($"\"{text}\" does not hold {count} numbers.");
        var values = new float[count];
        for (var i = 0; i < count; i++) values[i] = float.Parse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
        return values;
    }

    public static float StringToFloat(string text) =>
        string.IsNullOrEmpty(text) ? 0f : float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Thousandths, truncated toward zero.</summary>
    public static int FloatToInt_1000(float f) => (int)(float)(f * 1000f);

    public static float Int_1000ToFloat(int i) => i / 1000f;

    public static Vector3 MoveY(Vector3 pos, float targetY) => pos with { Y = targetY };

    public static Vector2 ClampPointToRect(Vector2 point, Rect rect) =>
        new(EngineMath.Clamp(point.X, rect.XMin, rect.XMax), EngineMath.Clamp(point.Y, rect.YMin, rect.YMax));
}
