using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Tween;

/// <summary>
/// Shortcuts over scene objects and their animators. Also reachable as <see cref="SceneObjectSimplify"/>,
/// the name earlier callers use; both name the same members.
/// </summary>
public abstract class GameObjectSimplify
{
    protected GameObjectSimplify() { }

    public static void Show(SceneObject obj) => obj.SetActive(true);

    public static void Hide(SceneObject obj) => obj.SetActive(false);

    public static void Show(Transform transform) => transform.SceneObject.SetActive(true);

    public static void Hide(Transform transform) => transform.SceneObject.SetActive(false);

    /// <summary>
    /// Plays <paramref name="animName"/> on <paramref name="layerIndex"/> from its start; with sampling, that
    /// layer alone is weighted first and the clip's first pose is put on at once.
    /// </summary>
    public static void PlayerModelAnim(Animator ani, string animName = "log_idle01", int layerIndex = 1, bool isSampleAnimation = false)
    {
        if (isSampleAnimation)
        {
            SetLayerWeightOtherOff(ani, layerIndex);
            var clip = ani.Controller?.AnimationClips.FirstOrDefault(c => c.Name == animName);
            clip?.SampleAnimation(ani.SceneObject, 0f);
        }
        ani.Play(animName, layerIndex, 0f);
    }

    /// <summary>Every parameter of <paramref name="keys"/> to false, then <paramref name="isTureKey"/> to true.</summary>
    public static void SetMultiAnimatorBool(Animator targetAnimator, string isTureKey, List<string> keys)
    {
        foreach (var key in keys) targetAnimator.SetBool(key, false);
        targetAnimator.SetBool(isTureKey, true);
    }

    public static void SetLayerWeightOtherOff(Animator mAnimator, int layerIndex)
    {
        if (mAnimator == null || !mAnimator.HasController) return;
        for (var i = 0; i < mAnimator.LayerCount; i++) mAnimator.SetLayerWeight(i, 0f);
        mAnimator.SetLayerWeight(layerIndex, 1f);
    }

    /// <summary>The first layer from 1 up with a weight; 0 when none; -1 without a controller.</summary>
    public static int GetCurActiveLayer(Animator mAnimator)
    {
        if (mAnimator == null || !mAnimator.HasController) return -1;
        for (var i = 1; i < mAnimator.LayerCount; i++)
            if (mAnimator.GetLayerWeight(i) > 0f) return i;
        return 0;
    }

    /// <summary>Turns the transform about its vertical axis once every <paramref name="speed"/> seconds, without end.</summary>
    public static TweenHandle SelfRoation(Transform transform, float speed) =>
        transform.TweenRotate(new Vector3(0f, 360f, 0f), speed, RotateMode.FastBeyond360)
            .SetLoops(-1, LoopType.Restart)
            .SetEase(Ease.Linear);

    /// <summary>
    /// Moves the target's local position along a curve from the start to the end, bent toward the
    /// midpoint plus <paramref name="controPointDisnance"/>, in <paramref name="time"/> seconds.
    /// </summary>
    public static PathTween Jump(SceneObject mTarget, Vector3 mStartPoint, Vector3 mEndPoint, Vector3 controPointDisnance, float time)
    {
        var control = (mStartPoint + mEndPoint) * 0.5f + controPointDisnance;
        var wayPoints = BezierUtils.GetBeizerList(mStartPoint, control, mEndPoint, 40);
        return mTarget.Transform.TweenLocalPath(wayPoints, time, PathKind.CatmullRom, 10).SetEase(Ease.Linear);
    }
}
