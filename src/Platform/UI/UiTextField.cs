using Platform.Engine;

namespace Platform.UI;

public enum UiAutoSize
{
    /// <summary>The box keeps its size; text wraps at its width unless single-line.</summary>
    None,
    /// <summary>The box takes the text's width and height.</summary>
    Both,
    /// <summary>The box keeps its width (text wraps at it) and takes the text's height.</summary>
    Height,
}

/// <summary>A text in one style, laid out in its box.</summary>
public class UiTextField : UiObject
{
    private string _text = "";
    private UiTextLayout? _layout;
    private string? _font;
    private float _fontSize = 24f;
    private Color _color = Color.Black;
    private UiAlign _align;
    private UiAutoSize _autoSize = UiAutoSize.Both;
    private bool _singleLine;
    private float _lineGap = 3f, _letterSpacing;
    private bool _sizing;

    public override string? Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Invalidate();
        }
    }

    /// <summary>A registered font name; null or empty for the default font.</summary>
    public string? Font { get => _font; set { _font = value; Invalidate(); } }
    public float FontSize { get => _fontSize; set { _fontSize = value > 0f ? value : 1f; Invalidate(); } }
    public Color Color { get => _color; set { _color = value; Invalidate(); } }
    public UiAlign Align { get => _align; set { _align = value; Invalidate(); } }
    public UiVerticalAlign VerticalAlign { get; set; }
    public UiAutoSize AutoSize { get => _autoSize; set { _autoSize = value; Invalidate(); } }
    public bool SingleLine { get => _singleLine; set { _singleLine = value; Invalidate(); } }
    public float LineGap { get => _lineGap; set { _lineGap = value; Invalidate(); } }
    public float LetterSpacing { get => _letterSpacing; set { _letterSpacing = value; Invalidate(); } }

    /// <summary>Outline colour and width (0 for none).</summary>
    public Color StrokeColor { get; set; } = Color.Black;
    public float Stroke { get; set; }

    public UiFont ResolvedFont => UiFonts.Get(_font);

    /// <summary>The text as laid out now (made on demand).</summary>
    public UiTextLayout Layout
    {
        get
        {
            if (_layout == null) Relayout();
            return _layout!;
        }
    }

    public float TextWidth => Layout.Width;
    public float TextHeight => Layout.Height;

    /// <summary>The runs to lay out; rich text splits its markup into several.</summary>
    protected virtual IReadOnlyList<UiTextRun> BuildRuns(string text) => new[] { new UiTextRun(text, _color, _fontSize) };

    protected void Invalidate()
    {
        _layout = null;
        if (_autoSize != UiAutoSize.None) Relayout();
    }

    protected override void OnSizeChanged()
    {
        if (!_sizing) _layout = null;
    }

    private void Relayout()
    {
        var wrap = !_singleLine && _autoSize != UiAutoSize.Both;
        var runs = BuildRuns(_singleLine ? _text.Replace("\r", "").Replace('\n', ' ') : _text);
        var boxWidth = _autoSize == UiAutoSize.Both ? 0f : Width;
        _layout = UiTextLayout.Layout(runs, ResolvedFont, Width, wrap, _lineGap, _letterSpacing, _align, boxWidth);
        _sizing = true;
        try
        {
            if (_autoSize == UiAutoSize.Both) SetSize(_layout.Width, _layout.Height);
            else if (_autoSize == UiAutoSize.Height) SetSize(Width, _layout.Height);
        }
        finally
        {
            _sizing = false;
        }
    }
}
