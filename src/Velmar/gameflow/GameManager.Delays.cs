using System.Collections;
using Platform.Engine;
using Platform.UI;

/// <summary>The service object's delayed calls: on scaled time, on real time and on the UI toolkit's timers.</summary>
public partial class GameManager
{
    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of scaled time, or at the end
    /// of this frame for 0. Stopping the returned routine on this component cancels the call; the
    /// routine also ends with the component.
    /// </summary>
    public virtual Routine DelayDo(Action? action, float delaySeconds = 0f) => StartRoutine(OnDelayDo(action, delaySeconds));

    /// <summary>As <see cref="DelayDo"/>, waiting in real time that the time scale does not affect.</summary>
    public virtual Routine DelayDoUnTimeScale(Action? action, float delaySeconds = 0f) =>
        StartRoutine(OnDelayDoUnTimeScale(action, delaySeconds));

    protected virtual IEnumerator OnDelayDo(Action? action, float delaySeconds = 0f)
    {
        // Exactly 0 means the end of the current frame, not the next frame.
        if (delaySeconds != 0f) yield return Wait.Seconds(delaySeconds);
        else yield return Wait.EndOfFrame;
        action?.Invoke();
    }

    protected virtual IEnumerator OnDelayDoUnTimeScale(Action? action, float delaySeconds = 0f)
    {
        if (delaySeconds != 0f) yield return Wait.RealSeconds(delaySeconds);
        else yield return Wait.EndOfFrame;
        action?.Invoke();
    }

    /// <summary>
    /// Calls <paramref name="call"/> once after <paramref name="delaySeconds"/> on the UI toolkit's timer
    /// service (unscaled; 0 fires at the toolkit's next tick). The timer removes itself before the call;
    /// removing the returned callback from <see cref="UiTimers"/> before it fires cancels the call.
    /// </summary>
#pragma warning disable CA1716 // the script module names the parameter "call"
    public virtual Action<object?> DelayDoNotTimeAffect(Action? call, float delaySeconds = 0f) => UiDelay(call, delaySeconds);
#pragma warning restore CA1716

    /// <summary>The toolkit-timer delay itself, for callers that may run before the script module gives a service object.</summary>
    internal static Action<object?> UiDelay(Action? call, float delaySeconds)
    {
        Action<object?>? timer = null;
        timer = _ =>
        {
            UiTimers.Remove(timer!);
            call?.Invoke();
        };
        UiTimers.Add(delaySeconds, 1, timer);
        return timer;
    }
}
