using System.Globalization;
using System.Text.Json.Nodes;
using Platform.Json;

/// <summary>
/// The reads, key and position look-ups, membership tests and copies that all code uses on JSON values
/// instead of the model's strict accessors. Typed reads never fail: they fall back to the default.
/// </summary>
public static class JsonDataExtension
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // ----- typed reads -----

    /// <summary>
    /// Texts are parsed (0 when they are no integer), Longs keep their low 32 bits, Doubles and Floats are
    /// rounded to the nearest integer with halves to even and held within the 32-bit range; null, Boolean,
    /// None, objects and arrays give <paramref name="Default"/>.
    /// </summary>
    public static int GetInt(this JsonData? json, int Default)
    {
        if (json == null) return Default;
        switch (json.Kind)
        {
            case JsonKind.String:
                return int.TryParse(json.AsString(), NumberStyles.Integer, Invariant, out int i) ? i : 0;
            case JsonKind.Int: return json.AsInt();
            case JsonKind.Long: return unchecked((int)json.AsLong());
            case JsonKind.Double: return RoundToInt(json.AsDouble());
            case JsonKind.Float: return RoundToInt(json.AsFloat());
            default: return Default;
        }
    }

    public static long GetLong(this JsonData? json, long Default)
    {
        if (json == null) return Default;
        switch (json.Kind)
        {
            case JsonKind.String:
                return long.TryParse(json.AsString(), NumberStyles.Integer, Invariant, out long l) ? l : 0;
            case JsonKind.Int: return json.AsInt();
            case JsonKind.Long: return json.AsLong();
            case JsonKind.Double: return RoundToLong(json.AsDouble());
            case JsonKind.Float: return RoundToLong(json.AsFloat());
            default: return Default;
        }
    }

    public static float GetFloat(this JsonData? json, float Default)
    {
        if (json == null) return Default;
        switch (json.Kind)
        {
            case JsonKind.String:
                return float.TryParse(json.AsString(), NumberStyles.Float, Invariant, out float f) ? f : 0;
            case JsonKind.Int: return json.AsInt();
            case JsonKind.Long: return json.AsLong();
            case JsonKind.Double: return (float)json.AsDouble();
            case JsonKind.Float: return json.AsFloat();
            default: return Default;
        }
    }

    public static double GetDouble(this JsonData? json, double Default)
    {
        if (json == null) return Default;
        switch (json.Kind)
        {
            case JsonKind.String:
                return double.TryParse(json.AsString(), NumberStyles.Float, Invariant, out double d) ? d : 0;
            case JsonKind.Int: return json.AsInt();
            case JsonKind.Long: return json.AsLong();
            case JsonKind.Double: return json.AsDouble();
            case JsonKind.Float: return json.AsFloat();
            default: return Default;
        }
    }

    /// <summary>A Boolean's value; a text is true only for "true" in any letter case; other kinds give the default.</summary>
    public static bool GetBool(this JsonData? json, bool Default)
    {
        if (json == null) return Default;
        return json.Kind switch
        {
            JsonKind.String => string.Equals(json.AsString(), "true", StringComparison.OrdinalIgnoreCase),
            JsonKind.Boolean => json.AsBool(),
            _ => Default,
        };
    }

    public static int ToInt(this JsonData? json) => GetInt(json, 0);
    public static long ToLong(this JsonData? json) => GetLong(json, 0);
    public static float ToFloat(this JsonData? json) => GetFloat(json, 0);
    public static double ToDouble(this JsonData? json) => GetDouble(json, 0);
    public static bool ToBool(this JsonData? json) => GetBool(json, false);

    public static int GetValueInt(this JsonData? jsonData, string key, int Default = 0) =>
        FindMember(jsonData, key, out var member) ? GetInt(member, Default) : Default;

    public static float GetValueFloat(this JsonData? jsonData, string key, float Default = 0) =>
        FindMember(jsonData, key, out var member) ? GetFloat(member, Default) : Default;

    public static double GetValueDouble(this JsonData? jsonData, string key, double Default = 0) =>
        FindMember(jsonData, key, out var member) ? GetDouble(member, Default) : Default;

    public static string GetValueString(this JsonData? jsonData, string key, string value = "") =>
        FindMember(jsonData, key, out var member) ? member!.ToString() : value;

    /// <summary>The member itself; a missing member, or one that holds null, gives <paramref name="value"/> as a JSON value.</summary>
    public static JsonData? GetValue(this JsonData? jsonData, string key, object? value = null) =>
        FindMember(jsonData, key, out var member) ? member : JsonData.FromObject(value);

    // The model's strict accessors: any other kind raises InvalidOperationException.
    public static int GetInt(this JsonData json) => Strict(json).AsInt();
    public static float GetFloat(this JsonData json) => Strict(json).AsFloat();
    public static string GetString(this JsonData json) => Strict(json).AsString();
    public static bool GetBool(this JsonData json) => Strict(json).AsBool();
    public static double GetDouble(this JsonData json) => Strict(json).AsDouble();
    public static long GetLong(this JsonData json) => Strict(json).AsLong();

    // ----- keys and positions -----

    /// <summary>
    /// The keys in order. A table that parses its rows on demand answers from its own key list without parsing.
    /// A None value becomes an empty object; other values that are not objects raise InvalidOperationException.
    /// </summary>
    public static List<string> Keys(this JsonData? jsonData) => jsonData == null ? [] : [.. jsonData.Keys];

    /// <summary>Null unless an object; else each key converted to <typeparamref name="T"/> (a key that does not convert raises).</summary>
    public static List<T>? Keys<T>(this JsonData? jd)
    {
        if (jd == null || jd.Kind != JsonKind.Object) return null;
        var keys = jd.Keys;
        var result = new List<T>(keys.Count);
        foreach (var key in keys) result.Add((T)Convert.ChangeType(key, typeof(T), Invariant));
        return result;
    }

    public static int IndexOf(this JsonData? jsonData, string key)
    {
        if (jsonData == null) return -1;
        var keys = jsonData.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            if (string.Equals(keys[i], key)) return i;
        }
        return -1;
    }

    public static string[]? GetKeys(this JsonData? jd) =>
        jd == null || jd.Kind != JsonKind.Object ? null : [.. jd.Keys];

    /// <summary>"0" for an array and past the last key; otherwise the key at that position.</summary>
    public static string GetKey(this JsonData? jsonData, int index = 0)
    {
        if (jsonData == null || jsonData.Kind == JsonKind.Array) return "0";
        var keys = jsonData.Keys;
        return index < keys.Count ? keys[index] : "0";
    }

    /// <summary>The first key of an object ("0" when it is empty); the text of any other value; null for null.</summary>
    public static string? GetFirstKey(this JsonData? jsonData) =>
        jsonData == null ? null : jsonData.Kind == JsonKind.Object ? GetKey(jsonData, 0) : jsonData.ToString();

    public static string GetKeyForIndex(this JsonData? jsonData, int index)
    {
        if (jsonData == null || jsonData.Kind == JsonKind.Array) return "0";
        var keys = jsonData.Keys;
        return (uint)index < (uint)keys.Count ? keys[index] : "0";
    }

    public static JsonData? GetFirstValue(this JsonData? jsonData)
    {
        if (jsonData == null) return null;
        if (jsonData.Kind == JsonKind.Array && jsonData.Count > 0) return jsonData[0];
        var key = GetFirstKey(jsonData);
        return key != null && TryGetValue(jsonData, key, out var value) ? value : null;
    }

    /// <summary>A new object with the one member at that position; a position outside the keys raises.</summary>
    public static JsonData GetJsonDataByIndex(this JsonData jsonData, int index)
    {
        ArgumentNullException.ThrowIfNull(jsonData);
        var keys = jsonData.Keys;
        if ((uint)index >= (uint)keys.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The object has {keys.Count} keys.");
        }
        var result = JsonData.NewObject();
        result[keys[index]] = MemberAt(jsonData, keys, index);
        return result;
    }

    public static Dictionary<string, JsonData?> ToDict(this JsonData? jsonData)
    {
        var result = new Dictionary<string, JsonData?>(StringComparer.Ordinal);
        if (jsonData == null || jsonData.Kind != JsonKind.Object) return result;
        var keys = jsonData.Keys;
        for (int i = 0; i < keys.Count; i++) result[keys[i]] = MemberAt(jsonData, keys, i);
        return result;
    }

    /// <summary>
    /// An array's elements (or, with <paramref name="isArray"/>, any value's entries by position); for an
    /// object, each member value that is an object, and a new object {key: value} for every other member.
    /// </summary>
    public static List<JsonData?> ToList(this JsonData? jsonData, bool isArray = false)
    {
        var result = new List<JsonData?>();
        if (jsonData == null) return result;
        if (jsonData.Kind == JsonKind.Array || isArray)
        {
            int count = jsonData.Count;
            for (int i = 0; i < count; i++) result.Add(jsonData[i]);
            return result;
        }
        if (jsonData.Kind != JsonKind.Object) return result;
        var keys = jsonData.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            var value = MemberAt(jsonData, keys, i);
            if (value != null && value.Kind == JsonKind.Object)
            {
                result.Add(value);
            }
            else
            {
                var wrapped = JsonData.NewObject();
                wrapped[keys[i]] = value;
                result.Add(wrapped);
            }
        }
        return result;
    }

    /// <summary>An array's element texts, or an object's member values, converted to <typeparamref name="T"/>.</summary>
    public static List<T> ToList<T>(this JsonData? jsonData) => [.. ToArray<T>(jsonData)];

    public static T[] ToArray<T>(this JsonData? jsonData)
    {
        if (jsonData == null) return [];
        var result = new T[jsonData.Count];
        if (jsonData.Kind == JsonKind.Array)
        {
            for (int i = 0; i < result.Length; i++) result[i] = ConvertElement<T>(jsonData[i]);
        }
        else if (jsonData.Kind == JsonKind.Object)
        {
            var keys = jsonData.Keys;
            for (int i = 0; i < result.Length; i++) result[i] = ConvertValue<T>(MemberAt(jsonData, keys, i));
        }
        return result;
    }

    // ----- membership -----

    /// <summary>An object: has the key. An array: holds a String element equal to it. Otherwise false.</summary>
    public static bool ContainKey(this JsonData? jsonData, string key)
    {
        if (jsonData == null || string.IsNullOrEmpty(key)) return false;
        return jsonData.Kind switch
        {
            JsonKind.Object => jsonData.ContainsKey(key),
            JsonKind.Array => jsonData.Contains(key),
            _ => false,
        };
    }

    public static bool HasKey(this JsonData? data, string key) => data != null && data.ContainsKey(key);

    /// <summary>The member of an object (one holding null counts as absent); false for every other value, arrays included.</summary>
    public static bool TryGetValue(this JsonData? jsonData, string key, out JsonData? val)
    {
        val = null;
        return jsonData != null && jsonData.Kind == JsonKind.Object && jsonData.TryGetValue(key, out val);
    }

    /// <summary>Whether some element (of an array) or member value (of an object) has that text.</summary>
    public static bool ContainValue(this JsonData? jsonData, string value)
    {
        if (jsonData == null) return false;
        if (jsonData.Kind == JsonKind.Array)
        {
            for (int i = 0; i < jsonData.Count; i++)
            {
                if (string.Equals(Text(jsonData[i]), value)) return true;
            }
            return false;
        }
        if (jsonData.Kind != JsonKind.Object) return false;
        var keys = jsonData.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            if (string.Equals(Text(MemberAt(jsonData, keys, i)), value)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the member <paramref name="key"/> of some entry has that text. An entry that lacks the key, or
    /// is not an object, raises the model's error.
    /// </summary>
    public static bool ContainValue(this JsonData? jsonData, string value, string key)
    {
        if (jsonData == null) return false;
        if (jsonData.Kind != JsonKind.Array && jsonData.Kind != JsonKind.Object) return false;
        var keys = jsonData.Kind == JsonKind.Object ? jsonData.Keys : null;
        int count = jsonData.Count;
        for (int i = 0; i < count; i++)
        {
            var entry = keys == null ? jsonData[i] : MemberAt(jsonData, keys, i);
            if (entry == null) throw new InvalidOperationException($"Entry {i} is null and has no member \"{key}\".");
            if (string.Equals(Text(entry[key]), value)) return true;
        }
        return false;
    }

    /// <summary>The first entry that is an object whose member <paramref name="key"/> has the text <paramref name="value"/>.</summary>
    public static JsonData? Find(this JsonData? jsonData, string value, string key = "type")
    {
        JsonData? found = null;
        EachMatch(jsonData, value, key, entry =>
        {
            found = entry;
            return false;
        });
        return found;
    }

    public static List<JsonData> FindAll(this JsonData? jsonData, string value, string key = "type")
    {
        var found = new List<JsonData>();
        EachMatch(jsonData, value, key, entry =>
        {
            found.Add(entry);
            return true;
        });
        return found;
    }

    private static void EachMatch(JsonData? jsonData, string value, string key, Func<JsonData, bool> onMatch)
    {
        if (jsonData == null || (jsonData.Kind != JsonKind.Array && jsonData.Kind != JsonKind.Object)) return;
        var keys = jsonData.Kind == JsonKind.Object ? jsonData.Keys : null;
        int count = jsonData.Count;
        for (int i = 0; i < count; i++)
        {
            var entry = keys == null ? jsonData[i] : MemberAt(jsonData, keys, i);
            if (entry != null && entry.Kind == JsonKind.Object && entry.TryGetValue(key, out var member) &&
                string.Equals(member!.ToString(), value) && !onMatch(entry))
            {
                return;
            }
        }
    }

    // ----- copies and building -----

    public static void Add(this JsonData jsonData, string key, JsonData? data)
    {
        ArgumentNullException.ThrowIfNull(jsonData);
        jsonData[key] = data;
    }

    /// <summary>Appends the elements of one array to another, in place; anything else is left alone.</summary>
    public static void AddRange(this JsonData? jsonData, JsonData? value)
    {
        if (jsonData == null || value == null || jsonData.Kind != JsonKind.Array || value.Kind != JsonKind.Array) return;
        int count = value.Count;
        for (int i = 0; i < count; i++) jsonData.Add(value[i]);
    }

    /// <summary>
    /// A new array with <paramref name="value"/> at <paramref name="index"/> (held within 0 and the element
    /// count) and every element of the array around it in order; any other value is returned as it is.
    /// </summary>
    public static JsonData? Insert(this JsonData? jsonData, int index, JsonData? value)
    {
        if (jsonData == null || jsonData.Kind != JsonKind.Array) return jsonData;
        int count = jsonData.Count;
        int at = Math.Clamp(index, 0, count);
        var result = JsonData.NewArray();
        for (int i = 0; i < at; i++) result.Add(jsonData[i]);
        result.Add(value);
        for (int i = at; i < count; i++) result.Add(jsonData[i]);
        return result;
    }

    /// <summary>
    /// A new array or object without the entries whose index (as decimal text) or key is listed in
    /// <paramref name="keyData"/>: its text, or the texts of its elements when it is an array.
    /// </summary>
    public static JsonData? RemoveByIndex(this JsonData? jsonData, JsonData? keyData)
    {
        var listed = Listed(keyData);
        return Filter(jsonData, (key, _) => !listed.Contains(key));
    }

    /// <summary>A new tree JSON object with deep copies of every child of the node whose key is not listed.</summary>
    public static JsonObject RemoveByIndex(this JsonNode? jsonData, string[]? keyData)
    {
        var result = new JsonObject();
        if (jsonData is not JsonObject obj) return result;
        var listed = keyData == null ? null : new HashSet<string>(keyData, StringComparer.Ordinal);
        foreach (var (key, child) in obj)
        {
            if (listed == null || !listed.Contains(key)) result[key] = child?.DeepClone();
        }
        return result;
    }

    /// <summary>Like <see cref="RemoveByIndex(JsonData?, JsonData?)"/>, leaving out the entries whose value's text is listed.</summary>
    public static JsonData? RemoveByValue(this JsonData? jsonData, JsonData? valueData)
    {
        var listed = Listed(valueData);
        return Filter(jsonData, (_, value) => value == null || !listed.Contains(value.ToString()));
    }

    /// <summary>
    /// The text of every entry. With <paramref name="isPercentage"/>, a number strictly between -1 and 1 (and not
    /// 0) is shown as a percentage in at most 7 significant digits: 0.25 gives "25%".
    /// </summary>
    public static string?[] GetValues(this JsonData? jsonData, bool isPercentage = false)
    {
        if (jsonData == null) return [];
        var copy = UStaticFuncs.MergeData(new JsonData(), jsonData)!;
        var result = new string?[jsonData.Count];
        if (copy.Kind != JsonKind.Array && copy.Kind != JsonKind.Object) return result;
        for (int i = 0; i < result.Length && i < copy.Count; i++)
        {
            var entry = copy[i];
            if (isPercentage && entry != null)
            {
                float x = GetFloat(entry, 0);
                if (x != 0 && x > -1 && x < 1)
                {
                    entry = (x * 100f).ToString("G7", Invariant) + "%";
                    copy[i] = entry;
                }
            }
            result[i] = Text(entry);
        }
        return result;
    }

    /// <summary>
    /// A new tree JSON object with the top-level texts, numbers and booleans of an object; a member of any
    /// other kind, or null, raises "jaondata转jsonobject出错！！".
    /// </summary>
    public static JsonObject JsonDataToJsonObject(this JsonData? jsonData)
    {
        var result = new JsonObject();
        if (jsonData == null || jsonData.Kind != JsonKind.Object) return result;
        var keys = jsonData.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            var value = MemberAt(jsonData, keys, i);
            result[keys[i]] = value?.Kind switch
            {
                JsonKind.String => JsonValue.Create(value.AsString()),
                JsonKind.Int => JsonValue.Create(GetInt(value, 0)),
                JsonKind.Long => JsonValue.Create(value.AsLong()),
                JsonKind.Double => JsonValue.Create(value.AsDouble()),
                JsonKind.Float => JsonValue.Create(value.AsFloat()),
                JsonKind.Boolean => JsonValue.Create(value.AsBool()),
                _ => throw new InvalidOperationException("jaondata转jsonobject出错！！"),
            };
        }
        return result;
    }

    // ----- shared -----

    private static bool FindMember(JsonData? jsonData, string key, out JsonData? member)
    {
        member = null;
        return jsonData != null && !string.IsNullOrEmpty(key) && TryGetValue(jsonData, key, out member);
    }

    // By position for the plain model; a derived table is asked by key, which it answers without a walk.
    private static JsonData? MemberAt(JsonData obj, IReadOnlyList<string> keys, int i) =>
        obj.GetType() == typeof(JsonData) ? obj[i] : obj[keys[i]];

    private static string? Text(JsonData? value) => value?.ToString();

    private static JsonData Strict(JsonData json) =>
        json ?? throw new InvalidOperationException("A null JSON value has no scalar value.");

    private static HashSet<string> Listed(JsonData? keyData)
    {
        var listed = new HashSet<string>(StringComparer.Ordinal);
        if (keyData == null) return listed;
        if (keyData.Kind == JsonKind.Array)
        {
            for (int i = 0; i < keyData.Count; i++)
            {
                var text = Text(keyData[i]);
                if (text != null) listed.Add(text);
            }
        }
        else
        {
            listed.Add(keyData.ToString());
        }
        return listed;
    }

    private static JsonData? Filter(JsonData? jsonData, Func<string, JsonData?, bool> keep)
    {
        if (jsonData == null) return null;
        switch (jsonData.Kind)
        {
            case JsonKind.Array:
            {
                var result = JsonData.NewArray();
                for (int i = 0; i < jsonData.Count; i++)
                {
                    var element = jsonData[i];
                    if (keep(i.ToString(Invariant), element)) result.Add(element);
                }
                return result;
            }
            case JsonKind.Object:
            {
                var result = JsonData.NewObject();
                var keys = jsonData.Keys;
                for (int i = 0; i < keys.Count; i++)
                {
                    var value = MemberAt(jsonData, keys, i);
                    if (keep(keys[i], value)) result[keys[i]] = value;
                }
                return result;
            }
            default:
                return jsonData.DeepClone();
        }
    }

    private static T ConvertElement<T>(JsonData? element)
    {
        // An array of JSON values converts to itself; everything else goes through the element's text.
        if (typeof(T) == typeof(JsonData)) return (T)(object)element!;
        return (T)Convert.ChangeType(Text(element), typeof(T), Invariant)!;
    }

    private static T ConvertValue<T>(JsonData? value)
    {
        if (value is T same) return same;
        if (value == null && default(T) == null) return default!;
        return (T)Convert.ChangeType(value, typeof(T), Invariant)!;
    }

    private static int RoundToInt(double value)
    {
        if (double.IsNaN(value)) return 0;
        double r = Math.Round(value, MidpointRounding.ToEven);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    private static long RoundToLong(double value)
    {
        if (double.IsNaN(value)) return 0;
        double r = Math.Round(value, MidpointRounding.ToEven);
        return r >= 9.2233720368547758E18 ? long.MaxValue : r <= -9.2233720368547758E18 ? long.MinValue : (long)r;
    }
}
