/*
 * Checks the launcher components that start the script module directly in a chosen mode, and the
 * helpers around them: skill assets, the skill bench and the test role. Launcher tests pack the
 * sample content, add a component to a scene object and run frames until the module's HotGameTest
 * type has recorded an entry call in Reached. The other tests drive their components by frames,
 * events or direct calls and need no module.
 */
using Platform.Animation;
using Platform.Engine;
using Platform.Json;
using Velmar.Tests.host;

namespace Velmar.Tests.gameflow.launchers;

public sealed class LauncherTests : HostContentFixture
{
    /// <summary>The sample content, which holds the script module, the start-up packages and the shared start-up assets.</summary>
    private void PackModuleAndStartup()
    {
        // Everything beside the sample manifest is packed into Served, which must be the content
        // root before SyncAddressables starts.
        ContentBuilder.ContentPacker.Pack(Path.GetDirectoryName(SampleManifest())!, Served);
        Platform.Content.ContentSystem.ContentRoot = Served;
        Complete(SyncAddressables.Init());
        // The module's assembly may stay loaded from an earlier case: its record starts empty here.
        ScriptModuleHost.Instance.Init();
        Reached().Clear();
    }

    /// <summary>
    /// The module's type is reachable only by name, hence the reflection. The list returned is the
    /// module's own record, so clearing it resets what later calls are compared with.
    /// </summary>
    private static List<string> Reached() =>
        (List<string>)ScriptModuleHost.Instance.GetType("HotGameTest")!.GetProperty("Reached")!.GetValue(null)!;

    [Fact]
    public void The_fight_test_gathers_its_enemies_and_data_and_calls_the_module_after_the_loads()
    {
        PackModuleAndStartup();
        var so = new SceneObject("FightTest");
        // The object stays inactive while the fields are set, so that the component starts with
        // them and not with its defaults.
        so.SetActive(false);
        var test = so.AddComponent<FightTest>();
        test.enemyNames1 = [FightTest.EnemyName.蝙蝠, FightTest.EnemyName.石像];
        test.怪物参数 = new FightTest.MonsterSetting { 生命值 = 500, 攻击力 = 30, 缩放大小 = 1.5f, 什么类型 = FightTest.怪物类型.elite };
        test.怪物参数设置 = true;
        test.需要地图的名字 = "石林_3";
        test.skill02 = "万雷引";
        so.SetActive(true);
        // The entry is called only after asynchronous loads, so frames are run until the first
        // record appears.
        Assert.True(RunUntil(() => Reached().Count > 0));
        Assert.Equal(["FightStart(FightStartData)"], Reached());

        var data = test.BuildStartData();
        // An enemy without a known template gives UnknownEnemy instead of being dropped, so the
        // list keeps its length and order.
        Assert.Equal(["蝙蝠01", FightTest.UnknownEnemy], data.EnemyNames);
        Assert.Equal("万雷引", data.skill02);
        Assert.Equal("""{"EnemyData":{"atk":30,"hp":500,"size":1.5,"bigType":"elite","bool":true},"mapColl":"石林_3"}""", data.DataCes.ToJson());

        // EnemyNameIndex selects the list in use: 9 takes the free names as they are, 5 takes
        // enemyNames5 mapped to templates.
        test.EnemyNameIndex = 9;
        test.定义的名字 = ["野猪99"];
        Assert.Equal(["野猪99"], test.EnemyTemplates());
        test.EnemyNameIndex = 5;
        test.enemyNames5 = [FightTest.EnemyName5.山神, FightTest.EnemyName5.蛊雕];
        Assert.Equal([FightTest.UnknownEnemy, "FightGuDiao"], test.EnemyTemplates());
    }

