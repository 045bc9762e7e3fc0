using Platform.Json;

namespace MF;

/// <summary>
/// Base of the five monster stat records. A record is refilled in place from a stat row, so a reference the
/// script module holds stays valid from level to level; every fill sets every stat of its class.
/// </summary>
public class MonsterBase : IMonsterBase
{
    public string mId = "";
    public int mLevel;

    public virtual string Id
    {
        get => mId;
        set => mId = value;
    }

    public virtual int Level
    {
        get => mLevel;
        set => mLevel = value;
    }

    // The monster skill member as it stands, the JSON integer 0 when absent.
    internal static JsonData? Skill(JsonData? row) => row.GetValue("monsterSkill", 0);
}
