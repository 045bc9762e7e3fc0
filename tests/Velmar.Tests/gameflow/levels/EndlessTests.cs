/*
 * Checks how LevelManager builds endless levels from tables: the platform-list kind, whose floors
 * are all known at SetData, and the speed kind, which draws one piece at a time through
 * SetEndlessNextMap. BuildTables makes the rows once and the tests share them; Use installs them
 * in a LevelTables, which Dispose tears down. The speed tests go through SpeedEndless, which
 * registers the mode's callbacks before SetData reads them. They then advance the manager piece by
 * piece and compare its public counters, times and monster records with values worked out from the
 * rows.
 */
using System.Globalization;
using System.Text;
using MFrameWork;
using Platform.Json;

namespace Velmar.Tests.gameflow.levels;

public sealed class EndlessTests : IDisposable
{
    private const int Platforms = 100;

    private static readonly Dictionary<string, string> Tables = BuildTables();

    /// <summary>
    /// Generates rows whose values are functions of the platform number k, so a test can compute
    /// what platform k should give and an off-by-one shows up as a wrong number.
    /// </summary>
    private static Dictionary<string, string> BuildTables()
    {
        static string I(int n) => n.ToString(CultureInfo.InvariantCulture);
        var map = new StringBuilder("{");
        for (var k = 1; k <= Platforms; k++)
        {
            // Only even platforms name a barrier file; odd ones hold the empty-column marker. A
            // hundred platforms therefore give fifty barrier entries: b2, b4 up to b100.
            var files = k % 2 == 0 ? $"[\"b{k}\"]" : "\"emptyCol\"";
            var type = k % 3 == 0 ? "award" : "normal";
            // The time and timePropInterval values are written as text while GameTime and timeProp
            // are numbers, so reading them covers both kinds. The trailing comma is needed because
            // the fixed rows follow.
            map.Append($"\"{3000 + k}\":{{\"floorType\":[\"石林:normal:{k}\"],\"jsonFiles\":{files},\"monsters\":[\"4001\",\"4002\"],\"time\":\"12\",\"GameTime\":{k},\"type\":\"{type}\",\"timeProp\":{k + 1},\"timePropInterval\":\"{k + 2}\"}},");
        }
        // Fixed rows for the speed mode. Each group uses its own scene so that a drawn piece can
        // be recognised by it: 50xx front, 51xx jump, 52xx small elite, 5301 big elite and 5401
        // award.
        map.Append("""
            "5001":{"floorType":["石林:normal:1"],"jsonFiles":"emptyCol","monsters":["4001"],"time":10},
            "5002":{"floorType":["石林:normal:2"],"jsonFiles":"emptyCol","monsters":["4001"],"time":10},
            "5003":{"floorType":["石林:normal:3"],"jsonFiles":"emptyCol","monsters":["4001"],"time":10},
            "5101":{"floorType":["雪峰:jump:1"],"jsonFiles":["jb"],"monsters":[]},
            "5102":{"floorType":["雪峰:jump:2"],"jsonFiles":["jb"],"monsters":[]},
            "5201":{"floorType":["竹林:RunFloor:1"],"jsonFiles":["sb"],"monsters":["4003"]},
            "5202":{"floorType":["竹林:RunFloor:2"],"jsonFiles":"emptyCol","monsters":[]},
            "5301":{"floorType":["Elite:1039:1"],"jsonFiles":"emptyCol","monsters":[]},
            "5401":{"floorType":["道场:normal:4"],"jsonFiles":["ab"],"monsters":["4001"]}}
            """);
        var levels = new StringBuilder("{");
        // One level more than there are platforms, so running past the last platform is stopped by
        // the platform count and not by a missing level row.
        for (var l = 1; l <= Platforms + 1; l++)
            levels.Append($"\"{I(l)}\":{{\"monstersProperty\":{{\"4001\":{{\"blood\":{100 + 10 * l}}},\"4002\":{{\"hurt\":{l}}}}}}},");
        // Turns the comma after the last row into the closing brace; without it the text would not
        // be valid JSON.
        levels[^1] = '}';
        return new Dictionary<string, string>
        {
            ["config"] = """{"growAttribute":["blood","hp"]}""",
            ["prop"] = LevelManagerTests.Tables["prop"],
            ["monster"] = """{"4001":{"type":"monster"},"4002":{"type":"arrow"}}""",
            ["infiniteMonster"] = """
                {"4001":{"type":"monster","bigType":"monster","blood":100,"bloodDiff":10,"activeHurt":"7","exp":"emptyCol"},
                 "4002":{"type":"arrow","bigType":"trap","hurt":3},
                 "4003":{"type":"pinballElite","bigType":"smallElite","hp":100,"hpDiff":"2.5","name":"n","empty":"","gone":"emptyCol"},
                 "4004":{"type":"stone","bigType":"monster","blood":50},
                 "4005":{"type":"stone","bigType":"bigElite","hp":10},
                 "4006":{"type":"stone","bigType":"trap","hp":10},
                 "4007":{"type":"stone","bigType":"boss","hp":10}}
                """,
            ["infiniteMap"] = map.ToString(),
            ["infiniteLevel"] = levels.ToString(),
            ["frontalInfiniteLevel"] = """{"3":{"monsters":["4001"],"monstersProperty":{"4001":{"blood":5}}},"3.5":{"monsters":["4002"],"monstersProperty":{"4002":{"hurt":6}}}}""",
        };
    }

