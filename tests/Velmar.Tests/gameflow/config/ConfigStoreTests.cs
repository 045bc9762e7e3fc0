/*
 * Tests how GameManager fetches, keeps and serves the game's configuration tables. Check runs
 * CheckConfigJson to its end with a faked download; on success the compressed document lies in a
 * local file, its md5 in the preferences, and tables are built from it as they are asked for.
 * Lookups return whole tables, rows, single members or typed rows. The last two tests take tables
 * from shipped assets instead. Much of the state is static, so the constructor and Dispose both
 * reset it.
 */
using Platform.Content;
using Platform.Engine;
using Platform.Json;

namespace Velmar.Tests.gameflow.config;

public sealed class ConfigStoreTests : IDisposable
{
    private readonly HeadlessPlayer player = HeadlessPlayer.Start();
    private readonly GameManager gm;
    private readonly List<string> fetched = new();
    /// <summary>
    /// What the fake download returns: the first value is true for a failed download, the second is
    /// the text. Tests set it before calling Check.
    /// </summary>
    private (bool, string) reply;
    private int cleared;

    /// <summary>
    /// Each table is a JSON text stored as a string inside the outer object, hence the escaped
    /// quotes. The whole is compressed to text, and that text is what the local file must hold
    /// unchanged.
    /// </summary>
    private static readonly string Doc = ZipHelper.GZipCompressString(
        """{"battleMonster":"{\"battleMonster_1001\":{\"name\":\"abc123\",\"hp\":5},\"battleMonster_1002\":{\"name\":\"b\",\"hp\":5}}","config":"{\"backstageTime\":30}"}""");

    /// <summary>
    /// Shares no table with Doc, so finding "other" proves that the second document is in use.
    /// </summary>
    private static readonly string Doc2 = ZipHelper.GZipCompressString("""{"other":"{\"other_1\":1}"}""");

    public ConfigStoreTests()
    {
        EngineLog.ConsoleOutput = false;
        GameManager.Reset();
        NotiCenter.Reset();
        gm = new SceneObject("gm").AddComponent<GameManager>();
        GameManager.ScriptInstanceProvider = () => gm;
        // The lambda reads reply when it is called, so a test can change the answer between two
        // checks.
        GameManager.ConfigDownloader = url => { fetched.Add(url); return Task.FromResult(reply); };
        NotiCenter.AddEventListener(EventName.ClearGameConfig, () => cleared++);
        reply = (false, Doc);
    }

    /// <summary>
    /// Static hooks and listeners go before the player, so nothing registered by one test reaches
    /// the next.
    /// </summary>
    public void Dispose()
    {
        GameManager.Reset();
        NotiCenter.Reset();
        HostAssetHooks.Reset();
        EngineLog.ConsoleOutput = true;
        player.Dispose();
    }

    /// <summary>
    /// Collects each callback, so callers can assert that exactly one came. The md5 is also the end
    /// of the address, and mark ends both the file name and the preference key.
    /// </summary>
    private List<(bool Err, JsonData? Data)> Check(string md5, string mark = "m")
    {
        var calls = new List<(bool, JsonData?)>();
        var task = gm.CheckConfigJson(mark, "http://cfg/" + md5, md5, (e, d) => calls.Add((e, d)));
        Assert.True(player.RunUntil(() => task.IsCompleted, TimeSpan.FromSeconds(30)));
        // Rethrows an exception from the finished task, which IsCompleted alone would hide.
        task.GetAwaiter().GetResult();
        return calls;
    }

    /// <summary>
    /// Inside this class Path means this method, not the System.IO class; it maps a storage key to
    /// the local file.
    /// </summary>
    private static string Path(string key) => Utility.LocalFilePath(key);

