/*
 * Gathers the fixed words that tie monster configuration to code, as constants without any logic.
 * MonsterBulider.Init reads a monster's type word from its table row and joins it to the level to
 * find the stat row.
 */
namespace MF;

/// <summary>
/// The monster type words (the "type" of a row of the tables "monster" and "infiniteMonster") and the
/// damage-kind words the script module uses.
/// </summary>
public static class MonsterTypeString
{
    /// <summary>
    /// The word is the front half of a stat-row key: "monster" at level 3 gives "monster_3".
    /// Changing a value therefore means renaming the matching types and row keys in the
    /// configuration too.
    /// </summary>
    public const string NormalMonster = "monster";
    public const string ProbMonster = "sMonster";
    public const string MenBanMonster = "dMonster";
    public const string ShuiDanMonster = "wMonster";
    public const string ShuiDunMonster = "wdMonster";
    public const string BulletMonster = "bulletMonster";
    public const string BigEliteMonster = "elite";
    public const string BossMonster = "boss";
    public const string BossHenNian = "henNianBoss";
    public const string BossWangNian = "wangNianBoss";
    public const string GroundThornMonster = "groundThorn";
    public const string WallThornMonster = "wallThorn";
    public const string RollingThornMonster = "rollingThorn";
    public const string ArrowMonster = "arrow";
    public const string TanQiuMonster = "pinballElite";
    public const string YanQuanMonster = "smokeElite";
    public const string ShuiZhuMonster = "waterColumnElite";
    public const string DaTouMonster = "balloonElite";
    public const string MoGuMonster = "mushroomElite";
    public const string SmallEliteSolider = "SmallEliteSolider";

    /// <summary>
    /// String comparison in C# is case-sensitive and the first letters differ within this group:
    /// the boss words start in lower case, the elite ones with a capital.
    /// </summary>
    public const string BossSmallMonsterDamage = "bossSmallMonsterDamage";
    public const string BossThunderDamage = "bossThunderDamage";
    public const string BossHitDamage = "bossHitDamage";
    public const string BossBulletDamage = "bossBulletDamage";
    public const string BossLaserDamage = "bossLaserDamage";
    public const string BossQteDamage = "bossQteDamage";
    public const string BossThornDamage = "bossThornDamage";
    public const string EliteMonsterDamage = "EliteMonsterDamage";
    public const string EliteMonsterBulletDamage = "EliteMonsterBulletDamage";
    public const string EliteRageDamage = "EliteRageDamage";
    public const string SmallEliteRageDamage = "SmallEliteRageDamage";
}
