using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// Any object of the UI tree. Positions are in the parent's units with y growing downwards, from the
/// parent's top-left corner; scale applies around the object's own top-left corner.
/// </summary>
public class UiObject
{
    private static int _nextId;

    private string _name = "";
    private float _x, _y, _width, _height, _scaleX = 1f, _scaleY = 1f, _alpha = 1f;
    private bool _visible = true, _touchable = true, _disposed, _sceneNamed;
    private int _sortingOrder;
    private UiGroup? _group;
    internal bool GearHidden;
    internal readonly List<UiGear> Gears = new();

    public UiObject()
    {
        Id = "u" + Interlocked.Increment(ref _nextId).ToString(System.Globalization.CultureInfo.InvariantCulture);
        DisplayObject = new UiDisplayObject(this);
        Relations = new UiRelations(this);
    }

    /// <summary>Unique per object in this process.</summary>
    public string Id { get; }

    /// <summary>
    /// The UI name. The first name given also names the scene object (a package object's is its item's
    /// name); later names change only the UI name, so scene code keeps finding an object by what it was
    /// made from. Set <see cref="UiDisplayObject.SceneObject"/>'s name to rename that too.
    /// </summary>
    public string Name
    {
        get => _name;
        set
        {
            _name = value ?? "";
            if (_sceneNamed || _name.Length == 0) return;
            _sceneNamed = true;
            DisplayObject.SyncName();
        }
    }

    /// <summary>What draws this object; its scene object mirrors the tree (names, order, position, scale).</summary>
    public UiDisplayObject DisplayObject { get; }

    public UiComponent? Parent { get; internal set; }

    /// <summary>The package item this object was made from, if any.</summary>
    public UiPackageItem? PackageItem { get; internal set; }

    /// <summary>"ui://" URL of the item this object was made from; null for objects made in code.</summary>
    public string? ResourceUrl => PackageItem?.Url;

    /// <summary>Free slot for the caller.</summary>
    public object? Data { get; set; }

    public UiRelations Relations { get; }

    public UiEventListener OnClick { get; } = new();
    public UiEventListener OnTouchBegin { get; } = new();
    public UiEventListener OnTouchEnd { get; } = new();

    // ---- life ------------------------------------------------------------------------------------

    /// <summary>True after <see cref="Dispose"/> or once its scene object is gone.</summary>
    public bool IsDisposed => _disposed || !DisplayObject.SceneObject.IsAlive();

