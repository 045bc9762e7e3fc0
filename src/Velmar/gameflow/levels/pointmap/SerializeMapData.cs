namespace MapRuntime;

/// <summary>A point map nested in a point (its dependency).</summary>
[Serializable]
[System.Text.Json.Serialization.JsonConverter(typeof(MapDataJsonConverter<SerializeMapData>))]
public class SerializeMapData : MapData
{
}
