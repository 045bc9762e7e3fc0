using Platform.Content;
using Platform.Engine;
using Platform.Json;

namespace Velmar.Tests.gameflow.levels;

/// <summary>
/// A headless player with a game service whose configuration is installed from the given tables, in the
/// downloaded form (one JSON text per table) or the shipped form (binary tables with offset indexes).
/// Every level test runs in both, so the builder is proven against both kinds of lazy table.
/// </summary>
internal sealed class LevelTables : IDisposable
{
    public readonly HeadlessPlayer Player = HeadlessPlayer.Start();
    public readonly GameManager Gm;

    public static readonly TheoryData<bool> Forms = new() { false, true };

    public LevelTables(IReadOnlyDictionary<string, string> tables, bool shipped)
    {
        EngineLog.ConsoleOutput = false;
        ResetStatics();
        Gm = new SceneObject("gm").AddComponent<GameManager>();
        GameManager.ScriptInstanceProvider = () => Gm;
        Install(tables, shipped);
    }

    public LevelManager Levels => LevelManager.Instance;

    /// <summary>Installs the tables as the configuration, replacing the one installed before.</summary>
    public void Install(IReadOnlyDictionary<string, string> tables, bool shipped) => Install(Player, Gm, tables, shipped);

    /// <summary>Installs the tables as the configuration of a game service run by the player.</summary>
    public static void Install(HeadlessPlayer player, GameManager gm, IReadOnlyDictionary<string, string> tables, bool shipped)
    {
        if (shipped)
        {
            var assets = new Dictionary<string, TextAsset>
            {
                ["serverconfig/dataconfig"] = new(JsonData.NewArray([.. tables.Keys.Select(k => new JsonData(k))]).ToJson()),
            };
            foreach (var (name, text) in tables)
            {
                var (bytes, index) = ContentBuilder.ServerConfigTables.Encode(JsonData.Parse(text)!);
                assets["serverconfig/" + name] = new TextAsset(bytes);
                assets["serverconfig/" + name + "_Cf"] = new TextAsset(index);
            }
            GameManager.ConfigAssetLoader = k => assets.GetValueOrDefault(k);
            GameManager.isUseLocalConfig = true;
            GameManager.RigsterJsonEx();
        }
        else
        {
            var document = JsonData.NewObject();
            foreach (var (name, text) in tables) document[name] = JsonData.Parse(text)!.ToJson();
            var packed = ZipHelper.GZipCompressString(document.ToJson());
            GameManager.ConfigDownloader = _ => Task.FromResult((false, packed));
            GameManager.isUseLocalConfig = false;
        }
        var done = false;
        var task = gm.CheckConfigJson("lv", "http://cfg/levels", Guid.NewGuid().ToString("N"), (err, _) => done = !err);
        Assert.True(player.RunUntil(() => task.IsCompleted, TimeSpan.FromSeconds(30)));
        task.GetAwaiter().GetResult();
        Assert.True(done);
    }

    public static void ResetStatics()
    {
        GameManager.Reset();
        NotiCenter.Reset();
        MethodCenter.Clear();
        HostAssetHooks.Reset();
        LevelManager.Reset();
        UStaticFuncs.ClearMonsterDict();
        MFrameWork.MathUtil.random = null;
        ResetReaders();
    }

    private static void ResetReaders()
    {
        QteAttackConfig.m_Dic.Clear();
        QteAttackConfig.ClearInitState();
        TeachConfig.m_Dic.Clear();
        TeachConfig.ClearInitState();
        TeachLevelConfig.m_Dic.Clear();
        TeachLevelConfig.ClearInitState();
        PassPlayEventConfig.m_Dic.Clear();
        PassPlayEventConfig.ClearInitState();
        FItemConfig.m_Dic.Clear();
        FItemConfig.m_Init = false;
        GameConfig.mGameConfig = null;
    }

    public void Dispose()
    {
        ResetStatics();
        EngineLog.ConsoleOutput = true;
        Player.Dispose();
    }
}

/// <summary>A generator that answers integer draws from a list, to steer the piece choice.</summary>
internal sealed class ScriptedRandom(params int[] draws) : Random
{
    private int next;

    public override int Next(int minValue, int maxValue) => draws.Length == 0 ? minValue : draws[next++ % draws.Length];
}
