using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.Graphics;
using Platform.UI;

/// <summary>
/// One line of bitmap-font text with a small markup, <c>&lt;size=N&gt;</c> and <c>&lt;color=#RRGGBB&gt;</c>
/// (nested; a closing tag closes the most recent one), for text over the 3D scene. The text is split into
/// runs, one text child per run made from the template "fonts/richchildtxt", each scaled and coloured by its
/// open tags and laid out side by side around the widget's centre. Runs are pooled in the widget; a run
/// taken from the pool starts from the template's look again. The runs can follow the alpha of a UI object.
/// </summary>
public class BMFontRichText : Behaviour
{
    public const string ChildTemplate = "fonts/richchildtxt";

    /// <summary>States of the tag parser.</summary>
    public enum State
    {
        Start = 0,
        Equal = 1,
        Load = 2,
        loadEnd = 3,
    }

    public BitmapFont? font;
    public int fontsize = 30;
    public int lineSpacing = 1;
    /// <summary>Not applied to the runs: they start from the template's colour.</summary>
    public Color color = Color.White;
    public UiObject? gcom;

    private readonly Dictionary<char, Vector2> _nameDict = [];
    private readonly List<BMFontRichTextChild> _childList = [];
    private readonly Queue<BMFontRichTextChild> _poolQueue = new();
    private float _allWidth;
    private State _state;
    private readonly StringBuilder _resultBuf = new();
    private readonly StringBuilder _typeBuf = new();
    private readonly StringBuilder _valueBuf = new();
    private readonly List<string> _typeList = [];
    private readonly List<string> _valueList = [];
    private float oldAlpha = -1f;
    private string? _text;

    /// <summary>A pooled run: its text child, its width and the style last applied to it.</summary>
    public class BMFontRichTextChild : BasePoolCls
    {
        public TextRenderer txt;
        public float width;
        public float scale = 1f;
        public string? _hexColor;
        internal Color templateColor;

        public BMFontRichTextChild(SceneObject gobj, TextRenderer txt) : base(gobj)
        {
            this.txt = txt;
            templateColor = txt.Color;
        }
    }

    /// <summary>The runs of the current text, in order.</summary>
    public IReadOnlyList<BMFontRichTextChild> Runs => _childList;

    /// <summary>Summed width of the current runs.</summary>
    public float AllWidth => _allWidth;

    /// <summary>Setting it lays the text out; reading it gives the text last set.</summary>
    public string? text
    {
        get => _text;
        set
        {
            _text = value;
            Create(value ?? "");
        }
    }

    protected override void OnCreate() => BuildGlyphTable();

    /// <summary>Reads the font's character table again (after the font was changed).</summary>
    public void BuildGlyphTable()
    {
        _nameDict.Clear();
        if (!font.IsAlive()) return;
        foreach (var (code, glyph) in font!.Glyphs)
            if (code <= char.MaxValue) _nameDict[(char)code] = new Vector2(glyph.Advance, glyph.Height);
    }

    protected override void OnFrame()
    {
        if (gcom == null || gcom.Alpha == oldAlpha) return;
        ApplyAlpha(gcom.Alpha);
    }

    protected override void OnDisabled() => PutInPool();

    // ---- layout -----------------------------------------------------------------------------------

    public void Create(string value)
    {
        _allWidth = 0f;
        _typeList.Clear();
        _valueList.Clear();
        _resultBuf.Clear();
        PutInPool();
        var len = value.Length;
        var i = 0;
        while (i < len)
        {
            var c = value[i];
            if (c != '<')
            {
                _resultBuf.Append(c);
                i++;
                continue;
            }
            if (_resultBuf.Length > 0) Emit();
            i = SetType(value, i, c, len);
        }
        if (_resultBuf.Length > 0) Emit();
        SetClildListPos();
        DeActiveInPool();
        // New runs show the linked alpha at once, not only after it next changes.
        if (gcom != null) ApplyAlpha(gcom.Alpha);
    }

