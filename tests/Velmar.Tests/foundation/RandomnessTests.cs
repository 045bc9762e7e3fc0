/*
 * Checks the random helpers by three routes: exact values replayed from a known seed, shares
 * measured over thousands of draws, and fixed answers for empty or degenerate input. The helpers
 * keep their generators in static fields, so the constructor seeds or clears them before each test
 * and Dispose clears them again. Tests that predict a sequence build a second generator from the
 * same seed and must draw from it in the same order as the helper. The share tests depend on the
 * fixed seed to give the same counts on every run.
 */
using MFrameWork;
using Platform.Engine;

namespace Velmar.Tests.foundation;

public class RandomnessTests : IDisposable
{
    /// <summary>
    /// Gives the weighted pickers a concrete element whose only input is its weight, so expected
    /// shares follow from the constructor arguments.
    /// </summary>
    private sealed class Item : RandomObject
    {
        public Item(int weight) => Weight = weight;
    }

    public RandomnessTests()
    {
        // A fixed seed makes the measured shares repeatable. MathUtil is left without a generator
        // instead, because one test checks that it starts with none.
        ApiRandom.m_rand = new Random(12345);
        MathUtil.Reset();
    }

    public void Dispose()
    {
        ApiRandom.Reset();
        MathUtil.Reset();
    }

    [Fact]
    public void SeedRandom_steps_the_congruence_and_keeps_the_dividend_sign()
    {
        var r = new SeedRandom(1);
        // 1 * 9301 + 49297 is 58598, which is below 233280, so the remainder leaves it whole and
        // the draw is about 0.2512.
        Assert.Equal(58598d / 233280, r.random());
        Assert.Equal(58598d, r.seed);

        // Here the dividend is -93010 + 49297 = -43713. The C# remainder takes the sign of the
        // dividend, so both the seed and the drawn value are negative, and callers cannot rely on
        // a result from 0 to 1.
        var negative = new SeedRandom(-10);
        var v = negative.random();
        Assert.Equal((-10d * 9301 + 49297) % 233280, negative.seed);
        Assert.True(negative.seed > 0 == (-10d * 9301 + 49297 > 0));
        Assert.Equal(negative.seed / 233280, v);
    }

    /// <summary>
    /// Both bounds belong to the pool. Leaving 7 out of 5 to 10 gives five values, so the second
    /// row empties the pool exactly; an exception of null, or of 99 outside the range, removes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 3, 7, new[] { 5, 6, 8, 9, 10 })]
    [InlineData(5, 10, 5, 7, new[] { 5, 6, 8, 9, 10 })]
    [InlineData(1, 3, 3, null, new[] { 1, 2, 3 })]
    [InlineData(1, 3, 3, 99, new[] { 1, 2, 3 })]
    public void GetRandom_draws_distinct_values_of_the_pool(int min, int max, int count, int? except, int[] pool)
    {
        for (var run = 0; run < 50; run++)
        {
            var got = ApiRandom.GetRandom(min, max, count, except);
            Assert.Equal(count, got.Count);
            Assert.Equal(count, got.Distinct().Count());
            Assert.All(got, v => Assert.Contains(v, pool));
        }
    }

    [Fact]
    public void Distinct_draws_fail_when_the_pool_runs_out_and_count_the_second_argument_as_a_size()
    {
        Assert.Throws<ArgumentException>(() => ApiRandom.GetRandom(1, 3, 4));
        Assert.ThrowsAny<ArgumentException>(() => ApiRandom.GetRandom(5, 2, 1));
        // The second argument is a size here: start 10 and size 3 give 10, 11 and 12. The draws
        // are sorted first because their order is random.
        Assert.Equal(new[] { 10, 11, 12 }, UStaticFuncs.GetRandom(10, 3, 3).Order());
        Assert.Throws<ArgumentException>(() => UStaticFuncs.GetRandom(10, 3, 4));
    }

    /// <summary>
    /// The added one keeps weight 0 drawable: weights 3 and 0 count as 4 and 1, giving 0.8 and 0.2,
    /// and 1, 2 and 5 count as 2, 3 and 6 out of 11.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, new[] { 0.5, 0.5 })]
    [InlineData(new[] { 3, 0 }, new[] { 0.8, 0.2 })]
    [InlineData(new[] { 1, 2, 5 }, new[] { 2 / 11d, 3 / 11d, 6 / 11d })]
    public void RandomOne_picks_by_weight_plus_one(int[] weights, double[] expected)
    {
        var items = weights.Select(w => new Item(w)).ToList();
        var counts = new int[items.Count];
        const int draws = 20000;
        for (var i = 0; i < draws; i++) counts[items.IndexOf(ApiRandom.RandomOne(items)!)]++;
        // With 20000 draws the standard deviation of a share is at most about 0.0035, so 0.02
        // tolerates noise but not a wrong weight.
        for (var i = 0; i < counts.Length; i++) Assert.InRange(counts[i] / (double)draws, expected[i] - 0.02, expected[i] + 0.02);
        Assert.Null(ApiRandom.RandomOne(new List<Item>()));
    }