    [Theory]
    [InlineData("a", true, false)]  // same md5, copy present: reuse
    [InlineData("b", true, true)]   // md5 changed
    [InlineData("a", false, true)]  // copy deleted
    public void DownloadsOnlyWhenTheCopyIsMissingOrStale(string md5, bool keepFile, bool downloads)
    {
        // The first check always downloads Doc, as nothing is stored yet. Success is reported as
        // no error with null data.
        Assert.Equal([(false, (JsonData?)null)], Check("a"));
        if (!keepFile) File.Delete(Path("velmar2ConfigJsonm"));
        fetched.Clear();
        reply = (false, Doc2);

        Assert.Equal([(false, (JsonData?)null)], Check(md5));
        Assert.Equal(downloads ? 1 : 0, fetched.Count);
        Assert.Equal(downloads, gm.GetConfigDataByKey("other") != null);
        Assert.Equal(downloads ? Doc2 : Doc, File.ReadAllText(Path("velmar2ConfigJsonm")));
        Assert.Equal(md5, Prefs.GetString("velmar2ConfigMD5m"));
        // The clear event is raised once for each successful check, also when the stored copy is
        // reused, so two checks give 2.
        Assert.Equal(2, cleared);
    }

    [Theory]
    [InlineData(true, "")]               // download fails
    [InlineData(false, "not base64!!")]  // download does not decode
    [InlineData(false, "H4sI")]          // truncated gzip
    public void AFailedOrCorruptDownloadKeepsCopyPreferenceAndDocument(bool isErr, string text)
    {
        Check("a");
        var table = gm.GetConfigDataByKey("battleMonster");
        // The second check uses a new md5 to force a download. The new text must decode before the
        // file, the md5 or the tables in memory are touched.
        reply = (isErr, text);

        var calls = Check("b");
        var (err, data) = Assert.Single(calls);
        Assert.True(err);
        Assert.Equal(isErr ? "下载失败" : "配置解析失败", data!["message"]!.AsString());
        if (isErr) Assert.Equal(404, data["code"]!.AsInt());
        Assert.Equal(Doc, File.ReadAllText(Path("velmar2ConfigJsonm")));
        Assert.Equal("a", Prefs.GetString("velmar2ConfigMD5m"));
        Assert.Same(table, gm.GetConfigDataByKey("battleMonster"));
        // Still 1, from the first check: a failed one must not tell listeners to drop their data.
        Assert.Equal(1, cleared);
    }

    [Fact]
    public void ACorruptLocalCopyIsDroppedSoTheNextCheckDownloads()
    {
        Check("a");
        // Only the file is damaged; the stored md5 still matches, so the next check takes the
        // local copy and meets the bad text.
        File.WriteAllText(Path("velmar2ConfigJsonm"), "garbage");
        fetched.Clear();

        var (err, _) = Assert.Single(Check("a"));
        Assert.True(err);
        Assert.Empty(fetched);
        // File and md5 go together, which makes the following check download again. The tables
        // already in memory stay usable meanwhile.
        Assert.False(File.Exists(Path("velmar2ConfigJsonm")));
        Assert.False(Prefs.HasKey("velmar2ConfigMD5m"));
        Assert.True(gm.IsInitGameConfig());

        Assert.False(Check("a")[0].Err);
        Assert.Single(fetched);
    }

    [Fact]
    public void AMarkThatIsNotAPlainFileNameWritesNothing()
    {
        // The mark becomes part of a file name, so one with a path in it is refused with code 400
        // before any download.
        var (err, data) = Assert.Single(Check("a", "../x"));
        Assert.True(err);
        Assert.Equal(400, data!["code"]!.AsInt());
        Assert.Empty(fetched);
        Assert.False(gm.IsInitGameConfig());
    }