    /// <summary>
    /// The tag parser from the "&lt;" at <paramref name="i"/>: returns the index after the "&gt;" that closes
    /// the outermost tag, or the text's length when it ends inside a tag.
    /// </summary>
    public int SetType(string str, int i, char cha, int len)
    {
        for (var j = i; j < len; j++)
        {
            var ch = str[j];
            if (ch == '<' && _state != State.Equal)
            {
                if (j + 1 < len && str[j + 1] == '/')
                {
                    // A closing tag: what is pending goes out at its ">", in the style of the tags it closes.
                    _state = State.loadEnd;
                    j++;
                    continue;
                }
                if (_resultBuf.Length > 0) Emit();
                _state = State.Start;
                _typeBuf.Clear();
                _valueBuf.Clear();
                continue;
            }
            if (ch == '=' && _state == State.Start)
            {
                _state = State.Equal;
                continue;
            }
            if (ch == '>' && _state == State.loadEnd)
            {
                Emit();
                if (_typeList.Count > 0)
                {
                    _typeList.RemoveAt(_typeList.Count - 1);
                    _valueList.RemoveAt(_valueList.Count - 1);
                }
                if (_typeList.Count == 0)
                {
                    _state = State.Load;
                    return j + 1;
                }
                _state = State.Load;
                continue;
            }
            if (ch == '>' && _state is State.Start or State.Equal)
            {
                _typeList.Add(_typeBuf.ToString());
                _valueList.Add(_valueBuf.ToString());
                _state = State.Load;
                continue;
            }
            switch (_state)
            {
                case State.Start: _typeBuf.Append(ch); break;
                case State.Equal: _valueBuf.Append(ch); break;
                case State.Load: _resultBuf.Append(ch); break;
            }
        }
        return len;
    }

    private void Emit()
    {
        CreateTxt(_resultBuf.ToString());
        _resultBuf.Clear();
    }

    /// <summary>A run for <paramref name="str"/> in the style of the tags open now, from the outermost.</summary>
    public BMFontRichTextChild? CreateTxt(string str)
    {
        var run = GetInPool() ?? MakeRun();
        if (run == null) return null;
        run.txt.Text = str;
        for (var k = 0; k < _typeList.Count; k++)
        {
            var value = _valueList[k];
            switch (_typeList[k])
            {
                case "size":
                    // A size that is no number is left out rather than guessed.
                    if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0f)
                    {
                        run.scale = size / Math.Max(1, run.txt.FontSize);
                        run.gobj!.Transform.LocalScale = new Vector3(run.scale);
                    }
                    break;
                case "color":
                    if (value != run._hexColor)
                    {
                        run._hexColor = value;
                        run.txt.Color = Helper.StringToColor(value.TrimStart('#'));
                    }
                    break;
            }
        }
        run.width = run.scale * (GetStrWidth(str) * fontsize / 30f);
        _childList.Add(run);
        _allWidth += run.width;
        return run;
    }

    /// <summary>The summed glyph widths of the characters the font has; others count nothing.</summary>
    public float GetStrWidth(string value)
    {
        var width = 0f;
        foreach (var c in value)
            if (_nameDict.TryGetValue(c, out var size)) width += size.X;
        return width;
    }

    /// <summary>Lays the runs out left to right around the widget's centre.</summary>
    public void SetClildListPos()
    {
        var x = -_allWidth / 2f;
        foreach (var run in _childList)
        {
            run.gobj!.Transform.LocalPosition = new Vector3(x + run.width / 2f, 0f, 0f);
            x += run.width;
        }
    }

    // ---- the pool ---------------------------------------------------------------------------------

    private BMFontRichTextChild? MakeRun()
    {
        ObjectTemplate template;
        try
        {
            template = ResManager.GetResource<ObjectTemplate>(ChildTemplate);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            LogHelper.LogError("BMFontRichText: the run template \"{0}\" could not be loaded: {1}", ChildTemplate, ex.Message);
            return null;
        }
        var obj = SceneObject.Instantiate(template, Transform);
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        var txt = obj.GetComponent<TextRenderer>() ?? obj.AddComponent<TextRenderer>();
        txt.BitmapFont = font;
        txt.FontSize = fontsize;
        txt.LineSpacing = lineSpacing;
        txt.Anchor = TextAnchor.MiddleCenter;
        return new BMFontRichTextChild(obj, txt);
    }

    /// <summary>A run from the pool, active and back in the template's look, or none.</summary>
    public BMFontRichTextChild? GetInPool()
    {
        while (_poolQueue.Count > 0)
        {
            var run = _poolQueue.Dequeue();
            if (!run.gobj.IsAlive()) continue;
            run.gobj!.SetActive(true);
            run.scale = 1f;
            run.gobj.Transform.LocalScale = Vector3.One;
            run._hexColor = null;
            run.txt.Color = run.templateColor;
            return run;
        }
        return null;
    }

    public void PutInPool()
    {
        foreach (var run in _childList) _poolQueue.Enqueue(run);
        _childList.Clear();
    }

    public void DeActiveInPool()
    {
        foreach (var run in _poolQueue)
            if (run.gobj.IsAlive()) run.gobj!.SetActive(false);
    }

    private void ApplyAlpha(float alpha)
    {
        foreach (var run in _childList) run.txt.Color = run.txt.Color with { A = alpha };
        oldAlpha = alpha;
    }
}
