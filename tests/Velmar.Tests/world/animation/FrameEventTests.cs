/*
 * Exercises the system that binds actions to frames of an animation clip. SetTarget picks an
 * animator, clip and frame; OnStart, OnProcess and OnCompleted then put an event on the clip and
 * register the action with the EventHandler singleton. Clips belong to the controller, so
 * animators that share one also share the injected events, while their actions are kept apart. The
 * tests mostly bind actions made by Record, step the headless player in PlayThrough, and compare
 * the resulting name@frame entries.
 */
using MFrameWork.Event;
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;
using EventHandler = MFrameWork.Event.EventHandler;

namespace Velmar.Tests.world.animation;

public sealed class FrameEventTests : IDisposable
{
    /// <summary>
    /// Each frame lasts 0.1 s. As a field initialiser this runs before the constructor body, so the
    /// player is already started when the controller is built.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);
    private readonly List<string> _errors = new();
    private readonly List<string> _fired = new();
    private readonly AnimatorController _controller;

    public FrameEventTests()
    {
        // These settings are static and outlive the test, so Dispose sets them again; the log
        // helper is reset after each change of platform.
        EngineLog.ConsoleOutput = false;
        AppInfo.Platform = RuntimePlatform.LinuxEditor;
        LogHelper.Reset();
        EngineLog.MessageReceived += (m, _, t) =>
        {
            if (t == LogType.Error) _errors.Add(m);
        };
        // 30 frames a second over 2 s: frames 0 to 60.
        _controller = AnimatorController.FromJson("""
        { "clips": [ { "name": "Left", "length": 2, "frameRate": 30, "events": [ { "time": 1, "function": "Authored" } ] },
                     { "name": "Right", "length": 1 } ],
          "parameters": [ { "name": "speed", "type": "float" }, { "name": "run", "type": "bool" }, { "name": "hit", "type": "trigger" } ],
          "layers": [ { "name": "Base", "states": [ { "name": "Left", "clip": "Left" }, { "name": "Right", "clip": "Right" } ],
                        "transitions": [ { "from": "Left", "to": "Right", "conditions": [ { "parameter": "hit", "mode": "if" } ] } ] } ] }
        """);
    }

    public void Dispose()
    {
        _player.Dispose();
        AppInfo.Platform = RuntimePlatform.LinuxPlayer;
        LogHelper.Reset();
        EngineLog.ConsoleOutput = true;
    }

    private AnimationClip Left => _controller.AnimationClips[0];

    private Animator Actor(string name = "actor")
    {
        var o = new SceneObject(name);
        var a = o.AddComponent<Animator>();
        a.Controller = _controller;
        return a;
    }

    /// <summary>
    /// The frame is the event time multiplied by 30 and rounded, so 1.8 s gives 54. Each call makes
    /// a distinct delegate, so a test that binds the same action twice must keep it in a variable.
    /// </summary>
    private Action<AnimationEvent> Record(string name) => ae => _fired.Add($"{name}@{MathF.Round(ae.Time * 30)}");

    /// <summary>Plays "Left" once through, from its start.</summary>
    private string PlayThrough()
    {
        _fired.Clear();
        // 25 steps of 0.1 s make 2.5 s, enough to pass the clip's end at 2 s.
        _player.RunFrames(25);
        return string.Join(" ", _fired);
    }

