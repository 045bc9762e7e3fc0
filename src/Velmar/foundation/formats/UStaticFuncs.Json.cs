using Platform.Json;

/// <summary>Merges of JSON values and the array wrapper for the record serialiser.</summary>
public static partial class UStaticFuncs
{
    /// <summary>
    /// Merges <paramref name="target"/> into <paramref name="source"/> in place: an array's elements are
    /// appended, an object's members set (the target's value replacing). A scalar target is returned
    /// instead, leaving the source unchanged; a null on either side gives the other.
    /// </summary>
    public static JsonData? MergeData(JsonData? source, JsonData? target)
    {
        if (target == null) return source;
        if (source == null) return target;
        switch (target.Kind)
        {
            case JsonKind.Array:
            {
                int count = target.Count;
                for (int i = 0; i < count; i++) source.Add(target[i]);
                return source;
            }
            case JsonKind.Object:
            {
                var keys = target.Keys;
                for (int i = 0; i < keys.Count; i++) source[keys[i]] = target[keys[i]];
                return source;
            }
            default:
                return target;
        }
    }

    /// <summary>
    /// Appends each element of the array <paramref name="target"/> whose text <paramref name="source"/> does
    /// not hold yet. Null when the target is not an array; the target when the source is null.
    /// </summary>
    public static JsonData? MergeArray(JsonData? source, JsonData? target)
    {
        if (target == null || target.Kind != JsonKind.Array) return null;
        if (source == null) return target;
        var held = new HashSet<string>(StringComparer.Ordinal);
        bool holdsNull = false;
        for (int i = 0; i < source.Count; i++) Note(source[i]);

        int count = target.Count;
        for (int i = 0; i < count; i++)
        {
            var element = target[i];
            var text = element?.ToString();
            if (text == null ? holdsNull : held.Contains(text)) continue;
            source.Add(element);
            Note(element);
        }
        return source;

        void Note(JsonData? e)
        {
            var t = e?.ToString();
            if (t == null) holdsNull = true;
            else held.Add(t);
        }
    }

    /// <summary>Files each member of <paramref name="target"/> into <paramref name="source"/> under its key.</summary>
    public static JsonData? MergeDataToObjectBy_id(JsonData? source, JsonData? target)
    {
        if (target == null || source == null) return source;
        var keys = JsonDataExtension.Keys(target);
        foreach (var key in keys) MergeDataToObjectBy_id(source, target[key], key);
        return source;
    }

    /// <summary>
    /// Merges <paramref name="target"/> into the member <paramref name="key"/> of <paramref name="source"/> when
    /// there is one (an object or array member changes in place, any other member stays as it was); else sets it.
    /// </summary>
    public static JsonData MergeDataToObjectBy_id(JsonData? source, JsonData? target, string key)
    {
        source ??= JsonData.NewObject();
        if (JsonDataExtension.ContainKey(source, key)) MergeData(source[key], target);
        else source[key] = target;
        return source;
    }

    /// <summary>
    /// Files each element of the array <paramref name="target"/> under the text of its member
    /// <paramref name="key"/> ("-1" when it has none). A target that is not an array is merged with <see cref="MergeData"/>.
    /// </summary>
    public static JsonData? MergeArrayToObjectBy_id(JsonData? source, JsonData? target, string key = "_id")
    {
        if (target == null || target.Kind != JsonKind.Array) return MergeData(source, target);
        source ??= JsonData.NewObject();
        int count = target.Count;
        for (int i = 0; i < count; i++)
        {
            var element = target[i];
            var id = JsonDataExtension.TryGetValue(element, key, out var idValue) ? idValue!.ToString() : "-1";
            MergeDataToObjectBy_id(source, element, id);
        }
        return source;
    }

    /// <summary>
    /// Adds the numbers of <paramref name="target"/> into <paramref name="source"/> member by member, storing
    /// every sum as a Double. Counters under "l" and "i" add up member by member at any depth; members the
    /// source lacks are copied in. Without <paramref name="isAdd"/>, only an Int or Long source member is summed
    /// and every other kind (a fraction such as a rate, a text, an earlier sum) is kept; with it, every shared
    /// member becomes the sum of both read as numbers.
    /// </summary>
    public static JsonData? MergeDataAdd(JsonData? source, JsonData? target, bool isAdd = false) =>
        MergeDataAdd(source, target, isAdd, 0);

    // Counters nest only a few levels; the limit is the one copies and the writer keep, so that a value
    // that holds itself raises an error instead of exhausting the stack.
    private static JsonData? MergeDataAdd(JsonData? source, JsonData? target, bool isAdd, int depth)
    {
        if (depth > JsonData.MaxNesting)
            throw new InvalidOperationException($"MergeDataAdd: the values are nested deeper than {JsonData.MaxNesting} levels, or hold themselves.");
        if (target == null) return source;
        if (source == null) return target;
        if (target.Kind != JsonKind.Object) return source;

        var keys = target.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            var value = target[key];
            if (JsonDataExtension.ContainKey(source, key))
            {
                var member = source[key];
                if (key is "l" or "i")
                {
                    source[key] = MergeDataAdd(member, value, false, depth + 1);
                }
                else if (isAdd || IsWholeNumber(member))
                {
                    source[key] = new JsonData(JsonDataExtension.ToDouble(member) + JsonDataExtension.ToDouble(value));
                }
            }
            else
            {
                source[key] = value;
            }
        }
        return source;
    }

    private static bool IsWholeNumber(JsonData? value) =>
        value != null && value.Kind is JsonKind.Int or JsonKind.Long;

    /// <summary>A record with one array field, so that bare arrays can be mapped by the record serialiser.</summary>
    [Serializable]
    public class Wrapper<T>
    {
        public T[]? Items;
    }

    /// <summary>Reads a bare JSON array (or an object with "Items") of records.</summary>
    public static T[]? FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!json.StartsWith('{')) json = "{\"Items\":" + json + "}";
        return JsonMapping.FromJson<Wrapper<T>>(json)?.Items;
    }

    public static string ToJson<T>(T[]? array) => ToJson(array, false);

    public static string ToJson<T>(T[]? array, bool prettyPrint) =>
        JsonMapping.ToJson(new Wrapper<T> { Items = array }, prettyPrint);
}
