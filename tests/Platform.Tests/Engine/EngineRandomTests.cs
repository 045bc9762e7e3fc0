/*
 * Checks the engine's shared random generator: repeatable sequences, saving and restoring its
 * state, the ends of its ranges, and the even spread of its geometric draws. The generator is
 * static, so each test sets a seed or a state before drawing, and Dispose resets it afterwards.
 * With the seeds fixed, even the statistical checks give the same result on every run.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public class EngineRandomTests : IDisposable
{
    public void Dispose() => EngineRandom.Reset();

    /// <summary>
    /// ToList makes the draws happen at once; a lazy sequence would draw only when read, after the
    /// state had moved on.
    /// </summary>
    private static List<float> Draw(int count) => Enumerable.Range(0, count).Select(_ => EngineRandom.Value).ToList();

    [Fact]
    public void A_seed_gives_the_same_sequence_and_other_seeds_give_others()
    {
        EngineRandom.InitState(12345);
        var first = Draw(50);
        EngineRandom.InitState(12345);
        Assert.Equal(first, Draw(50));

        EngineRandom.InitState(12346);
        Assert.NotEqual(first, Draw(50));
        EngineRandom.InitState(0);
        // Seed 0 must still give a varied sequence, not one stuck on a few values.
        Assert.True(Draw(50).Distinct().Count() > 40);
    }

    [Fact]
    public void A_saved_state_resumes_the_sequence()
    {
        EngineRandom.InitState(7);
        // Moves on from the seed so that the saved state is one from the middle of a sequence.
        Draw(3);
        var saved = EngineRandom.State;
        var next = Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(0, 1000)).ToList();

        Draw(5);
        EngineRandom.State = saved;
        Assert.Equal(next, Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(0, 1000)).ToList());
        Assert.Throws<ArgumentException>(() => EngineRandom.State = new EngineRandom.RandomState(0, 0, 0, 0));
    }

    /// <summary>
    /// The widest row spans 2^32 - 1 values, more than an int can hold, so the range's width must
    /// not be worked out in int.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void Integer_range_excludes_its_upper_end_and_reaches_every_small_value(int min, int max)
    {
        EngineRandom.InitState(99);
        var seen = new HashSet<int>();
        for (var i = 0; i < 4000; i++)
        {
            var v = EngineRandom.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Widened to long because max - min overflows for the widest row. Only small spans can be
        // fully seen in 4000 draws: -3 to 3 must show exactly 6 values.
        if ((long)max - min <= 10) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 2)]
    public void Integer_range_without_room_gives_min(int min, int max)
    {
        EngineRandom.InitState(1);
        var before = EngineRandom.State;
        Assert.Equal(min, EngineRandom.Range(min, max));
        // An empty or reversed range must not use up a draw, so the sequence that follows is
        // unaffected.
        Assert.Equal(before, EngineRandom.State);
    }

    /// <summary>
    /// The ends may be equal or reversed, unlike the integer range, which gives min when reversed.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(10f, 10f)]
    [InlineData(3f, -3f)]
    public void Float_range_stays_between_both_ends(float a, float b)
    {
        EngineRandom.InitState(5);
        var lo = MathF.Min(a, b);
        var hi = MathF.Max(a, b);
        for (var i = 0; i < 4000; i++) Assert.InRange(EngineRandom.Range(a, b), lo, hi);
    }

    [Fact]
    public void Value_covers_the_unit_interval_with_both_ends_reachable()
    {
        EngineRandom.InitState(2024);
        var values = Draw(100_000);
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.InRange(values.Average(), 0.49, 0.51);
        // A tenth of the draws, about 10,000, should fall below 0.1; this catches a lopsided
        // spread that the average could hide.
        Assert.InRange(values.Count(v => v < 0.1f), 9_000, 11_000);
    }

    [Fact]
    public void Both_ends_are_reachable_for_value_and_float_range()
    {
        // States whose next draw has all 23 low bits clear, and all set.
        var lowest = new EngineRandom.RandomState(0, 1, 0, 0);
        var highest = new EngineRandom.RandomState(0, 1, 1, 0x7FFFF0);

        EngineRandom.State = lowest;
        Assert.Equal(0f, EngineRandom.Value);
        EngineRandom.State = highest;
        Assert.Equal(1f, EngineRandom.Value);

        // Compared exactly: the range must return its very ends, although scaling and adding
        // floats can miss the upper one by rounding.
        EngineRandom.State = lowest;
        Assert.Equal(0.1f, EngineRandom.Range(0.1f, 0.7f));
        EngineRandom.State = highest;
        Assert.Equal(0.7f, EngineRandom.Range(0.1f, 0.7f));
    }

    [Fact]
    public void Geometric_draws_lie_where_they_should()
    {
        EngineRandom.InitState(3);
        for (var i = 0; i < 2000; i++)
        {
            Assert.True(EngineRandom.InsideUnitCircle.LengthSquared() <= 1f);
            Assert.True(EngineRandom.InsideUnitSphere.LengthSquared() <= 1f);
            Assert.InRange(EngineRandom.OnUnitSphere.Length(), 0.9999f, 1.0001f);
            var q = EngineRandom.RotationUniform;
            Assert.InRange(q.Length(), 0.9999f, 1.0001f);
        }

        // Uniform on the sphere: every octant gets about an eighth.
        var octants = new int[8];
        for (var i = 0; i < 16_000; i++)
        {
            var p = EngineRandom.OnUnitSphere;
            // Each positive axis sets one bit, so X and Z positive with Y negative counts in slot
            // 5. Of 16,000 draws each slot expects 2000, with a spread of about 42, so the limits
            // are wide.
            octants[(p.X > 0 ? 1 : 0) | (p.Y > 0 ? 2 : 0) | (p.Z > 0 ? 4 : 0)]++;
        }
        Assert.All(octants, n => Assert.InRange(n, 1700, 2300));

        // Uniform rotations turn +Z to any side equally.
        var up = 0;
        // Half of the 8000 turned vectors, about 4000, should point above the horizontal plane.
        for (var i = 0; i < 8000; i++) if (Vector3.Transform(Vector3.UnitZ, EngineRandom.RotationUniform).Y > 0) up++;
        Assert.InRange(up, 3700, 4300);
    }
}