    /// <summary>
    /// Small elite level 1 is empty and levels 2 and 3 hold one piece each, so the usable window
    /// starts at 2. The rules ask for a small elite after three front pieces and a big one after
    /// five.
    /// </summary>
    private static readonly string SpeedData = """
        {"frontalInfiniteLevel":0,"monsterDifficult":0.5,"sEliteDifficult":1,"bigEliteDifficult":2,"trapDifficult":3,
         "difficultyCoefficient":20,"bigEliteRules":5,"smallEliteRules":3,"reduceTime":0.5,"minTime":6,"missTime":2,
         "frontalInfiniteMap":["5001","5002","5003"],"jump":["5101","5102"],
         "smallElite_1":[],"smallElite_2":["5201"],"smallElite_3":["5202"],"bigElite_1":["5301"],
         "boss":[],"awardMap":["5401"],"gemstone":{"g":1},"seed":7.5}
        """;

    private LevelTables? tables;

    /// <summary>
    /// Installs the tables in the form asked for and keeps the holder in the field so that Dispose
    /// can release it.
    /// </summary>
    private LevelManager Use(bool shipped)
    {
        tables = new LevelTables(Tables, shipped);
        return tables.Levels;
    }

    public void Dispose() => tables?.Dispose();

    private static JsonData Json(string text) => JsonData.Parse(text)!;

    private static JsonData PlatformList()
    {
        var list = JsonData.NewArray();
        for (var k = 1; k <= Platforms; k++) list.Add((3000 + k).ToString(CultureInfo.InvariantCulture));
        return list;
    }

