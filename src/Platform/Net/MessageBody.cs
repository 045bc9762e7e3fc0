using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Net;

/// <summary>
/// A body received on the long connection, kept as raw bytes so callers can wrap it with any JSON model.
/// </summary>
public sealed class MessageBody
{
    private string? _text;

    public MessageBody(byte[] bytes)
    {
        Bytes = bytes ?? [];
    }

    public static MessageBody FromText(string text) => new(Encoding.UTF8.GetBytes(text));

    public ReadOnlyMemory<byte> Bytes { get; }

    public bool IsEmpty => Bytes.IsEmpty;

    /// <summary>The body decoded as UTF-8 (invalid bytes become replacement characters).</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes.Span);

    /// <summary>Parses the body as JSON; throws <see cref="JsonException"/> when it is not.</summary>
    public JsonNode? ParseJson() => JsonNode.Parse(Bytes.Span);

    /// <summary>Parses the body as JSON; false (and no throw) when it is not.</summary>
    public bool TryParseJson(out JsonNode? node)
    {
        try
        {
            node = ParseJson();
            return true;
        }
        catch (JsonException)
        {
            node = null;
            return false;
        }
    }

    public override string ToString() => Text;
}
