using System.Text;
using Platform.Engine;

namespace Platform.UI;

public enum UiAlign { Left, Center, Right }
public enum UiVerticalAlign { Top, Middle, Bottom }

/// <summary>A run of text in one style: its characters, colour and size.</summary>
public readonly record struct UiTextRun(string Text, Color Color, float Size);

/// <summary>One laid-out character: pen position from the text box's top-left and the run it belongs to.</summary>
public readonly record struct UiGlyph(int Codepoint, float X, float LineTop, float Size, Color Color);

/// <summary>
/// Text broken into lines (at line breaks, and at the width when wrapping: after spaces, or anywhere
/// between CJK characters) and placed by alignment. All numbers are in the text box's units.
/// </summary>
public sealed class UiTextLayout
{
    private UiTextLayout(IReadOnlyList<UiGlyph> glyphs, IReadOnlyList<float> lineWidths, float width, float height)
    {
        Glyphs = glyphs;
        LineWidths = lineWidths;
        Width = width;
        Height = height;
    }

    public IReadOnlyList<UiGlyph> Glyphs { get; }
    public IReadOnlyList<float> LineWidths { get; }
    public int LineCount => LineWidths.Count;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; }

    /// <summary>Height of all lines with the gaps between them.</summary>
    public float Height { get; }

    public static UiTextLayout Layout(IReadOnlyList<UiTextRun> runs, UiFont font, float maxWidth, bool wrap,
        float lineGap = 0f, float letterSpacing = 0f, UiAlign align = UiAlign.Left, float boxWidth = 0f)
    {
        // Lines of (codepoint, advance, size, colour).
        var lines = new List<List<(int Cp, float Adv, float Size, Color Color)>> { new() };
        var lineW = new List<float> { 0f };
        var lastBreak = -1; // index in the current line after which it may break
        foreach (var run in runs)
        {
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    lines.Add(new());
                    lineW.Add(0f);
                    lastBreak = -1;
                    continue;
                }
                var adv = font.Advance(cp, run.Size) + letterSpacing;
                var line = lines[^1];
                if (wrap && maxWidth > 0f && line.Count > 0 && lineW[^1] + adv > maxWidth && cp != ' ')
                {
                    var cut = IsBreakable(cp) || IsBreakable(line[^1].Cp) ? line.Count : lastBreak + 1;
                    if (cut <= 0 || cut > line.Count) cut = line.Count;
                    var moved = line.GetRange(cut, line.Count - cut);
                    line.RemoveRange(cut, line.Count - cut);
                    while (line.Count > 0 && line[^1].Cp == ' ') line.RemoveAt(line.Count - 1);
                    lineW[^1] = line.Sum(g => g.Adv);
                    lines.Add(moved);
                    lineW.Add(moved.Sum(g => g.Adv));
                    line = moved;
                    lastBreak = -1;
                }
                line.Add((cp, adv, run.Size, run.Color));
                lineW[^1] += adv;
                if (cp == ' ' || IsBreakable(cp)) lastBreak = line.Count - 1;
            }
        }

        var glyphs = new List<UiGlyph>();
        var width = lineW.Count > 0 ? lineW.Max() : 0f;
        var box = boxWidth > 0f ? boxWidth : width;
        var top = 0f;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var height = line.Count > 0 ? line.Max(g => g.Size) : runs.Count > 0 ? runs[^1].Size : 0f;
            var x = align switch
            {
                UiAlign.Center => (box - lineW[li]) / 2f,
                UiAlign.Right => box - lineW[li],
                _ => 0f,
            };
            foreach (var g in line)
            {
                // Smaller characters share the line's baseline.
                var baselineShift = (height - g.Size) * font.Ascent;
                if (g.Cp != ' ') glyphs.Add(new UiGlyph(g.Cp, x, top + baselineShift, g.Size, g.Color));
                x += g.Adv;
            }
            top += height;
            if (li < lines.Count - 1) top += lineGap;
        }
        return new UiTextLayout(glyphs, lineW, width, top);
    }

    /// <summary>A line may break before or after a CJK character.</summary>
    private static bool IsBreakable(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7A3) || (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x3000 && cp <= 0x303F);
}