    [Fact]
    public void Weighted_lists_return_the_list_itself_when_it_is_too_short_and_never_repeat_an_element()
    {
        var list = new List<Item> { new(1), new(2), new(3) };
        // Without the flag, asking for as many as the list holds returns the caller's own
        // instance; with it, only asking for more does. Changing such a result changes the source
        // list.
        Assert.Same(list, ApiRandom.RandomList(list, 3));
        Assert.Same(list, ApiRandom.RandomList(list, 4, true));
        var all = ApiRandom.RandomList(list, 3, true);
        Assert.NotSame(list, all);
        Assert.Equal(3, all.Distinct().Count());

        // Uniqueness goes by element and not by position, so a list holding one object twice
        // yields a single entry although two were asked for.
        var twice = new Item(0);
        Assert.Equal(new[] { twice }, ApiRandom.RandomList(new List<Item> { twice, twice }, 2, true));

        Assert.Null(ApiRandom.GetRandomList<Item>(null, 1));
        // A count of zero means the whole list, not an empty one.
        Assert.Same(list, ApiRandom.GetRandomList(list, 0));
        var two = ApiRandom.GetRandomList(list, 2)!;
        Assert.Equal(2, two.Distinct().Count());
        Assert.All(two, i => Assert.Contains(i, list));

        // Asking for five of three elements is capped at three; the sets are compared because the
        // order is random.
        var old = ApiRandom.Old_RandomList(list, 5);
        Assert.Equal(list.Count, old.Count);
        Assert.Equal(list.ToHashSet(), old.ToHashSet());
        Assert.Throws<ArgumentOutOfRangeException>(() => ApiRandom.Old_RandomList(new List<Item> { new(-2) }, 1));

        // With no weight before it, every draw is at least the running total: each element goes to the front.
        var light = new Item(0);
        var heavy = new Item(5);
        Assert.Equal(new[] { heavy, light }, ApiRandom.Old_RandomList(new List<Item> { light, heavy }, 2));
        Assert.Equal(new[] { heavy }, ApiRandom.Old_RandomList(new List<Item> { light, heavy }, 1));
    }

    [Fact]
    public void GetRandomList_keeps_the_heaviest_keys()
    {
        // Keys are Weight + r + 1 with r below the weight sum 5: weight 3 gives 4 to 8, weight 0 gives 1 to 5,
        // so the heavier element comes first in at least 23 of 25 draws of r.
        var heavy = new Item(3);
        var list = new List<Item> { new(0), heavy };
        var first = 0;
        const int draws = 4000;
        for (var i = 0; i < draws; i++)
            if (ReferenceEquals(heavy, ApiRandom.GetRandomList(list, 1)!.Single())) first++;
        // A pick that ignored weight would land near 0.5, well under the lower bound.
        Assert.InRange(first / (double)draws, 0.85, 1.0);
    }

