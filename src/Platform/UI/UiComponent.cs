using System.Numerics;

namespace Platform.UI;

/// <summary>A UI object with ordered children, controllers and transitions.</summary>
public class UiComponent : UiObject
{
    private readonly List<UiObject> _children = new();
    private readonly List<UiController> _controllers = new();
    private readonly List<UiTransition> _transitions = new();

    public IReadOnlyList<UiObject> Children => _children;
    public IReadOnlyList<UiController> Controllers => _controllers;
    public IReadOnlyList<UiTransition> Transitions => _transitions;

    /// <summary>A component takes touches on its whole rectangle (not only on its children) when opaque.</summary>
    public bool Opaque { get; set; } = true;

    /// <summary>Children are cut to the component's rectangle when drawn and hit.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Scroll offset of the children (lists); children draw shifted by minus this.</summary>
    public virtual Vector2 ContentOffset => Vector2.Zero;

    public int NumChildren => _children.Count;

    // ---- children --------------------------------------------------------------------------------

    /// <summary>Adds on top (among equal sorting orders); a child already here moves to the top.</summary>
    public UiObject AddChild(UiObject child) => AddChildAt(child, int.MaxValue);

    /// <summary>Adds at an index (kept within the children and within the child's sorting-order band).</summary>
    public UiObject AddChildAt(UiObject child, int index)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this) throw new ArgumentException("A component cannot hold itself.", nameof(child));
        if (child.Parent == this)
        {
            _children.Remove(child);
        }
        else
        {
            child.Parent?.RemoveChild(child);
        }
        index = Math.Clamp(index, 0, _children.Count);
        // Keep the children sorted by sorting order: an index outside the child's band is pulled into it.
        var lo = 0;
        while (lo < _children.Count && _children[lo].SortingOrder < child.SortingOrder) lo++;
        var hi = lo;
        while (hi < _children.Count && _children[hi].SortingOrder <= child.SortingOrder) hi++;
        index = Math.Clamp(index, lo, hi);
        _children.Insert(index, child);
        child.Parent = this;
        child.DisplayObject.SyncParent(this, index);
        ResyncIndices();
        ChildAdded(child);
        return child;
    }

    /// <summary>Same as <see cref="AddChildAt"/>.</summary>
    public UiObject InsertChildAt(UiObject child, int index) => AddChildAt(child, index);

    protected virtual void ChildAdded(UiObject child) { }

    public UiObject? RemoveChild(UiObject child, bool dispose = false)
    {
        var i = _children.IndexOf(child);
        return i < 0 ? null : RemoveChildAt(i, dispose);
    }

    public UiObject RemoveChildAt(int index, bool dispose = false)
    {
        var child = _children[index];
        _children.RemoveAt(index);
        child.Parent = null;
        if (dispose) child.Dispose();
        else child.DisplayObject.SyncParent(null, 0);
        return child;
    }

    /// <summary>Removes children from <paramref name="begin"/> to <paramref name="end"/> (inclusive; -1 the last).</summary>
    public void RemoveChildren(int begin = 0, int end = -1, bool dispose = false)
    {
        if (end < 0 || end >= _children.Count) end = _children.Count - 1;
        for (var i = end; i >= Math.Max(0, begin); i--) RemoveChildAt(i, dispose);
    }

    public UiObject GetChildAt(int index) => _children[index];

    /// <summary>The first child with this name, or null.</summary>
    public UiObject? GetChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>A descendant by a dotted path of child names ("tipView.title").</summary>
    public UiObject? GetChildByPath(string path)
    {
        UiObject? current = this;
        foreach (var part in path.Split('.'))
        {
            if (current is not UiComponent com) return null;
            current = com.GetChild(part);
            if (current == null) return null;
        }
        return current;
    }

    public int GetChildIndex(UiObject child) => _children.IndexOf(child);

    /// <summary>Moves a child to an index (kept within its sorting-order band).</summary>
    public void SetChildIndex(UiObject child, int index)
    {
        if (child.Parent != this) throw new ArgumentException($"{child} is not a child of {this}.", nameof(child));
        AddChildAt(child, index);
    }

    /// <summary>Sets the visibility of every child.</summary>
    public void SetChildrenVisible(bool visible)
    {
        foreach (var c in _children) c.Visible = visible;
    }

    internal void ChildSortingOrderChanged(UiObject child)
    {
        _children.Remove(child);
        var i = 0;
        while (i < _children.Count && _children[i].SortingOrder <= child.SortingOrder) i++;
        _children.Insert(i, child);
        ResyncIndices();
    }

    internal virtual void ChildStateChanged(UiObject child) { }

    private void ResyncIndices()
    {
        for (var i = 0; i < _children.Count; i++) _children[i].DisplayObject.SyncIndex(i);
    }

    // ---- controllers and transitions -------------------------------------------------------------

    public UiController GetControllerAt(int index) => _controllers[index];

    public UiController? GetController(string name) => _controllers.FirstOrDefault(c => c.Name == name);

    public void AddController(UiController controller)
    {
        controller.Owner = this;
        _controllers.Add(controller);
    }

    public UiTransition GetTransitionAt(int index) => _transitions[index];

    public int TransitionCount => _transitions.Count;

    public UiTransition? GetTransition(string name) => _transitions.FirstOrDefault(t => t.Name == name);

    public void AddTransition(UiTransition transition)
    {
        transition.Owner = this;
        _transitions.Add(transition);
    }

    /// <summary>A controller changed page: children whose properties follow it take the page's values.</summary>
    internal void ApplyController(UiController controller)
    {
        foreach (var child in _children)
            foreach (var gear in child.Gears)
                if (gear.Controller == controller) gear.Apply(child);
        foreach (var gear in Gears)
            if (gear.Controller == controller) gear.Apply(this);
    }

    protected override void OnDisposed()
    {
        foreach (var t in _transitions) t.Stop(false, false);
        for (var i = _children.Count - 1; i >= 0; i--) RemoveChildAt(i, dispose: true);
    }

    /// <summary>Called by the package once the description's children, controllers and transitions are in place.</summary>
    protected internal virtual void ConstructExtension(UiChildData data) { }

    /// <summary>
    /// Runs after this object was added to a parent while the parent was built from its description;
    /// <paramref name="data"/> is that child entry, <paramref name="beginPosition"/> its index among the parent's entries.
    /// Subclasses that override it call the base first.
    /// </summary>
    protected internal virtual void SetupAfterAdd(UiChildData data, int beginPosition) { }
}
