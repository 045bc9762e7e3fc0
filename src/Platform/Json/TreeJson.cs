using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Json;

/// <summary>
/// Lenient reads on the tree JSON nodes that request descriptors are built from, their compact text, and the
/// conversions between those nodes and <see cref="JsonData"/>. Reads never fail: a missing member, a JSON
/// null or a value that does not convert gives the default.
/// </summary>
public static class TreeJson
{
    private static readonly JsonSerializerOptions WriteOptions = new() { Encoder = JsonData.TextEncoder };

    /// <summary>
    /// Parses JSON text with the leniency of <see cref="JsonData.Parse(string)"/> (raw control characters in
    /// strings; a repeated member name keeps its last value). Malformed text raises <see cref="JsonParseException"/>.
    /// </summary>
    public static JsonNode? Parse(string text) => JsonData.Parse(text).ToJsonNode();

    public static bool TryParse(string text, out JsonNode? node)
    {
        node = null;
        if (!JsonData.TryParse(text, out var data)) return false;
        node = data.ToJsonNode();
        return true;
    }

    /// <summary>Compact JSON text, texts in UTF-8 rather than escaped; "null" for null. Members keep their order.</summary>
    public static string ToText(this JsonNode? node) => node == null ? "null" : node.ToJsonString(WriteOptions);

    public static bool HasKey(this JsonNode? node, string key) =>
        node is JsonObject obj && key != null && obj.ContainsKey(key);

    /// <summary>Whether the member of that name is a JSON object.</summary>
    public static bool IsObjectMember(this JsonNode? node, string key) =>
        node is JsonObject obj && key != null && obj.TryGetPropertyValue(key, out var v) && v is JsonObject;

    /// <summary>
    /// The text value of a node: a string's characters, a number's JSON text, "true" or "false", the compact
    /// text of an object or array, null for null.
    /// </summary>
    public static string? TextValue(this JsonNode? node)
    {
        switch (node)
        {
            case null:
                return null;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                return v.TryGetValue<string>(out var s) ? s : v.ToString();
            case JsonValue v:
                return v.ToJsonString(WriteOptions);
            default:
                return node.ToText();
        }
    }

    public static string ReadText(this JsonNode? node, string key, string defaultValue = "") =>
        Member(node, key) is { } m ? m.TextValue() ?? defaultValue : defaultValue;

    /// <summary>
    /// An integer member: integers as they are (64-bit ones keep their low 32 bits), fractions rounded to the
    /// nearest integer with halves to even, numeric texts parsed.
    /// </summary>
    public static int ReadInt(this JsonNode? node, string key, int defaultValue = 0)
    {
        if (!TryNumber(Member(node, key), out long integer, out double real, out bool isInteger)) return defaultValue;
        return isInteger ? unchecked((int)integer) : RoundToInt(real);
    }

    public static long ReadLong(this JsonNode? node, string key, long defaultValue = 0)
    {
        if (!TryNumber(Member(node, key), out long integer, out double real, out bool isInteger)) return defaultValue;
        return isInteger ? integer : RoundToLong(real);
    }

    public static double ReadDouble(this JsonNode? node, string key, double defaultValue = 0)
    {
        if (!TryNumber(Member(node, key), out long integer, out double real, out bool isInteger)) return defaultValue;
        return isInteger ? integer : real;
    }

