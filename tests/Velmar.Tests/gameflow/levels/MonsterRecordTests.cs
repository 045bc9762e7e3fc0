/*
 * Checks how JSON rows become monster records: the builder that fills one record, the level
 * manager that picks a record by the type word of a monster id, and the collector that finds rows
 * on per-type sheets. Tests of the level manager first create a LevelTables, which installs the
 * configuration and resets static state; tests of the builder alone need none. Expected numbers
 * are mostly distinct, so a value read from the wrong member shows up in the comparison.
 */
using MF;
using Platform.Json;

namespace Velmar.Tests.gameflow.levels;

public sealed class MonsterRecordTests : IDisposable
{
    /// <summary>
    /// Stays null in tests that use only the builder, which is why Dispose checks for it.
    /// </summary>
    private LevelTables? tables;

    /// <summary>
    /// Call it at most once per test: a second call would replace the field, and the first player
    /// would then not be disposed.
    /// </summary>
    private LevelManager Use(bool shipped = false)
    {
        tables = new LevelTables(LevelManagerTests.Tables, shipped);
        return tables.Levels;
    }

    public void Dispose() => tables?.Dispose();

    private static JsonData Json(string text) => JsonData.Parse(text)!;

    /// <summary>
    /// Numbers given as text are parsed, so "150" gives 150. Halves round to the even neighbour:
    /// 2.5 becomes 2 and 3.5 becomes 4. Text that is no number, an array or an object counts as
    /// missing and yields the default: 0 for blood, 120 for rage time, 1 for rage damage.
    /// </summary>
    [Theory]
    [InlineData("""{}""", 0, 120f, 1)]
    [InlineData("""{"blood":"150","rageTime":30,"rageDamage":"4"}""", 150, 30f, 4)]
    [InlineData("""{"blood":2.5}""", 2, 120f, 1)]
    [InlineData("""{"blood":3.5}""", 4, 120f, 1)]
    [InlineData("""{"blood":"many","rageTime":[1],"rageDamage":{"a":1}}""", 0, 120f, 1)]
    public void ASmallEliteIsFilledWithItsDefaultsForWhatTheRowLacks(string row, int blood, float rageTime, int rageDamage)
    {
        // The nines differ from each default, so a field that the fill left alone would be
        // noticed.
        var record = new SmallEliteMonster { mBlood = 9, mRageTime = 9, mRageDamage = 9 };
        new MonsterBulider().GetlMonsterData(record, "2003", Json(row));
        Assert.Equal((blood, rageTime, rageDamage, "2003", 1), (record.MBlood, record.MrageTime, record.MRageDamage, record.Id, record.Level));
        // A row without a skill must give the same JSON as a lookup with default 0, not a null
        // record member.
        Assert.Equal(Json(row).GetValue("monsterSkill", 0)!.ToJson(), record.MSkill!.ToJson());
    }

