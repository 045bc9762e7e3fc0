/*
 * Tests a chain of body parts that follows a target object: how its links are built, how the
 * target is pushed or sent along arcs and paths, and how the parts trail it. xUnit makes a new
 * instance per test, so the constructor builds a fresh serpent and Dispose ends the player. Each
 * test drives DragonControl directly and steps the player by frames of 0.05 s, so 20 frames are
 * one second. Tests that read the links or play paths call Init first. Segment2.UpDir is static
 * and outlives an instance, which is why the constructor sets it again.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Tween;

namespace Velmar.Tests.world.creatures;

/// <summary>A serpent of four body parts 40 apart along -z under "body", with two children that are not parts.</summary>
public sealed class SerpentTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.05f);
    private readonly DragonControl _dragon;
    private readonly SceneObject _target;

    public SerpentTests()
    {
        Segment2.UpDir = Vector3.UnitY;
        var root = new SceneObject("serpent");
        // The root stays inactive until the last line of the constructor, so the component is
        // first activated with its target and head already set.
        root.SetActive(false);
        var body = new SceneObject("body");
        body.Transform.SetParent(root.Transform);
        // B02_1 and Tail lie between real parts on purpose: if either were taken as a part, the
        // name list, the link count and the 40 spacing checked below would all change.
        foreach (var (name, z) in new[] { ("B01", 0f), ("B02", -40f), ("B02_1", -60f), ("B03", -80f), ("Tail", -100f), ("B04", -120f) })
        {
            var part = new SceneObject(name);
            part.Transform.SetParent(body.Transform);
            part.Transform.LocalPosition = new Vector3(0, 0, z);
        }
        new SceneObject("恨念01").Transform.SetParent(body.Transform.GetChild(0));
        _target = new SceneObject("target");
        _target.Transform.SetParent(body.Transform);
        _target.Transform.LocalPosition = new Vector3(0, 0, 1000);
        _dragon = root.AddComponent<DragonControl>();
        _dragon.mTargetPoint = _target;
        // Child 0 is B01 because it was parented first. The target is added last so that it does
        // not shift this index.
        _dragon.m_head = body.Transform.GetChild(0).SceneObject;
        root.SetActive(true);
    }

    public void Dispose() => _player.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A second name piece of exactly "1" rules a name out, while "0", "2" or a "1" in third place
    /// does not. The letter B is matched by case.
    /// </summary>
    [Theory]
    [InlineData("B12", true)]
    [InlineData("B12_0", true)]
    [InlineData("B12_x_1", true)]
    [InlineData("B05_2", true)]
    [InlineData("B12_1", false)]
    [InlineData("Tail", false)]
    [InlineData("b12", false)]
    public void Body_parts_are_found_by_name(string name, bool part) => Assert.Equal(part, DragonControl.IsBodyPart(name));

    [Fact]
    public void The_chain_runs_tail_to_head_joined_end_to_start_with_the_head_400_behind_the_target()
    {
        _dragon.Init();
        Assert.Equal(new[] { "B01", "B02", "B03", "B04" }, _dragon.mMoveGb.Select(g => g.Name));
        var links = _dragon.segments!;
        Assert.Equal(4, links.Count);
        // The links run tail first, so the long one at the end belongs to the head. A spacing of
        // 40 gives links of 36.
        Assert.Equal(new[] { 36f, 36f, 36f, 800f }, links.Select(l => l.len));
        Assert.Same(_dragon.mMoveGb[^1], links[0].sylinder);
        for (var i = 0; i < links.Count; i++)
        {
            // Each link must keep its length and start where the previous one ends; a gap here
            // would show as a break in the drawn body.
            Assert.Equal(links[i].len, Vector3.Distance(links[i].a, links[i].b), 2);
            if (i > 0) Near(links[i - 1].b, links[i].a);
        }
        // The head part sits at the middle of the 800 link, about 400 behind the target (the re-join
        // moves the link's start a little off the line it aimed along).
        Assert.InRange(Vector3.Distance(_dragon.mMoveGb[0].Transform.LocalPosition, _target.Transform.LocalPosition), 395f, 405f);

        // The target jumps 500 sideways, and three frames must be enough for the free end of the
        // head link to catch up within 5 units.
        _target.Transform.LocalPosition = new Vector3(500, 0, 1000);
        _player.RunFrames(3);
        Assert.InRange(Vector3.Distance(links[^1].b, _target.Transform.LocalPosition), 0f, 5f);
        Assert.InRange(Vector3.Distance(_dragon.mMoveGb[0].Transform.LocalPosition, _target.Transform.LocalPosition), 395f, 405f);
        Assert.NotNull(_dragon.m_BoneRoot);
    }

    [Fact]
    public void A_push_puts_the_target_ahead_of_the_head_by_its_distance_and_the_speed()
    {
        _target.Transform.Position = new Vector3(0, 30, 40);   // 50 from the head at the origin
        // The new place is measured from the head, not from the old target: (50 + 20) along +x
        // gives 70, and the old direction is dropped.
        _dragon.DragonMove(Vector3.UnitX, 20f);
        Near(new Vector3(70, 0, 0), _target.Transform.Position);
        Assert.True(_dragon.BIsMove);
    }

    [Fact]
    public void An_arc_run_passes_over_the_raised_midpoint_and_ends_on_the_end_point()
    {
        var thrown = new SceneObject("thrown");
        // The fourth argument is a lift added to the midpoint (50, 0, 0), which makes the control
        // point (50, 40, 0). The curve itself rises only to 20.
        var run = _dragon.RunMove(thrown, Vector3.Zero, new Vector3(100, 0, 0), new Vector3(0, 40, 0), 1f);
        _player.RunFrames(10);   // half of the second
        Near(new Vector3(50, 20, 0), thrown.Transform.LocalPosition, 1f);   // a quarter of start and end, half the control point (50, 40, 0)
        // This makes 21 frames in all, one more than the second needs, so rounding in the summed
        // time cannot leave the run unfinished.
        _player.RunFrames(11);
        Assert.False(run.IsActive);
        Near(new Vector3(100, 0, 0), thrown.Transform.LocalPosition);
    }

    [Fact]
    public void A_part_move_sends_each_part_behind_the_one_before_at_its_rest_offset_turned_with_it()
    {
        _dragon.Init();
        _dragon.BIsMove = false;
        var parts = _dragon.mMoveGb.Select(g => g.Transform).ToArray();
        // Turning B02 by 90 degrees about y swings its rest offset from (0, 0, 40) to (40, 0, 0),
        // which separates a turned offset from a fixed one.
        parts[1].LocalEulerAngles = new Vector3(0, 90, 0);
        // Taken after the turn and before the move: each part heads for a place behind where its
        // neighbour stood at the start, not where that neighbour ends up.
        var before = parts.Select(p => p.LocalPosition).ToArray();
        _dragon.Move();
        Assert.Equal(before[0], _dragon.mLastPos);
        _player.RunFrames(20);
        // Rest offsets: 40 along z between neighbours.
        var rest = new Vector3(0, 0, 40);
        Near(before[0] - Vector3.Transform(rest, EngineMath.QuaternionEuler(parts[0].LocalEulerAngles)), parts[1].LocalPosition, 0.05f);
        Near(before[1] - new Vector3(40, 0, 0), parts[2].LocalPosition, 0.05f);   // behind B02, which faces +x
        Near(before[0], parts[0].LocalPosition);
    }

    [Fact]
    public void The_up_direction_turns_every_drawn_part_and_link_helpers_aim_without_moving()
    {
        _dragon.SetUpDir(Vector3.UnitX);
        Assert.Equal(Vector3.UnitX, _dragon.GetUpDir());
        var part = new SceneObject("part");
        // The part is drawn at the middle of the link, hence y = 5, and its up side follows UpDir
        // although the link itself points along +y.
        var link = new Segment2(Vector3.Zero, 10f, 0f, 0f, part);   // straight up: a = 0, b = 10 up
        Assert.True(Vector3.Dot(part.Transform.Up, Vector3.UnitX) > 0.999f);
        Near(new Vector3(0, 5, 0), part.Transform.LocalPosition);

        // The target is 50 away, so stopping 10 short gives 40/50 of (30, 0, 40). Only the angles
        // change: angle1 is the heading in the xz plane from +x, angle2 the tilt away from +y.
        var next = link.GetNextPos(new Vector3(30, 0, 40), true, true, true);
        Near(new Vector3(24, 0, 32), next);   // 10 short of the target, along the way from a
        Near(Vector3.Zero, link.a);
        Assert.Equal((MathF.Atan2(40, 30), MathF.PI / 2f), (link.angle1, link.angle2));

        // The direction between the two points is straight up, which brings angle2 back from a
        // right angle to 0.
        link.Reset(new Vector3(1, 2, 3), new Vector3(1, 12, 3));
        Near(new Vector3(1, 2, 3), link.a);
        Near(new Vector3(0, 10, 0), link.b);   // not recomputed
        Assert.Equal(0f, link.angle2, 5);
        // ResetZ copies the z of the part into both ends of the link.
        part.Transform.LocalPosition = new Vector3(7, 7, 7);
        link.ResetZ();
        Assert.Equal((7f, 7f), (link.a.Z, link.b.Z));
        // Puts the static direction back for code that runs later without this constructor.
        Segment2.UpDir = Vector3.UnitY;
    }

    [Fact]
    public void Init_builds_once_sets_full_speed_and_a_rebuild_starts_from_the_rest_pose()
    {
        FrameClock.TimeScale = 0.5f;
        _dragon.Init();
        Assert.Equal(1f, FrameClock.TimeScale);
        var first = _dragon.segments;
        // A second call builds nothing and leaves a later slow-down alone.
        FrameClock.TimeScale = 0.25f;
        _dragon.Init();
        Assert.Same(first, _dragon.segments);
        Assert.Equal(0.25f, FrameClock.TimeScale);
        var tail = _dragon.mMoveGb[^1].Transform;
        var built = tail.LocalPosition;
        // Moves the tail far off its pose, so a rebuild that started from current positions would
        // give a different chain.
        tail.LocalPosition = new Vector3(9, 9, 9);
        _dragon.SetSegments();
        // Built again from the recorded rest pose, the chain comes out the same.
        Assert.NotSame(first, _dragon.segments);
        Near(built, tail.LocalPosition);
    }

    /// <summary>
    /// The caller's list is used up as the legs play: each leg is removed when it starts, so one is
    /// gone as soon as the call returns.
    /// </summary>
    [Fact]
    public void Path_legs_play_in_order_placed_in_the_frame_and_only_the_first_is_curved()
    {
        _dragon.Init();
        // Leg i goes 10 * i forward and then i to the side, so the legs differ and a swapped order
        // would show in the placed points.
        var legs = Enumerable.Range(1, 3).Select(i => Leg(0.2f, new Vector3(0, 0, 0), new Vector3(0, 0, i * 10), new Vector3(i, 0, i * 10))).ToList();
        var placed = new List<Vector3[]>();
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        var start = _target.Transform.LocalPosition;
        // Facing +x with a y component that must not matter: the paths' +z runs along +x, their +x along -z.
        _dragon.DragonMoveOnPathList(legs, new Vector3(1, 5, 0), placed.Add, curve);
        Assert.Equal(2, legs.Count);
        Assert.Same(curve, _dragon.m_MoveTween!.EaseCurve);
        Near(start, placed[0][0]);
        Near(start + new Vector3(10, 0, -1), placed[0][2]);
        Assert.True(_dragon.BIsMove);
        // The callback receives the placed points when a leg starts, so a count of 3 means that
        // the last leg has just begun and BIsMove is still set.
        Assert.True(_player.RunUntil(() => placed.Count == 3, 40));
        Assert.Empty(legs);
        Assert.Null(_dragon.m_MoveTween!.EaseCurve);
        Near(placed[0][2], placed[1][0], 0.5f); // each leg starts where the last one ended
        Assert.True(_player.RunUntil(() => !_dragon.BIsMove, 40));
        Near(placed[2][^1], _target.Transform.LocalPosition, 0.5f);
    }

    [Fact]
    public void A_leg_without_way_points_is_skipped()
    {
        _dragon.Init();
        var legs = new List<DragonPathInfo> { Leg(0.2f), Leg(0.2f, Vector3.Zero, new Vector3(0, 0, 5)) };
        var placed = new List<Vector3[]>();
        _dragon.DragonMoveOnPathList(legs, Vector3.UnitZ, placed.Add);
        // No frame has run yet, so the empty leg is passed over within the call itself, without a
        // callback and without stopping the list.
        Assert.Single(placed);
        Assert.Empty(legs);
    }

    [Fact]
    public void Pausing_and_resuming_works_on_limited_moves_but_not_on_the_endless_loop()
    {
        _dragon.Init();
        // This starts the endless loop. Asking to resume it leaves BIsMove false, unlike the
        // limited move below.
        _dragon.DragonMoveOnPath(new[] { new Vector3(0, 0, 1100), new Vector3(100, 0, 1200) });
        _dragon.SetDragonMoveActive(true);
        Assert.False(_dragon.BIsMove);

        _dragon.DragonMoveLimitTime(new[] { Vector3.Zero, new Vector3(0, 0, 50) }, 1f, false);
        _dragon.SetDragonMoveActive(false);
        Assert.False(_dragon.BIsMove);
        Assert.False(_dragon.m_MoveTween!.IsPlaying);
        _dragon.SetDragonMoveActive(true);
        Assert.True(_dragon.BIsMove);
        Assert.True(_dragon.m_MoveTween.IsPlaying);
        // 1.5 s is past the 1 s limit, so the tween has ended and a resume must not report
        // movement again.
        _player.RunFrames(30);
        _dragon.SetDragonMoveActive(true);
        Assert.False(_dragon.BIsMove); // the move completed
    }

    [Fact]
    public void A_repeated_world_move_starts_each_run_where_the_target_stands()
    {
        _dragon.Init();
        var runs = new List<Vector3[]>();
        // The path is 10 long and taken at 100 per second, so a run lasts about two frames and
        // three starts fit well within 20.
        _dragon.DragonMoveLimitSpeed(new[] { new Vector3(5, 5, 5), new Vector3(5, 5, 15) }, 100f, true, runs.Add);
        Assert.True(_player.RunUntil(() => runs.Count == 3, 20));
        Near(runs[0][1], runs[1][0], 0.01f);
        // The points act as offsets from the first one: the second run keeps the step of 10 along
        // z but begins at the end of the first run.
        Near(runs[1][0] + new Vector3(0, 0, 10), runs[1][1], 0.01f);
    }

    /// <summary>
    /// Called without points it gives a path with an empty list, which the skipping test relies on.
    /// </summary>
    private static DragonPathInfo Leg(float seconds, params Vector3[] points)
    {
        var path = new SceneObject("path").AddComponent<WayPointPath>();
        path.wayPoints.AddRange(points);
        return new DragonPathInfo { path = path, limitValue = seconds };
    }
}
