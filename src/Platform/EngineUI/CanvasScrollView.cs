using System.Numerics;
using Platform.Engine;

namespace Platform.EngineUI;

/// <summary>How far a scroll view's content may move.</summary>
public enum CanvasScrollMovement
{
    /// <summary>The content may leave the viewport on every side.</summary>
    Unrestricted,
    /// <summary>The content never leaves a gap at an edge of the viewport.</summary>
    Clamped,
}

/// <summary>
/// Moves its content inside its viewport by dragging and by the mouse wheel. The viewport clips what the
/// content draws. Normalized positions: horizontal 0 shows the left end, vertical 1 the top end.
/// </summary>
public sealed class CanvasScrollView : Behaviour
{
    private RectBox? _viewport;

    static CanvasScrollView() => EngineUi.EnsureRegistered();

    private CanvasScrollView() { }

    public RectBox? Content { get; set; }

    /// <summary>The clipping box; the scroll view's own box when not set. Setting it makes it clip.</summary>
    public RectBox? Viewport
    {
        get => _viewport.IsAlive() ? _viewport : null;
        set
        {
            _viewport = value;
            if (value.IsAlive() && value.SceneObject.GetComponent<CanvasClip>() == null)
                value.SceneObject.AddComponent<CanvasClip>();
        }
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    public CanvasScrollMovement MovementType { get; set; } = CanvasScrollMovement.Clamped;

    /// <summary>Canvas pixels moved per unit of wheel movement.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public CanvasEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging { get; internal set; }

    private RectBox ViewBox => Viewport ?? SceneObject.GetComponent<RectBox>() ?? SceneObject.AddComponent<RectBox>();

    protected internal override void OnCreate()
    {
        if (SceneObject.GetComponent<RectBox>() == null) SceneObject.AddComponent<RectBox>();
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (!Content.IsAlive()) return 0f;
        var view = ViewBox.Rect;
        var content = Content.Rect;
        if (axis == 0)
        {
            var room = content.Width - view.Width;
            return room <= 0f ? (view.X > content.X ? 1f : 0f) : (view.X - content.X) / room;
        }
        var roomY = content.Height - view.Height;
        return roomY <= 0f ? (view.Y > content.Y ? 1f : 0f) : (view.Y - content.Y) / roomY;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!Content.IsAlive()) return;
        var view = ViewBox.Rect;
        var content = Content.Rect;
        var p = Content.AnchoredPosition;
        if (axis == 0)
        {
            var room = content.Width - view.Width;
            var targetX = view.X - value * room;
            p.X += targetX - content.X;
        }
        else
        {
            var room = content.Height - view.Height;
            var targetY = view.Y - value * room;
            p.Y += targetY - content.Y;
        }
        Move(p - Content.AnchoredPosition);
    }

    /// <summary>Moves the content by <paramref name="delta"/> canvas pixels on the axes it scrolls, then clamps.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        Move(delta);
    }

    private void Move(Vector2 delta)
    {
        if (!Content.IsAlive()) return;
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition = before + delta;
        Clamp();
        if (Content.AnchoredPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Puts the content back inside the viewport when clamped; called after each layout pass too.</summary>
    public void Clamp()
    {
        if (MovementType != CanvasScrollMovement.Clamped || !Content.IsAlive()) return;
        var view = ViewBox.Rect;
        var content = Content.Rect;
        var shift = Vector2.Zero;
        // Content smaller than the viewport sits at its left and top ends.
        if (content.Width <= view.Width) shift.X = view.X - content.X;
        else if (content.X > view.X) shift.X = view.X - content.X;
        else if (content.XMax < view.XMax) shift.X = view.XMax - content.XMax;
        if (content.Height <= view.Height) shift.Y = view.YMax - content.YMax;
        else if (content.YMax < view.YMax) shift.Y = view.YMax - content.YMax;
        else if (content.Y > view.Y) shift.Y = view.Y - content.Y;
        if (shift != Vector2.Zero) Content.AnchoredPosition += shift;
    }
}
