using System.Numerics;
using Platform.Engine;
using Platform.Tween;

/// <summary>
/// Shortcuts over the tween service: delayed and per-update calls, curved and homing moves, and guarded
/// complete and kill. Keeps no handles itself.
/// </summary>
public static class TweenerManager
{
    private static readonly Action Nothing = static () => { };

    /// <summary>Room for 200 tweens, warnings off. The service works without this call.</summary>
    public static void Init()
    {
        Tweens.SetCapacity(200);
        Tweens.LogWarnings = false;
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delaytime"/> seconds; a delay of 0 runs at the next tween update.</summary>
    public static TweenHandle DelayDo(float delaytime, Action? callback, bool isUnscaletime = false) =>
        Tweens.Delay(delaytime, callback ?? Nothing, isUnscaletime);

    /// <summary>Calls <paramref name="callback"/> on every tween update for <paramref name="time"/> seconds.</summary>
    public static TweenHandle UpdateDo(float time, Action? callback, bool isUnScaletime = false)
    {
        var call = callback ?? Nothing;
        return Tweens.Progress(time, _ => call()).SetUnscaled(isUnScaletime);
    }

    /// <summary>Moves the object's local position along a quadratic arc (none for a missing object).</summary>
    public static TweenHandle? CurveMove(SceneObject? mTarget, Vector3 mStartPoint, Vector3 mEndPoint,
        Vector3 controPointDisnance, float time)
    {
        if (!mTarget.IsAlive()) return null;
        return mTarget.Transform.TweenLocalPath(ArcPoints(mStartPoint, mEndPoint, controPointDisnance), time)
            .SetEase(Ease.Linear);
    }

    /// <summary>Moves the object's world position along a quadratic arc (none for a missing object).</summary>
    public static TweenHandle? CurveMoveWorld(SceneObject? mTarget, Vector3 mStartPoint, Vector3 mEndPoint,
        Vector3 controPointDisnance, float time)
    {
        if (!mTarget.IsAlive()) return null;
        return mTarget.Transform.TweenPath(ArcPoints(mStartPoint, mEndPoint, controPointDisnance), time)
            .SetEase(Ease.Linear);
    }

    private static Vector3[] ArcPoints(Vector3 start, Vector3 end, Vector3 offset) =>
        BezierUtils.GetBeizerList(start, (start + end) / 2f + offset, end, 4);

    /// <summary>
    /// Moves <paramref name="target1"/> to <paramref name="target2"/> in <paramref name="time"/> seconds,
    /// re-aiming at the target's present position on every update. <paramref name="callback"/> comes from
    /// a separate delayed call, so killing the returned move does not cancel it.
    /// </summary>
    public static TweenHandle? MoveToTargetGb(Transform? target1, Transform? target2, float time, Action? callback)
    {
        if (!target1.IsAlive() || !target2.IsAlive()) return null;
        var start = FrameClock.Time;
        var move = target1.TweenMove(target2.Position, time).SetEase(Ease.Linear);
        move.OnUpdate(() =>
        {
            if (!target2.IsAlive()) return;
            var left = Math.Clamp(time - (FrameClock.Time - start), 0f, Math.Max(0f, time));
            move.ChangeEndValue(target2.Position, left, restartFromCurrent: true);
        });
        DelayDo(time, () => callback?.Invoke());
        return move;
    }

    /// <summary>Completes the tween only while it is playing.</summary>
    public static void CompleteTween(TweenHandle? t)
    {
        if (IsTweenPlaying(t)) t!.Complete();
    }

    public static bool IsTweenPlaying(TweenHandle? t) => t != null && t.IsActive && t.IsPlaying;

    /// <summary>Kills the tween (completing it first when asked) only while it is playing; paused, finished and killed tweens are left alone.</summary>
    public static void KillTween(TweenHandle? t, bool isComplete = false)
    {
        if (IsTweenPlaying(t)) t!.Kill(isComplete);
    }

    public static void KillTweens(List<TweenHandle?>? tws)
    {
        if (tws == null) return;
        foreach (var t in tws.ToArray()) KillTween(t);
    }

    public static void KillTweens(TweenHandle?[]? tws)
    {
        if (tws == null) return;
        foreach (var t in tws) KillTween(t);
    }
}
