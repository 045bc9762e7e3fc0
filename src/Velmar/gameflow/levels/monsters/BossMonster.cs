/*
 * Holds one boss's stats as public fields with matching properties over the same storage, so a
 * write through either shows in both. MonsterBulider.GetlMonsterData sets Id and a Level of 1 on
 * the record, then calls Fill with the stat row. Fill overwrites the fields in place, so a record
 * can be reused for another boss without keeping old numbers.
 */
using Platform.Json;

namespace MF;

/// <summary>Stats of a boss (the hatred and obsession bosses).</summary>
public class BossMonster : MonsterBase
{
    public int mBlood;
    public int mMonsterDamage;
    public int mThunderDamage;
    public int mHitDamage;
    public int mBulletDamage;
    public float mAttackDuration;
    public float mAttackInterval;
    public int mLaserDamage;
    public int mQteDamage;
    public int mThornDamage;

    public int MBlood { get => mBlood; set => mBlood = value; }
    public int MMonsterDamage { get => mMonsterDamage; set => mMonsterDamage = value; }
    public int MThunderDamage { get => mThunderDamage; set => mThunderDamage = value; }
    public int MHitDamage { get => mHitDamage; set => mHitDamage = value; }
    public int MBulletDamage { get => mBulletDamage; set => mBulletDamage = value; }
    public float MAttackDuration { get => mAttackDuration; set => mAttackDuration = value; }
    public float MAttackInterval { get => mAttackInterval; set => mAttackInterval = value; }
    public int MLaserDamage { get => mLaserDamage; set => mLaserDamage = value; }
    public int MQteDamage { get => mQteDamage; set => mQteDamage = value; }
    public int MThornDamage { get => mThornDamage; set => mThornDamage = value; }

    /// <summary>Sets every stat from the row; absent members and members of another kind give the defaults.</summary>
    internal void Fill(JsonData? row)
    {
        // Each key must match the row's spelling, because a misspelt one silently gives 0 rather
        // than an error. The damage key here is "monsterDamage", whereas the elite records read
        // "monsterHurt", so rows are not interchangeable between the classes.
        mBlood = row.GetValueInt("blood", 0);
        mMonsterDamage = row.GetValueInt("monsterDamage", 0);
        mThunderDamage = row.GetValueInt("thunderDamage", 0);
        mHitDamage = row.GetValueInt("hitDamage", 0);
        mBulletDamage = row.GetValueInt("bulletDamage", 0);
        mAttackDuration = row.GetValueFloat("attackDuration", 0);
        mAttackInterval = row.GetValueFloat("attackInterval", 0);
        mLaserDamage = row.GetValueInt("laserDamage", 0);
        mQteDamage = row.GetValueInt("qteDamage", 0);
        mThornDamage = row.GetValueInt("thornDamage", 0);
    }
}
