/*
 * Covers the fight-map file format without the editor: maps are built in code, written to a
 * headless player's folder and read back. TwoWaves and TwoWavesText are the same map as objects
 * and as exact text, so together they fix member order and number format. Further tests cover
 * files without waves, malformed files and missing ones, and the last feeds the same text to the
 * game's monster averages.
 */
using System.Numerics;
using FrightCreator;
using Platform.Engine;
using Platform.Json;
using Velmar.Tests.gameflow.levels;

namespace Velmar.Tests.gameflow.authoring;

public sealed class FightMapFileTests : IDisposable
{
    private readonly HeadlessPlayer player = HeadlessPlayer.Start();

    public void Dispose() => player.Dispose();

    private string FilePath(string name) => Path.Combine(player.Root, name);

    private static MapData TwoWaves()
    {
        var a = new MonsterProperty();
        a.SetPos(new Vector3(2, 0, 20));
        var b = new MonsterProperty { id = "1002", diffcult = "1.5" };
        // Shows the rounding: x -1.25 is written as -1.2 and y 0.04 as 0.0, while z 15 becomes 0.0
        // because 15 is subtracted.
        b.SetPos(new Vector3(-1.25f, 0.04f, 15));
        // The record in the second wave never gets SetPos, so its position keeps the default text
        // 0, not 0.0, and the file must keep that difference.
        return new MapData { mapScenceName = "石林_1", mapMonsterData = [[a, b], [new MonsterProperty()]] };
    }

    private const string TwoWavesText =
        """{"mapScenceName":"石林_1","mapMonsterData":[[{"id":"1001","diffcult":"0.5","t":0,"hp":0,"posX":"2.0","posY":"0.0","posZ":"5.0"},""" +
        """{"id":"1002","diffcult":"1.5","t":0,"hp":0,"posX":"-1.2","posY":"0.0","posZ":"0.0"}],""" +
        """[{"id":"1001","diffcult":"0.5","t":0,"hp":0,"posX":"0","posY":"0","posZ":"0"}]]}""";

    [Fact]
    public void AMapIsWrittenInTheFileOrderWithItsTextsAndReadBack()
    {
        Assert.Equal(TwoWavesText, TwoWaves().ToJson());

        var path = FilePath("FightMap/level.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        FightMapFile.Write(path, TwoWaves());
        Assert.Equal(TwoWavesText + "\n", File.ReadAllText(path));

        var back = FightMapFile.Read(path);
        Assert.Equal("石林_1", back.mapScenceName);
        Assert.Equal([2, 1], back.mapMonsterData.Select(w => w.Count));
        Assert.Equal(("1002", "1.5", "-1.2"), (back.mapMonsterData[0][1].id, back.mapMonsterData[0][1].diffcult, back.mapMonsterData[0][1].posX));
        Assert.Equal(TwoWavesText, back.ToJson());
    }

    [Fact]
    public void AnOlderDatFileWithoutWavesReadsAsAMapWithoutWaves()
    {
        var path = FilePath("old.dat");
        File.WriteAllText(path, """{"mapScenceName":"雪峰_2"}""");
        var map = FightMapFile.Read(path);
        Assert.Equal("雪峰_2", map.mapScenceName);
        // A missing wave list must read as an empty one, not null, so callers can loop over it
        // without a check.
        Assert.Empty(map.mapMonsterData);
    }

    /// <summary>
    /// Besides empty and cut-off text, the cases are valid JSON of the wrong shape: an array or
    /// null at the top, an object in place of the wave list, a null wave or record, and an id that
    /// is a number or null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("""{"mapScenceName":"s","mapMonsterData":[[{"id":"1001","diffc""")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("""{"mapMonsterData":{"a":1}}""")]
    [InlineData("""{"mapMonsterData":[[{"id":1001}]]}""")]
    [InlineData("""{"mapMonsterData":[null]}""")]
    [InlineData("""{"mapMonsterData":[[null]]}""")]
    [InlineData("""{"mapMonsterData":[[{"id":null}]]}""")]
    public void ABadFileIsRefusedWithItsName(string text)
    {
        var path = FilePath("bad.json");
        File.WriteAllText(path, text);
        var error = Assert.Throws<InvalidDataException>(() => FightMapFile.Read(path));
        Assert.Contains("bad.json", error.Message);
    }

    /// <summary>
    /// A missing file surfaces as an IOException, apart from the InvalidDataException for bad
    /// content, so a caller can tell the two cases apart.
    /// </summary>
    [Fact]
    public void AMissingFileIsAnError() =>
        Assert.ThrowsAny<IOException>(() => FightMapFile.Read(FilePath("none.json")));

    [Fact]
    public void AFightMapAsAFightEventIsRatedByItsPoints()
    {
        var tables = new Dictionary<string, string>
        {
            ["config"] = """{"monsterGrowAttribute":[]}""",
            ["battleMonster"] = """{"1001":{"hp":100,"attack":10},"1002":{"hp":300,"attack":40}}""",
            ["fight"] = "{\"fight_1\":{\"mapData\":" + TwoWavesText + "}}",
        };
        using var level = new LevelTables(tables, shipped: false);
        var info = UStaticFuncs.GetAvgMonsterPropertyInfo("fight_1", null);
        // Averages run over the three points, two of 1001 and one of 1002, and drop the fraction:
        // health (100 + 300 + 100) / 3 gives 166, attack (10 + 40 + 10) / 3 gives 20, and 3 points
        // over 2 waves give 1.
        Assert.Equal((166, 20, 1), (info.avgMonsterHp, info.avgMonsterDamage, info.avgRoundMonsterNum));
    }
}
