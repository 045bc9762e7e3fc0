public static partial class UStaticFuncs
{
    /// <summary>
    /// <paramref name="count"/> distinct values of the <paramref name="max"/> integers starting at
    /// <paramref name="min"/>, from a generator seeded with the clock for this call.
    /// </summary>
    public static List<int> GetRandom(int min, int max, int count)
    {
        if (max < 0) throw new ArgumentOutOfRangeException(nameof(max), "The pool cannot hold fewer than no values.");
        var pool = new List<int>(max);
        for (var i = 0; i < max; i++) pool.Add(min + i);
        return ApiRandom.DrawDistinct(new Random(Environment.TickCount), pool, count);
    }
}
