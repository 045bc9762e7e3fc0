using Platform.Json;

namespace MF;

/// <summary>Stats of a normal monster (also the prop, door, water-bullet, water-shield and bullet monsters).</summary>
public class NormalMonster : MonsterBase
{
    public int mBlood;
    public int mActiveHurt;
    public int mPassiveHurt;
    public float mAtiveAttackInterval;
    public float mActiveAttackSpeed;
    public int mExp;

    public int MBlood { get => mBlood; set => mBlood = value; }
    public int MActiveHurt { get => mActiveHurt; set => mActiveHurt = value; }
    public int MPassiveHurt { get => mPassiveHurt; set => mPassiveHurt = value; }
    public float MAtiveAttackInterval { get => mAtiveAttackInterval; set => mAtiveAttackInterval = value; }
    public float MActiveAttackSpeed { get => mActiveAttackSpeed; set => mActiveAttackSpeed = value; }
    public int MExp { get => mExp; set => mExp = value; }

    /// <summary>Sets every stat from the row; absent members and members of another kind give the defaults.</summary>
    internal void Fill(JsonData? row)
    {
        mBlood = row.GetValueInt("blood", 0);
        mActiveHurt = row.GetValueInt("activeHurt", 0);
        mPassiveHurt = row.GetValueInt("passiveHurt", 0);
        mAtiveAttackInterval = row.GetValueFloat("activeAttackInterval", 0);
        mActiveAttackSpeed = row.GetValueFloat("activeAttackSpeed", 0);
        mExp = row.GetValueInt("exp", 0);
    }
}
