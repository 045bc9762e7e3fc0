public static partial class ListExtension
{
    /// <summary>Removes and returns the first element; the default for no or an empty list.</summary>
    public static T? Dequeue<T>(this List<T>? list)
    {
        if (list == null || list.Count == 0) return default;
        var first = list[0];
        list.RemoveAt(0);
        return first;
    }

    /// <summary>The first element, left in place; the default for no or an empty list.</summary>
    public static T? Peek<T>(this List<T>? list) => list == null || list.Count == 0 ? default : list[0];

    /// <summary>The last element, left in place; the default for no or an empty list.</summary>
    public static T? Pop<T>(this List<T>? list) => list == null || list.Count == 0 ? default : list[^1];
}
