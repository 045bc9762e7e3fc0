using System.Numerics;
using Platform.Engine;
using Platform.Json;
using Platform.Tween;
using Platform.UI;

namespace Velmar.Tests.gameflow.levels;

public sealed class FightTuningTests : IDisposable
{
    private static readonly Dictionary<string, string> Tables = new()
    {
        ["config"] = """{"monsterGrowAttribute":["hp"]}""",
        ["battleMonster"] = """
            {"1001":{"hp":100,"hpDiff":20,"attack":30,"defense":20,"bigType":"monster","note":"emptyCol","name":"a"},
             "1002":{"hp":100,"attack":30,"defense":20,"difficultyWeight":2,"bigType":"elite","iceDefense":5},
             "1003":{"hp":"x","attack":10,"bigType":"boss"},
             "2001":{"hp":500,"attack":60,"defense":20},
             "1004":{"hp":10,"attack":10,"bigType":"boss"},
             "2002":{"hp":10000,"attack":60,"defense":20,"fireDefense":1000},
             "2003":{"hp":10000,"attack":60,"defense":20,"iceDefense":100,"fireDefense":1000,"poisonDefense":200,"thunderDefense":300}}
            """,
        ["fightEvent"] = """
            {"fightEvent_1":{"mapData":{"mapScenceName":"s","mapMonsterData":[[{"id":"1001","diffcult":"0.5"},{"id":"1002","diffcult":"1"}],[{"id":"1001","diffcult":"1.5"}]]}},
             "fightEvent_2":{"monsterId":"1002","difficulty":2},
             "fightEvent_3":{"mapData":{}},
             "fightEvent_4":{"mapData":{"mapScenceName":"s"}},
             "fightEvent_5":{"mapData":{"mapMonsterData":[[{"id":1001,"diffcult":"1"}]]}},
             "fightEvent_6":{"mapData":{"mapMonsterData":[[{"id":"1001","diffcult":"hard"}]]}},
             "fightEvent_7":{"mapData":{"mapMonsterData":[[{"id":"2001","diffcult":"0"},{"id":"2001","diffcult":"0"}]]}},
             "fightEvent_8":{"mapData":{"mapMonsterData":[[{"id":"2002","diffcult":"0"},{"id":"2002","diffcult":"0"}]]}},
             "fightEvent_9":{"mapData":{"mapMonsterData":[[{"id":"1003","diffcult":"1"}]]}},
             "fightEvent_10":{"mapData":{"mapMonsterData":[[{"id":"2003","diffcult":"0"},{"id":"2003","diffcult":"0"}]]}},
             "fightEvent_11":{"mapData":{"mapMonsterData":[]}},
             "fightEvent_12":{"difficulty":2},
             "fightEvent_13":{"monsterId":"1002"},
             "fightEvent_14":{"monsterId":"1002","difficulty":0},
             "fightEvent_15":{"mapData":{"mapMonsterData":[
               [{"id":"2001","diffcult":"0"},{"id":"2001","diffcult":"0"},{"id":"2001","diffcult":"0"}],
               [{"id":"2001","diffcult":"0"},{"id":"2001","diffcult":"0"},{"id":"2001","diffcult":"0"}]]}},
             "fightEvent_16":{"mapData":{"mapMonsterData":[[{"id":"1004","diffcult":"1"}]]}}}
            """,
    };

    private LevelTables? tables;

    private void Use(bool shipped = false) => tables = new LevelTables(Tables, shipped);

    public void Dispose() => tables?.Dispose();

    private static JsonData Json(string text) => JsonData.Parse(text)!;

    [Theory]
    [InlineData("""["hp"]""", """{"hp":100,"hpDiff":20}""", "hp", 1.5f, 130, 130)]
    [InlineData("""{"a":"hp"}""", """{"hp":100,"hpDiff":20}""", "hp", 1.5f, 130, 130)]
    [InlineData("""["hp"]""", """{"hp":100}""", "hp", 1.5f, 102, 102)]      // growth 1 per unit: ⌈101.5⌉
    [InlineData("""["hp"]""", """{"hp":100,"hpDiff":"3"}""", "hp", 0.1f, 101, 101)]
    [InlineData("""["hp"]""", """{"hpDiff":2}""", "hp", 2f, 4, 4)]          // an absent base grows from 0
    [InlineData("""["hp"]""", """{"hp":100,"attack":"7"}""", "attack", 1f, -1, 7)]
    [InlineData("""["hp"]""", """{"hp":100}""", "attack", 1f, -1, 0)]
    public void AStatGrowsOnlyWhenTheGrowListHoldsIt(string grow, string row, string stat, float difficulty, int grown, int value)
    {
        Assert.Equal(grown, UStaticFuncs.GetGrowAttr(Json(grow), Json(row), stat, difficulty));
        Assert.Equal(value, UStaticFuncs.GetMosterAttr(Json(grow), Json(row), stat, difficulty));
    }

