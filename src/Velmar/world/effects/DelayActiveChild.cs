using Platform.Engine;

/// <summary>Hides a child when enabled and shows it again after <see cref="delayTime"/> seconds, unless paused.</summary>
public class DelayActiveChild : Behaviour
{
    public Transform? child;
    public float delayTime;
    public float time;
    public bool paused;
    public bool invoked;
    public bool bStart;

    protected override void OnStart()
    {
        bStart = true;
        DisActiveChild();
    }

    protected override void OnEnabled()
    {
        if (bStart) DisActiveChild();
    }

    protected override void OnFrame()
    {
        if (paused || invoked) return;
        time += FrameClock.DeltaTime;
        if (time <= delayTime) return;
        if (IsOtherChild()) child!.SceneObject.SetActive(true);
        invoked = true;
    }

    public void DisActiveChild()
    {
        if (IsOtherChild()) child!.SceneObject.SetActive(false);
        time = 0f;
        invoked = false;
    }

    public void Pause() => paused = true;

    public void Resume() => paused = false;

    // The object's own transform is never switched: that would switch this component off with it.
    private bool IsOtherChild() => child.IsAlive() && child != Transform;
}
