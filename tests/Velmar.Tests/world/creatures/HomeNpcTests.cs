/*
 * Tests the figures and props around the home scene: tip birds, the trader, the ironsmith, a
 * patrolling walker, display shelves, a bubble's trail and the handing over of the home camera.
 * Each test builds its objects in code, answers the game's questions through MethodCenter
 * functions or pooled effects where needed, and then runs frames of 0.1 s. Animated characters get
 * a small controller from Animated, with clip lengths chosen so that frame counts fall clearly
 * before or after an event. Objects that need settings before they wake are put together switched
 * off and switched on last.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;
using Platform.Navigation;
using Velmar.Tests.gameflow;

namespace Velmar.Tests.world.creatures;

public sealed class HomeNpcTests : GameServiceFixture
{
    /// <summary>
    /// Effects put into the pool by a test would otherwise still be there for the next one, so the
    /// pool is emptied before the fixture is taken down.
    /// </summary>
    public override void Dispose()
    {
        PoolerManager.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Gives the object an animator with one layer and, for each clip, a state of the same name, so
    /// the tests can compare state names with clip names. The three bools are declared for every
    /// character, though only the ironsmith test reads them.
    /// </summary>
    private static Animator Animated(SceneObject o, params (string Name, float Length)[] clips)
    {
        var clipJson = string.Join(",", clips.Select(c => $$"""{ "name": "{{c.Name}}", "length": {{c.Length}}, "frameRate": 30 }"""));
        var stateJson = string.Join(",", clips.Select(c => $$"""{ "name": "{{c.Name}}", "clip": "{{c.Name}}" }"""));
        var a = o.AddComponent<Animator>();
        a.Controller = AnimatorController.FromJson($$"""
        { "clips": [{{clipJson}}],
          "parameters": [ { "name": "isLoop", "type": "bool" }, { "name": "isTalk", "type": "bool" }, { "name": "isIdle", "type": "bool" } ],
          "layers": [ { "name": "Base", "states": [{{stateJson}}] } ] }
        """);
        return a;
    }

    /// <summary>
    /// The open argument names the one system that counts as open. The fish shop's bird depends on
    /// "fishingSystem", so "fishShop" being open changes nothing. With "builtingKitchen" open the
    /// kitchen's bird hides, yet its click event still gives the tip: showing and telling are
    /// separate answers. The value 42 matches no case and keeps the name set by hand.
    /// </summary>
    [Theory]
    [InlineData(TipBirdAI.MainSystemType.FishShop, "fishShop", true, true)]
    [InlineData(TipBirdAI.MainSystemType.FishShop, "fishingSystem", false, false)]
    [InlineData(TipBirdAI.MainSystemType.KitchenSystem, "builtingKitchen", false, true)]
    [InlineData(TipBirdAI.MainSystemType.KitchenSystem, "", true, true)]
    [InlineData(TipBirdAI.MainSystemType.RankSystem, "leadSystem", false, false)]
    [InlineData((TipBirdAI.MainSystemType)42, "", true, true)]
    public void A_bird_shows_while_its_system_is_locked_and_tells_how_to_open_it_once_per_click(TipBirdAI.MainSystemType type, string open, bool shown, bool tells)
    {
        MethodCenter.AddFunc<string, bool>("IsOpenSystem", s => s == open);
        MethodCenter.AddFunc<string, string>("GetSystemUnlockStr", s => "open " + s);
        var tips = new List<string>();
        NotiCenter.AddEventListener<string>("showButtonTip", tips.Add);
        var bird = new SceneObject("bird").AddComponent<TipBirdAI>();
        bird.systemType = type;
        bird.systemName = "custom";
        bird.Init();
        bird.RenderBird();
        Assert.Equal(shown, bird.SceneObject.ActiveSelf);
        if (type == (TipBirdAI.MainSystemType)42) Assert.Equal("custom", bird.systemName);

        // The event name ends in the bird's system name, which Init may have replaced, so it is
        // read from the bird and not taken from "custom".
        NotiCenter.DispatchEvent("clickUnLockSystem" + bird.systemName);
        Assert.Equal(tells ? ["open " + bird.systemName] : [], tips);
        bird.UnInit();
        // After UnInit the same event must add nothing, so the count stays where the first click
        // left it.
        NotiCenter.DispatchEvent("clickUnLockSystem" + bird.systemName);
        Assert.Equal(tells ? 1 : 0, tips.Count);
    }

    [Fact]
    public void A_hidden_system_hides_its_bird_and_the_yellow_point_follows_its_function()
    {
        // Each function says yes to a single name, so the test also pins down which names the
        // birds ask with: "mine" for KdSystem and "store" for StoreSystem.
        MethodCenter.AddFunc<string, bool>("IsHideSystem", s => s == "mine");
        MethodCenter.AddFunc<string, bool>("GetNeedShowYellowRedSystems", s => s == "store");
        var hidden = new SceneObject("bird").AddComponent<TipBirdAI>();
        hidden.systemType = TipBirdAI.MainSystemType.KdSystem;
        hidden.Init();
        Assert.Equal((false, false), (hidden.SceneObject.ActiveSelf, hidden.mIsShowYellowPoint));
        var marked = new SceneObject("bird").AddComponent<TipBirdAI>();
        marked.systemType = TipBirdAI.MainSystemType.StoreSystem;
        marked.Init();
        Assert.Equal((true, true), (marked.SceneObject.ActiveSelf, marked.mIsShowYellowPoint));
    }

    [Fact]
    public void The_home_camera_is_handed_to_the_audio_root_when_it_starts()
    {
        var root = new SceneObject("audio").AddComponent<VX.Framework.Audio>();
        VX.Framework.Audio.ScriptInstanceProvider = () => root;
        try
        {
            var camera = new SceneObject("HomeCamera");
            camera.AddComponent<SendHomeCamera>();
            // Adding the component is not enough: the camera is handed over when it starts, in the
            // first frame.
            Assert.Null(root.homeCarmera);
            Player.RunFrames(1);
            Assert.Same(camera, root.homeCarmera);
        }
        finally
        {
            // The provider is static and would go on handing this test's audio root to later
            // tests, so it is reset even when an assertion fails.
            VX.Framework.Audio.ScriptInstanceProvider = null;
        }
    }

    [Fact]
    public void A_sitting_trader_plays_an_extra_clip_after_five_stand_loops_and_stands_again_when_it_ends()
    {
        var o = new SceneObject("trader");
        o.SetActive(false);
        var anim = Animated(o, ("stand01", 2f), ("stand03", 2f), ("maobi", 1f), ("gaizhang", 1f));
        var trader = o.AddComponent<TradingMinerAI>();
        o.SetActive(true);
        // A fixed draw: when the extra clip ends the trader stands, rather than taking the one-in-five extra again.
        EngineRandom.InitState(3);
        // Sets the loop counter straight to five instead of playing five stand clips of 2 s.
        // MainOnEnable then picks an extra clip at once and puts the counter back to 0.
        trader.curPlayExtraAnim = 5;
        trader.MainOnEnable();
        Assert.True(trader.isExtraAnimPlaying);
        Assert.Contains(anim.GetCurrentStateInfo(0).Name, new[] { "maobi", "gaizhang" });
        Assert.Equal(0, trader.curPlayExtraAnim);
        Player.RunFrames(12);    // past the end of the 1 s extra clip
        Assert.Contains(anim.GetCurrentStateInfo(0).Name, new[] { "stand01", "stand03" });
        // The counter is already 1, because the stand that follows the extra clip counts as the
        // first loop of the next round.
        Assert.Equal((false, 1), (trader.isExtraAnimPlaying, trader.curPlayExtraAnim));
        Assert.True(trader.loopIE is { IsRunning: true });
        trader.MainOnDisable();
        // Passes when the loop is either gone or merely stopped; only one that is still running
        // makes the expression non-null.
        Assert.Null(trader.loopIE is { IsRunning: true } ? trader.loopIE : null);
    }

    [Fact]
    public void A_walking_trader_strolls_out_to_the_mirrored_x_and_back_facing_each_way()
    {
        var o = new SceneObject("trader");
        // Place, yaw and miner type are set while the object is off, so the trader finds them when
        // it is enabled. The walk is mirrored from them: x 3 to -3, yaw 30 to -30.
        o.SetActive(false);
        o.Transform.LocalPosition = new Vector3(3, 0, 0);
        o.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        Animated(o, ("BzoShuDuiZou", 1f), ("BzoShuDuiZou_PaoQi", 1f), ("maobi", 1f), ("gaizhang", 1f));
        var trader = o.AddComponent<TradingMinerAI>();
        trader.minerType = TradingMinerAI.MinerType.Move;
        o.SetActive(true);
        trader.MainOnEnable();
        var outFrames = 0;
        while (o.Transform.LocalPosition.X > -3f + 1e-3f && outFrames++ < 90) Player.RunFrames(1);
        Assert.InRange(outFrames, 29, 81);    // 3 to 8 s
        // DeltaAngle from 0 gives a signed angle, so a yaw stored as 330 compares as -30.
        Assert.Equal(-30f, EngineMath.DeltaAngle(0f, o.Transform.LocalEulerAngles.Y), 1);
        // 25 s leave room for a pause of up to 15 s and a way back of up to 8 s.
        Assert.True(Player.RunUntil(() => o.Transform.LocalPosition.X >= 3f - 1e-3f, 250));
        Assert.Equal(30f, EngineMath.DeltaAngle(0f, o.Transform.LocalEulerAngles.Y), 1);
        // Off in the middle of a stroll (the next one waits up to 15 s), it stops where it is.
        trader.MainOnEnable();
        Player.RunFrames(2);
        trader.MainOnDisable();
        var x = o.Transform.LocalPosition.X;
        Player.RunFrames(50);
        Assert.Equal(x, o.Transform.LocalPosition.X);
    }

    [Fact]
    public void The_ironsmith_holds_his_pose_while_facing_the_visitor_and_his_talk_ends_with_the_special_burst_alone()
    {
        // Puts a particle effect into the pool under the given name. The smith takes both from
        // there and they become his children, which is why they are looked up by name below.
        SceneObject Burst(string name)
        {
            var fx = new SceneObject(name);
            fx.AddComponent<ParticleSystem>();
            PoolerManager.Put(fx);
            return fx;
        }
        Burst("竹猴_铁匠_爆点_特殊炸裂");
        Burst("竹猴_铁匠_爆点_普通");
        var o = new SceneObject("ironsmith");
        o.SetActive(false);
        var anim = Animated(o, ("loop", 2f), ("talk", 1f), ("talk_start", 1f), ("talk_end", 2f), ("idle", 4f));
        var smith = o.AddComponent<IronsmithAI>();
        o.AddComponent<ironsmith>();
        o.SetActive(true);
        var talkEnded = 0;
        NotiCenter.AddEventListener("talkEndAnimEvent", () => talkEnded++);
        Player.RunFrames(1);
        var special = o.Transform.Find("竹猴_铁匠_爆点_特殊炸裂")!.GetComponent<ParticleSystem>()!;
        var ordinary = o.Transform.Find("竹猴_铁匠_爆点_普通")!.GetComponent<ParticleSystem>()!;
        Assert.Same(special, smith.breakPointVFX);

        smith.SetStep(1);
        // The turn toward the visitor takes half a second, so after 0.6 s it is over and he is
        // talking.
        Player.RunFrames(6);
        Assert.Equal("talk", anim.GetCurrentStateInfo(0).Name);
        // While step 1 holds, both calls must be ignored: the state stays "talk" and isLoop stays
        // off.
        smith.PlayLoop();
        smith.InMainPlay();
        Assert.Equal("talk", anim.GetCurrentStateInfo(0).Name);
        Assert.False(anim.GetBool("isLoop"));

        smith.IsMakeOrUpPlay();
        Assert.Equal((0, true), (smith.mStep, anim.GetBool("isTalk")));
        // Stopped by hand, so that if it is playing later, the end of the talk must have started
        // it.
        ordinary.Stop();
        anim.Play("talk_end", 0, 0f);
        // 1.3 s at 30 frames a second is clip frame 39, past the burst at 35 but before the event
        // at 42. Three more frames reach 48.
        Player.RunFrames(13);    // past frame 35 of 30 a second
        Assert.True(special.IsPlaying);
        Assert.False(ordinary.IsPlaying);
        Player.RunFrames(3);     // past frame 42
        Assert.Equal(1, talkEnded);

        // Back at the forge the poses answer again; a step's turn takes half a second.
        var done = 0;
        smith.ResetPlay();
        smith.SetStep(0, () => done++, isPlayAnim: true);
        Player.RunFrames(4);
        Assert.Equal(0, done);
        Player.RunFrames(2);
        Assert.Equal((1, true, false, false), (done, anim.GetBool("isLoop"), anim.GetBool("isTalk"), anim.GetBool("isIdle")));
        // Rotations are compared by the angle between them, because a yaw of -195.2 may be read
        // back as 164.8.
        Assert.True(EngineMath.Angle(o.Transform.LocalRotation, EngineMath.QuaternionEuler(0f, -195.2f, 0f)) < 0.01f);
        smith.ResetPlay();
        Assert.Equal((false, true), (anim.GetBool("isLoop"), anim.GetBool("isIdle")));
        smith.PlayTalk();
        Assert.Equal(("talk", false), (anim.GetCurrentStateInfo(0).Name, anim.GetBool("isIdle")));
        // The same call that was ignored in step 1 switches the state now, since the step is 0
        // again.
        smith.PlayLoop();
        Assert.Equal("loop", anim.GetCurrentStateInfo(0).Name);
        var forge = new SceneObject("forge").AddComponent<ParticleSystem>();
        forge.Stop();
        smith.forgeVFX = forge;
        smith.PlayForgeVFX();
        Assert.True(forge.IsPlaying);
        smith.StopForgeVFX();
        Assert.False(forge.IsPlaying);
    }

    [Fact]
    public void A_patrol_waits_at_each_point_a_display_shows_one_child_and_a_trail_shows_only_while_moving()
    {
        var floor = new SceneObject("floor");
        // A square of 20 by 20 from two triangles, wound so that they face up, as a floor the
        // agent can walk on.
        floor.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = [new(0, 0, 0), new(0, 0, 20), new(20, 0, 20), new(20, 0, 0)], Triangles = [0, 1, 2, 0, 2, 3] };
        floor.AddComponent<NavMeshSurface>();
        var walker = new SceneObject("patrol");
        walker.SetActive(false);
        walker.Transform.Position = new Vector3(2, 0, 2);
        walker.AddComponent<NavMeshAgent>().Speed = 10f;
        var patrol = walker.AddComponent<EnemyMoveAI>();
        patrol.directPoints = [new(2, 0, 2), new(12, 0, 2)];
        walker.SetActive(true);
        // Still at the first point after 2.9 s and on to the next after 3.1 s, so the wait at a
        // point is 3 s. The 10 units to go then take about 1 s at speed 10, and 2 s are allowed.
        Player.RunFrames(29);
        Assert.Equal(0, patrol.index);
        Player.RunFrames(2);
        Assert.Equal(1, patrol.index);
        Assert.True(Player.RunUntil(() => Vector3.Distance(walker.Transform.Position, new Vector3(12, 0, 2)) < 1e-3f, 20));

        var shelf = new SceneObject("ore");
        for (var i = 0; i < 4; i++) new SceneObject($"ore{i}").Transform.SetParent(shelf.Transform);
        var ore = shelf.AddComponent<MainOre>();
        // Adding the component alone fills the list from the children and hides them all.
        Assert.All(ore.oreObj, c => Assert.False(c.SceneObject.ActiveSelf));
        ore.OreChildIndex(2, true);
        Assert.Equal([false, false, true, false], ore.oreObj.Select(c => c.SceneObject.ActiveSelf));
        var lingShuShelf = new SceneObject("lingShu");
        var tianCanShelf = new SceneObject("tianCan");
        for (var i = 0; i < 3; i++)
        {
            new SceneObject($"ls{i}").Transform.SetParent(lingShuShelf.Transform);
            new SceneObject($"tc{i}").Transform.SetParent(tianCanShelf.Transform);
        }
        var lingShu = lingShuShelf.AddComponent<MainLingShu>();
        var tianCan = tianCanShelf.AddComponent<MainTianCan>();
        lingShu.LSChildIndex(0, true);
        tianCan.TCChildIndex(1, true);
        // Child 2 is shown and hidden again while child 1 stays on, so showing one child here does
        // not hide another that is already shown.
        tianCan.TCChildIndex(2, true);
        tianCan.TCChildIndex(2, false);
        Assert.Equal(["ls0", "ls1", "ls2"], lingShu.lingShuObj.Select(c => c.SceneObject.Name));
        Assert.Equal([true, false, false], lingShu.lingShuObj.Select(c => c.SceneObject.ActiveSelf));
        Assert.Equal([false, true, false], tianCan.tianCanObj.Select(c => c.SceneObject.ActiveSelf));
        // Switched on behind the component's back, so that GetAllLSChild has something to hide;
        // child 0 is still on as well.
        lingShu.lingShuObj[1].SceneObject.SetActive(true);
        lingShu.GetAllLSChild();
        Assert.All(lingShu.lingShuObj, c => Assert.False(c.SceneObject.ActiveSelf));

        var bubble = new SceneObject("bubble");
        var tail = new SceneObject("tail");
        bubble.AddComponent<PopoTuoWei>().mTuoWei = tail;
        // The bubble rests, jumps one unit and rests again. The tail must be on in the frame of
        // the jump and off once 2.1 s have passed without movement.
        Player.RunFrames(2);
        bubble.Transform.Position = new Vector3(1, 0, 0);
        Player.RunFrames(1);
        Assert.True(tail.ActiveSelf);
        Player.RunFrames(21);
        Assert.False(tail.ActiveSelf);
    }
}