    [Fact]
    public void LookupsByKeyAndById()
    {
        Assert.False(gm.IsInitGameConfig());
        Assert.Null(gm.GetConfigDataByKey("battleMonster"));
        Assert.Null(gm.GetConfigDataById("battleMonster_1001"));

        Check("a");
        Assert.True(gm.IsInitGameConfig());
        var t = gm.GetConfigDataByKey("battleMonster");
        Assert.IsType<JsonDataEx>(t);
        Assert.Same(t, gm.GetConfigDataByKey("battleMonster"));
        Assert.Equal(5, gm.GetConfigDataById("battleMonster_1001")!["hp"]!.AsInt());
        Assert.Equal(30, gm.GetConfigDataByKeyAndId("config", "backstageTime")!.AsInt());
        // An empty id, an unknown row and an unknown table each give null instead of throwing. The
        // table name is the part of the id before the underscore.
        Assert.Null(gm.GetConfigDataById(""));
        Assert.Null(gm.GetConfigDataById("battleMonster_9"));
        Assert.Null(gm.GetConfigDataById("nothing_1"));

        // Hosts that only know the asset layer reach the same tables.
        Assert.True(HostAssetHooks.IsInitGameConfig());
        Assert.Same(t, HostAssetHooks.GetConfigDataByKey("battleMonster"));

        // Removing drops the table's source text but not the table already built, so the same
        // object is still returned. The next check loads the document again and a new object is
        // built.
        gm.RemoveData("battleMonster");
        Assert.Same(t, gm.GetConfigDataByKey("battleMonster"));
        Check("a");
        var rebuilt = gm.GetConfigDataByKey("battleMonster");
        Assert.NotNull(rebuilt);
        Assert.NotSame(t, rebuilt);
        // A table removed before it was read is gone.
        gm.RemoveData("config");
        // The config table was read earlier, but the check above dropped the built tables, so here
        // it counts as unread.
        Assert.Null(gm.GetConfigDataByKey("config"));
    }

    [Fact]
    public void OneKeyReadsOnEveryPath()
    {
        Check("a");
        // Before the row is parsed, the member is sought in the raw text and only string values
        // are found, so the number hp gives an empty text.
        Assert.Equal("abc123", gm.GetConfigOneKey("battleMonster_1001", "name")!.AsString());
        Assert.Equal("", gm.GetConfigOneKey("battleMonster_1001", "hp")!.AsString());
        // The dot must match literally: taken as a pattern, na.e would find name.
        Assert.Equal("", gm.GetConfigOneKey("battleMonster_1001", "na.e")!.AsString());
        _ = gm.GetConfigDataById("battleMonster_1001");
        // Once the row has been parsed, the same call answers from it, and the number comes back
        // as the text 5.
        Assert.Equal("5", gm.GetConfigOneKey("battleMonster_1001", "hp")!.AsString());
        Assert.Equal("abc123", gm.GetConfigOneKey("battleMonster_1001", "name")!.AsString());
        Assert.Equal("", gm.GetConfigOneKey("battleMonster_1001", "level")!.AsString());
        // An unknown row gives null, unlike an unknown member of a known row, which gives an empty
        // text.
        Assert.Null(gm.GetConfigOneKey("battleMonster_9", "name"));
    }

    /// <summary>
    /// Row members are matched by name to the JSON members, so renaming a field here would leave it
    /// unfilled.
    /// </summary>
    public class BattleMonsterData
    {
        public string name = "";
        public int hp;
    }

    // The row class as the script module's assembly defines it.
    public sealed class ScriptBattleMonsterData : BattleMonsterData
    {
    }

    public sealed class OtherRow
    {
        public string name = "";
    }

    [Fact]
    public void TypedTablesMapRowsAndAreRebuiltAfterTheCacheIsCleared()
    {
        Check("a");
        var typed = gm.GetConfigDataByKey<BattleMonsterData>("battleMonster");
        // The typed table is named after the class's simple name, without the enclosing test
        // class; the script type resolver is asked for this same name.
        Assert.Equal("TableData.BattleMonsterData", typed.name);
        Assert.Same(typed, gm.GetConfigDataByKey<BattleMonsterData>("battleMonster"));
        Assert.Equal("abc123", typed["battleMonster_1001"]!.name);
        // Both ways of reading return one object, so a row is mapped once and then shared by its
        // readers.
        Assert.Same(typed["battleMonster_1001"], typed.GetValue("battleMonster_1001"));
        Assert.True(typed.ContainKey("battleMonster_1002"));
        Assert.Null(typed["battleMonster_9"]);
        // Values are compared as text, so "5" matches the number 5 in both rows. A member that no
        // row has gives an empty result, not an error.
        Assert.Equal(["abc123", "b"], typed.FindAll("5", "hp").Select(r => r.name));
        Assert.Empty(typed.FindAll("5", "level"));
        Assert.Equal("b", Assert.Single(typed.FindAll("b", "name")).name);

        gm.ClearGameConfigClass();
        // Only the typed tables are dropped; the next request builds a new one from the JSON
        // table, which is still there.
        Assert.NotSame(typed, gm.GetConfigDataByKey<BattleMonsterData>("battleMonster"));
        Assert.NotNull(gm.GetConfigDataByKey("battleMonster"));
    }

