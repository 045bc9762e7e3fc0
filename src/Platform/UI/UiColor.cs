/*
 * Parses "#RRGGBB" or "#RRGGBBAA" into channels from 0 to 1; other text returns false and leaves
 * white in the result.
 */
using System.Globalization;
using Platform.Engine;

namespace Platform.UI;

/// <summary>Colour texts of the description format.</summary>
public static class UiColor
{
    public static bool TryParse(string text, out Color color)
    {
        color = Color.White;
        if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9)) return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Appends full alpha, so 0xFF8000 becomes 0xFF8000FF and the same shifts serve both
        // lengths.
        if (text.Length == 7) v = v << 8 | 0xFF;
        color = new Color((v >> 24 & 255) / 255f, (v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f);
        return true;
    }
}