    /// <summary>
    /// The callbacks must be in place before SetData, which asks them for the mode and its data.
    /// The data is parsed once, so repeated requests get the same object.
    /// </summary>
    private LevelManager SpeedEndless(bool shipped, string data)
    {
        var lm = Use(shipped);
        var speed = Json(data);
        MethodCenter.AddFunc("IsSpeedEndless", () => true);
        MethodCenter.AddFunc("GetSpeedEndlessData", () => speed);
        lm.SetData();
        return lm;
    }

    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void AnEndlessLevelHasAFloorPerPlatformAndItsMonstersGrowPlatformByPlatform(bool shipped)
    {
        var lm = Use(shipped);
        var data = JsonData.NewObject();
        data["platformList"] = PlatformList();
        data["level"] = 1;
        var asked = new List<int>();
        MethodCenter.AddFunc("IsEndlessLevel", () => true);
        // Records the argument of each request, so the test can show that SetData asks for the
        // level data once, with 2.
        MethodCenter.AddFunc<int, JsonData>("GetEndlessLevelData", n => { asked.Add(n); return data; });

        lm.SetData();

        Assert.Equal([2], asked);
        Assert.Equal(Platforms, lm.mFloorTypeData.Count);
        // The lengths come from the last part of each floorType entry, which is k for platform k.
        Assert.Equal(Enumerable.Range(1, Platforms), lm.mLenghtData);
        Assert.Equal(Enumerable.Range(1, Platforms / 2).Select(i => $"b{2 * i}"), lm.mBarrierMapData!);
        Assert.Equal(Enumerable.Range(1, Platforms), lm.GetTimesForPlatform());
        Assert.Equal((12f, 12f), (lm.mTargetJumpAttackTime, lm.mGameTime));
        Assert.Equal((110, 1), (lm.mNormalMonster.MBlood, lm.mArrowMonster.MHurt));

        // Each refresh moves one platform on: after the first, blood is 100 + 10 × 2 = 120 and
        // hurt is 2; after the 99th they are 1100 and 100.
        for (var k = 1; k < Platforms; k++)
        {
            lm.OnRefereshEndlessDifLevel(1);
            Assert.Equal((100 + 10 * (k + 1), k + 1), (lm.mNormalMonster.MBlood, lm.mArrowMonster.MHurt));
        }
        // Past the last platform there are no new monsters; the records keep the last ones.
        lm.OnRefereshEndlessDifLevel(1);
        Assert.Null(lm.mMonesterData);
        // Level 101 has a row with blood 1110, so staying at 1100 shows that the row is not taken.
        Assert.Equal(100 + 10 * Platforms, lm.mNormalMonster.MBlood);

        // The index counts from 0, so index 0 is platform 1, with time prop 1 + 1 = 2 and interval
        // 1 + 2 = 3.
        lm.SetTimePropForIndex(0);
        lm.SetTimePropIntervalForIndex(0);
        Assert.Equal((2f, 3), (lm.MTimeProp, lm.MTimePropInterval));
        // Index 2 is platform 3, the first award platform. Its own value would be 4, so the 2 must
        // be left from before.
        lm.SetTimePropForIndex(2); // an award platform keeps the time prop
        Assert.Equal(2f, lm.MTimeProp);
        // Outside an endless level the platforms' time props are not taken.
        lm.isEndlessLevel = false;
        // Index 3 is the normal platform 4, which would give 5 and 6 if the endless flag were
        // still set.
        lm.SetTimePropForIndex(3);
        lm.SetTimePropIntervalForIndex(3);
        Assert.Equal((2f, 3), (lm.MTimeProp, lm.MTimePropInterval));
        lm.isEndlessLevel = true;
        // Valid indexes run from 0 to 99, so the platform count itself is already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => lm.SetTimePropForIndex(Platforms));
    }

    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void TheSpeedEndlessDrawsItsPiecesByTheCounters(bool shipped)
    {
        var lm = SpeedEndless(shipped, SpeedData);
        Assert.Equal((2, 3, 1, 1), (lm.mEndlessSmallEliteMinLevel, lm.mEndlessSmallEliteMaxLevel, lm.mEndlessBigEliteMinLevel, lm.mEndlessBigEliteMaxLevel));
        Assert.Equal((10f, 10f, 2f, 2), (lm.mTargetJumpAttackTime, lm.mGameTime, lm.TimeLevelMoedlErrorTime, lm.mCurEliteLevel));
        Assert.Equal((7.5, 1), (lm.GetEndlessStoneSeed(), lm.GetGemStoneData()!["g"]!.AsInt()));
        // In this mode SetData prepares only counters and limits; floors appear with the first
        // SetEndlessNextMap.
        Assert.Empty(lm.mFloorTypeData);

        var pieces = new StringBuilder();
        for (var i = 0; i < 13; i++)
        {
            lm.SetEndlessNextMap();
            pieces.Append(lm.mFloorScenceTypeData[0] switch
            {
                FloorSceneType.石林 => 'F',
                FloorSceneType.雪峰 => 'J',
                FloorSceneType.竹林 => 'S',
                FloorSceneType.蛊雕 => 'B',
                FloorSceneType.道场 => 'A',
                var other => throw new InvalidOperationException(other.ToString()),
            });
            // The Elite entry's last part is 1, yet the piece gets length 100, so its length does
            // not come from that part as it does for normal floors.
            if (pieces[^1] == 'B') Assert.Equal(100, lm.mLenghtData[0]);
        }
        // A jump follows a front piece unless an elite is due. The third front piece brings the
        // small elite, the fifth brings the big elite, and an award follows the big one.
        Assert.Equal("FJFJFSFJFBAFJ", pieces.ToString());
        // The index starts at 1 and rises by one per piece: 1 + 13 = 14. The elite level starts at
        // 2 and rises with each of the two elites to 4.
        Assert.Equal(14, lm.mapIndex);
        Assert.Equal(4, lm.mCurEliteLevel);
        Assert.Equal(["jb"], lm.mBarrierMapData!);

        // A new run starts its draws and its piece count again; the counters and the last award carry over.
        var carried = (lm.mCurBigEliteCount, lm.mCurSmallEliteCount, lm.mCurJumpCount, lm.lastAwardRand);
        // One front piece has come since the big elite, so both elite counters read 1. The small
        // one would be 3 if the big elite had not cleared it too. The closing jump put the jump
        // counter back to 0.
        Assert.Equal((1, 1, 0, 0), carried);
        lm.SetData();
        Assert.Equal((1, -1, -1, -1, -1, 0, 2), (lm.mapIndex, lm.lastFrontRand, lm.lastJumpRand, lm.lastSmallEliteRand, lm.lastBigEliteRand, lm.mJumpAttackNum, lm.mCurEliteLevel));
        Assert.Equal(carried, (lm.mCurBigEliteCount, lm.mCurSmallEliteCount, lm.mCurJumpCount, lm.lastAwardRand));
    }

    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void OverAHundredFrontPiecesTheMonstersGrowAndTheTimeShrinksToItsFloor(bool shipped)
    {
        // With no jump pieces and both elite rules at 0, each draw is a front piece, which
        // isolates the growth of monsters and the shrinking of time.
        var lm = SpeedEndless(shipped, """
            {"frontalInfiniteLevel":0,"monsterDifficult":0.5,"sEliteDifficult":0,"bigEliteDifficult":0,"trapDifficult":3,
             "difficultyCoefficient":20,"bigEliteRules":0,"smallEliteRules":0,"reduceTime":0.5,"minTime":6,"missTime":2,
             "frontalInfiniteMap":["5001","5002","5003"],"jump":[],"boss":[],"awardMap":[],"gemstone":null,"seed":null}
            """);
        Assert.Equal(0, lm.GetEndlessStoneSeed());
        for (var k = 0; k < 100; k++)
        {
            lm.SetEndlessNextMap();
            // Grown at level k with the offset of a "monster": ⌈100 + (k + 0.5) × 10⌉.
            Assert.Equal(105 + 10 * k, lm.mNormalMonster.MBlood);
            // The row gives this value as text, and it is not in the grow list, so it is read as 7
            // at any level.
            Assert.Equal(7, lm.mNormalMonster.MActiveHurt);
            // The row's time of 10 loses 0.5 per front piece, starting with the first: 9.5 at k 0,
            // and 10 - 4 = 6 at k 7, where it stays.
            Assert.Equal(Math.Max(10 - 0.5f * (k + 1), 6f), lm.mTargetJumpAttackTime);
            // Raises the level after the checks, so pass k is checked at level k.
            lm.AddEndLessLevel(1);
        }
        Assert.Equal(100, lm.mJumpAttackNum);
    }

