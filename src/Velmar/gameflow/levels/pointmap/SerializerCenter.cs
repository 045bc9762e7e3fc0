using Platform.Json;

namespace MapRuntime;

public static class SerializerCenter
{
    /// <summary>A point map from its JSON text; malformed text raises <see cref="JsonParseException"/>.</summary>
    public static MapData? DeSerialize(string json)
    {
        if (string.IsNullOrEmpty(json)) throw new ArgumentNullException(nameof(json));
        return JsonMapping.FromJson<MapData>(json);
    }
}
