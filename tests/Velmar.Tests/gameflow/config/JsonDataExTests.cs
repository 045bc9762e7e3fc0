/*
 * Checks JsonDataEx, a table that decodes its rows only when they are read. It is built either
 * from JSON text, whose rows are kept raw, or from an offset index plus a path, whose bytes are
 * fetched through the static loadFun at the first row read. Shipped writes a table in the second
 * form for the tests. Damaged or fuzzed input must give missing rows, not exceptions. Because the
 * hooks are static, Dispose resets GameManager after each case.
 */
using System.Text;
using Platform.Content;
using Platform.Engine;
using Platform.Json;
using Platform.Tests;

namespace Velmar.Tests.gameflow.config;

public sealed class JsonDataExTests : IDisposable
{
    private readonly HeadlessPlayer player = HeadlessPlayer.Start();

    /// <summary>
    /// Console output is silenced for the test's duration, as damaged rows are logged; Dispose
    /// switches it back on.
    /// </summary>
    public JsonDataExTests() => EngineLog.ConsoleOutput = false;

    public void Dispose()
    {
        GameManager.Reset();
        EngineLog.ConsoleOutput = true;
        player.Dispose();
    }

    private const string Five = """{"a_1":{"x":1},"a_2":[1,2],"a_3":"hi","a_4":12,"a_5":1.5}""";

    [Fact]
    public void TextFormReadsEachRowKindAndParsesOnlyOnRead()
    {
        var t = new JsonDataEx(Five);
        Assert.Equal(5, t.Count);
        Assert.Equal(["a_1", "a_2", "a_3", "a_4", "a_5"], t.Keys);
        Assert.True(t.ContainsKey("a_4"));
        Assert.False(t.IsAnalyzing("a_1"));

        Assert.Equal(1, t["a_1"]!["x"]!.AsInt());
        Assert.Equal(JsonKind.Array, t["a_2"]!.Kind);
        Assert.Equal("hi", t["a_3"]!.AsString());
        Assert.Equal(12, t["a_4"]!.AsInt());
        Assert.Equal(1.5, t["a_5"]!.AsDouble());
        // The parsed row is cached, so two reads give the same instance.
        Assert.Same(t["a_1"], t["a_1"]);
        Assert.True(t.IsAnalyzing("a_1"));
        // An unknown key reads as null through the indexer instead of throwing as a Dictionary
        // would.
        Assert.Null(t["a_9"]);
        Assert.False(t.TryGetValue("a_9", out _));

        // ClearJson drops the parsed values but keeps the raw rows, so the count stays 5 and rows
        // can be parsed again.
        t.ClearJson();
        Assert.False(t.IsAnalyzing("a_1"));
        Assert.Equal(5, t.Count);
    }

    /// <summary>
    /// The C# raw strings pass their backslashes on unchanged. In the fourth case an escaped
    /// backslash stands before an n and must stay a backslash and an n; replacing \n before \\
    /// would wrongly make a line break. In the third, the quote after the escaped backslash does
    /// close the text.
    /// </summary>
    [Theory]
    [InlineData("""{"r":"x\ny"}""", "x\ny")]
    [InlineData("""{"r":"say \"hi\""}""", "say \"hi\"")]
    [InlineData("""{"r":"C:\\"}""", "C:\\")]
    [InlineData("""{"r":"a\\nb"}""", "a\\nb")]
    [InlineData("""{"r":"\u4e2d"}""", "中")]
    public void TextRowsAreFullyUnescaped(string table, string expected) =>
        Assert.Equal(expected, new JsonDataEx(table)["r"]!.AsString());

    [Fact]
    public void BracketsInsideTextsDoNotEndARow()
    {
        // The row scanner has to skip quoted text when it counts brackets: "}]" inside row a would
        // otherwise end it early. Spaces around the colon, comma and brackets are covered too.
        var t = new JsonDataEx("""{"a":{"n":["}]","x"]},"b": [ "]" ] ,"c":3}""");
        Assert.Equal(3, t.Count);
        Assert.Equal("}]", t["a"]!["n"]![0]!.AsString());
        Assert.Equal("]", t["b"]![0]!.AsString());
        Assert.Equal(3, t["c"]!.AsInt());
    }

    /// <summary>
    /// The kind follows from the literal: 3000000000 exceeds int's 2147483647 and becomes a Long,
    /// and an exponent makes a Double even where the value, 1000, is whole.
    /// </summary>
    [Theory]
    [InlineData("true", JsonKind.Boolean)]
    [InlineData("3000000000", JsonKind.Long)]
    [InlineData("-7", JsonKind.Int)]
    [InlineData("1e3", JsonKind.Double)]
    public void LiteralAndLargeNumberRows(string raw, JsonKind kind) =>
        Assert.Equal(kind, new JsonDataEx("{\"r\":" + raw + "}")["r"]!.Kind);

