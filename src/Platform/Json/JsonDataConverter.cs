/*
 * Plugs JsonData into System.Text.Json by passing reads and writes to its static methods.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Json;

/// <summary>Lets mapped records hold <see cref="JsonData"/> fields.</summary>
public sealed class JsonDataConverter : JsonConverter<JsonData?>
{
    /// <summary>
    /// Makes the serializer pass nulls here too, so Read must check for the null token and Write
    /// must accept null.
    /// </summary>
    public override bool HandleNull => true;

    public override JsonData? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? null : JsonData.ReadFrom(ref reader);

    public override void Write(Utf8JsonWriter writer, JsonData? value, JsonSerializerOptions options) =>
        JsonData.WriteValue(writer, value);
}
