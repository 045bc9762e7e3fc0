using System.Globalization;
using MFrameWork;
using Platform.Engine;

/// <summary>
/// Floor strings and floor kinds. An ordinary floor is "&lt;scene&gt;:&lt;kind&gt;:&lt;length&gt;" with an optional
/// mirror flag ("jump", "huasuo") or grid and monster ids ("normal"); a special floor is
/// "Elite:&lt;id&gt;:&lt;level&gt;" or "boss:&lt;id&gt;".
/// </summary>
public partial class LevelManager
{
    private static readonly Dictionary<string, FloorSceneType> SceneByName =
        Enum.GetValues<FloorSceneType>().ToDictionary(t => t.ToString(), StringComparer.Ordinal);

    private static readonly Dictionary<string, FloorType> FloorByName =
        Enum.GetValues<FloorType>().ToDictionary(t => t.ToString(), StringComparer.Ordinal);

    // The scene theme of floor kinds 6 to 15 (special floors).
    private static readonly FloorSceneType[] SpecialScenes =
    [
        FloorSceneType.阿修罗, FloorSceneType.Boss恨念, FloorSceneType.石林, FloorSceneType.虎蛟, FloorSceneType.Boss妄念,
        FloorSceneType.石林, FloorSceneType.沙蟒, FloorSceneType.粽子, FloorSceneType.蛊雕, FloorSceneType.阴阳师,
    ];

    private static readonly Dictionary<string, (FloorType Kind, string[] Resources)> EliteFloors = new(StringComparer.Ordinal)
    {
        ["1005"] = (FloorType.Ashura, ["阿修罗_Test", "EnelitFloor"]),
        ["1006"] = (FloorType.HuJiao, ["Elite_HJ", "Elite_SHJ"]),
        ["1035"] = (FloorType.SandSnake, ["Elite_SandSnake"]),
        ["1037"] = (FloorType.Zombie, []),
        ["1039"] = (FloorType.GuDiao, []),
        ["1040"] = (FloorType.Onmyoji, []),
    };

    private static readonly Dictionary<string, (FloorType Kind, string[] Resources)> BossFloors = new(StringComparer.Ordinal)
    {
        ["1002"] = (FloorType.Hate, []),
        ["1001"] = (FloorType.WangNian, ["Boss妄念"]),
    };

    /// <summary>The floor kind of a kind word: "Elite", "boss", "normal", "jump", "huasuo", "surf" or a member name.</summary>
    public FloorType GetFloorType(string kind) => kind switch
    {
        "Elite" => FloorType.Ashura,
        "boss" => FloorType.Hate,
        "normal" => FloorType.NormalFloor,
        "jump" => FloorType.JumpFloor,
        "huasuo" => FloorType.HuaSuo,
        "surf" => FloorType.Surf,
        null => throw new ArgumentNullException(nameof(kind)),
        _ => FloorByName.TryGetValue(kind, out var t) ? t : throw new FormatException($"\"{kind}\" is no floor kind."),
    };

    /// <summary>The floor kind of a special floor by its id, appending the resources it needs to the extra-resource list.</summary>
    public FloorType GetFloorType(string name, string id) => SpecialFloorType(name, id, LoadGameResList);

    private FloorType SpecialFloorType(string name, string id, List<string> resources)
    {
        var table = name switch
        {
            "Elite" => EliteFloors,
            "boss" => BossFloors,
            _ => null,
        };
        if (table == null) return GetFloorType(name);
        if (!table.TryGetValue(id ?? "", out var floor)) throw new FormatException($"\"{name}:{id}\" names no {name} floor.");
        resources.AddRange(floor.Resources);
        return floor.Kind;
    }

    /// <summary>The scene theme of that member name; 石林 when the name is none.</summary>
    public FloorSceneType GetFloorScenceType(string? name)
    {
        if (name == null) return FloorSceneType.石林;
        return SceneByName.TryGetValue(name, out var t) ? t : throw new FormatException($"\"{name}\" is no scene theme.");
    }

    /// <summary>The scene theme of a special floor kind; 石林 for every other kind.</summary>
    public FloorSceneType GetFloorScenceType(int type) =>
        type is >= 6 and <= 15 ? SpecialScenes[type - 6] : FloorSceneType.石林;

    /// <summary>True, counting a scene change, when the scene differs from the last one read.</summary>
    public bool JudgeSceneType(string sceneName)
    {
        if (sceneName == lastFloorSenceType) return false;
        lastFloorSenceType = sceneName;
        mFloorSenceNum++;
        return true;
    }

