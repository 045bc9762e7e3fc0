/*
 * Checks LevelManager, which turns level rows and floor strings into the lists, clock and monster
 * stats of a level. Each test first calls Use, which builds the tables and records the announced
 * times. It then registers the functions that LevelManager asks through MethodCenter, runs SetData
 * or SetMap, and reads the resulting fields. Tests that take a "shipped" flag run once for each of
 * the table forms from LevelTables. The others cover time-model levels, revival, per-floor times,
 * monster slots and table lookups.
 */
using MFrameWork;
using Platform.Engine;
using Platform.Json;

namespace Velmar.Tests.gameflow.levels;

public sealed class LevelManagerTests : IDisposable
{
    /// <summary>
    /// Numbers appear both as text and as plain values ("25" next to 10), so the reading code must
    /// accept both. Monster level keys join the id and the level, as in "2001_3".
    /// </summary>
    internal static readonly Dictionary<string, string> Tables = new()
    {
        ["config"] = """{"rageCoefficient":2,"growAttribute":["hp","attack"],"monsterGrowAttribute":["hp","attack"]}""",
        ["prop"] = """{"1001":{"probability":"25","val":"6"},"1002":{"probability":"20.5","val":"4.5"},"1003":{"probability":10,"val":"0.3"}}""",
        ["monster"] = """{"2001":{"type":"monster"},"2002":{"type":"groundThorn"},"2003":{"type":"pinballElite"},"2004":{"type":"elite"},"2005":{"type":"henNianBoss"},"2006":{"type":"boss"},"2007":{"type":"someOtherWord"},"2008":{"name":"no type"}}""",
        ["monsterLevel"] = """{"2001_1":{"blood":40},"2001_3":{"blood":90}}""",
    };

    /// <summary>
    /// Stays null until Use is called, which is why Dispose tolerates null.
    /// </summary>
    private LevelTables? tables;
    /// <summary>
    /// Collects the times sent through GameTimeChange. Comparing it with mGameTime tells a clock
    /// that was announced from one that was only set.
    /// </summary>
    private readonly List<float> announced = new();

    private LevelManager Use(bool shipped)
    {
        tables = new LevelTables(Tables, shipped);
        MethodCenter.AddAction<float>("GameTimeChange", announced.Add);
        return tables.Levels;
    }

    public void Dispose() => tables?.Dispose();

    private static JsonData Json(string text) => JsonData.Parse(text)!;

    /// <summary>
    /// Jump and zip-line floors get 20 added to their length (30 gives 50, 7 gives 27), and normal
    /// and run floors keep theirs. Surf, boss and most elite floors have length 0, while Elite:1039
    /// has 100. A missing mirror flag on a jump floor adds 0; other kinds add nothing, written as
    /// null.
    /// </summary>
    public static TheoryData<string, FloorType, FloorSceneType, int, int?, string, string> OneFloor => new()
    {
        // floor string, kind, scene, length, mirror flag appended (none: nothing appended), UI mark, extra resources
        { "石林:jump:30:1", FloorType.JumpFloor, FloorSceneType.石林, 50, 1, "1", "" },
        { "石林:jump:30", FloorType.JumpFloor, FloorSceneType.石林, 50, 0, "1", "" },
        { "雪峰:huasuo:7:2", FloorType.HuaSuo, FloorSceneType.雪峰, 27, 2, "1", "" },
        { "石林:surf:40", FloorType.Surf, FloorSceneType.石林, 0, null, "1", "" },
        { "竹林:RunFloor:12", FloorType.RunFloor, FloorSceneType.竹林, 12, null, "1", "" },
        { "道场:normal:9", FloorType.NormalFloor, FloorSceneType.道场, 9, null, "1", "" },
        { "Elite:1039:2", FloorType.GuDiao, FloorSceneType.蛊雕, 100, null, "1", "" },
        { "Elite:1005:1", FloorType.Ashura, FloorSceneType.阿修罗, 0, null, "2", "阿修罗_Test,EnelitFloor" },
        { "Elite:1006:1", FloorType.HuJiao, FloorSceneType.虎蛟, 0, null, "2", "Elite_HJ,Elite_SHJ" },
        { "Elite:1035:1", FloorType.SandSnake, FloorSceneType.沙蟒, 0, null, "1", "Elite_SandSnake" },
        { "Elite:1037:1", FloorType.Zombie, FloorSceneType.粽子, 0, null, "1", "" },
        { "Elite:1040:1", FloorType.Onmyoji, FloorSceneType.阴阳师, 0, null, "1", "" },
        { "boss:1001", FloorType.WangNian, FloorSceneType.Boss妄念, 0, null, "3", "Boss妄念" },
        { "boss:1002", FloorType.Hate, FloorSceneType.Boss恨念, 0, null, "3", "" },
    };

