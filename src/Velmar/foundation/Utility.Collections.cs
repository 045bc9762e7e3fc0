public static partial class Utility
{
    /// <summary>Appends <paramref name="item"/> itself (no copies) <paramref name="count"/> times.</summary>
    public static void ForCopy<T>(T item, int count, List<T> list)
    {
        for (var i = 0; i < count; i++) list.Add(item);
    }

    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);
}
