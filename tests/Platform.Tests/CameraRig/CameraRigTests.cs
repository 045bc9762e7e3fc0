/*
 * Checks how the brain on a real camera takes its pose and lens from the virtual cameras in the
 * scene. A test builds a real camera and some virtual ones through the helpers, changes priority,
 * enabled state or follow target, and runs one frame so the change reaches the real camera before
 * it is asserted. The confiner test adds a clamp between the follow target and that pose. The
 * projection test needs no frame, because it reads the camera directly.
 */
using System.Numerics;
using Platform.CameraRig;
using Platform.Engine;
using Platform.Graphics;
using Platform.Physics;

namespace Platform.Tests.CameraRig;

public sealed class CameraRigTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    private static Camera RealCamera(bool ortho)
    {
        var so = new SceneObject("Main Camera");
        var cam = so.AddComponent<Camera>();
        cam.Orthographic = ortho;
        so.AddComponent<CameraBrain>();
        return cam;
    }

    /// <summary>
    /// The priority is set after the component is added, so the virtual camera is already enabled
    /// by then. Creation order therefore decides between equal priorities.
    /// </summary>
    private static VirtualCamera Virtual(string name, int priority, Vector3 at)
    {
        var so = new SceneObject(name);
        so.Transform.Position = at;
        var v = so.AddComponent<VirtualCamera>();
        v.Priority = priority;
        return v;
    }

    [Fact]
    public void The_brain_gives_its_camera_the_pose_and_lens_of_the_highest_priority_virtual_camera()
    {
        var cam = RealCamera(ortho: true);
        var low = Virtual("low", 5, new Vector3(1f, 0f, 0f));
        var high = Virtual("high", 20, new Vector3(0f, 3f, -8f));
        high.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        high.Lens.OrthographicSize = 7f;
        high.Lens.NearClipPlane = -20f;   // an orthographic camera may see behind itself
        high.Lens.FarClipPlane = 300f;
        low.Lens.OrthographicSize = 2f;

        _player.RunFrames(1);
        Assert.Equal(new Vector3(0f, 3f, -8f), cam.Transform.Position);
        Assert.Equal(7f, cam.OrthographicSize);
        Assert.Equal(-20f, cam.NearClip);
        Assert.Equal(300f, cam.FarClip);
        // Rotations are compared by their dot product, which is 1 for equal unit quaternions. Four
        // decimals allow for rounding, which exact equality would not.
        Assert.Equal(0f, Quaternion.Dot(cam.Transform.Rotation, high.Transform.Rotation) - 1f, 4);

        // With "high" (20) disabled, "low" (5) is the best one left, and the brain must drop the
        // old pose and lens within one frame.
        high.Enabled = false;
        _player.RunFrames(1);
        Assert.Equal(new Vector3(1f, 0f, 0f), cam.Transform.Position);
        Assert.Equal(2f, cam.OrthographicSize);

        // Among equal priorities the one enabled last wins, also when it was enabled before.
        var twin = Virtual("twin", 5, new Vector3(0f, 0f, 4f));
        _player.RunFrames(1);
        Assert.Equal(new Vector3(0f, 0f, 4f), cam.Transform.Position);
        // Switching "low" off and on makes it the latest enabled of the two at priority 5, so it
        // takes over from "twin".
        low.Enabled = false;
        low.Enabled = true;
        _player.RunFrames(1);
        Assert.Same(low, cam.GetComponent<CameraBrain>()!.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1f, 0f, 0f), cam.Transform.Position);
        Assert.Same(low, VirtualCamera.Active);
        Assert.NotSame(twin, VirtualCamera.Active);
    }

    [Fact]
    public void A_confiner_keeps_the_followed_position_inside_its_volume()
    {
        var cam = RealCamera(ortho: false);
        var v = Virtual("follow", 10, Vector3.Zero);
        var player = new SceneObject("player").Transform;
        v.Follow = player;
        v.FollowOffset = new Vector3(0f, 2f, -5f);
        var walls = new SceneObject("walls").AddComponent<BoxCollider>();
        walls.Size = new Vector3(20f, 10f, 20f);   // -10..10, -5..5, -10..10
        v.SceneObject.AddComponent<CameraConfiner>().BoundingVolume = walls;
        v.Lens.FieldOfView = 40f;

        player.Position = new Vector3(3f, 0f, 0f);
        _player.RunFrames(1);
        Assert.Equal(new Vector3(3f, 2f, -5f), cam.Transform.Position);
        Assert.Equal(40f, cam.FieldOfView);

        // Target plus offset is (30, 11, -35). Clamped per axis to the box this gives (10, 5,
        // -10), so the limit applies after the offset.
        player.Position = new Vector3(30f, 9f, -30f);
        _player.RunFrames(1);
        Assert.Equal(new Vector3(10f, 5f, -10f), cam.Transform.Position);

        // A confiner switched off leaves the camera free.
        v.GetComponent<CameraConfiner>()!.Enabled = false;
        _player.RunFrames(1);
        Assert.Equal(new Vector3(30f, 11f, -35f), cam.Transform.Position);
    }

    [Fact]
    public void A_perspective_camera_keeps_a_near_plane_in_front_of_it_for_its_projection()
    {
        var cam = RealCamera(ortho: false);
        cam.NearClip = -20f;
        Assert.Equal(-20f, cam.NearClip);
        var m = cam.ProjectionMatrix;
        // In a System.Numerics perspective matrix M43 is near * far / (near - far), which is
        // negative while 0 < near < far. A near of -20 used as it stands would turn the sign.
        Assert.True(float.IsFinite(m.M43) && m.M43 < 0f);
        // NaN is ignored by the setter, so the earlier -20 must still be there.
        cam.NearClip = float.NaN;
        Assert.Equal(-20f, cam.NearClip);
    }
}