    [Theory]
    [MemberData(nameof(OneFloor))]
    public void AFloorStringGivesItsKindSceneLengthAndMirrorFlag(string floor, FloorType kind, FloorSceneType scene, int length, int? mirror,
        string uiMark, string resources)
    {
        var lm = Use(false);
        lm.SetMap(floor, LevelManager.EmptyCol);

        Assert.Equal([kind], lm.mFloorTypeData);
        Assert.Equal([scene], lm.mFloorScenceTypeData);
        Assert.Equal([length], lm.mLenghtData);
        Assert.Equal(mirror is { } m ? [m] : [], lm.mMirrorList);
        // EmptyCol stands for "no barriers" and becomes null, not an empty list.
        Assert.Null(lm.mBarrierMapData);
        // The UI marks are kept as JSON text, not as a list.
        Assert.Equal($"[\"{uiMark}\"]", lm.mLevelUiData);
        Assert.Equal(resources.Length == 0 ? [] : resources.Split(','), lm.LoadGameResList);
    }

    [Fact]
    public void SpecialFloorsSetTheEliteLevelAndAskForTheirResources()
    {
        var lm = Use(false);
        lm.SetMap("Elite:1039:2", new JsonData(LevelManager.EmptyCol));
        Assert.Equal(2, lm.EliteLevel);
        Assert.Empty(lm.LoadGameResList);

        lm.SetMap("Elite:1005:1", JsonData.NewArray("a", "b"));
        Assert.Equal(1, lm.EliteLevel);
        Assert.Equal(["阿修罗_Test", "EnelitFloor"], lm.LoadGameResList);
        Assert.Equal(["a", "b"], lm.mBarrierMapData!);

        lm.SetMap("boss:1001", LevelManager.EmptyCol);
        // Resources pile up over successive SetMap calls, while the UI marks below hold only the
        // last floor's.
        Assert.Equal(["阿修罗_Test", "EnelitFloor", "Boss妄念"], lm.LoadGameResList);
        Assert.Equal("""["3"]""", lm.mLevelUiData);
        // The getter adds three victory resources after the collected ones.
        Assert.Equal(["阿修罗_Test", "EnelitFloor", "Boss妄念", "胜利系统", "巨峰白刃胜利1", "巨峰白刃胜利2"], lm.GetLoadGameResArrary());

        // Kinds outside the special range, the surf and front-run floors among them, and no name have the first theme.
        Assert.Equal([FloorSceneType.石林, FloorSceneType.石林, FloorSceneType.石林, FloorSceneType.石林],
            new[] { 5, 8, 11, 16 }.Select(lm.GetFloorScenceType));
        Assert.Equal(FloorSceneType.石林, lm.GetFloorScenceType((string?)null));
    }

    [Fact]
    public void AJumpAttackStretchTakesTheNextTimeUnlessTheLevelIsASpeedEndless()
    {
        var lm = Use(false);
        // The first time, 30.5, goes to both the clock and the target and leaves the list. In the
        // speed endless the clock takes the current target of 9 instead, and the list keeps its
        // 12.
        lm.mJumpAttackTimeList.AddRange([30.5f, 12f]);
        lm.mTargetJumpAttackTime = 7;
        lm.SetJumpAttackTime();
        Assert.Equal((30.5f, 30.5f), (lm.mGameTime, lm.mTargetJumpAttackTime));
        Assert.Equal([12f], lm.mJumpAttackTimeList);

        lm.isSpeedEndless = true;
        lm.mTargetJumpAttackTime = 9;
        lm.SetJumpAttackTime();
        Assert.Equal(9f, lm.mGameTime);
        Assert.Equal([12f], lm.mJumpAttackTimeList);
        // The stretch's time is set, not announced.
        Assert.Empty(announced);
    }

