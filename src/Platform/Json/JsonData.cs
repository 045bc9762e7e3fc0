using System.Collections;
using System.Globalization;

namespace Platform.Json;

/// <summary>
/// A JSON value: one of the nine <see cref="JsonKind"/>s. Objects keep their members in insertion order and
/// are read by name and by position; a JSON null inside an object or array is a null reference.
/// Member access is virtual so that a table which parses its rows on demand can derive from this class.
/// </summary>
public partial class JsonData
{
    private JsonKind _kind;

    // Int, Long and Boolean values, the bits of a Double or Float, the element count of an array.
    private long _bits;

    // The string of a String, the JsonData?[] elements of an array, the MemberMap of an object; for a long
    // String or an object or array of a large document not read yet, its PendingText (see JsonData.Lazy.cs).
    private object? _ref;

    /// <summary>A value of kind None.</summary>
    public JsonData()
    {
    }

    public JsonData(bool value)
    {
        _kind = JsonKind.Boolean;
        _bits = value ? 1 : 0;
    }

    public JsonData(int value)
    {
        _kind = JsonKind.Int;
        _bits = value;
    }

    public JsonData(long value)
    {
        _kind = JsonKind.Long;
        _bits = value;
    }

    public JsonData(double value)
    {
        _kind = JsonKind.Double;
        _bits = BitConverter.DoubleToInt64Bits(value);
    }

    public JsonData(float value)
    {
        _kind = JsonKind.Float;
        _bits = BitConverter.SingleToInt32Bits(value);
    }

    public JsonData(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _kind = JsonKind.String;
        _ref = value;
    }

    /// <summary>An empty value of the given kind (an empty object or array, a zero, an empty text).</summary>
    protected JsonData(JsonKind kind)
    {
        _kind = kind;
        switch (kind)
        {
            case JsonKind.Object: _ref = new MemberMap(); break;
            case JsonKind.Array: _ref = System.Array.Empty<JsonData?>(); break;
            case JsonKind.String: _ref = ""; break;
            case JsonKind.Double: _bits = BitConverter.DoubleToInt64Bits(0.0); break;
        }
    }

    private JsonData(MemberMap members)
    {
        _kind = JsonKind.Object;
        _ref = members;
    }

    private JsonData(JsonData?[] items, int count)
    {
        _kind = JsonKind.Array;
        _ref = items;
        _bits = count;
    }

    public static JsonData NewObject() => new(JsonKind.Object);

    public static JsonData NewArray() => new(JsonKind.Array);

    public static JsonData NewArray(params JsonData?[] items) => new((JsonData?[])items.Clone(), items.Length);

    internal static JsonData FromParsedObject(MemberMap members) => new(members);

    internal static JsonData FromParsedArray(JsonData?[] items) => new(items, items.Length);

    public JsonKind Kind => _kind;
    public bool IsObject => _kind == JsonKind.Object;
    public bool IsArray => _kind == JsonKind.Array;

    // ----- objects and arrays -----

    /// <summary>Members of an object, elements of an array, 0 for every other kind.</summary>
    public virtual int Count
    {
        get
        {
            Resolve();
            return _kind switch
            {
                JsonKind.Object => ((MemberMap)_ref!).Count,
                JsonKind.Array => (int)_bits,
                _ => 0,
            };
        }
    }

