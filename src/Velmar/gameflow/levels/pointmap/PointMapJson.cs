/*
 * Converts point maps and their vectors between JSON and objects. The two vector converters share
 * VectorJson, which handles two or three components, while MapDataJsonConverter passes the map
 * through a small wrapper object. The serializer reaches these converters through attributes on
 * PointLayout and MapData.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MapRuntime;

/// <summary>Vectors in point-map files are objects {"x", "y"} and {"x", "y", "z"}; missing members read as 0.</summary>
internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = VectorJson.Read(ref reader, 2);
        return new Vector2(v.X, v.Y);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
        VectorJson.Write(writer, [value.X, value.Y]);
}

internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        VectorJson.Read(ref reader, 3);

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        VectorJson.Write(writer, [value.X, value.Y, value.Z]);
}

internal static class VectorJson
{
    /// <summary>
    /// The position in this array is the component index for both reading and writing, so the order
    /// must stay x, y, z.
    /// </summary>
    private static readonly string[] Names = ["x", "y", "z"];

    public static Vector3 Read(ref Utf8JsonReader reader, int dimensions)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A vector is not a JSON object.");
        // Starts zeroed, which is what makes missing members 0; three slots are used even for two
        // dimensions, since the result is a Vector3.
        Span<float> v = stackalloc float[3];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            var i = Array.IndexOf(Names, name);
            // With two dimensions, "z" has index 2, fails the bound and is skipped like an unknown
            // name. Skip also passes over a nested object or array whole, keeping the loop on this
            // vector's own members. A repeated name overwrites the earlier value.
            if (i >= 0 && i < dimensions) v[i] = reader.GetSingle();
            else reader.Skip();
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    public static void Write(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        writer.WriteStartObject();
        for (var i = 0; i < values.Length; i++) writer.WriteNumber(Names[i], values[i]);
        writer.WriteEndObject();
    }
}

/// <summary>A point map is a collection, but its file form is an object {"MapPoints": [...]}.</summary>
internal sealed class MapDataJsonConverter<T> : JsonConverter<T> where T : MapData, new()
{
    /// <summary>
    /// Being neither a collection nor marked with the map's converter, this class serializes as a
    /// plain object and does not lead back into this converter. Its member is a field, so the
    /// options must include fields.
    /// </summary>
    private sealed class FileForm
    {
        public List<MapPoint>? MapPoints;
    }

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        var form = JsonSerializer.Deserialize<FileForm>(ref reader, options);
        var map = new T();
        // A missing or null list leaves the new map's empty one in place. The list is assigned
        // whole, bypassing Add, so duplicate points in the file are kept.
        if (form?.MapPoints != null) map.MapPoints = form.MapPoints;
        return map;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, new FileForm { MapPoints = value.MapPoints }, options);
}