    /// <summary>
    /// The last two fields are the grid id and the monster id. A field that is no number becomes 0
    /// without failing, and the other one is kept.
    /// </summary>
    [Theory]
    [InlineData("雪峰:normal:12:3:1001", 3, 1001)]
    [InlineData("雪峰:normal:12:x:1001", 0, 1001)]
    [InlineData("雪峰:normal:12:4:y", 4, 0)]
    public void ANormalFloorCarriesItsJumpAttackMonster(string floor, int grid, int monster)
    {
        var lm = Use(false);
        var row = Json($$"""{"floorType":["石林:normal:5","石林:normal:6","{{floor}}"],"jsonFiles":"emptyCol","monstersProperty":{},"GameTime":[10]}""");
        MethodCenter.AddFunc("GetCurLevelConfigData", () => row);
        lm.SetData();
        // The array is indexed by floor, so the two plain floors before it leave empty slots.
        Assert.Equal([default, default, new Vector2Int(grid, monster)], lm.GetJAMonsterInfos()!);
    }

    [Fact]
    public void SceneChangesAreCountedAcrossFloorsAndBuilds()
    {
        var lm = Use(false);
        var row = Json("""{"floorType":["石林:normal:5","石林:normal:6","雪峰:jump:1","石林:surf:2","boss:1002"],"jsonFiles":"emptyCol","monstersProperty":{},"GameTime":[10]}""");
        MethodCenter.AddFunc("GetCurLevelConfigData", () => row);
        lm.SetData();
        // 石林 counts once for the first two floors, then 雪峰 and 石林 again make 3. The boss floor
        // neither counts nor replaces the last scene.
        Assert.Equal(3, lm.mFloorSenceNum);
        Assert.Equal("石林", lm.lastFloorSenceType);

        lm.SetMap("石林:normal:3", LevelManager.EmptyCol);
        // The count continues over a new SetMap: 石林 was the last scene, so it stays at 3.
        Assert.Equal(3, lm.mFloorSenceNum);
        Assert.False(lm.JudgeSceneType("石林"));
        // Asking about a different scene also records it, so this check itself raises the count to
        // 4.
        Assert.True(lm.JudgeSceneType("雪峰"));
        Assert.Equal(4, lm.mFloorSenceNum);
    }

