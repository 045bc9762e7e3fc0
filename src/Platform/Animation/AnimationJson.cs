using System.Globalization;
using System.Text.Json;

namespace Platform.Animation;

/// <summary>Lenient readers of the animation content documents: missing or mistyped members take defaults.</summary>
internal static class AnimationJson
{
    internal static JsonDocument Parse(string json, string what)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{what}: not a JSON document ({ex.Message}).", ex);
        }
    }

    internal static string Str(JsonElement o, string name, string fallback = "") =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString() ?? fallback
            : fallback;

    internal static float Num(JsonElement o, string name, float fallback) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) ? Num(v, fallback) : fallback;

    internal static float Num(JsonElement v, float fallback) => v.ValueKind switch
    {
        JsonValueKind.Number => v.GetSingle(),
        JsonValueKind.String when float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
        _ => fallback,
    };

    internal static int Int(JsonElement o, string name, int fallback) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number
            ? v.TryGetInt32(out var i) ? i : (int)Math.Clamp(Math.Truncate(v.GetDouble()), int.MinValue, int.MaxValue)
            : fallback;

    internal static bool Bool(JsonElement o, string name, bool fallback) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v)
            ? v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number => v.GetDouble() != 0,
                _ => fallback,
            }
            : fallback;

    internal static IEnumerable<JsonElement> Array(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray()
            : Enumerable.Empty<JsonElement>();
}
