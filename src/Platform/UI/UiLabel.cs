/*
 * Holds a title and an icon URL and pushes each into the child named "title" or "icon" when there
 * is one. On building, ConstructExtension first takes over what the children already show, then
 * the component's own "label" or "button" data. SetupAfterAdd runs later with the entry that
 * places the label in its parent, so that entry's title, icon and color win.
 */
using Platform.Engine;

namespace Platform.UI;

/// <summary>A component with a "title" text child and an "icon" loader child.</summary>
public class UiLabel : UiComponent
{
    private string? _title;
    private string? _icon;

    public UiObject? TitleObject => GetChild("title");
    public UiObject? IconObject => GetChild("icon");

    public string? Title
    {
        get => _title;
        set
        {
            _title = value;
            if (TitleObject is { } t) t.Text = value;
        }
    }

    public override string? Text { get => Title; set => Title = value; }

    public override string? Icon
    {
        get => _icon;
        set
        {
            _icon = value;
            if (IconObject is { } i) i.Icon = value;
        }
    }

    public Color TitleColor
    {
        get => FindTitleField()?.Color ?? Color.Black;
        set { if (FindTitleField() is { } f) f.Color = value; }
    }

    public float TitleFontSize
    {
        get => FindTitleField()?.FontSize ?? 0f;
        set { if (FindTitleField() is { } f) f.FontSize = value; }
    }

    /// <summary>
    /// Follows nested labels down to the text field that draws the title. With no such field the
    /// getters give black and 0, and the setters do nothing.
    /// </summary>
    private UiTextField? FindTitleField() => TitleObject switch
    {
        UiTextField t => t,
        UiLabel l => l.FindTitleField(),
        _ => null,
    };

    protected internal override void ConstructExtension(UiChildData data)
    {
        _title = TitleObject?.Text;
        _icon = IconObject?.Icon;
        var own = data.GetObject("label") ?? data.GetObject("button");
        if (own?.GetString("title") is { } title) Title = title;
        if (own?.GetString("icon") is { } icon) Icon = icon;
    }

    protected internal override void SetupAfterAdd(UiChildData data, int beginPosition)
    {
        base.SetupAfterAdd(data, beginPosition);
        if (data.GetString("title") is { } title) Title = title;
        if (data.GetString("icon") is { } icon) Icon = icon;
        if (data.GetColor("titleColor") is { } color) TitleColor = color;
    }
}
