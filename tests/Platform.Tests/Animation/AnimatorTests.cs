/*
 * Drives Animator with controllers parsed from JSON and checks its states, parameters, events,
 * layer poses and damped writes. Hero gives an actor with two layers and a receiver for clip
 * events; RunnerJson describes a second controller for conditions, speeds and transitions from any
 * state. Time moves either by player frames of 0.1 s or by a direct Advance with a chosen step.
 * Parameter writes only show in the state after such a step, whereas Play switches at once.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;

namespace Platform.Tests.Animation;

public class AnimatorTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// Notes each event with its argument, so one list shows order, count and parameter. Step is
    /// private, which checks that events reach non-public methods.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        private void Step(string s) => Got.Add("step " + s);
        public void Hit(int n) => Got.Add("hit " + n);
        public void Land() => Got.Add("land");
    }

    /// <summary>
    /// The walk clip moves x from 0 to 10 in one second, so x is ten times the time within the
    /// cycle. Both layers play this same clip, and jump's only event sits exactly at its end.
    /// </summary>
    private const string ControllerJson = """
    {
      "name": "hero",
      "clips": [
        { "name": "walk", "loop": true, "length": 1,
          "curves": [ { "path": "", "property": "localPosition", "keys": [[0, 0, 0, 0], [1, 10, 0, 0]] } ],
          "events": [ { "time": 0, "function": "Step", "string": "L" }, { "time": 0.5, "function": "Hit", "int": 3 } ] },
        { "name": "jump", "length": 0.5, "events": [ { "time": 0.5, "function": "Land" } ] }
      ],
      "parameters": [ { "name": "air", "type": "bool" }, { "name": "go", "type": "trigger" }, { "name": "speed", "type": "float" } ],
      "layers": [
        { "name": "Base", "default": "walk",
          "states": [ { "name": "walk", "clip": "walk" }, { "name": "jump", "clip": "jump" } ],
          "transitions": [ { "from": "walk", "to": "jump", "conditions": [ { "parameter": "air", "mode": "if" } ] },
                           { "from": "walk", "to": "jump", "conditions": [ { "parameter": "go", "mode": "if" } ] },
                           { "from": "jump", "to": "walk", "exitTime": 1, "conditions": [] } ] },
        { "name": "Upper", "weight": 0.25, "states": [ { "name": "walk", "clip": "walk" } ] }
      ]
    }
    """;

    private static (Animator Animator, Receiver Receiver) Hero()
    {
        var o = new SceneObject("hero");
        var r = o.AddComponent<Receiver>();
        var a = o.AddComponent<Animator>();
        a.Controller = AnimatorController.FromJson(ControllerJson);
        return (a, r);
    }

    [Fact]
    public void Events_reach_methods_by_name_once_per_cycle_with_their_parameter()
    {
        var (a, r) = Hero();
        // The upper layer plays the same clip and would fire each event a second time; at weight
        // zero it stays silent.
        a.SetLayerWeight(1, 0f);
        _player.RunFrames(6);    // 0.6 s: the start event and the one at 0.5
        Assert.Equal(new[] { "step L", "hit 3" }, r.Got);
        _player.RunFrames(5);    // past 1.0 s: the next cycle starts
        Assert.Equal(new[] { "step L", "hit 3", "step L" }, r.Got);
        Assert.Equal("walk", a.GetCurrentStateInfo(0).Name);

        // A state entered at its start fires the event there; one long step fires every cycle it crosses, up to its end.
        r.Got.Clear();
        // Leaving walk and coming back makes this a fresh entry at time 0, so the start event is
        // due again.
        a.Play("jump");
        a.Play("walk", 0, 0f);
        // Two seconds cross the events at 0, 0.5, 1, 1.5 and 2, which makes five, the one exactly
        // at the end included.
        a.Advance(2f);
        Assert.Equal(new[] { "step L", "hit 3", "step L", "hit 3", "step L" }, r.Got);

        // A layer with weight fires the clip's events too.
        r.Got.Clear();
        a.SetLayerWeight(1, 0.25f);
        a.Play("walk", 0, 0f);
        a.Play("walk", 1, 0f);
        a.Advance(0.6f);
        // The layers are worked through one after the other: both events of the base layer come
        // before those of the upper one.
        Assert.Equal(new[] { "step L", "hit 3", "step L", "hit 3" }, r.Got);
    }

    [Fact]
    public void Parameters_drive_transitions_and_exit_times_return()
    {
        var (a, r) = Hero();
        a.SetBool("air", true);
        _player.RunFrames(1);
        Assert.Equal("jump", a.GetCurrentStateInfo(0).Name);
        // Cleared before the return, because walk would otherwise lead straight back to jump.
        a.SetBool("air", false);
        // 0.6 s outlasts the 0.5 s jump. The event at the clip's very end still fires, and the
        // exit time of 1 then leads back without any condition.
        _player.RunFrames(6);
        Assert.Contains("land", r.Got);
        Assert.Equal("walk", a.GetCurrentStateInfo(0).Name);

        a.SetBool("air", true);
        a.SetFloat("air", 2f);   // wrong type: ignored
        Assert.True(a.GetBool("air"));
    }

    /// <summary>
    /// The two transitions without "from" can start in any state. Leaving hurt needs three things
    /// together: the clip at its end, mode equal to 2 and down not set.
    /// </summary>
    private const string RunnerJson = """
    {
      "name": "runner",
      "clips": [ { "name": "idle", "loop": true, "length": 1 }, { "name": "run", "loop": true, "length": 1 },
                 { "name": "hurt", "length": 0.5 } ],
      "parameters": [ { "name": "speed", "type": "float" }, { "name": "mode", "type": "int" },
                      { "name": "hit", "type": "trigger" }, { "name": "down", "type": "bool" } ],
      "layers": [
        { "name": "Base", "default": "idle",
          "states": [ { "name": "idle", "clip": "idle" }, { "name": "run", "clip": "run", "speed": 2 }, { "name": "hurt", "clip": "hurt" } ],
          "transitions": [ { "from": "idle", "to": "run", "conditions": [ { "parameter": "speed", "mode": "greater", "threshold": 0.5 } ] },
                           { "from": "run", "to": "idle", "conditions": [ { "parameter": "speed", "mode": "less", "threshold": 0.1 } ] },
                           { "to": "hurt", "conditions": [ { "parameter": "hit", "mode": "if" } ] },
                           { "to": "hurt", "conditions": [ { "parameter": "down", "mode": "if" } ] },
                           { "from": "hurt", "to": "idle", "exitTime": 1,
                             "conditions": [ { "parameter": "mode", "mode": "equals", "threshold": 2 },
                                             { "parameter": "down", "mode": "ifNot" } ] } ] }
      ]
    }
    """;

    [Fact]
    public void Thresholds_are_strict_triggers_are_used_up_and_speeds_scale_the_state_time()
    {
        var a = new SceneObject("runner").AddComponent<Animator>();
        a.Controller = AnimatorController.FromJson(RunnerJson);
        AnimatorStateInfo Now() => a.GetCurrentStateInfo(0);

        // Exactly the threshold of "greater", so the state must not change yet.
        a.SetFloat("speed", 0.5f);
        a.Advance(0.1f);
        Assert.Equal("idle", Now().Name);
        a.SetFloat("speed", 0.6f);
        a.Advance(0.1f);
        Assert.Equal("run", Now().Name);
        // The step that switched left run at time 0, so this one alone gives 0.1 s times speed 2,
        // which is 0.2 of the one-second clip.
        a.Advance(0.1f);
        Assert.Equal(0.2f, Now().NormalizedTime, 4);   // the state plays at twice its clip's speed
        // The animator's speed multiplies the state's: 0.1 s x 0.5 x 2 adds 0.1, from 0.2 to 0.3.
        a.Speed = 0.5f;
        a.Advance(0.1f);
        Assert.Equal(0.3f, Now().NormalizedTime, 4);
        a.Speed = 1f;

        // Exactly the threshold of "less", so run goes on.
        a.SetFloat("speed", 0.1f);
        a.Advance(0.1f);
        Assert.Equal("run", Now().Name);
        a.SetFloat("speed", 0f);
        a.Advance(0.1f);
        Assert.Equal("idle", Now().Name);

        // A trigger is used up by the transition it fires; a clip that does not loop holds at its end.
        a.SetTrigger("hit");
        a.Advance(0.1f);
        Assert.Equal("hurt", Now().Name);
        // Two seconds would be four rounds of the 0.5 s clip, but the time stops at 1. The exit
        // time is reached, yet mode is still 0 and keeps the state in place.
        a.Advance(2f);
        Assert.Equal(("hurt", 1f), (Now().Name, Now().NormalizedTime));
        a.SetInteger("mode", 3);
        a.Advance(0.1f);
        Assert.Equal("hurt", Now().Name);
        a.SetInteger("mode", 2);
        a.Advance(0.1f);
        Assert.Equal("idle", Now().Name);
        // One more step shows the trigger is gone: were it still set, the transition from any
        // state would lead back to hurt.
        a.Advance(0.1f);
        Assert.Equal("idle", Now().Name);

        // A transition from any state does not enter the state it leads to over again.
        a.SetBool("down", true);
        // The first step enters hurt at 0 and the next two add 0.2 s of a 0.5 s clip, which is
        // 0.4. Entering again on each step would keep the time at 0.
        a.Advance(0.1f);
        a.Advance(0.1f);
        a.Advance(0.1f);
        Assert.Equal(("hurt", 0.4f), (Now().Name, MathF.Round(Now().NormalizedTime, 4)));

        // Without a time, playing the state that plays keeps its time; with one, it jumps there.
        a.Play("hurt");
        Assert.Equal(0.4f, Now().NormalizedTime, 4);
        a.Play("hurt", 0, 0.25f);
        Assert.Equal(0.25f, Now().NormalizedTime, 4);
        a.Advance(1f);
        Assert.Equal(("hurt", 1f), (Now().Name, Now().NormalizedTime));   // still down: the way out stays shut
        // A state other than the current one starts at 0 when no time is given.
        a.Play("run");
        Assert.Equal(("run", 0f), (Now().Name, Now().NormalizedTime));
    }

    [Fact]
    public void Layers_pose_by_weight_and_play_by_name()
    {
        var (a, _) = Hero();
        Assert.Equal(2, a.LayerCount);
        Assert.Equal((1f, 0.25f), (a.GetLayerWeight(0), a.GetLayerWeight(1)));
        a.Play("walk", 0, 0.5f);
        a.Play("walk", 1, 0f);
        // A step of zero length moves no time but still writes the pose, so both layers are
        // sampled just where Play put them.
        a.Advance(0f);
        // Base puts x at 5, the upper layer pulls a quarter of the way toward 0.
        Assert.Equal(3.75f, a.Transform.LocalPosition.X, 4);

        // An unknown state name leaves both the state and its time as they were.
        a.Play("missing");
        Assert.Equal("walk", a.GetCurrentStateInfo(0).Name);
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime, 4);

        // The base layer always weighs fully; other weights are kept between 0 and 1.
        a.SetLayerWeight(0, 0.3f);
        a.Advance(0f);
        Assert.Equal(3.75f, a.Transform.LocalPosition.X, 4);
        a.SetLayerWeight(1, 2f);
        Assert.Equal(1f, a.GetLayerWeight(1));
        // NaN is neither below 0 nor above 1, so a plain range check would let it through; it has
        // to end as 0.
        a.SetLayerWeight(1, float.NaN);
        Assert.Equal(0f, a.GetLayerWeight(1));
        // Sets a weight other than zero first, so the 0 below comes from the negative value and
        // not from the step before.
        a.SetLayerWeight(1, 0.5f);
        a.SetLayerWeight(1, -1f);
        Assert.Equal(0f, a.GetLayerWeight(1));
        a.SetLayerWeight(2, 0.5f);   // no such layer: ignored
        // Reads of a layer that does not exist give zero, false and an empty state instead of
        // raising.
        Assert.Equal((0f, false, default(AnimatorStateInfo)), (a.GetLayerWeight(2), a.IsInTransition(2), a.GetCurrentStateInfo(2)));

        // A looping clip's pose wraps round its length.
        a.Play("walk", 0, 0f);
        // The upper layer weighs 0 by now, so only the base counts: 1.25 s wraps to 0.25 s and x
        // is 2.5. The normalised time does not wrap and keeps counting cycles.
        a.Advance(1.25f);
        Assert.Equal(2.5f, a.Transform.LocalPosition.X, 3);
        Assert.Equal(1.25f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Reads_and_writes_keep_to_the_parameters_of_the_controller_and_their_types()
    {
        var (a, _) = Hero();
        a.SetBool("air", true);
        // The bool is true, but read as a float it gives 0 and is not converted to 1.
        Assert.Equal(0f, a.GetFloat("air"));
        a.SetFloat("ghost", 3f);
        // The plain and the damped write both have to ignore a name the controller lacks, and
        // neither may create it.
        a.SetFloat("ghost", 5f, 0.5f, 0.1f);
        Assert.Equal(0f, a.GetFloat("ghost"));
        a.SetFloat("air", 0f, 0.5f, 0.1f);   // a damped write to a bool is refused like any other
        Assert.True(a.GetBool("air"));

        // Another controller brings its own parameters; the old ones are gone, also when it comes back.
        var hero = a.Controller;
        a.Controller = AnimatorController.FromJson(RunnerJson);
        Assert.False(a.GetBool("air"));
        // The runner controller has no "air", so this write is lost and cannot show up when the
        // hero controller returns.
        a.SetBool("air", true);
        a.Controller = hero;
        Assert.False(a.GetBool("air"));

        // A rebind and a plain write both stop a damped approach: the next step starts from rest.
        var fresh = Hero().Animator;
        // The first damped step of an untouched animator is the yardstick for the two resets
        // below.
        var first = Damp(fresh, 10f, 0.5f, 0.05f, 1)[0];
        // Three steps build up both a value and a speed of approach. If the reset cleared only the
        // value, the next step would be larger than the first.
        Damp(a, 10f, 0.5f, 0.05f, 3);
        a.Rebind();
        Assert.Equal(first, Damp(a, 10f, 0.5f, 0.05f, 1)[0]);
        Damp(a, 10f, 0.5f, 0.05f, 3);
        a.SetFloat("speed", 0f);
        Assert.Equal(first, Damp(a, 10f, 0.5f, 0.05f, 1)[0]);
    }

    [Fact]
    public void Overrides_swap_clips_and_keep_the_running_state()
    {
        var (a, _) = Hero();
        var baseController = a.Controller!;
        // Leaves the default state, so that keeping the running state differs from starting over.
        a.Play("jump", 0);
        var fast = new AnimationClip("fastJump") { Length = 0.25f };
        // The first function finds the base controller and the second the clips. "nothing" names
        // no clip of the base and "none" finds no clip, so one override counts out of two.
        var over = AnimatorOverrideController.FromJson("""{ "base": "hero", "overrides": { "jump": "fastJump", "nothing": "none" } }""",
            key => key == "hero" ? baseController : null, key => key == "fastJump" ? fast : null);
        Assert.Equal(1, over.OverridesCount);
        a.Controller = over;
        Assert.Equal("jump", a.GetCurrentStateInfo(0).Name);
        // The state is kept but takes its length from the new clip: 0.25 s instead of 0.5 s.
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).Length);
        Assert.Contains(fast, a.Controller.AnimationClips);
        Assert.DoesNotContain(a.Controller.AnimationClips, c => c.Name == "jump");
    }

    [Fact]
    public void Clip_documents_parse_leniently_and_sample_poses()
    {
        // No length is given, so the latest key sets it to 2 s. The unknown property "colour"
        // drops its curve, which leaves two, while a key with too few numbers does not make the
        // document fail.
        var clip = AnimationClip.FromJson("""
        { "name": "wave", "curves": [
            { "path": "Arm", "property": "localEulerAngles", "keys": [[0, 0, 0, 0], [2, 0, 90, 0]] },
            { "path": "Arm", "property": "colour", "keys": [[0, 1, 1, 1]] },
            { "path": "Arm", "property": "localScale", "keys": [[0, 1, 1], [1, 2, 2, 2]] } ] }
        """);
        Assert.Equal(("wave", 2f, 2), (clip.Name, clip.Length, clip.Curves.Count));
        var root = new SceneObject("root");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform);
        // At 1 s the rotation is half way to 90 degrees, which is 45, and the scale sits on its
        // last key.
        clip.SampleAnimation(root, 1f);
        Assert.Equal(45f, arm.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), arm.Transform.LocalScale);
        // Leniency ends at the document itself: a root that is not an object and text that is not
        // JSON both raise.
        Assert.Throws<FormatException>(() => AnimationClip.FromJson("[1, 2]"));
        Assert.Throws<FormatException>(() => AnimatorController.FromJson("{ broken"));
    }

    /// <summary>
    /// Ids must not depend on the process, which rules out string.GetHashCode, as .NET seeds it
    /// anew in each process. The expected values exceed int.MaxValue, so the unchecked cast keeps
    /// their bits and gives negative ids.
    /// </summary>
    [Theory]
    [InlineData("", 0x811c9dc5u)]
    [InlineData("a", 0xe40c292cu)]
    [InlineData("foobar", 0xbf9cf968u)]
    public void Parameter_ids_are_the_fnv1a_hash_of_the_name_in_every_process(string name, uint expected) =>
        Assert.Equal(unchecked((int)expected), Animator.ParameterId(name));

    [Fact]
    public void Setters_by_id_reach_the_named_parameter_and_an_unknown_id_changes_nothing()
    {
        var (a, _) = Hero();
        a.SetFloat(Animator.ParameterId("speed"), 2.5f);
        a.SetBool(Animator.ParameterId("air"), true);
        Assert.Equal((2.5f, true), (a.GetFloat("speed"), a.GetBool("air")));
        // With air off again, the jump at the end can only come from the trigger.
        a.SetBool(Animator.ParameterId("air"), false);
        a.SetTrigger(Animator.ParameterId("go"));
        // The hash tells upper case from lower case, so this id belongs to no parameter and speed
        // keeps 2.5.
        a.SetFloat(Animator.ParameterId("Speed"), 9f);
        Assert.Equal((2.5f, false), (a.GetFloat("speed"), a.GetBool("air")));
        // A bool by the trigger's id is refused by type: the trigger stays set and the transition on it fires.
        a.SetBool(Animator.ParameterId("go"), false);
        a.SetTrigger(Animator.ParameterId("speed"));
        Assert.Equal(2.5f, a.GetFloat("speed"));
        a.Advance(0.1f);
        Assert.Equal("jump", a.GetCurrentStateInfo(0).Name);
    }

    /// <summary>Steps the damped setter toward <paramref name="target"/> and records every value it gives.</summary>
    private static List<float> Damp(Animator a, float target, float dampTime, float dt, int steps, bool byId = false)
    {
        var values = new List<float>();
        for (var i = 0; i < steps; i++)
        {
            if (byId) a.SetFloat(Animator.ParameterId("speed"), target, dampTime, dt);
            else a.SetFloat("speed", target, dampTime, dt);
            // Reads the value back after each step, since the setter keeps its progress in the
            // animator and the next step goes on from there.
            values.Add(a.GetFloat("speed"));
        }
        return values;
    }

    /// <summary>
    /// The cases cover a rising and a falling target, both ways to name the parameter, and a step
    /// five times as long as the damp time, where an unguarded approach could overshoot.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.3f, 1f / 60f, false)]
    [InlineData(-4f, 1f, 1f / 30f, true)]
    [InlineData(10f, 0.1f, 0.5f, false)]
    public void The_damped_setter_eases_in_never_passes_the_target_and_lands_on_it(float target, float dampTime, float dt, bool byId)
    {
        var (a, _) = Hero();
        var values = Damp(a, target, dampTime, dt, 600, byId);
        // Multiplying by the sign lets one check serve both directions. Toward -4, a move from -1
        // to -2 gives (-1) x (-1) = 1, and the rest of the way gives (-2) x (-1) = 2, both not
        // negative.
        var sign = MathF.Sign(target);
        var before = 0f;
        foreach (var v in values)
        {
            Assert.True((v - before) * sign >= 0f && (target - v) * sign >= 0f, $"{v} after {before} toward {target}");
            before = v;
        }
        // An exact comparison: the value has to arrive at the target and not merely come close to
        // it.
        Assert.Equal(target, values[^1]);
        // From rest it eases in: the first step is smaller than the second (a linear share would be largest first).
        if (dt * 2f < dampTime) Assert.True(MathF.Abs(values[0]) < MathF.Abs(values[1] - values[0]));
    }

    [Fact]
    public void The_damped_setter_holds_on_a_zero_step_sets_at_once_without_damping_and_turns_without_passing()
    {
        var (a, _) = Hero();
        Damp(a, 10f, 0.5f, 0.05f, 5);
        var now = a.GetFloat("speed");
        // Makes sure the approach is really under way, as a value at rest would pass the next
        // check for nothing.
        Assert.InRange(now, 0.1f, 9.9f);
        // With no time passing the value must stay exactly the same, and a division by the step
        // would show up here as NaN.
        Damp(a, 10f, 0.5f, 0f, 3);
        Assert.Equal(now, a.GetFloat("speed"));

        // Turned back while still moving up: it slows, comes back and never goes below the new target.
        var back = Damp(a, 2f, 0.5f, 0.05f, 400);
        // The upper bound is the old target: the speed left over may carry the value up for a
        // while, but not past 10.
        Assert.All(back, v => Assert.True(v >= 2f && v <= 10f, v.ToString()));
        Assert.Equal(2f, back[^1]);

        // A damp time of zero sets the target in one step, whatever speed the approach had.
        a.SetFloat("speed", 7f, 0f, 0.05f);
        Assert.Equal(7f, a.GetFloat("speed"));
        // A plain write stops the approach: the next damped step starts from rest at the new value.
        Damp(a, 0f, 0.5f, 0.05f, 3);
        a.SetFloat("speed", 5f);
        // The target equals the current value, so only speed left over from the approach to 0
        // could move it. Staying at 5 shows that the plain write cleared that speed.
        var step = Damp(a, 5f, 0.5f, 0.05f, 1);
        Assert.Equal(5f, step[0]);
    }
}
