using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    // Frames of exactly one fixed step, so each frame integrates once.
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.02f);

    public void Dispose() => _player.Dispose();

    private static Rigidbody Body(Vector3 at, float mass = 1f)
    {
        var so = new SceneObject("body");
        so.Transform.Position = at;
        var body = so.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    [Fact]
    public void Gravity_accelerates_a_dynamic_body_step_by_step_and_leaves_a_kinematic_one_alone()
    {
        var falling = Body(Vector3.Zero);
        var held = Body(Vector3.Zero);
        held.IsKinematic = true;
        held.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);

        _player.RunFrames(50);

        // Each step the velocity gains g·dt, then the position moves by the new velocity.
        Assert.Equal(-9.81f, falling.Velocity.Y, 3);
        var expected = -9.81f * 0.02f * 0.02f * (50 * 51 / 2f);
        Assert.Equal(expected, falling.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, held.Transform.Position);
        Assert.Equal(Vector3.Zero, held.Velocity);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N / 2 kg × 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 × 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_the_velocity_of_the_next_step(ForceMode mode, float expected)
    {
        var body = Body(Vector3.Zero, mass: 2f);
        body.UseGravity = false;
        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        _player.RunFrames(1);
        Assert.Equal(expected, body.Velocity.X, 4);
        _player.RunFrames(1);
        Assert.Equal(expected, body.Velocity.X, 4);   // a force acts for one step only
    }

    [Fact]
    public void An_explosion_pushes_away_from_its_centre_less_with_distance_and_never_pulls_or_reaches_past_its_radius()
    {
        var near = Body(new Vector3(0f, 0f, 2.5f));
        var far = Body(new Vector3(-7.5f, 0f, 0f));
        var outside = Body(new Vector3(0f, 11f, 0f));
        var centre = Body(Vector3.Zero);
        var pieces = new[] { near, far, outside, centre };
        foreach (var b in pieces)
        {
            b.UseGravity = false;
            b.IsKinematic = true;
            b.AddExplosionForce(100f, Vector3.Zero, 10f, 0f, ForceMode.VelocityChange);
            b.IsKinematic = false;   // set free in the same frame, as a breaking wall does
        }
        // Four below the blast, a body level with it is pushed up and out from (0, -4, 0), five away.
        var lifted = Body(new Vector3(3f, 0f, 0f), mass: 2f);
        lifted.UseGravity = false;
        lifted.AddExplosionForce(100f, Vector3.Zero, 10f, 4f, ForceMode.Impulse);
        // Nine from the blast but farther than its radius from the lowered centre: left alone, not pulled.
        var rim = Body(new Vector3(9f, 0f, 0f));
        rim.UseGravity = false;
        rim.AddExplosionForce(100f, Vector3.Zero, 10f, 5f, ForceMode.VelocityChange);
        _player.RunFrames(1);
        Assert.Equal(new Vector3(0f, 0f, 75f), near.Velocity);
        Assert.Equal(new Vector3(-25f, 0f, 0f), far.Velocity);
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.Equal(new Vector3(0f, 100f, 0f), centre.Velocity);
        Assert.Equal(Vector3.Zero, rim.Velocity);
        Assert.True(Vector3.Distance(new Vector3(15f, 20f, 0f), lifted.Velocity) < 1e-3f, $"lifted at {lifted.Velocity}");
    }

    [Fact]
    public void Drag_slows_and_refused_mass_keeps_the_old_one()
    {
        var body = Body(Vector3.Zero, mass: 3f);
        body.UseGravity = false;
        body.Drag = 5f;
        body.Mass = 0f;
        Assert.Equal(3f, body.Mass);
        body.Velocity = new Vector3(10f, 0f, 0f);
        _player.RunFrames(10);
        Assert.InRange(body.Velocity.X, 0.1f, 9f);
        Assert.True(body.Transform.Position.X > 0f);
    }
}
