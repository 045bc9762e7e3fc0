/*
 * Checks the static config readers against their three sources: packed tab-separated text tables,
 * the configuration held by GameManager, and a designer prefab. The usual path is PackTables, a
 * first Get that fills a reader from text, then InstallConfig and another Get that merges
 * configuration rows over it. The readers keep their rows and m_Init in statics, so the
 * constructor resets them before each case.
 */
using MFrameWork;
using Platform.Content;
using Platform.Engine;
using Velmar.Tests.gameflow.levels;
using Velmar.Tests.host;

namespace Velmar.Tests.gameflow.config;

public sealed class GameFlowTableReaderTests : HostContentFixture
{
    /// <summary>
    /// Rows are positional arrays: element 1 repeats the id and the fields follow in column order.
    /// QteAttack_7 thus gives clipNmae "cfg", frame 4, dmgCoe 2.5 (read from a string) and
    /// effectIndex 1.
    /// </summary>
    private static readonly Dictionary<string, string> Config = new()
    {
        ["QteAttack"] = """{"QteAttack_7":[0,7,"cfg",4,"2.5",1],"QteAttack_10":[0,10,"new",0,0,0]}""",
        ["Teach"] = """{"Teach_a":[0,"a","1,2",1,5,6]}""",
        ["TeachLevel"] = """{"TeachLevel_b":[0,"b","3","emptyCol",40]}""",
        ["PassPlayEvent"] = """{"PassPlayEvent_1":[0,1,"run","0.25",6,"OnStep","left",2]}""",
        ["FItem"] = """{"FItem_gold":[0,"gold","common","icon_gold"]}""",
    };

    private GameManager? gm;

    public GameFlowTableReaderTests()
    {
        LevelTables.ResetStatics();
    }

    /// <summary>
    /// May be called twice in one test. The same GameManager is then reused and only its tables are
    /// replaced, which is how a later, fuller configuration is simulated. A null tables argument
    /// means the full Config above.
    /// </summary>
    private void InstallConfig(bool shipped, Dictionary<string, string>? tables = null)
    {
        gm ??= new SceneObject("gm").AddComponent<GameManager>();
        GameManager.ScriptInstanceProvider = () => gm;
        LevelTables.Install(Player, gm, tables ?? Config, shipped);
    }

    /// <summary>
    /// The text tables have a name line and a type line before the rows. Row 7 ends in a carriage
    /// return that must not spoil its last number, and the blank line ends the table, so row 9 is
    /// not read.
    /// </summary>
    private void PackTables() => PackAndInit("""{"file": "gameconfig/e_QteAttack.txt"}, {"file": "gameconfig/e_Teach.txt"}""",
        ("gameconfig/e_QteAttack.txt", Utf8("id\tclipNmae\tframe\tdmgCoe\teffectIndex\nint\tstring\tint\tfloat\tint\n7\tatk\t3\t1.5\t2\r\n8\tb\t1\t1\t0\n\n9\tafter\t0\t0\t0\n")),
        ("gameconfig/e_Teach.txt", Utf8("id\tentries\tisTask\ttaskTargetID\ttaskEntryID\nstring\tint[]\tbool\tint\tint\nt1\t4,5\t0\t1\t2\n")));

    [Theory]
    [MemberData(nameof(LevelTables.Forms), MemberType = typeof(LevelTables))]
    public void AReaderFillsFromItsTextTableOnceThenFromTheConfiguration(bool shipped)
    {
        PackTables();
        var row = QteAttackConfig.Get(7)!;
        Assert.Equal(("atk", 3, 1.5f, 2), (row.clipNmae, row.frame, row.dmgCoe, row.effectIndex));
        Assert.Equal([7, 8], QteAttackConfig.GetKeys());
        Assert.Equal(1, ContentSystem.GetReferenceCount("gameconfig/e_qteattack"));
        Assert.Equal([4, 5], TeachConfig.Get("t1")!.entries);
        Assert.False(TeachConfig.Get("t1")!.isTask);
        // FItem has no text table here, so without a configuration it finds nothing and must stay
        // uninitialised to be filled later.
        Assert.Null(FItemConfig.Get("gold"));
        Assert.False(FItemConfig.m_Init);

        InstallConfig(shipped);
        row = QteAttackConfig.Get(7)!;
        Assert.Equal(("cfg", 4, 2.5f, 1), (row.clipNmae, row.frame, row.dmgCoe, row.effectIndex));
        // Configuration rows are merged by id: 7 is overwritten, 8 survives from the text table
        // and 10 is added.
        Assert.Equal("b", QteAttackConfig.Get(8)!.clipNmae);
        Assert.Equal([7, 8, 10], QteAttackConfig.GetKeys());
        // Still one reference, so the second fill did not load the text asset again.
        Assert.Equal(1, ContentSystem.GetReferenceCount("gameconfig/e_qteattack"));

        var teach = TeachConfig.Get("a")!;
        Assert.Equal([1, 2], teach.entries);
        Assert.Equal((true, 5, 6), (teach.isTask, teach.taskTargetID, teach.taskEntryID));
        var level = TeachLevelConfig.Get("b")!;
        Assert.Equal([3], level.enemyTypes);
        // The "emptyCol" cell yields an empty array, not null and not an array of one element.
        Assert.Equal((0, 40), (level.teachPoints.Length, level.len));
        var ev = PassPlayEventConfig.Get(1)!;
        Assert.Equal(("run", 0.25f, 6, "OnStep", "left", 2), (ev.clipName, ev.time, ev.frame, ev.funcName, ev.strPar, ev.intPar));
        Assert.Equal(("common", "icon_gold"), (FItemConfig.Get("gold")!.packName, FItemConfig.Get("gold")!.resName));
        Assert.Null(FItemConfig.Get("silver"));
    }

