using Platform.CameraRig;
using Platform.Engine;
using Platform.Physics;

/// <summary>Sets up the camera rig of a fight floor: the confiner's volume, and a near plane that sees behind the camera.</summary>
public class FightFloorCreator : Behaviour
{
    public CameraConfiner? confiner;
    public VirtualCamera? virtualCamera;
    public Collider? ConfinerCollider;

    protected override void OnStart()
    {
        if (confiner.IsAlive()) confiner.BoundingVolume = ConfinerCollider;
    }

    protected override void OnFrame()
    {
        if (virtualCamera.IsAlive()) virtualCamera.Lens.NearClipPlane = -20f;
    }
}