    [Theory]
    [InlineData("雪峰:normal:12:3")]   // a grid id without its monster id
    [InlineData("Elite:1005")]          // an elite floor without its level
    [InlineData("Elite:9999:1")]        // an elite id without a floor kind
    [InlineData("boss:1003")]
    [InlineData("无名:jump:3")]          // no such scene
    [InlineData("石林:fly:3")]          // no such kind
    [InlineData("石林:jump:x")]         // a length that is no integer
    [InlineData("石林:jump:3:x")]       // a mirror flag that is no integer
    [InlineData("石林:jump")]
    [InlineData("")]
    public void AMalformedFloorStringFailsAndLeavesTheListsAsTheyWere(string floor)
    {
        var lm = Use(false);
        // A valid floor is set first, so there are known values that a failed call could damage.
        lm.SetMap("石林:jump:30:1", LevelManager.EmptyCol);
        var before = (lm.mFloorTypeData, lm.mLenghtData, lm.mFloorScenceTypeData, lm.mLevelUiData, lm.m_JAMonsterInfos);

        // The exception type depends on which field is wrong, so any type is accepted.
        Assert.ThrowsAny<Exception>(() => lm.SetMap(floor, LevelManager.EmptyCol));

        Assert.Equal(before, (lm.mFloorTypeData, lm.mLenghtData, lm.mFloorScenceTypeData, lm.mLevelUiData, lm.m_JAMonsterInfos));
        // These are the values left by the valid floor: one mirror flag, one scene, the elite
        // level still at 1 and no extra resources.
        Assert.Equal([1], lm.mMirrorList);
        Assert.Equal(1, lm.mFloorSenceNum);
        Assert.Equal(1, lm.EliteLevel);
        Assert.Empty(lm.LoadGameResList);
    }

    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void ANormalLevelIsBuiltFromItsRow(bool shipped)
    {
        var lm = Use(shipped);
        var row = Json("""
            {"floorType":["石林:jump:30:1","雪峰:normal:12:3:2001","Elite:1005:2","boss:1001"],"jsonFiles":["b1","b2"],
             "monstersProperty":{"2001":{"blood":300,"activeHurt":"12"},"2003":{"blood":2.5},"2006":{"blood":1}},
             "GameTime":[45,30.5],"specialMark":"gold","frontLead":2}
            """);
        MethodCenter.AddFunc("GetCurLevelConfigData", () => row);
        tables!.Gm.SetData("eatTreasureData", "[3,4]");
        tables.Gm.SetData("GameMapData", Json("""{"m":1}"""));
        // Leaves a running clock from before, so the test can see what SetData does with it.
        lm.mGameTime = 12.7f;

        lm.SetData();

        Assert.Equal([FloorType.JumpFloor, FloorType.NormalFloor, FloorType.Ashura, FloorType.WangNian], lm.mFloorTypeData);
        Assert.Equal([FloorSceneType.石林, FloorSceneType.雪峰, FloorSceneType.阿修罗, FloorSceneType.Boss妄念], lm.mFloorScenceTypeData);
        Assert.Equal([50, 12, 0, 0], lm.mLenghtData);
        Assert.Equal("""["1","1","2","3"]""", lm.mLevelUiData);
        Assert.Equal(["b1", "b2"], lm.mBarrierMapData!);
        // Only the second floor names a monster, so only slot 1 is filled: grid 3, monster 2001.
        Assert.Equal([default, new Vector2Int(3, 2001), default, default], lm.m_JAMonsterInfos!);
        Assert.Equal([1], lm.mMirrorList);
        Assert.Equal(2, lm.EliteLevel);
        // Only 石林 and 雪峰 count as scenes; the elite and boss floors do not.
        Assert.Equal(2, lm.mFloorSenceNum);
        Assert.Equal(["阿修罗_Test", "EnelitFloor", "Boss妄念"], lm.LoadGameResList);

        // The clock: the old time is the maximum and is announced, then the first stretch's time is taken.
        Assert.Equal(45f, lm.mGameTime);
        Assert.Equal(45f, lm.mTargetJumpAttackTime);
        Assert.Equal([30.5f], lm.mJumpAttackTimeList);
        // The old clock of 12.7 is cut to the whole number 12 for the maximum but announced in
        // full. The new time of 45 is set without an announcement.
        Assert.Equal(12, lm.MMaxGameTime);
        Assert.Equal([12.7f], announced);

        Assert.Equal((25f, 20.5f, 10f, 6, 4.5f, 0.3f), (lm.mJuanZhouProb, lm.mWudiProb, lm.mXuePingProb, lm.mJuanZhouVal, lm.mWuDiVal, lm.mXuePingVal));
        // The row has no errorLimit, so 3 is the default. The coefficient comes from the config
        // table, the other two from the row.
        Assert.Equal((3, 2, "gold", 2), (lm.ErrorLimitNum, lm.FrontLeadNum, lm.SpecialMark, lm.RageCoefficient));
        // Without jumpMap and jumpMapDirection in the row, both arrays hold a single 0.
        Assert.Equal([0], lm.mJumpAttackMapTypeArrary);
        Assert.Equal([0], lm.mJumpMapDirectionArrary);
        Assert.Equal(2000, lm.MBossHp);
        Assert.Equal([3, 4], lm.mEatTreasureList);
        Assert.Equal(1, lm.MLevelMapData!["m"]!.AsInt());
        // The monster's type in the table decides which stats are filled: 2001 is a "monster" and
        // sets the normal ones, with the text "12" read as a number. 2003 is a "pinballElite", and
        // its blood of 2.5 becomes 2.
        Assert.Equal((300, 12), (lm.mNormalMonster.MBlood, lm.mNormalMonster.MActiveHurt));
        Assert.Equal(2, lm.mTanQiuMonster.MBlood);
        Assert.False(lm.isEndlessLevel || lm.isSpeedEndless || lm.isAssessTask || lm.isTimeLevelModel);
    }

    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void AnAssessTaskTakesItsRulesAndKeepsTheStatsOfTheLevelBefore(bool shipped)
    {
        var lm = Use(shipped);
        var row = Json("""{"floorType":["石林:surf:40"],"jsonFiles":"emptyCol","monstersProperty":{},"GameTime":[20,10],"errorLimit":5,"jumpMap":[1,2],"jumpMapDirection":"emptyCol"}""");
        MethodCenter.AddFunc("GetCurLevelConfigData", () => row);
        MethodCenter.AddFunc("IsStartAssessTask", () => true);
        // A value from an earlier level; the assess task must leave it alone.
        lm.mTrapAttack = 77;

        lm.SetData();

        Assert.True(lm.isAssessTask);
        Assert.Equal([FloorType.Surf], lm.mFloorTypeData);
        Assert.Equal([0], lm.mLenghtData);
        Assert.Null(lm.mBarrierMapData);
        Assert.Equal(5, lm.ErrorLimitNum);
        Assert.Equal([1, 2], lm.MJumpAttackMapTypeArrary);
        // "emptyCol" in the row counts as not given, so the direction falls back to a single 0.
        Assert.Equal([0], lm.MJumpMapDirectionArrary);
        Assert.Equal((20f, 20f), (lm.mGameTime, lm.mTargetJumpAttackTime));
        Assert.Equal([10f], lm.mJumpAttackTimeList);
        Assert.Equal(77, lm.MTrapAttack);
        // The drop chances are still read from the prop table, although the monster stats are
        // kept.
        Assert.Equal(25f, lm.MJuanZhouProb);
        // Unlike a normal level, the assess task does not announce a time when it starts.
        Assert.Empty(announced);
    }