    /// <summary>
    /// OnStart and OnCompleted move the target to frame 0 and frame 60, and a following OnProcess
    /// binds there: with the target at 55, OnStart(b) then OnProcess(a) gives b@0 a@0. The injected
    /// number counts events on the clip, not actions, so two actions on one frame share one event,
    /// and unbinding them with null leaves it in place.
    /// </summary>
    [Theory]
    [InlineData("two actions on one frame", "a@10 b@10", 1)]
    [InlineData("one action twice", "a@10", 1)]
    [InlineData("none unbinds the frame", "", 1)]
    [InlineData("a frame past the end", "", 0)]
    [InlineData("process at the target frame", "a@55", 1)]
    [InlineData("start moves the current frame", "b@0 a@0", 1)]
    [InlineData("start and completion", "a@0 b@60", 2)]
    [InlineData("completion moves the current frame", "a@60 b@60", 1)]
    public void Binding_rules(string rule, string fires, int injected)
    {
        var animator = Actor();
        var a = Record("a");
        var b = Record("b");
        _ = rule switch
        {
            "two actions on one frame" => animator.SetTarget("Left", 10).OnProcess(a)!.OnProcess(b),
            "one action twice" => animator.SetTarget("Left", 10).OnProcess(a)!.OnProcess(a),
            "none unbinds the frame" => animator.SetTarget("Left", 10).OnProcess(a)!.OnProcess(b)!.OnProcess(null),
            "a frame past the end" => animator.SetTarget("Left", 61).OnProcess(a),
            "process at the target frame" => animator.SetTarget("Left", 55).OnProcess(a),
            "start moves the current frame" => animator.SetTarget("Left", 55).OnStart(b)!.OnProcess(a),
            "start and completion" => (object?)animator.SetTarget("Left").OnStart(a)!.OnCompleted(b),
            "completion moves the current frame" => animator.SetTarget("Left", 5).OnCompleted(a)!.OnProcess(b),
            _ => throw new ArgumentException(rule),
        };
        Assert.Equal(injected, Left.Events.Count(e => e.FunctionName == EventHandler.func));
        Assert.Equal(fires, PlayThrough());
        // Frame 60 is the last of the 2 s clip, so 61 is refused with a logged error and no event
        // is added.
        Assert.Equal(rule == "a frame past the end", _errors.Any(e => e.Contains("片段帧数设置错误【61】")));
    }

    [Fact]
    public void Two_animators_on_one_clip_keep_their_own_actions_and_clearing_one_spares_the_other()
    {
        var first = Actor("first");
        var second = Actor("second");
        first.SetTarget("Left", 10).OnProcess(Record("first"));
        var mine = Record("second");
        second.SetTarget("Left", 10).OnProcess(mine);
        second.SetTarget("Left", 20).OnProcess(mine);
        Assert.Equal("first@10 second@10 second@20", PlayThrough());

        // The event at frame 10 serves both animators; the authored event belongs to neither.
        first.ClearClipTarget("Left");
        // Playback has reached the end, so the animator is put back to the start to play the clip
        // again.
        second.Rebind();
        Assert.Equal("second@10 second@20", PlayThrough());
        Assert.Contains(Left.Events, e => e.FunctionName == "Authored");

        // An animator that was cleared can bind again, and its new action fires by time, after
        // those of the other animator.
        first.SetTarget("Left", 30).OnProcess(Record("again"));
        first.Rebind();
        second.Rebind();
        Assert.Equal("second@10 second@20 again@30", PlayThrough());
    }

    [Fact]
    public void Parameters_reach_the_action_and_pooled_infos_come_back_clean()
    {
        var animator = Actor();
        var gift = new SceneObject("gift");
        AnimationEvent? got = null;
        // SetParms ends the chain by returning the animator, and its values travel on the event to
        // the action. Frame 15 lies at 0.5 s, the time looked up on the clip further down.
        Assert.Same(animator, animator.SetTarget("Left", 15).OnProcess(ae => got = ae)!.SetParms("ddsf", 7, 0.5f, gift));
        PlayThrough();
        Assert.Equal(("ddsf", 7, 0.5f, "Left"), (got!.StringParameter, got.IntParameter, got.FloatParameter, got.ClipInfo.Clip!.Name));
        Assert.Same(gift, got.ObjectParameter);
        Assert.Contains(Left.Events, e => e.FunctionName == "Authored");

        // This drops the registrations and fills the pool with their infos but leaves the injected
        // events on the clip, unlike the handler's Clear, which removes those too.
        animator.ClearAllClipTarget();
        Assert.Empty(EventHandler.Instance.eventContainerDict);
        Assert.Contains(Left.Events, e => e.FunctionName == EventHandler.func && e.Time == 0.5f);
        Assert.NotEmpty(EventHandler.EventInfoPool);
        // The event of frame 15 stays on the clip; the reused info must not bring its action back.
        got = null;
        animator.SetTarget("Left", 40).OnProcess(Record("fresh"));
        Assert.Equal("fresh@40", PlayThrough());
        Assert.Null(got);
    }

