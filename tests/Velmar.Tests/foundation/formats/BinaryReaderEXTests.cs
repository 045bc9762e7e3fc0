/*
 * Checks the binary table format by writing JSON documents and reading them back whole, by row
 * through the index, and as plain dictionaries. WriterBinary produces a table and a companion
 * "_Cf" index whose _S and _E entries locate each value inside the table, and ReaderBinaryValue
 * uses them to read one value without the rest. The later tests feed cut, damaged, deeply nested
 * and random data, where only EndOfStreamException and InvalidDataException are acceptable
 * failures. The writer uses a relative folder, so each test runs with the process's working
 * directory moved to a scratch folder.
 */
using Platform.Engine;
using Platform.Json;
using Platform.Tests;

namespace Velmar.Tests.foundation.formats;

public sealed class BinaryReaderEXTests : IDisposable
{
    private readonly FormatsTestContext _ctx = new();
    /// <summary>
    /// Captured by the initialiser, which runs before the constructor body changes the directory.
    /// </summary>
    private readonly string _previousDirectory = Directory.GetCurrentDirectory();

    // The writer's folder is relative to the working folder, as in the editor.
    public BinaryReaderEXTests() => Directory.SetCurrentDirectory(_ctx.Scratch);

    public void Dispose()
    {
        // Goes back first, so the process is no longer inside the scratch folder when the context
        // is disposed.
        Directory.SetCurrentDirectory(_previousDirectory);
        _ctx.Dispose();
    }

    private static byte[] Table(string name) => File.ReadAllBytes(BinaryReaderEX.defaultPath + name + ".txt");