    [Fact]
    public void MalformedTextKeepsTheRowsBeforeTheFault()
    {
        // Row a_2 is cut off, so only the complete a_1 is kept. A root that is not an object, or
        // empty text, gives a table without rows.
        var t = new JsonDataEx("""{"a_1":{"x":1},"a_2":[1,""");
        Assert.Equal(["a_1"], t.Keys);
        Assert.Empty(new JsonDataEx("[1,2]").Keys);
        Assert.Empty(new JsonDataEx("").Keys);
    }

    [Fact]
    public void EnumerationFollowsCacheOrderAndPositionsFollowIndexOrder()
    {
        var t = new JsonDataEx(Five);
        // Reading a_3 first puts it at the front of the cache. Enumeration yields cached rows
        // before the rest, while Keys and numeric positions keep the order of the text.
        _ = t["a_3"];
        Assert.Equal(["a_3", "a_1", "a_2", "a_4", "a_5"], t.Select(p => p.Key));
        Assert.Equal(["a_1", "a_2", "a_3", "a_4", "a_5"], t.Keys);
        Assert.Equal(12, t[3]!.AsInt());
        Assert.Equal("hi", t[2]!.AsString());
        Assert.Equal([JsonKind.Object, JsonKind.Array, JsonKind.String, JsonKind.Int, JsonKind.Double], t.GetValues().Select(v => v!.Kind));
        // Writing by position replaces the row under that position's key, here a_1.
        t.SetValueIndex(new JsonData(99), 0);
        Assert.Equal(99, t["a_1"]!.AsInt());

        // Five rows give positions 0 to 4, so 5 is the first one refused, for reading and writing
        // alike.
        var e = Assert.Throws<ArgumentException>(() => t[5]);
        Assert.Equal("长度不够!!!", e.Message);
        Assert.Throws<ArgumentException>(() => t.SetValueIndex(1, 5));
        var k = Assert.Throws<ArgumentException>(() => t.SetItem(1, 2));
        Assert.Equal("The key has to be a string", k.Message);
    }

    [Fact]
    public void SerialisesRawRowsAndRealRows()
    {
        var t = new JsonDataEx("""{"a":{"x":1},"b":"hi"}""");
        // Unparsed rows are written as strings holding their raw text, so even "hi" gets a second
        // pair of quotes.
        Assert.Equal("""{"a":"{\"x\":1}","b":"\"hi\""}""", t.ToJson());
        var outer = JsonData.NewObject();
        outer["t"] = t;
        // Nested in another object and written with false, the same table gives real rows, as
        // parsing the output back shows.
        Assert.Equal("""{"t":{"a":{"x":1},"b":"hi"}}""", JsonData.Parse(outer.ToJson(false))!.ToJson());
    }

    // Builds a shipped table: its bytes and its offset index, as the build tools write them.
    internal static (byte[] Bytes, byte[] Index) Shipped(JsonData table)
    {
        // Writing the table fills this index with the row offsets, so the data must be written
        // before the index is. Each writer leaves its stream open and is disposed, and so flushed,
        // before ToArray.
        var index = JsonData.NewObject();
        using var data = new MemoryStream();
        using (var w = new BinaryWriter(data, new UTF8Encoding(false), true))
            BinaryReaderEX.Write(w, table, JsonKind.Object, true, 0, index, 2);
        using var idx = new MemoryStream();
        using (var w = new BinaryWriter(idx, new UTF8Encoding(false), true))
            BinaryReaderEX.Write(w, index, JsonKind.Object);
        return (data.ToArray(), idx.ToArray());
    }

    [Fact]
    public void ShippedFormLoadsItsBytesOnceAndOnlyOnARowRead()
    {
        var table = JsonData.Parse("""{"m_1":{"name":"abc123","hp":5},"m_2":{"name":"z","hp":7}}""")!;
        var (bytes, index) = Shipped(table);
        var loads = 0;
        // Counts the loads and checks the path. Nothing may be loaded before the first row is
        // read, and nothing again after it.
        JsonDataEx.loadFun = p => { loads++; Assert.Equal("serverconfig/m", p); return new TextAsset(bytes); };
        JsonDataEx.ReaderBinary = BinaryReaderEX.ReaderBinaryValue;

        var t = new JsonDataEx(BinaryReaderEX.ReaderBinaryDict(index), "serverconfig/m");
        Assert.Equal(2, t.Count);
        Assert.True(t.ContainsKey("m_2"));
        Assert.Equal(0, loads);
        // A table built from an index has no source text, so its JSON is empty.
        Assert.Equal("", t.ToJson());

        Assert.Equal(7, t["m_2"]!["hp"]!.AsInt());
        Assert.Equal("abc123", t.GetOneValue("m_1", "name")!.AsString());
        // GetOneValue fetched a single member without parsing and caching the whole row.
        Assert.False(t.IsAnalyzing("m_1"));
        Assert.Equal("abc123", t["m_1"]!["name"]!.AsString());
        Assert.Equal(1, loads);
        Assert.Null(t.GetOneValue("m_1", "nope"));
        Assert.Null(t.GetOneValue("m_9", "name"));
        Assert.Null(t["m_9"]);
    }

