using System.Runtime.InteropServices;
using Platform.Json;

/// <summary>Sorts of lists in place. Entries with equal keys end in no defined order.</summary>
public static partial class ListExtension
{
    // Each entry's key is read once, before sorting, so that a model error (an entry that is not an object
    // or lacks the key) reaches the caller as it is rather than wrapped by the sort.

    /// <summary>Ascending by the number in each entry's member <paramref name="sortKey"/>.</summary>
    public static void SortUp(this List<JsonData> list, string sortKey = "sort")
    {
        ArgumentNullException.ThrowIfNull(list);
        var entries = CollectionsMarshal.AsSpan(list);
        var keys = new double[entries.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = JsonDataExtension.ToDouble(entries[i][sortKey]);
        keys.AsSpan().Sort(entries);
    }

    /// <summary>Descending by the number in each entry's member <paramref name="sortKey"/>.</summary>
    public static void SortDown(this List<JsonData> list, string sortKey = "sort")
    {
        ArgumentNullException.ThrowIfNull(list);
        var entries = CollectionsMarshal.AsSpan(list);
        var keys = new double[entries.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = -JsonDataExtension.ToDouble(entries[i][sortKey]);
        keys.AsSpan().Sort(entries);
    }

    /// <summary>
    /// Ascending by element <paramref name="index"/> of each entry's member <paramref name="sortKey"/>, read as
    /// an integer: an Int, or the low 32 bits of a Long; any other kind raises the model's error.
    /// </summary>
    public static void SortUp(this List<JsonData> list, string sortKey, int index = 0)
    {
        ArgumentNullException.ThrowIfNull(list);
        var entries = CollectionsMarshal.AsSpan(list);
        var keys = new int[entries.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var element = entries[i][sortKey]![index];
            keys[i] = element is { Kind: JsonKind.Long }
                ? unchecked((int)element.AsLong())
                : (element ?? throw new InvalidOperationException($"Entry {i} holds null at {sortKey}[{index}].")).AsInt();
        }
        keys.AsSpan().Sort(entries);
    }

    public static void SortUp(this List<int> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Sort();
    }

    public static void SortDown(this List<int> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Sort(static (a, b) => b.CompareTo(a));
    }
}