    /// <summary>
    /// A draw equal to the last index becomes count - 1 - draw: 4 - 1 - 1 = 2, but 3 - 1 - 1 = 1,
    /// the same piece again. A last index of -1 matches no draw.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1, 1)]   // the middle piece of an odd count repeats
    [InlineData(4, 1, 1, 2)]
    [InlineData(4, 2, 0, 0)]
    [InlineData(4, -1, 1, 1)]
    [InlineData(1, 0, 0, 0)]   // a single piece always repeats
    public void ADrawAvoidsTheLastPieceByMirroringIt(int count, int last, int draw, int expected)
    {
        var front = string.Join(",", Enumerable.Range(0, count).Select(i => $"\"{5001 + i % 3}\""));
        var lm = SpeedEndless(false, $$"""
            {"frontalInfiniteLevel":0,"monsterDifficult":0,"sEliteDifficult":0,"bigEliteDifficult":0,"trapDifficult":0,
             "difficultyCoefficient":1,"bigEliteRules":0,"smallEliteRules":0,"reduceTime":0,"minTime":0,"missTime":0,
             "frontalInfiniteMap":[{{front}}],"jump":[],"boss":[],"awardMap":[],"gemstone":null,"seed":0}
            """);
        // Set after SpeedEndless, because its SetData puts the last index back to -1. The scripted
        // random then supplies the draw under test.
        lm.lastFrontRand = last;
        MathUtil.random = new ScriptedRandom(draw);
        lm.SetEndlessNextMap();
        Assert.Equal(expected, lm.lastFrontRand);
    }

    [Fact]
    public void WithNoFrontPieceNothingIsBuilt()
    {
        var lm = SpeedEndless(false, """
            {"frontalInfiniteLevel":0,"monsterDifficult":0,"sEliteDifficult":0,"bigEliteDifficult":0,"trapDifficult":0,
             "difficultyCoefficient":1,"bigEliteRules":0,"smallEliteRules":0,"reduceTime":0,"minTime":0,"missTime":0,
             "frontalInfiniteMap":["5001"],"jump":[],"boss":[],"awardMap":[],"gemstone":null,"seed":0}
            """);
        // Emptied after setup, so SetData still ran on a valid list. The jump counter is set to 4
        // to show that a call with nothing to draw leaves the counters alone.
        lm.mSpeedEndlessMapData = JsonData.NewArray();
        lm.mCurJumpCount = 4;
        lm.SetEndlessNextMap();
        Assert.Equal((1, 4), (lm.mapIndex, lm.mCurJumpCount));
        Assert.Empty(lm.mFloorTypeData);
    }

