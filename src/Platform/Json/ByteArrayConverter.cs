/*
 * Reading branches on the token the reader already stands on and writing emits only the array
 * form, so bytes read from Base64 text go back out as numbers.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Json;

/// <summary>Byte arrays as JSON arrays of numbers from 0 to 255; Base64 text is also read.</summary>
internal sealed class ByteArrayConverter : JsonConverter<byte[]>
{
    public override byte[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.String:
                return reader.GetBytesFromBase64();
            case JsonTokenType.StartArray:
                var bytes = new List<byte>();
                // Ends on the closing bracket, the value's last token, where a converter must
                // leave the reader; [] gives an empty array.
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    // The token kind is tested first because TryGetByte throws on a non-number;
                    // for 256, -1 or 1.5 it returns false.
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out var b))
                        throw new JsonException($"A byte array holds {reader.TokenType} where a number from 0 to 255 belongs.");
                    bytes.Add(b);
                }
                return bytes.ToArray();
            default:
                throw new JsonException($"A byte array cannot be read from {reader.TokenType}.");
        }
    }

    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        // Bytes 1 and 255 become [1,255].
        foreach (var b in value) writer.WriteNumberValue(b);
        writer.WriteEndArray();
    }
}
