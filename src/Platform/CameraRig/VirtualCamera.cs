using System.Numerics;
using Platform.Engine;

namespace Platform.CameraRig;

/// <summary>
/// A camera pose and lens that a <see cref="CameraBrain"/> puts on its real camera: the live virtual
/// camera of highest <see cref="Priority"/> wins (the one enabled last among equals). Its pose is its
/// object's, or <see cref="Follow"/>'s position plus <see cref="FollowOffset"/> when it follows something;
/// a <see cref="CameraConfiner"/> on the same object then keeps the position inside its volume.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private static readonly List<VirtualCamera> Live = new();

    static VirtualCamera() => Player.RegisterReset(static () => Live.Clear());

    [SceneData]
    public int Priority { get; set; } = 10;

    public LensSettings Lens { get; } = new();

    /// <summary>What the camera stays with; null keeps the object where the scene put it.</summary>
    public Transform? Follow { get; set; }

    /// <summary>World offset from <see cref="Follow"/>.</summary>
    [SceneData]
    public Vector3 FollowOffset { get; set; }

    /// <summary>The live virtual camera with the highest priority, or null.</summary>
    public static VirtualCamera? Active
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var v in Live)
                if (v.IsActiveAndEnabled && (best == null || v.Priority >= best.Priority)) best = v;
            return best;
        }
    }

    /// <summary>Where the camera stands this frame: followed, then confined. The object is moved there too.</summary>
    public Vector3 SolvePosition()
    {
        var position = Follow.IsAlive() ? Follow.Position + FollowOffset : Transform.Position;
        var confiner = GetComponent<CameraConfiner>();
        if (confiner != null && confiner.IsActiveAndEnabled) position = confiner.Confine(position);
        Transform.Position = position;
        return position;
    }

    protected internal override void OnEnabled()
    {
        Live.Remove(this);
        Live.Add(this);
    }

    protected internal override void OnDisabled() => Live.Remove(this);

    protected internal override void OnDestroyed() => Live.Remove(this);
}
