using Platform.Animation;
using Platform.Tween;

public static partial class Helper
{
    /// <summary>A tween that changes nothing for <paramref name="time"/> seconds; callers wait on it.</summary>
    public static TweenHandle AnimatorWatcher(Animator animator, int layer, float time, string tag) =>
        Tweens.To(static () => 0, static _ => { }, 0, time);
}