    [Fact]
    public void TypedRowsAreMappedOntoTheScriptModulesRowClassWhichMustBeAT()
    {
        Check("a");
        var asked = new List<string>();
        GameManager.ScriptTypeResolver = n => { asked.Add(n); return typeof(ScriptBattleMonsterData); };
        var typed = gm.GetConfigDataByKey<BattleMonsterData>("battleMonster");
        // The row must be the resolved subclass, not just the type asked for, and reading it costs
        // a single call to the resolver.
        Assert.Equal("abc123", Assert.IsType<ScriptBattleMonsterData>(typed["battleMonster_1001"]).name);
        Assert.Equal(["TableData.BattleMonsterData"], asked);

        var other = gm.GetConfigDataByKey<OtherRow>("battleMonster");
        // The resolver still returns the script row class, which is not an OtherRow. Getting the
        // table succeeds; the error comes when a row is read.
        Assert.Throws<InvalidCastException>(() => other["battleMonster_1002"]);
    }

    [Fact]
    public void ShippedModeServesTheListedTablesFromTheirBytes()
    {
        var (bytes, index) = JsonDataExTests.Shipped(JsonData.Parse("""{"battleMonster_1001":{"name":"abc123","hp":5}}""")!);
        // A shipped table is two assets, its bytes and an index under the same name with _Cf;
        // dataconfig lists the tables that exist.
        var assets = new Dictionary<string, TextAsset>
        {
            ["serverconfig/dataconfig"] = new("""["battleMonster"]"""),
            ["serverconfig/battleMonster"] = new(bytes),
            ["serverconfig/battleMonster_Cf"] = new(index),
        };
        var loaded = new List<string>();
        GameManager.ConfigAssetLoader = k => { loaded.Add(k); return assets.GetValueOrDefault(k); };
        GameManager.RigsterJsonEx();
        GameManager.isUseLocalConfig = true;

        // In this mode the check succeeds from the asset list alone and downloads nothing.
        Assert.False(Check("a")[0].Err);
        Assert.Empty(fetched);
        Assert.Null(gm.GetConfigDataByKey("other"));
        // One member is read from its own bytes before the row is; a member without an entry gives none.
        Assert.Equal("abc123", gm.GetConfigOneKey("battleMonster_1001", "name")!.AsString());
        // Shipped tables give null for a missing member, where the downloaded document gives an
        // empty text.
        Assert.Null(gm.GetConfigOneKey("battleMonster_1001", "level"));
        Assert.Equal(5, gm.GetConfigDataById("battleMonster_1001")!["hp"]!.AsInt());
        Assert.Equal("abc123", gm.GetConfigDataByKey<BattleMonsterData>("battleMonster")["battleMonster_1001"]!.name);
        // Fixes order and count: the list at the check, then the index, then the bytes, each
        // loaded once although the table is read several times. The unlisted "other" is never
        // asked for.
        Assert.Equal(["serverconfig/dataconfig", "serverconfig/battleMonster_Cf", "serverconfig/battleMonster"], loaded);

        assets.Remove("serverconfig/dataconfig");
        var (err, _) = Assert.Single(Check("a"));
        Assert.True(err);
        // Losing the list fails the check, but the table built before stays available.
        Assert.NotNull(gm.GetConfigDataByKey("battleMonster"));
    }

    [Fact]
    public void AnIndexWithAMalformedStringLengthIsLoggedAndGivesNoTable()
    {
        GameManager.ConfigAssetLoader = k => k == "serverconfig/t_Cf" ? new TextAsset(Convert.FromHexString("80C187B0FC")) : null;
        var log = new List<string>();
        EngineLog.MessageReceived += (m, _, _) => log.Add(m);
        // A bad index must end in null and a log entry with the asset's name, not in an exception
        // that would stop the caller.
        Assert.Null(GameManager.ParseConfigDataCf("t"));
        Assert.Contains(log, m => m.Contains("serverconfig/t_Cf", StringComparison.Ordinal));
    }
}