    /// <summary>
    /// Each case is a label, _S (the row's start) and _E (its length). In the overflow case
    /// int.MaxValue + 3 would wrap to a negative number in 32-bit arithmetic and slip past a plain
    /// upper bound check. 1L &lt;&lt; 31 is one more than int.MaxValue.
    /// </summary>
    public static TheoryData<string, object?, object?> DamagedEntries() => new()
    {
        { "no _S", null, 3 },
        { "_S a text", "0", 3 },
        { "_S negative", -1, 3 },
        { "_E a double", 0, 3.0 },
        { "_S + _E past the int range", int.MaxValue, 3 },
        { "_E past the bytes", 0, 4 },
        { "_S a Long past the bytes", 1L << 31, 3 },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void ADamagedIndexEntryIsLoggedAndReadsAsNone(string label, object? start, object? length)
    {
        var log = new List<string>();
        EngineLog.MessageReceived += (m, _, _) => log.Add(m);
        // Four bytes only. An int row such as 4, 5, 0, 0, 0 takes five, so even the pair 0 and 4
        // cannot give a value.
        JsonDataEx.loadFun = _ => new TextAsset([4, 5, 0, 0]);
        var entry = new Dictionary<string, object?> { ["_E"] = length };
        // A null start stands for a missing _S, not for one stored as null.
        if (start != null) entry["_S"] = start;
        var t = new JsonDataEx(new Dictionary<string, object?> { ["r"] = entry, ["n"] = 7 }, "p");

        Assert.Null(t["r"]);
        Assert.Null(t["n"]);
        // Two bad reads, the damaged r and the n whose entry is a number, should leave at least
        // two messages. The label tells which case failed.
        Assert.True(log.Count >= 2, label);
    }

    [Fact]
    public void OffsetsStoredAsLongsRead()
    {
        // The writer stores offsets from 2^31 up as Longs; a small one of that kind reads all the same.
        JsonDataEx.loadFun = _ => new TextAsset([9, 4, 5, 0, 0, 0]);
        var entry = new Dictionary<string, object?> { ["_S"] = 1L, ["_E"] = 5L };
        var t = new JsonDataEx(new Dictionary<string, object?> { ["r"] = entry }, "p");
        Assert.Equal(5, t["r"]!.AsInt());
    }

    [Fact]
    public void ARowSliceWithAMalformedStringLengthReadsAsNone()
    {
        // An object row whose first name has a length prefix of more than 32 bits.
        JsonDataEx.loadFun = _ => new TextAsset(Convert.FromHexString("0180C187B0FC"));
        // The slice lies within the bytes (0 + 6 of 6), so the fault shows only while the row is
        // decoded, and must still come back as null.
        var entry = new Dictionary<string, object?> { ["_S"] = 0, ["_E"] = 6 };
        var t = new JsonDataEx(new Dictionary<string, object?> { ["r"] = entry }, "p");
        Assert.Null(t["r"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FuzzedShippedTablesAndIndexesReadRowsOrNone(bool fuzzIndex)
    {
        // Whatever the index or the table file holds, the store gives a table or none, and every row and
        // member a value or none.
        var (bytes, index) = Shipped(JsonData.Parse("""{"m_1":{"name":"abc","hp":5,"tags":[1,"x"]},"m_2":{"name":"z","hp":7.5},"m_3":"t"}""")!);
        var files = new Dictionary<string, byte[]> { ["serverconfig/m"] = bytes, ["serverconfig/m_Cf"] = index };
        // The loader looks the bytes up at each call, so replacing a dictionary entry below
        // changes what the next table is built from.
        GameManager.ConfigAssetLoader = k => new TextAsset(files[k]);
        GameManager.RigsterJsonEx();
        var fuzzed = fuzzIndex ? "serverconfig/m_Cf" : "serverconfig/m";
        Fuzz.Check(Fuzz.Inputs(5106, 3000, files[fuzzed]), input =>
        {
            files[fuzzed] = input;
            var t = GameManager.ParseConfigDataCf("m");
            // A damaged index may cost the whole table; that is an accepted outcome, as long as
            // nothing throws.
            if (t == null) return;
            foreach (var key in t.Keys)
            {
                _ = t[key];
                _ = t.GetOneValue(key, "name");
            }
            _ = t.GetValues();
        }, 256);
    }

    [Fact]
    public void FuzzedTableTextsReadRowsOrNone()
    {
        Fuzz.Check(Fuzz.Texts(5107, 3000, Five, """{"r_1":[1,"sword",[2,3]],"r_2":{"x":"a\"b","y":{"z":[]}},"r_3":"line\nnext","r_4":-7}"""),
            t => t.Length, text =>
            {
                var t = new JsonDataEx(text);
                // Rows are parsed only on read, so each must be touched for its text to be
                // exercised.
                foreach (var key in t.Keys) _ = t[key];
                _ = t.ToJson();
            }, 256);
    }
}
