/*
 * Checks how a CamFollow rig moves, turns, zooms and answers player messages by comparing its
 * state with hand-worked numbers. Rig() builds the scene for each test, which then picks a mode
 * and tuning values, runs frames of 0.1 s and reads the transform, the field of view or the
 * animator. The first frame puts the rig at the origin with a velocity of (1, 1, 1), so a test
 * that needs another starting position or velocity runs one frame before setting it. Expected
 * poses are built with Damp and Unrolled and compared through Near and Same. CamFollow._instance,
 * FrameClock.TimeScale and the EventCenter listeners are static, so they live outside any one rig.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;
using Platform.Physics;
using Velmar.Tests.messaging;

namespace Velmar.Tests.world.cameras;

public sealed class CamFollowTests : MessagingFixture
{
    /// <summary>
    /// The state names have to match the ones the tests broadcast or expect to be played. The clip
    /// length of 2 s matters too: it lets the fade test tell a fade timed in seconds from one timed
    /// as a share of the clip.
    /// </summary>
    private const string CameraStates = """
    { "clips": [ { "name": "c", "loop": true, "length": 2 } ],
      "layers": [ { "name": "Base", "default": "idle",
        "states": [ { "name": "idle", "clip": "c" }, { "name": "run", "clip": "c" }, { "name": "Surf", "clip": "c" },
          { "name": "UpDown", "clip": "c" }, { "name": "Ashura", "clip": "c" } ] } ] }
    """;

    /// <summary>A rig with its animator child and "Main Camera", following a target 20 ahead that faces +x.</summary>
    private static (CamFollow Rig, Transform Target) Rig(bool withBody = true)
    {
        // The animator and camera children are in place before CamFollow is added. The tests later
        // read rig.mAnimator and rig.Cmr without ever assigning them.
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
        // With a yaw of 90 the target's forward is +x and its right is −z. Offsets taken along the
        // target's axes therefore land elsewhere than offsets along the world axes, and the tests
        // can tell the two apart.
        target.Transform.EulerAnglesWorld = new Vector3(0f, 90f, 0f);
        if (withBody)
        {
            var body = target.AddComponent<Rigidbody>();
            body.IsKinematic = true;
        }
        follow.target = target.Transform;
        return (follow, target.Transform);
    }

    /// <summary>
    /// Each mode has a bit of its own so that one InlineData value can switch on several at once.
    /// The enum is public because a public test method takes it as a parameter.
    /// </summary>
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

    /// <summary>
    /// Sets several modes together and works out from the pose after one frame which one ran. The
    /// rows give the order circle, hate, rush, then boss and rotation, which combine into a mode of
    /// their own; with nothing set the normal follow runs.
    /// </summary>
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
        // The target stands 20 ahead, so each gain gives its own z: hate 1 × 0.1 × 20 = 2, rush 60
        // / 20 × 0.1 × 20 = 6, rotation 0.3 × 0.1 × 20 = 0.6.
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
        // The arms are tried from the top, so the order matters: the plain "boss" test is loose
        // and stands last. It allows a little height because the starting velocity of 1 lifts the
        // rig slightly even though the target is level with it.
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

    /// <summary>
    /// The target waits at −10 on all axes while the pin is at +5, so any leak of the follow into
    /// the pinned axis would show at once. After the thaw, 20 frames give the rig 2 s to pass −5.
    /// </summary>
    [Theory]
    [InlineData(AxisType.X)]
    [InlineData(AxisType.Y)]
    [InlineData(AxisType.Z)]
    public void A_pinned_axis_holds_its_value_until_thawed(AxisType axis)
    {
        var (rig, target) = Rig();
        // Rotation is on by default and takes precedence over the normal follow, the only mode
        // that honours pins. It has to be switched off here.
        rig.isRoationCamera = false;
        rig.FreezeAxis(axis, 5f);
        target.Position = new Vector3(-10f, -10f, -10f);
        float Along(Vector3 v) => axis switch { AxisType.X => v.X, AxisType.Y => v.Y, _ => v.Z };
        for (var i = 0; i < 5; i++)
        {
            Player.RunFrames(1);
            Assert.Equal(5f, Along(rig.Transform.LocalPosition));
        }
        rig.ThawAxis(axis);
        Player.RunFrames(20);
        Assert.True(Along(rig.Transform.LocalPosition) < -5f);
    }

    /// <summary>
    /// The vertical smoothing time grows with the part of the fall speed above 14. At −30 the
    /// expected time is 0.3 + 0.55 = 0.85, while −14 and −10 stay at the base of 0.3.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0.85f)]   // 0.3 + 14 × 0.55 / 14
    [InlineData(-14f, 0.3f)]    // only a fall faster than 14 counts
    [InlineData(-10f, 0.3f)]
    public void A_fast_fall_slows_the_vertical_follow(float fallSpeed, float verticalSmoothing)
    {
        var (rig, target) = Rig();
        rig.isRoationCamera = false;
        // This frame uses up the reset to velocity (1, 1, 1). Position and velocity are then
        // zeroed so that the measured frame starts from rest at the origin.
        Player.RunFrames(1);
        rig.Transform.LocalPosition = Vector3.Zero;
        rig.Velocity = Vector3.Zero;
        target.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, fallSpeed, 0f);
        target.Position = new Vector3(0f, -10f, 20f);
        Player.RunFrames(1);

        var v = 0f;
        var expected = EngineMath.SmoothDamp(0f, -10f, ref v, verticalSmoothing, float.PositiveInfinity, 0.1f);
        Assert.Equal(expected, rig.Transform.LocalPosition.Y, 4);

        // The raised time is kept: a short frame after the fall still uses it, lowered by 14 × 0.001.
        target.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        rig.Transform.LocalPosition = Vector3.Zero;
        rig.Velocity = Vector3.Zero;
        // The raised time drops by 14 per second, so a frame of 0.1 s would take off 1.4 and hide
        // it behind the floor of 0.3. In 0.001 s it only falls from 0.85 to 0.836.
        Player.Step(0.001f);
        Assert.Equal(Damp(0f, -10f, 0f, MathF.Max(verticalSmoothing - 0.014f, 0.3f), 0.001f), rig.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Hate and rush close a share of the way per second of game time that keeps within bounds: the hate
    /// move distance / 50 within 1..15, the rush speed / 20 within 3..20 (and turns at a third of that).
    /// </summary>
    [Theory]
    [InlineData("hate", 1000f, 15f)]
    [InlineData("hate", 20f, 1f)]
    [InlineData("rush", 20f, 3f)]
    [InlineData("rush", 1000f, 20f)]
    [InlineData("rush", 200f, 10f)]
    public void Hate_and_rush_gains_keep_within_their_bounds(string mode, float amount, float gain)
    {
        // The amount is the target's distance for hate and the rush speed for rush, whose target
        // stays 100 ahead. For example, hate at 1000 gives 1000 / 50 = 20, held to 15, and rush at
        // 20 gives 1, raised to 3.
        var (rig, target) = Rig();
        rig.Transform.EulerAnglesWorld = Vector3.Zero;
        var start = rig.Transform.Rotation;
        target.Position = mode == "hate" ? new Vector3(0f, 0f, amount) : new Vector3(0f, 0f, 100f);
        if (mode == "hate") rig.SetOnCmrFollowStart(target, Vector3.Zero, 1f);
        else rig.SetRushSpd(amount, 0f);
        Player.RunFrames(1);
        // The first frame has already moved the rig, so the starting pose is put back. The next
        // step is 0.01 s because a gain of 20 over 0.1 s would ask for twice the whole way; over
        // 0.01 s it asks for a fifth.
        rig.Transform.Position = Vector3.Zero;
        rig.Transform.Rotation = start;
        Player.Step(0.01f);
        Assert.Equal(target.Position.Z * gain * 0.01f, rig.Transform.Position.Z, 2);
        if (mode == "rush")
            Assert.True(Same(Unrolled(Quaternion.Lerp(start, target.Rotation, gain / 3f * 0.01f)), rig.Transform.Rotation));
    }

    /// <summary>
    /// The fall speed is read from the target's Rigidbody, which is absent here. The follow must
    /// still run, and in 10 frames (1 s) bring the rig more than half of the 10 down.
    /// </summary>
    [Fact]
    public void A_target_without_a_rigid_body_is_followed_as_one_that_does_not_fall()
    {
        var (rig, target) = Rig(withBody: false);
        rig.isRoationCamera = false;
        target.Position = new Vector3(0f, -10f, 20f);
        Player.RunFrames(10);
        Assert.True(rig.Transform.LocalPosition.Y < -5f);
    }

    /// <summary>
    /// The duration is 50 / count cut to whole seconds and never under 1: 50 / 3 = 16.67 gives 16,
    /// and 50 / 60 = 0.83 gives 1. A count of 0 is the reset, which goes to its own view, height
    /// and depth in 1 s.
    /// </summary>
    [Theory]
    [InlineData(3, 100f, 16f)]
    [InlineData(3, 126f, 16f)]   // only a view wider than 126 is left alone
    [InlineData(60, 100f, 1f)]
    [InlineData(0, 100f, 1f)]
    [InlineData(0, 130f, 1f)]    // a reset runs whatever the view
    public void The_combo_zoom_takes_fifty_over_the_count_in_whole_seconds(int combo, float fov, float seconds)
    {
        var (rig, _) = Rig();
        rig.Cmr!.FieldOfView = fov;
        rig.MyCameraMove(combo);
        Assert.Equal(seconds, rig.mycameratweenerview!.Duration);
        Assert.Equal(seconds, rig.mycameratweenery!.Duration);
        Assert.Equal(seconds, rig.mycameratweenerz!.Duration);
        Player.RunUntil(() => !rig.mycameratweenerview.IsActive, 200);
        Assert.Equal(combo == 0 ? 72f : 126f, rig.Cmr.FieldOfView, 3);
        Assert.Equal(combo == 0 ? 4.08f : 2.5f, rig.targetY, 3);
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
        // A null tweener shows that no zoom was even created, as opposed to one that happens to
        // end where it began.
        Assert.Null(rig.mycameratweenerview);
        Player.RunFrames(3);
        Assert.Equal(fov, rig.Cmr.FieldOfView);
    }

    /// <summary>
    /// BigFov(true) stores the view, targetY and targetZ, and BigFov(false) tweens back to them.
    /// Five frames (0.5 s) outlast the longest opening tween of 0.4 s, and 16 frames (1.6 s)
    /// outlast the return of 1.5 s.
    /// </summary>
    [Fact]
    public void The_wide_view_returns_to_what_it_saved()
    {
        var (rig, _) = Rig();
        rig.targetY = 3f;
        rig.targetZ = -4f;
        rig.BigFov(true);
        Assert.Equal((0.4f, 0.2f, 0.2f), (rig.mycameratweenerview!.Duration, rig.mycameratweenery!.Duration, rig.mycameratweenerz!.Duration));
        Player.RunFrames(5);
        Assert.True(rig.Cmr!.FieldOfView > 170f);
        Assert.Equal((2.5f, 1f), (rig.targetY, rig.targetZ));
        rig.BigFov(false);
        Assert.Equal((1.5f, 1.5f, 1.5f), (rig.mycameratweenerview!.Duration, rig.mycameratweenery!.Duration, rig.mycameratweenerz!.Duration));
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

        // A rush speed of 0 is the stop: it leaves Velocity at zero even though the second
        // argument is 5.
        rig.SetRushSpd(0f, 5f);
        Assert.Equal(Vector3.Zero, rig.Velocity);

        (rig.isRoationCamera, rig.isBoss, rig.distance, rig.targetHeight) = (false, true, 1f, 2f);
        (rig.targetX, rig.targetY, rig.targetZ, rig.PitchAngle, rig.smoothtime) = (3f, 4f, 5f, 6f, 7f);
        // The numbers saved all differ from one another, and each field is then overwritten with
        // another value. A field left out of SaveState or RecoverState, or two that are swapped,
        // would fail the comparison.
        rig.SaveState();
        (rig.isRoationCamera, rig.isBoss, rig.distance, rig.targetHeight) = (true, false, 9f, 9f);
        (rig.targetX, rig.targetY, rig.targetZ, rig.PitchAngle, rig.smoothtime) = (9f, 9f, 9f, 9f, 9f);
        rig.RecoverState();
        Assert.Equal((false, true, 1f, 2f), (rig.isRoationCamera, rig.isBoss, rig.distance, rig.targetHeight));
        Assert.Equal((3f, 4f, 5f, 6f, 7f), (rig.targetX, rig.targetY, rig.targetZ, rig.PitchAngle, rig.smoothtime));
    }

    [Fact]
    public void Player_states_play_camera_states_surf_at_once_and_others_by_a_fade()
    {
        var (rig, _) = Rig();
        Player.RunFrames(1);
        EventCenter.Broadcast(MyEventType.PlayerStateChange, "run");
        Assert.Equal("run", rig.mAnimator!.GetCurrentStateInfo(0).Name);
        Assert.True(rig.mAnimator.IsInTransition(0));
        // At 0.85 s the fade is still running and at 0.95 s it is over, which fits 0.9 s. A fade
        // of 0.9 of the 2 s clip would last 1.8 s and still be running.
        rig.mAnimator.Advance(0.85f);   // 0.9 s of time, not of a 2 s clip
        Assert.True(rig.mAnimator.IsInTransition(0));
        rig.mAnimator.Advance(0.1f);
        Assert.False(rig.mAnimator.IsInTransition(0));
        // The message for idle starts a new fade, so Surf arrives in the middle of one. It must
        // cut that fade off and be the current state with no transition left.
        EventCenter.Broadcast(MyEventType.PlayerStateChange, "idle");
        EventCenter.Broadcast(MyEventType.PlayerStateChange, "Surf");
        Assert.Equal("Surf", rig.mAnimator.GetCurrentStateInfo(0).Name);
        Assert.False(rig.mAnimator.IsInTransition(0));
        rig.OnPlayerAshuraMoveStateChange(true);
        Assert.Equal("UpDown", rig.mAnimator.GetCurrentStateInfo(0).Name);
        rig.OnPlayerAshuraMoveStateChange(false);
        Assert.Equal("Ashura", rig.mAnimator.GetCurrentStateInfo(0).Name);
        Assert.Same(rig, CamFollow._instance);
    }

    /// <summary>
    /// Proves the unsubscribing indirectly: if the destroyed rig still listened, it would take the
    /// delayed message and the listener added afterwards would hear nothing. The static _instance
    /// still refers to the destroyed rig.
    /// </summary>
    [Fact]
    public void A_destroyed_rig_stops_listening_to_player_states()
    {
        var (rig, _) = Rig();
        EngineObject.Destroy(rig.SceneObject);
        Player.RunFrames(1);
        EventCenter.DelayBroadcast(MyEventType.PlayerStateChange, "run");   // waits for a listener, as nobody listens
        string? heard = null;
        EventCenter.AddListener<string>(MyEventType.PlayerStateChange, s => heard = s);
        Assert.Equal("run", heard);
        Assert.Same(rig, CamFollow._instance);
    }

    [Fact]
    public void The_camera_animator_looks_at_the_target_and_its_offset_while_asked()
    {
        var (rig, target) = Rig();
        rig.targetPosOffset = new Vector3(0f, 5f, 0f);
        // Paused, the normal follow stands still, so the look taken before it stays true.
        rig.isRoationCamera = false;
        FrameClock.TimeScale = 0f;
        Player.RunFrames(1);
        var eye = rig.mAnimator!.Transform;
        Assert.Equal(Quaternion.Identity, eye.Rotation);   // not asked yet
        rig.IsLookAt(true, new Vector3(100f, 100f, 100f));   // the offset given here does not count
        Player.RunFrames(1);
        var toTarget = Vector3.Normalize(target.Position + rig.targetPosOffset - eye.Position);
        Assert.True(Vector3.Dot(eye.Forward, toTarget) > 0.9999f);
    }

    /// <summary>
    /// SmoothDamp writes the new velocity through its ref argument. Taking the velocity by value
    /// lets the expected positions be written as plain expressions, one call per axis, with no
    /// limit on speed.
    /// </summary>
    private static float Damp(float from, float to, float velocity, float time, float dt) =>
        EngineMath.SmoothDamp(from, to, ref velocity, time, float.PositiveInfinity, dt);

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>The rotation with its Euler z angle set to 0.</summary>
    private static Quaternion Unrolled(Quaternion q)
    {
        // The angle is cleared through a transform so that the expected value goes through the
        // same conversion between Euler angles and quaternion that a Transform uses.
        var t = new SceneObject("probe").Transform;
        t.Rotation = q;
        t.EulerAnglesWorld = t.EulerAnglesWorld with { Z = 0f };
        return t.Rotation;
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped before it is compared.
    /// </summary>
    private static bool Same(Quaternion a, Quaternion b) => Math.Abs(Quaternion.Dot(a, b)) > 0.99999f;

    /// <summary>
    /// One frame of each mode with every tuning value apart, at half speed (0.05 s of game time in a 0.1 s
    /// frame): the rig starts at the origin pitched 30 degrees, the target stands 100 ahead facing +x, so its
    /// right is −z, and the rig's velocities start at (1, 1, 1).
    /// </summary>
    [Theory]
    [InlineData("circle")]
    [InlineData("hate")]
    [InlineData("rush")]
    [InlineData("rotation")]
    [InlineData("boss rotation")]
    [InlineData("normal")]
    [InlineData("boss")]
    public void Each_mode_steps_by_its_own_rule_and_clock(string mode)
    {
        var (rig, target) = Rig();
        target.Position = new Vector3(0f, 0f, 100f);
        rig.Transform.EulerAnglesWorld = new Vector3(30f, 0f, 0f);
        var start = rig.Transform.Rotation;
        (rig.targetX, rig.targetY, rig.targetZ) = (4f, 2f, 3f);
        (rig.smoothtime, rig.distance, rig.targetHeight, rig.PitchAngle) = (0.5f, 4f, 5f, 10f);
        rig.isBoss = mode.StartsWith("boss", StringComparison.Ordinal);
        rig.isRoationCamera = mode.EndsWith("rotation", StringComparison.Ordinal);
        rig.SetCmrFlwOnPlayerCirMove(mode == "circle");
        if (mode == "hate")
        {
            rig.SetOnCmrFollowStart(target, new Vector3(4f, 2f, 3f), 99f);
            // Turning the target after the hate move has begun shows that the offset axes are
            // captured at the start. Read live, they would put the rig somewhere other than the
            // expected point.
            target.EulerAnglesWorld = new Vector3(0f, -45f, 0f);   // the move keeps the axes it started with
        }
        if (mode == "rush")
        {
            rig.SetRushSpd(100f, 0.5f);
            rig.SetCmrFlwOffset(new Vector3(9f, 2f, 3f));   // the rush reads no x offset
        }
        // The pin is set for each mode, but only the normal follow may end at y = 5. Boss goes to
        // the same point by the same damping and must ignore it.
        rig.FreezeAxis(AxisType.Y, 5f);
        FrameClock.TimeScale = 0.5f;
        Player.RunFrames(1);

        // Half speed is what separates the two clocks: the rotation modes step by real time and
        // the others by game time. At full speed both would be 0.1 and a mix-up would go
        // unnoticed.
        const float dt = 0.05f, real = 0.1f;
        var along = new Vector3(3f, 2f, 96f);   // 100 ahead + right × 4 + up × 2 + forward × 3
        var facing = EngineMath.QuaternionEuler(0f, 90f, 0f);
        var wanted = EngineMath.QuaternionEuler(20f, 90f, 0f);   // the start pitch less PitchAngle
        var behind = new Vector3(0f, 5f, 100f) - Vector3.Transform(Vector3.UnitZ, wanted) * 4f;
        // Circle, hate and rush apply the offsets along the target's axes, normal and boss along
        // the world axes, giving (4, 2, 103). The rush's second argument of 0.5 moves its point to
        // z = 100.5, away from the target's right. Plain rotation first snaps to the target's yaw
        // with no pitch and turns from there, whereas boss rotation turns from the starting pose.
        var (position, rotation) = mode switch
        {
            "circle" => (new Vector3(Damp(0f, 3f, 1f, 0.5f, dt), Damp(0f, 2f, 1f, 0.5f, dt), Damp(0f, 96f, 1f, 0.5f, dt)),
                Quaternion.Lerp(start, facing, 4f * dt)),
            "hate" => (along * (2f * dt), start),   // gain 100 / 50
            "rush" => (new Vector3(3f, 2f, 100.5f) * (5f * dt), Unrolled(Quaternion.Lerp(start, facing, 5f / 3f * dt))),   // gain 100 / 20
            "rotation" => (behind * (0.5f * real), Quaternion.Lerp(EngineMath.QuaternionEuler(0f, 90f, 0f), wanted, 0.5f * real)),
            "boss rotation" => (behind * (0.5f * real), Quaternion.Lerp(start, wanted, 0.5f * real)),
            "normal" => (new Vector3(Damp(0f, 4f, 1f, 0.5f, dt), 5f, Damp(0f, 103f, 1f, 0.5f, dt)), start),
            _ => (new Vector3(Damp(0f, 4f, 1f, 0.5f, dt), Damp(0f, 2f, 1f, 0.5f, dt), Damp(0f, 103f, 1f, 0.5f, dt)), start),
        };
        Assert.True(Near(position, rig.Transform.Position), $"{rig.Transform.Position}, not {position}");
        Assert.True(Same(rotation, rig.Transform.Rotation), $"{rig.Transform.EulerAnglesWorld}");
    }

    [Fact]
    public void Placements_and_the_target_point_use_the_offsets_along_their_axes()
    {
        var (rig, target) = Rig();
        (rig.targetX, rig.targetY, rig.targetZ) = (4f, 2f, 3f);
        var along = new Vector3(3f, 2f, 16f);   // 20 ahead + right × 4 + up × 2 + forward × 3
        // GetTargetPos adds the offsets along the world axes, 20 + 3 = 23 in z, unlike the
        // placements below. Without a target it returns the offsets alone.
        Assert.Equal(new Vector3(4f, 2f, 23f), rig.GetTargetPos());
        rig.ResetCmrPos();
        Assert.True(Near(along, rig.Transform.Position));
        rig.Transform.Position = Vector3.Zero;
        // The argument does not change the place: the rig lands where the call without one puts
        // it.
        rig.ResetCmrPos(new Vector3(50f, 50f, 50f));
        Assert.True(Near(along, rig.Transform.Position));
        rig.Transform.Position = Vector3.Zero;
        rig.SetCmrOnPlayerCircleMove();
        Assert.True(Near(along, rig.Transform.Position));
        Assert.True(Same(target.Rotation, rig.Transform.Rotation));
        rig.target = null;
        Assert.Equal(new Vector3(4f, 2f, 3f), rig.GetTargetPos());
    }

    [Fact]
    public void The_end_of_a_hate_move_gives_back_the_target_and_the_normal_follow()
    {
        var (rig, target) = Rig();
        rig.isRoationCamera = false;
        var enemy = new SceneObject("enemy").Transform;
        rig.SetOnCmrFollowStart(enemy, Vector3.Zero, 1f);
        Assert.Same(enemy, rig.target);
        rig.SetOnCmrFollowEnd();
        Assert.Same(target, rig.target);
        // Only the normal follow honours a pin, so reaching y = 5 exactly proves that the hate
        // mode is off again.
        rig.FreezeAxis(AxisType.Y, 5f);
        Player.RunFrames(1);
        Assert.Equal(5f, rig.Transform.Position.Y);
    }

    [Fact]
    public void Start_and_enable_reset_the_rig_and_its_velocities()
    {
        var (rig, _) = Rig();
        Assert.Equal((0.3f, true), (rig.smoothtime, rig.isRoationCamera));
        // With no target no mode moves the rig, so what the frame leaves behind is the reset
        // alone.
        rig.target = null;
        rig.Transform.Position = new Vector3(5f, 5f, 5f);
        rig.Velocity = Vector3.Zero;
        Player.RunFrames(1);
        Assert.Equal((Vector3.Zero, Vector3.One), (rig.Transform.Position, rig.Velocity));
        rig.Velocity = Vector3.Zero;
        rig.Enabled = false;
        rig.Enabled = true;
        Assert.Equal(Vector3.One, rig.Velocity);
    }

    [Fact]
    public void A_smoothing_tween_completes_the_one_before_it()
    {
        var (rig, _) = Rig();
        rig.target = null;
        Player.RunFrames(1);
        // The arguments are the start, the end, the seconds and whether to zero Velocity. With
        // false the velocity stays at (1, 1, 1); with true it is cleared at the call, before any
        // frame runs.
        rig.SmoothingTween(1f, 2f, 10f, false);
        Player.RunFrames(2);
        Assert.Equal(Vector3.One, rig.Velocity);
        rig.SmoothingTween(5f, 6f, 1f, true);
        Assert.Equal(Vector3.Zero, rig.Velocity);
        Player.RunFrames(5);
        Assert.InRange(rig.smoothtime, 5.1f, 5.9f);   // the first no longer writes its 1..2
        Player.RunFrames(10);
        Assert.Equal(6f, rig.smoothtime);
    }

    [Fact]
    public void A_reset_stops_the_zoom_and_a_turn_takes_three_seconds()
    {
        var (rig, _) = Rig();
        rig.target = null;
        rig.MyCameraMove(3);
        Player.RunFrames(10);
        var fov = rig.Cmr!.FieldOfView;
        Assert.True(fov > 100f);
        // The zoom of 16 s is stopped 1 s in. The view stays where it had got to, while targetY
        // and targetZ go to 0 and are not written again by the old tweens.
        rig.ResetYorZ();
        Player.RunFrames(10);
        Assert.Equal((fov, 0f, 0f), (rig.Cmr.FieldOfView, rig.targetY, rig.targetZ));

        rig.mRoateChange(30f);
        // The turn is checked halfway, at 1.5 s, and again at 3.1 s, just past its end.
        Player.RunFrames(15);
        Assert.InRange(rig.Transform.EulerAnglesWorld.Z, 5f, 25f);
        Player.RunFrames(16);
        Assert.Equal(30f, rig.Transform.EulerAnglesWorld.Z, 3);
    }

    [Fact]
    public void A_reset_vertical_smoothing_raises_a_small_smoothing_time_for_a_short_frame()
    {
        var (rig, target) = Rig();
        rig.isRoationCamera = false;
        // The smoothing time is also the floor of the vertical one. It has to be under 0.186 here,
        // or the value left by ResetLastSmoothY would not show.
        rig.smoothtime = 0.05f;
        Player.RunFrames(1);
        rig.Transform.LocalPosition = Vector3.Zero;
        rig.Velocity = Vector3.Zero;
        target.Position = new Vector3(0f, -10f, 20f);
        rig.ResetLastSmoothY();
        Player.Step(0.001f);
        // 0.2 lowered by 14 × 0.001
        Assert.Equal(Damp(0f, -10f, 0f, 0.186f, 0.001f), rig.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Without_a_live_target_no_mode_moves_the_rig()
    {
        var (rig, target) = Rig();
        EngineObject.Destroy(target.SceneObject);
        // The rig may still move in this frame because the target exists until it ends. Its
        // resting place is therefore read only afterwards.
        Player.RunFrames(1);   // gone at the end of this frame
        var stand = rig.Transform.Position;
        Player.RunFrames(2);
        Assert.Equal(stand, rig.Transform.Position);
        rig.target = null;
        rig.CameraFollowOnPlayerCircleMove();
        rig.CmrFollowOnHateMove();
        rig.CmrFollowOnPlayerRush();
        Assert.Equal(stand, rig.Transform.Position);
    }

    [Fact]
    public void A_look_point_takes_the_place_of_the_target_in_the_normal_follow()
    {
        var (rig, _) = Rig();
        rig.isRoationCamera = false;
        Player.RunFrames(1);
        rig.Transform.LocalPosition = Vector3.Zero;
        rig.Velocity = Vector3.One;
        rig.SetLookPoint(true, new Vector3(4f, 5f, 6f));
        Player.RunFrames(1);
        // The look sets the smoothing to 0.4 and clears the z part of Velocity, so z is damped
        // from 0 while x and y keep their 1.
        var expected = new Vector3(Damp(0f, 4f, 1f, 0.4f, 0.1f), Damp(0f, 5f, 1f, 0.4f, 0.1f), Damp(0f, 6f, 0f, 0.4f, 0.1f));
        Assert.True(Near(expected, rig.Transform.LocalPosition), $"{rig.Transform.LocalPosition}");
    }

    [Theory]
    [InlineData("reset after a combo")]
    [InlineData("combo after a combo")]
    [InlineData("wide view after a combo")]
    public void A_zoom_stops_the_zoom_before_it(string order)
    {
        var (rig, _) = Rig();
        rig.target = null;
        rig.MyCameraMove(3);   // 16 s
        Player.RunFrames(2);
        if (order == "reset after a combo") rig.MyCameraMove(0);
        else if (order == "combo after a combo") rig.MyCameraMove(50);
        else rig.BigFov(true);
        // The second zoom takes at most 1 s (50 / 50 for the combo), so 15 frames finish it. The
        // first would still have over 14 s to run and would overwrite these end values if it had
        // not been stopped.
        Player.RunFrames(15);
        var expected = order switch
        {
            "reset after a combo" => (72f, 4.08f, -5.05f),
            "combo after a combo" => (126f, 2.5f, -1.11f),
            _ => (172f, 2.5f, 1f),
        };
        Assert.Equal(expected, (rig.Cmr!.FieldOfView, rig.targetY, rig.targetZ));
    }
}
