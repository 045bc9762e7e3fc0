/*
 * Checks the engine's scalar, vector and rotation helpers against hand-worked values and against
 * properties that must hold for whole runs or tables of inputs. The smoothing tests step a value
 * frame by frame, passing the velocity back in by reference, and watch for overshoot, excess speed
 * and arrival. The rotation tests turn unit axes and look where they land, which pins down
 * handedness and the order of the turns. Angles are in degrees throughout.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public class EngineMathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the two, because a quaternion and its negation describe the
    /// same rotation and a comparison of components would reject them.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(EngineMath.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 10f, 0.3f, float.PositiveInfinity, 1f / 60, 0f)]
    [InlineData(10f, -5f, 1f, float.PositiveInfinity, 1f / 30, 0f)]
    [InlineData(0f, 1f, 0.05f, float.PositiveInfinity, 0.5f, 0f)] // a step much longer than the smoothing time
    [InlineData(-3f, 3f, 0.2f, 5f, 1f / 60, 0f)]
    [InlineData(0f, 1f, 0.3f, float.PositiveInfinity, 1f / 60, 40f)] // already rushing towards the target
    [InlineData(0f, 1f, 0.3f, float.PositiveInfinity, 0.1f, 20f)]
    public void SmoothDamp_converges_without_overshoot(float start, float target, float smoothTime, float maxSpeed,
        float dt, float startVelocity)
    {
        var current = start;
        var velocity = startVelocity;
        var previousGap = MathF.Abs(target - start);
        var total = 0f;
        // Allows twelve smoothing times plus the travel time at top speed. For -3 to 3 with 0.2, a
        // limit of 5 and 60 steps a second that is (2.4 + 1.2) * 60, or about 216 steps. With no
        // speed limit the second term is practically zero.
        var steps = (int)MathF.Ceiling((smoothTime * 12f + MathF.Abs(target - start) / MathF.Min(maxSpeed, 1e9f)) / dt);
        for (var i = 0; i < steps; i++)
        {
            current = EngineMath.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, dt);
            total += dt;
            var gap = MathF.Abs(target - current);
            Assert.True(gap <= previousGap + 1e-5f, $"moved away at step {i}: {current}");
            // The sign turns against the starting direction only once the target has been passed;
            // landing exactly on it gives zero, which is allowed.
            Assert.True(MathF.Sign(target - current) != -MathF.Sign(target - start), $"overshot at step {i}: {current}");
            // Checked only for rows that have a limit and start at rest; the distance covered may
            // exceed limit times time by 5 percent.
            if (!float.IsPositiveInfinity(maxSpeed) && startVelocity == 0f)
                Assert.True(MathF.Abs(current - start) <= maxSpeed * total * 1.05f + 1e-4f, $"too fast at step {i}");
            previousGap = gap;
        }
        // Within 1 percent of the distance, or within 0.01 when the distance is shorter than 1.
        Assert.True(MathF.Abs(target - current) < 0.01f * MathF.Max(1f, MathF.Abs(target - start)), $"ended at {current}");
    }

    [Theory]
    [InlineData(0.3f, 1f)]
    [InlineData(0.3f, 2f)]
    [InlineData(0.8f, 0.5f)]
    public void SmoothDamp_follows_a_critically_damped_spring_over_its_smoothing_time(float smoothTime, float periods)
    {
        // From rest, a critically damped spring with omega = 2 / smoothTime leaves (1 + omega t) e^(-omega t) of the way.
        const float dt = 1f / 120;
        var steps = (int)MathF.Round(smoothTime * periods / dt);
        // Worked out from the whole number of steps really taken. For a smoothing time of 0.3 and
        // one period: 36 steps, omegaT = 2, left = 3 * e^-2 = 0.406, so the scalar should stand
        // near -2 + 12 * 0.406 = 2.87.
        var omegaT = 2f * steps * dt / smoothTime;
        var left = (1f + omegaT) * MathF.Exp(-omegaT);

        float current = 10f, velocity = 0f;
        var vector = new Vector3(10, 0, 0);
        var vectorVelocity = Vector3.Zero;
        var vectorTarget = new Vector3(-2, 4, 8);
        for (var i = 0; i < steps; i++)
        {
            current = EngineMath.SmoothDamp(current, -2f, ref velocity, smoothTime, float.PositiveInfinity, dt);
            vector = EngineMath.SmoothDamp(vector, vectorTarget, ref vectorVelocity, smoothTime, float.PositiveInfinity, dt);
        }
        Assert.Equal(-2f + 12f * left, current, 1);
        Assert.True(velocity < 0f, "moving towards the target");
        // With no speed limit each axis decays alike, so the vector has the same share of its own
        // way left as the scalar.
        Near(vectorTarget + (new Vector3(10, 0, 0) - vectorTarget) * left, vector, 0.1f);
    }

    [Fact]
    public void SmoothDamp_never_runs_faster_than_the_speed_limit()
    {
        float current = 0f, velocity = 0f;
        var vector = Vector3.Zero;
        var vectorVelocity = Vector3.Zero;
        for (var i = 0; i < 120; i++)
        {
            current = EngineMath.SmoothDamp(current, 100f, ref velocity, 0.1f, 3f, 1f / 60);
            // The target is 100 away, split over two axes, so the limit has to apply to the length
            // of the movement. A limit on each axis would let the length reach about 8.5 in two
            // seconds, not 6.
            vector = EngineMath.SmoothDamp(vector, new Vector3(0, 60, 80), ref vectorVelocity, 0.1f, 3f, 1f / 60);
        }
        // Two seconds at 3 per second, less the short run-up.
        Assert.InRange(current, 5.3f, 6f);
        Assert.InRange(vector.Length(), 5.3f, 6f);
        Near(new Vector3(0, 0.6f, 0.8f), Vector3.Normalize(vector));
    }

    [Fact]
    public void SmoothDamp_vector_stays_on_the_way_and_arrives()
    {
        var start = new Vector3(0, 0, 0);
        var target = new Vector3(3, -4, 12);
        var current = start;
        var velocity = new Vector3(-2, 0, 0); // moving away at first
        var previous = float.MaxValue;
        for (var i = 0; i < 300; i++)
        {
            current = EngineMath.SmoothDamp(current, target, ref velocity, 0.25f, float.PositiveInfinity, 1f / 60);
            var gap = Vector3.Distance(current, target);
            // The first steps are exempt because the starting velocity carries the value away from
            // the target before it turns round.
            if (i > 20) Assert.True(gap <= previous + 1e-5f);
            // A negative product would mean that the point lies beyond the plane through the
            // target at right angles to the way; the small margin absorbs rounding.
            Assert.True(Vector3.Dot(target - current, target - start) >= -1e-4f, $"overshot at step {i}: {current}");
            previous = gap;
        }
        Near(target, current, 1e-2f);

        // A step of zero time must leave the value exactly where it is, without dividing by that
        // time.
        var still = EngineMath.SmoothDamp(current, target, ref velocity, 0.25f, 10f, 0f);
        Assert.Equal(current, still);
    }

    /// <summary>
    /// Negative input wraps upwards: -1 with length 3 gives -1 + 3 = 2. The length itself maps to
    /// 0, and a length of 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 2f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(0f, 3f, 0f)]
    [InlineData(-0.5f, 360f, 359.5f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(-1e-6f, 360f, 0f)] // rounds onto 360, which is the start of the cycle
    [InlineData(1f, 0f, 0f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected)
    {
        var r = EngineMath.Repeat(t, length);
        Assert.Equal(expected, r, 3);
        // Needed besides the rounded comparison, which would accept a tiny negative result as 0.
        // The upper end is excluded.
        Assert.True(length <= 0 || (r >= 0 && r < length));
    }

    /// <summary>
    /// One full cycle is twice the length: with length 2, 5 wraps to 1 in a cycle of 4 and stays 1,
    /// while 3 lies on the way back and gives 4 - 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5f, 2f, 1f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(-2.5f, 2f, 1.5f)]
    public void PingPong_goes_up_and_back(float t, float length, float expected) =>
        Assert.Equal(expected, EngineMath.PingPong(t, length), 4);

    /// <summary>
    /// Results lie above -180 and up to 180, so a half turn comes out positive whichever way it is
    /// asked. From 350 to 10 the difference of -340 becomes 20, and 181 becomes -179.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-1080f, 45f, 45f)]
    public void DeltaAngle_is_the_shortest_turn(float current, float target, float expected) =>
        Assert.Equal(expected, EngineMath.DeltaAngle(current, target), 3);

    /// <summary>
    /// The result is not wrapped: halfway from 350 to 10 is 350 + 20 * 0.5 = 360, not 0. A t of 2
    /// counts as 1.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void LerpAngle_takes_the_short_way_and_clamps(float a, float b, float t, float expected) =>
        Assert.Equal(expected, EngineMath.LerpAngle(a, b, t), 3);

    [Fact]
    public void Scalar_helpers_at_their_edges()
    {
        Assert.Equal(5f, EngineMath.Clamp(7f, 0f, 5f));
        Assert.Equal(3, EngineMath.Clamp(1, 3, 2)); // reversed limits do not throw
        // Equal ends give 0 in place of a division by zero.
        Assert.Equal(0f, EngineMath.InverseLerp(2f, 2f, 5f));
        // Reversed ends work: (8 - 10) / (2 - 10) = 0.25.
        Assert.Equal(0.25f, EngineMath.InverseLerp(10f, 2f, 8f));
        Assert.Equal(1f, EngineMath.InverseLerp(0f, 1f, 3f));
        Assert.Equal(4f, EngineMath.Lerp(2f, 4f, 3f));
        Assert.Equal(6f, EngineMath.LerpUnclamped(2f, 4f, 2f));
        Assert.Equal(1.5f, EngineMath.MoveTowards(1f, 5f, 0.5f));
        Assert.Equal(5f, EngineMath.MoveTowards(1f, 5f, 10f));
        Assert.Equal(-1f, EngineMath.MoveTowards(1f, -5f, 2f));
        Assert.Equal(1.5f, EngineMath.SmoothStep(1f, 2f, 0.5f));
        // The curve is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625 of the way from 1 to
        // 2.
        Assert.Equal(1.15625f, EngineMath.SmoothStep(1f, 2f, 0.25f));
        Assert.Equal((0f, 1f, 0.25f), (EngineMath.Clamp01(-0.5f), EngineMath.Clamp01(1.5f), EngineMath.Clamp01(0.25f)));
        Near(new Vector3(2, 4, 6), EngineMath.Lerp(new Vector3(2, 4, 6), new Vector3(10, 0, 0), -1f));
        Near(new Vector3(4, 3, 4.5f), EngineMath.Lerp(new Vector3(2, 4, 6), new Vector3(10, 0, 0), 0.25f));
        // The target is 10 away, so a step of 5 goes halfway, while the step of 11 below stops on
        // the target.
        Near(new Vector3(0, 3, 4), EngineMath.MoveTowards(Vector3.Zero, new Vector3(0, 6, 8), 5f));
        Near(new Vector3(0, 6, 8), EngineMath.MoveTowards(Vector3.Zero, new Vector3(0, 6, 8), 11f));
        // The axis has length 2 and must be normalised first; the angle between rotations has no
        // sign, so -30 reads as 30.
        Assert.Equal(30f, EngineMath.Angle(Quaternion.Identity, EngineMath.AngleAxis(-30f, new Vector3(0, 2, 0))), 2);
        Near(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.UnitZ, EngineMath.AngleAxis(-90f, new Vector3(0, 3, 0))));
        Assert.Equal(2f, EngineMath.SmoothStep(1f, 2f, 1.5f));
        // Zero counts as positive here, unlike MathF.Sign, which returns 0.
        Assert.Equal(1f, EngineMath.Sign(0f));
        Assert.Equal(-1f, EngineMath.Sign(-0.001f));
        // Halves go to the even neighbour: 2.5 down to 2, but 3.5 up to 4.
        Assert.Equal((2, 4, -2), (EngineMath.RoundToInt(2.5f), EngineMath.RoundToInt(3.5f), EngineMath.RoundToInt(-2.5f)));
        Assert.Equal((-3, -2), (EngineMath.FloorToInt(-2.1f), EngineMath.CeilToInt(-2.9f)));
        Assert.True(EngineMath.Approximately(1f, 1f + 1e-7f));
        // The tolerance grows with the size of the numbers: half a unit is close enough at a
        // million, while 0.00001 is too much at 1.
        Assert.True(EngineMath.Approximately(1_000_000f, 1_000_000.5f));
        Assert.False(EngineMath.Approximately(1f, 1.00001f));
    }

    /// <summary>
    /// Zero and negative values give 0. So does anything above 2^30, because the next power, 2^31,
    /// does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(1000, 1024)]
    [InlineData(1024, 1024)]
    [InlineData(1 << 30, 1 << 30)]
    [InlineData((1 << 30) + 1, 0)]
    public void NextPowerOfTwo_rounds_up(int value, int expected) =>
        Assert.Equal(expected, EngineMath.NextPowerOfTwo(value));

    /// <summary>
    /// Covers directions that are not of unit length, an up that is not at right angles to the
    /// direction, and directions straight along or against up.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { new Vector3(0, 0, 1), Vector3.UnitY },
        { new Vector3(1, 0, 0), Vector3.UnitY },
        { new Vector3(0, 0, -3), Vector3.UnitY },
        { new Vector3(1, 2, 3), Vector3.UnitY },
        { new Vector3(-4, -1, 0.5f), new Vector3(0.3f, 1, 0) },
        { new Vector3(0, 5, 0), Vector3.UnitY }, // along up
        { new Vector3(0, -1, 0), Vector3.UnitY },
        { new Vector3(0, 1, 1), Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_turns_forward_onto_the_direction_with_up_kept_up(Vector3 direction, Vector3 up)
    {
        var q = EngineMath.LookRotation(direction, up);

        Assert.InRange(q.Length(), 0.9999f, 1.0001f);
        Near(Vector3.Normalize(direction), Vector3.Transform(Vector3.UnitZ, q));
        var newUp = Vector3.Transform(Vector3.UnitY, q);
        var newRight = Vector3.Transform(Vector3.UnitX, q);
        // When the direction runs along up the cross product vanishes and up no longer fixes the
        // roll, so only the unit length and the forward axis are checked.
        if (Vector3.Cross(up, direction).LengthSquared() > 1e-6f)
        {
            Assert.True(Vector3.Dot(newUp, up) > 0f, "up turned over");
            Assert.Equal(0f, Vector3.Dot(newRight, up), 4); // no roll: the right axis stays level
        }
    }

    [Fact]
    public void Rotations_follow_a_left_handed_y_up_world()
    {
        // Turning to look along +X is a turn to the right: the right axis now points backwards.
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, EngineMath.LookRotation(Vector3.UnitX)));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, EngineMath.QuaternionEuler(0, 90, 0)));
        // A positive pitch tips forward downwards.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, EngineMath.QuaternionEuler(90, 0, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, EngineMath.QuaternionEuler(0, 0, 90)));
        // Z, then X, then Y: only that order gives these results.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, EngineMath.QuaternionEuler(90, 90, 0)));
        // The roll takes +X to +Y, which the yaw then leaves alone. With the yaw first, +X would
        // go to -Z and the roll would leave it there.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, EngineMath.QuaternionEuler(0, 90, 90)));
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitY, EngineMath.QuaternionEuler(90, 0, 90)));

        Assert.Equal(90f, EngineMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        // Swapping the two vectors flips the sign, as seen around the given axis.
        Assert.Equal(-90f, EngineMath.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3);
        Assert.Equal(180f, EngineMath.Angle(Vector3.UnitZ, -Vector3.UnitZ), 3);
        // A zero vector has no direction; the answer is 0, not NaN.
        Assert.Equal(0f, EngineMath.Angle(Vector3.Zero, Vector3.UnitX));
        // The normal has length 5, so its length must be divided out for just the Y part to
        // vanish.
        Near(new Vector3(1, 0, 3), EngineMath.ProjectOnPlane(new Vector3(1, 2, 3), new Vector3(0, 5, 0)));
        // Opposite vectors have a zero cross product and so give no axis of their own; any half
        // turn that reverses the vector passes.
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitX, EngineMath.FromToRotation(Vector3.UnitX, -Vector3.UnitX)));
        SameRotation(EngineMath.QuaternionEuler(0, 45, 0),
            EngineMath.Slerp(Quaternion.Identity, EngineMath.QuaternionEuler(0, 90, 0), 0.5f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f)]
    [InlineData(45f, -30f, 170f)]
    [InlineData(89f, 0f, 0f)]
    [InlineData(-89.5f, 123f, 45f)]
    [InlineData(0f, 359.5f, 0f)]
    [InlineData(30f, 200f, 300f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(400f, 0f, -400f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EngineMath.QuaternionEuler(x, y, z);
        var e = EngineMath.ToEuler(q);

        foreach (var angle in new[] { e.X, e.Y, e.Z }) Assert.InRange(angle, 0f, 359.99999f);
        SameRotation(q, EngineMath.QuaternionEuler(e));
        // Away from ±90 pitch the decomposition is unique.
        Assert.Equal(0f, EngineMath.DeltaAngle(x, e.X), 2);
        // DeltaAngle compares modulo a full turn, since ToEuler reports angles from 0 upwards: an
        // input of -10 comes back as 350, and 400 as 40.
        Assert.Equal(0f, EngineMath.DeltaAngle(y, e.Y), 2);
        Assert.Equal(0f, EngineMath.DeltaAngle(z, e.Z), 2);
    }

    /// <summary>
    /// At a pitch of 90 or -90, yaw and roll turn about the same axis, so many triples give one
    /// rotation. Past it the triple changes form: 100, 10, 0 equals 80, 190, 180. Only the
    /// rotations are therefore compared, not the angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 30f, 40f)]
    [InlineData(100f, 10f, 0f)] // past the pole: another triple, same rotation
    public void Euler_angles_at_and_past_the_pole_describe_the_same_rotation(float x, float y, float z)
    {
        var q = EngineMath.QuaternionEuler(x, y, z);
        var e = EngineMath.ToEuler(q);
        foreach (var angle in new[] { e.X, e.Y, e.Z }) Assert.InRange(angle, 0f, 359.99999f);
        SameRotation(q, EngineMath.QuaternionEuler(e));
    }
}
