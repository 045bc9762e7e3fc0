/*
 * Shared setup for canvas UI tests. The field initializer starts the player before the constructor
 * sizes the screen, and xUnit calls Dispose after each test. The builders attach components to new
 * scene objects, and the pointer helpers feed input and then run one frame so that the UI handles
 * it.
 */
using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;

namespace Platform.Tests.EngineUI;

/// <summary>A fresh headless player with a 1000 × 800 screen and helpers to build canvases and press the pointer.</summary>
public abstract class CanvasFixture : IDisposable
{
    protected readonly HeadlessPlayer Player = HeadlessPlayer.Start();

    protected CanvasFixture() => Screen.SetSize(1000, 800);

    public void Dispose() => Player.Dispose();

    protected static Canvas NewCanvas(int sortingOrder = 0, string name = "Canvas")
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child box of <paramref name="parent"/> at the parent's centre, of the given size.</summary>
    protected static RectBox Child(Component parent, string name, Vector2 size, Vector2? position = null)
    {
        var so = new SceneObject(name);
        // Parenting comes before the box is sized and placed, and keeps local values.
        so.Transform.SetParent(parent.Transform, false);
        var box = so.AddComponent<RectBox>();
        box.SizeDelta = size;
        box.AnchoredPosition = position ?? Vector2.Zero;
        return box;
    }

    protected static CanvasButton NewButton(Component parent, string name, Vector2 size, Vector2? position = null)
    {
        var box = Child(parent, name, size, position);
        box.SceneObject.AddComponent<CanvasImage>();
        return box.SceneObject.AddComponent<CanvasButton>();
    }

    /// <summary>
    /// Points are in pixels with y growing upwards. The button stays down until Release.
    /// </summary>
    protected void Press(Vector2 screenPoint)
    {
        Input.FeedMousePosition(screenPoint);
        Input.FeedMouseButton(0, true);
        Player.RunFrames(1);
    }

    /// <summary>
    /// Without a point the pointer is released where it last was.
    /// </summary>
    protected void Release(Vector2? at = null)
    {
        if (at is { } p) Input.FeedMousePosition(p);
        Input.FeedMouseButton(0, false);
        Player.RunFrames(1);
    }

    /// <summary>
    /// Takes two frames, one for each half of the click.
    /// </summary>
    protected void Click(Vector2 screenPoint)
    {
        Press(screenPoint);
        Release();
    }
}
