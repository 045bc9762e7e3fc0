using System.Text.Json.Nodes;

/// <summary>
/// SDK replies as they may be logged: members that carry a credential ("access_token", session ids,
/// signatures, tokens) are masked, also inside JSON texts nested in a reply. Text that is not JSON is
/// shown only by its length, since nothing says what it holds.
/// </summary>
internal static class SdkLogText
{
    private const string Mask = "***";

    private static readonly System.Text.Json.JsonSerializerOptions Readable = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
    private const int MaxDepth = 16;

    private static readonly HashSet<string> Secret = new(StringComparer.OrdinalIgnoreCase)
    {
        "access_token", "token_expire", "token", "session_id", "sessionId", "sign", "myToken", "password", "paySign",
    };

    public static string Redact(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var node = TryParse(text);
        if (node == null) return $"({text.Length} characters, not JSON)";
        return Clean(node, 0)?.ToJsonString(Readable) ?? "null";
    }

    private static JsonNode? TryParse(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    // Builds a masked copy; the parsed reply is never shared with its copy.
    private static JsonNode? Clean(JsonNode? node, int depth)
    {
        if (node == null) return null;
        if (depth > MaxDepth) return Mask;
        switch (node)
        {
            case JsonObject obj:
                var copy = new JsonObject();
                foreach (var (name, value) in obj) copy[name] = Secret.Contains(name) ? Mask : Clean(value, depth + 1);
                return copy;
            case JsonArray array:
                var items = new JsonArray();
                foreach (var item in array) items.Add(Clean(item, depth + 1));
                return items;
            case JsonValue value when value.TryGetValue<string>(out var s) && s.Length > 1 && s[0] is '{' or '[':
                // Replies carry their data as JSON text inside a member ("paramString", "extra").
                var inner = TryParse(s);
                return inner == null ? node.DeepClone() : JsonValue.Create(Clean(inner, depth + 1)?.ToJsonString(Readable));
            default:
                return node.DeepClone();
        }
    }
}
