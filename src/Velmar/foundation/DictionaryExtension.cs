/// <summary>
/// Operations on hash maps. Dictionary's own TryAdd and Remove hide the two of the same name here, so
/// host code calls those as static methods.
/// </summary>
public static class DictionaryExtension
{
    public static Dictionary<TKey, TValue> TryAdd<TKey, TValue>(this Dictionary<TKey, TValue> dict, TKey key, TValue value) where TKey : notnull
    {
        dict.TryAdd(key, value);
        return dict;
    }

    public static Dictionary<TKey, TValue> AddOrReplace<TKey, TValue>(this Dictionary<TKey, TValue> dict, TKey key, TValue value) where TKey : notnull
    {
        dict[key] = value;
        return dict;
    }

    public static Dictionary<TKey, TValue> AddRange<TKey, TValue>(this Dictionary<TKey, TValue> dict,
        IEnumerable<KeyValuePair<TKey, TValue>> values, bool replaceExisted) where TKey : notnull
    {
        foreach (var (k, v) in values)
            if (replaceExisted || !dict.ContainsKey(k)) dict[k] = v;
        return dict;
    }

    public static TValue GetValue<TKey, TValue>(this Dictionary<TKey, TValue> dict, TKey key, TValue defaultValue = default!) where TKey : notnull =>
        dict.TryGetValue(key, out var v) ? v : defaultValue;

    public static TValue GetFirstValue<TKey, TValue>(this Dictionary<TKey, TValue> dict, TValue defaultValue = default!) where TKey : notnull
    {
        foreach (var v in dict.Values) return v;
        return defaultValue;
    }

    /// <summary>The first key whose value equals <paramref name="value"/>, else the key type's default.</summary>
    public static TKey GetKey<TKey, TValue>(this Dictionary<TKey, TValue> dict, TValue value) where TKey : notnull
    {
        foreach (var (k, v) in dict)
            if (EqualityComparer<TValue>.Default.Equals(v, value)) return k;
        return default!;
    }

    public static TKey[] GetKeys<TKey, TValue>(this Dictionary<TKey, TValue> dict) where TKey : notnull => dict.Keys.ToArray();

    public static void RemoveValue<TKey, TValue>(this Dictionary<TKey, TValue> dict, TKey key) where TKey : notnull => dict.Remove(key);

    /// <summary>Removes the entry of the first value equal to <paramref name="value"/>; nothing when none is.</summary>
    public static void Remove<TKey, TValue>(this Dictionary<TKey, TValue> dict, TValue value) where TKey : notnull
    {
        foreach (var (k, v) in dict)
        {
            if (!EqualityComparer<TValue>.Default.Equals(v, value)) continue;
            dict.Remove(k);
            return;
        }
    }
}
