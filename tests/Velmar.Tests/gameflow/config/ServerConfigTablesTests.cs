/*
 * Checks the build step that turns a folder of JSON tables into shipped assets. Each test writes
 * its input files to a temporary folder of its own, runs ServerConfigTables.Build and inspects the
 * assets or the error. The first test also reads a built table back through JsonDataEx, proving
 * that writer and reader agree.
 */
using ContentBuilder;
using Platform.Json;

namespace Velmar.Tests.gameflow.config;

public sealed class ServerConfigTablesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "serverconfig-" + Guid.NewGuid().ToString("N"));

    public ServerConfigTablesTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void EveryTableIsShippedWithItsIndexAndTheNameList()
    {
        File.WriteAllText(Path.Combine(folder, "monster.json"), """{ "m_1": { "type": "monster", "hp": 5 } }""");
        File.WriteAllText(Path.Combine(folder, "config.json"), """{ "rage": 2 }""");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a table");

        var assets = ServerConfigTables.Build(folder).ToDictionary(a => a.Key, a => a.Bytes);

        // Tables come out in name order although monster was written first, each followed by its
        // _Cf index, with the name list last. The .txt file is passed over.
        Assert.Equal(["serverconfig/config", "serverconfig/config_Cf", "serverconfig/monster", "serverconfig/monster_Cf", "serverconfig/dataconfig"], assets.Keys);
        Assert.Equal("""["config","monster"]""", System.Text.Encoding.UTF8.GetString(assets["serverconfig/dataconfig"]));
        var index = BinaryReaderEX.ReaderBinaryDict(assets["serverconfig/monster_Cf"]);
        // Creating the table before the hooks are set is fine, since bytes are fetched only when a
        // row is read.
        var table = new JsonDataEx(index, "serverconfig/monster");
        JsonDataEx.ReaderBinary = BinaryReaderEX.ReaderBinaryValue;
        JsonDataEx.loadFun = _ => new Platform.Content.TextAsset(assets["serverconfig/monster"]);
        try
        {
            Assert.Equal("monster", table.GetOneValue("m_1", "type")!.AsString());
            Assert.Equal(5, table["m_1"]!["hp"]!.AsInt());
        }
        finally
        {
            // The hooks are static and would otherwise leak into other tests.
            JsonDataEx.ReaderBinary = null;
            JsonDataEx.loadFun = null;
        }
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ \"a\": ")]
    public void ATableThatIsNoJsonObjectIsRefusedByName(string text)
    {
        File.WriteAllText(Path.Combine(folder, "bad.json"), text);
        // ToList walks the whole result, so an error raised during enumeration is caught too. [1,
        // 2] is valid JSON, but its root is no object.
        var error = Assert.Throws<InvalidDataException>(() => ServerConfigTables.Build(folder).ToList());
        Assert.Contains("bad.json", error.Message);
    }

    [Fact]
    public void AMissingFolderIsAnError() =>
        Assert.Throws<DirectoryNotFoundException>(() => ServerConfigTables.Build(Path.Combine(folder, "none")).ToList());
}
