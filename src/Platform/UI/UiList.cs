using System.Numerics;

namespace Platform.UI;

public enum UiListLayout { SingleColumn, SingleRow }

/// <summary>
/// Items stacked in a column or row, clipped to the list's box and scrolled by <see cref="ScrollPosition"/>.
/// Setting <see cref="NumItems"/> makes items from <see cref="DefaultItem"/> and hands each to
/// <see cref="ItemRenderer"/>. A virtual list keeps only the items that show as children, so item
/// indices and child indices differ.
/// </summary>
public class UiList : UiComponent
{
    private int _numItems;
    private bool _virtual;
    private int _firstIndex;
    private Vector2 _scroll;
    private Vector2 _itemSize;

    public UiList()
    {
        ClipChildren = true;
    }

    public UiListLayout Layout { get; set; }

    public float LineGap { get; set; }

    /// <summary>"ui://" URL of the item made for each entry.</summary>
    public string? DefaultItem { get; set; }

    /// <summary>Called with the item index and its object whenever an item is (re)filled.</summary>
    public Action<int, UiObject>? ItemRenderer { get; set; }

    public bool IsVirtual => _virtual;

    public override Vector2 ContentOffset => _scroll;

    public Vector2 ScrollPosition
    {
        get => _scroll;
        set
        {
            _scroll = Vector2.Max(Vector2.Zero, value);
            if (_virtual) Refresh();
        }
    }

    /// <summary>Only the items in view are children from now on.</summary>
    public void SetVirtual()
    {
        _virtual = true;
        Refresh();
    }

    public int NumItems
    {
        get => _virtual ? _numItems : NumChildren;
        set
        {
            _numItems = Math.Max(0, value);
            Refresh();
        }
    }

    /// <summary>The child index of an item index (for a virtual list, it may lie outside the children).</summary>
    public int ItemIndexToChildIndex(int index) => _virtual ? index - _firstIndex : index;

    public int ChildIndexToItemIndex(int index) => _virtual ? index + _firstIndex : index;

    /// <summary>Adds one item made from a URL (the default item when none).</summary>
    public UiObject? AddItem(string? url = null)
    {
        var item = UiPackage.CreateObjectFromUrl(url ?? DefaultItem ?? "");
        if (item == null) return null;
        AddChild(item);
        Arrange();
        return item;
    }

    /// <summary>Scrolls so that an item's start is at the list's start.</summary>
    public void ScrollToView(int index)
    {
        var step = Step();
        ScrollPosition = Layout == UiListLayout.SingleColumn ? new Vector2(0f, index * step) : new Vector2(index * step, 0f);
    }

    protected override void OnSizeChanged()
    {
        if (_virtual) Refresh();
    }

    private float Step() => (Layout == UiListLayout.SingleColumn ? _itemSize.Y : _itemSize.X) + LineGap;

    private void Refresh()
    {
        if (!_virtual)
        {
            while (NumChildren > _numItems) RemoveChildAt(NumChildren - 1, dispose: true);
            while (NumChildren < _numItems)
                if (AddItem() == null) break;
            for (var i = 0; i < NumChildren; i++) Fill(i, GetChildAt(i));
            Arrange();
            return;
        }
        if (_itemSize == Vector2.Zero && _numItems > 0)
        {
            var probe = UiPackage.CreateObjectFromUrl(DefaultItem ?? "");
            if (probe == null) return;
            _itemSize = probe.Size;
            probe.Dispose();
        }
        var step = Step();
        var viewStart = Layout == UiListLayout.SingleColumn ? _scroll.Y : _scroll.X;
        var viewSize = Layout == UiListLayout.SingleColumn ? Height : Width;
        _firstIndex = step > 0f ? Math.Clamp((int)(viewStart / step), 0, Math.Max(0, _numItems - 1)) : 0;
        var count = step > 0f ? Math.Min(_numItems - _firstIndex, (int)MathF.Ceiling(viewSize / step) + 1) : _numItems;
        count = Math.Max(0, count);
        while (NumChildren > count) RemoveChildAt(NumChildren - 1, dispose: true);
        while (NumChildren < count)
        {
            var item = UiPackage.CreateObjectFromUrl(DefaultItem ?? "");
            if (item == null) break;
            AddChild(item);
        }
        for (var i = 0; i < NumChildren; i++)
        {
            var child = GetChildAt(i);
            var index = _firstIndex + i;
            Place(child, index * step);
            Fill(index, child);
        }
    }

    private void Fill(int index, UiObject item)
    {
        if (ItemRenderer != null) Engine.LifeCycle.Guard(() => ItemRenderer(index, item));
    }

    private void Arrange()
    {
        if (_virtual) return;
        var pos = 0f;
        foreach (var child in Children)
        {
            if (!child.IsShown) continue;
            Place(child, pos);
            pos += (Layout == UiListLayout.SingleColumn ? child.Height : child.Width) + LineGap;
        }
    }

    private void Place(UiObject child, float pos)
    {
        if (Layout == UiListLayout.SingleColumn) child.SetPosition(0f, pos);
        else child.SetPosition(pos, 0f);
    }

    internal override void ChildStateChanged(UiObject child) => Arrange();

    protected internal override void ConstructExtension(UiChildData data) => ConstructExtension(data, null);

    /// <summary>
    /// Reads the list's entry; <paramref name="defaultItemUrl"/>, when given, is the URL its package found for
    /// the default item the entry names, and the items are made from it.
    /// </summary>
    internal void ConstructExtension(UiChildData data, string? defaultItemUrl)
    {
        if (defaultItemUrl != null) DefaultItem = defaultItemUrl;
        var list = data.GetObject("list");
        if (list == null) return;
        Layout = list.GetString("layout") == "row" ? UiListLayout.SingleRow : UiListLayout.SingleColumn;
        LineGap = list.GetFloat("lineGap");
        DefaultItem = defaultItemUrl ?? list.GetString("defaultItem");
        if (list.GetBool("virtual")) _virtual = true;
        var n = (int)list.GetFloat("numItems");
        if (n > 0) NumItems = n;
    }
}
