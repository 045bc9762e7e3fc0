using System.Text;
using System.Text.Json;
using Platform.Engine;

/// <summary>The row split of a table's JSON text.</summary>
public static class DeSerialization
{
    /// <summary>
    /// Splits an object's text into member name to the member's raw JSON text, in text order, without
    /// building a tree. Each raw text is the member's exact slice, so that escapes and brackets inside texts
    /// survive. Text that is not a JSON object gives what was read before the fault (logged).
    /// </summary>
    public static Dictionary<string, string> ToDictionary(string str)
    {
        var result = new Dictionary<string, string>();
        if (string.IsNullOrEmpty(str)) return result;
        var utf8 = Encoding.UTF8.GetBytes(str);
        var span = utf8.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { MaxDepth = 256, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                EngineLog.Warning("DeSerialization.ToDictionary: the table text is not a JSON object.");
                return result;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                if (!reader.Read()) break;
                var start = (int)reader.TokenStartIndex;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                var end = (int)reader.BytesConsumed;
                if (result.ContainsKey(name)) EngineLog.Warning($"DeSerialization.ToDictionary: the row \"{name}\" is repeated; the last one is kept.");
                result[name] = Encoding.UTF8.GetString(span[start..end]);
            }
        }
        catch (JsonException ex)
        {
            EngineLog.Warning($"DeSerialization.ToDictionary: the table text breaks off after {result.Count} rows ({ex.Message}).");
        }
        return result;
    }
}
