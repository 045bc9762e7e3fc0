using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;

public static partial class Utility
{
    /// <summary>
    /// Where a world object appears on an engine canvas: through the main camera to the screen, then into
    /// the canvas's own space (canvases draw over the screen, so their space is the scaled screen); z is the
    /// canvas's own z.
    /// </summary>
    public static Vector3 WorldToUIPoint(Canvas canvas, Transform worldGo)
    {
        var cam = Camera.Main;
        if (cam == null || !canvas.IsAlive() || !worldGo.IsAlive())
        {
            LogHelper.LogWarning("WorldToUIPoint: no main camera, canvas or object.");
            return Vector3.Zero;
        }
        var screen = cam.WorldToScreenPoint(worldGo.Position);
        var onCanvas = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        return new Vector3(onCanvas.X, onCanvas.Y, canvas.Transform.LocalPosition.Z);
    }

    /// <summary>
    /// The pointer position in the local rectangle space (origin at the pivot) of the object named "Canvas";
    /// (0, 0) when there is no such canvas.
    /// </summary>
    public static Vector2 GetScreenPointToLocalPointInRectangle()
    {
        var box = SceneObject.Find("Canvas")?.GetComponent<RectBox>();
        var canvas = box?.Canvas;
        if (box == null || canvas == null) return Vector2.Zero;
        var mouse = Input.MousePosition;
        var point = canvas.ScreenToCanvas(new Vector2(mouse.X, mouse.Y));
        var rect = box.Rect;
        var pivot = new Vector2(rect.X + rect.Width * box.Pivot.X, rect.Y + rect.Height * box.Pivot.Y);
        return point - pivot;
    }
}