    /// <summary>
    /// The member of that name. Reading a missing member raises <see cref="KeyNotFoundException"/>; a value
    /// that is neither an object nor None raises <see cref="InvalidOperationException"/>. A None value
    /// becomes an object.
    /// </summary>
    public virtual JsonData? this[string name]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(name);
            var map = ObjectMembers();
            int i = map.IndexOf(name);
            if (i < 0) throw new KeyNotFoundException($"The JSON object has no member \"{name}\".");
            return map.EntryAt(i).Value;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(name);
            ObjectMembers().Set(name, value);
        }
    }

    /// <summary>The element at that index of an array, or the value of the member at that position of an object.</summary>
    public virtual JsonData? this[int index]
    {
        get
        {
            Resolve();
            if (_kind == JsonKind.Object) return ((MemberMap)_ref!).ValueAt(index);
            if (_kind == JsonKind.Array)
            {
                CheckElementIndex(index);
                return ((JsonData?[])_ref!)[index];
            }
            throw NotACollection();
        }
        set
        {
            Resolve();
            if (_kind == JsonKind.Object)
            {
                ((MemberMap)_ref!).SetValueAt(index, value);
                return;
            }
            if (_kind == JsonKind.Array)
            {
                CheckElementIndex(index);
                ((JsonData?[])_ref!)[index] = value;
                return;
            }
            throw NotACollection();
        }
    }

    /// <summary>The member names of an object in order. A None value becomes an empty object.</summary>
    public virtual IReadOnlyList<string> Keys => new MemberMap.KeyView(ObjectMembers());

    /// <summary>Whether an object has a member of that name (a member holding null counts).</summary>
    public virtual bool ContainsKey(string key)
    {
        Resolve();
        return key != null && _kind == JsonKind.Object && ((MemberMap)_ref!).IndexOf(key) >= 0;
    }

    /// <summary>The member of that name; false on anything but an object, and for a member that holds null.</summary>
    public virtual bool TryGetValue(string key, out JsonData? value)
    {
        value = null;
        if (key == null || _kind != JsonKind.Object) return false;
        Resolve();
        var map = (MemberMap)_ref!;
        int i = map.IndexOf(key);
        if (i < 0) return false;
        value = map.EntryAt(i).Value;
        return value != null;
    }

    /// <summary>The members of an object in order (none for None); other kinds raise <see cref="InvalidOperationException"/>.</summary>
    public virtual IEnumerable<KeyValuePair<string, JsonData?>> Members
    {
        get
        {
            if (_kind == JsonKind.None) return [];
            return EnumerateMembers(ObjectMembers());
        }
    }

    private static IEnumerable<KeyValuePair<string, JsonData?>> EnumerateMembers(MemberMap map)
    {
        for (int i = 0; i < map.Count; i++)
        {
            ref readonly var e = ref map.EntryAt(i);
            yield return new KeyValuePair<string, JsonData?>(e.Key, e.Value);
        }
    }

    /// <summary>The elements of an array (none for None); other kinds raise <see cref="InvalidOperationException"/>.</summary>
    public IReadOnlyList<JsonData?> Elements
    {
        get
        {
            if (_kind == JsonKind.None) return [];
            if (_kind != JsonKind.Array) throw NotAnArray();
            Resolve();
            return new ElementView(this);
        }
    }

    public virtual bool Remove(string key)
    {
        Resolve();
        return key != null && _kind == JsonKind.Object && ((MemberMap)_ref!).Remove(key);
    }

    /// <summary>Removes the element at that index of an array or the member at that position of an object.</summary>
    public void RemoveAt(int index)
    {
        Resolve();
        if (_kind == JsonKind.Object)
        {
            ((MemberMap)_ref!).RemoveAt(index);
            return;
        }
        if (_kind != JsonKind.Array) throw NotACollection();
        CheckElementIndex(index);
        var items = (JsonData?[])_ref!;
        int count = (int)_bits - 1;
        System.Array.Copy(items, index + 1, items, index, count - index);
        items[count] = null;
        _bits = count;
    }

    /// <summary>Empties an object or an array; other kinds are left as they are.</summary>
    public virtual void Clear()
    {
        Resolve();
        if (_kind == JsonKind.Object)
        {
            ((MemberMap)_ref!).Clear();
        }
        else if (_kind == JsonKind.Array)
        {
            System.Array.Clear((JsonData?[])_ref!, 0, (int)_bits);
            _bits = 0;
        }
    }

    /// <summary>Appends to an array and returns the new element's index. A None value becomes an array.</summary>
    public int Add(JsonData? value)
    {
        Resolve();
        if (_kind == JsonKind.None)
        {
            _kind = JsonKind.Array;
            _ref = System.Array.Empty<JsonData?>();
            _bits = 0;
        }
        if (_kind != JsonKind.Array) throw NotAnArray();
        var items = (JsonData?[])_ref!;
        int count = (int)_bits;
        if (count == items.Length)
        {
            System.Array.Resize(ref items, count == 0 ? 4 : count * 2);
            _ref = items;
        }
        items[count] = value;
        _bits = count + 1;
        return count;
    }

    /// <summary>True only for an array that holds a String element equal to the text.</summary>
    public bool Contains(string text)
    {
        if (_kind != JsonKind.Array || text == null) return false;
        Resolve();
        var items = (JsonData?[])_ref!;
        for (int i = 0; i < (int)_bits; i++)
        {
            var e = items[i];
            if (e != null && e._kind == JsonKind.String && string.Equals(e.Text, text)) return true;
        }
        return false;
    }

    private MemberMap ObjectMembers()
    {
        Resolve();
        if (_kind == JsonKind.Object) return (MemberMap)_ref!;
        if (_kind != JsonKind.None) throw NotAnObject();
        var map = new MemberMap();
        _kind = JsonKind.Object;
        _ref = map;
        return map;
    }

    private void CheckElementIndex(int index)
    {
        if ((uint)index >= (ulong)_bits)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index,
                $"Index {index} is outside the array's {_bits} elements.");
        }
    }

    private InvalidOperationException NotAnObject() =>
        new($"The JSON value is {_kind}, not an object.");

    private InvalidOperationException NotAnArray() =>
        new($"The JSON value is {_kind}, not an array.");

    private InvalidOperationException NotACollection() =>
        new($"The JSON value is {_kind}, neither an array nor an object.");

    private InvalidOperationException WrongKind(JsonKind wanted) =>
        new($"The JSON value is {_kind}, not {wanted}.");

    private sealed class ElementView(JsonData array) : IReadOnlyList<JsonData?>
    {
        public JsonData? this[int index] => array[index];
        public int Count => (int)array._bits;

        public IEnumerator<JsonData?> GetEnumerator()
        {
            for (int i = 0; i < (int)array._bits; i++) yield return ((JsonData?[])array._ref!)[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    // ----- scalars -----

    /// <summary>The value of an Int; any other kind raises <see cref="InvalidOperationException"/>.</summary>
    public int AsInt() => _kind == JsonKind.Int ? (int)_bits : throw WrongKind(JsonKind.Int);

    public long AsLong() => _kind == JsonKind.Long ? _bits : throw WrongKind(JsonKind.Long);

    public double AsDouble() =>
        _kind == JsonKind.Double ? BitConverter.Int64BitsToDouble(_bits) : throw WrongKind(JsonKind.Double);

    public float AsFloat() =>
        _kind == JsonKind.Float ? BitConverter.Int32BitsToSingle((int)_bits) : throw WrongKind(JsonKind.Float);

    public bool AsBool() => _kind == JsonKind.Boolean ? _bits != 0 : throw WrongKind(JsonKind.Boolean);

    public string AsString() => _kind == JsonKind.String ? Text : throw WrongKind(JsonKind.String);

    /// <summary>
    /// The text form: a String's characters, an Int or Long in decimal, a Boolean as "True" or "False", a
    /// Double or Float as its shortest round-trip text, an object or array as its compact JSON text, None as "".
    /// </summary>
    public override string ToString() => _kind switch
    {
        JsonKind.String => Text,
        JsonKind.Int => ((int)_bits).ToString(CultureInfo.InvariantCulture),
        JsonKind.Long => _bits.ToString(CultureInfo.InvariantCulture),
        JsonKind.Double => BitConverter.Int64BitsToDouble(_bits).ToString(CultureInfo.InvariantCulture),
        JsonKind.Float => BitConverter.Int32BitsToSingle((int)_bits).ToString(CultureInfo.InvariantCulture),
        JsonKind.Boolean => _bits != 0 ? "True" : "False",
        JsonKind.Object or JsonKind.Array => ToJson(),
        _ => "",
    };

    // ----- conversions -----

    public static implicit operator JsonData(bool value) => new(value);
    public static implicit operator JsonData(int value) => new(value);
    public static implicit operator JsonData(long value) => new(value);
    public static implicit operator JsonData(double value) => new(value);
    public static implicit operator JsonData(float value) => new(value);

    public static implicit operator JsonData?(string? value) => value == null ? null : new JsonData(value);

    public static explicit operator bool(JsonData data) => Require(data).AsBool();
    public static explicit operator int(JsonData data) => Require(data).AsInt();
    public static explicit operator long(JsonData data) => Require(data).AsLong();
    public static explicit operator double(JsonData data) => Require(data).AsDouble();
    public static explicit operator float(JsonData data) => Require(data).AsFloat();
    public static explicit operator string(JsonData data) => Require(data).AsString();

    private static JsonData Require(JsonData data) =>
        data ?? throw new InvalidCastException("A null JSON value has no scalar value.");

    /// <summary>
    /// Wraps any object: null stays null, a JSON value stays itself, numbers, texts, characters, booleans and
    /// enumeration values become the matching kind; collections and records go through the object mapping
    /// (an array, or an object of their public members).
    /// </summary>
    public static JsonData? FromObject(object? value) => value switch
    {
        null => null,
        JsonData d => d,
        string s => new JsonData(s),
        bool b => new JsonData(b),
        int i => new JsonData(i),
        long l => new JsonData(l),
        double d => new JsonData(d),
        float f => new JsonData(f),
        Enum e => FromEnum(e),
        char c => new JsonData(c.ToString()),
        byte or sbyte or short or ushort => new JsonData(Convert.ToInt32(value, CultureInfo.InvariantCulture)),
        uint u => new JsonData((long)u),
        ulong u => u <= long.MaxValue ? new JsonData((long)u) : new JsonData((double)u),
        decimal m => new JsonData((double)m),
        _ => JsonMapping.ToJsonData(value),
    };

    private static JsonData FromEnum(Enum e)
    {
        var underlying = Enum.GetUnderlyingType(e.GetType());
        if (underlying == typeof(ulong)) return FromObject(Convert.ToUInt64(e, CultureInfo.InvariantCulture))!;
        long n = Convert.ToInt64(e, CultureInfo.InvariantCulture);
        return n is >= int.MinValue and <= int.MaxValue ? new JsonData((int)n) : new JsonData(n);
    }

    /// <summary>Deepest nesting that copies and conversions follow; a value that holds itself stops there.</summary>
    public const int MaxNesting = 1000;

    /// <summary>
    /// A copy that shares nothing with this value; a derived value is copied through its members. A value
    /// nested deeper than 1000 levels (one that holds itself) raises <see cref="InvalidOperationException"/>.
    /// </summary>
    public JsonData DeepClone() => DeepClone(0);

    private JsonData DeepClone(int depth)
    {
        if (depth > MaxNesting) throw TooDeep();
        Resolve();
        if (GetType() != typeof(JsonData) && _kind == JsonKind.Object)
        {
            var copy = NewObject();
            foreach (var (key, value) in Members) copy[key] = value?.DeepClone(depth + 1);
            return copy;
        }
        switch (_kind)
        {
            case JsonKind.Object:
            {
                var source = (MemberMap)_ref!;
                var copy = new MemberMap(source.Count);
                for (int i = 0; i < source.Count; i++)
                {
                    ref readonly var e = ref source.EntryAt(i);
                    copy.Set(e.Key, e.Value?.DeepClone(depth + 1));
                }
                return new JsonData(copy);
            }
            case JsonKind.Array:
            {
                int count = (int)_bits;
                var items = new JsonData?[count];
                var source = (JsonData?[])_ref!;
                for (int i = 0; i < count; i++) items[i] = source[i]?.DeepClone(depth + 1);
                return new JsonData(items, count);
            }
            default:
                return new JsonData { _kind = _kind, _bits = _bits, _ref = _ref };
        }
    }

    internal static InvalidOperationException TooDeep() =>
        new($"The JSON value is nested deeper than {MaxNesting} levels, or holds itself.");
}
