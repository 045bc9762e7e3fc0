using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.EngineUI;

/// <summary>Where a canvas lies.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole screen, in canvas pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>
    /// In the scene: the canvas's box (its size delta, around its pivot) is a rectangle in its object's
    /// local plane, seen through <see cref="Canvas.WorldCamera"/>. It takes no pointers.
    /// </summary>
    WorldSpace,
}

/// <summary>
/// A layer of engine UI drawn over the scene: a screen-space canvas's box covers the whole screen in
/// canvas pixels, a world-space canvas's box is a rectangle in the scene; its children are the elements.
/// Canvases draw by sorting order (higher on top; equal orders in the order they were enabled). A canvas
/// inside another canvas counts as part of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static int _enableCounter;

    static Canvas() => EngineUi.EnsureRegistered();

    private Canvas() { }

    public int SortingOrder { get; set; }

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public bool IsWorldSpace => RenderMode == CanvasRenderMode.WorldSpace;

    /// <summary>The camera a world-space canvas is seen through; null means the main camera.</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera.IsAlive() ? _worldCamera : Camera.Main;
        set => _worldCamera = value;
    }

    private Camera? _worldCamera;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    /// <summary>Screen pixels per canvas pixel in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 fits the reference width to the screen, 1 the height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Whether pointers hit this canvas's elements (and are kept from what lies below).</summary>
    public bool ReceivesPointer { get; set; } = true;

    internal int EnableStamp;

    /// <summary>Screen pixels per canvas pixel now (1 for a world-space canvas, whose units are its object's).</summary>
    public float Scale
    {
        get
        {
            if (IsWorldSpace) return 1f;
            float s;
            if (ScaleMode == CanvasScaleMode.ScaleWithScreenSize && ReferenceResolution.X > 0f && ReferenceResolution.Y > 0f)
            {
                var w = MathF.Log2(Screen.Width / ReferenceResolution.X);
                var h = MathF.Log2(Screen.Height / ReferenceResolution.Y);
                s = MathF.Pow(2f, w + (h - w) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
            }
            else s = ScaleFactor;
            return s > 1e-4f && float.IsFinite(s) ? s : 1f;
        }
    }

    /// <summary>The canvas in canvas pixels: the screen divided by <see cref="Scale"/>, or a world-space canvas's own size.</summary>
    public Vector2 Size => IsWorldSpace ? Box.SizeDelta : new Vector2(Screen.Width, Screen.Height) / Scale;

    /// <summary>The world point of a canvas point of a world-space canvas (its box's pivot sits at the object's origin).</summary>
    public Vector3 CanvasToWorld(Vector2 canvasPoint)
    {
        var local = canvasPoint - Box.Pivot * Size;
        return Transform.TransformPoint(new Vector3(local, 0f));
    }

    /// <summary>Whether this canvas draws on its own (it has no canvas above it).</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public RectBox Box => SceneObject.GetComponent<RectBox>() ?? SceneObject.AddComponent<RectBox>();

    protected internal override void OnCreate()
    {
        if (SceneObject.GetComponent<RectBox>() == null) SceneObject.AddComponent<RectBox>();
    }

    protected internal override void OnEnabled() => EnableStamp = ++_enableCounter;

    /// <summary>Canvas point of a screen point (screen pixels, origin bottom left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / Scale;

    /// <summary>
    /// A canvas rectangle in screen pixels with the origin at the top left, as the renderer draws. A
    /// world-space rectangle gives the screen box around its projected corners, or an empty rectangle when
    /// there is no camera or a corner lies behind it.
    /// </summary>
    public Rect CanvasToScreenTopLeft(Rect canvasRect)
    {
        if (IsWorldSpace) return ProjectToScreenTopLeft(canvasRect);
        var s = Scale;
        return new Rect(canvasRect.X * s, Screen.Height - (canvasRect.Y + canvasRect.Height) * s, canvasRect.Width * s, canvasRect.Height * s);
    }

    private Rect ProjectToScreenTopLeft(Rect canvasRect)
    {
        var camera = WorldCamera;
        if (camera == null) return default;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector2> corners = stackalloc Vector2[]
        {
            new(canvasRect.XMin, canvasRect.YMin), new(canvasRect.XMax, canvasRect.YMin),
            new(canvasRect.XMin, canvasRect.YMax), new(canvasRect.XMax, canvasRect.YMax),
        };
        foreach (var corner in corners)
        {
            var p = camera.WorldToScreenPoint(CanvasToWorld(corner));
            if (p.Z <= 0f && !camera.Orthographic) return default;
            var topLeft = new Vector2(p.X, Screen.Height - p.Y);
            min = Vector2.Min(min, topLeft);
            max = Vector2.Max(max, topLeft);
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    internal static void ResetCounter() => _enableCounter = 0;
}