    [Fact]
    public void WithNothingRegisteredALevelGetsTheBuiltInDefaults()
    {
        var lm = Use(false);
        // Set before the build to show that SetData does not reset this one.
        lm.wMonsterHp = 9;
        lm.SetData();

        Assert.Equal((1000, 34, 50, 1, 1000, 60, 1200, 200, 8000),
            (lm.mShieldHp, lm.mTrapAttack, lm.mMonsterAttack, lm.mMonsterHp, lm.mSpecialHp, lm.mEliteAttack, lm.mEliteHp, lm.mBossAttack, lm.mBossHp));
        Assert.Equal((550f, 550), (lm.MGameTime, lm.MMaxGameTime));
        // The prop table holds other numbers, such as 25 for the first chance, so these defaults
        // show that it is not read when there is no level row.
        Assert.Equal((30f, 30f, 30f, 5, 5f, 0.2f), (lm.mJuanZhouProb, lm.mWudiProb, lm.mXuePingProb, lm.mJuanZhouVal, lm.mWuDiVal, lm.mXuePingVal));
        Assert.Equal(9, lm.WMonsterHp);
        Assert.Equal([550f], announced);
        Assert.Empty(lm.mFloorTypeData);
    }

    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void ATimeModelRunsItsClockAndItsPiecesRoundAndRound(bool shipped)
    {
        var lm = Use(shipped);
        var data = Json("""{"classicActivityInitTime":60,"classicActivityLevelTime":"5","classicActivityErrorTime":3,"classicActivityResurrectionTime":15,"noErrorTime":8,"classicActivityMap":["石林:normal:10","雪峰:jump:5"]}""");
        MethodCenter.AddFunc("IsTimeLevelModel", () => true);
        MethodCenter.AddFunc("GetTimeLevelModelData", () => data);
        // A normal row is registered as well, but the time model wins: after SetData the floor
        // list is still empty.
        MethodCenter.AddFunc("GetCurLevelConfigData", () => Json("""{"floorType":["石林:normal:1"]}"""));
        var changes = new List<float>();
        NotiCenter.AddEventListener<JsonData>(EventName.OnTimeAddOrReduce, d => changes.Add(d.AsFloat()));

        lm.SetData();
        Assert.Equal((60f, 8000), (lm.mGameTime, lm.mBossHp));
        Assert.Empty(lm.mFloorTypeData);

        var pieces = new List<(FloorType, int)>();
        for (var i = 0; i < 3; i++)
        {
            // Each call replaces the floor lists with the next piece, so index 0 is the current
            // one. After the second piece it starts again at the first; the jump piece of 5 has
            // length 25.
            lm.SetTimeLevelModelNextMap();
            pieces.Add((lm.mFloorTypeData[0], lm.mLenghtData[0]));
        }
        Assert.Equal([(FloorType.NormalFloor, 10), (FloorType.JumpFloor, 25), (FloorType.NormalFloor, 10)], pieces);

        lm.OnReduceTimeLevelModelTime();
        lm.OnAddTimeTimeLevelModelTime();
        lm.OnAddTimeTimeLevelModelTime(false);
        // A mistake takes 3 and a normal gain adds 5, while false selects noErrorTime, 8. From 60
        // the clock goes to 57, 62 and 70.
        Assert.Equal([-3f, 5f, 8f], changes);
        Assert.Equal(70f, lm.MGameTime);

        lm.OnReLife();
        Assert.Equal(70f, lm.MGameTime);
        // Written directly, so the 0 is missing from the announced list, which goes from 70 to 15.
        lm.mGameTime = 0;
        lm.OnReLife();
        Assert.Equal(15f, lm.MGameTime);
        Assert.Equal([60f, 57f, 62f, 70f, 15f], announced);
    }

