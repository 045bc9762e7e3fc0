using System.Numerics;
using Platform.Engine;

namespace Platform.EngineUI;

/// <summary>
/// A screen-space layer of engine UI drawn over the scene: its object's box covers the whole screen in
/// canvas pixels, its children are the elements. Canvases draw by sorting order (higher on top; equal
/// orders in the order they were enabled). A canvas inside another canvas counts as part of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static int _enableCounter;

    static Canvas() => EngineUi.EnsureRegistered();

    private Canvas() { }

    public int SortingOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    /// <summary>Screen pixels per canvas pixel in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 fits the reference width to the screen, 1 the height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Whether pointers hit this canvas's elements (and are kept from what lies below).</summary>
    public bool ReceivesPointer { get; set; } = true;

    internal int EnableStamp;

    /// <summary>Screen pixels per canvas pixel now.</summary>
    public float Scale
    {
        get
        {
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

    /// <summary>The canvas in canvas pixels: the screen divided by <see cref="Scale"/>.</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / Scale;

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

    /// <summary>A canvas rectangle in screen pixels with the origin at the top left, as the renderer draws.</summary>
    public Rect CanvasToScreenTopLeft(Rect canvasRect)
    {
        var s = Scale;
        return new Rect(canvasRect.X * s, Screen.Height - (canvasRect.Y + canvasRect.Height) * s, canvasRect.Width * s, canvasRect.Height * s);
    }

    internal static void ResetCounter() => _enableCounter = 0;
}
