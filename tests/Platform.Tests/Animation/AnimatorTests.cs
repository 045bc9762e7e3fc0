using System.Numerics;
using Platform.Animation;
using Platform.Engine;

namespace Platform.Tests.Animation;

public class AnimatorTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);

    public void Dispose() => _player.Dispose();

    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        private void Step(string s) => Got.Add("step " + s);
        public void Hit(int n) => Got.Add("hit " + n);
        public void Land() => Got.Add("land");
    }

    private const string ControllerJson = """
    {
      "name": "hero",
      "clips": [
        { "name": "walk", "loop": true, "length": 1,
          "curves": [ { "path": "", "property": "localPosition", "keys": [[0, 0, 0, 0], [1, 10, 0, 0]] } ],
          "events": [ { "time": 0, "function": "Step", "string": "L" }, { "time": 0.5, "function": "Hit", "int": 3 } ] },
        { "name": "jump", "length": 0.5, "events": [ { "time": 0.5, "function": "Land" } ] }
      ],
      "parameters": [ { "name": "air", "type": "bool" }, { "name": "go", "type": "trigger" } ],
      "layers": [
        { "name": "Base", "default": "walk",
          "states": [ { "name": "walk", "clip": "walk" }, { "name": "jump", "clip": "jump" } ],
          "transitions": [ { "from": "walk", "to": "jump", "conditions": [ { "parameter": "air", "mode": "if" } ] },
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
        a.SetLayerWeight(1, 0f);
        _player.RunFrames(6);    // 0.6 s: the start event and the one at 0.5
        Assert.Equal(new[] { "step L", "hit 3" }, r.Got);
        _player.RunFrames(5);    // past 1.0 s: the next cycle starts
        Assert.Equal(new[] { "step L", "hit 3", "step L" }, r.Got);
        Assert.Equal("walk", a.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Parameters_drive_transitions_and_exit_times_return()
    {
        var (a, r) = Hero();
        a.SetBool("air", true);
        _player.RunFrames(1);
        Assert.Equal("jump", a.GetCurrentStateInfo(0).Name);
        a.SetBool("air", false);
        _player.RunFrames(6);
        Assert.Contains("land", r.Got);
        Assert.Equal("walk", a.GetCurrentStateInfo(0).Name);

        a.SetFloat("air", 2f);   // wrong type: ignored
        Assert.True(a.GetBool("air") == false);
    }

    [Fact]
    public void Layers_pose_by_weight_and_play_by_name()
    {
        var (a, _) = Hero();
        Assert.Equal(2, a.LayerCount);
        Assert.Equal((1f, 0.25f), (a.GetLayerWeight(0), a.GetLayerWeight(1)));
        a.Play("walk", 0, 0.5f);
        a.Play("walk", 1, 0f);
        a.Advance(0f);
        // Base puts x at 5, the upper layer pulls a quarter of the way toward 0.
        Assert.Equal(3.75f, a.Transform.LocalPosition.X, 4);

        a.Play("missing");
        Assert.Equal("walk", a.GetCurrentStateInfo(0).Name);
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Overrides_swap_clips_and_keep_the_running_state()
    {
        var (a, _) = Hero();
        var baseController = a.Controller!;
        a.Play("jump", 0);
        var fast = new AnimationClip("fastJump") { Length = 0.25f };
        var over = AnimatorOverrideController.FromJson("""{ "base": "hero", "overrides": { "jump": "fastJump", "nothing": "none" } }""",
            key => key == "hero" ? baseController : null, key => key == "fastJump" ? fast : null);
        Assert.Equal(1, over.OverridesCount);
        a.Controller = over;
        Assert.Equal("jump", a.GetCurrentStateInfo(0).Name);
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).Length);
        Assert.Contains(fast, a.Controller.AnimationClips);
        Assert.DoesNotContain(a.Controller.AnimationClips, c => c.Name == "jump");
    }

    [Fact]
    public void Clip_documents_parse_leniently_and_sample_poses()
    {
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
        clip.SampleAnimation(root, 1f);
        Assert.Equal(45f, arm.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), arm.Transform.LocalScale);
        Assert.Throws<FormatException>(() => AnimationClip.FromJson("[1, 2]"));
        Assert.Throws<FormatException>(() => AnimatorController.FromJson("{ broken"));
    }
}