    /// <summary>
    /// The bonus is added to what is left, even below zero: 0 gives 20 and -2 gives 18. In a time
    /// model the bonus is its own revival time, so -2 + 7 gives 5. With 0.5 left nothing is added.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(0f, false, 20f)]
    [InlineData(-2f, false, 18f)]
    [InlineData(-2f, true, 5f)]
    public void ARevivalAddsTimeOnlyOnceTheClockHasRunOut(float left, bool timeModel, float after)
    {
        var lm = Use(false);
        lm.isTimeLevelModel = timeModel;
        lm.TimeLevelModelReLifeTime = 7;
        lm.mGameTime = left;
        lm.OnReLife();
        Assert.Equal(after, lm.mGameTime);
    }

    [Fact]
    public void PerFloorTimesAreAddedOnlyForFloorsThatHaveOne()
    {
        var lm = Use(false);
        lm.m_TimeArrary = [5, 7];
        lm.mGameTime = 1;
        lm.SetTimeForIndex(1);
        // Only indexes inside the array have a time. Index 1 adds 7 to the clock of 1, while 2 and
        // -1 change neither the clock nor the current index and announce nothing.
        lm.SetTimeForIndex(2);
        lm.SetTimeForIndex(-1);
        Assert.Equal((8f, 1, 7), (lm.mGameTime, lm.mCurFloorIndex, lm.GetTimeForIndex()));
        Assert.Equal([8f], announced);
    }

    [Fact]
    public void TheMonsterSlotArrayGrowsAsFarAsAnIndexNeeds()
    {
        var lm = Use(false);
        lm.ClearMonsterInfo();
        lm.AddJAMonsterInfo(4, 1, 2);
        // Slot 4 still fits into five slots. Slot 5 makes the array grow to ten, and the entry
        // already in slot 4 must survive that.
        Assert.Equal(5, lm.GetJAMonsterInfos()!.Length);
        lm.AddJAMonsterInfo(5, 3, 4);
        Assert.Equal(10, lm.GetJAMonsterInfos()!.Length);
        Assert.Equal((new Vector2Int(1, 2), new Vector2Int(3, 4)), (lm.m_JAMonsterInfos![4], lm.m_JAMonsterInfos[5]));
    }

    /// <summary>
    /// The minimum plays no part: 5 with a maximum of 0 is closed, while 0 with a maximum of 1 is
    /// open.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(5, 0, false)]
    [InlineData(0, -2, false)]
    public void DebuffsAreOpenOnlyWhileTheirMaximumIsAboveZero(int min, int max, bool open)
    {
        var lm = Use(false);
        (lm.MDebuffMin, lm.MDebuffMax) = (min, max);
        Assert.Equal(open, lm.IsDebuffOpen());
    }

    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void MonsterLevelsAndTypesAreReadFromTheirTables(bool shipped)
    {
        var lm = Use(shipped);
        // Level 0 has no row of its own and reads the level 1 row, 40.
        Assert.Equal(40, lm.GetMonsterData("2001", 0, "blood")!.AsInt());
        Assert.Equal(90, lm.GetMonsterData("2001", 3, "blood")!.AsInt());
        Assert.Equal("groundThorn", lm.GetMonsterType(2002));
        // The level 2 row is missing although 1 and 3 exist. The lookup fails rather than taking a
        // neighbour, and so does an unknown monster id.
        Assert.Throws<InvalidDataException>(() => lm.GetMonsterData("2001", 2, "blood"));
        Assert.Throws<InvalidDataException>(() => lm.GetMonsterType(9999));
    }
}
