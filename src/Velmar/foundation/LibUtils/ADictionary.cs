/*
 * Look-ups walk the pairs from the front using CompareTo, so they are linear, and keys that
 * compare as 0 are the same key whatever Equals says.
 */
namespace LibUtils;

/// <summary>A map kept as a list of pairs in insertion order; keys are matched by comparison.</summary>
public class ADictionary<TKey, TValue> where TKey : IComparable<TKey>
{
    public List<Pair<TKey, TValue>> values = new();

    public void Add(TKey key, TValue value)
    {
        if (ContainsKey(key)) throw new ArgumentException("Already has a same key " + key);
        values.Add(new Pair<TKey, TValue>(key, value));
    }

    public TValue this[TKey key]
    {
        get
        {
            foreach (var p in values)
                if (p.left.CompareTo(key) == 0) return p.right;
            // An absent key reads as the default without an error; ContainsKey distinguishes it
            // from a stored default.
            return default!;
        }
    }

    public bool ContainsKey(TKey key)
    {
        foreach (var p in values)
            if (p.left.CompareTo(key) == 0) return true;
        return false;
    }

    /// <summary>
    /// Builds a new list per read, so adding to it leaves the map unchanged.
    /// </summary>
    public List<TValue> Values => values.Select(p => p.right).ToList();

    public List<TKey> Keys => values.Select(p => p.left).ToList();
}
