using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.EngineUI;

/// <summary>
/// A choice among text options: its box shows the chosen option's text in <see cref="CaptionText"/>, and
/// a click on it opens the list of options below it (above it when the canvas ends first), on top of the
/// whole canvas. Choosing an option closes the list and, when the choice changed, raises
/// <see cref="OnValueChanged"/> with the new index; a click beside the list only closes it.
/// </summary>
public sealed class CanvasDropdown : Behaviour
{
    /// <summary>The name of the open list's object, a child of the canvas root.</summary>
    public const string ListName = "Dropdown List";

    private readonly List<string> _options = new();
    private int _value;
    private SceneObject? _list;

    static CanvasDropdown() => EngineUi.EnsureRegistered();

    private CanvasDropdown() { }

    /// <summary>A dropdown in a new child box of <paramref name="parent"/>: a panel, a caption and an arrow.</summary>
    public static CanvasDropdown Create(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, int fontSize = 28)
    {
        var box = RectBox.Create(parent, name, anchorMin, anchorMax, position, size);
        box.SceneObject.AddComponent<CanvasImage>().Color = Color.White;
        var dropdown = box.SceneObject.AddComponent<CanvasDropdown>();
        var label = RectBox.Create(box.SceneObject, "Label", Vector2.Zero, Vector2.One, new Vector2(-size.Y * 0.3f, 0f), new Vector2(-size.Y * 0.6f - 20f, 0f));
        var caption = label.SceneObject.AddComponent<CanvasText>();
        caption.FontSize = fontSize;
        caption.Color = Color.Black;
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.Wrap = false;
        dropdown.CaptionText = caption;
        var arrow = RectBox.Create(box.SceneObject, "Arrow", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-size.Y * 0.4f, 0f), new Vector2(size.Y * 0.4f, size.Y * 0.2f));
        arrow.SceneObject.AddComponent<CanvasImage>().Color = new Color(0.35f, 0.35f, 0.4f);
        return dropdown;
    }

    /// <summary>Where the chosen option's text shows; none shows it nowhere.</summary>
    public CanvasText? CaptionText { get; set; }

    /// <summary>Colours and size of the list's rows.</summary>
    public Color ItemColor { get; set; } = Color.White;
    public Color SelectedItemColor { get; set; } = new(0.78f, 0.87f, 1f);
    public Color ItemTextColor { get; set; } = Color.Black;

    /// <summary>The height of one row of the open list in canvas pixels; 0 takes the dropdown's own height.</summary>
    public float ItemHeight { get; set; }

    public CanvasEvent<int> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    public IReadOnlyList<string> Options => _options;

    /// <summary>
    /// The index of the chosen option, kept within the options (0 while there are none). Setting another
    /// index shows it and raises <see cref="OnValueChanged"/>.
    /// </summary>
    public int Value
    {
        get => _options.Count == 0 ? 0 : _value;
        set => Set(value, notify: true);
    }

    /// <summary>Chooses an option without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (var o in options) _options.Add(o ?? "");
        // A value kept over cleared options comes within the new ones.
        if (_options.Count > 0) _value = Math.Clamp(_value, 0, _options.Count - 1);
        RefreshShownValue();
    }

    /// <summary>Drops every option; the value stays as it is, to be kept within the next options.</summary>
    public void ClearOptions()
    {
        _options.Clear();
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text again, after the options changed.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText.IsAlive()) CaptionText.Text = _options.Count > 0 ? _options[Math.Clamp(_value, 0, _options.Count - 1)] : "";
        if (IsExpanded) Show();
    }

    private void Set(int value, bool notify)
    {
        var clamped = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        var changed = clamped != Value;
        _value = clamped;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(clamped);
    }

    // ---- the open list -----------------------------------------------------------------------------

    public bool IsExpanded => _list.IsAlive();

    /// <summary>The rows of the open list in option order (empty while it is closed): each has a button.</summary>
    public IReadOnlyList<CanvasButton> ItemButtons =>
        _list.IsAlive() ? _list.GetComponentsInChildren<CanvasButton>().Where(b => b.SceneObject.Name.StartsWith("Item ", StringComparison.Ordinal)).ToArray() : Array.Empty<CanvasButton>();

    /// <summary>Opens the list (again, when it is open already).</summary>
    public void Show()
    {
        Hide();
        var box = SceneObject.GetComponent<RectBox>();
        var canvas = box?.Canvas;
        if (box == null || canvas == null) return;
        var rect = box.Rect;
        var rowHeight = ItemHeight > 0f ? ItemHeight : rect.Height;
        var height = rowHeight * _options.Count;
        var root = canvas.SceneObject;

        // A see-through blocker over the whole canvas closes the list on a click beside it.
        _list = RectBox.Create(root, ListName, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject;
        _list.AddComponent<CanvasImage>().Color = new Color(0f, 0f, 0f, 0f);
        _list.AddComponent<CanvasButton>().OnClick.AddListener(Hide);

        var top = rect.Y - height >= 0f || rect.YMax + height > canvas.Size.Y ? rect.Y : rect.YMax + height;
        var panel = RectBox.Create(_list, "Panel", Vector2.Zero, Vector2.Zero, new Vector2(rect.X, top), new Vector2(rect.Width, height));
        panel.Pivot = new Vector2(0f, 1f);
        panel.SceneObject.AddComponent<CanvasImage>().Color = new Color(0.3f, 0.3f, 0.35f);
        var fontSize = CaptionText.IsAlive() ? CaptionText.FontSize : 28;
        for (var i = 0; i < _options.Count; i++)
        {
            var index = i;
            var row = RectBox.Create(panel.SceneObject, "Item " + i, new Vector2(0f, 1f), new Vector2(1f, 1f),
                new Vector2(0f, -rowHeight * (i + 0.5f)), new Vector2(-2f, rowHeight - 2f));
            var image = row.SceneObject.AddComponent<CanvasImage>();
            image.Color = i == _value ? SelectedItemColor : ItemColor;
            row.SceneObject.AddComponent<CanvasButton>().OnClick.AddListener(() =>
            {
                Hide();
                Value = index;
            });
            var label = RectBox.Create(row.SceneObject, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24f, 0f));
            var text = label.SceneObject.AddComponent<CanvasText>();
            text.FontSize = fontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Wrap = false;
            text.Text = _options[i];
        }
    }

    public void Hide()
    {
        // Deactivated at once and destroyed at the end of the frame: a row's own click may be what closes it.
        if (_list.IsAlive())
        {
            _list.SetActive(false);
            Destroy(_list);
        }
        _list = null;
    }

    /// <summary>What a click on the dropdown does: opens the list, or closes it when it is open.</summary>
    public void Toggle()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (IsExpanded) Hide();
        else Show();
    }

    protected internal override void OnCreate()
    {
        var button = SceneObject.GetComponent<CanvasButton>() ?? SceneObject.AddComponent<CanvasButton>();
        button.OnClick.AddListener(Toggle);
    }

    protected internal override void OnDisabled() => Hide();

    protected internal override void OnDestroyed() => Hide();
}
