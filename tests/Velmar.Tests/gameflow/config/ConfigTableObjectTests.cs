/*
 * Checks that GameManager answers configuration rows through table objects supplied by the script
 * module. The constructor swaps the downloader for one returning a fixed compressed document.
 * LoadModuleAndConfig then packs content that names the module, initialises the script host and
 * runs the config check, in that order, before a row is asked for. The last test does none of this
 * and asks a bare GameManager.
 */
using Platform.Json;
using Velmar.Tests.host;

namespace Velmar.Tests.gameflow.config;

/// <summary>Rows served through the sample module's table objects ("TableData.ConfigManager").</summary>
public sealed class ConfigTableObjectTests : HostContentFixture
{
    /// <summary>
    /// Each table's value is a string that itself holds JSON, hence the escaped quotes inside the
    /// document.
    /// </summary>
    private static readonly string Doc = ZipHelper.GZipCompressString(
        """{"battleMonster":"{\"battleMonster_1001\":{\"name\":\"abc123\",\"hp\":5}}","other":"{\"other_1\":1}"}""");

    public ConfigTableObjectTests()
    {
        GameManager.ConfigDownloader = _ => Task.FromResult((false, Doc));
    }

    private GameManager LoadModuleAndConfig()
    {
        PackManifestAndInit("\"assets\": [], \"scriptModule\": \"code/hotfix\"");
        ScriptModuleHost.Instance.Init();
        var gm = GameManager.Instance!;
        Complete(gm.CheckConfigJson("m", "http://cfg", "md5", (_, _) => { }));
        return gm;
    }

    [Fact]
    public void The_table_object_answers_rows_and_is_kept_per_table()
    {
        var gm = LoadModuleAndConfig();

        // With exactMatch off, a class derived from JsonData is accepted too.
        var row = Assert.IsType<JsonData>(gm.GetConfigDataObjectByKey("battleMonster", "battleMonster_1001"), exactMatch: false);
        Assert.Equal("abc123", row["name"]!.AsString());
        Assert.Null(gm.GetConfigDataObjectByKey("battleMonster", "battleMonster_9"));

        var table = gm.gameConfigClass["battleMonster"];
        Assert.Equal("TableData.ConfigTable", table.GetType().FullName);
        // A second read must reuse the kept object; building a new one would fail the Assert.Same
        // below.
        gm.GetConfigDataObjectByKey("battleMonster", "battleMonster_1001");
        Assert.Same(table, gm.gameConfigClass["battleMonster"]);
    }

    [Fact]
    public void A_table_the_module_offers_no_object_for_gives_none_and_is_not_kept()
    {
        var gm = LoadModuleAndConfig();
        Assert.Null(gm.GetConfigDataObjectByKey("other", "other_1"));
        Assert.Null(gm.GetConfigDataObjectByKey("BattleMonster", "battleMonster_1001"));  // exact case
        Assert.Empty(gm.gameConfigClass);
    }

    [Fact]
    public void Without_the_module_there_is_no_table_object()
    {
        var gm = new Platform.Engine.SceneObject("gm").AddComponent<GameManager>();
        Assert.Null(gm.GetConfigDataObjectByKey("battleMonster", "battleMonster_1001"));
    }
}
