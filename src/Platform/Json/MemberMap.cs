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

    private const int IndexThreshold = 8;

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

    /// <summary>Builds a map from parsed members; a repeated name keeps its first position and its last value.</summary>
    public static MemberMap FromParsed(ReadOnlySpan<Entry> parsed)
    {
        var entries = parsed.ToArray();
        if (entries.Length <= IndexThreshold)
        {
            for (int i = 1; i < entries.Length; i++)
            {
                var key = entries[i].Key;
                for (int j = 0; j < i; j++)
                {
                    if (string.Equals(entries[j].Key, key)) return WithDuplicates(parsed);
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
        if (_index != null) return _index.TryGetValue(key, out int i) ? i : -1;
        var entries = _entries;
        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(entries[i].Key, key)) return i;
        }
        return -1;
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
        if (_index != null)
        {
            _index.Add(key, _count);
        }
        else if (_count + 1 > IndexThreshold)
        {
            _index = new Dictionary<string, int>(_count * 2, StringComparer.Ordinal);
            for (int k = 0; k <= _count; k++) _index.Add(_entries[k].Key, k);
        }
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
        // Positions after the removed member moved down by one.
        if (_index != null) RebuildIndex();
    }

    private void RebuildIndex()
    {
        if (_count <= IndexThreshold)
        {
            _index = null;
            return;
        }
        _index!.Clear();
        for (int k = 0; k < _count; k++) _index.Add(_entries[k].Key, k);
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _index = null;
    }

    public MemberMap Copy(Func<JsonData?, JsonData?> copyValue)
    {
        var entries = new Entry[_count];
        for (int i = 0; i < _count; i++) entries[i] = new Entry(_entries[i].Key, copyValue(_entries[i].Value));
        var index = _index == null ? null : new Dictionary<string, int>(_index, StringComparer.Ordinal);
        return new MemberMap(entries, _count, index);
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
