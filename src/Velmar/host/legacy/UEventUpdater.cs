using Platform.Engine;

/// <summary>Placed on a scene object to drive the frame-queued listener once per frame.</summary>
public class UEventUpdater : Behaviour
{
    protected override void OnFrame()
    {
        if (CApplicationQuit.bQuited) return;
        UEventListener.Instance.OnTick();
    }
}