    [Fact]
    public void An_event_is_received_at_its_nearest_frame()
    {
        var animator = Actor();
        var a = Record("a");
        animator.SetTarget("Left", 54).OnProcess(a);
        // Events placed off the frame: 53.7 and 54.3 frames both round to 54.
        Left.AddEvent(new AnimationEvent { FunctionName = EventHandler.func, Time = 1.79f, ReceiverRequired = false });
        Left.AddEvent(new AnimationEvent { FunctionName = EventHandler.func, Time = 1.81f, ReceiverRequired = false });
        animator.Rebind();
        // Three entries need the lookup to round: with truncation the event at 53.7 would ask for
        // frame 53, where no action is bound.
        Assert.Equal("a@54 a@54 a@54", PlayThrough());
    }

    [Fact]
    public void Binding_an_action_again_puts_back_an_event_the_clip_lost()
    {
        var animator = Actor();
        var a = Record("a");
        animator.SetTarget("Left", 10).OnProcess(a);
        // This strips the injected event from the clip while the handler still holds the
        // registration, so the two no longer agree.
        Left.SetEvents(Left.Events.Where(e => e.FunctionName != EventHandler.func).ToList());
        animator.Rebind();
        Assert.Equal("", PlayThrough());
        // The action is already registered, so binding has to look at the clip as well; trusting
        // the registration alone would leave the frame silent.
        animator.SetTarget("Left", 10).OnProcess(a);
        animator.Rebind();
        Assert.Equal("a@10", PlayThrough());
    }

    [Fact]
    public void Clearing_a_pair_keeps_it_registered_and_clearing_all_forgets_every_pair()
    {
        var animator = Actor();
        var handler = EventHandler.Instance;
        animator.SetTarget("Left", 10).OnProcess(Record("a"));
        // ClearEventInfo removes the action and the injected event but keeps the animator and clip
        // pair, and binding to that pair afterwards must still work.
        handler.ClearEventInfo(animator, "Left");
        Assert.Single(handler.eventContainerDict);
        Assert.DoesNotContain(Left.Events, e => e.FunctionName == EventHandler.func);
        animator.Rebind();
        Assert.Equal("", PlayThrough());

        animator.SetTarget("Left", 20).OnProcess(Record("b"));
        animator.Rebind();
        Assert.Equal("b@20", PlayThrough());
        handler.Clear();
        Assert.Empty(handler.eventContainerDict);
        Assert.Empty(handler.animatorClipDictionary);
        Assert.DoesNotContain(Left.Events, e => e.FunctionName == EventHandler.func);
        animator.Rebind();
        Assert.Equal("", PlayThrough());
    }

    [Fact]
    public void The_pond_prop_splashes_at_frame_157_of_its_take()
    {
        var controller = AnimatorController.FromJson("""
        { "clips": [ { "name": "Take 001", "length": 6, "frameRate": 30 } ],
          "layers": [ { "name": "Base", "states": [ { "name": "take", "clip": "Take 001" } ] } ] }
        """);
        var prop = new SceneObject("prop");
        prop.AddComponent<Animator>().Controller = controller;
        var splashObject = new SceneObject("splash");
        var splash = splashObject.AddComponent<ParticleSystem>();
        // Stopped by hand, so that IsPlaying later shows whether the pond started it.
        splash.Stop();
        var pond = prop.AddComponent<YcMananger>();
        pond.mWaterEffect = splash;
        _player.RunFrames(52);
        _player.Step(0.02f);   // 5.22 s: past frame 156, short of 157 at 5.233 s
        Assert.False(splash.IsPlaying);
        // The clock reaches 5.25 s here, past frame 157 at 157 / 30 = 5.233 s.
        _player.Step(0.03f);
        Assert.True(splash.IsPlaying);
    }