    [Fact]
    public void The_game_test_starts_the_module_once_the_test_scene_is_in_and_the_pvp_test_brings_its_packages()
    {
        // UIManager's packages outlive a test. Without this reset, packages left by another case
        // could satisfy the check at the end, and without the one in finally these would reach the
        // next.
        UIManager.Reset();
        try
        {
            PackModuleAndStartup();
            var start = new SceneObject("GameTestStart").AddComponent<GameTestStart>();
            Assert.True(RunUntil(() => Reached().Count > 0));
            // The entry comes with the test scene loaded and made the active scene.
            Assert.Equal(["Start()"], Reached());
            Assert.Equal(GameManager.Game, Scenes.ActiveScene.Name);
            Assert.Same(start, GameTestStart.Instance);

            // Cleared so that RunUntil waits for the PvP entry and is not satisfied by the earlier
            // Start.
            Reached().Clear();
            new SceneObject("PvpTest").AddComponent<PvpTest>();
            Assert.True(RunUntil(() => Reached().Count > 0));
            Assert.Equal(["PvpStart"], Reached());
            // Superset takes the expected names first: these three must be present, and others may
            // be.
            Assert.Superset(new HashSet<string> { "aaapvp", "aaaheadfight", "aaasoul" }, UIManager.Instance.mUIPacks.Keys.ToHashSet());
        }
        finally
        {
            UIManager.Reset();
        }
    }

    [Fact]
    public void The_paradise_and_pet_ai_launchers_reach_their_entries()
    {
        PackModuleAndStartup();
        var paradise = new SceneObject("Paradise");
        paradise.SetActive(false);
        paradise.AddComponent<FightTest>().是否需要福地洞天 = true;
        paradise.SetActive(true);
        Assert.True(RunUntil(() => Reached().Count > 0));
        Assert.Equal(["ParadiseStart"], Reached());

        Reached().Clear();
        new SceneObject("PetAi").AddComponent<PvpPetAIinfo>();
        Assert.True(RunUntil(() => Reached().Count > 0));
        Assert.Equal(["PvpPetAiEdttor()"], Reached());
    }

    [Fact]
    public void The_skill_bench_describes_every_group_and_dispatches_after_two_seconds()
    {
        static SkillTestSO Skill(string id, string tag, params (string Name, float Value)[] values)
        {
            var so = new SkillTestSO { skillId = id, rogueLikeTag = tag };
            so.skillKeyAndValues.AddRange(values.Select(v => new SkillTestKeyAndValue { varName = v.Name, value = v.Value }));
            return so;
        }
        var bench = new SceneObject("Bench").AddComponent<FightTestM>();
        bench.是否技能都是满级 = true;
        bench.技能的持续时间 = 2.5f;
        // "dmg" occurs in both groups, with 3 and then 7. The expected roleProp has 7, so the
        // later skill wins, while the key keeps its first place.
        bench.skillTestDataGroups =
        [
            new FightTestM.SkillTestDataGroup { skillGroup = [Skill("11", RogueLikeTagForTest.KuWuYing, ("dmg", 3f), ("range", 2f))] },
            new FightTestM.SkillTestDataGroup { skillGroup = [Skill("12", RogueLikeTagForTest.FenShenShu, ("dmg", 7f)), Skill("13", "", ("cd", 0.5f))] },
        ];
        var seen = new List<JsonData>();
        NotiCenter.AddEventListener<JsonData>(FightTestM.EventName, seen.Add);

        // Dispatch is due at two seconds. At 60 frames a second, 90 frames are 1.5 seconds and too
        // early; 150 are 2.5, by when exactly one event must have come.
        Player.RunFrames(90);
        Assert.Empty(seen);
        Player.RunFrames(60);
        var d = Assert.Single(seen);
        const string Expected =
            """{"tiaoshi":false,"maji":true,"playskil":0,"SkillNum":0,"SkillAtk":10,"SkillTime":2.5,"CommonParReadIndex":[],"CommonPar":[],"roguelike":[[{"Id":"11","tag":"苦无影","isEnable":false,"level":5,"cd":1.0}],[{"Id":"12","tag":"分身术","isEnable":false,"level":5,"cd":1.0},{"Id":"13","tag":"","isEnable":false,"level":5,"cd":1.0}]],"roleProp":{"dmg":7.0,"range":2.0,"cd":0.5}}""";
        Assert.Equal(Expected, d.ToJson());
        // The text 1.0 looks the same for a Float and a Double, so the kind is checked apart.
        Assert.Equal(JsonKind.Float, d["roguelike"]![0]![0]!["cd"]!.Kind);

        bench.是否技能都是满级 = false;
        // Without the full-level switch the level falls from 5 to 1.
        Assert.Equal(1, (int)bench.SkillManager()["roguelike"]![1]![0]!["level"]!);
        // An id with no tag name gives an empty string, not an exception.
        Assert.Equal(("分身术", ""), (FightTestM.roguelikeID(1), FightTestM.roguelikeID(43)));
    }

