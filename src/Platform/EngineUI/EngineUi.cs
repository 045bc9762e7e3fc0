using System.Numerics;
using Platform.Engine;

namespace Platform.EngineUI;

/// <summary>
/// Runs the engine UI each frame: lays out every canvas (size fitters and layout groups, then scroll
/// clamping), routes pointers from <see cref="Input"/> to buttons, fields and scroll views (the top-most
/// pointer target wins and hides what lies below it; the overlay's modal windows hide the canvases), feeds
/// typing to the focused field, and builds the draw list. Screen points are pixels from the bottom left.
/// </summary>
public static class EngineUi
{
    private sealed class PointerState
    {
        public Vector2 Start;
        public Vector2 Last;
        public CanvasButton? Button;
        public CanvasScrollView? Scroll;
        public Vector2 ContentStart;
        public bool Dragging;
    }

    /// <summary>Screen pixels a pointer must move before it drags a scroll view instead of clicking.</summary>
    public const float DragThreshold = 10f;

    private static readonly Dictionary<int, PointerState> Pointers = new();
    private static CanvasInputField? _focused;
    private static bool _pointerOverUi;
    private static readonly HashSet<int> TouchesOverUi = new();

    static EngineUi()
    {
        // After input is read, before the main-thread queue and the per-frame hooks.
        Player.RegisterSystem("EngineUI", FrameStage.Input, Tick, Reset, order: 100);
        // Before anything draws, so rectangles reflect this frame's changes.
        Player.RegisterSystem("EngineUI.Layout", FrameStage.Render, UpdateLayout, null, order: -200);
    }

    /// <summary>Touching any engine UI type installs the frame systems.</summary>
    internal static void EnsureRegistered() { }

    /// <summary>The field that takes typing now, or null.</summary>
    public static CanvasInputField? FocusedField => _focused.IsAlive() ? _focused : null;

    /// <summary>Whether the mouse or any touch was over engine UI (or an overlay window) at the start of this frame.</summary>
    public static bool IsPointerOverUi => _pointerOverUi;

    /// <summary>Whether a touch of this frame with this finger was over engine UI.</summary>
    public static bool IsTouchOverUi(int fingerId) => TouchesOverUi.Contains(fingerId);

    /// <summary>Whether a screen point is over a pointer target of a canvas or over an overlay window now.</summary>
    public static bool IsPointerOver(Vector2 screenPoint) =>
        Platform.Overlay.Overlay.BlocksPointer(screenPoint) || Raycast(screenPoint) != null;

    // ---- canvases ----------------------------------------------------------------------------------

    /// <summary>Active root canvases from the bottom to the top.</summary>
    public static List<Canvas> RootCanvases()
    {
        var list = SceneObject.FindAll<Canvas>().Where(c => c.IsActiveAndEnabled && c.IsRoot).ToList();
        list.Sort((a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.EnableStamp.CompareTo(b.EnableStamp));
        return list;
    }

    /// <summary>Lays out every canvas now; the frame does it too, so call this only to read rectangles at once.</summary>
    public static void UpdateLayout()
    {
        foreach (var canvas in RootCanvases())
        {
            var root = canvas.Box;
            LayoutAxis(root, 0);
            LayoutAxis(root, 1);
            foreach (var scroll in canvas.SceneObject.GetComponentsInChildren<CanvasScrollView>())
                if (scroll.IsActiveAndEnabled) scroll.Clamp();
        }
    }

    private static void LayoutAxis(RectBox box, int axis)
    {
        foreach (var fitter in box.SceneObject.GetComponents<CanvasSizeFitter>())
            if (fitter.IsActiveAndEnabled) fitter.Apply(axis);
        foreach (var group in box.SceneObject.GetComponents<CanvasVerticalLayout>())
            if (group.IsActiveAndEnabled) group.Apply(axis);
        foreach (var child in box.Transform.Children)
        {
            if (!child.SceneObject.ActiveInHierarchy) continue;
            var childBox = child.SceneObject.GetComponent<RectBox>();
            if (childBox != null) LayoutAxis(childBox, axis);
        }
    }

    /// <summary>The size an element would like on an axis (0 width, 1 height): a layout element's override, else the largest its text, image or group asks for.</summary>
    public static float PreferredSize(RectBox box, int axis)
    {
        var element = box.SceneObject.GetComponent<CanvasLayoutElement>();
        if (element != null && element.IsActiveAndEnabled)
        {
            var v = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            if (v >= 0f) return v;
        }
        var best = 0f;
        foreach (var c in box.SceneObject.Components)
            if (c is ILayoutSize size && c is Behaviour { IsActiveAndEnabled: true })
                best = Math.Max(best, size.PreferredSize(axis));
        return best;
    }

    /// <summary>Calls <paramref name="visit"/> for each drawn graphic of a canvas in drawing order, with its clip in canvas pixels.</summary>
    private static void Walk(Transform t, Rect? clip, Action<CanvasGraphic, Rect?> visit)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        foreach (var c in so.Components)
            if (c is CanvasGraphic g && g.IsActiveAndEnabled) visit(g, clip);
        var mask = so.GetComponent<CanvasClip>();
        if (mask != null && mask.IsActiveAndEnabled && so.GetComponent<RectBox>() is { } box)
            clip = Intersect(clip, box.Rect);
        foreach (var child in t.Children) Walk(child, clip, visit);
    }