    /// <summary>Takes the object out of its parent and frees it with its display object (and, for components, its children).</summary>
    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Parent?.RemoveChild(this);
        Relations.ClearAll();
        UiRelations.ForgetTarget(this);
        if (_group != null) _group = null;
        OnClick.Clear();
        OnTouchBegin.Clear();
        OnTouchEnd.Clear();
        OnDisposed();
        DisplayObject.Destroy();
    }

    protected virtual void OnDisposed() { }

    public void RemoveFromParent() => Parent?.RemoveChild(this);

    // ---- properties ------------------------------------------------------------------------------

    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value) return;
            _visible = value;
            Parent?.ChildStateChanged(this);
        }
    }

    /// <summary>Visible, not hidden by a controller and not in a hidden group.</summary>
    public bool IsShown => _visible && !GearHidden && (_group == null || _group.IsShown);

    /// <summary>Multiplies into the alpha of everything below; kept within 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = EngineMath.Clamp01(value);
    }

    /// <summary>False: neither this object nor anything below it takes touches.</summary>
    public bool Touchable
    {
        get => _touchable;
        set => _touchable = value;
    }

    /// <summary>Children of a component are kept sorted by this (equal orders keep their adding order); higher draws on top.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            Parent?.ChildSortingOrderChanged(this);
        }
    }

    /// <summary>The group this object belongs to: the group's visibility, alpha and moves apply to it.</summary>
    public UiGroup? Group
    {
        get => _group;
        set => _group = value;
    }

    /// <summary>The alpha of the groups this object is in, multiplied (1 outside any group).</summary>
    public float GroupAlpha => _group == null ? 1f : _group.Alpha * _group.GroupAlpha;

    public float X
    {
        get => _x;
        set => SetPosition(value, _y);
    }

    public float Y
    {
        get => _y;
        set => SetPosition(_x, value);
    }

    public Vector2 Position
    {
        get => new(_x, _y);
        set => SetPosition(value.X, value.Y);
    }

    public void SetPosition(float x, float y)
    {
        if (_x == x && _y == y) return;
        var old = Bounds;
        _x = x;
        _y = y;
        DisplayObject.SyncTransform();
        UiRelations.TargetChanged(this, old);
        OnMoved(x - old.X, y - old.Y);
    }

    /// <summary>Runs after the position changed by (dx, dy).</summary>
    protected virtual void OnMoved(float dx, float dy) { }

    public float Width
    {
        get => _width;
        set => SetSize(value, _height);
    }

    public float Height
    {
        get => _height;
        set => SetSize(_width, value);
    }

    public Vector2 Size
    {
        get => new(_width, _height);
        set => SetSize(value.X, value.Y);
    }

    /// <summary>Covers the whole UI root: placed at its origin with its size.</summary>
    public void MakeFullScreen()
    {
        var root = UiRoot.Instance;
        SetPosition(0f, 0f);
        SetSize(root.Width, root.Height);
    }

    /// <summary>Centres the object in its parent (in the UI root when it has none).</summary>
    public void Center()
    {
        var parent = (UiObject?)Parent ?? UiRoot.Instance;
        SetPosition(MathF.Round((parent.Width - Width) / 2f), MathF.Round((parent.Height - Height) / 2f));
    }

    public void SetSize(float width, float height)
    {
        width = MathF.Max(0f, float.IsFinite(width) ? width : 0f);
        height = MathF.Max(0f, float.IsFinite(height) ? height : 0f);
        if (_width == width && _height == height) return;
        var old = Bounds;
        _width = width;
        _height = height;
        OnSizeChanged();
        UiRelations.TargetChanged(this, old);
    }

    protected virtual void OnSizeChanged() { }

    public float ScaleX
    {
        get => _scaleX;
        set => SetScale(value, _scaleY);
    }

    public float ScaleY
    {
        get => _scaleY;
        set => SetScale(_scaleX, value);
    }

    public void SetScale(float x, float y)
    {
        _scaleX = x;
        _scaleY = y;
        DisplayObject.SyncTransform();
    }

    /// <summary>Position and size in the parent's units.</summary>
    public Rect Bounds => new(_x, _y, _width, _height);

    /// <summary>Index among the parent's children; -1 without a parent.</summary>
    public int ChildIndex => Parent?.GetChildIndex(this) ?? -1;

    /// <summary>The text this object shows (a text field's, a label's or button's title); null when it shows none.</summary>
    public virtual string? Text
    {
        get => null;
        set { }
    }

    /// <summary>The icon URL (loader, label, button); null when it has none.</summary>
    public virtual string? Icon
    {
        get => null;
        set { }
    }

    public void AddRelation(UiObject target, UiRelationType type, bool usePercent = false) => Relations.Add(target, type, usePercent);

    public void RemoveRelation(UiObject target, UiRelationType type) => Relations.Remove(target, type);

    /// <summary>Raises a click on this object as if tapped (it bubbles to the parents like a real one).</summary>
    public void FireClick() => UiInput.DispatchClick(this, Vector2.Zero, programmatic: true);

    internal virtual void HandleTouchBegin() { }
    internal virtual void HandleTouchEnd() { }
    internal virtual void HandleClick() { }

    // ---- geometry --------------------------------------------------------------------------------

    /// <summary>Maps this object's local points into its parent's space.</summary>
    internal Matrix3x2 LocalMatrix => Matrix3x2.CreateScale(_scaleX, _scaleY) * Matrix3x2.CreateTranslation(_x, _y) *
                                       (Parent != null ? Matrix3x2.CreateTranslation(-Parent.ContentOffset) : Matrix3x2.Identity);

    /// <summary>Maps local points into the space of the top of this object's tree (the root, or a panel's component).</summary>
    internal Matrix3x2 TreeMatrix
    {
        get
        {
            var m = Matrix3x2.Identity;
            for (UiObject? o = this; o != null && o is not UiRoot; o = o.Parent)
            {
                if (o.Parent == null) break;
                m *= o.LocalMatrix;
            }
            return m;
        }
    }

    /// <summary>The top of this object's tree.</summary>
    internal UiObject TreeTop
    {
        get
        {
            UiObject o = this;
            while (o.Parent != null) o = o.Parent;
            return o;
        }
    }

    /// <summary>A local point of this object in the root's units (for objects under the root).</summary>
    public Vector2 LocalToRoot(Vector2 point) => Vector2.Transform(point, TreeMatrix);

    public Vector2 RootToLocal(Vector2 point) =>
        Matrix3x2.Invert(TreeMatrix, out var inv) ? Vector2.Transform(point, inv) : point;

    /// <summary>A local point of this object in another object's local space (both in the same tree).</summary>
    public Vector2 TransformPoint(Vector2 point, UiObject target) => target.RootToLocal(LocalToRoot(point));

    /// <summary>A local point in screen pixels, origin at the top left of the screen.</summary>
    public Vector2 LocalToGlobal(Vector2 point) => UiRoot.Instance.RootToGlobal(LocalToRoot(point));

    /// <summary>A screen point (pixels, origin at the top left) in this object's local space.</summary>
    public Vector2 GlobalToLocal(Vector2 point) => RootToLocal(UiRoot.Instance.GlobalToRoot(point));

    public override string ToString() => $"{GetType().Name} \"{Name}\"";
}
