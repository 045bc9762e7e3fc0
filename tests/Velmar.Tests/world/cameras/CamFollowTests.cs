using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;
using Platform.Physics;
using Velmar.Tests.messaging;

namespace Velmar.Tests.world.cameras;

public sealed class CamFollowTests : MessagingFixture
{
    private const string CameraStates = """
    { "clips": [ { "name": "c", "loop": true, "length": 1 } ],
      "layers": [ { "name": "Base", "default": "idle",
        "states": [ { "name": "idle", "clip": "c" }, { "name": "run", "clip": "c" }, { "name": "Surf", "clip": "c" } ] } ] }
    """;

    /// <summary>A rig with its animator child and "Main Camera", following a target 20 ahead that faces +x.</summary>
    private static (CamFollow Rig, Transform Target) Rig(bool withBody = true)
    {
        var rig = new SceneObject("rig");
        var animated = new SceneObject("anim");
        animated.Transform.SetParent(rig.Transform);
        animated.AddComponent<Animator>().Controller = AnimatorController.FromJson(CameraStates);
        var cam = new SceneObject("Main Camera");
        cam.Transform.SetParent(rig.Transform);
        cam.AddComponent<Camera>().FieldOfView = 100f;
        var follow = rig.AddComponent<CamFollow>();

        var target = new SceneObject("player");
        target.Transform.Position = new Vector3(0f, 0f, 20f);
        target.Transform.EulerAnglesWorld = new Vector3(0f, 90f, 0f);
        if (withBody)
        {
            var body = target.AddComponent<Rigidbody>();
            body.IsKinematic = true;
        }
        follow.target = target.Transform;
        return (follow, target.Transform);
    }

    [Flags]
    public enum Modes
    {
        None = 0,
        Circle = 1,
        Hate = 2,
        Rush = 4,
        Boss = 8,
        Rotation = 16,
    }

