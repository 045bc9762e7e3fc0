using System.Text;
using Platform.Graphics;

namespace Platform.EngineUI;

/// <summary>
/// Text measuring and line breaking shared by the canvas text and the overlay. Lines break at '\n';
/// wrapping breaks at spaces, and between any two wide characters, and inside a word that alone is too long.
/// </summary>
public static class TextMetrics
{
    private static ITextMeasurer _measurer = FixedAdvanceMeasurer.Instance;

    /// <summary>
    /// The measurer in use. It is the window's choice (set once when the window assembly loads) and so
    /// is not reset with the engine; null restores the fixed-advance one.
    /// </summary>
    public static ITextMeasurer Measurer
    {
        get => _measurer;
        set => _measurer = value ?? FixedAdvanceMeasurer.Instance;
    }

    public static float LineHeight(Font? font, int fontSize) => _measurer.LineHeight(font, fontSize);

    public static float Width(Font? font, int fontSize, string line) => _measurer.MeasureWidth(font, fontSize, line);

    /// <summary>The widest line of <paramref name="text"/> and the height of all its lines, without wrapping.</summary>
    public static (float Width, float Height) Measure(Font? font, int fontSize, string text, float lineSpacing = 1f)
    {
        var lines = Lines(font, fontSize, text, float.PositiveInfinity);
        var w = 0f;
        foreach (var l in lines) w = Math.Max(w, Width(font, fontSize, l));
        return (w, BlockHeight(font, fontSize, lines.Count, lineSpacing));
    }

    public static float BlockHeight(Font? font, int fontSize, int lineCount, float lineSpacing = 1f) =>
        lineCount <= 0 ? 0f : LineHeight(font, fontSize) * (1f + (lineCount - 1) * lineSpacing);

    /// <summary>The lines of <paramref name="text"/>, wrapped to <paramref name="maxWidth"/> (infinity for none).</summary>
    public static List<string> Lines(Font? font, int fontSize, string? text, float maxWidth)
    {
        var result = new List<string>();
        if (string.IsNullOrEmpty(text)) return result;
        foreach (var raw in text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || Width(font, fontSize, raw) <= maxWidth)
            {
                result.Add(raw);
                continue;
            }
            Wrap(font, fontSize, raw, maxWidth, result);
        }
        return result;
    }

    private static void Wrap(Font? font, int fontSize, string line, float maxWidth, List<string> into)
    {
        var current = new StringBuilder();
        var lastBreak = -1; // index in current after which a break may go
        foreach (var rune in line.EnumerateRunes())
        {
            var s = rune.ToString();
            var wide = FixedAdvanceMeasurer.Advance(rune, 2) >= 2f;
            if (current.Length > 0 && Width(font, fontSize, current + s) > maxWidth && rune.Value != ' ')
            {
                if (lastBreak > 0 && !wide)
                {
                    var head = current.ToString(0, lastBreak).TrimEnd(' ');
                    var tail = current.ToString(lastBreak, current.Length - lastBreak).TrimStart(' ');
                    into.Add(head);
                    current.Clear().Append(tail);
                }
                else
                {
                    into.Add(current.ToString().TrimEnd(' '));
                    current.Clear();
                }
                lastBreak = -1;
            }
            if (rune.Value == ' ' && current.Length == 0 && into.Count > 0) continue;
            current.Append(s);
            if (rune.Value == ' ' || wide) lastBreak = current.Length;
        }
        into.Add(current.ToString().TrimEnd(' '));
    }
}
