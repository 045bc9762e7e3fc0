using Platform.Json;

namespace FrightCreator;

/// <summary>
/// A fight map: the monster spawn points of a fight stage, wave by wave (wave 1 first), and the floor
/// scene they were placed on. Its JSON text is the fight-map file, the editor's working copy and the
/// "mapData" of fight events.
/// </summary>
[Serializable]
public class MapData
{
    public const string MonsterDataMember = "mapMonsterData";

    public string mapScenceName = "";
    public List<List<MonsterProperty>> mapMonsterData = new();

    /// <summary>The compact JSON text of the map, members in the order of the file.</summary>
    public string ToJson() => JsonMapping.ToJson(this);

    /// <summary>
    /// The map a JSON text describes. A text that is not a fight map (malformed or truncated JSON, a value
    /// of the wrong kind, an empty wave slot or spawn point) raises <see cref="InvalidDataException"/>
    /// naming what is wrong; a map without "mapMonsterData" has no waves.
    /// </summary>
    public static MapData FromJson(string json, string source = "The fight map")
    {
        ArgumentNullException.ThrowIfNull(json);
        MapData? map;
        try
        {
            map = JsonMapping.FromJson<MapData>(json);
        }
        catch (JsonParseException ex)
        {
            throw new InvalidDataException($"{source} is not a fight map: {ex.Message}", ex);
        }
        if (map == null) throw new InvalidDataException($"{source} is not a fight map: it holds null.");
        map.mapScenceName ??= "";
        map.mapMonsterData ??= new();
        for (var w = 0; w < map.mapMonsterData.Count; w++)
        {
            var wave = map.mapMonsterData[w] ?? throw new InvalidDataException($"{source}: wave {w + 1} is null.");
            for (var i = 0; i < wave.Count; i++)
                if (wave[i] is not { id: not null, diffcult: not null, posX: not null, posY: not null, posZ: not null })
                    throw new InvalidDataException($"{source}: spawn point {i + 1} of wave {w + 1} is null or lacks a text.");
        }
        return map;
    }
}
