/*
 * Tests how a NavMeshAgent plans a path over a walkable floor and follows it frame by frame. The
 * constructor starts a headless player with a fixed step of 0.1 s and lays an L-shaped floor; each
 * test then places agents, sets destinations and runs frames by hand. At the default speed of 5,
 * one frame is 0.5 units of walking, and the expected positions follow from that. The floor covers
 * x 0 to 20 for z 0 to 10, and x 10 to 20 for z 10 to 20, so its inner corner is at (10, 0, 10).
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.Navigation;

namespace Platform.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);

    /// <summary>
    /// The field initializer has already started the player when this runs, so the floor's objects
    /// are created in a running engine. xUnit makes a new instance for each test, which gives each
    /// its own player and floor.
    /// </summary>
    public NavMeshAgentTests() => Floor((0, 0), (1, 0), (1, 1));

    public void Dispose() => _player.Dispose();

    /// <summary>A floor of 10 × 10 cells at height 0; the cells given as (column x, row z).</summary>
    private static void Floor(params (int X, int Z)[] cells)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var (cx, cz) in cells)
        {
            // Indices are relative to the vertices added so far: the second cell has b = 4 and
            // triangles 4, 5, 6 and 4, 6, 7. Neighbouring cells repeat the corners of their shared
            // edge, and the agents must still be able to cross it.
            var b = vertices.Count;
            float x = cx * 10, z = cz * 10;
            vertices.AddRange([new(x, 0, z), new(x, 0, z + 10), new(x + 10, 0, z + 10), new(x + 10, 0, z)]);
            triangles.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        var floor = new SceneObject("floor");
        floor.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        // The tests place agents right after this without running a frame, so the floor must
        // already be walkable by then.
        floor.AddComponent<NavMeshSurface>();
    }

    private static NavMeshAgent Agent(Vector3 at, float speed = 5f)
    {
        var o = new SceneObject("walker");
        // The position is set before the agent is added, because the agent settles on the mesh as
        // it is added: one placed at height 0.5 stands at 0 before any frame runs.
        o.Transform.Position = at;
        var agent = o.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        return agent;
    }

    [Fact]
    public void A_walk_bends_round_the_corner_of_the_floor_and_ends_at_exactly_zero()
    {
        // The straight line to the destination would cross the missing cell, so the path needs the
        // inner corner as its middle point. Both legs are sqrt(89), about 9.43 long, 18.87 in all,
        // which takes 38 frames of 0.5.
        var agent = Agent(new Vector3(2, 0.5f, 5));
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(0f, agent.Transform.Position.Y);
        Assert.True(agent.SetDestination(new Vector3(15, 0, 18)));
        Assert.Equal(3, agent.Corners.Count);
        Near(new Vector3(10, 0, 10), agent.Corners[1]);
        var expected = Vector3.Distance(new(2, 0, 5), new(10, 0, 10)) + Vector3.Distance(new(10, 0, 10), new(15, 0, 18));
        Assert.Equal(expected, agent.RemainingDistance, 3);

        _player.RunFrames(5);    // 2.5 units of walking along the first leg
        Assert.Equal(expected - 2.5f, agent.RemainingDistance, 3);
        // The first leg points along (8, 0, 5), whose normalized X is about 0.85.
        Assert.True(agent.Transform.Forward.X > 0.8f);

        Assert.True(_player.RunUntil(() => !agent.HasPath, 100));
        Assert.Equal(0f, agent.RemainingDistance);
        // Compared without a tolerance: the last, shorter step has to land on the destination
        // itself and not near it.
        Assert.Equal(new Vector3(15, 0, 18), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Stopping_distance_speed_and_stops_hold_the_agent_back()
    {
        var short_ = Agent(new Vector3(2, 0, 5));
        short_.StoppingDistance = 3f;
        short_.SetDestination(new Vector3(18, 0, 5));
        var still = Agent(new Vector3(2, 0, 2), speed: 0f);
        still.SetDestination(new Vector3(18, 0, 2));
        var stopped = Agent(new Vector3(2, 0, 8));
        stopped.SetDestination(new Vector3(18, 0, 8));
        stopped.IsStopped = true;

        // 60 frames would allow 30 units, more than the 16 to each destination, so only the
        // setting under test holds an agent back. The stopped agent keeps its path and so still
        // reports the full 16.
        _player.RunFrames(60);
        Assert.Equal(3f, short_.RemainingDistance, 3);
        Near(new Vector3(15, 0, 5), short_.Transform.Position);
        Near(new Vector3(2, 0, 2), still.Transform.Position);
        Near(new Vector3(2, 0, 8), stopped.Transform.Position);
        Assert.Equal(16f, stopped.RemainingDistance, 3);
    }

    [Fact]
    public void An_agent_off_the_mesh_plans_nothing_and_one_moved_by_code_replans_from_there()
    {
        var far = Agent(new Vector3(50, 0, 50));
        Assert.False(far.IsOnNavMesh);
        Assert.False(far.SetDestination(new Vector3(5, 0, 5)));
        Assert.False(far.HasPath);

        var agent = Agent(new Vector3(2, 0, 5));
        agent.SetDestination(new Vector3(18, 0, 5));
        _player.RunFrames(2);
        // After two frames the agent is at x = 3. Moving its transform must not bring it back to
        // the old path: the next step of 0.5 is measured from the new place.
        agent.Transform.Position = new Vector3(12, 0, 15);
        _player.RunFrames(1);
        Assert.Equal(0.5f, Vector3.Distance(new Vector3(12, 0, 15), agent.Transform.Position), 3);
        Assert.True(_player.RunUntil(() => !agent.HasPath, 100));
        Assert.Equal(new Vector3(18, 0, 5), agent.Transform.Position);

        // A destination off the floor is taken to the nearest walkable point.
        agent.SetDestination(new Vector3(30, 0, 5));
        // This point is 10 units from the one asked for, so a destination may lie much farther off
        // the floor than the 2 units allowed when an agent is placed.
        Near(new Vector3(20, 0, 5), agent.Destination);
    }

    [Fact]
    public void A_walk_turns_at_the_angular_speed_and_moves_at_the_speed()
    {
        var agent = Agent(new Vector3(2, 0, 5));
        agent.AngularSpeed = 100f;
        agent.SetDestination(new Vector3(9, 0, 5));
        _player.RunFrames(1);
        // The agent moves at full speed towards +x from the first frame, while it is still
        // turning.
        Near(new Vector3(5, 0, 0), agent.Velocity);
        Assert.Equal(10f, agent.Transform.EulerAnglesWorld.Y, 2);   // from facing +z, 100 degrees a second
        _player.RunFrames(9);
        // Ten frames would allow 100 degrees, but the turn ends at the heading of 90. Only 5 of
        // the 7 units are walked by then, so the agent is still under way.
        Assert.Equal(90f, agent.Transform.EulerAnglesWorld.Y, 2);

        var fixedFacing = Agent(new Vector3(2, 0, 2));
        fixedFacing.UpdateRotation = false;
        fixedFacing.SetDestination(new Vector3(9, 0, 2));
        _player.RunFrames(3);
        Assert.Equal(Quaternion.Identity, fixedFacing.Transform.Rotation);
    }

    [Fact]
    public void Reset_warp_and_disable_drop_the_walk_where_the_agent_stands()
    {
        var agent = Agent(new Vector3(2, 0, 5));
        agent.SetDestination(new Vector3(18, 0, 5));
        _player.RunFrames(1);
        agent.ResetPath();
        Assert.Equal((false, Vector3.Zero, 0f), (agent.HasPath, agent.Velocity, agent.RemainingDistance));
        _player.RunFrames(2);
        Near(new Vector3(2.5f, 0, 5), agent.Transform.Position);

        agent.SetDestination(new Vector3(18, 0, 5));
        Assert.True(agent.Warp(new Vector3(15, 1.5f, 15)));
        Assert.False(agent.HasPath);
        Near(new Vector3(15, 0, 15), agent.Transform.Position);
        // A refused warp returns false. The same point is accepted below once the range of 4
        // covers its height of 3.
        Assert.False(agent.Warp(new Vector3(15, 3, 15)));   // beyond the placement range of 2
        agent.PlacementRange = 4f;
        Assert.True(agent.Warp(new Vector3(15, 3, 15)));

        agent.SetDestination(new Vector3(18, 0, 5));
        agent.Enabled = false;
        Assert.False(agent.HasPath);
        // Enabling the agent again does not resume the walk that disabling dropped.
        agent.Enabled = true;
        _player.RunFrames(2);
        Near(new Vector3(15, 0, 15), agent.Transform.Position);
    }

    [Fact]
    public void Agents_walk_on_scaled_time_and_an_island_out_of_reach_gives_no_walk()
    {
        // This cell covers 30 to 40 on both axes and touches no other, so it is walkable but cut
        // off.
        Floor((3, 3));
        var agent = Agent(new Vector3(2, 0, 5));
        Assert.True(agent.SetDestination(new Vector3(18, 0, 5)));
        FrameClock.TimeScale = 0.5f;
        _player.RunFrames(4);    // 0.2 s of game time at 5 units a second
        Near(new Vector3(3, 0, 5), agent.Transform.Position);

        // A destination that cannot be reached also ends the walk in progress, so the agent stays
        // at x = 3 instead of going on to 18.
        Assert.False(agent.SetDestination(new Vector3(35, 0, 35)));
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        _player.RunFrames(4);
        Near(new Vector3(3, 0, 5), agent.Transform.Position);

        var islander = Agent(new Vector3(32, 0, 32));
        Assert.True(islander.SetDestination(new Vector3(38, 0, 32)));
        Assert.False(islander.SetDestination(new Vector3(5, 0, 5)));
    }

    /// <summary>
    /// Allows for the rounding that builds up over many float steps; exact ends are checked with
    /// Assert.Equal instead.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");
}
