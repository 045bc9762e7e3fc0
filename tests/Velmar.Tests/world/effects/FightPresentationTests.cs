/*
 * Checks the parts that present a fight: weapon glows by quality, moving and turning a unit, stand
 * blends, afterimages and clip events. The mover and the rotator are plain objects that do nothing
 * until their FixedUpdate is called, so FixedStepOwner, a component on the unit, calls it from the
 * engine's fixed step while Player.RunFrames drives the engine. Expected distances and angles are
 * therefore worked out per FrameClock.FixedDeltaTime, not per frame. The other tests attach a
 * component or state behaviour, trigger it and read the result from the scene.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;
using Velmar.Tests.messaging;

namespace Velmar.Tests.world.effects;

public sealed class FightPresentationTests : MessagingFixture
{
    /// <summary>
    /// The qualities rise from green over blue, purple and yellow to red, and a quality lights its
    /// own list and those below it. An unknown name or null lights none.
    /// </summary>
    [Theory]
    [InlineData("yellow", "green blue purple yellow")]
    [InlineData("red", "green blue purple yellow red")]
    [InlineData("green", "green")]
    [InlineData("blue", "green blue")]
    [InlineData("purple", "green blue purple")]
    [InlineData("gold", "")]
    [InlineData(null, "")]
    public void A_quality_shows_its_glow_and_every_lower_one(string? quality, string shown)
    {
        var weapon = new SceneObject("weapon");
        var lists = new Dictionary<string, SceneObject>();
        // The names are added in the order in which the expected strings list them, since the
        // shown ones are joined in the order of this dictionary.
        foreach (var name in new[] { "green", "blue", "purple", "yellow", "red" }) lists[name] = new SceneObject(name);
        // The lists are scene data, there before the weapon's component is made.
        weapon.SetActive(false);
        var glow = weapon.AddComponent<WeaponEffectControl>();
        // The glows are still on here, so finding them off after the weapon is activated shows
        // that the component's start hid them.
        Assert.All(lists.Values, o => Assert.True(o.ActiveSelf));
        glow.greenList.Add(lists["green"]);
        glow.blueList.Add(lists["blue"]);
        glow.poplurList.Add(lists["purple"]);
        glow.yellowList.Add(lists["yellow"]);
        glow.redList.Add(lists["red"]);
        weapon.SetActive(true);
        Assert.All(lists.Values, o => Assert.False(o.ActiveSelf));   // a new weapon hides every glow

        glow.SetQuality(quality);
        Assert.Equal(shown, string.Join(" ", lists.Where(p => p.Value.ActiveSelf).Select(p => p.Key)));
    }

    /// <summary>Runs an action from the engine's fixed step, as the script module's owners do.</summary>
    private sealed class FixedStepOwner : Behaviour
    {
        /// <summary>
        /// May be null, as it is between adding the component and setting the action; the fixed
        /// step then does nothing.
        /// </summary>
        public Action? Step;

        protected override void OnFixedStep() => Step?.Invoke();
    }

    [Fact]
    public void A_mover_moves_for_one_fixed_step_per_velocity_and_only_while_enabled()
    {
        var unit = new SceneObject("unit");
        var mover = new UnitMove();
        mover.Init(unit);
        unit.AddComponent<FixedStepOwner>().Step = mover.FixedUpdate;
        // The velocity is used up by one fixed step. Were it kept for the whole frame, the unit
        // would be five times as far.
        mover.MoveBy(new Vector3(10f, 0f, 0f));
        Player.RunFrames(1);   // five fixed steps: the velocity lasts one
        Assert.Equal(10f * FrameClock.FixedDeltaTime, unit.Transform.Position.X, 5);

        mover.DisableMove();
        // A velocity given while moving is disabled is dropped, not stored: the direction reads
        // zero and the unit stays where it was.
        mover.MoveBy(new Vector3(10f, 0f, 0f));
        Assert.Equal(Vector3.Zero, mover.GetMoveDirection());
        Player.RunFrames(1);
        Assert.Equal(10f * FrameClock.FixedDeltaTime, unit.Transform.Position.X, 5);
        // On the mover this call ends what DisableMove began: the next MoveBy is accepted again.
        mover.EnableRotate();
        mover.MoveBy(new Vector3(0f, 0f, 5f));
        Assert.Equal(new Vector3(0f, 0f, 5f), mover.GetMoveDirection());
        Assert.False(mover.hitObstacle);
        // Clears the waiting velocity before a fixed step can use it, but leaves moving enabled,
        // so the MoveBy after it works without another enable.
        mover.StopMoving();
        Player.RunFrames(1);
        Assert.Equal(0f, unit.Transform.Position.Z);
        mover.MoveBy(new Vector3(0f, 0f, 5f));
        Player.RunFrames(1);
        Assert.Equal(5f * FrameClock.FixedDeltaTime, unit.Transform.Position.Z, 5);
    }

    /// <summary>Turns a unit from <paramref name="yaw"/> toward <paramref name="target"/> until done; returns the yaw after each fixed step.</summary>
    private List<float> Turn(float yaw, float target, float speed = 90f)
    {
        var unit = new SceneObject("unit");
        unit.Transform.EulerAnglesWorld = new Vector3(0f, yaw, 0f);
        var rotator = new UnitRotate { rotateSpeed = speed };
        rotator.Init(unit);
        rotator.RotateTo(target);
        var yaws = new List<float>();
        // The yaw is noted straight after the rotator's own step, so neighbouring entries differ
        // by exactly one step of turning.
        unit.AddComponent<FixedStepOwner>().Step = () =>
        {
            rotator.FixedUpdate();
            yaws.Add(unit.Transform.EulerAnglesWorld.Y);
        };
        // The bound keeps a rotator that never arrives from hanging the test; it fails with the
        // two angles named instead.
        Assert.True(Player.RunUntil(rotator.DoneRotate, 100), $"{yaw} to {target} never reported done");
        return yaws;
    }

    [Theory]
    [InlineData(170f, -170f, 190f)]    // +20 across 180, not -340
    [InlineData(340f, 350f, 350f)]
    [InlineData(10f, 300f, 300f)]      // -70 the short way
    [InlineData(0f, -90f, 270f)]       // a negative target is reached at 270
    public void A_rotator_takes_the_shorter_way_at_its_speed_and_stops_on_the_target(float from, float target, float end)
    {
        var yaws = Turn(from, target);
        // World yaws are read in the range 0 to 360, so a target of -170 is compared as 190.
        Assert.Equal(end, yaws[^1], 2);
        var previous = from;
        foreach (var y in yaws)
        {
            // DeltaAngle measures across the wrap: from 359 to 1 counts as 2, not 358. The limit
            // is one step at 90 degrees a second, so a jump straight to the target would fail.
            Assert.True(MathF.Abs(EngineMath.DeltaAngle(previous, y)) <= 90f * FrameClock.FixedDeltaTime + 1e-3f);
            previous = y;
        }
    }

    [Fact]
    public void A_rotator_turns_by_an_angle_from_its_yaw_and_holds_still_while_disabled()
    {
        var unit = new SceneObject("unit");
        unit.Transform.EulerAnglesWorld = new Vector3(0f, 30f, 0f);
        var rotator = new UnitRotate { rotateSpeed = 90f };
        rotator.Init(unit);
        rotator.RotateBy(20f);
        Assert.Equal(50f, rotator.targetDegree, 3);
        rotator.RotateTo(100f);
        // Disabling also sets the target back to the present yaw: 100 is forgotten and 30 stands
        // in its place.
        rotator.DisableRotate();
        Assert.Equal((false, 30f), (rotator.canRotate, MathF.Round(rotator.targetDegree, 3)));
        // A target given while disabled is kept but not followed: the unit stays at 30 for two
        // frames and starts turning once enabled, without being told again.
        rotator.RotateTo(100f);
        unit.AddComponent<FixedStepOwner>().Step = rotator.FixedUpdate;
        Player.RunFrames(2);
        Assert.Equal(30f, unit.Transform.EulerAnglesWorld.Y, 3);
        rotator.EnableRotate();
        Player.RunFrames(1);
        Assert.True(unit.Transform.EulerAnglesWorld.Y > 30.1f);
    }

    /// <summary>
    /// The yaw is counted from +z toward +x, so (0, 1) is 0 and (1, 0) is 90. The rotator needs no
    /// unit for this, as Init is not called.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    public void A_direction_gives_the_yaw_that_faces_it(float x, float z, float yaw)
    {
        var rotator = new UnitRotate();
        rotator.RotateTo(x, z);
        Assert.Equal(yaw, rotator.targetDegree, 3);
    }

    /// <summary>
    /// Each row gives the behaviour, the value of "Blend" on entry and the "standBlend" expected
    /// after it. Whole blends step up by one (1 to 2, 2 to 3), while a value between, such as 2.5,
    /// ends at 0.
    /// </summary>
    public static TheoryData<StateMachineBehaviour, float, float> Blends => new()
    {
        { new PlayerStateBehaviour(), 1f, 2f },
        { new PlayerStateBehaviour(), 2f, 3f },
        { new PlayerStateBehaviour(), 2.5f, 0f },
        { new PlayerRunUpDownStateBehaviour(), 1f, 2f },
        { new PlayerRunUpDownStateBehaviour(), 1.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void Entering_a_stand_state_steps_the_stand_blend(StateMachineBehaviour behaviour, float blend, float stand)
    {
        var controller = AnimatorController.FromJson("""
            { "parameters": [ { "name": "Blend", "type": "float" }, { "name": "standBlend", "type": "float" } ],
              "layers": [ { "name": "Base", "states": [ { "name": "idle" }, { "name": "stand" } ] } ] }
            """);
        // Sits on the second state, so that Play("stand") really enters it. The result is read
        // without running a frame, so the behaviour must act within Play itself.
        controller.Layers[0].States[1].Behaviours.Add(behaviour);
        var animator = new SceneObject("player").AddComponent<Animator>();
        animator.Controller = controller;
        animator.SetFloat("Blend", blend);
        animator.Play("stand");
        Assert.Equal(stand, animator.GetFloat("standBlend"));
    }

    [Fact]
    public void An_afterimage_fades_its_rim_and_is_gone_at_its_deadline()
    {
        var copy = new SceneObject("ghost");
        var renderer = copy.AddComponent<MeshRenderer>();
        renderer.Material = new Material("rim");
        // The three colour channels differ, so a fade that touched or swapped them would show;
        // only alpha may change.
        renderer.Material!.SetColor("_RimColor", new Color(1f, 0.5f, 0.25f, 1f));
        var ghost = copy.AddComponent<GhostItem>();
        ghost.meshRenderer = renderer;
        ghost.duration = 1f;
        // The deadline is a point in game time while duration is a length. They must agree for the
        // fade to end when the copy is destroyed.
        ghost.deleteTime = FrameClock.Time + 1f;

        Player.RunFrames(1);
        var rim = renderer.Material!.GetColor("_RimColor");
        Assert.Equal((1f, 0.5f, 0.25f), (rim.R, rim.G, rim.B));
        // One frame of 0.1 s out of a duration of 1 s leaves an alpha of about 0.9.
        Assert.InRange(rim.A, 0.85f, 0.95f);
        Player.RunFrames(11);
        Assert.False(copy.IsAlive());
    }

    [Fact]
    public void Clip_events_of_the_player_reach_the_script_module_by_name()
    {
        var heard = 0;
        NotiCenter.AddEventListener("attackStart", () => heard++);
        var forwarder = new SceneObject("player").AddComponent<PlayerAnimatorFunction>();
        forwarder.AnimationEvents("attackStart");
        // Must not raise "attackStart" a second time, which the count of 1 confirms.
        forwarder.Skill();
        Assert.Equal(1, heard);
    }
}
