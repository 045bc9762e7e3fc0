using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.Tween;
using Platform.UI;

/// <summary>Number and slide tweens, the perspective ↔ orthographic camera morph and the desktop screenshot key.</summary>
public partial class UIManager
{
    public const string screenshotPath = "Screenshots/";

    private float _projectionChangeTime = 0.5f;
    private float _currentT;
    private Camera? _setCamera;
    private Action? _setCameraCall;
    private Action? _morphStep;

    /// <summary>
    /// Slides <paramref name="obj"/> horizontally from <paramref name="startValue"/> to <paramref name="endValue"/>
    /// in real time, fading in (<paramref name="fade"/> not 0) or out (0) up to <paramref name="maxFade"/>, and
    /// ends at alpha <paramref name="fade"/>. A slide of no distance counts as done from its start.
    /// </summary>
    public static ValueTween<float> ObjMove(UiObject obj, float endValue, float startValue, float fade = 1f, float delayNum = 0f,
        float time = 0.125f, Action? onDone = null, float maxFade = 1f, Action? onStartCall = null)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.X = startValue;
        var diff = Math.Abs(startValue - endValue);
        var value = startValue;
        var tween = Tweens.To(() => value, v => value = v, endValue, time)
            .SetDelay(delayNum).SetEase(Ease.Linear).SetUnscaled();
        tween.OnStart(onStartCall);
        tween.OnUpdate(() =>
        {
            var p = diff > 0f ? (diff - Math.Abs(value - endValue)) / diff : 1f;
            obj.Alpha = fade == 0f ? maxFade * (1f - p) : maxFade * p;
            obj.X = value;
        });
        tween.OnComplete(() =>
        {
            obj.Alpha = fade;
            obj.X = endValue;
            onDone?.Invoke();
        });
        return tween;
    }

    /// <summary>A number running linearly from <paramref name="startValue"/> to <paramref name="endValue"/> in scaled time.</summary>
    public static ValueTween<float> DoNum(float startValue, float endValue, float time = 0.5f, float delayTime = 0f,
        Action<float>? upDateCall = null, Action? onComplete = null)
    {
        var value = startValue;
        var tween = Tweens.To(() => value, v => value = v, endValue, time).SetDelay(delayTime).SetEase(Ease.Linear);
        if (upDateCall != null) tween.OnUpdate(() => upDateCall(value));
        tween.OnComplete(onComplete);
        return tween;
    }

    /// <summary>
    /// The start time of the <paramref name="addNum"/>-th item of a sequence: the step shrinks past ten items so
    /// that any number of them take as long as ten (a real division, so 11 to 19 items shrink it too).
    /// </summary>
    public static float GetPopTipIconTime(int addNum, float time = 0.3f, float addTime = 0.1f, int maxNum = -1)
    {
        var step = maxNum <= 10 ? addTime : addTime / (maxNum / 10f);
        return time + addNum * step;
    }

    // ---- camera morph -------------------------------------------------------------------------------

    /// <summary>
    /// Morphs the camera's projection towards the other mode over <paramref name="time"/> seconds of fixed
    /// steps, then switches its mode and calls <paramref name="call"/>. A new morph replaces a running one.
    /// </summary>
    public void SetCameraOrthographic(Camera camera, float time = 0.2f, Action? call = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        _currentT = 0f;
        _projectionChangeTime = time > 0f ? time : 0.0001f;
        _setCamera = camera;
        _setCameraCall = call;
        _morphStep ??= MorphStep;
        // Added once however many morphs start: two copies would switch the mode twice.
        FixedUpdateAction -= _morphStep;
        FixedUpdateAction += _morphStep;
    }

    private void MorphStep()
    {
        var camera = _setCamera;
        if (!camera.IsAlive())
        {
            EndMorph();
            return;
        }
        var ortho = camera!.Orthographic;
        var current = camera.ModeProjectionMatrix;
        camera.Orthographic = !ortho;
        var other = camera.ModeProjectionMatrix;
        camera.Orthographic = ortho;
        _currentT += FrameClock.DeltaTime / _projectionChangeTime;
        if (_currentT < 1f)
        {
            // Towards perspective it starts slowly, towards orthographic quickly.
            var weight = Math.Clamp(ortho ? _currentT * _currentT : MathF.Sqrt(_currentT), 0f, 1f);
            camera.ProjectionMatrix = Matrix4x4.Lerp(current, other, weight);
            return;
        }
        var done = _setCameraCall;
        EndMorph();
        camera.Orthographic = !ortho;
        camera.ResetProjectionMatrix();
        done?.Invoke();
    }

    private void EndMorph()
    {
        if (_morphStep != null) FixedUpdateAction -= _morphStep;
        _setCamera = null;
        _setCameraCall = null;
    }

    // ---- screenshot key ------------------------------------------------------------------------------

    /// <summary>The "0" key of the top row saves a screenshot on the desktop (the key answers only there).</summary>
    private static void ScreenshotKey()
    {
        if (!GameManager.GetKeyDown(KeyCode.Alpha0)) return;
        SaveScreenshot();
    }

    /// <summary>Saves what the screen shows under the persistent folder's "Screenshots/" and logs where.</summary>
    public static string SaveScreenshot()
    {
        var folder = Path.Combine(AppFolders.PersistentDataPath, screenshotPath);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, string.Format(System.Globalization.CultureInfo.InvariantCulture, "截图_{0:yyyy-MM-dd_HH-mm-ss}.png", DateTime.Now));
        ScreenCapture.CaptureScreenshot(path);
        LogHelper.LogWarning("路径地址: " + path);
        return path;
    }
}