    /// <summary>The UI's difficulty mark per floor as JSON text: "3" for the bosses, "2" for Ashura and HuJiao, else "1".</summary>
    public string GetLevelUIData(List<FloorType> floorTypes)
    {
        var text = new System.Text.StringBuilder(2 + floorTypes.Count * 4).Append('[');
        for (var i = 0; i < floorTypes.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(floorTypes[i] switch
            {
                FloorType.Hate or FloorType.WangNian => "\"3\"",
                FloorType.Ashura or FloorType.HuJiao => "\"2\"",
                _ => "\"1\"",
            });
        }
        return text.Append(']').ToString();
    }

    /// <summary>
    /// Stores the jump-attack monster slot of a floor. The array grows to twice its length, or further
    /// when the index lies beyond that, and is created when it was dropped.
    /// </summary>
    public void AddJAMonsterInfo(int index, int gridId, int monsterId)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        var slots = m_JAMonsterInfos ?? [];
        if (index >= slots.Length) Array.Resize(ref slots, Math.Max(slots.Length * 2, index + 1));
        slots[index] = new Vector2Int(gridId, monsterId);
        m_JAMonsterInfos = slots;
    }

    public Vector2Int[]? GetJAMonsterInfos() => m_JAMonsterInfos;

    public void ClearMonsterInfo() => m_JAMonsterInfos = null;

    /// <summary>
    /// Floor lists under construction. Nothing of the builder changes until <see cref="Commit"/>, so a
    /// malformed floor string leaves the lists, the mirror flags and the scene count as they were.
    /// </summary>
    private sealed class FloorBuild
    {
        private readonly LevelManager owner;
        private readonly List<FloorType> kinds;
        private readonly List<FloorSceneType> scenes;
        private readonly List<int> lengths;
        private readonly List<int> mirrors = new();
        private readonly List<string> resources = new();
        private readonly Vector2Int[] slots;
        private string lastScene;
        private int sceneChanges;
        private int eliteLevel;

        public FloorBuild(LevelManager owner, int count)
        {
            this.owner = owner;
            kinds = new List<FloorType>(count);
            scenes = new List<FloorSceneType>(count);
            lengths = new List<int>(count);
            slots = new Vector2Int[count];
            lastScene = owner.lastFloorSenceType;
            eliteLevel = owner.EliteLevel;
        }

        public void Add(int index, string floor)
        {
            var p = floor.Split(':');
            if (p.Length < 2) throw new FormatException($"Floor {index}: \"{floor}\" is not a floor string.");
            FloorType kind;
            int length;
            string kindWord;
            if (p[0] is "Elite" or "boss")
            {
                kindWord = p[0];
                length = Int(p[1], index, floor);
                if (p[0] == "Elite")
                {
                    if (p.Length < 3) throw new FormatException($"Floor {index}: the elite floor \"{floor}\" has no level.");
                    eliteLevel = Int(p[2], index, floor);
                }
                kind = owner.SpecialFloorType(p[0], p[1], resources);
                scenes.Add(owner.GetFloorScenceType((int)kind));
            }
            else
            {
                if (p.Length < 3) throw new FormatException($"Floor {index}: \"{floor}\" has no length.");
                kindWord = p[1];
                length = Int(p[2], index, floor);
                scenes.Add(owner.GetFloorScenceType(p[0]));
                if (p[0] != lastScene)
                {
                    lastScene = p[0];
                    sceneChanges++;
                }
                if (kindWord is "jump" or "huasuo")
                {
                    mirrors.Add(p.Length > 3 ? Int(p[3], index, floor) : 0);
                    length += 20;
                }
                else if (kindWord == "normal" && p.Length > 3)
                {
                    if (p.Length < 5) throw new FormatException($"Floor {index}: \"{floor}\" gives a grid id without a monster id.");
                    slots[index] = new Vector2Int(LenientInt(p[3]), LenientInt(p[4]));
                }
                kind = owner.GetFloorType(kindWord);
            }
            if (kindWord is "Elite" or "boss" or "surf") length = kind == FloorType.GuDiao ? 100 : 0;
            kinds.Add(kind);
            lengths.Add(length);
        }

        public void Commit(string[]? barrierMaps)
        {
            owner.mFloorScenceTypeData = scenes;
            owner.mFloorTypeData = kinds;
            owner.mLenghtData = lengths;
            owner.mBarrierMapData = barrierMaps;
            owner.mLevelUiData = owner.GetLevelUIData(kinds);
            owner.m_JAMonsterInfos = slots;
            owner.mMirrorList.AddRange(mirrors);
            owner.LoadGameResList.AddRange(resources);
            owner.lastFloorSenceType = lastScene;
            owner.mFloorSenceNum += sceneChanges;
            owner.EliteLevel = eliteLevel;
        }

        // The error text is built only on failure: this runs for every floor.
        private static int Int(string text, int index, string floor) =>
            int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                ? n
                : throw new FormatException($"Floor {index} \"{floor}\": \"{text}\" is not an integer.");

        private static int LenientInt(string text) =>
            int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