    [Fact]
    public void The_setters_take_a_name_or_an_id_and_damp_through_the_animator()
    {
        var animator = Actor();
        var twin = Actor("twin");
        var config = animator.SetTarget("Left", 10);
        var speed = Animator.ParameterId("speed");
        Assert.Same(animator, config.SetBool(Animator.ParameterId("run"), true));
        Assert.Same(animator, config.SetFloat(speed, 3f));
        Assert.Equal((true, 3f), (animator.GetBool("run"), animator.GetFloat("speed")));
        Assert.Same(animator, config.SetBool("run", false));
        Assert.False(animator.GetBool("run"));

        // Damped steps by name and by id follow the animator's own approach, step for step, and hold on a zero step.
        twin.SetFloat("speed", 3f);
        // Ninety steps of 1/30 s cover 3 s, six times the damping time of 0.5 s, so the value
        // comes close to 10. Name and id take turns on one parameter, so both forms must continue
        // the same damping to stay equal to the twin, which is driven by the animator's own
        // SetFloat.
        for (var i = 0; i < 90; i++)
        {
            Assert.Same(animator, i % 2 == 0 ? config.SetFloat("speed", 10f, 0.5f, 1f / 30f) : config.SetFloat(speed, 10f, 0.5f, 1f / 30f));
            twin.SetFloat("speed", 10f, 0.5f, 1f / 30f);
            Assert.Equal(twin.GetFloat("speed"), animator.GetFloat("speed"));
            Assert.InRange(animator.GetFloat("speed"), 3f, 10f);
        }
        var held = animator.GetFloat("speed");
        Assert.True(held > 9f);
        config.SetFloat("speed", 0f, 0.5f, 0f);
        Assert.Equal(held, animator.GetFloat("speed"));

        // This trigger is the condition of the transition from Left to Right, so the state one
        // frame later shows that it was set.
        Assert.Same(animator, config.SetTrigger(Animator.ParameterId("hit")));
        _player.RunFrames(1);
        Assert.Equal("Right", animator.GetCurrentStateInfo(0).Name);
        Assert.Same(twin, twin.SetTarget("Left").SetTrigger("hit"));
        _player.RunFrames(1);
        Assert.Equal("Right", twin.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void A_missing_animator_controller_or_clip_is_logged_and_binds_nothing()
    {
        var bare = new SceneObject("bare").AddComponent<Animator>();
        // SetTarget is an extension method and can be called on null; it logs the error, and the
        // chained OnStart gives null instead of throwing.
        Assert.Null(((Animator?)null).SetTarget("Left").OnStart(Record("x")));
        Assert.Null(bare.SetTarget("Left", 3).OnProcess(Record("x")));
        Assert.Same(bare, bare.SetTarget("Left", 3).SetParms("p"));
        var actor = Actor();
        Assert.Null(actor.SetTarget("Up").OnCompleted(Record("x")));
        // The listener is added by a successful binding, so a failed one must leave the object
        // without it.
        Assert.Null(actor.GetComponent<CallbackListener>());
        Assert.Equal(
            ["AnimatorEventSystem[紧急]：指定Animator不得为空！", "AnimatorEventSystem[紧急]：指定【bare】Animator未挂载Controller！",
             "AnimatorEventSystem[紧急]：指定【bare】Animator未挂载Controller！", "AnimatorEventSystem[紧急]：指定【actor】Animator不存在名为【Up】的动画片段！"],
            _errors);

        // A controller given later is found: nothing was cached for the bare animator.
        bare.Controller = _controller;
        Assert.NotNull(bare.SetTarget("Left", 3).OnProcess(Record("late")));
        Assert.NotNull(bare.GetComponent<CallbackListener>());
    }
}
