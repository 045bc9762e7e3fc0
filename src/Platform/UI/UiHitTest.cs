using System.Numerics;

namespace Platform.UI;

/// <summary>Finds the top-most shown, touchable object under a screen point.</summary>
internal static class UiHitTest
{
    /// <summary>The screen UI first (it draws over world panels), then world panels from the highest sorting order.</summary>
    public static UiObject? At(Vector2 screenPoint)
    {
        var root = UiRoot.InstanceIfCreated;
        if (root != null && root.Touchable && root.IsShown)
        {
            var hit = Children(root, root.GlobalToRoot(screenPoint));
            if (hit != null) return hit;
        }
        foreach (var panel in UiPanel.Live.OrderByDescending(p => p.SortingOrder))
        {
            if (!panel.IsWorldSpace || panel.HitTest != UiPanelHitTest.Raycast || panel.Ui is not { } ui) continue;
            if (panel.ScreenToPanel(screenPoint) is not { } local) continue;
            var hit = Local(ui, local);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>A point in the parent's space.</summary>
    private static UiObject? InParent(UiObject o, Vector2 parentPoint)
    {
        if (!Matrix3x2.Invert(o.LocalMatrix, out var inv)) return null;
        return Local(o, Vector2.Transform(parentPoint, inv));
    }

    /// <summary>A point in the object's own space.</summary>
    public static UiObject? Local(UiObject o, Vector2 p)
    {
        if (!o.IsShown || !o.Touchable || o is UiGroup) return null;
        var inside = p.X >= 0f && p.Y >= 0f && p.X < o.Width && p.Y < o.Height;
        if (o is UiComponent c)
        {
            if (c.ClipChildren && !inside) return null;
            var hit = Children(c, p);
            if (hit != null) return hit;
            return c.Opaque && inside ? c : null;
        }
        return inside ? o : null;
    }

    private static UiObject? Children(UiComponent c, Vector2 p)
    {
        for (var i = c.NumChildren - 1; i >= 0; i--)
        {
            var hit = InParent(c.GetChildAt(i), p);
            if (hit != null) return hit;
        }
        return null;
    }
}
