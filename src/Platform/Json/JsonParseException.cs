using System.Text.Json;

namespace Platform.Json;

/// <summary>Raised for JSON text that is malformed or truncated, or that does not map onto the asked type.</summary>
public sealed class JsonParseException : JsonException
{
    public JsonParseException(string message, long? lineNumber = null, long? bytePositionInLine = null,
        Exception? innerException = null)
        : base(message, null, lineNumber, bytePositionInLine, innerException)
    {
    }

    internal static JsonParseException From(JsonException ex, string what = "Malformed JSON text") =>
        ex as JsonParseException ?? new JsonParseException($"{what}: {ex.Message}", ex.LineNumber, ex.BytePositionInLine, ex);
}
