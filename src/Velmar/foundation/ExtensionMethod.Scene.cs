using System.Numerics;
using Platform.Animation;
using Platform.Engine;

/// <summary>Extension operations on transforms, scene objects, animators and integers.</summary>
public static partial class ExtensionMethod
{
    private const string NoSuchClip = "当前状态机中无该动画:";

    /// <summary>Clip events are placed at this many frames per second, whatever the clip's own rate.</summary>
    private const float EventFrameRate = 30f;

    public static T AddMissComponent<T>(this SceneObject go) where T : Component => go.GetComponent<T>() ?? go.AddComponent<T>();

    /// <summary>The component of the child at <paramref name="path"/> ("a/b"), or of <paramref name="t"/> itself for ""; null when missing.</summary>
    public static T? FindCommpent<T>(this Transform t, string path) where T : class =>
        (string.IsNullOrEmpty(path) ? t : t.Find(path))?.SceneObject.GetComponent<T>();

    public static Component? FindCommpent(this Transform t, string path, string type) =>
        (string.IsNullOrEmpty(path) ? t : t.Find(path))?.SceneObject.GetComponent(type);

    public static void SetLocalScaleX(this Transform t, float x) => t.LocalScale = t.LocalScale with { X = x };
    public static void SetLocalScaleY(this Transform t, float y) => t.LocalScale = t.LocalScale with { Y = y };
    public static void SetLocalScaleZ(this Transform t, float z) => t.LocalScale = t.LocalScale with { Z = z };

    public static void SetPosX(this Transform t, float x) => t.Position = t.Position with { X = x };
    public static void SetPosY(this Transform t, float y) => t.Position = t.Position with { Y = y };
    public static void SetPosZ(this Transform t, float z) => t.Position = t.Position with { Z = z };

    public static void SetLocalPosX(this Transform t, float x) => t.LocalPosition = t.LocalPosition with { X = x };
    public static void SetLocalPosY(this Transform t, float y) => t.LocalPosition = t.LocalPosition with { Y = y };
    public static void SetLocalPosZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition with { Z = z };

    /// <summary>Sets the whole local position.</summary>
    public static void SetLocalPosXY(this Transform t, float x, float y, float z) => t.LocalPosition = new Vector3(x, y, z);

    public static void SetAgX(this Transform t, float x) => t.EulerAnglesWorld = t.EulerAnglesWorld with { X = x };
    public static void SetAgY(this Transform t, float y) => t.EulerAnglesWorld = t.EulerAnglesWorld with { Y = y };
    public static void SetAgZ(this Transform t, float z) => t.EulerAnglesWorld = t.EulerAnglesWorld with { Z = z };

    /// <summary>Local rotation and position back to zero; the scale stays.</summary>
    public static void RentrnToZero(this Transform t)
    {
        t.LocalEulerAngles = Vector3.Zero;
        t.LocalPosition = Vector3.Zero;
    }

    private static AnimationClip? Clip(Animator animator, string clipName)
    {
        var clip = animator?.Controller?.AnimationClips.FirstOrDefault(c => c.Name == clipName);
        if (clip == null) LogHelper.LogWarning(NoSuchClip + clipName);
        return clip;
    }

    public static float GetCilpLengthByName(this Animator animator, string clipName) => Clip(animator, clipName)?.Length ?? 0f;

    public static void AddClipEvent(this Animator animator, string clipName, AnimationEvent evt) => Clip(animator, clipName)?.AddEvent(evt);

    /// <summary>An event at <paramref name="frame"/> / 30 s calling <paramref name="functinName"/>, with a text when one is given.</summary>
    public static void AddClipEvent(this Animator animator, string clipName, string functinName, float frame, string? str)
    {
        var clip = Clip(animator, clipName);
        if (clip == null) return;
        var evt = new AnimationEvent { FunctionName = functinName, Time = frame / EventFrameRate };
        if (str != null) evt.StringParameter = str;
        clip.AddEvent(evt);
    }

    /// <summary>An event at <paramref name="frame"/> / 30 s calling <paramref name="functinName"/>, with an integer when one is given.</summary>
    public static void AddClipEvent(this Animator animator, string clipName, string functinName, float frame, int? arg = null)
    {
        var clip = Clip(animator, clipName);
        if (clip == null) return;
        var evt = new AnimationEvent { FunctionName = functinName, Time = frame / EventFrameRate };
        if (arg.HasValue) evt.IntParameter = arg.Value;
        clip.AddEvent(evt);
    }

    public static void ClearClipEvents(this Animator animator, string clipName) => Clip(animator, clipName)?.ClearEvents();

    /// <summary>Drops the clip's events calling <paramref name="funcName"/>; the others keep their order.</summary>
    public static void RemoveClipEvent(this Animator animator, string clipName, string funcName)
    {
        var clip = Clip(animator, clipName);
        clip?.SetEvents(clip.Events.Where(e => e.FunctionName != funcName).ToList());
    }
}