    [Fact]
    public void MathUtil_uses_seed_one_first_and_leaves_equal_bounds_undrawn()
    {
        // Equal bounds return before a generator is created, so this call must come first for the
        // null check to mean anything.
        Assert.Equal(3, MathUtil.RandomRange(3, 3));
        Assert.Null(MathUtil.random);
        // This twin runs in step with the helper: one integer draw, then one double. An extra
        // ranged draw between these lines would break the match.
        var expected = new Random(1);
        Assert.Equal(expected.Next(0, 10), MathUtil.RandomRange(0, 10));
        Assert.Equal((float)(2f + expected.NextDouble() * (5f - 2f)), MathUtil.RandomRange(2f, 5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MathUtil.RandomRange(5, 1));

        // The reseed stores its new seed in randNum, so a generator built from that number
        // predicts the next draw.
        MathUtil.UpdateRand();
        Assert.InRange(MathUtil.randNum, 0, 4999);
        var reseeded = new Random(MathUtil.randNum);
        Assert.Equal(reseeded.Next(0, 100), MathUtil.RandomRange(0, 100));
    }

    /// <summary>
    /// Percentages of 100 and 0 leave one possible index. All-zero and empty arrays give 0, which a
    /// caller cannot tell from a real pick of the first entry.
    /// </summary>
    public static IEnumerable<object[]> WeightArrays() => new[]
    {
        new object[] { new[] { 0, 0 }, 0 },
        new object[] { new[] { 100, 0 }, 0 },
        new object[] { new[] { 0, 100 }, 1 },
        new object[] { Array.Empty<int>(), 0 },
    };

    [Theory]
    [MemberData(nameof(WeightArrays))]
    public void GetValueFrom_percentages(int[] arr, int expected)
    {
        for (var i = 0; i < 20; i++) Assert.Equal(expected, MathUtil.GetValueFrom(arr));
    }

    /// <summary>
    /// The float overload reports nothing to pick as -1, unlike the integer one, and a lone
    /// positive weight wins on every draw.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f }, -1)]
    [InlineData(new float[0], -1)]
    [InlineData(new[] { 0f, 2f, 0f }, 1)]
    public void GetValueFrom_weights(float[] arr, int expected)
    {
        for (var i = 0; i < 20; i++) Assert.Equal(expected, MathUtil.GetValueFrom(arr));
    }

    /// <summary>
    /// Rolls run from 0 to 99, so 0 percent can never hit and 100 percent can never miss; those
    /// rows allow no tolerance.
    /// </summary>
    [Theory]
    [InlineData(0, 0d, 0d)]
    [InlineData(1, 0.01, 0.005)]
    [InlineData(30, 0.3, 0.02)]
    [InlineData(100, 1d, 0d)]
    public void Percent_hits_when_an_engine_integer_below_100_is_below_it(int percent, double share, double tolerance)
    {
        EngineRandom.InitState(12345);
        var hits = 0;
        const int draws = 20000;
        for (var i = 0; i < draws; i++) hits += MathUtil.Percent(percent) ? 1 : 0;
        Assert.InRange(hits / (double)draws, share - tolerance, share + tolerance);

        // Each roll is the engine generator's next integer below 100, not the shared generator's.
        EngineRandom.InitState(7);
        var rolls = new int[200];
        for (var i = 0; i < rolls.Length; i++) rolls[i] = EngineRandom.Range(0, 100);
        // Restarting from the same seed replays the recorded rolls, which also proves that each
        // call uses up exactly one engine integer.
        EngineRandom.InitState(7);
        foreach (var roll in rolls) Assert.Equal(roll < percent, MathUtil.Percent(percent));
    }

    [Theory]
    [InlineData(new[] { 1f, 3f, 0f, 2f }, new[] { 1 / 6d, 1 / 2d, 0d, 1 / 3d })]
    [InlineData(new[] { 0.75f, 0.25f }, new[] { 0.75, 0.25 })]
    public void GetValueFrom_weights_draws_every_index_in_its_share(float[] arr, double[] expected)
    {
        // Weights 1, 3, 0 and 2 add up to 6, giving shares of 1/6, 1/2, 0 and 1/3. A result of -1
        // would fail as an array index.
        MathUtil.random = new Random(12345);
        var counts = new int[arr.Length];
        const int draws = 20000;
        for (var i = 0; i < draws; i++) counts[MathUtil.GetValueFrom(arr)]++;
        for (var i = 0; i < counts.Length; i++) Assert.InRange(counts[i] / (double)draws, expected[i] - 0.02, expected[i] + 0.02);
    }

    [Fact]
    public void GetRandomValueFrom_names_values_when_there_is_nothing_to_pick()
    {
        Assert.Equal("values", Assert.Throws<ArgumentNullException>(() => MathUtil.GetRandomValueFrom<int>(null!)).ParamName);
        Assert.Equal("values", Assert.Throws<ArgumentNullException>(() => MathUtil.GetRandomValueFrom(Array.Empty<int>())).ParamName);
        Assert.Equal(7, MathUtil.GetRandomValueFrom(new[] { 7 }));
        // The positive counterpart of int.MinValue does not fit in an int, so the negation wraps
        // to the same negative number where Math.Abs would throw.
        Assert.Equal(int.MinValue, MathUtil.abs(int.MinValue));
        Assert.Equal(4, MathUtil.abs(-4));
        Assert.Equal(4, MathUtil.abs(4));

        // The second point less the first, one coordinate each.
        var a = new System.Numerics.Vector3(1, 2, 3);
        var b = new System.Numerics.Vector3(7, -4, 5);
        Assert.Equal((6f, -6f, 2f), (MathUtil.DistanceX(a, b), MathUtil.DistanceY(a, b), MathUtil.DistanceZ(a, b)));
    }

    [Fact]
    public void IsHit_with_a_seeded_generator_compares_its_next_value()
    {
        // Seed 1 first draws about 0.2512, so a chance of 0.26 hits and 0.25 misses.
        Assert.True(Utility.IsHit(0.26, new SeedRandom(1)));
        Assert.False(Utility.IsHit(0.25, new SeedRandom(1)));
        Assert.False(Utility.IsHit(0));
    }
}
