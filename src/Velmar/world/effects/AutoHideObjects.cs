/*
 * Adds up frame time after each enabling and deactivates the listed objects once past the delay;
 * hide then stops the count until the next enabling.
 */
using Platform.Engine;

/// <summary>Shows its objects when enabled and hides them <see cref="delayTime"/> seconds later.</summary>
public class AutoHideObjects : Behaviour
{
    public List<SceneObject> hideObjects = new();
    public float delayTime;
    public bool hide;
    public float showTime;

    protected override void OnEnabled()
    {
        foreach (var o in hideObjects)
            if (o.IsAlive()) o.SetActive(true);
        hide = false;
        showTime = 0f;
    }

    protected override void OnFrame()
    {
        if (hide) return;
        showTime += FrameClock.DeltaTime;
        // With delayTime 0, the first frame with a positive delta hides the objects.
        if (showTime > delayTime) PerformHide();
    }

    public void PerformHide()
    {
        foreach (var o in hideObjects)
            if (o.IsAlive()) o.SetActive(false);
        hide = true;
    }
}
