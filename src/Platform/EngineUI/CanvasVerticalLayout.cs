using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.EngineUI;

/// <summary>
/// Stacks the active children of its object from the top down inside its padding. On an axis it
/// controls, a child gets its preferred size (the whole inner width or a share of the spare height when
/// it is also forced to expand); on an axis it does not control the child keeps its own size.
/// </summary>
public sealed class CanvasVerticalLayout : Behaviour, ILayoutSize
{
    private CanvasVerticalLayout() { }

    public CanvasPadding Padding { get; set; }

    public float Spacing { get; set; }

    /// <summary>Where children narrower than the inner width, and a stack shorter than the inner height, sit.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>Children count with their scale when sizes are summed and positions found.</summary>
    public bool ChildScaleWidth { get; set; }
    public bool ChildScaleHeight { get; set; }

    protected internal override void OnCreate()
    {
        if (SceneObject.GetComponent<RectBox>() == null) SceneObject.AddComponent<RectBox>();
    }

    internal List<RectBox> LayoutChildren()
    {
        var list = new List<RectBox>();
        foreach (var t in Transform.Children)
        {
            if (!t.SceneObject.ActiveInHierarchy) continue;
            var box = t.SceneObject.GetComponent<RectBox>();
            if (box == null) continue;
            var element = t.SceneObject.GetComponent<CanvasLayoutElement>();
            if (element != null && element.IsActiveAndEnabled && element.IgnoreLayout) continue;
            list.Add(box);
        }
        return list;
    }

    private float Scale(RectBox child, int axis)
    {
        var s = child.Transform.LocalScale;
        return axis == 0 ? (ChildScaleWidth ? s.X : 1f) : (ChildScaleHeight ? s.Y : 1f);
    }

    private bool Controls(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;

    private float ChildSize(RectBox child, int axis) =>
        Controls(axis) ? EngineUi.PreferredSize(child, axis) : (axis == 0 ? child.Rect.Width : child.Rect.Height);

    float ILayoutSize.PreferredSize(int axis)
    {
        var children = LayoutChildren();
        if (axis == 0)
        {
            var max = 0f;
            foreach (var c in children) max = Math.Max(max, ChildSize(c, 0) * Scale(c, 0));
            return Padding.Horizontal + max;
        }
        var sum = 0f;
        foreach (var c in children) sum += ChildSize(c, 1) * Scale(c, 1);
        return Padding.Vertical + sum + Spacing * Math.Max(0, children.Count - 1);
    }

    /// <summary>Sizes and places the children on one axis.</summary>
    internal void Apply(int axis)
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var rect = SceneObject.GetComponent<RectBox>()!.Rect;
        int column = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        if (axis == 0)
        {
            var inner = rect.Width - Padding.Horizontal;
            foreach (var c in children)
            {
                PinTopLeft(c);
                var w = c.Rect.Width;
                if (ControlChildWidth)
                {
                    w = ChildForceExpandWidth ? inner : Math.Min(EngineUi.PreferredSize(c, 0), inner);
                    c.SetSize(0, w);
                }
                var occupied = w * Scale(c, 0);
                var left = Padding.Left + (inner - occupied) * column / 2f;
                c.AnchoredPosition = new Vector2(left + occupied * c.Pivot.X, c.AnchoredPosition.Y);
            }
            return;
        }

        var innerHeight = rect.Height - Padding.Vertical;
        var sizes = new float[children.Count];
        var total = Spacing * (children.Count - 1);
        for (var i = 0; i < children.Count; i++)
        {
            sizes[i] = ChildSize(children[i], 1);
            total += sizes[i] * Scale(children[i], 1);
        }
        var spare = innerHeight - total;
        var offset = 0f;
        if (spare > 0f)
        {
            if (ControlChildHeight && ChildForceExpandHeight)
            {
                for (var i = 0; i < sizes.Length; i++) sizes[i] += spare / sizes.Length / Math.Max(Scale(children[i], 1), 1e-4f);
            }
            else offset = spare * row / 2f;
        }
        var cursor = Padding.Top + offset;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            PinTopLeft(c);
            if (ControlChildHeight) c.SetSize(1, sizes[i]);
            var occupied = (ControlChildHeight ? sizes[i] : c.Rect.Height) * Scale(c, 1);
            c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, -cursor - occupied * (1f - c.Pivot.Y));
            cursor += occupied + Spacing;
        }
    }

    // Placed children hang from the parent's top-left corner, keeping their size.
    private static void PinTopLeft(RectBox c)
    {
        var target = new Vector2(0f, 1f);
        if (c.AnchorMin == target && c.AnchorMax == target) return;
        var size = c.Rect.Size;
        c.AnchorMin = target;
        c.AnchorMax = target;
        c.SizeDelta = size;
    }
}