    [Fact]
    public void AGrowingStatThatIsNoIntegerFails() =>
        Assert.Throws<InvalidDataException>(() => UStaticFuncs.GetGrowAttr(Json("""["hp"]"""), Json("""{"hp":"100"}"""), "hp", 1));

    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void AGrownRowDropsEmptyColumnsAndThePoolKeepsItUntilTheNextInstall(bool shipped)
    {
        Use(shipped);
        var row = UStaticFuncs.GetMonsterData("1001", 0.5f);
        Assert.Equal("""{"hp":110,"hpDiff":20,"attack":30,"defense":20,"bigType":"monster","name":"a"}""", row.ToJson());
        Assert.NotSame(row, UStaticFuncs.GetMonsterData("1001", 0.5f));

        var pooled = UStaticFuncs.GetMonsterData("1001", 0.5f, true);
        Assert.Same(pooled, UStaticFuncs.GetMonsterData("1001", 0.5f, true));
        Assert.NotSame(pooled, UStaticFuncs.GetMonsterData("1001", 1.5f, true));

        tables!.Install(Tables, shipped);
        Assert.NotSame(pooled, UStaticFuncs.GetMonsterData("1001", 0.5f, true));
        Assert.Throws<InvalidDataException>(() => UStaticFuncs.GetMonsterData("9999", 1));
    }

    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void TheAveragesCoverEverySpawnPointOfTheFightMap(bool shipped)
    {
        Use(shipped);
        var info = UStaticFuncs.GetAvgMonsterPropertyInfo("fightEvent_1", Json("""{"kAttackMonster":5,"kAttackElite":9}"""));
        // hp 110, 101, 130; damage 30, 2 × 30, 30; the elite raises the extra attack to 9.
        Assert.Equal((113, 40, 20, 1, 1, 9), (info.avgMonsterHp, info.avgMonsterDamage, info.avgMonsterDefense, info.avgMonsterIceDefense, info.avgRoundMonsterNum, info.userExtraAttack));
        Assert.Equal(5, UStaticFuncs.GetAvgMonsterPropertyInfo("fightEvent_1", Json("""{"kAttackMonster":5,"kAttackElite":3}""")).userExtraAttack);

        var single = UStaticFuncs.GetAvgMonsterPropertyInfo("fightEvent_2", null);
        Assert.Equal((102, 60, 5, 1), (single.avgMonsterHp, single.avgMonsterDamage, single.avgMonsterIceDefense, single.avgRoundMonsterNum));
        // A single monster at difficulty 0 still counts; one without its id or its difficulty does not.
        Assert.Equal((100, 60), (UStaticFuncs.GetAvgMonsterPropertyInfo("fightEvent_14", null).avgMonsterHp, UStaticFuncs.GetAvgMonsterPropertyInfo("fightEvent_14", null).avgMonsterDamage));
        Assert.Equal(default, UStaticFuncs.GetAvgMonsterPropertyInfo("fightEvent_12", null));
        Assert.Equal(default, UStaticFuncs.GetAvgMonsterPropertyInfo("fightEvent_13", null));

        // Each elemental defense is averaged on its own.
        var elements = UStaticFuncs.GetAvgMonsterPropertyInfo("fightEvent_10", null);
        Assert.Equal((100, 1000, 200, 300), (elements.avgMonsterIceDefense, elements.avgMonsterFireDefense, elements.avgMonsterPoisonDefense, elements.avgMonsterThunderDefense));
        // A boss raises the extra attack by the role's attack against bosses, not against elites.
        Assert.Equal(9, UStaticFuncs.GetAvgMonsterPropertyInfo("fightEvent_16", Json("""{"kAttackMonster":5,"kAttackBoss":9,"kAttackElite":20}""")).userExtraAttack);
        // A map without waves has no monsters to divide by.
        Assert.Equal(default, UStaticFuncs.GetAvgMonsterPropertyInfo("fightEvent_11", null));

        Assert.Equal(default, UStaticFuncs.GetAvgMonsterPropertyInfo("fightEvent_3", null));
        Assert.Equal(default, UStaticFuncs.GetAvgMonsterPropertyInfo("fightEvent_99", null));
        Assert.Equal(default, UStaticFuncs.GetAvgMonsterPropertyInfo("", null));
    }

