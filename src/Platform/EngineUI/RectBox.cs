using System.Numerics;
using Platform.Engine;

namespace Platform.EngineUI;

/// <summary>
/// The rectangle of a canvas element, placed in its parent's rectangle. The anchors are fractions of the
/// parent rectangle (both corners equal: a point; apart: the element stretches with the parent); the size
/// delta is what the element is larger than the span between its anchors; the anchored position moves the
/// pivot away from its anchor point. Canvas pixels have the origin at the canvas's bottom left, y up.
/// </summary>
public sealed class RectBox : Component
{
    private RectBox() { }

    /// <summary>A new child object of <paramref name="parent"/> named <paramref name="name"/>, boxed with these anchors, position and size.</summary>
    public static RectBox Create(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        var box = so.AddComponent<RectBox>();
        box.AnchorMin = anchorMin;
        box.AnchorMax = anchorMax;
        box.AnchoredPosition = position;
        box.SizeDelta = size;
        return box;
    }

    [SceneData]
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    [SceneData]
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element, in fractions of its own size, that sits at the anchored position.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    [SceneData]
    public Vector2 AnchoredPosition { get; set; }

    [SceneData]
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The parent's box, or null at a canvas root or without a boxed parent.</summary>
    public RectBox? ParentBox => Transform.Parent?.SceneObject.GetComponent<RectBox>();

    /// <summary>The root canvas this element belongs to, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>The parent rectangle this element is placed in, in canvas pixels.</summary>
    public Rect ParentRect
    {
        get
        {
            var parent = ParentBox;
            if (parent != null) return parent.Rect;
            var canvas = SceneObject.GetComponent<Canvas>();
            return canvas != null ? new Rect(Vector2.Zero, canvas.Size) : default;
        }
    }

    /// <summary>The element's rectangle in canvas pixels. A canvas root always covers the whole canvas.</summary>
    public Rect Rect
    {
        get
        {
            if (ParentBox == null && SceneObject.GetComponent<Canvas>() is { } canvas)
                return new Rect(Vector2.Zero, canvas.Size);
            return Place(ParentRect);
        }
    }

    /// <summary>The rectangle relative to the pivot, as the element's own drawing sees it.</summary>
    public Rect LocalRect
    {
        get
        {
            var r = Rect;
            return new Rect(-Pivot * r.Size, r.Size);
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>Where the element's rectangle falls inside <paramref name="parent"/>.</summary>
    public Rect Place(Rect parent)
    {
        var aMin = parent.Position + parent.Size * AnchorMin;
        var aMax = parent.Position + parent.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        return new Rect(pivotPoint - size * Pivot, size);
    }

    /// <summary>Bottom-left corner relative to the lower anchor corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Top-right corner relative to the upper anchor corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + SizeDelta * Pivot;
    }

    /// <summary>Sets the size on one axis (0 x, 1 y) to <paramref name="size"/> pixels, keeping anchors and pivot.</summary>
    public void SetSize(int axis, float size)
    {
        var parent = ParentRect;
        var span = axis == 0 ? parent.Width * (AnchorMax.X - AnchorMin.X) : parent.Height * (AnchorMax.Y - AnchorMin.Y);
        var d = SizeDelta;
        if (axis == 0) d.X = size - span;
        else d.Y = size - span;
        SizeDelta = d;
    }

    /// <summary>Stretches over the whole parent (anchors 0 to 1, no offsets).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Whether a canvas point lies in the rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) => Rect.Contains(canvasPoint);
}
