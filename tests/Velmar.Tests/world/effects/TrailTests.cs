/*
 * Checks the effects that leave something behind a moving object or draw a line: a ring-buffered
 * trail, fading mesh copies, a falling arc and an arrow that grows and is wiped. Components run in
 * a headless player; a test moves the object by hand, steps a frame and reads the line's points or
 * the list of copies. Helpers build the trail and arrow objects inactive, so that references and
 * fields are in place before enabling. The arc is computed by a static method and needs no frames.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Tests.world.effects;

/// <summary>Trails, afterimages and lines; frames of 0.02 s, one fixed step each.</summary>
public sealed class TrailTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.02f);

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// Compares by distance because places that pass through rotations and scales rarely match to
    /// the last bit; the message prints both points on failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The lifetime has to be set before the object is activated, since the size of the ring
    /// follows from it; the LineRenderer is added first so that the trail finds it.
    /// </summary>
    private static LocalTrailRenderer Trail(float lifeTime, Transform? parent = null)
    {
        var so = new SceneObject("trail");
        so.SetActive(false);
        so.AddComponent<LineRenderer>();
        var trail = so.AddComponent<LocalTrailRenderer>();
        trail.m_LifeTime = lifeTime;
        trail.m_Parent = parent;
        so.SetActive(true);
        return trail;
    }

    /// <summary>
    /// Copies out the points the line currently has; index 0 is the newest and the last index the
    /// oldest.
    /// </summary>
    private static Vector3[] Line(LocalTrailRenderer trail)
    {
        var into = new Vector3[trail.m_LineRenderer!.PositionCount];
        trail.m_LineRenderer.GetPositions(into);
        return into;
    }

    [Fact]
    public void The_ring_drops_new_points_when_full_and_drains_one_point_a_step_once_still()
    {
        // Steps of 0.004 s come faster than the 200 nodes a second the ring holds, so it fills.
        FrameClock.FixedDeltaTime = 0.004f;
        // Frame and fixed step are changed together, which keeps one step per frame.
        _player.FrameSeconds = 0.004f;
        var trail = Trail(0.02f);
        // 200 nodes a second for 0.02 s gives a ring of 4.
        Assert.Equal(4, trail.m_MaxNodeCount);
        for (var i = 0; i < 5; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            _player.RunFrames(1);
        }
        // Five points were offered in 0.016 s, less than the lifetime, so none had expired to make
        // room for the fifth.
        Assert.Equal(4, trail.Count);
        Assert.Equal(new[] { 3f, 2f, 1f, 0f }, Line(trail).Select(p => p.X)); // newest first; x = 4 was dropped
        var counts = new List<int> { 4 };
        for (var i = 0; i < 10; i++)
        {
            _player.RunFrames(1);
            counts.Add(trail.m_LineRenderer!.PositionCount);
        }
        // The differences between neighbouring counts must be 0 or 1: the line never loses two
        // points in one step, and a still trail gains none.
        Assert.All(counts.Zip(counts.Skip(1), (a, b) => a - b), d => Assert.InRange(d, 0, 1));
        Assert.Equal(0, counts[^1]);
        Assert.True(trail.bIsEmpty);
    }

    [Fact]
    public void Points_come_out_newest_first_after_the_ring_wraps_around()
    {
        var trail = Trail(0.02f); // four nodes, two live at a time at 0.02 s steps
        for (var i = 0; i < 7; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            _player.RunFrames(1);
        }
        // Either condition shows that the ring has moved on from its first slot, so the order
        // checks below do not run on a ring that was never advanced.
        Assert.True(trail.endIndex < trail.startIndex || trail.startIndex > 0);
        Assert.Equal(6f, Line(trail)[0].X);
        Assert.Equal(Line(trail).Select(p => p.X).OrderDescending(), Line(trail).Select(p => p.X));
    }

    [Fact]
    public void A_trail_travels_with_its_parent_and_a_new_parent_keeps_every_point_in_place()
    {
        var ship = new SceneObject("ship").Transform;
        var trail = Trail(1f, ship);
        for (var i = 1; i <= 3; i++)
        {
            trail.Transform.Position = new Vector3(0, 0, i);
            _player.RunFrames(1);
        }
        ship.Position = new Vector3(10, 0, 0); // the whole trail moves along
        // The trail object is not a child of the ship, only its m_Parent refers to it, so the test
        // moves both by the same amount.
        trail.Transform.Position = new Vector3(10, 0, 3);
        _player.RunFrames(1);
        // The oldest point was laid at (0, 0, 1) and has to arrive at x = 10 with the ship.
        Near(new Vector3(10, 0, 1), Line(trail)[^1]);

        var before = Line(trail);
        var dock = new SceneObject("dock").Transform;
        dock.Position = new Vector3(-5, 2, 0);
        // Offset, turn and scale all differ from the ship's, so points stay in place only if they
        // are converted through the whole transform.
        dock.Rotation = EngineMath.QuaternionEuler(0, 45, 0);
        dock.LocalScale = new Vector3(2);
        trail.ChangeParent(dock);
        _player.RunFrames(1);
        var after = Line(trail);
        // The trail stands still and its life of 1 s is far from over, so the step neither adds
        // nor drops a point.
        Assert.Equal(before.Length, after.Length);
        for (var i = 0; i < before.Length; i++) Near(before[i], after[i]);
    }

    [Fact]
    public void A_cycling_trail_takes_its_materials_in_turn_at_its_period()
    {
        var trail = Trail(1f);
        var (red, blue) = (new Material(name: "red"), new Material(name: "blue"));
        trail.materials.AddRange(new[] { red, blue });
        // The carry decides the rhythm: 0.04 - 0.029 leaves 0.011, so the next step reaches 0.031
        // and changes again, leaving 0.002, which then needs two steps.
        trail.m_ChangerTimer = new Vector2(0f, 0.029f);   // a little under one and a half steps of 0.02 s
        trail.bIsMatChange = true;
        var seen = new List<string?>();
        for (var i = 0; i < 8; i++)
        {
            _player.RunFrames(1);
            seen.Add(trail.m_LineRenderer!.SharedMaterial?.Name);
        }
        // Changes at 0.04, 0.06, 0.10, 0.12 and 0.16 s: what is left over counts toward the next change.
        Assert.Equal(["", "red", "blue", "blue", "red", "blue", "blue", "red"], seen.Select(n => n ?? ""));
    }

    [Fact]
    public void Ghost_copies_fade_then_are_drawn_once_more_and_destroyed_together()
    {
        var so = new SceneObject("ghost");
        so.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Cube);
        var ghost = so.AddComponent<GhostShadow>();
        ghost.fadeOutSpeed = 40f; // the shader's rim alpha 0.6 fades out in a frame
        // No wait between copies, so two frames with movement give two copies.
        ghost.createSpeed = 0f;
        ghost.mSwitch = true;
        _player.RunFrames(1); // starts; standing at the origin where lastPos already is
        Assert.Empty(ghost.meshList);
        so.Transform.Position = Vector3.UnitX;
        _player.RunFrames(1);
        so.Transform.Position = Vector3.UnitY;
        _player.RunFrames(1); // a second copy; the first faded to 0 this frame
        Assert.Equal(2, ghost.meshList.Count);
        // Taken while both copies exist, because the list is empty by the time their destruction
        // is checked.
        var materials = ghost.meshList.Select(m => m._material!).ToArray();
        // 40 a second takes 0.8 off in one frame, more than the 0.6 there was, and the alpha stops
        // at 0.
        Assert.Equal(0f, materials[0].GetColor("_RimColor").A);
        Assert.Equal(1f, materials[0].GetFloat("_Intension"));
        _player.RunFrames(1); // standing still: nothing new, both at 0 now
        // The first copy reached 0 a frame ago and has had its extra draw; the second reached 0
        // only now, so it stays for one more frame.
        Assert.Single(ghost.meshList);
        _player.RunFrames(1);
        Assert.Empty(ghost.meshList);
        Assert.All(materials, m => Assert.True(m.IsDestroyed));
    }

    [Fact]
    public void Walking_copies_come_only_while_the_animator_walks_and_fade_by_their_alpha()
    {
        var controller = new Platform.Animation.AnimatorController("walker");
        controller.Parameters.Add(new("speed", Platform.Animation.AnimatorParameterType.Float));
        controller.Parameters.Add(new("b_walk", Platform.Animation.AnimatorParameterType.Bool));
        controller.Parameters.Add(new("b_walkback", Platform.Animation.AnimatorParameterType.Bool));
        var so = new SceneObject("walker");
        so.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Cube);
        var animator = so.AddComponent<Platform.Animation.Animator>();
        animator.Controller = controller;
        var copies = so.AddComponent<CanYing>();
        animator.SetFloat("speed", 1f); // fast, but not walking
        _player.RunFrames(10);
        Assert.Empty(copies.meshList);
        // Walking backwards counts by itself, since b_walk is never set here.
        animator.SetBool("b_walkback", true);
        _player.RunFrames(11); // one copy every five frames
        // Eleven frames hold two or three copies, depending on where in the five-frame rhythm they
        // begin.
        Assert.InRange(copies.meshList.Count, 2, 3);
        var alphas = copies.meshList.Select(m => m._material!.GetFloat("_Alpha")).ToArray();
        Assert.True(alphas[0] < alphas[^1] && alphas[^1] <= 1f); // the oldest has faded most
        // b_walkback stays true, so the low speed alone has to stop new copies.
        animator.SetFloat("speed", 0.1f);
        // 0.8 s at 1.5 a second takes off 1.2, more than a full alpha of 1.
        _player.RunFrames(40); // 0.8 s at 1.5 a second: all faded and gone
        Assert.Empty(copies.meshList);
    }

    [Fact]
    public void The_arc_starts_at_the_object_and_stops_once_its_steps_reach_the_length()
    {
        var points = new List<Vector3>();
        Parabola.BuildPoints(points, new Vector3(1, 2, 3), Vector3.UnitZ, 0f, 1f);
        // Steps of 0.2 without gravity: five steps reach 1.
        Assert.Equal(6, points.Count);
        Near(new Vector3(1, 2, 3), points[0]);
        Near(new Vector3(1, 2, 4), points[^1]);
        // Emptied so that the checks below see only the second arc.
        points.Clear();
        Parabola.BuildPoints(points, Vector3.Zero, Vector3.UnitZ, 0.13f, 50f);
        Assert.True(points[^1].Y < points[1].Y);
        // The direction is level, so the drop comes from gravity alone, and each point must lie
        // strictly below the one before it.
        Assert.True(points.Zip(points.Skip(1), (a, b) => b.Y - a.Y).All(dy => dy < 0f)); // always falling
    }

    /// <summary>An inactive arrow under <paramref name="parent"/>, beside its hidden target, ready to be switched on.</summary>
    private static (SceneObject So, SceneObject Target, LineRenderer Line, ArrowLine Arrow) Arrow(Transform parent)
    {
        // The target shares the arrow's parent and starts hidden, because showing it is what makes
        // the arrow wipe itself.
        var target = new SceneObject("target");
        target.Transform.SetParent(parent);
        target.SetActive(false);
        var so = new SceneObject("arrow");
        so.SetActive(false);
        so.Transform.SetParent(parent);
        var line = so.AddComponent<LineRenderer>();
        return (so, target, line, so.AddComponent<ArrowLine>());
    }

    [Fact]
    public void Clearing_the_arrow_while_it_grows_stops_the_growth_and_wipes_from_the_points_it_had()
    {
        var (so, target, line, arrow) = Arrow(new SceneObject("parent").Transform);
        arrow.m_End = new Vector3(10, 0, 0);
        so.SetActive(true);
        // The test never assigns m_Target; the arrow has to find the target by itself when it is
        // enabled.
        Assert.Same(target.Transform, arrow.m_Target);
        _player.RunFrames(12); // 0.1 s delay, then part of the 0.5 s growth
        var reached = line.GetPosition(1).X;
        // At 0.24 s about 0.14 s of the 0.5 s growth is done; the wide range leaves the easing
        // open.
        Assert.InRange(reached, 0.5f, 9f);
        target.SetActive(true);
        _player.RunFrames(1);
        Assert.False(arrow.m_DrawTweener!.IsActive);
        // The wipe pulls the start towards the tip, while the tip stays where the stopped growth
        // had left it.
        Assert.True(line.GetPosition(0).X > 0f);
        Assert.Equal(reached, line.GetPosition(1).X, 4);
        _player.RunFrames(10);
        Assert.Equal(0, line.PositionCount);
    }

    [Fact]
    public void A_drawn_arrow_grows_from_its_start_to_its_end_over_half_a_second()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(1, 2, 0);
        var (so, _, line, arrow) = Arrow(parent);
        (arrow.m_Start, arrow.m_End) = (new Vector3(2, 0, 0), new Vector3(2, 0, 5));
        var (start, end) = (new Vector3(3, 2, 0), new Vector3(3, 2, 5));   // in the world, past the parent's place
        so.SetActive(true);
        _player.RunFrames(15); // 0.3 s: 0.1 s delay, then part of the growth
        Assert.Equal(2, line.PositionCount);
        Near(start, line.GetPosition(0));
        var tip = line.GetPosition(1);
        // The tip's own z is reused, so this checks only that it lies on the straight line from
        // start to end.
        Near(new Vector3(3, 2, tip.Z), tip);
        Assert.InRange(tip.Z, 0.1f, 4.9f);
        _player.RunFrames(14); // 0.58 s: still short of 0.1 s + 0.5 s
        Assert.True(line.GetPosition(1).Z < 4.99f, $"grown too soon: {line.GetPosition(1)}");
        _player.RunFrames(4); // 0.66 s: past the delay and the growth
        Near(start, line.GetPosition(0));
        Near(end, line.GetPosition(1));
    }
}