    [Theory]
    [InlineData("fightEvent_4")]   // a map without waves
    [InlineData("fightEvent_5")]   // an id that is no text
    [InlineData("fightEvent_6")]   // a difficulty that is no number
    [InlineData("fightEvent_9")]   // a growing stat that is no integer
    public void AMalformedFightMapFailsTheCall(string id)
    {
        Use();
        Assert.ThrowsAny<Exception>(() => UStaticFuncs.GetAvgMonsterPropertyInfo(id, null));
        Assert.ThrowsAny<Exception>(() => UStaticFuncs.DifficultEvaluate(id, Json("""{"kMinHp":1000,"kMaxHp":1000}""")));
    }

    [Theory]
    // One wave of two monsters of damage 60, defense 20 and hp 500; the role's defense is 10.
    [InlineData(1000, 100, 0, 1)]   // t 80, m 50, 20 hits survived, x 1
    [InlineData(100, 100, 0, 5)]    // 2 hits
    [InlineData(250, 100, 0, 4)]    // 5 hits
    [InlineData(350, 100, 0, 3)]    // 7 hits
    [InlineData(450, 100, 0, 2)]    // 9 hits
    [InlineData(1000, 10, 0, 4)]    // t 1: x 25
    [InlineData(400, 10, 0, 5)]     // x 63
    [InlineData(400, 30, 0, 3)]     // t 10, 8 hits: x 7
    [InlineData(500, 30, 0, 2)]     // 10 hits: x 5
    [InlineData(300, 100, 0, 3)]    // 6 hits
    [InlineData(300, 100, -10, 4)]  // a negative ice defense adds 10 to each hit: 5 hits
    [InlineData(300, 100, -10, 4, "kFireDefense")]
    [InlineData(300, 100, -10, 4, "kPoisonDefense")]
    [InlineData(300, 100, -10, 4, "kThunderDefense")]
    // Each bound exactly: 3 hits, 8 hits, 10 hits; x 30, 20, 6 and 4.
    [InlineData(150, 100, 0, 4)]
    [InlineData(400, 100, 0, 2)]
    [InlineData(500, 100, 0, 2)]
    [InlineData(850, 10, 0, 4)]     // t 1, 17 hits
    [InlineData(650, 22, 0, 3)]     // t 2, 13 hits
    [InlineData(450, 30, 0, 2)]     // t 10, 9 hits
    [InlineData(650, 30, 0, 1)]     // t 10, 13 hits
    [InlineData(1000, 10, 0, 1, "kIceDefense", 20)]  // the extra attack raises t to 10: x 3
    // Two waves of three: q 1, t 20, 12 hits, x ⌈⌈1500 / 20⌉ / 12⌉ = 7.
    [InlineData(1200, 40, 0, 3, "kIceDefense", 0, "fightEvent_15")]
    [InlineData(1000, 100, 0, 5, "kIceDefense", 0, "fightEvent_11")] // a map without waves: no hit is survived
    public void TheRatingFollowsHitsSurvivedAndHitsNeeded(int minHp, int attack, int defense, int rating,
        string defenseKey = "kIceDefense", int extraAttack = 0, string eventId = "fightEvent_7")
    {
        Use();
        var role = Json($$"""{"kMinHp":{{minHp}},"kMaxHp":1200,"kAttack":{{attack}},"kDefense":10,"{{defenseKey}}":{{defense}},"kAttackMonster":{{extraAttack}}}""");
        Assert.Equal(rating, UStaticFuncs.DifficultEvaluate(eventId, role));
    }

    [Theory]
    [InlineData("gameEntry_fire", 1)]   // the fire entry counts the ice attack against the ice defense
    [InlineData("gameEntry_ice", 3)]    // the ice entry counts the fire attack against the fire defense
    [InlineData("none", 3)]
    public void TheElementalEntriesPairFireWithIceAndIceWithFire(string entry, int rating)
    {
        Use();
        var role = Json($$"""{"kMinHp":1000,"kMaxHp":1000,"kAttack":100,"kDefense":10,"kIceAttack":400,"kFireAttack":0,"{{entry}}":1}""");
        Assert.Equal(rating, UStaticFuncs.DifficultEvaluate("fightEvent_8", role));
    }

