/*
 * Setup builds one document and parses it into each model once, so the Write benchmarks time
 * writing alone, while the Parse and ParseAndWrite ones start from the bytes or the text on every
 * call. The results are grouped by category because each category has its own JsonDocument
 * baseline. Touch walks a tree to force lazily built parts into being, and WriteWith sends the
 * output of the Utf8JsonWriter benchmarks into one reused buffer, so these do not pay for a new
 * output array each time.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Platform.Json;
using LitJsonData = LitJson.JsonData;
using LitJsonMapper = LitJson.JsonMapper;

namespace Velmar.Benchmarks;

/// <summary>
/// Parsing and writing a game configuration document (about 5 MB: tables of rows keyed by id) with the
/// document model, beside System.Text.Json's read-only document (the baseline, so that the ratio column
/// reads against the floor), its tree (JsonNode) and LitJson, the model such hosts usually pick.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class JsonConfigBenchmarks
{
    private byte[] _document = [];
    private JsonData _data = null!;
    /// <summary>
    /// Parsed from the same bytes as _data but kept apart: reading changes what a document holds in
    /// built form, and _data has to stay unread for Write_JsonData to measure that case.
    /// </summary>
    private JsonData _dataRead = null!;
    private JsonNode _node = null!;
    private JsonDocument _jsonDocument = null!;
    private string _text = "";
    private LitJsonData _litJson = null!;
    /// <summary>
    /// Starts at 8 MB (8 &lt;&lt; 20 = 8,388,608 bytes), more than the document of about 5 MB, so
    /// growing the buffer does not show up in the write results.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _output = new(8 << 20);

    [GlobalSetup]
    public void Setup()
    {
        _document = BuildDocument(tables: 40, rowsPerTable: 600);
        _data = JsonData.Parse(_document)!;
        _dataRead = JsonData.Parse(_document)!;
        Touch(_dataRead); // every row read, so it is written from its built form
        _node = JsonNode.Parse(_document)!;
        Touch(_node); // a tree that has been read, as the game reads its configuration
        // JsonDocument reads from the array it is given instead of copying it, so _document must
        // not be changed while this is in use.
        _jsonDocument = JsonDocument.Parse(_document);
        _text = Encoding.UTF8.GetString(_document);
        _litJson = LitJsonMapper.ToObject(_text);
        Console.WriteLine($"// configuration document: {_document.Length / 1024.0 / 1024.0:F2} MB");
    }

    /// <summary>
    /// Disposing returns the pooled memory that JsonDocument rents for its parse data.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => _jsonDocument.Dispose();

    [BenchmarkCategory("Parse"), Benchmark]
    public JsonData? Parse_JsonData() => JsonData.Parse(_document);

    [BenchmarkCategory("Parse"), Benchmark]
    public JsonData? Parse_JsonData_ReadAll()
    {
        // Large documents build their rows when first read: this is the cost when every row is read.
        var data = JsonData.Parse(_document);
        Touch(data);
        return data;
    }

    [BenchmarkCategory("Parse"), Benchmark]
    public JsonNode? Parse_JsonNode()
    {
        // JsonNode builds its children on first access; reading them all is what a tree is parsed for.
        var node = JsonNode.Parse(_document);
        Touch(node);
        return node;
    }

    [BenchmarkCategory("Parse"), Benchmark(Baseline = true)]
    public int Parse_JsonDocument()
    {
        using var doc = JsonDocument.Parse(_document);
        // Counts the 40 tables at the top level. Parse has already scanned the whole text by then,
        // but no object is made per row.
        return doc.RootElement.GetPropertyCount();
    }

    [BenchmarkCategory("Write"), Benchmark]
    public int Write_JsonData() => WriteWith(w => _data.WriteTo(w));

    [BenchmarkCategory("Write"), Benchmark]
    public int Write_JsonData_AfterReading() => WriteWith(w => _dataRead.WriteTo(w));

    [BenchmarkCategory("Write"), Benchmark]
    public int Write_JsonNode() => WriteWith(w => _node.WriteTo(w));

    [BenchmarkCategory("Write"), Benchmark(Baseline = true)]
    public int Write_JsonDocument() => WriteWith(w => _jsonDocument.WriteTo(w));

    [BenchmarkCategory("ParseAndWrite"), Benchmark]
    public int ParseAndWrite_JsonData()
    {
        var data = JsonData.Parse(_document)!;
        // The rows are not touched between parsing and writing, unlike in the JsonNode
        // counterpart, so this is the cost of passing a document through without reading it.
        return WriteWith(w => data.WriteTo(w));
    }

    /// <summary>
    /// Returns a result of its own instead of filling the shared buffer, so the memory for the
    /// output counts here.
    /// </summary>
    [BenchmarkCategory("ParseAndWrite"), Benchmark]
    public int ParseAndWrite_JsonData_ToText() => JsonData.Parse(_document)!.ToUtf8Json().Length;

    [BenchmarkCategory("ParseAndWrite"), Benchmark]
    public int ParseAndWrite_JsonNode()
    {
        var node = JsonNode.Parse(_document)!;
        Touch(node);
        return WriteWith(w => node.WriteTo(w));
    }

    /// <summary>
    /// Starts from text that Setup decoded, so turning UTF-8 into characters is not part of this
    /// figure.
    /// </summary>
    [BenchmarkCategory("Parse"), Benchmark]
    public LitJsonData Parse_LitJson() => LitJsonMapper.ToObject(_text);

    [BenchmarkCategory("Write"), Benchmark]
    public int Write_LitJson()
    {
        // ToJson() keeps the text it made once; writing through a writer does the work every time.
        var text = new StringBuilder(8 << 20);
        _litJson.ToJson(new LitJson.JsonWriter(text));
        return text.Length;
    }

    /// <summary>
    /// The object is new on each call, so ToJson has no kept text to return and does the full work.
    /// The length is in characters, not bytes as in the benchmarks that use WriteWith.
    /// </summary>
    [BenchmarkCategory("ParseAndWrite"), Benchmark]
    public int ParseAndWrite_LitJson() => LitJsonMapper.ToObject(_text).ToJson().Length;

    [BenchmarkCategory("ParseAndWrite"), Benchmark(Baseline = true)]
    public int ParseAndWrite_JsonDocument()
    {
        using var doc = JsonDocument.Parse(_document);
        return WriteWith(w => doc.WriteTo(w));
    }

    /// <summary>
    /// Runs one write from the start of the shared buffer and returns the number of bytes written.
    /// ResetWrittenCount keeps the memory and only rewinds the position. The writer holds back
    /// bytes until it is flushed, which its disposal does, so WrittenCount must be read after the
    /// using block or the end of the document would be missing from the count.
    /// </summary>
    private int WriteWith(Action<Utf8JsonWriter> write)
    {
        _output.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_output, new JsonWriterOptions { SkipValidation = true }))
        {
            write(writer);
        }
        return _output.WrittenCount;
    }

    /// <summary>
    /// Visits members and elements depth first, and enumerating them is what makes the rows get
    /// built. Null and plain values end the recursion.
    /// </summary>
    private static void Touch(JsonData? data)
    {
        if (data == null) return;
        if (data.IsObject)
        {
            foreach (var (_, child) in data.Members) Touch(child);
        }
        else if (data.IsArray)
        {
            foreach (var child in data.Elements) Touch(child);
        }
    }

    /// <summary>
    /// The same walk for JsonNode. A JSON null, such as each row's extra, arrives as a null
    /// reference and matches no case, and plain values match none either.
    /// </summary>
    private static void Touch(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj) Touch(child);
                break;
            case JsonArray array:
                foreach (var child in array) Touch(child);
                break;
        }
    }

    /// <summary>{table: {rowId: row}} with rows of numbers, texts, Chinese names, arrays and small objects.</summary>
    internal static byte[] BuildDocument(int tables, int rowsPerTable)
    {
        // The fixed seed gives the same document on each run, so results can be compared. Adding,
        // removing or reordering calls to random changes the values that follow.
        var random = new Random(42);
        var text = new StringBuilder(6 << 20);
        text.Append('{');
        for (int t = 0; t < tables; t++)
        {
            if (t > 0) text.Append(',');
            text.Append("\"table").Append(t).Append("\":{");
            for (int r = 0; r < rowsPerTable; r++)
            {
                if (r > 0) text.Append(',');
                // Ids restart at 1000 in each table, so with 600 rows they run from 1000 to 1599
                // and are unique only within their table.
                int id = 1000 + r;
                text.Append('"').Append(id).Append("\":{\"id\":").Append(id)
                    .Append(",\"name\":\"怪物").Append(random.Next(10000)).Append('"')
                    .Append(",\"desc\":\"Level ").Append(r).Append(" guardian of the northern gate\"")
                    .Append(",\"hp\":").Append(random.Next(100, 100000))
                    .Append(",\"atk\":").Append((random.NextDouble() * 500).ToString("F2", System.Globalization.CultureInfo.InvariantCulture))
                    .Append(",\"speed\":").Append((random.NextDouble() * 3).ToString("F3", System.Globalization.CultureInfo.InvariantCulture))
                    .Append(",\"type\":").Append(random.Next(5))
                    .Append(",\"boss\":").Append(random.Next(10) == 0 ? "true" : "false")
                    .Append(",\"icon\":\"icon_").Append(random.Next(300)).Append('"')
                    .Append(",\"drops\":[").Append(random.Next(100)).Append(',').Append(random.Next(100)).Append(',').Append(random.Next(100)).Append(']')
                    .Append(",\"skills\":[{\"id\":").Append(random.Next(500)).Append(",\"lv\":").Append(random.Next(1, 10))
                    .Append("},{\"id\":").Append(random.Next(500)).Append(",\"lv\":").Append(random.Next(1, 10)).Append("}]")
                    .Append(",\"unlock\":").Append(random.NextInt64(1_000_000_000_000, 9_000_000_000_000))
                    .Append(",\"extra\":null}");
            }
            text.Append('}');
        }
        text.Append('}');
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