    [Fact]
    public void TheEliteWindowHoldsTheLevelsThatHavePieces()
    {
        var lm = SpeedEndless(false, SpeedData);
        // Levels outside the window take its nearest end: 1 gets the pieces of level 2, 5 those of
        // level 3, and 7 those of the single big elite level.
        Assert.Equal(["5201"], lm.GetEndliessSmallEliteData(1)!.ToArray<string>());
        Assert.Equal(["5202"], lm.GetEndliessSmallEliteData(5)!.ToArray<string>());
        Assert.Equal(["5301"], lm.GetEndliessBigEliteData(7)!.ToArray<string>());
    }

    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void AGrownRowGrowsTheListedStatsAndCopiesTheRest(bool shipped)
    {
        var lm = SpeedEndless(shipped, SpeedData);
        // Small elites add this offset to the difficulty: 100 + (2 + 0.5) × 2.5 = 106.25, rounded
        // up to 107. The hpDiff member, the empty text and the empty-column marker are dropped
        // from the grown row.
        lm.sEliteDifficult = 0.5f;
        var row = lm.GetMonsterData("4003", 2);
        Assert.Equal("""{"type":"pinballElite","bigType":"smallElite","hp":107,"name":"n"}""", row.ToJson());

        var grown = lm.getMonsterDataByMonsterIdsAndDifficult(JsonData.NewArray("4001", "4002"), 1);
        // 100 + (1 + 0.5) × 10 = 115. The arrow's hurt stays 3 because the grow list holds only
        // blood and hp.
        Assert.Equal(115, grown["4001"]!["blood"]!.AsInt());
        Assert.Equal(3, grown["4002"]!["hurt"]!.AsInt());
        // A big elite grows by its offset 2, a trap by 3, any other kind by the difficulty alone.
        Assert.Equal([13, 14, 11], new[] { "4005", "4006", "4007" }.Select(id => lm.GetMonsterData(id, 1)["hp"]!.AsInt()));
        Assert.Throws<InvalidDataException>(() => lm.GetMonsterData("9999", 1));
    }

    /// <summary>
    /// Monster 4004 has blood but no bloodDiff. At difficulty 0 the result is 50.5, rounded up to
    /// 51.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void AGrownStatWithoutItsDiffMemberGrowsByOnePerUnitOfDifficulty(bool shipped)
    {
        var lm = SpeedEndless(shipped, SpeedData);
        // With the offset 0.5 of a "monster": ⌈50 + (d + 0.5) × 1⌉.
        Assert.Equal([51, 52, 54, 61], new[] { 0f, 1f, 3f, 10f }.Select(d => lm.GetMonsterData("4004", d)["blood"]!.AsInt()));
    }

    /// <summary>
    /// The step is level / coefficient, but never under 0.01: 10 / 20 gives 0.5, while 0 / 20 falls
    /// back to 0.01. A coefficient of 0 also gives the least step.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 0.01f)]
    [InlineData(10f, 20f, 10.5f)]
    [InlineData(0f, 0f, 0.01f)]
    [InlineData(10f, 0f, 10.01f)]
    public void TheSpeedEndlessDifficultyRisesByAStepOfAtLeastAHundredth(float level, float coefficient, float after)
    {
        var lm = Use(false);
        lm.mSpeedEndlessLevel = level;
        lm.difficultyCoefficient = coefficient;
        lm.OnRefershSpeedEndlessDifLevel();
        Assert.Equal(after, lm.MSpeedEndlessLevel, 5);
    }

    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void SpeedEndlessMonstersAreFoundByTheLevelInGeneralForm(bool shipped)
    {
        var lm = Use(shipped);
        // The level is turned into the row's key, so a whole number must read "3" and not "3.0",
        // while 3.5 must read "3.5" with a point.
        lm.mSpeedEndlessLevel = 3;
        Assert.Equal(5, lm.GetMonsterDataForSpeedEndless()["4001"]!["blood"]!.AsInt());
        lm.mSpeedEndlessLevel = 3.5f;
        Assert.Equal(6, lm.GetMonsterDataForSpeedEndless()["4002"]!["hurt"]!.AsInt());
    }
}
