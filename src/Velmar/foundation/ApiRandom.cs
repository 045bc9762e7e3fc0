/// <summary>
/// Draws from one process-wide generator: distinct integers and weighted picks over
/// <see cref="RandomObject"/> records. Not for anything secret.
/// </summary>
public static class ApiRandom
{
    // Seeded from the clock; the seeded constructor is the generator whose sequences the game relies on.
    internal static Random m_rand = new(Environment.TickCount);

    public static Random Instance => m_rand;

    /// <summary>
    /// <paramref name="count"/> distinct integers of [<paramref name="minValue"/>, <paramref name="maxValue"/>]
    /// without <paramref name="exceptValue"/>, in drawing order.
    /// </summary>
    public static List<int> GetRandom(int minValue, int maxValue, int count, int? exceptValue = null)
    {
        var size = (long)maxValue - minValue + 1;
        if (size < 0) throw new ArgumentOutOfRangeException(nameof(maxValue), "The range holds fewer than no values.");
        var pool = new List<int>((int)Math.Min(size, int.MaxValue));
        for (long v = minValue; v <= maxValue; v++)
            if (exceptValue != v) pool.Add((int)v);
        return DrawDistinct(m_rand, pool, count);
    }

    /// <summary>A partial shuffle: each draw takes a live value and fills its slot with the last live one.</summary>
    internal static List<int> DrawDistinct(Random rand, List<int> pool, int count)
    {
        var result = new List<int>(Math.Max(0, count));
        var live = pool.Count;
        for (var i = 0; i < count; i++)
        {
            if (live == 0) throw new ArgumentException($"Cannot draw {count} distinct values from {pool.Count}.", nameof(count));
            var k = rand.Next(0, live);
            result.Add(pool[k]);
            pool[k] = pool[live - 1];
            live--;
        }
        return result;
    }

    /// <summary>One element, each with the chance (Weight + 1) / Σ(Weight + 1); null for an empty list.</summary>
    public static T? RandomOne<T>(List<T> list) where T : RandomObject
    {
        T? choice = null;
        var a = 0;
        foreach (var item in list)
        {
            var b = a + item.Weight + 1;
            if (m_rand.Next(b) >= a) choice = item;
            a = b;
        }
        return choice;
    }

    /// <summary>
    /// A weighted sample of <paramref name="iCount"/> different elements in drawing order; the list itself
    /// when it is too short (or exactly long enough and <paramref name="bCanCountEqual"/> is false).
    /// </summary>
    public static List<T> RandomList<T>(List<T> list, int iCount, bool bCanCountEqual = false) where T : RandomObject
    {
        if (list.Count < iCount || (list.Count == iCount && !bCanCountEqual)) return list;
        var distinct = new HashSet<T>(list, ReferenceEqualityComparer.Instance).Count;
        var seen = new HashSet<T>(ReferenceEqualityComparer.Instance);
        var result = new List<T>();
        while (result.Count < iCount && result.Count < distinct)
        {
            var pick = RandomOne(list)!;
            if (seen.Add(pick)) result.Add(pick);
        }
        return result;
    }

    /// <summary>
    /// The <paramref name="count"/> elements with the highest keys Weight + r + 1, r drawn in [0, Σ(Weight + 1));
    /// null for no list; the list itself when <paramref name="count"/> is 0 or less or the list is too short.
    /// </summary>
    public static List<T>? GetRandomList<T>(List<T>? list, int count, bool bCanCountEqual = false) where T : RandomObject
    {
        if (list == null) return null;
        if (count <= 0 || list.Count < count || (list.Count == count && !bCanCountEqual)) return list;
        var sum = 0;
        foreach (var item in list) sum += item.Weight + 1;
        var keyed = new List<(T Item, long Key)>(list.Count);
        foreach (var item in list) keyed.Add((item, (long)item.Weight + m_rand.Next(0, sum) + 1));
        return keyed.OrderByDescending(k => k.Key).Take(count).Select(k => k.Item).ToList();
    }

    /// <summary>
    /// The older weighted order (weights as they are, not plus one): elements that win their draw go to the
    /// back, the others to the front; the first <paramref name="iCount"/> are returned.
    /// </summary>
    public static List<T> Old_RandomList<T>(List<T> list, int iCount) where T : RandomObject
    {
        var result = new List<T>(list.Count);
        var a = 0;
        foreach (var item in list)
        {
            var b = a + item.Weight;
            var r = b == 0 ? 0 : m_rand.Next(b);
            if (r < a) result.Add(item);
            else result.Insert(0, item);
            a = b;
        }
        return result.Take(Math.Min(iCount, list.Count)).ToList();
    }

    internal static void Reset() => m_rand = new Random(Environment.TickCount);
}
