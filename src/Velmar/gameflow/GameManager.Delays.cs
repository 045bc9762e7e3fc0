using System.Collections;
using Platform.Engine;

/// <summary>Delayed calls run as routines on the service object: they end with it.</summary>
public partial class GameManager
{
    /// <summary>Key of the current guide step, sent with every request in guide mode as "leadEggId".</summary>
    public string curEggKey = "";

    /// <summary>Event name of the current guide step, sent in guide mode as "leadEvent".</summary>
    public string curGuideEventName = "";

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
}
