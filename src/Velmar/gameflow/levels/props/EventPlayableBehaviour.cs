using Platform.Animation;

/// <summary>Sends "OnPlayableEvent" in the first frame its playable prepares, and never again.</summary>
public class EventPlayableBehaviour : PlayableBehaviour
{
    private bool isEvent;

    public override void PrepareFrame(Playable playable, PlayableFrame info)
    {
        if (isEvent) return;
        isEvent = true;
        NotiCenter.DispatchEvent("OnPlayableEvent");
    }
}
