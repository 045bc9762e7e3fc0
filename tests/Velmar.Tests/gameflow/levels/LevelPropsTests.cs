/*
 * Puts level props (trigger zones, named anchors, barriers, rising pillars and timeline markers)
 * into a headless scene and checks what they announce or show. The constructor clears the static
 * event, pool and config state, then subscribes listeners that write each notification as text
 * into one shared list. A test builds its objects, moves time on with Step or broadcasts a player
 * position, and compares that list or the scene with what it expects. Time is counted in steps of
 * 0.1 s, so loop counts such as 50 stand for durations such as 5 s.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Json;
using Platform.Physics;

namespace Velmar.Tests.gameflow.levels;

public sealed class LevelPropsTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);
    private readonly List<string> _events = new();

    public LevelPropsTests()
    {
        // The resets come before the subscriptions below; in the other order they could wipe the
        // listeners this test relies on. They also shield the test from static state set by an
        // earlier one.
        NotiCenter.Reset();
        EventCenter.Reset();
        PoolerManager.Reset();
        PrefabConfig.Reset();
        HostAssetHooks.Reset();
        // Equals the 0.1 s that the zone tests hand to Step, so moving a collider and stepping
        // once is enough for them to see the result.
        FrameClock.FixedDeltaTime = 0.1f;
        foreach (var name in new[] { "onFightTrigerWinPoint", "onPlayerEnterTargetPoint", "OnPlayableEvent" })
        {
            var n = name;
            NotiCenter.AddEventListener(n, () => _events.Add(n));
        }
        NotiCenter.AddEventListener<string>("onFightTriggerShop", s => _events.Add($"onFightTriggerShop:{s}"));
        NotiCenter.AddEventListener<int>("popoTerrainChange", c => _events.Add($"popo:{c}"));
        NotiCenter.AddEventListener<JsonData>("TimelineJump", d => _events.Add("jump:" + d.ToJson()));
    }

    /// <summary>
    /// Clears the same static centres as the constructor, so listeners that capture this instance's
    /// list don't outlive the test.
    /// </summary>
    public void Dispose()
    {
        NotiCenter.Reset();
        EventCenter.Reset();
        PoolerManager.Reset();
        PrefabConfig.Reset();
        HostAssetHooks.Reset();
        _player.Dispose();
    }

    /// <summary>
    /// Builds a zone at the origin, with its trigger collider in place before the behaviour under
    /// test is added. The name matters for pooled props: the target zone is later looked up in the
    /// pool as "target".
    /// </summary>
    private static T Zone<T>(string name) where T : Component
    {
        var go = new SceneObject(name);
        go.AddComponent<BoxCollider>().IsTrigger = true;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The position is set before the collider is added, so a walker meant to start outside a zone
    /// has no collider at the origin first.
    /// </summary>
    private static SceneObject Walker(string name, string tag, Vector3 at)
    {
        var go = new SceneObject(name) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        return go;
    }

    /// <summary>
    /// Both walkers start 9 units away. Moving a in gives 1, b in gives 2 and a out gives 1. The
    /// last step moves nothing and must add no event, so the count is announced on change only; a
    /// is untagged, so the tag plays no part.
    /// </summary>
    [Fact]
    public void The_bubble_zone_counts_colliders_in_and_out()
    {
        Zone<PopoTerrain>("popo");
        var a = Walker("a", "Untagged", new Vector3(9, 0, 0));
        var b = Walker("b", "Player", new Vector3(9, 0, 0));
        a.Transform.Position = Vector3.Zero;
        _player.Step(0.1f);
        b.Transform.Position = Vector3.Zero;
        _player.Step(0.1f);
        a.Transform.Position = new Vector3(9, 0, 0);
        _player.Step(0.1f);
        _player.Step(0.1f);
        Assert.Equal(["popo:1", "popo:2", "popo:1"], _events);
    }

    /// <summary>
    /// A null expectation means the zone must stay silent for that tag. The shop event carries the
    /// index id as its argument, hence the "7" after the colon; the cast that sets it yields null
    /// for the other zones and does nothing there.
    /// </summary>
    [Theory]
    [InlineData("shop", "Player", "onFightTriggerShop:7")]
    [InlineData("win", "Player", "onFightTrigerWinPoint")]
    [InlineData("target", "Player", "onPlayerEnterTargetPoint")]
    [InlineData("shop", "Enemy", null)]
    [InlineData("win", "Untagged", null)]
    [InlineData("target", "Enemy", null)]
    public void Shop_win_and_target_zones_answer_the_player_only(string zone, string tag, string? expected)
    {
        Component point = zone switch
        {
            "shop" => Zone<Fight.ShopPoint>("shop"),
            "win" => Zone<Fight.WinPoint>("win"),
            _ => Zone<TargetPoint>("target"),
        };
        (point as Fight.ShopPoint)?.SetIndexId("7");
        Walker("walker", tag, Vector3.Zero);
        _player.Step(0.1f);

        Assert.Equal(expected == null ? [] : [expected], _events);
        // The target goes back to its pool, inactive, once it has been reached.
        var pooled = zone == "target" && expected != null;
        // Only a target that was reached is pooled. Shop and win zones stay active after firing,
        // as does a target touched by another tag.
        Assert.Equal(!pooled, point.SceneObject.ActiveInHierarchy);
        Assert.Equal(pooled, PoolerManager.IsHavePoolerObj("target"));
    }

    [Fact]
    public void Named_anchor_points_are_found_by_name_and_the_later_one_wins()
    {
        var a = new SceneObject("door").Transform;
        var b = new SceneObject("door").Transform;
        var c = new SceneObject("gate").Transform;
        var special = new SceneObject("special").AddComponent<SpecialPoint>();
        // The array is private, so it is filled by reflection, and renaming the field breaks this
        // test at run time rather than at compile time. The null entry checks that the lookup
        // skips empty slots, and the two "door" entries that the last match is returned.
        typeof(SpecialPoint).GetField("m_Points", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(special, new Transform?[] { a, null, b, c });
        Assert.Same(b, special.GetPoint("door"));
        Assert.Same(c, special.GetPoint("gate"));
        Assert.Null(special.GetPoint("none"));
    }

    /// <summary>A barrier template 12 registered with the pools under "wall", with one parked instance.</summary>
    private static void WallTemplate()
    {
        // The hook returns this one table whatever key is asked for. Its row ties id 12, which the
        // barrier point uses as its prefab id, to the pool name "wall".
        HostAssetHooks.IsInitGameConfig = () => true;
        HostAssetHooks.GetConfigDataByKey = _ => JsonData.Parse("""{"r1": ["r1", 12, "wall", "wall", "barrier"]}""");
        PoolerManager.AddPrefab("wall", ObjectTemplate.Parse("""{ "objects": [ { "id": 1, "name": "wall" } ] }"""));
        PoolerManager.Put(new SceneObject("wall"));
    }

    /// <summary>
    /// The object is kept inactive until position, id and range are set, so that enabling the point
    /// finds them filled in.
    /// </summary>
    private static BarrierPoint Barrier(Vector3 at)
    {
        var go = new SceneObject("barrierPoint");
        go.SetActive(false);
        go.Transform.Position = at;
        var point = go.AddComponent<BarrierPoint>();
        point.m_PrefabID = 12;
        point.m_Range = new Vector3(3, 0, 20);
        go.SetActive(true);
        return point;
    }

    /// <summary>
    /// Counts a wall as shown only when it has no parent; one that hangs under another object is
    /// treated as parked.
    /// </summary>
    private static SceneObject? ShownWall() =>
        SceneObject.Find("wall") is { } w && w.Transform.Parent == null ? w : null;

    /// <summary>
    /// With the point at x 1, z 50 and a range of 3 by 20, a player at z 20 is 30 short and one at
    /// x 4.5 is 3.5 to the side, so neither shows the wall. At x -1, z 40 the offsets are 2 and 10,
    /// and it appears at the point's own position.
    /// </summary>
    [Fact]
    public void A_barrier_shows_near_the_player_for_its_life_then_returns_to_its_pool()
    {
        WallTemplate();
        Barrier(new Vector3(1, 0, 50));

        EventCenter.Broadcast(MyEventType.PlayerPos, new Vector3(1, 0, 20));
        Assert.Null(ShownWall());
        EventCenter.Broadcast(MyEventType.PlayerPos, new Vector3(4.5f, 0, 40));
        Assert.Null(ShownWall());
        EventCenter.Broadcast(MyEventType.PlayerPos, new Vector3(-1, 0, 40));
        var wall = ShownWall();
        Assert.NotNull(wall);
        Assert.Equal(new Vector3(1, 0, 50), wall!.Transform.Position);

        // Fifty steps make 5 s, at which the wall must still stand; two more steps leave room for
        // the timer to run out and the wall to be pooled.
        for (var i = 0; i < 50; i++) _player.Step(0.1f);
        Assert.NotNull(ShownWall());
        _player.Step(0.1f);
        _player.Step(0.1f);
        Assert.Null(ShownWall());
        Assert.True(PoolerManager.IsHavePoolerObj("wall"));
    }

    /// <summary>
    /// Moving from z 45 to 51 passes the point at 50, which hides the wall and latches the point:
    /// going back to 45 shows nothing. Switching the object off and on clears the latch, while
    /// disabling just the component hides the wall and stops it answering broadcasts.
    /// </summary>
    [Fact]
    public void Once_the_player_has_passed_no_barrier_appears_again_until_enabled_anew()
    {
        WallTemplate();
        var point = Barrier(new Vector3(0, 0, 50));
        EventCenter.Broadcast(MyEventType.PlayerPos, new Vector3(0, 0, 45));
        Assert.NotNull(ShownWall());
        EventCenter.Broadcast(MyEventType.PlayerPos, new Vector3(0, 0, 51));
        Assert.Null(ShownWall());
        EventCenter.Broadcast(MyEventType.PlayerPos, new Vector3(0, 0, 45));
        Assert.Null(ShownWall());

        point.SceneObject.SetActive(false);
        point.SceneObject.SetActive(true);
        EventCenter.Broadcast(MyEventType.PlayerPos, new Vector3(0, 0, 45));
        Assert.NotNull(ShownWall());
        point.Enabled = false;
        Assert.Null(ShownWall());
        EventCenter.Broadcast(MyEventType.PlayerPos, new Vector3(0, 0, 45));
        Assert.Null(ShownWall());
    }

    /// <summary>
    /// Order [2, 0] pairs with times [0.5, 1.0]: child 2 starts at 0.5 s and child 0 at 1.0 s, each
    /// taking 0.5 s from -5 to 0. Child 1 isn't in the order, so it is never lowered. After 11
    /// steps (1.1 s) child 2 has arrived and child 0 is still on its way.
    /// </summary>
    [Fact]
    public void Pillars_rise_in_their_order_and_go_back_when_disabled()
    {
        var root = new SceneObject("pillars");
        root.SetActive(false);
        for (var i = 0; i < 3; i++)
        {
            var child = new SceneObject("p" + i);
            child.Transform.SetParent(root.Transform, false);
            child.Transform.LocalPosition = new Vector3(i * 2, 0, 0);
        }
        var pillars = root.AddComponent<PillarUp>();
        pillars.m_OffsetY = -5;
        pillars.m_RiseTimes = [0.5f, 1.0f];
        pillars.m_RiseOdrder = [2, 0];
        pillars.m_RiseTweenTime = 0.5f;
        root.SetActive(true);
        float Y(int child) => root.Transform.GetChild(child).Position.Y;

        Assert.Equal([-5f, 0f, -5f], [Y(0), Y(1), Y(2)]);
        for (var i = 0; i < 5; i++) _player.Step(0.1f);
        Assert.Equal(-5f, Y(0));
        Assert.True(Y(2) > -5f && Y(2) < 0f, $"child 2 rising, at {Y(2)}");
        for (var i = 0; i < 6; i++) _player.Step(0.1f);
        Assert.Equal(0f, Y(2), 3);
        Assert.True(Y(0) > -5f && Y(0) < 0f, $"child 0 rising, at {Y(0)}");

        // Disabling comes while child 0 is in mid-rise. Its local position must be restored at
        // once, and the later step shows that no leftover tween moves it again.
        root.SetActive(false);
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 0, 0)],
            Enumerable.Range(0, 3).Select(i => root.Transform.GetChild(i).LocalPosition));
        _player.Step(0.5f);
        Assert.Equal(0f, Y(0));
    }

    /// <summary>
    /// Builds a timeline with a destination at 0.25, a jump marker at 0.5 that points to it, and an
    /// event clip starting at 0.2. The object is activated last, once asset and wrap mode are set,
    /// and that activation starts playback, as no test calls Play for the first run.
    /// </summary>
    private sealed class JumpTimeline
    {
        public readonly TimelineDirector Director;

        public JumpTimeline(bool destinationActive, bool once)
        {
            var asset = new TimelineAsset("t");
            var destination = new DestinationMarker { Name = "loopStart", Time = 0.25, active = destinationActive };
            asset.Markers.Add(destination);
            asset.Markers.Add(new JumpMarker { Time = 0.5, destinationMarker = destination, emitOnce = once });
            asset.Clips.Add(new TimelineClip(new EventPlayableAsset(), 0.2, 2.0));
            var go = new SceneObject("director");
            go.SetActive(false);
            go.AddComponent<JumpReceiver>();
            Director = go.AddComponent<TimelineDirector>();
            Director.Asset = asset;
            Director.WrapMode = DirectorWrapMode.Loop;
            go.SetActive(true);
        }
    }

    /// <summary>
    /// Six steps pass the marker at 0.5 once. By 28 steps (2.8 s) the timeline has looped and
    /// passed it a second time. Events are filtered by "jump" because the event clip writes to the
    /// same list.
    /// </summary>
    [Fact]
    public void A_jump_marker_asks_for_its_active_destination()
    {
        _ = new JumpTimeline(destinationActive: true, once: false);
        for (var i = 0; i < 6; i++) _player.Step(0.1f);
        Assert.Equal("""jump:{"name":"loopStart","time":0.25}""", _events.Single(e => e.StartsWith("jump")));
        for (var i = 0; i < 22; i++) _player.Step(0.1f);
        Assert.Equal(2, _events.Count(e => e.StartsWith("jump")));
    }

    /// <summary>
    /// Both timelines loop for 5 s, yet the list holds a single jump: the inactive destination
    /// gives none, and emitOnce holds across loops. Stop and Play begin a new playback, which
    /// allows one more.
    /// </summary>
    [Fact]
    public void An_inactive_destination_raises_nothing_and_emit_once_raises_once_per_playback()
    {
        _ = new JumpTimeline(destinationActive: false, once: false);
        var once = new JumpTimeline(destinationActive: true, once: true);
        for (var i = 0; i < 50; i++) _player.Step(0.1f);
        Assert.Single(_events, e => e.StartsWith("jump"));

        once.Director.Stop();
        once.Director.Play();
        for (var i = 0; i < 6; i++) _player.Step(0.1f);
        Assert.Equal(2, _events.Count(e => e.StartsWith("jump")));
    }

    /// <summary>
    /// Hold keeps the timeline from looping during the 4 s, so a second event could only come from
    /// the clip repeating itself. The inactive destination keeps jumps out of the list, which lets
    /// it be compared whole. Replaying raises the event again.
    /// </summary>
    [Fact]
    public void An_event_clip_raises_once_per_playable_however_long_it_plays()
    {
        var timeline = new JumpTimeline(destinationActive: false, once: false);
        timeline.Director.WrapMode = DirectorWrapMode.Hold;
        Assert.Empty(_events);
        for (var i = 0; i < 40; i++) _player.Step(0.1f);
        Assert.Equal(["OnPlayableEvent"], _events);
        timeline.Director.Stop();
        timeline.Director.Play();
        for (var i = 0; i < 5; i++) _player.Step(0.1f);
        Assert.Equal(["OnPlayableEvent", "OnPlayableEvent"], _events);
    }
}
