using System.Numerics;
using Platform.Engine;

namespace Platform.Tween;

/// <summary>
/// Tween shortcuts for transforms. Each tween has the transform as its target, so
/// <see cref="Tweens.Kill(object, bool)"/> with the transform stops them, and ends quietly when the
/// transform's object is destroyed.
/// </summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static ValueTween<float> TweenMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.X, x => t.Position = t.Position with { X = x }, end, duration).SetTarget(t);

    public static ValueTween<float> TweenMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, end, duration).SetTarget(t);

    public static ValueTween<float> TweenMoveZ(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.Z, z => t.Position = t.Position with { Z = z }, end, duration).SetTarget(t);

    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static ValueTween<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, end, duration).SetTarget(t);

    public static ValueTween<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, end, duration).SetTarget(t);

    public static ValueTween<float> TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.Z, z => t.LocalPosition = t.LocalPosition with { Z = z }, end, duration).SetTarget(t);

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    public static ValueTween<Vector3> TweenScale(this Transform t, float end, float duration) =>
        t.TweenScale(new Vector3(end), duration);

    public static ValueTween<float> TweenScaleX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, end, duration).SetTarget(t);

    public static ValueTween<float> TweenScaleY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalScale.Y, y => t.LocalScale = t.LocalScale with { Y = y }, end, duration).SetTarget(t);

    /// <summary>World rotation to Euler angles in degrees.</summary>
    public static TweenHandle TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Tweens.To(() => t.Rotation, q => t.Rotation = q, EngineMath.QuaternionEuler(endEuler), duration).SetTarget(t)
            : Tweens.To(() => t.EulerAnglesWorld, v => t.EulerAnglesWorld = v, endEuler, duration).SetTarget(t);

    /// <summary>Local rotation to Euler angles in degrees.</summary>
    public static TweenHandle TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Tweens.To(() => t.LocalRotation, q => t.LocalRotation = q, EngineMath.QuaternionEuler(endEuler), duration).SetTarget(t)
            : Tweens.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endEuler, duration).SetTarget(t);

    /// <summary>
    /// Turns the transform until its forward axis points at <paramref name="towards"/>, the shortest way. The
    /// end rotation is taken when the tween is made; a point at the transform's own position leaves the
    /// rotation as it is.
    /// </summary>
    public static ValueTween<Quaternion> TweenLookAt(this Transform t, Vector3 towards, float duration, Vector3? up = null)
    {
        var direction = towards - t.Position;
        var end = direction.LengthSquared() < 1e-12f ? t.Rotation : EngineMath.LookRotation(direction, up ?? Vector3.UnitY);
        return Tweens.To(() => t.Rotation, q => t.Rotation = q, end, duration).SetTarget(t);
    }

    /// <summary>World position along a path; <see cref="PathTween.SetLookAhead"/> turns the transform along it.</summary>
    public static PathTween TweenPath(this Transform t, Vector3[] wayPoints, float duration,
        PathKind kind = PathKind.CatmullRom, int resolution = 10)
    {
        var tween = Tweens.Path(() => t.Position, v => t.Position = v, wayPoints, duration, kind, resolution).SetTarget(t);
        tween.SetOrientation(q => t.Rotation = q);
        return tween;
    }

    /// <summary>Local position along a path (way points in the parent's space).</summary>
    public static PathTween TweenLocalPath(this Transform t, Vector3[] wayPoints, float duration,
        PathKind kind = PathKind.CatmullRom, int resolution = 10)
    {
        var tween = Tweens.Path(() => t.LocalPosition, v => t.LocalPosition = v, wayPoints, duration, kind, resolution).SetTarget(t);
        tween.SetOrientation(q => t.LocalRotation = q);
        return tween;
    }

    /// <summary>Kills the transform's tweens; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
}
