/*
 * Checks how events placed on an animation clip reach methods on the components beside the
 * Animator, and what a rebind resets. Setup builds one actor whose only state plays the one-second
 * clip "wave"; a test adds events to that clip, runs frames and reads what the Receiver noted and
 * which warnings were logged.
 */
using Platform.Animation;
using Platform.Engine;

namespace Platform.Tests.Animation;

public sealed class AnimationEventTests : IDisposable
{
    /// <summary>
    /// Every frame lasts 0.1 s, so six frames pass the last event at 0.5 s.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);
    private readonly List<string> _warnings = new();

    public AnimationEventTests()
    {
        // This switch is shared by the whole process, so Dispose turns it on again.
        EngineLog.ConsoleOutput = false;
        EngineLog.MessageReceived += (m, _, t) =>
        {
            if (t == LogType.Warning) _warnings.Add(m);
        };
    }

    public void Dispose()
    {
        _player.Dispose();
        EngineLog.ConsoleOutput = true;
    }

    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        public void Took(SceneObject? o) => Got.Add("object " + o?.Name);
        /// <summary>
        /// The gift is a SceneObject and does not fit this parameter type. The method is still
        /// called, with null, and notes "wrong none".
        /// </summary>
        public void Wrong(Camera2? c) => Got.Add("wrong " + (c == null ? "none" : "camera"));
        public void Full(AnimationEvent e) => Got.Add($"clip {e.ClipInfo.Clip?.Name} at {e.Time}");
    }

    /// <summary>
    /// Serves only as a parameter type that a SceneObject cannot fill.
    /// </summary>
    private sealed class Camera2 : Component { }

    private static (Animator, Receiver, AnimationClip) Setup()
    {
        var o = new SceneObject("actor");
        var r = o.AddComponent<Receiver>();
        var a = o.AddComponent<Animator>();
        a.Controller = AnimatorController.FromJson("""
        { "clips": [ { "name": "wave", "length": 1 } ],
          "parameters": [ { "name": "happy", "type": "bool" } ],
          "layers": [ { "name": "Base", "states": [ { "name": "wave", "clip": "wave" } ] } ] }
        """);
        return (a, r, a.Controller.AnimationClips[0]);
    }

    [Fact]
    public void Receivers_get_the_object_parameter_and_the_clip_and_optional_receivers_stay_quiet()
    {
        var (_, r, clip) = Setup();
        var gift = new SceneObject("gift");
        clip.AddEvent(new AnimationEvent { Time = 0.1f, FunctionName = "Took", ObjectParameter = gift });
        clip.AddEvent(new AnimationEvent { Time = 0.2f, FunctionName = "Wrong", ObjectParameter = gift });
        clip.AddEvent(new AnimationEvent { Time = 0.3f, FunctionName = "Full" });
        clip.AddEvent(new AnimationEvent { Time = 0.4f, FunctionName = "Nobody", ReceiverRequired = false });
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Missing" });
        _player.RunFrames(6);
        Assert.Equal(["object gift", "wrong none", "clip wave at 0.3"], r.Got);
        // "Nobody" has no receiver either, but its event says none is required, so only "Missing"
        // warns.
        Assert.Single(_warnings, w => w.Contains("has no receiver"));
        Assert.Contains("Missing", _warnings.Single(w => w.Contains("has no receiver")));
        Assert.Equal(default, clip.Events[2].ClipInfo);    // the clip's own event is not touched
    }

    [Fact]
    public void Rebind_starts_the_animator_afresh()
    {
        var (a, _, _) = Setup();
        a.SetBool("happy", true);
        // Moves the state to a time other than zero, so that the zero after the rebind means
        // something.
        _player.RunFrames(5);
        a.Rebind();
        Assert.False(a.GetBool("happy"));
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);
    }
}
