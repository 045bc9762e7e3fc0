/*
 * Turns each frame's touches into begin, end and click events. Tick finds the object under a new
 * touch with UiHitTest, remembers it per finger, and sends the end event to that same object even
 * if the finger has moved away. Events travel through Bubble, from the object up through its
 * parents.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>Routes touches (the mouse counts as finger 0) to the top-most touchable object under them.</summary>
internal static class UiInput
{
    /// <summary>
    /// The object each finger went down on, by finger id; an entry lives from the begin phase to
    /// the end or cancel.
    /// </summary>
    private static readonly Dictionary<int, UiObject> Pressed = new();

    public static void Tick()
    {
        foreach (var touch in Input.Touches)
        {
            // Touches count from the bottom of the screen; the UI counts from the top.
            var point = new Vector2(touch.Position.X, Screen.Height - touch.Position.Y);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                {
                    var hit = UiHitTest.At(point);
                    if (hit == null) break;
                    Pressed[touch.FingerId] = hit;
                    Bubble(hit, point, o => o.OnTouchBegin, o => o.HandleTouchBegin());
                    break;
                }
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                {
                    // A finger that went down on no UI object has no entry, so its release is
                    // ignored.
                    if (!Pressed.Remove(touch.FingerId, out var pressed)) break;
                    Bubble(pressed, point, o => o.OnTouchEnd, o => o.HandleTouchEnd());
                    // Checked after the end event has bubbled, because a listener may have
                    // disposed the object. A cancelled touch ends the press without a click.
                    if (touch.Phase == TouchPhase.Canceled || pressed.IsDisposed) break;
                    var hit = UiHitTest.At(point);
                    // A click when the finger lifts over the object it went down on (or over one inside it).
                    if (hit != null && IsWithin(hit, pressed)) DispatchClick(pressed, point, programmatic: false);
                    break;
                }
            }
        }
    }

    private static bool IsWithin(UiObject obj, UiObject ancestor)
    {
        for (UiObject? o = obj; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    public static void DispatchClick(UiObject target, Vector2 point, bool programmatic) =>
        Bubble(target, point, o => o.OnClick, o => o.HandleClick(), programmatic);

    /// <summary>
    /// At each level the object's own handler runs before its listeners. Stopping propagation
    /// spares the parents only; the current object's other listeners still run. The parent is read
    /// after they ran, so a change of parent made by a listener alters the path, and a disposed
    /// object ends it.
    /// </summary>
    private static void Bubble(UiObject target, Vector2 point, Func<UiObject, UiEventListener> listener, Action<UiObject> own,
        bool programmatic = false)
    {
        var context = new UiEventContext(target, point, programmatic);
        for (UiObject? o = target; o != null && !o.IsDisposed; o = o.Parent)
        {
            context.Sender = o;
            var current = o;
            LifeCycle.Guard(() => own(current));
            var l = listener(o);
            if (!l.IsEmpty) l.Call(context);
            if (context.IsPropagationStopped) break;
        }
    }

    /// <summary>
    /// Forgets presses in progress; their later releases then send neither an end event nor a
    /// click.
    /// </summary>
    public static void Reset() => Pressed.Clear();
}
