namespace Platform.UI;

/// <summary>A named set of pages; choosing a page switches the properties of the children that follow it.</summary>
public sealed class UiController
{
    private readonly List<string> _pages;
    private int _selected;

    public UiController(string name, IEnumerable<string> pageNames)
    {
        Name = name;
        _pages = pageNames.ToList();
    }

    public string Name { get; }

    public UiComponent? Owner { get; internal set; }

    public IReadOnlyList<string> PageNames => _pages;

    public int PageCount => _pages.Count;

    /// <summary>Raised after the page changed (not when set to the page it already shows).</summary>
    public event Action<UiController>? Changed;

    /// <summary>The chosen page's index; setting one out of range is ignored.</summary>
    public int SelectedIndex
    {
        get => _selected;
        set
        {
            if (value < 0 || value >= _pages.Count || value == _selected) return;
            PreviousIndex = _selected;
            _selected = value;
            Owner?.ApplyController(this);
            Changed?.Invoke(this);
        }
    }

    public int PreviousIndex { get; private set; } = -1;

    /// <summary>The chosen page's name; setting a name no page has is ignored.</summary>
    public string SelectedPage
    {
        get => _pages.Count > 0 ? _pages[_selected] : "";
        set
        {
            var i = _pages.IndexOf(value);
            if (i >= 0) SelectedIndex = i;
        }
    }

    public bool HasPage(string name) => _pages.Contains(name);

    /// <summary>Sets the page without running the followers or the event (used while building).</summary>
    internal void SetInitial(int index)
    {
        if (index >= 0 && index < _pages.Count) _selected = index;
    }
}
