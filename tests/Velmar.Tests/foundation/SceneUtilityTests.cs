/*
 * Exercises the scene, transform, animator and component helpers on real scene objects inside a
 * headless player. Each test builds a small hierarchy, calls the helpers and reads the objects
 * back; anything that takes time, such as routines, delays and tweens, moves on only when the test
 * runs frames on the player. Log messages are collected in a list so that expected warnings and
 * errors can be looked up. The helpers also hold static state, which Dispose resets so that it
 * does not reach the next test.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Tests.foundation;

public class SceneUtilityTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the player is already started when
    /// the log handler is attached.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    private readonly List<(LogType Type, string Message)> _logged = new();

    public SceneUtilityTests()
    {
        EngineLog.ConsoleOutput = false;
        EngineLog.MessageReceivedThreaded += (m, _, t) => _logged.Add((t, m));
    }

    /// <summary>
    /// The scene and override helpers are reset while the player still exists, and the log facade
    /// last.
    /// </summary>
    public void Dispose()
    {
        UStaticFuncs.ResetScene();
        AnimatorOverrideUtils.Reset();
        _player.Dispose();
        LogHelper.Reset();
    }

    /// <summary>
    /// Children are appended in call order, and the search tests depend on that sibling order.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    [Fact]
    public void Child_searches_go_depth_first()
    {
        // The tree is root > A > x > x, with another x directly under root. Depth-first search
        // meets the x under A first; a breadth-first one would return the x under root.
        var root = new SceneObject("root");
        var a = Child(root, "A");
        var b = Child(a, "x");
        var c = Child(b, "x");
        var other = Child(root, "x");
        Assert.Same(b.Transform, UStaticFuncs.FindChild(root.Transform, "x"));
        Assert.Same(b.Transform, UStaticFuncs.GetTransForChild(root.Transform, "x"));
        // FindAllChild goes on below a match and so includes the nested x, while GetAllObj stops
        // at a match and leaves it out.
        Assert.Equal(new[] { b.Transform, c.Transform, other.Transform }, UStaticFuncs.FindAllChild(root.Transform, "x"));
        Assert.Equal(new[] { b.Transform, other.Transform }, Utility.GetAllObj(root.Transform, "x"));
        // The starting transform is not a candidate: it is itself named x, yet the search returns
        // null.
        Assert.Null(UStaticFuncs.FindChild(c.Transform, "x"));

        var cam = c.AddComponent<Camera>();
        // This lookup follows an exact path from the transform, and an empty path means the
        // transform itself.
        Assert.Same(cam, root.Transform.FindCommpent<Camera>("A/x/x"));
        Assert.Same(cam, c.Transform.FindCommpent<Camera>(""));
        Assert.Same(cam, root.Transform.FindCommpent("A/x/x", "Camera"));
        Assert.Null(root.Transform.FindCommpent<Camera>("A/missing"));
        Assert.Same(cam, c.AddMissComponent<Camera>());

        // A exists but carries no camera, only its grandchild does. The helper does not search
        // further down, and it logs the same error text as for a missing child.
        Assert.Null(UStaticFuncs.FindChildComponent<Camera>(root.Transform, "A"));
        Assert.Contains(_logged, l => l.Type == LogType.Error && l.Message == "FindChildComponent cannot find A");
    }

    [Fact]
    public void Cache_pool_files_by_name_without_clone_first_in_first_out()
    {
        // The clone suffix is stripped before filing, so both objects share the key Hit and come
        // back in the order they were returned.
        var first = new SceneObject("Hit(Clone)");
        var second = new SceneObject("Hit");
        UStaticFuncs.ReturnToCachePool(first);
        UStaticFuncs.ReturnToCachePool(second);
        Assert.False(first.ActiveSelf);
        Assert.Same(first, UStaticFuncs.FetchFromCachePool("Hit"));
        // Fetching does not reactivate the object; the caller has to.
        Assert.False(first.ActiveSelf);
        Assert.Same(second, UStaticFuncs.FetchFromCachePool("Hit"));
        // A drained key and an unknown key both give null, and nothing is created in their place.
        Assert.Null(UStaticFuncs.FetchFromCachePool("Hit"));
        Assert.Null(UStaticFuncs.FetchFromCachePool("Other"));
        // An explicit key takes the place of the object's name.
        UStaticFuncs.ReturnToCachePool(first, "bag");
        Assert.Same(first, UStaticFuncs.FetchFromCachePool("bag"));
    }

    [Fact]
    public void Layer_changes_stop_at_EnemyWall_children_and_at_ui_panels()
    {
        Layers.Define(8, "EnemyWall");
        Layers.Define(9, "Fx");
        var root = new SceneObject("root");
        var wall = Child(root, "wall");
        wall.Layer = 8;
        var underWall = Child(wall, "under");
        var plain = Child(root, "plain");
        var deep = Child(plain, "deep");

        PlacementSimplify.ChangeLayer(root.Transform, "Fx");
        // The EnemyWall child keeps layer 8 and its whole subtree is skipped, so the object below
        // it stays on 0 while the plain branch moves to 9.
        Assert.Equal((9, 8, 0, 9, 9), (root.Layer, wall.Layer, underWall.Layer, plain.Layer, deep.Layer));
        // An unknown layer name leaves the layer as it was.
        PlacementSimplify.ChangeLayer(root.Transform, "NoSuchLayer");
        Assert.Equal(9, root.Layer);

        plain.AddComponent<Platform.UI.UiPanel>();
        // With the flag false, a child holding a panel is passed over together with its
        // descendants; with true it is changed like the rest.
        Utility.ChangeLayer(root.Transform, "Default", false);
        Assert.Equal((0, 9, 9), (root.Layer, plain.Layer, deep.Layer));
        Utility.ChangeLayer(root.Transform, "Default", true);
        Assert.Equal((0, 0), (plain.Layer, deep.Layer));
    }

    [Fact]
    public void Placement_setters_keep_the_coordinates_they_do_not_name()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var t = new SceneObject("t").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        PlacementSimplify.SetLocalPosYZ(t, 5, 6);
        Assert.Equal(new Vector3(1, 5, 6), t.LocalPosition);
        // Despite its name, this extension takes three values and writes all of them.
        t.SetLocalPosXY(7, 8, 9);
        Assert.Equal(new Vector3(7, 8, 9), t.LocalPosition);
        t.SetLocalScaleY(2);
        Assert.Equal(new Vector3(1, 2, 1), t.LocalScale);

        // Adding the child keeps its world position, so under a parent at x = 10 the local x turns
        // from 7 into -3. Moving world x to 0 then gives local x = -10.
        PlacementSimplify.AddChild(parent.Transform, t);
        Assert.Equal(new Vector3(7, 8, 9), t.Position);
        t.SetPosX(0);
        Assert.Equal(new Vector3(-10, 8, 9), t.LocalPosition);
        t.LocalEulerAngles = new Vector3(0, 30, 0);
        // This resets local position and rotation but keeps the scale, whereas
        // AddChildAndIndentity below resets the scale too.
        t.RentrnToZero();
        Assert.Equal((Vector3.Zero, Quaternion.Identity, new Vector3(1, 2, 1)), (t.LocalPosition, t.LocalRotation, t.LocalScale));
        t.LocalPosition = new Vector3(3, 4, 5);
        t.LocalEulerAngles = new Vector3(0, 30, 0);
        PlacementSimplify.AddChildAndIndentity(parent.Transform, t);
        Assert.Equal((Vector3.Zero, Vector3.One, Quaternion.Identity), (t.LocalPosition, t.LocalScale, t.LocalRotation));

        t.RotationOrder = RotationOrder.XYZ;
        Utility.SetRotationLikeInspector(t, new Vector3(10, 20, 30));
        var back = Utility.GetRotationLikeInspector(t);
        // Converting the angles there and back rounds them, so the comparison stops at three
        // decimals.
        Assert.Equal(10f, back.X, 3);
        Assert.Equal(20f, back.Y, 3);
        Assert.Equal(30f, back.Z, 3);
    }

    [Theory]
    // setter, the vector it writes, the axis it changes (the others keep their values); the parent is moved and turned
    [InlineData("SetLocalScaleX", "scale", 0)]
    [InlineData("SetLocalScaleZ", "scale", 2)]
    [InlineData("SetPosY", "world", 1)]
    [InlineData("SetPosZ", "world", 2)]
    [InlineData("SetLocalPosX", "local", 0)]
    [InlineData("SetLocalPosY", "local", 1)]
    [InlineData("SetLocalPosZ", "local", 2)]
    [InlineData("Placement.SetLocalPosX", "local", 0)]
    [InlineData("Placement.SetLocalPosY", "local", 1)]
    [InlineData("Placement.SetLocalPosZ", "local", 2)]
    [InlineData("Placement.SetLocalPosXY", "local", 0)]
    [InlineData("Placement.SetLocalPosXZ", "local", 0)]
    [InlineData("SetAgX", "angles", 0)]
    [InlineData("SetAgY", "angles", 1)]
    [InlineData("SetAgZ", "angles", 2)]
    public void Each_axis_setter_changes_its_own_coordinate(string op, string vector, int axis)
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 20, 30);
        // Moving and turning the parent makes local and world values differ, so a setter that
        // wrote the wrong space would be caught.
        parent.Transform.EulerAnglesWorld = new Vector3(0, 0, 40);
        var t = new SceneObject("t").Transform;
        // Passing false keeps the local values on parenting. Position, scale and angles are set
        // afterwards, so the world angles are the given ones even under the turned parent.
        t.SetParent(parent.Transform, false);
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalScale = new Vector3(2, 3, 4);
        t.EulerAnglesWorld = new Vector3(10, 20, 30);
        Vector3 Read() => vector switch
        {
            "scale" => t.LocalScale,
            "world" => t.Position,
            "local" => t.LocalPosition,
            _ => t.EulerAnglesWorld,
        };
        // The snapshot is taken before the setter runs, and only the named axis is replaced by 7;
        // the other coordinates must survive the call.
        var expected = Read();
        expected[axis] = 7;
        switch (op)
        {
            case "SetLocalScaleX": t.SetLocalScaleX(7); break;
            case "SetLocalScaleZ": t.SetLocalScaleZ(7); break;
            case "SetPosY": t.SetPosY(7); break;
            case "SetPosZ": t.SetPosZ(7); break;
            case "SetLocalPosX": t.SetLocalPosX(7); break;
            case "SetLocalPosY": t.SetLocalPosY(7); break;
            case "SetLocalPosZ": t.SetLocalPosZ(7); break;
            case "Placement.SetLocalPosX": PlacementSimplify.SetLocalPosX(t, 7); break;
            case "Placement.SetLocalPosY": PlacementSimplify.SetLocalPosY(t, 7); break;
            case "Placement.SetLocalPosZ": PlacementSimplify.SetLocalPosZ(t, 7); break;
            // The two-axis setters get a different second value, 8, so swapped arguments would
            // show.
            case "Placement.SetLocalPosXY": PlacementSimplify.SetLocalPosXY(t, 7, 8); expected.Y = 8; break;
            case "Placement.SetLocalPosXZ": PlacementSimplify.SetLocalPosXZ(t, 7, 8); expected.Z = 8; break;
            case "SetAgX": t.SetAgX(7); break;
            case "SetAgY": t.SetAgY(7); break;
            // Any name without its own case ends up here, so a new row needs a case as well.
            default: t.SetAgZ(7); break;
        }
        var after = Read();
        Assert.Equal(expected.X, after.X, 3);
        Assert.Equal(expected.Y, after.Y, 3);
        Assert.Equal(expected.Z, after.Z, 3);
    }

    [Fact]
    public void Points_and_directions_move_between_two_spaces()
    {
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(10, 0, 0);
        a.LocalScale = new Vector3(2, 2, 2);
        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(0, 5, 0);
        var point = Utility.UIToUIPoint(a, new Vector3(1, 1, 0), b);
        // The point (1, 1, 0) is doubled by the scale of a and moved by 10 to the world point (12,
        // 2, 0); subtracting b's position gives (12, -3, 0).
        Assert.Equal(new Vector3(12, -3, 0), point);
        var direction = Utility.UIToUIVector(a, new Vector3(1, 1, 0), b);
        // A direction takes the scale but neither position, hence (2, 2, 0).
        Assert.Equal(new Vector3(2, 2, 0), direction);
    }

    /// <summary>
    /// Builds an animator with four layers that share the same two clip objects, so an event added
    /// to a clip is seen through every layer. The clips are handed out for identity checks.
    /// </summary>
    private static Animator Animated(out AnimationClip idle, out AnimationClip run)
    {
        idle = new AnimationClip("idle") { Length = 1f, Loop = true };
        run = new AnimationClip("run") { Length = 2f };
        var c = new AnimatorController("c");
        c.Parameters.Add(new AnimatorParameter("a", AnimatorParameterType.Bool));
        c.Parameters.Add(new AnimatorParameter("b", AnimatorParameterType.Bool));
        for (var i = 0; i < 4; i++)
        {
            var layer = new AnimatorLayer($"L{i}");
            layer.States.Add(new AnimatorState("idle", idle));
            layer.States.Add(new AnimatorState("run", run));
            c.Layers.Add(layer);
        }
        var animator = new SceneObject("model").AddComponent<Animator>();
        animator.Controller = c;
        return animator;
    }

    [Fact]
    public void Layer_and_parameter_shortcuts()
    {
        var none = new SceneObject("bare").AddComponent<Animator>();
        // An animator without a controller has no layer to report and gives -1; switching its
        // layer weights must simply do nothing.
        Assert.Equal(-1, SceneObjectSimplify.GetCurActiveLayer(none));
        SceneObjectSimplify.SetLayerWeightOtherOff(none, 1);

        var a = Animated(out _, out _);
        Assert.Equal(0, SceneObjectSimplify.GetCurActiveLayer(a));
        a.SetLayerWeight(3, 1);
        a.SetLayerWeight(2, 0.5f);
        // Layer 2 is reported at weight 0.5 although layer 3 has weight 1: the lower index wins,
        // not the larger weight. With no upper layer weighted, the answer is 0.
        Assert.Equal(2, SceneObjectSimplify.GetCurActiveLayer(a));
        SceneObjectSimplify.SetLayerWeightOtherOff(a, 3);
        // The chosen layer gets weight 1 and the others 0, the base layer included.
        Assert.Equal(new[] { 0f, 0f, 0f, 1f }, Enumerable.Range(0, 4).Select(a.GetLayerWeight));
        Assert.Equal(3, SceneObjectSimplify.GetCurActiveLayer(a));

        a.SetBool("b", true);
        // The named parameter becomes true and the others in the list false, which is why b is
        // switched on beforehand.
        SceneObjectSimplify.SetMultiAnimatorBool(a, "a", new List<string> { "a", "b" });
        Assert.Equal((true, false), (a.GetBool("a"), a.GetBool("b")));

        SceneObjectSimplify.PlayerModelAnim(a, "run", 2, true);
        Assert.Equal("run", a.GetCurrentStateInfo(2).Name);
        Assert.Equal(1f, a.GetLayerWeight(2));
        // Playing on layer 2 with the last argument true also takes the weight away from layer 3,
        // which held it until now.
        Assert.Equal(0f, a.GetLayerWeight(3));
    }

    [Fact]
    public void Clip_events_are_edited_by_clip_name()
    {
        // The platform has to be set before the reset, or the facade would go on using the value
        // it read earlier.
        AppInfo.Platform = RuntimePlatform.LinuxEditor;
        LogHelper.Reset(); // the facade reads the platform once
        var a = Animated(out var idle, out _);
        Assert.Equal(2f, a.GetCilpLengthByName("run"));
        // Event positions are given in frames at 30 per second: 15 becomes 0.5 seconds, 3 becomes
        // 0.1 and 30 becomes 1. The clip lists them by time, so OnStep comes first although it was
        // added second.
        a.AddClipEvent("idle", "OnHit", 15f, "text");
        a.AddClipEvent("idle", "OnStep", 3f, 4);
        a.AddClipEvent("idle", "OnHit", 30f);
        Assert.Equal(new[] { ("OnStep", 0.1f, 4, ""), ("OnHit", 0.5f, 0, "text"), ("OnHit", 1f, 0, "") },
            idle.Events.Select(e => (e.FunctionName, e.Time, e.IntParameter, e.StringParameter)));
        // Removal goes by function name and takes both OnHit events.
        a.RemoveClipEvent("idle", "OnHit");
        Assert.Equal(new[] { "OnStep" }, idle.Events.Select(e => e.FunctionName));
        a.ClearClipEvents("idle");
        Assert.Empty(idle.Events);

        // An unknown clip name yields length 0 and a logged warning instead of an exception.
        Assert.Equal(0f, a.GetCilpLengthByName("jump"));
        a.AddClipEvent("jump", "X", 1f, "y");
        Assert.Contains(_logged, l => l.Type == LogType.Warning && l.Message == "当前状态机中无该动画:jump");
    }

    [Fact]
    public void Override_routine_replaces_the_controller_once_every_action_is_handled()
    {
        var a = Animated(out _, out var run);
        var original = a.Controller;
        var heavyIdle = new AnimationClip("idle_heavy") { Length = 3f };
        var idleAgain = new AnimationClip("idle_mage");
        var asked = new List<string>();
        // The replaced loader records each key and knows only the idle clip; its null for run
        // stands for a missing asset.
        AnimatorOverrideUtils.LoadAsset = key =>
        {
            asked.Add(key);
            return key.EndsWith("/idle") ? heavyIdle : null;
        };
        var host = new SceneObject("host").AddComponent<Camera>();
        host.StartRoutine(AnimatorOverrideUtils.OverrideAnimator(a, "knight", new[] { "idle", "run" }));
        // Starting the routine does not swap the controller yet; that happens while the frame
        // runs.
        Assert.Same(original, a.Controller);
        _player.RunFrames(1);

        // Keys are built from the role and the action in the order given, in their original case.
        Assert.Equal(new[] { "Prefabs/Mark/AnimationClips/knight/idle", "Prefabs/Mark/AnimationClips/knight/run" }, asked);
        var over = Assert.IsType<AnimatorOverrideController>(a.Controller);
        Assert.Equal(1, over.OverridesCount);
        Assert.Equal(new[] { heavyIdle, run }, a.Controller!.AnimationClips);
        // The working counter returns to zero when a run ends, while total keeps the number of
        // actions last asked for.
        Assert.Equal(0, AnimatorOverrideUtils.num);
        Assert.Equal(2, AnimatorOverrideUtils.total);

        // An empty action list and a null animator both end quietly and leave the controller in
        // place.
        host.StartRoutine(AnimatorOverrideUtils.OverrideAnimator(a, "knight", Array.Empty<string>()));
        host.StartRoutine(AnimatorOverrideUtils.OverrideAnimator(null!, "knight", new[] { "idle" }));
        _player.RunFrames(1);
        Assert.Same(over, a.Controller);
        Assert.DoesNotContain(_logged, l => l.Type is LogType.Exception or LogType.Error);

        // A clip whose load fails is left as it was; the run still finishes, and so does the next one.
        var heavyRun = new AnimationClip("run_heavy");
        AnimatorOverrideUtils.LoadAsset = key => key.EndsWith("/idle") ? throw new IOException("unreadable") : heavyRun;
        host.StartRoutine(AnimatorOverrideUtils.OverrideAnimator(a, "knight", new[] { "idle", "run" }));
        _player.RunFrames(1);
        var second = Assert.IsType<AnimatorOverrideController>(a.Controller);
        Assert.NotSame(over, second);
        // The failed idle load keeps heavyIdle from the first run, not the plain idle clip, so a
        // new override starts from the clips currently in effect.
        Assert.Equal(new[] { heavyIdle, heavyRun }, second.AnimationClips);
        Assert.Equal(0, AnimatorOverrideUtils.num);

        AnimatorOverrideUtils.LoadAsset = key => key.EndsWith("/idle") ? idleAgain : null;
        host.StartRoutine(AnimatorOverrideUtils.OverrideAnimator(a, "mage", new[] { "idle" }));
        _player.RunFrames(1);
        // The action idle still finds its slot although the clip in it is now named idle_heavy, so
        // slots go by the original clip name. The run slot was not asked for and keeps heavyRun.
        Assert.Equal(new[] { idleAgain, heavyRun }, a.Controller!.AnimationClips);
        Assert.Equal(1, AnimatorOverrideUtils.total);
    }

    [Fact]
    public void Effect_lifetime_is_the_longest_active_particle_duration()
    {
        var root = new SceneObject("fx");
        root.AddComponent<ParticleSystem>().Duration = 1f;
        Child(root, "a").AddComponent<ParticleSystem>().Duration = 2.5f;
        var hidden = Child(root, "b");
        hidden.AddComponent<ParticleSystem>().Duration = 9f;
        hidden.SetActive(false);
        // The result is the maximum, not the sum: 1 and 2.5 give 2.5, and the inactive 9 is
        // ignored. A tree without particles gives 0.
        Assert.Equal(2.5f, UStaticFuncs.GetEffectLifeTime(root.Transform));
        Assert.Equal(0f, UStaticFuncs.GetEffectLifeTime(new SceneObject("empty").Transform));
    }

    /// <summary>
    /// Notes how many message records are still held when the destroy hook runs, which shows
    /// whether the hook comes before or after their release.
    /// </summary>
    private sealed class Probe : ComponentSimplify
    {
        public readonly List<string> Calls = new();
        protected override void OnBeforeDestroy() => Calls.Add("before " + mMsgRecorder.Count);
    }

    [Fact]
    public void Component_base_delays_in_game_time_and_drops_the_delay_with_its_object()
    {
        var p = new SceneObject("p").AddComponent<Probe>();
        p.Delay(0.1f, () => p.Calls.Add("late"));
        // A time scale of zero stops the delay however many frames run; it resumes once the scale
        // is back at 1.
        FrameClock.TimeScale = 0f;
        _player.RunFrames(20);
        Assert.Empty(p.Calls);
        FrameClock.TimeScale = 1f;
        _player.RunFrames(10);
        Assert.Equal(new[] { "late" }, p.Calls);

        p.Delay(0.05f, () => p.Calls.Add("never"));
        // Hiding the object cancels the pending delay for good, so showing it again does not bring
        // the callback back.
        p.Hide();
        Assert.False(p.SceneObject.ActiveSelf);
        p.Show();
        _player.RunFrames(10);
        Assert.Equal(new[] { "late" }, p.Calls);

        EngineObject.DestroyNow(p);
        Assert.Equal(new[] { "late", "before 0" }, p.Calls);

        // Records are pooled: recycling clears the name and the next allocation hands out the same
        // object, so a reference must not be used after Recycle.
        var record = ComponentSimplify.MsgRecord.Allocate("m", _ => { });
        record.Recycle();
        Assert.Null(record.Name);
        Assert.Same(record, ComponentSimplify.MsgRecord.Allocate("n", _ => { }));
    }

    [Fact]
    public void Component_messages_are_registered_on_the_bus_and_dropped_with_the_component()
    {
        // The bus is static, so handlers left by an earlier test would otherwise hear these
        // messages too.
        MsgDispatcher.Reset();
        var p = new SceneObject("p").AddComponent<Probe>();
        var heard = new List<string>();
        Action<object?> a = d => heard.Add("a" + d);
        Action<object?> b = d => heard.Add("b" + d);
        Action<object?> c = d => heard.Add("c" + d);
        p.RegisterMsg("m", a);
        // Registering the same callback twice is kept as two registrations, and each send calls it
        // twice.
        p.RegisterMsg("m", a);
        p.RegisterMsg("m", b);
        p.RegisterMsg("n", c);
        // This handler goes straight to the bus and does not belong to the component, so it must
        // outlive each unregistration and the component's destruction.
        MsgDispatcher.Register("m", d => heard.Add("direct" + d));

        p.SendMsg("m", 1);
        Assert.Equal(new[] { "a1", "a1", "b1", "direct1" }, heard);

        heard.Clear();
        p.UnRegisterMsg("m", a); // both registrations of the same callback go
        p.SendMsg("m", 2);
        Assert.Equal(new[] { "b2", "direct2" }, heard);

        heard.Clear();
        p.UnRegisterMsg("n"); // every callback under that name, no other name
        MsgDispatcher.Send("n", 4);
        p.SendMsg("m", 4);
        Assert.Equal(new[] { "b4", "direct4" }, heard);

        // Unlike a pending delay, message registrations survive hiding and showing.
        p.Hide();
        Assert.False(p.SceneObject.ActiveSelf);
        p.Show();
        Assert.True(p.SceneObject.ActiveSelf);
        SceneObjectSimplify.Hide(p.Transform);
        Assert.False(p.SceneObject.ActiveSelf);
        SceneObjectSimplify.Show(p.SceneObject);
        Assert.True(p.SceneObject.ActiveSelf);

        heard.Clear();
        EngineObject.DestroyNow(p);
        // Callback b under m is the one registration left, hence the count of 1.
        Assert.Equal("before 1", p.Calls[^1]); // still registered while the hook runs
        MsgDispatcher.Send("m", 3);
        MsgDispatcher.Send("n", 3);
        Assert.Equal(new[] { "direct3" }, heard);
    }

    [Fact]
    public void Screen_conversions_through_the_main_camera()
    {
        // The conversions find their camera through the main camera tag, so it must be set.
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        // From z = -10, a depth of 10 lands on the plane z = 0.
        var centre = cam.ScreenToWorldPoint(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 10f));
        var p = Utility.WorldToScreenPoint(centre);
        // The helper measures from the middle of the screen, so the centre maps to 0, 0 rather
        // than to half the width and height.
        Assert.Equal(0f, p.X, 2);
        Assert.Equal(0f, p.Y, 2);
        Assert.Equal(0f, p.Z);
        // The depth of 99 is ignored: used as camera distance it would give z = 89, but the result
        // lies on z = 0.
        var w = Utility.WorldCoordinateForGesturePoint(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 99f));
        Assert.Equal(0f, w.Z, 3);
        CommonUtil.CopyText("copied");
        Assert.Equal("copied", Clipboard.Text);
    }

    [Fact]
    public void Jump_runs_the_curve_and_the_spin_keeps_turning()
    {
        var o = new SceneObject("jumper");
        var start = new Vector3(0, 0, 0);
        var end = new Vector3(4, 0, 0);
        var jump = SceneObjectSimplify.Jump(o, start, end, new Vector3(0, 2, 0), 1f);
        _player.RunFrames(30);
        // Halfway along the quadratic curve the height is half the control point's: (0 + 2 * 2 + 0) / 4.
        Assert.InRange(o.Transform.LocalPosition.Y, 0.8f, 1.2f);
        // Thirty frames were half of the one-second jump, so 70 in total carry it past its end,
        // where the tween is released and the object rests on the end point.
        _player.RunFrames(40);
        Assert.False(jump.IsActive);
        Assert.True(Vector3.Distance(end, o.Transform.LocalPosition) < 1e-3f);

        var spinner = new SceneObject("spinner");
        var spin = SceneObjectSimplify.SelfRoation(spinner.Transform, 0.5f);
        // At 60 frames a second, 75 frames are 1.25 seconds, enough for two turns of 0.5 seconds
        // with the spin still going.
        _player.RunFrames(75);
        Assert.True(spin.IsActive);
        Assert.True(spin.CompletedLoops >= 2);

        // The watcher accepts a null animator and still waits out its 0.2 seconds, so 20 frames
        // are enough to finish it.
        var watch = Helper.AnimatorWatcher(null!, 0, 0.2f, "");
        Assert.True(watch.IsPlaying);
        _player.RunFrames(20);
        Assert.False(watch.IsActive);
    }
}
