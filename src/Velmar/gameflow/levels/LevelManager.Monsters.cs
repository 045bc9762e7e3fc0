using MF;
using Platform.Json;

/// <summary>
/// The monster stat records, one per monster type word, created once and refilled in place so that the
/// references the script module holds stay valid.
/// </summary>
public partial class LevelManager
{
    public NormalMonster mNormalMonster = new();
    public NormalMonster mProbMonster = new();
    public NormalMonster mMenBanMonster = new();
    public NormalMonster mShuiDanMonster = new();
    public NormalMonster mShuiDunMonster = new();
    public NormalMonster mBulletMonster = new();
    public TraplMonster mGroundThornMonster = new();
    public TraplMonster mWallThornMonster = new();
    public TraplMonster mRollingThornMonster = new();
    public TraplMonster mArrowMonster = new();
    public SmallEliteMonster mTanQiuMonster = new();
    public SmallEliteMonster mYanQuanMonster = new();
    public SmallEliteMonster mShuiZhuMonster = new();
    public SmallEliteMonster mDaTouMonster = new();
    public SmallEliteMonster mMoGuMonster = new();
    public BigEliteMonster mBigEliteMonster = new();
    public BossMonster mHenNianBoss = new();
    public BossMonster mWangNianBoss = new();

    public SmallEliteMonster? m_CurSmallEliteMonster;
    public BossMonster? m_CurBossMonster;

    public MonsterBulider monsterBulider = new();

    // Type word → the record it fills.
    private Dictionary<string, IMonsterBase> recordByType = new(StringComparer.Ordinal);

    private void InitMonsterRecords()
    {
        recordByType = new Dictionary<string, IMonsterBase>(StringComparer.Ordinal)
        {
            [MonsterTypeString.NormalMonster] = mNormalMonster,
            [MonsterTypeString.ProbMonster] = mProbMonster,
            [MonsterTypeString.MenBanMonster] = mMenBanMonster,
            [MonsterTypeString.ShuiDanMonster] = mShuiDanMonster,
            [MonsterTypeString.ShuiDunMonster] = mShuiDunMonster,
            [MonsterTypeString.BulletMonster] = mBulletMonster,
            [MonsterTypeString.GroundThornMonster] = mGroundThornMonster,
            [MonsterTypeString.WallThornMonster] = mWallThornMonster,
            [MonsterTypeString.RollingThornMonster] = mRollingThornMonster,
            [MonsterTypeString.ArrowMonster] = mArrowMonster,
            [MonsterTypeString.TanQiuMonster] = mTanQiuMonster,
            [MonsterTypeString.YanQuanMonster] = mYanQuanMonster,
            [MonsterTypeString.ShuiZhuMonster] = mShuiZhuMonster,
            [MonsterTypeString.DaTouMonster] = mDaTouMonster,
            [MonsterTypeString.MoGuMonster] = mMoGuMonster,
            [MonsterTypeString.BigEliteMonster] = mBigEliteMonster,
            [MonsterTypeString.BossHenNian] = mHenNianBoss,
            [MonsterTypeString.BossWangNian] = mWangNianBoss,
        };
    }

    public SmallEliteMonster CurSmallEliteMonster => m_CurSmallEliteMonster ??= new SmallEliteMonster();

    public BossMonster CurBossMonster => m_CurBossMonster ??= new BossMonster();

    public void SetCurSmallEliteMonster(SmallEliteMonster record) => m_CurSmallEliteMonster = record;

    public void SetCurBossMonster(BossMonster record) => m_CurBossMonster = record;

    /// <summary>
    /// Fills the records from <see cref="mMonesterData"/> (monster id → stat row, in document order): the
    /// monster's "type" in the table "infiniteMonster" (endless) or "monster" picks the record; a type word
    /// of no record is ignored. A monster id without a row fails the call; records filled before it keep
    /// their new values.
    /// </summary>
    public void SetMonsterData(bool isEndless = false)
    {
        var data = mMonesterData;
        if (data == null || data.Count == 0) return;
        if (!data.IsObject) throw new InvalidDataException("The monster stat rows are not a JSON object.");
        var tableName = isEndless ? "infiniteMonster" : "monster";
        var table = ConfigRows.RequireTable(tableName);
        var ids = data.Keys;
        for (var i = 0; i < ids.Count; i++)
        {
            var id = ids[i];
            var type = ConfigRows.Get(ConfigRows.Row(table, tableName, id), "type");
            if (type == null) continue;
            if (recordByType.TryGetValue(type.ToString(), out var record)) monsterBulider.GetlMonsterData(record, id, data[i]);
        }
    }
}