    /// <summary>
    /// A line reads name_summary_type; a missing summary is empty and a missing type is float. A
    /// blank line still makes an entry, an empty one, so the third text counts 3, and its carriage
    /// return must not end up in the summary.
    /// </summary>
    [Theory]
    [InlineData("atk_攻击_int\nrange_范围", 2, "atk|攻击|int;range|范围|float")]
    [InlineData("solo", 1, "solo||float")]
    [InlineData("a_1\r\n\nc_3", 3, "a|1|float;;c|3|float")]
    public void Skill_keys_are_read_one_a_line(string keyText, int count, string expected)
    {
        var so = new SkillTestSO { keyText = keyText };
        so.GenerateDataByStringData();
        Assert.Equal(count, so.skillKeyAndValues.Count);
        Assert.Equal(expected, string.Join(";", so.skillKeyAndValues.Select(k => k.varName.Length == 0 ? "" : $"{k.varName}|{k.summary}|{k.type}")));
    }

    [Fact]
    public void Fewer_lines_drop_the_entries_past_the_last_and_every_kept_entry_keeps_its_value()
    {
        var so = new SkillTestSO { keyText = "a\nb\nc\nd" };
        so.GenerateDataByStringData();
        for (var i = 0; i < 4; i++) so.skillKeyAndValues[i].value = i + 1;
        // Regenerating from two lines must cut the list from four entries to two and reuse the
        // first two, whose values 1 and 2 were set by hand and are not in the text.
        so.keyText = "a\nb";
        so.GenerateDataByStringData();
        Assert.Equal([("a", 1f), ("b", 2f)], so.skillKeyAndValues.Select(k => (k.varName, k.value)));
    }

    [Fact]
    public void The_test_role_trades_blows_each_second_and_jumps_its_timeline_only_where_the_state_fits()
    {
        var so = new SceneObject("Role");
        var director = so.AddComponent<TimelineDirector>();
        var role = so.AddComponent<TestRole>();
        role.director = director;
        static JsonData Jump(string name, double time)
        {
            var d = JsonData.NewObject();
            d["name"] = name;
            d["time"] = time;
            return d;
        }

        // The role is not in a won state, so this jump is ignored and the time stays 0. The Attack
        // jump after it is accepted and starts the fight.
        NotiCenter.DispatchEvent(EventName.TimelineJump, Jump("Win", 4));
        Assert.Equal(0, director.Time);
        NotiCenter.DispatchEvent(EventName.TimelineJump, Jump("Attack", 2));
        Assert.Equal((2.0, true), (director.Time, role.isHurt));

        // A fixed seed makes the random damage, and so the outcome, repeatable.
        EngineRandom.InitState(7);
        Player.RunFrames(36);
        Assert.Equal((1000, 1000), (role.Hp, role.EnemyHp));
        // 36 frames fall short of a second and 72 pass it, so exactly one exchange has happened.
        // From 1000 each, the role loses 90 to 199 and the enemy 150 to 299.
        Player.RunFrames(36);
        Assert.InRange(role.Hp, 801, 910);
        Assert.InRange(role.EnemyHp, 701, 850);
        // The bound keeps a fight that never ends from hanging the test. At 150 or more a blow the
        // enemy is down by the seventh, well within twelve further seconds.
        for (var i = 0; i < 12 && role.isHurt; i++) Player.RunFrames(60);
        Assert.False(role.isHurt);
        Assert.True(role.isWin ^ role.isDie);
        // A win needs the role still standing, so if both fall in the same exchange it counts as a
        // loss.
        Assert.True(role.isWin ? role.EnemyHp <= 0 && role.Hp > 0 : role.Hp <= 0);

        NotiCenter.DispatchEvent(EventName.TimelineJump, Jump(role.isWin ? "Win" : "Fail", 9));
        Assert.Equal(9.0, director.Time);
        // With the fight over, an Attack jump no longer fits the state and the time must stay at
        // 9.
        NotiCenter.DispatchEvent(EventName.TimelineJump, Jump("Attack", 1));
        Assert.Equal(9.0, director.Time);
    }
}