    /// <summary>
    /// Encodes in memory, without files or an index. The inner using flushes the writer before the
    /// bytes are copied, and leaveOpen keeps the buffer usable after it.
    /// </summary>
    private static byte[] Encode(JsonData json)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, new System.Text.UTF8Encoding(false), leaveOpen: true))
            BinaryReaderEX.Write(writer, json);
        return buffer.ToArray();
    }

    [Fact]
    public void Golden_table_and_index_bytes()
    {
        var row = JsonData.NewObject();
        row["hp"] = 5;
        var root = JsonData.NewObject();
        root["7"] = row;
        BinaryReaderEX.WriterBinary(root, "golden", isWriteTable: true);

        // Exact bytes are pinned because a matching change to writer and reader would still pass
        // the round-trip tests while making existing tables unreadable.
        Assert.Equal("0137010268700405000000024045024045", Convert.ToHexString(Table("golden")));
        Assert.Equal("013701025F530402000000025F45040C000000024045024045", Convert.ToHexString(Table("golden_Cf")));

        var index = BinaryReaderEX.ReaderBinaryDict(Table("golden_Cf"));
        var entry = Assert.IsType<Dictionary<string, object?>>(index["7"]);
        // _E is a length, not an end position: the row starts at byte 2 and takes 12 bytes, up to
        // but not including byte 14. ReaderBinaryValue takes the same pair.
        Assert.Equal(2, Assert.IsType<int>(entry["_S"]));
        Assert.Equal(12, Assert.IsType<int>(entry["_E"]));
        Assert.Equal(5, BinaryReaderEX.ReaderBinaryValue(Table("golden"), 2, 12)!["hp"]!.AsInt());
    }

    /// <summary>
    /// Builds a random value of any kind. Below depth 3 the lowest kind is raised to 3, which
    /// excludes null, objects and arrays, so the recursion stops at depth 4 at the latest. A
    /// repeated random name overwrites the earlier member, so an object may end up with fewer
    /// members than drawn.
    /// </summary>
    private static JsonData? RandomValue(Random random, int depth)
    {
        var kind = random.Next(depth > 3 ? 3 : 0, 9);
        switch (kind)
        {
            case 0: return null;
            case 1:
                var obj = JsonData.NewObject();
                for (var i = random.Next(0, 5); i > 0; i--) obj[RandomText(random)] = RandomValue(random, depth + 1);
                return obj;
            case 2:
                var array = JsonData.NewArray();
                for (var i = random.Next(0, 5); i > 0; i--) array.Add(RandomValue(random, depth + 1));
                return array;
            case 3: return new JsonData(RandomText(random));
            case 4: return new JsonData(random.Next(int.MinValue, int.MaxValue));
            case 5: return new JsonData(random.NextInt64(long.MinValue, long.MaxValue));
            case 6: return new JsonData(random.NextDouble() * 1e12 - 5e11);
            case 7: return new JsonData((float)(random.NextDouble() * 1000 - 500));
            default: return new JsonData(random.Next(2) == 0);
        }
    }

    /// <summary>
    /// Mixes empty text, a tab and characters of several UTF-8 bytes, so a length counted in
    /// characters instead of bytes would show up. A non-empty result ends in a digit and can
    /// therefore never be one of the names the writer refuses.
    /// </summary>
    private static string RandomText(Random random)
    {
        string[] parts = { "", "id", "名字", "a b", "hp", "é", "🙂", "0", "x\ty" };
        return random.Next(4) == 0 ? "" : parts[random.Next(parts.Length)] + random.Next(100);
    }

    /// <summary>
    /// Compares two trees strictly. The kind is checked first, so an int that comes back as a long
    /// fails even if the number is equal; names must match in order, and floating-point values must
    /// be exactly equal because they are stored, not reformatted.
    /// </summary>
    private static void AssertSame(JsonData? expected, JsonData? actual)
    {
        if (expected == null)
        {
            Assert.Null(actual);
            return;
        }
        Assert.NotNull(actual);
        Assert.Equal(expected.Kind, actual!.Kind);
        switch (expected.Kind)
        {
            case JsonKind.Object:
                Assert.Equal(expected.Keys, actual.Keys);
                foreach (var key in expected.Keys) AssertSame(expected[key], actual[key]);
                break;
            case JsonKind.Array:
                Assert.Equal(expected.Count, actual.Count);
                for (var i = 0; i < expected.Count; i++) AssertSame(expected[i], actual[i]);
                break;
            case JsonKind.Double: Assert.Equal(expected.AsDouble(), actual.AsDouble()); break;
            case JsonKind.Float: Assert.Equal(expected.AsFloat(), actual.AsFloat()); break;
            default: Assert.Equal(expected.ToString(), actual.ToString()); break;
        }
    }

    [Fact]
    public void Random_documents_round_trip_whole_and_row_by_row()
    {
        // The fixed seed makes a failing document reproducible. Each of the 60 rounds overwrites
        // the same two files and draws 0 to 11 members, so an empty root can occur too.
        var random = new Random(99);
        for (var n = 0; n < 60; n++)
        {
            var root = JsonData.NewObject();
            for (var i = random.Next(0, 12); i > 0; i--) root[RandomText(random)] = RandomValue(random, 0);
            BinaryReaderEX.WriterBinary(root, "doc", isWriteTable: true);
            var table = Table("doc");
            AssertSame(root, BinaryReaderEX.ReaderBinary(table));

            var index = BinaryReaderEX.ReaderBinary(Table("doc_Cf"));
            Assert.Equal(root.Keys, index.Keys);
            foreach (var key in root.Keys)
            {
                // Every row must be readable on its own from the recorded range, including rows
                // that are null or plain values.
                var entry = index[key]!;
                Assert.Equal(new[] { "_S", "_E" }, entry.Keys);
                AssertSame(root[key], BinaryReaderEX.ReaderBinaryValue(table, entry["_S"]!.AsInt(), entry["_E"]!.AsInt()));
            }
        }
    }

    [Fact]
    public void Listed_second_level_members_get_nested_entries_first()
    {
        var root = JsonData.Parse("""{"1":{"hp":3,"atk":[1,2]},"2":{"atk":4},"3":[{"hp":1}]}""")!;
        // One level plus the list {"hp"}: row 1 has an hp and gets a nested entry before its own
        // _S and _E. Row 2 has no hp, and row 3 is an array, whose objects are not searched.
        BinaryReaderEX.WriterBinary(root, "listed", true, 1, new List<string> { "hp" });
        var table = Table("listed");
        var index = BinaryReaderEX.ReaderBinary(Table("listed_Cf"));

        Assert.Equal(new[] { "hp", "_S", "_E" }, index["1"]!.Keys);
        Assert.Equal(new[] { "_S", "_E" }, index["2"]!.Keys);
        Assert.Equal(new[] { "_S", "_E" }, index["3"]!.Keys);
        var hp = index["1"]!["hp"]!;
        // The nested range counts from the start of the table, not of the row, so it is read
        // against the whole table.
        Assert.Equal(3, BinaryReaderEX.ReaderBinaryValue(table, hp["_S"]!.AsInt(), hp["_E"]!.AsInt())!.AsInt());

        // Two levels without a list: every member of a row gets an entry, nothing below it does.
        var deep = JsonData.Parse("""{"1":{"hp":3,"bag":{"x":1}}}""")!;
        BinaryReaderEX.WriterBinary(deep, "deep", true, 2);
        var deepIndex = BinaryReaderEX.ReaderBinary(Table("deep_Cf"));
        Assert.Equal(new[] { "hp", "bag", "_S", "_E" }, deepIndex["1"]!.Keys);
        Assert.Equal(new[] { "_S", "_E" }, deepIndex["1"]!["bag"]!.Keys);
        var bag = deepIndex["1"]!["bag"]!;
        Assert.Equal(1, BinaryReaderEX.ReaderBinaryValue(Table("deep"), bag["_S"]!.AsInt(), bag["_E"]!.AsInt())!["x"]!.AsInt());
    }

    [Fact]
    public void Empty_texts_empty_names_nulls_and_arrays_of_objects()
    {
        var root = JsonData.Parse("""{"":"","n":null,"list":[{"b":1},null,{"a":"x"}],"flag":true}""")!;
        var back = BinaryReaderEX.ReaderBinary(Encode(root));
        Assert.Equal("", back[""]!.AsString());
        // A null member must survive as a name with a null value, not vanish, and a null inside an
        // array keeps its place so later elements do not shift.
        Assert.True(back.ContainsKey("n"));
        Assert.Null(back["n"]);
        Assert.Equal(3, back["list"]!.Count);
        Assert.Null(back["list"]![1]);
        Assert.Equal("x", back["list"]![2]!["a"]!.AsString());
        Assert.True(back["flag"]!.AsBool());

        // A non-zero boolean byte reads as true.
        var bytes = Encode(JsonData.Parse("""{"f":true}""")!);
        // In this one-member document the byte after the first 8 is the boolean itself.
        bytes[Array.IndexOf(bytes, (byte)8) + 1] = 0x7F;
        Assert.True(BinaryReaderEX.ReaderBinary(bytes)["f"]!.AsBool());
    }

    /// <summary>
    /// Both texts have a meaning of their own in the format, so using one as a name throws while
    /// writing instead of producing a table that reads back differently.
    /// </summary>
    [Theory]
    [InlineData("@E")]
    [InlineData("E_C")]
    public void Names_that_cannot_be_read_back_are_refused(string name)
    {
        var root = JsonData.NewObject();
        root[name] = 1;
        Assert.Throws<InvalidOperationException>(() => Encode(root));
        // The root has to be an object. The check comes before the file is created, so a refused
        // document leaves nothing on disk.
        Assert.Throws<InvalidOperationException>(() => BinaryReaderEX.WriterBinary(JsonData.NewArray(), "bad"));
        Assert.False(File.Exists(BinaryReaderEX.defaultPath + "bad.txt"));
    }

    [Fact]
    public void A_literal_empty_marker_text_reads_back_empty_with_a_warning()
    {
        var root = JsonData.NewObject();
        // "E_C" is how the format stores an empty text, so as a value it cannot be told apart from
        // one. Unlike a name it is accepted, and the loss is reported as a warning.
        root["v"] = "E_C";
        Assert.Equal("", BinaryReaderEX.ReaderBinary(Encode(root))["v"]!.AsString());
        Assert.True(_ctx.Logged(LogType.Warning, "E_C"));
    }

    [Fact]
    public void Slices_and_offsets()
    {
        var body = Encode(JsonData.Parse("""{"a":1}""")!);
        // Ten leading bytes stand before the table, and reading from offset 10 must give the same
        // result as reading the table alone.
        var shifted = new byte[10].Concat(body).ToArray();
        Assert.Equal(1, BinaryReaderEX.ReaderBinary(shifted, 10)["a"]!.AsInt());
        Assert.Equal(1, BinaryReaderEX.ReaderBinaryDict(shifted, 10)["a"]);
        // A length of zero lies inside the data but holds no value, so it counts as data that ends
        // early. Start 2 with the full length reaches two bytes past the end and is rejected as an
        // argument, as is a negative offset.
        Assert.Throws<EndOfStreamException>(() => BinaryReaderEX.ReaderBinaryValue(body, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => BinaryReaderEX.ReaderBinaryValue(body, 2, body.Length));
        Assert.Throws<ArgumentOutOfRangeException>(() => BinaryReaderEX.ReaderBinary(body, -1));
    }

    [Fact]
    public void Dictionary_read_skips_arrays_and_keeps_reading()
    {
        // The dictionary reader cannot represent arrays: "a" becomes an empty dictionary, but its
        // contents must still be consumed, or "b" and "e" would be read from the wrong place. The
        // nested array adds no second message. 9999999999 does not fit an int and comes back as a
        // long.
        var bytes = Encode(JsonData.Parse("""{"a":[1,[2,3],{"x":1}],"b":{"c":2.5,"d":9999999999},"e":"t"}""")!);
        var dict = BinaryReaderEX.ReaderBinaryDict(bytes);
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(dict["a"]));
        var b = Assert.IsType<Dictionary<string, object?>>(dict["b"]);
        Assert.Equal(2.5, b["c"]);
        Assert.Equal(9999999999L, b["d"]);
        Assert.Equal("t", dict["e"]);
        Assert.Single(_ctx.Log, e => e.Message == "暂时不支持数组！！！");
    }

    public static IEnumerable<object[]> Malformed()
    {
        yield return new object[] { "unknown type", "01610903000000024045" };
        yield return new object[] { "unknown type in a row", "0137010268701F05000000024045024045" };
        yield return new object[] { "string longer than the data", "01370302FF" };
        yield return new object[] { "bad length prefix", "FFFFFFFFFF0F01" };
        yield return new object[] { "length prefix past 32 bits", "80C187B0FC" };
        yield return new object[] { "length prefix of a negative length", "FFFFFFFF0F" };
        yield return new object[] { "cut number", "0161040500" };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_tables_fail_cleanly(string label, string hex)
    {
        // Data that ends early raises the end-of-data error, any other damage invalid data: nothing else.
        var bytes = Convert.FromHexString(hex);
        var error = Record.Exception(() => BinaryReaderEX.ReaderBinary(bytes));
        // A null result fails this check, so both readers must actually reject the data and not
        // merely avoid a wrong exception.
        Assert.True(error is EndOfStreamException or InvalidDataException, $"{label}: {error}");
        error = Record.Exception(() => BinaryReaderEX.ReaderBinaryDict(bytes));
        Assert.True(error is EndOfStreamException or InvalidDataException, $"{label}: {error}");
        error = Record.Exception(() => BinaryReaderEX.ReaderBinaryValue(bytes, 0, bytes.Length));
        // Null is allowed only here: this call reads the bytes as a single value instead of a
        // named table, and some of the damaged samples may happen to be valid that way.
        Assert.True(error is null or EndOfStreamException or InvalidDataException, $"{label}: {error}");
    }

    [Fact]
    public void Every_truncation_fails_cleanly_or_reads_a_prefix()
    {
        var root = JsonData.Parse("""{"1":{"name":"剑","hp":5,"rate":1.5,"big":12345678901,"ok":true,"tags":[1,"x",null]},"2":{"name":""}}""")!;
        var bytes = Encode(root);
        // Cuts run from nothing to one byte short of the whole. A cut may still read, but then
        // with no more members than the full document; an exception of another type escapes the
        // catch and fails the test.
        for (var cut = 0; cut < bytes.Length; cut++)
        {
            var part = bytes[..cut];
            try
            {
                var read = BinaryReaderEX.ReaderBinary(part);
                Assert.True(read.Count <= root.Count);
            }
            catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException)
            {
            }
        }
    }

    [Fact]
    public void Deep_nesting_is_refused_without_exhausting_the_stack()
    {
        var bytes = new List<byte>();
        // Opens 100,000 nested levels and closes none. A stack overflow would end the process and
        // could not be caught, so the readers must refuse at a depth limit of their own.
        for (var i = 0; i < 100_000; i++) bytes.AddRange(new byte[] { 1, (byte)'a', 1 });
        Assert.Throws<InvalidDataException>(() => BinaryReaderEX.ReaderBinary(bytes.ToArray()));
        Assert.Throws<InvalidDataException>(() => BinaryReaderEX.ReaderBinaryDict(bytes.ToArray()));
    }

    [Fact]
    public void Fuzzed_tables_read_or_fail_with_the_data_errors()
    {
        var random = new Random(31);
        var samples = Enumerable.Range(0, 8).Select(_ =>
        {
            var root = JsonData.NewObject();
            for (var i = random.Next(1, 6); i > 0; i--) root[RandomText(random) + "k"] = RandomValue(random, 0);
            return Encode(root);
        }).ToArray();
        Fuzz.Check(Fuzz.Inputs(3101, 4000, samples), bytes =>
        {
            Read(() => BinaryReaderEX.ReaderBinary(bytes));
            Read(() => BinaryReaderEX.ReaderBinaryDict(bytes));
            // The start may equal the length, and the size never exceeds what is left, so the pair
            // always lies inside the data. An ArgumentOutOfRangeException is therefore a failure,
            // not an expected outcome.
            var start = random.Next(bytes.Length + 1);
            Read(() => BinaryReaderEX.ReaderBinaryValue(bytes, start, random.Next(bytes.Length - start + 1)));
        }, 256);

        // Swallows only the two data errors; anything else reaches the fuzz check.
        static void Read(Action read)
        {
            try
            {
                read();
            }
            catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException)
            {
            }
        }
    }
}
