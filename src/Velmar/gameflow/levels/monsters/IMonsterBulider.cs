/*
 * In MonsterBulider, Init replaces DataDic with stat rows keyed by monster id and sets
 * MonsterConfig, so call it first.
 */
using Platform.Json;

namespace MF;

/// <summary>The script-facing side of the stat-row collector.</summary>
public interface IMonsterBulider
{
    void Init(JsonData monsterList, JsonData configuration);

    JsonData? GetSingleMonsterData(string id);

    void GetlMonsterData(IMonsterBase record, string id);

    Dictionary<string, JsonData?> DataDic { get; set; }

    JsonData? MonsterConfig { get; set; }
}
