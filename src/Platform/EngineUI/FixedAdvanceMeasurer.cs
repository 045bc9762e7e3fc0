using System.Text;
using Platform.Graphics;

namespace Platform.EngineUI;

/// <summary>
/// Measures without font metrics, so layout works headless: a wide (CJK, full-width) character advances
/// one font size, any other half of it; a line is one font size high. The window replaces it with the
/// font's real metrics, so sizes there differ a little.
/// </summary>
public sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    public static readonly FixedAdvanceMeasurer Instance = new();

    public float MeasureWidth(Font? font, int fontSize, string line)
    {
        var w = 0f;
        foreach (var rune in line.EnumerateRunes()) w += Advance(rune, fontSize);
        return w;
    }

    public float LineHeight(Font? font, int fontSize) => fontSize;

    public static float Advance(Rune rune, int fontSize) => IsWide(rune.Value) ? fontSize : fontSize * 0.5f;

    private static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x115F
        or >= 0x2E80 and <= 0xA4CF
        or >= 0xAC00 and <= 0xD7A3
        or >= 0xF900 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F
        or >= 0xFF00 and <= 0xFF60
        or >= 0xFFE0 and <= 0xFFE6
        or >= 0x20000 and <= 0x3FFFD;
}