    private static Rect? Intersect(Rect? a, Rect b)
    {
        if (a == null) return b;
        var r = a.Value;
        var xMin = Math.Max(r.XMin, b.XMin);
        var yMin = Math.Max(r.YMin, b.YMin);
        return Rect.MinMaxRect(xMin, yMin, Math.Max(xMin, Math.Min(r.XMax, b.XMax)), Math.Max(yMin, Math.Min(r.YMax, b.YMax)));
    }

    /// <summary>The top-most pointer target of all canvases under a screen point, or null.</summary>
    public static CanvasGraphic? Raycast(Vector2 screenPoint)
    {
        var canvases = RootCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.ReceivesPointer || canvas.IsWorldSpace) continue;
            var p = canvas.ScreenToCanvas(screenPoint);
            CanvasGraphic? hit = null;
            Walk(canvas.Transform, null, (g, clip) =>
            {
                if (!g.RaycastTarget) return;
                if (clip is { } c && !c.Contains(p)) return;
                if (g.Box.Rect.Contains(p)) hit = g;
            });
            if (hit != null) return hit;
        }
        return null;
    }

    private static T? InParents<T>(Component? from) where T : Behaviour
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is T b && b.IsActiveAndEnabled) return b;
        return null;
    }

    private static bool IsUnder(Component? hit, Component ancestor)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t == ancestor.Transform) return true;
        return false;
    }

    private static CanvasGraphic? HitUnblocked(Vector2 screenPoint) =>
        Platform.Overlay.Overlay.BlocksPointer(screenPoint) ? null : Raycast(screenPoint);

    // ---- focus -------------------------------------------------------------------------------------

    internal static void SetFocus(CanvasInputField field)
    {
        if (_focused.IsAlive() && _focused != field) _focused.Unfocus();
        _focused = field;
    }

    internal static void ClearFocus(CanvasInputField field)
    {
        if (_focused == field) _focused = null;
    }

    // ---- the frame ---------------------------------------------------------------------------------

    private static void Tick()
    {
        UpdateLayout();
        TouchesOverUi.Clear();

        var mouse = Input.MousePosition;
        var hover = HitUnblocked(mouse);
        var over = hover != null || Platform.Overlay.Overlay.BlocksPointer(mouse);
        var hoveredButton = InParents<CanvasButton>(hover);

        foreach (var touch in Input.Touches)
        {
            var hit = HitUnblocked(touch.Position);
            if (hit != null || Platform.Overlay.Overlay.BlocksPointer(touch.Position))
            {
                TouchesOverUi.Add(touch.FingerId);
                over = true;
            }
            Route(touch, hit);
        }
        _pointerOverUi = over;

        var wheel = Input.MouseScrollDelta;
        if (wheel != Vector2.Zero && InParents<CanvasScrollView>(hover) is { } wheelScroll)
        {
            // Wheel up shows what lies above: the content moves down.
            wheelScroll.ScrollBy(new Vector2(wheel.X, -wheel.Y) * wheelScroll.ScrollSensitivity);
        }

        var focused = FocusedField;
        if (focused != null)
        {
            if (!focused.IsActiveAndEnabled || !focused.Interactable) focused.Unfocus();
            else focused.ProcessTyping(Input.InputString);
        }

        foreach (var button in SceneObject.FindAll<CanvasButton>())
        {
            button.IsHovered = button == hoveredButton && button.CanClick;
            button.IsPressed = button.CanClick && Pointers.Values.Any(p => p.Button == button && !p.Dragging);
            button.ApplyTint();
        }
    }

    private static void Route(Touch touch, CanvasGraphic? hit)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
            {
                var state = new PointerState
                {
                    Start = touch.Position,
                    Last = touch.Position,
                    Button = InParents<CanvasButton>(hit) is { CanClick: true } b ? b : null,
                    Scroll = InParents<CanvasScrollView>(hit),
                };
                Pointers[touch.FingerId] = state;
                var field = InParents<CanvasInputField>(hit);
                if (field != null && field.Interactable) field.Focus();
                else FocusedField?.Unfocus();
                break;
            }
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
            {
                if (!Pointers.TryGetValue(touch.FingerId, out var state)) break;
                state.Last = touch.Position;
                if (state.Scroll.IsAlive() && !state.Dragging && Vector2.Distance(touch.Position, state.Start) > DragThreshold
                    && state.Scroll.Content.IsAlive())
                {
                    state.Dragging = true;
                    state.Scroll.IsDragging = true;
                    state.ContentStart = state.Scroll.Content.AnchoredPosition;
                }
                if (state.Dragging && state.Scroll.IsAlive() && state.Scroll.Content.IsAlive())
                {
                    // The content follows the whole way since the press, so it stays under the finger
                    // even after it was held at an end.
                    var canvas = state.Scroll.SceneObject.GetComponent<RectBox>()?.Canvas;
                    var target = state.ContentStart + (touch.Position - state.Start) / (canvas?.Scale ?? 1f);
                    state.Scroll.ScrollBy(target - state.Scroll.Content.AnchoredPosition);
                }
                break;
            }
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
            {
                if (!Pointers.Remove(touch.FingerId, out var state)) break;
                if (state.Scroll.IsAlive()) state.Scroll.IsDragging = false;
                if (touch.Phase == TouchPhase.Ended && !state.Dragging && state.Button.IsAlive()
                    && IsUnder(hit, state.Button))
                    state.Button.Click();
                break;
            }
        }
    }

    // ---- drawing -----------------------------------------------------------------------------------

    /// <summary>What the canvases draw now, bottom first, in screen pixels with the origin at the top left.</summary>
    public static List<CanvasDrawItem> BuildDrawList()
    {
        var items = new List<CanvasDrawItem>();
        var focused = FocusedField;
        foreach (var canvas in RootCanvases())
        {
            var scale = canvas.Scale;
            if (canvas.IsWorldSpace)
            {
                // Screen pixels per canvas unit where the canvas stands, for border and text sizes.
                var whole = canvas.CanvasToScreenTopLeft(new Rect(Vector2.Zero, canvas.Size));
                if (whole.Width <= 0f || whole.Height <= 0f || canvas.Size.Y <= 0f) continue;
                scale = whole.Height / canvas.Size.Y;
            }
            Walk(canvas.Transform, null, (g, clip) =>
            {
                var rect = g.Box.Rect;
                var uv = g is CanvasImage filled ? filled.UvRect : default;
                if (g is CanvasImage { ImageType: CanvasImageType.Filled } part) (rect, uv) = part.FilledPart(rect, uv);
                var screen = canvas.CanvasToScreenTopLeft(rect);
                Rect? screenClip = clip is { } c ? canvas.CanvasToScreenTopLeft(c) : null;
                var color = g.Color * g.Tint;
                switch (g)
                {
                    case CanvasImage image:
                    {
                        if (canvas.IsWorldSpace && (screen.Width <= 0f || screen.Height <= 0f)) break;
                        var texture = image.DrawnTexture;
                        if (texture == null)
                        {
                            items.Add(new CanvasDrawItem(CanvasDrawKind.Rect, g, screen, screenClip, color));
                            break;
                        }
                        var border = image.ImageType == CanvasImageType.Sliced ? image.Border : Vector4.Zero;
                        items.Add(new CanvasDrawItem(CanvasDrawKind.Image, g, screen, screenClip, color)
                        {
                            Texture = texture,
                            UvRect = uv,
                            ImageType = image.ImageType,
                            Border = border * scale,
                            UvBorder = new Vector4(border.X / texture.Width, border.Y / texture.Height, border.Z / texture.Width, border.W / texture.Height),
                        });
                        break;
                    }
                    case CanvasText text:
                    {
                        var lines = text.LayoutLines(rect);
                        if (lines.Count > 0)
                        {
                            items.Add(new CanvasDrawItem(CanvasDrawKind.Text, g, screen, screenClip, color)
                            {
                                Lines = lines.Select(l => l with { Rect = canvas.CanvasToScreenTopLeft(l.Rect) }).ToArray(),
                                FontSize = Math.Max(1, (int)MathF.Round(text.FontSize * scale)),
                                Font = text.Font,
                            });
                        }
                        if (focused != null && focused.TextComponent == text && focused.CaretVisible)
                            items.Add(new CanvasDrawItem(CanvasDrawKind.Rect, g, canvas.CanvasToScreenTopLeft(text.CaretRect(focused.CaretPosition)), screenClip, text.Color));
                        break;
                    }
                }
            });
        }
        return items;
    }

    internal static void Reset()
    {
        Pointers.Clear();
        TouchesOverUi.Clear();
        _focused = null;
        _pointerOverUi = false;
        Canvas.ResetCounter();
    }
}
