using Platform.Engine;
using Platform.Tween;

/// <summary>
/// Tells the gameplay bus when its object comes and goes: <see cref="MyEventType.ObjEnable"/> at the next
/// tween update after enabling, <see cref="MyEventType.ObjDisable"/> at once on disabling. An object
/// enabled and disabled within one frame sends only the disable.
/// </summary>
public class ObjBroadcaster : Behaviour
{
    /// <summary>The object's kind, set in the scene.</summary>
    public string m_ObjType = "";

    private TweenHandle? m_tw;

    protected override void OnEnabled() =>
        m_tw = TweenerManager.DelayDo(0f, () => EventCenter.Broadcast(MyEventType.ObjEnable, m_ObjType, SceneObject));

    protected override void OnDisabled()
    {
        TweenerManager.KillTween(m_tw);
        m_tw = null;
        EventCenter.Broadcast(MyEventType.ObjDisable, m_ObjType, SceneObject);
    }
}
