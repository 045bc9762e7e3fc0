/*
 * Splits marked-up text into runs of one colour and size each. BuildRuns scans for brackets and
 * hands each candidate tag to TryTag, which flushes the pending text and then changes the colour
 * or size stack. So "a[color=#FF0000]b[/color]c" gives three runs, with only "b" in red.
 */
using System.Globalization;
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// A text with inline markup: [color=#RRGGBB]...[/color], [size=N]...[/size] and [b]...[/b] (bold is
/// kept as plain weight). Unknown tags are shown as written.
/// </summary>
public class UiRichTextField : UiTextField
{
    protected override IReadOnlyList<UiTextRun> BuildRuns(string text)
    {
        var runs = new List<UiTextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        // The field's own colour and size stay at the bottom of the stacks, so Peek always finds
        // an entry.
        colors.Push(Color);
        sizes.Push(FontSize);
        var plain = new System.Text.StringBuilder();
        void Flush()
        {
            if (plain.Length == 0) return;
            runs.Add(new UiTextRun(plain.ToString(), colors.Peek(), sizes.Peek()));
            plain.Clear();
        }
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[')
            {
                var close = text.IndexOf(']', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    if (TryTag(tag, colors, sizes, Flush)) { i = close + 1; continue; }
                }
            }
            // After a refused tag only the bracket is kept and scanning resumes right behind it,
            // so "[x [b]hi" still finds the inner tag and shows "[x hi".
            plain.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    private static bool TryTag(string tag, Stack<Color> colors, Stack<float> sizes, Action flush)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && UiColor.TryParse(tag[6..], out var c))
        {
            // Flush must precede the push, since a run takes the style on top at that moment.
            flush();
            colors.Push(c);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) &&
            float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f)
        {
            flush();
            sizes.Push(s);
            return true;
        }
        switch (tag.ToLowerInvariant())
        {
            // A closing tag with nothing open fails the guard and is shown as written.
            case "/color" when colors.Count > 1: flush(); colors.Pop(); return true;
            case "/size" when sizes.Count > 1: flush(); sizes.Pop(); return true;
            // No flush is needed, as the style stays the same and the text on both sides joins one
            // run.
            case "b":
            case "/b": return true;
        }
        return false;
    }
}
