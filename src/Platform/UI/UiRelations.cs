using Platform.Engine;

namespace Platform.UI;

/// <summary>
/// How an object follows another when that one moves or resizes. "A to B" keeps the owner's edge A at the
/// same distance from the target's edge B; the "Ext" kinds move one edge of the owner and so resize it.
/// A target that is the owner's parent has its left and top edges at 0.
/// </summary>
public enum UiRelationType
{
    Width,
    Height,
    LeftLeft, LeftCenter, LeftRight,
    CenterCenter,
    RightLeft, RightCenter, RightRight,
    TopTop, TopMiddle, TopBottom,
    MiddleMiddle,
    BottomTop, BottomMiddle, BottomBottom,
    LeftExtLeft, LeftExtRight, RightExtLeft, RightExtRight,
    TopExtTop, TopExtBottom, BottomExtTop, BottomExtBottom,
    Size,
}

/// <summary>The relations of one object to others.</summary>
public sealed class UiRelations
{
    private sealed record Item(UiObject Target, UiRelationType Type, bool Percent);

    // Target -> owners that follow it; weak in spirit: disposal clears both sides.
    private static readonly Dictionary<UiObject, List<UiRelations>> Followers = new(ReferenceEqualityComparer.Instance);

    private readonly UiObject _owner;
    private readonly List<Item> _items = new();

    internal UiRelations(UiObject owner) => _owner = owner;

    public int Count => _items.Count;

    public bool Contains(UiObject target, UiRelationType type) => _items.Any(i => i.Target == target && i.Type == type);

    public void Add(UiObject target, UiRelationType type, bool usePercent = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target == _owner) throw new ArgumentException("An object cannot follow itself.", nameof(target));
        if (type == UiRelationType.Size)
        {
            Add(target, UiRelationType.Width, usePercent);
            Add(target, UiRelationType.Height, usePercent);
            return;
        }
        _items.RemoveAll(i => i.Target == target && i.Type == type);
        _items.Add(new Item(target, type, usePercent));
        if (!Followers.TryGetValue(target, out var list)) Followers[target] = list = new List<UiRelations>();
        if (!list.Contains(this)) list.Add(this);
    }

    public void Remove(UiObject target, UiRelationType type)
    {
        _items.RemoveAll(i => i.Target == target && (i.Type == type || (type == UiRelationType.Size && i.Type is UiRelationType.Width or UiRelationType.Height)));
        if (_items.All(i => i.Target != target)) Unfollow(target);
    }

    /// <summary>Drops every relation of this object to <paramref name="target"/>.</summary>
    public void ClearFor(UiObject target)
    {
        _items.RemoveAll(i => i.Target == target);
        Unfollow(target);
    }

    public void ClearAll()
    {
        foreach (var t in _items.Select(i => i.Target).Distinct().ToList()) Unfollow(t);
        _items.Clear();
    }

    private void Unfollow(UiObject target)
    {
        if (Followers.TryGetValue(target, out var list))
        {
            list.Remove(this);
            if (list.Count == 0) Followers.Remove(target);
        }
    }

    internal static void ForgetTarget(UiObject target)
    {
        if (!Followers.Remove(target, out var list)) return;
        foreach (var r in list) r._items.RemoveAll(i => i.Target == target);
    }

    internal static void Reset() => Followers.Clear();

    /// <summary>The target moved or resized from <paramref name="old"/>: its followers adjust.</summary>
    internal static void TargetChanged(UiObject target, Rect old)
    {
        if (!Followers.TryGetValue(target, out var list)) return;
        foreach (var r in list.ToArray())
            foreach (var item in r._items.ToArray())
                if (item.Target == target) r.Apply(item, old, target.Bounds);
    }

    private void Apply(Item item, Rect oldT, Rect newT)
    {
        // A parent's own position does not move its children's frame.
        if (_owner.Parent == item.Target)
        {
            oldT.X = oldT.Y = 0f;
            newT.X = newT.Y = 0f;
        }
        var o = _owner;
        float x = o.X, y = o.Y, w = o.Width, h = o.Height;
        float Left(Rect r) => r.X;
        float Center(Rect r) => r.X + r.Width / 2f;
        float Right(Rect r) => r.X + r.Width;
        float Top(Rect r) => r.Y;
        float Middle(Rect r) => r.Y + r.Height / 2f;
        float Bottom(Rect r) => r.Y + r.Height;

        // Moves the owner's point p that follows the target's edge (old -> new): by the same delta, or, with percent,
        // keeping its place as a fraction of the target's extent.
        float Follow(float p, float oldEdge, float newEdge, float oldStart, float oldSize, float newStart, float newSize) =>
            item.Percent && oldSize > 0f ? newStart + (p - oldStart) / oldSize * newSize : p + (newEdge - oldEdge);

        float FX(float p, Func<Rect, float> edge) => Follow(p, edge(oldT), edge(newT), oldT.X, oldT.Width, newT.X, newT.Width);
        float FY(float p, Func<Rect, float> edge) => Follow(p, edge(oldT), edge(newT), oldT.Y, oldT.Height, newT.Y, newT.Height);

        switch (item.Type)
        {
            case UiRelationType.Width:
                w = item.Percent && oldT.Width > 0f ? w * newT.Width / oldT.Width : w + newT.Width - oldT.Width;
                break;
            case UiRelationType.Height:
                h = item.Percent && oldT.Height > 0f ? h * newT.Height / oldT.Height : h + newT.Height - oldT.Height;
                break;
            case UiRelationType.LeftLeft: x = FX(x, Left); break;
            case UiRelationType.LeftCenter: x = FX(x, Center); break;
            case UiRelationType.LeftRight: x = FX(x, Right); break;
            case UiRelationType.CenterCenter: x = FX(x + w / 2f, Center) - w / 2f; break;
            case UiRelationType.RightLeft: x = FX(x + w, Left) - w; break;
            case UiRelationType.RightCenter: x = FX(x + w, Center) - w; break;
            case UiRelationType.RightRight: x = FX(x + w, Right) - w; break;
            case UiRelationType.TopTop: y = FY(y, Top); break;
            case UiRelationType.TopMiddle: y = FY(y, Middle); break;
            case UiRelationType.TopBottom: y = FY(y, Bottom); break;
            case UiRelationType.MiddleMiddle: y = FY(y + h / 2f, Middle) - h / 2f; break;
            case UiRelationType.BottomTop: y = FY(y + h, Top) - h; break;
            case UiRelationType.BottomMiddle: y = FY(y + h, Middle) - h; break;
            case UiRelationType.BottomBottom: y = FY(y + h, Bottom) - h; break;
            case UiRelationType.LeftExtLeft: { var nx = FX(x, Left); w -= nx - x; x = nx; break; }
            case UiRelationType.LeftExtRight: { var nx = FX(x, Right); w -= nx - x; x = nx; break; }
            case UiRelationType.RightExtLeft: w = FX(x + w, Left) - x; break;
            case UiRelationType.RightExtRight: w = FX(x + w, Right) - x; break;
            case UiRelationType.TopExtTop: { var ny = FY(y, Top); h -= ny - y; y = ny; break; }
            case UiRelationType.TopExtBottom: { var ny = FY(y, Bottom); h -= ny - y; y = ny; break; }
            case UiRelationType.BottomExtTop: h = FY(y + h, Top) - y; break;
            case UiRelationType.BottomExtBottom: h = FY(y + h, Bottom) - y; break;
        }
        o.SetPosition(x, y);
        o.SetSize(w, h);
    }
}