    /// <summary>A boolean member: true and false, a number (not 0 is true), or the texts "true" and "false" in any case.</summary>
    public static bool ReadBool(this JsonNode? node, string key, bool defaultValue = false)
    {
        var m = Member(node, key);
        if (m is not JsonValue v) return defaultValue;
        switch (v.GetValueKind())
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String:
            {
                var s = v.TryGetValue<string>(out var text) ? text.Trim() : "";
                if (string.Equals(s, "true", StringComparison.OrdinalIgnoreCase)) return true;
                if (string.Equals(s, "false", StringComparison.OrdinalIgnoreCase)) return false;
                break;
            }
        }
        return TryNumber(v, out long integer, out double real, out bool isInteger)
            ? isInteger ? integer != 0 : real != 0
            : defaultValue;
    }

    /// <summary>The same value in the document model; numbers keep their kind (Int, Long, Double or Float).</summary>
    public static JsonData? ToJsonData(this JsonNode? node) => ToJsonData(node, 0);

    private static JsonData? ToJsonData(JsonNode? node, int depth)
    {
        if (depth > JsonData.MaxNesting) throw JsonData.TooDeep();
        switch (node)
        {
            case null:
                return null;
            case JsonObject obj:
            {
                var result = JsonData.NewObject();
                foreach (var (key, value) in obj) result[key] = ToJsonData(value, depth + 1);
                return result;
            }
            case JsonArray array:
            {
                var result = JsonData.NewArray();
                foreach (var value in array) result.Add(ToJsonData(value, depth + 1));
                return result;
            }
            default:
                return ScalarToJsonData(node.AsValue());
        }
    }

    /// <summary>The same value as a tree node. Infinities and NaN become the texts the writer uses for them.</summary>
    public static JsonNode? ToJsonNode(this JsonData? data) => ToJsonNode(data, 0);

    private static JsonNode? ToJsonNode(JsonData? data, int depth)
    {
        if (data == null) return null;
        if (depth > JsonData.MaxNesting) throw JsonData.TooDeep();
        switch (data.Kind)
        {
            case JsonKind.Object:
            {
                var obj = new JsonObject();
                foreach (var (key, value) in data.Members) obj[key] = ToJsonNode(value, depth + 1);
                return obj;
            }
            case JsonKind.Array:
            {
                var array = new JsonArray();
                for (int i = 0; i < data.Count; i++) array.Add(ToJsonNode(data[i], depth + 1));
                return array;
            }
            case JsonKind.String: return JsonValue.Create(data.AsString());
            case JsonKind.Int: return JsonValue.Create(data.AsInt());
            case JsonKind.Long: return JsonValue.Create(data.AsLong());
            case JsonKind.Double: return Floating(data.AsDouble()) ?? JsonValue.Create(data.AsDouble());
            case JsonKind.Float: return Floating(data.AsFloat()) ?? JsonValue.Create(data.AsFloat());
            case JsonKind.Boolean: return JsonValue.Create(data.AsBool());
            default: return null;
        }
    }

    private static JsonValue? Floating(double value) =>
        double.IsFinite(value) ? null
        : JsonValue.Create(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");

    private static JsonData? ScalarToJsonData(JsonValue v)
    {
        switch (v.GetValueKind())
        {
            case JsonValueKind.String:
                return v.TryGetValue<string>(out var s) ? new JsonData(s) : new JsonData(v.ToString());
            case JsonValueKind.True:
                return new JsonData(true);
            case JsonValueKind.False:
                return new JsonData(false);
            case JsonValueKind.Number:
                if (v.TryGetValue<float>(out var f) && !v.TryGetValue<JsonElement>(out _)) return new JsonData(f);
                if (TryNumber(v, out long integer, out double real, out bool isInteger))
                {
                    if (!isInteger) return new JsonData(real);
                    return integer is >= int.MinValue and <= int.MaxValue ? new JsonData((int)integer) : new JsonData(integer);
                }
                return null;
            default:
                return null;
        }
    }

    private static JsonNode? Member(JsonNode? node, string key) =>
        node is JsonObject obj && key != null && obj.TryGetPropertyValue(key, out var v) ? v : null;

    // A number, or a text holding one, whatever type the node was built from.
    private static bool TryNumber(JsonNode? node, out long integer, out double real, out bool isInteger)
    {
        integer = 0;
        real = 0;
        isInteger = false;
        if (node is not JsonValue v) return false;

        if (v.TryGetValue<JsonElement>(out var element))
        {
            if (element.ValueKind == JsonValueKind.String) return TryNumberText(element.GetString(), out integer, out real, out isInteger);
            if (element.ValueKind != JsonValueKind.Number) return false;
            if (element.TryGetInt64(out integer)) return isInteger = true;
            real = element.GetDouble();
            return true;
        }
        if (v.TryGetValue<string>(out var text)) return TryNumberText(text, out integer, out real, out isInteger);
        if (v.TryGetValue<int>(out var i)) { integer = i; return isInteger = true; }
        if (v.TryGetValue<long>(out integer)) return isInteger = true;
        if (v.TryGetValue<double>(out real)) return true;
        if (v.TryGetValue<float>(out var f)) { real = f; return true; }
        if (v.TryGetValue<short>(out var sh)) { integer = sh; return isInteger = true; }
        if (v.TryGetValue<byte>(out var b)) { integer = b; return isInteger = true; }
        if (v.TryGetValue<uint>(out var ui)) { integer = ui; return isInteger = true; }
        if (v.TryGetValue<ulong>(out var ul))
        {
            if (ul <= long.MaxValue) { integer = (long)ul; return isInteger = true; }
            real = ul;
            return true;
        }
        if (v.TryGetValue<decimal>(out var m)) { real = (double)m; return true; }
        return false;
    }

    private static bool TryNumberText(string? text, out long integer, out double real, out bool isInteger)
    {
        real = 0;
        isInteger = false;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out integer)) return isInteger = true;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out real);
    }

    internal static int RoundToInt(double value)
    {
        if (double.IsNaN(value)) return 0;
        double r = Math.Round(value, MidpointRounding.ToEven);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    internal static long RoundToLong(double value)
    {
        if (double.IsNaN(value)) return 0;
        double r = Math.Round(value, MidpointRounding.ToEven);
        return r >= 9.2233720368547758E18 ? long.MaxValue : r <= -9.2233720368547758E18 ? long.MinValue : (long)r;
    }
}