    /// <summary>
    /// One row feeds five record classes, and similar words must not be mixed up. For example
    /// "monsterHurt" (11) ends up as the big elite's monster damage, while "monsterDamage" (13)
    /// goes to the boss.
    /// </summary>
    [Fact]
    public void EveryClassFillsFromItsOwnMemberWords()
    {
        var row = Json("""
            {"blood":1,"activeHurt":2,"passiveHurt":3,"activeAttackInterval":0.5,"activeAttackSpeed":"1.5","exp":4,"hurt":5,"speed":6.5,
             "range":7,"attackSpeed":8,"eggsNum":9,"WindNum":10,"monsterHurt":11,"monsterBulletHurt":12,"monsterDamage":13,
             "thunderDamage":14,"laserDamage":15,"monsterSkill":{"s":1},"attackDuration":16.5,"attackInterval":17.5,"bulletSpeed":18.5,
             "movingInterval":19.5,"attackDistance":20,"soberDistance":21,"mushroomBounceNum":22,"mushroomBounceTime":23.5,"hitDamage":24,
             "bulletDamage":25,"qteDamage":26,"thornDamage":27}
            """);
        var b = new MonsterBulider();
        var normal = new NormalMonster();
        var trap = new TraplMonster();
        var small = new SmallEliteMonster();
        // The 99 must survive the fill: the row's "qteDamage" of 26 belongs to the boss, and no
        // word in it sets this member.
        var big = new BigEliteMonster { MQteFailureInjury = 99 };
        var boss = new BossMonster();
        b.GetlMonsterData(normal, "1", row);
        b.GetlMonsterData(trap, "2", row);
        b.GetlMonsterData(small, "5", row);
        b.GetlMonsterData(big, "3", row);
        b.GetlMonsterData(boss, "4", row);

        Assert.Equal((1, 2, 3, 0.5f, 1.5f, 4), (normal.MBlood, normal.MActiveHurt, normal.MPassiveHurt, normal.MAtiveAttackInterval, normal.MActiveAttackSpeed, normal.MExp));
        Assert.Equal((5, 6.5f, 7f), (trap.MHurt, trap.MSpeed, trap.MRange));
        Assert.Equal((2, 1, 16.5f, 17.5f, 18.5f, 4, 19.5f, 20, 21, 22, 23.5f, 11),
            (small.MActiveHurt, small.MBlood, small.MAttackDuration, small.MAttackInterval, small.MBulletSpeed, small.MExp,
                small.MMovingInterval, small.MAttackDistance, small.MSoberDistance, small.MMushroomBounceNum, small.MMushroomBounceTime, small.MMonsterHurt));
        Assert.Equal("""{"s":1}""", small.MSkill!.ToJson());
        Assert.Equal((2, 1, 16.5f, 17.5f, 4), (big.MActiveHurt, big.MBlood, big.MAttackDuration, big.MAttackInterval, big.MExp));
        // The row has no rage words, so 120 and 1 here are the defaults.
        Assert.Equal((8f, 9, 10, 11, 12, 99, 120f, 1), (big.MAttackSpeed, big.MEggsNum, big.MWindNum, big.MMonsterDamage, big.MMonsterBulletDamage, big.MQteFailureInjury, big.MrageTime, big.MrageDamage));
        Assert.Equal("""{"s":1}""", big.MMonsterSkill!.ToJson());
        Assert.Equal((1, 13, 14, 15, 26), (boss.MBlood, boss.MMonsterDamage, boss.MThunderDamage, boss.MLaserDamage, boss.MQteDamage));
        Assert.Equal((24, 25, 16.5f, 17.5f, 27), (boss.MHitDamage, boss.MBulletDamage, boss.MAttackDuration, boss.MAttackInterval, boss.MThornDamage));
    }

    /// <summary>
    /// The ids get their type from the installed "monster" table, and the stats from mMonesterData.
    /// Records are filled in place, so references taken before the call, such as normal and boss,
    /// see the new values.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void RowsFillTheRecordsOfTheirTypeWordsInPlace(bool shipped)
    {
        var lm = Use(shipped);
        var normal = lm.mNormalMonster;
        var boss = lm.mHenNianBoss;
        lm.mMonesterData = Json("""
            {"2001":{"blood":10},"2004":{"blood":20,"eggsNum":3},"2005":{"blood":30},"2006":{"blood":40},"2007":{"blood":50},"2008":{"blood":60}}
            """);
        lm.SetMonsterData();
        Assert.Same(normal, lm.mNormalMonster);
        Assert.Same(boss, lm.mHenNianBoss);
        Assert.Equal((10, 20, 3, 30), (normal.MBlood, lm.mBigEliteMonster.MBlood, lm.mBigEliteMonster.MEggsNum, boss.MBlood));
        Assert.Equal(0, lm.mWangNianBoss.MBlood); // "boss" is no record's type word

        // A second level without "eggsNum" resets it; records of types it lacks keep their stats.
        lm.mMonesterData = Json("""{"2004":{"blood":21}}""");
        lm.SetMonsterData();
        Assert.Equal((21, 0, 10), (lm.mBigEliteMonster.MBlood, lm.mBigEliteMonster.MEggsNum, normal.MBlood));

        // An id absent from the monster table throws, but rows before it have been applied by then
        // and aren't rolled back: normal already holds 11.
        lm.mMonesterData = Json("""{"2001":{"blood":11},"9999":{"blood":1}}""");
        Assert.Throws<InvalidDataException>(() => lm.SetMonsterData());
        Assert.Equal(11, normal.MBlood);
    }

