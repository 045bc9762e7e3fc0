using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.EngineUI;

/// <summary>What text does with lines that do not fit the box's height.</summary>
public enum TextVerticalOverflow
{
    /// <summary>Lines beyond the box are drawn anyway.</summary>
    Overflow,
    /// <summary>Only whole lines that fit are drawn.</summary>
    Truncate,
}

/// <summary>One laid-out line of a text: what it says and where it sits, in canvas pixels.</summary>
public readonly record struct CanvasTextLine(string Text, Rect Rect);

/// <summary>
/// Text in its object's box: aligned, wrapped at the box's width when <see cref="Wrap"/> is set, lines
/// broken at '\n'. Sizes come from <see cref="TextMetrics"/>. Texts are not pointer targets unless asked.
/// </summary>
public sealed class CanvasText : CanvasGraphic, ILayoutSize
{
    private int _fontSize = 14;

    private CanvasText() { }

    [SceneData]
    public string Text { get; set; } = "";

    /// <summary>The font, or null for the default one.</summary>
    public Font? Font { get; set; }

    [SceneData]
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Clamp(value, 1, 512);
    }

    [SceneData]
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Wrap { get; set; } = true;

    public TextVerticalOverflow VerticalOverflow { get; set; } = TextVerticalOverflow.Truncate;

    /// <summary>Baseline distance in lines.</summary>
    public float LineSpacing { get; set; } = 1f;

    public override bool RaycastTarget { get; set; }

    /// <summary>The lines as they are drawn in the current box.</summary>
    public List<CanvasTextLine> LayoutLines() => LayoutLines(Box.Rect);

    /// <summary>The lines as they would be drawn in <paramref name="rect"/> (canvas pixels).</summary>
    public List<CanvasTextLine> LayoutLines(Rect rect)
    {
        var result = new List<CanvasTextLine>();
        var lines = TextMetrics.Lines(Font, FontSize, Text, Wrap ? Math.Max(rect.Width, 1f) : float.PositiveInfinity);
        if (lines.Count == 0) return result;
        var lineHeight = TextMetrics.LineHeight(Font, FontSize);
        var step = lineHeight * LineSpacing;
        if (VerticalOverflow == TextVerticalOverflow.Truncate)
        {
            var fit = rect.Height < lineHeight ? 0 : 1 + (int)MathF.Floor((rect.Height - lineHeight) / Math.Max(step, 1e-3f) + 1e-4f);
            if (fit < lines.Count) lines.RemoveRange(fit, lines.Count - fit);
        }
        var block = TextMetrics.BlockHeight(Font, FontSize, lines.Count, LineSpacing);
        int column = (int)Alignment % 3, row = (int)Alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + block) / 2f,
            _ => rect.Y + block,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var w = TextMetrics.Width(Font, FontSize, lines[i]);
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2f,
                _ => rect.XMax - w,
            };
            var lineTop = top - i * step;
            result.Add(new CanvasTextLine(lines[i], new Rect(x, lineTop - lineHeight, w, lineHeight)));
        }
        return result;
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth => TextMetrics.Measure(Font, FontSize, Text, LineSpacing).Width;

    /// <summary>Height of every line when wrapped at the box's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var lines = TextMetrics.Lines(Font, FontSize, Text, Wrap ? Math.Max(Box.Rect.Width, 1f) : float.PositiveInfinity);
            return TextMetrics.BlockHeight(Font, FontSize, lines.Count, LineSpacing);
        }
    }

    float ILayoutSize.PreferredSize(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    /// <summary>Where the caret goes before character <paramref name="index"/> of a single-line text, in canvas pixels.</summary>
    internal Rect CaretRect(int index)
    {
        var rect = Box.Rect;
        var lines = LayoutLines(rect);
        var lineHeight = TextMetrics.LineHeight(Font, FontSize);
        if (lines.Count == 0)
        {
            int column = (int)Alignment % 3, row = (int)Alignment / 3;
            var x = column switch { 0 => rect.X, 1 => rect.Center.X, _ => rect.XMax };
            var y = row switch { 0 => rect.YMax - lineHeight, 1 => rect.Center.Y - lineHeight / 2f, _ => rect.Y };
            return new Rect(x, y, 2f, lineHeight);
        }
        // The caret follows the last line; single-line fields never wrap.
        var last = lines[^1];
        var before = Text.Length - last.Text.Length;
        var prefix = last.Text[..Math.Clamp(index - before, 0, last.Text.Length)];
        return new Rect(last.Rect.X + TextMetrics.Width(Font, FontSize, prefix), last.Rect.Y, 2f, lineHeight);
    }

}