    [Fact]
    public void AConfigurationWithoutTheItemTableLeavesTheItemReaderToTryAgain()
    {
        PackTables();
        InstallConfig(false, new Dictionary<string, string> { ["QteAttack"] = Config["QteAttack"] });
        Assert.Null(FItemConfig.Get("gold"));
        Assert.False(FItemConfig.m_Init);
        // A reader with a text table counts as read from a configuration without its table, and its text
        // table is not read instead.
        Assert.Null(TeachConfig.Get("t1"));
        Assert.True(TeachConfig.m_Init);
        // The full configuration arrives now. FItem was left uninitialised and picks it up, while
        // Teach already counts as read and ignores it until ClearInitState.
        InstallConfig(false);
        Assert.Equal("common", FItemConfig.Get("gold")!.packName);
        Assert.Null(TeachConfig.Get("a"));
        TeachConfig.ClearInitState();
        Assert.Equal([1, 2], TeachConfig.Get("a")!.entries);
    }

    [Fact]
    public void ADesignerTableIsFoundByNameElseTheFirstEntryIsGiven()
    {
        const string template = """
            {"name": "GameConfig", "objects": [{"id": 1, "name": "GameConfig", "components": [{"type": "GameConfig", "fields": {
              "场景": [{"地图名称": "石林", "亮度": 1.5}, {"地图名称": "雪峰", "对比度": 2, "雾的距离_跳砍": [10, 40]}],
              "技能": [{"技能名称": "火", "场景颜色": "#FF0000"}],
              "mQte": [{"敌人名字": "狼", "mSingleQte": []}, {"敌人名字": "虎", "mSingleQte": [{"qte": [{"Qte出现的时刻": [0.5],
                "段数": [{"触摸点": [{"类型": 2, "位置": [3, 4], "Z轴角度": 45}]}]}]}]}]}}]}]}
            """;
        PackAndInit("""{"file": "prefabs/GameConfig.template.json", "key": "GameConfig"}""", ("prefabs/GameConfig.template.json", Utf8(template)));

        Assert.Equal(2f, GameConfig.GetScenceConfig(FloorSceneType.雪峰).对比度);
        Assert.Equal(new System.Numerics.Vector2(10, 40), GameConfig.GetScenceConfig("雪峰").雾的距离_跳砍);
        // No scene entry bears this name, so the first one, 石林, is returned.
        Assert.Equal("石林", GameConfig.GetScenceConfig(FloorSceneType.蛊雕).地图名称);
        Assert.Equal(new Color(1, 0, 0), GameConfig.GetSkillConfig(0).场景颜色);
        // Skills are looked up by position, with no fallback to the first entry: one skill is
        // defined, so index 1 throws.
        Assert.Throws<IndexOutOfRangeException>(() => GameConfig.GetSkillConfig(1));

        var tiger = GameConfig.GetQteConfig("虎");
        var point = tiger.mSingleQte[0].qte[0].段数[0].触摸点[0];
        Assert.Equal((QTE类型.击打, new System.Numerics.Vector2(3, 4), 45f), (point.类型, point.位置, point.Z轴角度));
        Assert.Equal("狼", GameConfig.GetQteConfig("熊").敌人名字);
        // All the lookups above share a single load of the prefab.
        Assert.Equal(1, ContentSystem.GetReferenceCount("gameconfig"));
    }
}