    [Theory]
    [InlineData(Modes.Circle | Modes.Rush | Modes.Boss, "circle")]
    [InlineData(Modes.Circle | Modes.Hate, "circle")]
    [InlineData(Modes.Hate | Modes.Rush | Modes.Rotation, "hate")]
    [InlineData(Modes.Rush | Modes.Boss | Modes.Rotation, "rush")]
    [InlineData(Modes.Boss, "boss")]
    [InlineData(Modes.Boss | Modes.Rotation, "boss rotation")]
    [InlineData(Modes.None, "normal")]
    [InlineData(Modes.Rotation, "rotation")]
    public void The_first_set_mode_by_priority_follows(Modes modes, string expected)
    {
        var (rig, target) = Rig();
        rig.isBoss = modes.HasFlag(Modes.Boss);
        rig.isRoationCamera = modes.HasFlag(Modes.Rotation);
        rig.SetCmrFlwOnPlayerCirMove(modes.HasFlag(Modes.Circle));
        if (modes.HasFlag(Modes.Rush)) rig.SetRushSpd(60f, 0f);
        if (modes.HasFlag(Modes.Hate)) rig.SetOnCmrFollowStart(target, Vector3.Zero, 99f);
        rig.FreezeAxis(AxisType.Y, 5f);   // only the normal follow honours pins
        Player.RunFrames(1);

        var p = rig.Transform.Position;
        var yaw = rig.Transform.EulerAnglesWorld.Y;
        var seen =
            yaw is > 20f and < 60f ? "circle"                                  // turns 4 × 0.1 of the way to the target's yaw
            : Math.Abs(p.Z - 2f) < 1e-3f && yaw < 1e-3f ? "hate"               // a tenth of the way, no turn
            : Math.Abs(p.Z - 6f) < 1e-3f ? "rush"                              // 3 × 0.1 of the way, a slight turn
            : Math.Abs(p.Y - 5f) < 1e-4f ? "normal"
            : Math.Abs(yaw - 90f) < 1e-2f && Math.Abs(p.Z - 0.6f) < 1e-3f ? "rotation"   // yaw reset, 0.3 × 0.1 of the way
            : yaw is > 1f and < 5f ? "boss rotation"
            : Math.Abs(p.Y) < 0.2f && p.Z > 1f ? "boss"
            : $"unknown ({p}, yaw {yaw})";
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_pinned_axis_holds_its_value_until_thawed()
    {
        var (rig, target) = Rig();
        rig.isRoationCamera = false;
        rig.FreezeAxis(AxisType.Y, 5f);
        target.Position = new Vector3(0f, -10f, 20f);
        for (var i = 0; i < 5; i++)
        {
            Player.RunFrames(1);
            Assert.Equal(5f, rig.Transform.LocalPosition.Y);
        }
        rig.ThawAxis(AxisType.Y);
        Player.RunFrames(20);
        Assert.True(rig.Transform.LocalPosition.Y < -5f);
    }

    [Theory]
    [InlineData(-30f, 0.85f)]   // 0.3 + 14 × 0.55 / 14
    [InlineData(-10f, 0.3f)]
    public void A_fast_fall_slows_the_vertical_follow(float fallSpeed, float verticalSmoothing)
    {
        var (rig, target) = Rig();
        rig.isRoationCamera = false;
        Player.RunFrames(1);
        rig.Transform.LocalPosition = Vector3.Zero;
        rig.Velocity = Vector3.Zero;
        target.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, fallSpeed, 0f);
        target.Position = new Vector3(0f, -10f, 20f);
        Player.RunFrames(1);

        var v = 0f;
        var expected = EngineMath.SmoothDamp(0f, -10f, ref v, verticalSmoothing, float.PositiveInfinity, 0.1f);
        Assert.Equal(expected, rig.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_target_without_a_rigid_body_is_followed_as_one_that_does_not_fall()
    {
        var (rig, target) = Rig(withBody: false);
        rig.isRoationCamera = false;
        target.Position = new Vector3(0f, -10f, 20f);
        Player.RunFrames(10);
        Assert.True(rig.Transform.LocalPosition.Y < -5f);
    }

    [Theory]
    [InlineData(3, 100f, 16f)]
    [InlineData(60, 100f, 1f)]
    [InlineData(0, 100f, 1f)]
    public void The_combo_zoom_takes_fifty_over_the_count_in_whole_seconds(int combo, float fov, float seconds)
    {
        var (rig, _) = Rig();
        rig.Cmr!.FieldOfView = fov;
        rig.MyCameraMove(combo);
        Assert.Equal(seconds, rig.mycameratweenerview!.Duration);
        Assert.Equal(seconds, rig.mycameratweenerz!.Duration);
        Player.RunUntil(() => !rig.mycameratweenerview.IsActive, 200);
        Assert.Equal(combo == 0 ? 72f : 126f, rig.Cmr.FieldOfView, 3);
        Assert.Equal(combo == 0 ? -5.05f : -1.11f, rig.targetZ, 3);
    }

    [Theory]
    [InlineData(3, 130f)]
    [InlineData(-1, 100f)]
    public void The_combo_zoom_leaves_a_wide_view_and_a_negative_count_alone(int combo, float fov)
    {
        var (rig, _) = Rig();
        rig.Cmr!.FieldOfView = fov;
        rig.MyCameraMove(combo);
        Assert.Null(rig.mycameratweenerview);
        Player.RunFrames(3);
        Assert.Equal(fov, rig.Cmr.FieldOfView);
    }

    [Fact]
    public void The_wide_view_returns_to_what_it_saved()
    {
        var (rig, _) = Rig();
        rig.targetY = 3f;
        rig.targetZ = -4f;
        rig.BigFov(true);
        Player.RunFrames(5);
        Assert.True(rig.Cmr!.FieldOfView > 170f);
        Assert.Equal((2.5f, 1f), (rig.targetY, rig.targetZ));
        rig.BigFov(false);
        Player.RunFrames(16);
        Assert.Equal((100f, 3f, -4f), (rig.Cmr.FieldOfView, rig.targetY, rig.targetZ));
    }

    [Fact]
    public void Look_points_rush_stops_and_saved_states_restore_the_tuning()
    {
        var (rig, _) = Rig();
        rig.smoothtime = 1f;
        rig.SetLookPoint(true, Vector3.One);
        Assert.Equal(0.4f, rig.smoothtime);
        rig.SetLookPoint(false, Vector3.One);
        Assert.Equal(1f, rig.smoothtime);    // a look gives back the smoothing it found
        // A second look saves the look's own smoothing, so that is what comes back.
        rig.SetLookPoint(true, Vector3.One);
        rig.SetLookPoint(true, Vector3.One);
        rig.SetLookPoint(false, Vector3.One);
        Assert.Equal(0.4f, rig.smoothtime);

        rig.SetRushSpd(0f, 5f);
        Assert.Equal(Vector3.Zero, rig.Velocity);

        rig.SaveState();
        rig.distance = 9f;
        rig.isBoss = true;
        rig.smoothtime = 2f;
        rig.RecoverState();
        Assert.Equal((0f, false, 0.4f), (rig.distance, rig.isBoss, rig.smoothtime));
    }

    [Fact]
    public void Player_states_play_camera_states_surf_at_once_and_others_by_a_fade()
    {
        var (rig, _) = Rig();
        Player.RunFrames(1);
        EventCenter.Broadcast(MyEventType.PlayerStateChange, "run");
        Assert.Equal("run", rig.mAnimator!.GetCurrentStateInfo(0).Name);
        Assert.True(rig.mAnimator.IsInTransition(0));
        EventCenter.Broadcast(MyEventType.PlayerStateChange, "Surf");
        Assert.Equal("Surf", rig.mAnimator.GetCurrentStateInfo(0).Name);
        Assert.False(rig.mAnimator.IsInTransition(0));
        rig.OnPlayerAshuraMoveStateChange(true);   // no such state: logged, nothing changes
        Assert.Equal("Surf", rig.mAnimator.GetCurrentStateInfo(0).Name);
        Assert.Same(rig, CamFollow._instance);
    }

    [Fact]
    public void The_camera_animator_looks_at_the_target_and_its_offset_while_asked()
    {
        var (rig, target) = Rig();
        rig.targetPosOffset = new Vector3(0f, 5f, 0f);
        rig.IsLookAt(true, new Vector3(100f, 100f, 100f));   // the offset given here does not count
        // Paused, the normal follow stands still, so the look taken before it stays true.
        rig.isRoationCamera = false;
        FrameClock.TimeScale = 0f;
        Player.RunFrames(1);
        var eye = rig.mAnimator!.Transform;
        var toTarget = Vector3.Normalize(target.Position + rig.targetPosOffset - eye.Position);
        Assert.True(Vector3.Dot(eye.Forward, toTarget) > 0.9999f);
    }
}
