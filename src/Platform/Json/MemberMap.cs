using System.Collections;

namespace Platform.Json;

/// <summary>
/// The members of a JSON object in insertion order. Small objects are searched linearly; larger ones keep a
/// name index, since configuration tables with thousands of rows are read by row id.
/// </summary>
internal sealed class MemberMap
{
    internal struct Entry
    {
        public string Key;
        public JsonData? Value;

        public Entry(string key, JsonData? value)
        {
            Key = key;
            Value = value;
        }
    }

    // Rows of configuration tables have a dozen or two members: they are searched linearly, and only objects
    // with more members get a name index, built on their first look-up by name.
    private const int IndexThreshold = 16;

    // Up to this many parsed members, repeated names are found by comparing pairs.
    private const int PairCheckLimit = 32;

    private Entry[] _entries;
    private int _count;
    private Dictionary<string, int>? _index;

    public MemberMap(int capacity = 0)
    {
        _entries = capacity == 0 ? [] : new Entry[capacity];
    }

    private MemberMap(Entry[] entries, int count, Dictionary<string, int>? index)
    {
        _entries = entries;
        _count = count;
        _index = index;
    }

    public int Count => _count;

    /// <summary>
    /// Builds a map from parsed members; a repeated name keeps its first position and its last value.
    /// <paramref name="sharedNames"/> tells that equal names are the same string instance.
    /// </summary>
    public static MemberMap FromParsed(ReadOnlySpan<Entry> parsed, bool sharedNames)
    {
        var entries = parsed.ToArray();
        if (entries.Length <= PairCheckLimit)
        {
            for (int i = 1; i < entries.Length; i++)
            {
                var key = entries[i].Key;
                for (int j = 0; j < i; j++)
                {
                    var other = entries[j].Key;
                    if ((object)other == key || (!sharedNames && string.Equals(other, key))) return WithDuplicates(parsed);
                }
            }
            return new MemberMap(entries, entries.Length, null);
        }

        var index = new Dictionary<string, int>(entries.Length, StringComparer.Ordinal);
        for (int i = 0; i < entries.Length; i++)
        {
            if (!index.TryAdd(entries[i].Key, i)) return WithDuplicates(parsed);
        }
        return new MemberMap(entries, entries.Length, index);
    }

    private static MemberMap WithDuplicates(ReadOnlySpan<Entry> parsed)
    {
        var map = new MemberMap(parsed.Length);
        foreach (var e in parsed) map.Set(e.Key, e.Value);
        return map;
    }

    public int IndexOf(string key)
    {
        if (_index == null && _count > IndexThreshold) BuildIndex();
        if (_index != null) return _index.TryGetValue(key, out int i) ? i : -1;
        var entries = _entries;
        for (int i = 0; i < _count; i++)
        {
            var k = entries[i].Key;
            if ((object)k == key || (k.Length == key.Length && string.Equals(k, key))) return i;
        }
        return -1;
    }

    private void BuildIndex()
    {
        var index = new Dictionary<string, int>(_count, StringComparer.Ordinal);
        for (int k = 0; k < _count; k++) index.Add(_entries[k].Key, k);
        _index = index;
    }

    public string KeyAt(int index)
    {
        CheckIndex(index);
        return _entries[index].Key;
    }

    public JsonData? ValueAt(int index)
    {
        CheckIndex(index);
        return _entries[index].Value;
    }

    public void SetValueAt(int index, JsonData? value)
    {
        CheckIndex(index);
        _entries[index].Value = value;
    }

    public ref readonly Entry EntryAt(int index) => ref _entries[index];

    public void Set(string key, JsonData? value)
    {
        int i = IndexOf(key);
        if (i >= 0)
        {
            _entries[i].Value = value;
            return;
        }
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count == 0 ? 4 : _count * 2);
        }
        _entries[_count] = new Entry(key, value);
        _index?.Add(key, _count);
        _count++;
    }

    public bool Remove(string key)
    {
        int i = IndexOf(key);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    public void RemoveAt(int index)
    {
        CheckIndex(index);
        _count--;
        if (index < _count) Array.Copy(_entries, index + 1, _entries, index, _count - index);
        _entries[_count] = default;
        // Positions after the removed member moved down; the index is built again when next needed.
        _index = null;
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _index = null;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index,
                $"Member position {index} is outside the object's {_count} members.");
        }
    }

    /// <summary>A live, read-only view of the member names.</summary>
    public sealed class KeyView(MemberMap map) : IReadOnlyList<string>
    {
        public string this[int index] => map.KeyAt(index);
        public int Count => map._count;

        public IEnumerator<string> GetEnumerator()
        {
            for (int i = 0; i < map._count; i++) yield return map._entries[i].Key;
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
