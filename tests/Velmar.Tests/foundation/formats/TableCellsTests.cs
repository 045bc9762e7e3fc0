/*
 * Pins down how table text becomes typed values at several levels: single cells through
 * Helper.ParseString and typeParser, splitting through CSCSV and TableReader.TextRows, keyed
 * filling through TableReader.Fill, and the row store of SingletonDataLoader. Helper's error flag,
 * the host hooks and the Loader singleton are static, so the constructor and Dispose clear them
 * around each test. Fill works on static fields of this class, which the test using it clears
 * first. The last test sends mutated tables along the same path and accepts one kind of exception
 * only.
 */
using Platform.Engine;
using Platform.Json;
using Platform.Tests;

namespace Velmar.Tests.foundation.formats;

public sealed class TableCellsTests : IDisposable
{
    public TableCellsTests() => Helper.Reset();

    public void Dispose()
    {
        Helper.Reset();
        HostAssetHooks.Reset();
        Loader.Reset();
    }

    /// <summary>
    /// Columns are text, type name, expected value and expected error flag. An array keeps one slot
    /// per comma-separated piece, but conversion stops at the first bad piece: "1,2,x,4" gives 1,
    /// 2, 0, 0, so the valid 4 is lost too. "5," has an empty second piece, which counts as an
    /// error. An unknown type name such as "double" gives null without raising the flag.
    /// </summary>
    public static TheoryData<string, string, object?, bool> Cells => new()
    {
        { "7", "int", 7, false },
        { " -3 ", "int", -3, false },
        { "7\r", "int", 7, false },
        { "abc", "int", 0, true },
        { "1.5e1", "float", 15f, false },
        { "x", "float", 0f, true },
        { "1", "bool", true, false },
        { "0", "bool", false, false },
        { "2", "bool", false, true },
        { "sword\r", "string", "sword\r", false },
        { "1,2,x,4", "int[]", new[] { 1, 2, 0, 0 }, true },
        { "5,", "int[]", new[] { 5, 0 }, true },
        { "", "int[]", Array.Empty<int>(), false },
        { "emptyCol", "int[]", Array.Empty<int>(), false },
        { "0.5,2", "float[]", new[] { 0.5f, 2f }, false },
        { "0.5,x,2", "float[]", new[] { 0.5f, 0f, 0f }, true },
        { "3", "double", null, false },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void ParseStringConvertsByTypeName(string text, string type, object? expected, bool error)
    {
        Assert.Equal(expected, Helper.ParseString(text, type));
        Assert.Equal(error, Helper.bIsError);
    }

    [Fact]
    public void ErrorFlagTransitions()
    {
        // The flag belongs to Helper, not to one call: "abc" raises it, and the three calls after
        // it neither raise nor lower it. A successful int, float or int[] conversion does lower
        // it, so a caller has to read the flag right after the cell it cares about.
        Helper.ParseString("abc", "int");
        Helper.ParseString("1", "bool");
        Helper.ParseString("x", "string");
        Helper.ParseString("0", "bool");
        Assert.True(Helper.bIsError); // bools "1" and "0" and strings leave it
        Helper.ParseString("4", "int");
        Assert.False(Helper.bIsError);
        Helper.ParseString("y", "float");
        Helper.ParseString("1,2", "int[]");
        Assert.False(Helper.bIsError);
        Helper.ParseString("y", "float");
        Helper.ParseString("2.5", "float");
        Assert.False(Helper.bIsError);
    }

    [Theory]
    [InlineData("", 5, 5, 5.0, 5L)]
    [InlineData(null, 5, 5, 5.0, 5L)]
    [InlineData("x", 5, 0, 5.0, 5L)]
    [InlineData("12", 5, 12, 12.0, 12L)]
    public void TypeParserDefaults(string? s, int def, int i, double d, long l)
    {
        // Empty and null text give the default in all four parsers. They part on unreadable text:
        // for "x" with default 5, intParse and floatParse return 0, while doubleParse and
        // Int64Parse return 5.
        Assert.Equal(i, typeParser.intParse(s, def));
        Assert.Equal(i, typeParser.floatParse(s, def));
        Assert.Equal(d, typeParser.doubleParse(s, def));
        Assert.Equal(l, typeParser.Int64Parse(s, def));
    }

    [Fact]
    public void CscsvDropsQuotesAndEmptyLines()
    {
        var rows = new List<string[]>();
        CSCSV.ParseFile(ref rows, "a\t\"b\"\r\n\r\nc");
        Assert.Equal([["a", "b"], ["c"]], rows);
        // ParseFile appends to the list it is given, so this row lands at index 2 behind the two
        // from above. The limit of 2 cells leaves the rest of the line, later separators included,
        // in the last cell: "k=v=w" becomes "k" and "v=w".
        CSCSV.ParseFile(ref rows, "k=v=w\n", 2, ['=']);
        Assert.Equal(["k", "v=w"], rows[2]);
    }

    /// <summary>
    /// Lines are cut at "\n" alone, so a carriage return stays in the last cell. A blank line in a
    /// CRLF table is therefore "\r", which counts as a row, and reading goes on until a line that
    /// is truly empty. An empty line straight after the two headers gives no rows, and empty cells
    /// inside a row are kept.
    /// </summary>
    [Theory]
    [InlineData("h1\nh2\n7\tsword\n8\tbow", new[] { "7|sword", "8|bow" })]
    [InlineData("h1\nh2\n\n7\tsword", new string[0])]
    [InlineData("h1\nh2\n7\tsword\n\n8\tbow", new[] { "7|sword" })]
    [InlineData("h1\nh2\n7\tsword\r", new[] { "7|sword\r" })]
    [InlineData("h1\r\nh2\r\n7\tsword\r\n\r\n8\tbow\r\n\n9\tafter", new[] { "7|sword\r", "\r", "8|bow\r" })]
    [InlineData("h1\nh2\n7\t\t\n", new[] { "7||" })]
    public void TextRowsSkipHeadersAndStopAtTheFirstEmptyLine(string text, string[] rows) =>
        Assert.Equal(rows, TableReader.TextRows(text).Select(c => string.Join("|", c)));

    private sealed class Row
    {
        public string key = "";
        public int n;
    }

    /// <summary>
    /// Static fields outlive the test instance, so a test that calls Fill has to clear them itself.
    /// </summary>
    private static readonly Dictionary<string, Row> dic = new();
    private static bool init, localInit;
    private static int localReads;

    /// <summary>
    /// Counts each read of the text source, so a test can tell a fresh read from a skipped one.
    /// Column 0 is the key and column 1 the number.
    /// </summary>
    private static void Fill(string local) =>
        TableReader.Fill("T", () => { localReads++; return local; }, dic, ref init, ref localInit,
            c => new Row { key = TableReader.Text(c, 0), n = TableReader.Int(c, 1) }, r => r.key);

    [Fact]
    public void ReaderReadsItsTextTableOnceThenTheConfigurationReplacingByKey()
    {
        dic.Clear(); init = localInit = false; localReads = 0;
        Fill("h\nh\na\t1\nb\t2\r\n");
        Fill("unused");
        Assert.Equal(1, localReads);
        Assert.Equal(2, dic["b"].n);

        HostAssetHooks.IsInitGameConfig = () => true;
        // The first element of each configuration row does not reach the row factory: ["r1","b",5]
        // arrives as "b", 5. Row b replaces the one read from text, and r2 and r3 share the key
        // "c", so the later 7 wins.
        HostAssetHooks.GetConfigDataByKey = _ => new JsonDataEx("""{"r1":["r1","b",5],"r2":["r2","c",6],"r3":["r3","c",7]}""");
        Fill("unused");
        Assert.True(init);
        Assert.Equal(["a", "b", "c"], dic.Keys);
        Assert.Equal(5, dic["b"].n);
        Assert.Equal(7, dic["c"].n);

        init = localInit = false; // ClearInitState keeps the rows
        // Without its first element this row has a single cell, so reading column 1 throws. The
        // init flag is set all the same, and the three rows already held stay.
        HostAssetHooks.GetConfigDataByKey = _ => JsonData.Parse("""{"r1":["r1","a"]}""");
        Assert.Throws<IndexOutOfRangeException>(() => Fill("unused"));
        Assert.True(init);
        Assert.Equal(3, dic.Count);
    }

    [Fact]
    public void ConfigurationOnlyReaderWaitsForRows()
    {
        var d = new Dictionary<int, int>();
        bool i = false, l = false;
        HostAssetHooks.IsInitGameConfig = () => true;
        HostAssetHooks.GetConfigDataByKey = _ => JsonData.NewObject();
        // With no text source, an empty configuration leaves the flag false, so the next call
        // tries again and picks up the rows once they exist.
        TableReader.Fill("F", null, d, ref i, ref l, c => TableReader.Int(c, 0), v => v);
        Assert.False(i);
        HostAssetHooks.GetConfigDataByKey = _ => JsonData.Parse("""{"x":["x","4"]}""");
        TableReader.Fill("F", null, d, ref i, ref l, c => TableReader.Int(c, 0), v => v);
        Assert.True(i);
        Assert.Equal([4], d.Keys);
    }

    private sealed class Item : DataBase;

    private sealed class Loader : SingletonDataLoader<Loader, Item>;

    [Fact]
    public void LoaderCachesAllDataUntilAChange()
    {
        var l = Loader.Instance;
        Assert.Same(l, Loader.Instance);
        // AllData is read between the two additions, so a cached list that was not refreshed would
        // still show one item.
        l.OnAddData(new Item { id = 1 });
        Assert.Single(l.AllData);
        l.OnAddData(new Item { id = 2 });
        Assert.Equal(2, l.AllData.Count);
        Assert.Throws<ArgumentException>(() => l.OnAddData(new Item { id = 2 }));
        var first = new Item { id = 2 };
        var second = new Item { id = 2 };
        // The list store accepts repeated ids where OnAddData throws, and OnGetDataList returns
        // the matches in the order they were added.
        l.OnAddDataToList(first);
        l.OnAddDataToList(new Item { id = 3 });
        l.OnAddDataToList(second);
        Assert.Equal([first, second], l.OnGetDataList(2));
        Assert.Equal(2, l.OnGetData(2)!.id);
        l.OnClear();
        Assert.Empty(l.AllData);
        Assert.Null(l.OnGetData(2));

        // The header stays in as row 0 and is not valid, since its first cell is no number; row 2
        // is refused for its id 0. The trailing tab gives row 1 a third, empty cell, which reads
        // as -1, while a fourth column throws.
        l.LoadContent("id\tname\n\"7\"\tx\t\n0\ty");
        Assert.True(l.IsRowValid(1));
        Assert.False(l.IsRowValid(0));
        Assert.False(l.IsRowValid(2));
        Assert.Equal(7, l.GetIntValue(1, 0));
        Assert.Equal(-1, l.GetIntValue(1, 2));
        Assert.Equal(-1.0, l.GetDoubleValue(0, 0));
        Assert.Throws<IndexOutOfRangeException>(() => l.GetStringValue(1, 3));

        // Added behind the three loaded rows, so its index is 3. Unreadable text gives 0 as a
        // float but -1 as an Int64.
        l.m_Datas.Add(["\"q\"", "5000000000", "1.5", "x"]);
        Assert.Equal("q", l.GetStringValue(3, 0));
        Assert.Equal(5000000000L, l.GetInt64Value(3, 1));
        Assert.Equal(1.5f, l.GetFloatValue(3, 2));
        Assert.Equal(0f, l.GetFloatValue(3, 3));
        Assert.Equal(-1L, l.GetInt64Value(3, 3));
        Assert.Equal(["a", "b"], l.ToLine("a\r\n\nb"));
        Assert.Equal(["a", "b"], l.ToCell("a\t\tb"));

        var path = Path.Combine(Path.GetTempPath(), $"loader-{Guid.NewGuid():N}.txt");
        try
        {
            File.WriteAllText(path, "1\tx\n2\ty");
            l.Load(path);
            // Load appends to what is there: three rows from LoadContent, one added by hand and
            // two from the file make six.
            Assert.Equal(6, l.m_Datas.Count);
            Assert.Equal(["2", "y"], l.m_Datas[^1]);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static readonly string[] TypeNames = ["string", "int", "float", "bool", "int[]", "float[]", "double"];

    [Fact]
    public void FuzzedTextTablesGiveCellsOrTheShortRowError()
    {
        // The seed table mixes quoted cells, a CRLF ending, a lone comma as a list, "." as a
        // float, 2 as a bool and an empty line before the last row, so mutations start close to
        // the edge cases.
        const string table = "id\tname\tlist\trate\ton\nint\tstring\tint[]\tfloat\tbool\n" +
                             "7\tsword\t1,2\t0.5\t1\n8\t\"bow\"\temptyCol\t-2e1\t0\r\n9\t剑\t,\t.\t2\n\n10\tafter\t\t\t";
        var rows = new Dictionary<int, object?[]>();
        Fuzz.Check(Fuzz.Texts(1121, 3000, table), t => t.Length, text =>
        {
            foreach (var cells in TableReader.TextRows(text))
                foreach (var cell in cells)
                    foreach (var type in TypeNames)
                        Helper.ParseString(cell, type);
            var csv = new List<string[]>();
            CSCSV.ParseFile(ref csv, text);
            CSCSV.ParseFile(ref csv, text, 3, ['\t', ',']);

            // A reader of five typed columns: a row with fewer cells is the one documented failure.
            bool i = false, l = false;
            // Rows and both flags start afresh for each input; with a flag left set, Fill would
            // skip the text.
            rows.Clear();
            TableReader.Fill("T", () => text, rows, ref i, ref l,
                c => new object?[] { TableReader.Int(c, 0), TableReader.Text(c, 1), TableReader.IntArray(c, 2), TableReader.Float(c, 3), TableReader.Bool(c, 4) },
                r => (int)r[0]!);
        }, 256, typeof(IndexOutOfRangeException));
    }
}
