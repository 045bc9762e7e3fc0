using System.Collections;
using Platform.Engine;
using Platform.UI;

/// <summary>Delayed calls run as routines on the service object (they end with it), or on the UI toolkit's timers.</summary>
public partial class GameManager
{
    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of scaled time (0: at the end of this frame); stop the routine to cancel.</summary>
    public virtual Routine DelayDo(Action? action, float delaySeconds = 0f) => StartRoutine(OnDelayDo(action, delaySeconds));

    /// <summary>The same in real time, which the time scale does not affect.</summary>
    public virtual Routine DelayDoUnTimeScale(Action? action, float delaySeconds = 0f) => StartRoutine(OnDelayDoUnTimeScale(action, delaySeconds));

    protected virtual IEnumerator OnDelayDo(Action? action, float delaySeconds = 0f)
    {
        yield return delaySeconds != 0f ? Wait.Seconds(delaySeconds) : Wait.EndOfFrame;
        action?.Invoke();
    }

    protected virtual IEnumerator OnDelayDoUnTimeScale(Action? action, float delaySeconds = 0f)
    {
        yield return delaySeconds != 0f ? Wait.RealSeconds(delaySeconds) : Wait.EndOfFrame;
        action?.Invoke();
    }

    /// <summary>Whether routines started on this object run now (it is alive and active).</summary>
    internal bool CanRunRoutines => this.IsAlive() && SceneObject.ActiveInHierarchy;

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
