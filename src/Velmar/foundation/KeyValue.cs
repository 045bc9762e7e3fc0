/*
 * Look-ups in either direction scan one list from the front and read the other at the position
 * found, so their cost grows with the count. Writers change both lists at the same position, and
 * code that touches the public lists directly must do so too, or later pairs shift. Add and
 * AddOrReplace keep keys unique, while values may repeat. The static Angle uses none of the map.
 */
using System.Numerics;

/// <summary>An ordered two-way map on two parallel lists: the value of the key at position i is at position i.</summary>
public class KeyValue<TKey, TValue>
{
    public List<TKey> tKey = new();
    public List<TValue> tValue = new();

    public TValue this[TKey key]
    {
        get => Key2Value(key);
        set => AddOrReplace(key, value);
    }

    /// <summary>
    /// Reads by position and throws outside 0 to Count - 1. When TKey is int, C# prefers this
    /// overload, so kv[5] means position 5 and a key needs Key2Value.
    /// </summary>
    public TValue this[int index] => tValue[index];

    public int Count => tKey.Count;

    public bool ContainsKey(TKey key) => tKey.Contains(key);

    public bool ContainsValue(TValue value) => tValue.Contains(value);

    public void Add(TKey key, TValue value)
    {
        if (tKey.Contains(key)) throw new ArgumentException("tKey 重复");
        tKey.Add(key);
        tValue.Add(value);
    }

    public void AddOrReplace(TKey key, TValue value)
    {
        var i = tKey.IndexOf(key);
        if (i >= 0)
        {
            // Overwriting in place keeps the key's position.
            tValue[i] = value;
            return;
        }
        tKey.Add(key);
        tValue.Add(value);
    }

    /// <summary>
    /// A missing key gives defaultValue, which may equal a stored value; ContainsKey tells them
    /// apart.
    /// </summary>
    public TValue Key2Value(TKey key, TValue defaultValue = default!)
    {
        var i = tKey.IndexOf(key);
        return i >= 0 ? tValue[i] : defaultValue;
    }

    /// <summary>
    /// With repeated values, the earliest pair wins.
    /// </summary>
    public TKey Value2Key(TValue value, TKey defaultKey = default!)
    {
        var i = tValue.IndexOf(value);
        return i >= 0 ? tKey[i] : defaultKey;
    }

    public void Clear()
    {
        tKey.Clear();
        tValue.Clear();
    }

    public bool RemoveByKey(TKey key)
    {
        var i = tKey.IndexOf(key);
        if (i < 0) throw new ArgumentException("tKey 没找到");
        tKey.RemoveAt(i);
        tValue.RemoveAt(i);
        return true;
    }

    public bool RemoveByValue(TValue value)
    {
        var i = tValue.IndexOf(value);
        if (i < 0) throw new ArgumentException("tValue 没找到");
        tKey.RemoveAt(i);
        tValue.RemoveAt(i);
        return true;
    }

    /// <summary>The angle in radians at <paramref name="center"/> between the two points (x and y only); -1 when a point is the centre.</summary>
    public static float Angle(Vector3 center, Vector3 first, Vector3 second)
    {
        var ax = first.X - center.X;
        var ay = first.Y - center.Y;
        var bx = second.X - center.X;
        var by = second.Y - center.Y;
        var lengths = MathF.Sqrt(ax * ax + ay * ay) * MathF.Sqrt(bx * bx + by * by);
        if (lengths == 0f) return -1f;
        // Rounding can push the quotient just past 1, where Acos gives NaN. For offsets (1,0) and
        // (0,2) it is 0 / 2 = 0, about 1.571 radians.
        var cos = Math.Clamp((ax * bx + ay * by) / lengths, -1f, 1f);
        return MathF.Acos(cos);
    }
}