    [Theory]
    // t is 80 without an entry (x 7, rating 3); an elemental part of 30 makes it 110 (x 5, rating 2).
    [InlineData("gameEntry_fire", 130, 0, 0, 0, 2)]    // the ice attack against the ice defense 100
    [InlineData("gameEntry_ice", 0, 1030, 0, 0, 2)]    // the fire attack against the fire defense 1000
    [InlineData("gameEntry_poison", 0, 0, 230, 0, 2)]  // against the poison defense 200
    [InlineData("gameEntry_electric", 0, 0, 0, 330, 2)] // the thunder attack against the thunder defense 300
    [InlineData("none", 130, 1030, 230, 330, 3)]       // attacks without their entries count for nothing
    public void EachElementalEntryAddsItsAttackBeyondTheMonstersDefense(string entry, int ice, int fire, int poison, int thunder, int rating)
    {
        Use();
        var role = Json($$"""
            {"kMinHp":1000,"kMaxHp":1000,"kAttack":100,"kDefense":10,"kIceAttack":{{ice}},"kFireAttack":{{fire}},"kPoisonAttack":{{poison}},"kThunderAttack":{{thunder}},"{{entry}}":1}
            """);
        Assert.Equal(rating, UStaticFuncs.DifficultEvaluate("fightEvent_10", role));
    }

    [Fact]
    public void AnEventWithoutAFightMapRatesEasy()
    {
        Use();
        Assert.Equal(1, UStaticFuncs.DifficultEvaluate("fightEvent_2", Json("""{"kMinHp":1}""")));
        Assert.Equal(1, UStaticFuncs.DifficultEvaluate("fightEvent_3", null));
        Assert.Equal(1, UStaticFuncs.DifficultEvaluate("nothing_1", null));
    }

    [Fact]
    public void TheComboBarsPopUpAroundTheirPlacesAndTheLastTweensEnd()
    {
        Use();
        var info = new ComboInfo();
        var old = Tweens.Delay(5, () => { });
        var tweens = new List<TweenHandle?> { old };
        var big = new List<UiComponent> { new() };
        var small = new List<UiComponent> { new(), new() };
        var places = new List<Vector2> { new(100.7f, 50), new(-30, 0) };

        info.daLianJiTiaoCenterX = 50;
        var reachesPastX = false;
        var reachesBelowX = false;
        EngineRandom.InitState(5);
        for (var round = 0; round < 300; round++)
        {
            UStaticFuncs.DoComboLianJiTiaoAction(tweens, big, info, small, places);
            Assert.Equal(6, tweens.Count);
            Assert.InRange(big[0].X, -150, 249);
            Assert.InRange(small[0].X, 100 - 20, 100 + 39);
            Assert.InRange(small[0].Y, 50 - 40, 50 + 39);
            reachesPastX |= small[0].X >= 100 + 20;
            reachesBelowX |= small[0].X < 100;
        }
        Assert.True(reachesBelowX, "the small bars' x range starts below their place");
        Assert.True(reachesPastX, "the small bars' x range reaches the y offset");
        Assert.False(old.IsActive);
        Assert.Equal(0.1f, tweens[1]!.Delay);

        tables!.Player.Step(0.1f);
        Assert.InRange(big[0].ScaleX, 1f, 2f);
        Assert.InRange(small[1].ScaleX, 0.2f, 0.5f);
        big[0].Dispose();
        tables.Player.Step(0.5f);
        Assert.True(tweens[3]!.IsActive);

        // With fixed sizes: the big bar hides over its hide time less its size, kept above the least hide
        // time; the small bar over its own hide time less its size; all with the big bars' show ease.
        (info.daLianJiTiaoScaleMin, info.daLianJiTiaoScaleMax, info.xiaoLianJiTiaoScaleMin, info.xiaoLianJiTiaoScaleMax) = (1.2f, 1.2f, 0.3f, 0.3f);
        info.xiaoLianJiTiaoShowEaseType = Ease.Linear;
        UStaticFuncs.DoComboLianJiTiaoAction(tweens, big, info, small, places);
        Assert.Equal((0.1f, 0.8f, 0.1f, 1.7f), (tweens[0]!.Duration, tweens[1]!.Duration, tweens[2]!.Duration, tweens[3]!.Duration), new ToleranceComparer());
        Assert.All(tweens, t => Assert.Equal(Ease.OutQuad, t!.Ease));
        info.daLianJiTiaoScaleMin = info.daLianJiTiaoScaleMax = 1.8f;
        UStaticFuncs.DoComboLianJiTiaoAction(tweens, big, info, small, places);
        Assert.Equal(0.5f, tweens[1]!.Duration, 4);
    }

    private sealed class ToleranceComparer : IEqualityComparer<(float, float, float, float)>
    {
        private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            Near(a.Item1, b.Item1) && Near(a.Item2, b.Item2) && Near(a.Item3, b.Item3) && Near(a.Item4, b.Item4);

        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
