using Platform.Animation;
using Platform.Engine;

namespace MFrameWork.Event.Example;

/// <summary>Shows frame bindings on the object "Cube": frames 55 and 0 of its clip "Left", with parameters.</summary>
public sealed class EventListener : Behaviour
{
    public Animator? animator;
    public bool ifFire = true;

    protected override void OnStart()
    {
        animator = SceneObject.Find("Cube")?.GetComponent<Animator>();
        animator.SetTarget("Left", 55).OnProcess(Fired)?.SetParms("ddsf", 0, 0f, SceneObject);
        animator.SetTarget("Left", 0).OnProcess(Fired)?.SetParms("bian", 11, 0f, null);
    }

    private static void Fired(AnimationEvent ae) => LogHelper.Log(ae.ClipInfo.Clip?.Name ?? "");
}
