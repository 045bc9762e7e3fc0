using Platform.Json;

namespace MF;

/// <summary>
/// Fills monster stat records from stat rows, and collects stat rows of a monster list from the
/// configuration's per-class sheets for the script module.
/// </summary>
public class MonsterBulider : IMonsterBulider
{
    private Dictionary<string, JsonData?> dataDic = new();
    private JsonData? monsterConfig;

    /// <summary>
    /// DataDic becomes monster id → its stat row, for entries "&lt;monster id&gt;_&lt;level&gt;": the monster's row of
    /// the configuration's table "monster" names its "type" and its "sheetName", and the stat row is row
    /// "&lt;type&gt;_&lt;level&gt;" of the sheet. An entry without "_" or without its rows fails the call.
    /// </summary>
    public virtual void Init(JsonData monsterList, JsonData configuration)
    {
        ArgumentNullException.ThrowIfNull(monsterList);
        ArgumentNullException.ThrowIfNull(configuration);
        DataDic = new Dictionary<string, JsonData?>();
        MonsterConfig = configuration["monster"];
        for (var i = 0; i < monsterList.Count; i++)
        {
            var entry = monsterList[i]?.ToString() ?? "";
            var cut = entry.IndexOf('_');
            if (cut < 0) throw new FormatException($"The monster entry \"{entry}\" is not \"<monster id>_<level>\".");
            var id = entry[..cut];
            var level = entry[(cut + 1)..];
            var row = ConfigRows.Row(MonsterConfig, "monster", id);
            var type = ConfigRows.Member(row, "type", "monster", id).ToString();
            var sheetName = ConfigRows.Member(row, "sheetName", "monster", id).ToString();
            var sheet = configuration[sheetName] ?? throw new InvalidDataException($"The configuration has no sheet \"{sheetName}\" (monster {id}).");
            DataDic[id] = ConfigRows.Row(sheet, sheetName, type + "_" + level);
        }
    }

    public virtual JsonData? GetSingleMonsterData(string id) => throw new NotImplementedException();

    public virtual void GetlMonsterData(IMonsterBase record, string id) => throw new NotImplementedException();

    public virtual Dictionary<string, JsonData?> DataDic
    {
        get => dataDic;
        set => dataDic = value;
    }

    public virtual JsonData? MonsterConfig
    {
        get => monsterConfig;
        set => monsterConfig = value;
    }

    /// <summary>
    /// Id = id and Level = 1, then every stat of the record's class from the row (normal, trap, small
    /// elite, big elite, boss); a record of any other class keeps its stats.
    /// </summary>
    public void GetlMonsterData(IMonsterBase record, string id, JsonData? row)
    {
        if (record == null) return;
        record.Id = id;
        record.Level = 1;
        switch (record)
        {
            case NormalMonster n: n.Fill(row); break;
            case TraplMonster t: t.Fill(row); break;
            case SmallEliteMonster s: s.Fill(row); break;
            case BigEliteMonster b: b.Fill(row); break;
            case BossMonster boss: boss.Fill(row); break;
        }
    }
}
