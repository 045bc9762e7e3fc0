/*
 * Each shortcut wraps one property of a UI object in a getter and a setter, hands them to
 * Tweens.To, which lists the tween for the next update, and then sets the object as its target.
 * That target is what Tweens.Kill and Complete match, so one call ends an object's fades, moves
 * and colour changes together. A new tween does not stop an earlier one on the same property; both
 * keep writing, and the later-made one writes last in each update.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tween;

/// <summary>Tween shortcuts for UI toolkit objects; the object is the target, so a disposed object ends its tweens quietly.</summary>
public static class UiTweens
{
    public static ValueTween<float> TweenFade(this UiObject o, float endAlpha, float duration) =>
        Tweens.To(() => o.Alpha, a => o.Alpha = a, endAlpha, duration).SetTarget(o);

    public static ValueTween<Vector2> TweenMove(this UiObject o, Vector2 end, float duration) =>
        Tweens.To(() => o.Position, p => o.SetPosition(p.X, p.Y), end, duration).SetTarget(o);

    /// <summary>
    /// Writes X alone, so it can run beside TweenMoveY with another duration, whereas TweenMove
    /// writes both coordinates at each step.
    /// </summary>
    public static ValueTween<float> TweenMoveX(this UiObject o, float end, float duration) =>
        Tweens.To(() => o.X, x => o.X = x, end, duration).SetTarget(o);

    public static ValueTween<float> TweenMoveY(this UiObject o, float end, float duration) =>
        Tweens.To(() => o.Y, y => o.Y = y, end, duration).SetTarget(o);

    public static ValueTween<Vector2> TweenScale(this UiObject o, Vector2 end, float duration) =>
        Tweens.To(() => new Vector2(o.ScaleX, o.ScaleY), s => o.SetScale(s.X, s.Y), end, duration).SetTarget(o);

    /// <summary>
    /// The colour runs as a Vector4, so alpha moves to the end colour's alpha too.
    /// </summary>
    public static ValueTween<Vector4> TweenColor(this UiImage image, Color end, float duration) =>
        Tweens.To(() => image.Color, c => image.Color = c, end, duration).SetTarget(image);

    public static ValueTween<Vector4> TweenColor(this UiTextField text, Color end, float duration) =>
        Tweens.To(() => text.Color, c => text.Color = c, end, duration).SetTarget(text);

    /// <summary>A progress bar's value, for filling bars and counting numbers.</summary>
    public static ValueTween<float> TweenValue(this UiProgressBar bar, float end, float duration) =>
        Tweens.To(() => (float)bar.Value, v => bar.Value = v, end, duration).SetTarget(bar);
}
