/*
 * Holds one small elite's stats, with properties that read and write the same public fields.
 * MonsterBulider.GetlMonsterData sets the id and level, then Fill overwrites the stats in place
 * from a row. The rage defaults declared here also serve BigEliteMonster, so changing them alters
 * both kinds of elite.
 */
using Platform.Json;

namespace MF;

/// <summary>Stats of a small elite (pinball, smoke, water column, balloon and mushroom elites).</summary>
public class SmallEliteMonster : MonsterBase
{
    /// <summary>
    /// Used twice per class, as field initializer and as fallback in Fill, so a new record and one
    /// filled from a row without rage members agree: time 120, damage 1.
    /// </summary>
    public const float DefaultRageTime = 120;
    public const int DefaultRageDamage = 1;

    public int mActiveHurt;
    public int mBlood;
    public float mAttackDuration;
    public float mAttackInterval;
    public float mBulletSpeed;
    public int mExp;
    public float mMovingInterval;
    public int mAttackDistance;
    public int mSoberDistance;
    public int mMushroomBounceNum;
    public float mMushroomBounceTime;
    public int mMonsterHurt;
    public float mRageTime = DefaultRageTime;
    public int mRageDamage = DefaultRageDamage;
    /// <summary>
    /// Null until the first Fill; afterwards a row without a skill leaves the JSON integer 0 here,
    /// so a null test alone does not detect a missing skill.
    /// </summary>
    public JsonData? mSkill;

    public int MActiveHurt { get => mActiveHurt; set => mActiveHurt = value; }
    public int MBlood { get => mBlood; set => mBlood = value; }
    public float MAttackDuration { get => mAttackDuration; set => mAttackDuration = value; }
    public float MAttackInterval { get => mAttackInterval; set => mAttackInterval = value; }
    public float MBulletSpeed { get => mBulletSpeed; set => mBulletSpeed = value; }
    public int MExp { get => mExp; set => mExp = value; }
    public float MMovingInterval { get => mMovingInterval; set => mMovingInterval = value; }
    public int MAttackDistance { get => mAttackDistance; set => mAttackDistance = value; }
    public int MSoberDistance { get => mSoberDistance; set => mSoberDistance = value; }
    public int MMushroomBounceNum { get => mMushroomBounceNum; set => mMushroomBounceNum = value; }
    public float MMushroomBounceTime { get => mMushroomBounceTime; set => mMushroomBounceTime = value; }
    public int MMonsterHurt { get => mMonsterHurt; set => mMonsterHurt = value; }
    /// <summary>
    /// Spelt with a small r, as in BigEliteMonster, unlike MRageDamage below; callers that bind by
    /// name depend on the exact casing.
    /// </summary>
    public float MrageTime { get => mRageTime; set => mRageTime = value; }
    public int MRageDamage { get => mRageDamage; set => mRageDamage = value; }
    public JsonData? MSkill { get => mSkill; set => mSkill = value; }

    /// <summary>Sets every stat from the row; absent members and members of another kind give the defaults.</summary>
    internal void Fill(JsonData? row)
    {
        mActiveHurt = row.GetValueInt("activeHurt", 0);
        mBlood = row.GetValueInt("blood", 0);
        mAttackDuration = row.GetValueFloat("attackDuration", 0);
        mAttackInterval = row.GetValueFloat("attackInterval", 0);
        mBulletSpeed = row.GetValueFloat("bulletSpeed", 0);
        mExp = row.GetValueInt("exp", 0);
        mMovingInterval = row.GetValueFloat("movingInterval", 0);
        mAttackDistance = row.GetValueInt("attackDistance", 0);
        mSoberDistance = row.GetValueInt("soberDistance", 0);
        mMushroomBounceNum = row.GetValueInt("mushroomBounceNum", 0);
        mMushroomBounceTime = row.GetValueFloat("mushroomBounceTime", 0);
        mMonsterHurt = row.GetValueInt("monsterHurt", 0);
        // Unlike the other numbers, the rage stats do not fall back to 0: a row that omits
        // "rageTime" yields 120, while an explicit 0 is a present value and is kept.
        mRageTime = row.GetValueFloat("rageTime", DefaultRageTime);
        mRageDamage = row.GetValueInt("rageDamage", DefaultRageDamage);
        mSkill = Skill(row);
    }
}
