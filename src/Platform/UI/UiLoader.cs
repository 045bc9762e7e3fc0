using Platform.Engine;

namespace Platform.UI;

public enum UiFillType
{
    None,
    /// <summary>Keeps the picture's shape, as large as fits.</summary>
    Scale,
    ScaleMatchHeight,
    ScaleMatchWidth,
    /// <summary>Stretches to the loader's box.</summary>
    ScaleFree,
    /// <summary>Keeps the shape and covers the box.</summary>
    ScaleNoBorder,
}

/// <summary>
/// Shows what a URL names: a package image or component ("ui://..."), or, for any other URL, what
/// <see cref="LoadExternal"/> fetches (a loader extension class set with
/// <see cref="UiObjectFactory.SetLoaderExtension"/> does that for every loader).
/// </summary>
public class UiLoader : UiObject
{
    private string? _url;

    public override string? Icon { get => Url; set => Url = value; }

    public string? Url
    {
        get => _url;
        set
        {
            if (_url == value) return;
            ClearContent();
            _url = value;
            if (!string.IsNullOrEmpty(value)) Load();
        }
    }

    public UiFillType Fill { get; set; } = UiFillType.None;

    /// <summary>The loader takes the size of what it shows.</summary>
    public bool AutoSize { get; set; }

    public UiAlign Align { get; set; }
    public UiVerticalAlign VerticalAlign { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>A picture shown now (a package image or an external one).</summary>
    public UiTexture? Texture { get; set; }

    /// <summary>A package component shown now.</summary>
    public UiComponent? Component { get; private set; }

    private void Load()
    {
        if (_url!.StartsWith(UiPackage.UrlPrefix, StringComparison.Ordinal))
        {
            var item = UiPackage.GetItemByUrl(_url);
            if (item == null)
            {
                EngineLog.Warning($"Loader \"{Name}\": no package item at \"{_url}\".");
                return;
            }
            if (item.Type == UiItemType.Image)
            {
                SetContent(item.Owner.GetTexture(item));
                return;
            }
            if (UiPackage.CreateObjectFromUrl(_url) is UiComponent com)
            {
                Component = com;
                if (AutoSize) SetSize(com.Width, com.Height);
            }
            return;
        }
        LoadExternal();
    }

    /// <summary>Fetches a URL that is no package item; the loader extension class overrides it.</summary>
    protected virtual void LoadExternal() =>
        EngineLog.Warning($"Loader \"{Name}\": \"{_url}\" is no package item and no loader extension is set.");

    /// <summary>Lets go of a picture that <see cref="LoadExternal"/> brought.</summary>
    protected virtual void FreeExternal(UiTexture texture) { }

    protected void OnExternalLoadSuccess(UiTexture texture) => SetContent(texture, external: true);

    protected void OnExternalLoadFailed() => EngineLog.Warning($"Loader \"{Name}\": \"{_url}\" could not be loaded.");

    private bool _external;

    private void SetContent(UiTexture? texture, bool external = false)
    {
        Texture = texture;
        _external = external;
        if (texture != null && AutoSize) SetSize(texture.Width, texture.Height);
    }

    private void ClearContent()
    {
        if (Texture != null && _external) FreeExternal(Texture);
        Texture = null;
        _external = false;
        Component?.Dispose();
        Component = null;
    }

    /// <summary>Where the picture lands in the loader's box after fill and alignment.</summary>
    public Rect ContentRect
    {
        get
        {
            float cw = Texture?.Width ?? Component?.Width ?? 0f, ch = Texture?.Height ?? Component?.Height ?? 0f;
            if (cw <= 0f || ch <= 0f) return new Rect(0f, 0f, 0f, 0f);
            float sx = 1f, sy = 1f;
            switch (Fill)
            {
                case UiFillType.ScaleFree: sx = Width / cw; sy = Height / ch; break;
                case UiFillType.Scale: sx = sy = MathF.Min(Width / cw, Height / ch); break;
                case UiFillType.ScaleNoBorder: sx = sy = MathF.Max(Width / cw, Height / ch); break;
                case UiFillType.ScaleMatchHeight: sx = sy = Height / ch; break;
                case UiFillType.ScaleMatchWidth: sx = sy = Width / cw; break;
            }
            float w = cw * sx, h = ch * sy;
            var x = Align switch { UiAlign.Center => (Width - w) / 2f, UiAlign.Right => Width - w, _ => 0f };
            var y = VerticalAlign switch { UiVerticalAlign.Middle => (Height - h) / 2f, UiVerticalAlign.Bottom => Height - h, _ => 0f };
            return new Rect(x, y, w, h);
        }
    }

    protected override void OnDisposed() => ClearContent();

    internal void ConstructFrom(UiChildData data)
    {
        Fill = data.GetString("fill") switch
        {
            "scale" => UiFillType.Scale,
            "scaleMatchHeight" => UiFillType.ScaleMatchHeight,
            "scaleMatchWidth" => UiFillType.ScaleMatchWidth,
            "scaleFree" => UiFillType.ScaleFree,
            "scaleNoBorder" => UiFillType.ScaleNoBorder,
            _ => UiFillType.None,
        };
        AutoSize = data.GetBool("autoSize");
        Align = UiParse.Align(data.GetString("align"));
        VerticalAlign = UiParse.VAlign(data.GetString("verticalAlign"));
        if (data.GetColor("color") is { } c) Color = c;
        if (data.GetString("url") is { } url) Url = url;
    }
}
