using Platform.Json;

namespace MF;

/// <summary>Stats of a big elite. Unlike the other records it keeps its stats in public fields.</summary>
public class BigEliteMonster : MonsterBase
{
    public int MActiveHurt;
    public int MBlood;
    public float MAttackDuration;
    public float MAttackInterval;
    public float MAttackSpeed;
    public int MExp;

    /// <summary>Set by the script module; a fill leaves it alone.</summary>
    public int MQteFailureInjury;

    public JsonData? MMonsterSkill;
    public int MEggsNum;
    public int MWindNum;
    public int MMonsterDamage;
    public int MMonsterBulletDamage;
    public float MrageTime = SmallEliteMonster.DefaultRageTime;
    public int MrageDamage = SmallEliteMonster.DefaultRageDamage;

    /// <summary>Sets every stat from the row; absent members and members of another kind give the defaults.</summary>
    internal void Fill(JsonData? row)
    {
        MActiveHurt = row.GetValueInt("activeHurt", 0);
        MBlood = row.GetValueInt("blood", 0);
        MAttackDuration = row.GetValueFloat("attackDuration", 0);
        MAttackInterval = row.GetValueFloat("attackInterval", 0);
        MAttackSpeed = row.GetValueFloat("attackSpeed", 0);
        MExp = row.GetValueInt("exp", 0);
        MMonsterSkill = Skill(row);
        MEggsNum = row.GetValueInt("eggsNum", 0);
        MWindNum = row.GetValueInt("WindNum", 0);
        MMonsterDamage = row.GetValueInt("monsterHurt", 0);
        MMonsterBulletDamage = row.GetValueInt("monsterBulletHurt", 0);
        MrageTime = row.GetValueFloat("rageTime", SmallEliteMonster.DefaultRageTime);
        MrageDamage = row.GetValueInt("rageDamage", SmallEliteMonster.DefaultRageDamage);
    }
}
