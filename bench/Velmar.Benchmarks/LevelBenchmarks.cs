/*
 * Setup encodes small generated tables to binary, installs them through GameManager's
 * configuration check and registers an endless level of 1,000 platforms. ReadRows and BuildLevel
 * both begin with Forget, so clearing the tables and decoding the rows again count in both, and
 * the difference between them is the level building itself. GameManager, LevelManager and
 * MethodCenter hold static state, which Cleanup clears before it disposes the player.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Engine;
using Platform.Json;

namespace Velmar.Benchmarks;

/// <summary>
/// Setting up a 1,000-floor endless level with its monster records from the shipped configuration (binary
/// tables read row by row through their offset index), against reading the same rows alone through the
/// lazy tables: the floor of the work. Every operation parses the rows afresh.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private const int Platforms = 1000;

    private HeadlessPlayer? _player;
    private GameManager _gm = null!;
    private JsonDataEx _map = null!, _levels = null!, _monsters = null!, _props = null!, _config = null!;
    private JsonData _platformList = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleOutput = false;
        _player = HeadlessPlayer.Start();
        _gm = new SceneObject("gm").AddComponent<GameManager>();
        GameManager.ScriptInstanceProvider = () => _gm;

        var tables = Tables();
        // Stands in for the shipped assets: dataconfig lists the table names, and each table adds
        // its bytes under its own name and its offset index under the name with _Cf. The loader
        // returns null for a key that is not here.
        var assets = new Dictionary<string, TextAsset>
        {
            ["serverconfig/dataconfig"] = new(JsonData.NewArray([.. tables.Keys.Select(k => new JsonData(k))]).ToJson()),
        };
        foreach (var (name, table) in tables)
        {
            var (bytes, index) = ContentBuilder.ServerConfigTables.Encode(table);
            assets["serverconfig/" + name] = new TextAsset(bytes);
            assets["serverconfig/" + name + "_Cf"] = new TextAsset(index);
        }
        GameManager.ConfigAssetLoader = k => assets.GetValueOrDefault(k);
        GameManager.isUseLocalConfig = true;
        GameManager.RigsterJsonEx();
        var task = _gm.CheckConfigJson("bench", "", "", (_, _) => { });
        // The player runs until the configuration task completes, and a task still pending after
        // 30 seconds stops the benchmark.
        if (!_player.RunUntil(() => task.IsCompleted, TimeSpan.FromSeconds(30))) throw new InvalidOperationException("The configuration did not install.");

        _map = (JsonDataEx)_gm.GetConfigDataByKey("infiniteMap")!;
        _levels = (JsonDataEx)_gm.GetConfigDataByKey("infiniteLevel")!;
        _monsters = (JsonDataEx)_gm.GetConfigDataByKey("monster")!;
        _props = (JsonDataEx)_gm.GetConfigDataByKey("prop")!;
        _config = (JsonDataEx)_gm.GetConfigDataByKey("config")!;

        _platformList = JsonData.NewArray();
        // The ids run from 10001 to 11000, the same keys that Tables gives the infiniteMap rows;
        // both sides must change together or the row lookups find nothing.
        for (var k = 1; k <= Platforms; k++) _platformList.Add((10_000 + k).ToString(CultureInfo.InvariantCulture));
        var data = JsonData.NewObject();
        data["platformList"] = _platformList;
        data["level"] = 1;
        data["time"] = "30";
        MethodCenter.AddFunc("IsEndlessLevel", () => true);
        // Whatever level number is asked for, the same data comes back, holding the very list that
        // ReadRows walks.
        MethodCenter.AddFunc<int, JsonData>("GetEndlessLevelData", _ => data);

        // Runs both paths once and expects 1,000 from each, so a broken setup fails here instead
        // of yielding fast but meaningless timings.
        if (BuildLevel() != Platforms || ReadRows() != Platforms) throw new InvalidOperationException("The level was not built.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        MethodCenter.Clear();
        GameManager.Reset();
        LevelManager.Reset();
        _player?.Dispose();
    }

    // Every table is read again from its bytes, as on the first level after an install.
    private void Forget()
    {
        _map.ClearJson();
        _levels.ClearJson();
        _monsters.ClearJson();
        _props.ClearJson();
        _config.ClearJson();
    }

    [Benchmark(Baseline = true)]
    public int ReadRows()
    {
        Forget();
        var n = 0;
        for (var i = 0; i < _platformList.Count; i++)
        {
            var row = _map[_platformList[i]!.AsString()]!;
            // Reading floorType and jsonFiles makes the row's content needed, and the count lets
            // Setup check that each row was found.
            if (row["floorType"]![0] != null && row["jsonFiles"] != null) n++;
        }
        var monsters = _levels["1"]!["monstersProperty"]!;
        // Level 1 is the level set in data. Its monster ids are looked up in the monster table,
        // one row each.
        foreach (var (id, _) in monsters.Members) _ = _monsters[id]!["type"];
        // The discard still evaluates each indexer, so these four rows are read although their
        // values are dropped.
        _ = (_props["1001"], _props["1002"], _props["1003"], _config["rageCoefficient"]);
        return n;
    }

    [Benchmark]
    public int BuildLevel()
    {
        Forget();
        var lm = LevelManager.Instance;
        lm.SetData();
        return lm.mFloorTypeData.Count;
    }

    private static Dictionary<string, JsonData> Tables()
    {
        string[] scenes = ["石林", "雪峰", "竹林", "古道"];
        string[] kinds = ["normal:30", "jump:24:1", "huasuo:20", "normal:18:2:4001", "surf:40", "RunFloor:22"];
        var map = new StringBuilder("{");
        for (var k = 1; k <= Platforms; k++)
        {
            // Every 50th floor is special: 50 gives Elite:1005:1 and 100 gives boss:1002. The
            // others change scene every seven floors and kind on each floor, so floor 8 gives 雪峰
            // with huasuo:20.
            var floor = k % 50 == 0 ? (k % 100 == 0 ? "boss:1002" : "Elite:1005:1") : $"{scenes[k / 7 % scenes.Length]}:{kinds[k % kinds.Length]}";
            // Every third floor has a bare string here and the rest a one-element array, so both
            // shapes occur in the data.
            var files = k % 3 == 0 ? "\"emptyCol\"" : $"[\"barrier_{k % 10}\"]";
            map.Append(CultureInfo.InvariantCulture,
                $"\"{10_000 + k}\":{{\"type\":\"normal\",\"floorType\":[\"{floor}\"],\"jsonFiles\":{files},\"monsters\":[\"4001\",\"4002\",\"4003\"],\"time\":30,\"GameTime\":30,\"timeProp\":5,\"timePropInterval\":3}},");
        }
        // Each row ends with a comma, and the last one is overwritten by the closing brace. This
        // relies on at least one row; with none it would replace the opening brace.
        map[^1] = '}';
        return new Dictionary<string, JsonData>
        {
            ["config"] = Parse("""{"rageCoefficient":1,"growAttribute":["blood"]}"""),
            ["prop"] = Parse("""{"1001":{"probability":"30","val":"5"},"1002":{"probability":"20","val":"5"},"1003":{"probability":"25","val":"0.2"}}"""),
            ["monster"] = Parse("""{"4001":{"type":"monster"},"4002":{"type":"groundThorn"},"4003":{"type":"pinballElite"}}"""),
            ["infiniteLevel"] = Parse("""{"1":{"monstersProperty":{"4001":{"blood":110,"activeHurt":11},"4002":{"hurt":21},"4003":{"blood":600,"rageTime":90}}}}"""),
            ["infiniteMap"] = Parse(map.ToString()),
        };
    }

    private static JsonData Parse(string text) => JsonData.Parse(text)!;
}
