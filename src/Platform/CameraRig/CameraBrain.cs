using Platform.Engine;
using Platform.Graphics;

namespace Platform.CameraRig;

/// <summary>
/// Sits on a real camera and, after the late-frame hooks of each frame, gives it the pose and lens of the
/// active <see cref="VirtualCamera"/>. Without a live virtual camera the camera is left as it is.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private static readonly List<CameraBrain> Live = new();
    private static readonly List<CameraBrain> Batch = new();

    static CameraBrain() =>
        Player.RegisterSystem("camera rig", FrameStage.Operations, Tick, static () => Live.Clear(), order: -100);

    /// <summary>The virtual camera applied last, or null.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    /// <summary>Puts the active virtual camera's pose and lens on this object's camera now (the frame does it by itself).</summary>
    public void Apply()
    {
        var camera = GetComponent<Camera>();
        var virtualCamera = VirtualCamera.Active;
        ActiveVirtualCamera = virtualCamera;
        if (camera == null || virtualCamera == null) return;
        var position = virtualCamera.SolvePosition();
        Transform.SetPositionAndRotation(position, virtualCamera.Transform.Rotation);
        var lens = virtualCamera.Lens;
        if (camera.Orthographic) camera.OrthographicSize = lens.OrthographicSize;
        else camera.FieldOfView = lens.FieldOfView;
        // The far plane first: the near plane must stay in front of it.
        camera.FarClip = lens.FarClipPlane;
        camera.NearClip = lens.NearClipPlane;
    }

    protected internal override void OnEnabled()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected internal override void OnDisabled() => Live.Remove(this);

    protected internal override void OnDestroyed() => Live.Remove(this);

    private static void Tick()
    {
        Batch.Clear();
        Batch.AddRange(Live);
        foreach (var brain in Batch)
            if (brain.IsActiveAndEnabled) LifeCycle.Guard(brain.Apply);
        Batch.Clear();
    }
}