    /// <summary>
    /// Pairs each type word of the configuration with the name of the LevelManager field it fills.
    /// The names are compared with reflected ones, so renaming a field means changing its string
    /// here.
    /// </summary>
    public static TheoryData<string, string> TypeWords => new()
    {
        { "monster", "mNormalMonster" }, { "sMonster", "mProbMonster" }, { "dMonster", "mMenBanMonster" },
        { "wMonster", "mShuiDanMonster" }, { "wdMonster", "mShuiDunMonster" }, { "bulletMonster", "mBulletMonster" },
        { "groundThorn", "mGroundThornMonster" }, { "wallThorn", "mWallThornMonster" }, { "rollingThorn", "mRollingThornMonster" },
        { "arrow", "mArrowMonster" }, { "pinballElite", "mTanQiuMonster" }, { "smokeElite", "mYanQuanMonster" },
        { "waterColumnElite", "mShuiZhuMonster" }, { "balloonElite", "mDaTouMonster" }, { "mushroomElite", "mMoGuMonster" },
        { "elite", "mBigEliteMonster" }, { "henNianBoss", "mHenNianBoss" }, { "wangNianBoss", "mWangNianBoss" },
    };

    /// <summary>
    /// Reads one representative stat per class. Trap records are judged by hurt instead of blood,
    /// which is why the test row below sets both to 42. A null or unlisted record gives 0 and so
    /// never matches.
    /// </summary>
    private static int Stat(object? record) => record switch
    {
        NormalMonster n => n.MBlood,
        TraplMonster t => t.MHurt,
        SmallEliteMonster s => s.MBlood,
        BigEliteMonster b => b.MBlood,
        BossMonster b => b.MBlood,
        _ => 0,
    };

    /// <summary>
    /// Installs a table with the single id 1 of the given type, applies one row, then scans the
    /// public monster fields of LevelManager for the value 42. Comparing the whole list of hits
    /// proves both that the right record was filled and that no other was touched.
    /// </summary>
    [Theory]
    [MemberData(nameof(TypeWords))]
    public void EachTypeWordFillsItsOwnRecordAndNoOther(string word, string field)
    {
        tables = new LevelTables(new Dictionary<string, string> { ["monster"] = $$$"""{"1":{"type":"{{{word}}}"}}""" }, false);
        var lm = tables.Levels;
        lm.mMonesterData = Json("""{"1":{"blood":42,"hurt":42}}""");
        lm.SetMonsterData();
        var records = typeof(LevelManager).GetFields().Where(f => typeof(MonsterBase).IsAssignableFrom(f.FieldType));
        Assert.Equal([field], records.Where(f => Stat(f.GetValue(lm)) == 42).Select(f => f.Name));
    }

    /// <summary>
    /// Reading twice must return the same instance, so state kept on the current monster isn't lost
    /// between reads; a boss that was set is returned as it is.
    /// </summary>
    [Fact]
    public void TheCurrentEliteAndBossAreMadeOnceUnlessSet()
    {
        var lm = Use();
        Assert.Same(lm.CurBossMonster, lm.CurBossMonster);
        Assert.Same(lm.CurSmallEliteMonster, lm.CurSmallEliteMonster);
        var mine = new BossMonster();
        lm.SetCurBossMonster(mine);
        Assert.Same(mine, lm.CurBossMonster);
    }

    /// <summary>
    /// An entry is split into id and level: "7_2" looks up id 7, finds type "elite" and
    /// "eliteSheet", and reads row "elite_2" with blood 70. Results are keyed by id alone, so "8_3"
    /// replaces "8_1" and leaves 15.
    /// </summary>
    [Fact]
    public void TheCollectorReadsEachMonsterFromTheSheetOfItsType()
    {
        var config = Json("""
            {"monster":{"7":{"type":"elite","sheetName":"eliteSheet"},"8":{"type":"monster","sheetName":"normalSheet"}},
             "eliteSheet":{"elite_2":{"blood":70}},"normalSheet":{"monster_1":{"blood":5},"monster_3":{"blood":15}}}
            """);
        var b = new MonsterBulider();
        b.Init(Json("""["7_2","8_1","8_3"]"""), config);
        Assert.Equal([("7", 70), ("8", 15)], b.DataDic.Select(p => (p.Key, p.Value!["blood"]!.AsInt())));
        Assert.Same(config["monster"], b.MonsterConfig);

        // An entry without an underscore is a format error, whereas a well-formed one whose row is
        // missing, here "elite_9", is reported as invalid data.
        Assert.Throws<FormatException>(() => b.Init(Json("""["7"]"""), config));
        Assert.Throws<InvalidDataException>(() => b.Init(Json("""["7_9"]"""), config));
        Assert.Throws<NotImplementedException>(() => b.GetSingleMonsterData("7"));
    }
}
