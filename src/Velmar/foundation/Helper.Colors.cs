using System.Globalization;
using Platform.Engine;

/// <summary>Small helpers called by name by the script module.</summary>
public static partial class Helper
{
    /// <summary>
    /// Hex digits without "#": RRGGBB (alpha 1) or RRGGBBAA. Texts of other lengths fill the channels from
    /// red on with the bytes there are; a text that is no hex number gives transparent black.
    /// </summary>
    public static Color StringToColor(string hex)
    {
        if (string.IsNullOrEmpty(hex) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return new Color(0f, 0f, 0f, 0f);
        var n = Math.Min(hex.Length / 2, 4);
        var channels = new float[4];
        for (var k = 0; k < n; k++) channels[k] = ((value >> (8 * (n - 1 - k))) & 0xFF) / 255f;
        if (n == 3) channels[3] = 1f;
        return new Color(channels[0], channels[1], channels[2], channels[3]);
    }

    /// <summary>"rrggbb" in lower case, each channel × 255 truncated; no "#", no alpha.</summary>
    public static string ColorToString(Color color) =>
        ((int)(color.R * 255f)).ToString("x2", CultureInfo.InvariantCulture) +
        ((int)(color.G * 255f)).ToString("x2", CultureInfo.InvariantCulture) +
        ((int)(color.B * 255f)).ToString("x2", CultureInfo.InvariantCulture);
}
