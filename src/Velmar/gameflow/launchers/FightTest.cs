using Platform.Engine;
using Platform.Json;

/// <summary>
/// Starts a fight test of the script module: after the asset layer, the shared start-up assets and the
/// view manager it gathers the enemies and the test data set in the scene, then calls
/// "HotGameTest"."FightStart" with them (or "ParadiseStart" for the paradise test).
/// </summary>
public partial class FightTest : Behaviour
{
    /// <summary>The enemy template of an enumeration member that its name table does not hold.</summary>
    public const string UnknownEnemy = "FightSmallMonster";

    public enum 怪物类型
    {
        boss = 0,
        elite = 1,
        monster = 2,
    }

    /// <summary>The monster values a test overrides when <see cref="怪物参数设置"/> is set (the scene's "怪物参数").</summary>
    [Serializable]
    public class MonsterSetting
    {
        public int 生命值;
        public int 攻击力;
        public float 缩放大小 = 1f;
        public 怪物类型 什么类型 = 怪物类型.monster;
    }

    /// <summary>What "FightStart" receives, in this order.</summary>
    public sealed record FightStartData(List<string> EnemyNames, bool Isonvalue, string skill00, string skill01, string skill02, string skill03, string skill04, JsonData DataCes);

    public bool 是否需要福地洞天;
    public string 需要地图的名字 = "";
    public JsonData DataCes = JsonData.NewObject();
    public int EnemyNameIndex = 1;
    public string[] 定义的名字 = [];
    public List<EnemyName> enemyNames1 = new();
    public List<EnemyName2> enemyNames2 = new();
    public List<EnemyName3> enemyNames3 = new();
    public List<EnemyName2D> enemyNames2D = new();
    public List<EnemyName5> enemyNames5 = new();
    public string enemyName = "";
    public MonsterSetting 怪物参数 = new();
    public bool 怪物参数设置;
    public bool Isonvalue;
    public string skill00 = "";
    public string skill01 = "";
    public string skill02 = "";
    public string skill03 = "";
    public string skill04 = "";

    protected override void OnStart() => TestLaunch.PrepareAssets(() =>
    {
        UIManager.Instance.Init();
        var data = BuildStartData();
        if (!TestLaunch.StartModule()) return;
        if (是否需要福地洞天) TestLaunch.Call("ParadiseStart");
        else TestLaunch.Call("FightStart", data);
    });

    public void LoadDll() { }

    /// <summary>The enemy templates of the list <see cref="EnemyNameIndex"/> chooses (1 to 5), or the names typed in <see cref="定义的名字"/>.</summary>
    public List<string> EnemyTemplates() => EnemyNameIndex switch
    {
        1 => enemyNames1.Select(e => Lookup(EnemyTable1, (int)e - 1)).ToList(),
        2 => enemyNames2.Select(e => Lookup(EnemyTable2, (int)e)).ToList(),
        3 => enemyNames3.Select(e => Lookup(EnemyTable3, (int)e)).ToList(),
        4 => enemyNames2D.Select(e => Lookup(EnemyTable2D, (int)e)).ToList(),
        5 => enemyNames5.Select(e => Lookup(EnemyTable5, (int)e)).ToList(),
        _ => 定义的名字.ToList(),
    };

    private static string Lookup(string[] table, int index) => index >= 0 && index < table.Length ? table[index] : UnknownEnemy;

    /// <summary>Fills <see cref="DataCes"/> with the monster values and the map, and gathers the argument of "FightStart".</summary>
    public FightStartData BuildStartData()
    {
        var enemy = JsonData.NewObject();
        enemy["atk"] = 怪物参数.攻击力;
        enemy["hp"] = 怪物参数.生命值;
        enemy["size"] = 怪物参数.缩放大小;
        enemy["bigType"] = 怪物参数.什么类型.ToString();
        enemy["bool"] = 怪物参数设置;
        DataCes ??= JsonData.NewObject();
        DataCes["EnemyData"] = enemy;
        DataCes["mapColl"] = 需要地图的名字;
        return new FightStartData(EnemyTemplates(), Isonvalue, skill00, skill01, skill02, skill03, skill04, DataCes);
    }
}
