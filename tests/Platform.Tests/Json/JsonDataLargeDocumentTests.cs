/*
 * Compares documents from JsonData.Parse, which puts off building their inner values, with a
 * reference built at once from the same text. Document makes a text long enough to be deferred and
 * Built makes the reference through ReadFrom. The tests then read, change, copy and write both and
 * expect equal results. Others check that errors still surface at the parse, that the caller's
 * buffer may be reused and that several threads may be first to read a row.
 */
using System.Text;
using System.Text.Json;
using Platform.Json;

namespace Platform.Tests.Json;

/// <summary>
/// Large documents build their inner objects and arrays only when these are first read; nothing a caller
/// can see may differ from a document built at once.
/// </summary>
public class JsonDataLargeDocumentTests
{
    // Rows with what the writer normalises: escapes, texts it escapes or keeps, numbers in every form,
    // repeated and escaped names, nesting and empty containers.
    private static readonly string[] Rows =
    [
        "{\"id\":1,\"name\":\"怪物\",\"rate\":1.50,\"exp\":1e3,\"neg\":-0,\"big\":12345678901234567890,\"huge\":1E400}",
        "{\"t\":\"a\\\"b\\\\c\\n\\u00e9\\u4e2d\",\"sep\":\"\u2028|\u00a0|<&>\",\"emoji\":\"😀\",\"esc\":\"\\ud83d\\ude00\"}",
        "{\"dup\":1,\"other\":[1,2],\"dup\":2}",
        "{\"a\\u0062\":1,\"ab\":2}",
        "[[],{},[{\"x\":[null,true,false]}],\"\",0.1,-2147483649,4294967297]",
        "{\"deep\":{\"deeper\":{\"deepest\":[1,{\"k\":\"v\"}]}},\"empty\":{}}",
    ];

    /// <summary>
    /// Row r has the shape Rows[r % 6], so the names "0" to "5" in each table reach every shape
    /// once. With the default sizes an injected row is "5999" of "table2".
    /// </summary>
    private static string Document(int tables = 3, int rowsPerTable = 6000, string? inject = null)
    {
        var text = new StringBuilder("{");
        for (var t = 0; t < tables; t++)
        {
            if (t > 0) text.Append(',');
            text.Append("\"table").Append(t).Append("\":{");
            for (var r = 0; r < rowsPerTable; r++)
            {
                if (r > 0) text.Append(',');
                // Only the very last row is replaced, so a parse has to get through all the others
                // before it meets the injected text.
                var row = t == tables - 1 && r == rowsPerTable - 1 && inject != null ? inject : Rows[r % Rows.Length];
                text.Append('"').Append(r).Append("\":").Append(row);
            }
            text.Append('}');
        }
        // Long texts, read on first use like the tables of a configuration document.
        text.Append(",\"long\":\"").Append(string.Concat(Enumerable.Repeat("a\\\"b\\n中😀\\u00e9 ", 300))).Append('"');
        text.Append(",\"plain\":[\"").Append(new string('x', 3000)).Append("\"]");
        text.Append(",\"scalar\":5,\"list\":[1,[2,[3]]]}");
        // Below this size the tests would pass without touching deferred values. Length counts
        // UTF-16 units and each takes at least one byte in UTF-8, so the byte count is no smaller.
        Assert.True(text.Length > JsonData.PendingFromBytes);
        return text.ToString();
    }

    /// <summary>The same text built all at once, through the reader path that never defers.</summary>
    private static JsonData Built(string text)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        // Moves onto the first token, where ReadFrom takes over.
        reader.Read();
        return JsonData.ReadFrom(ref reader)!;
    }

    [Fact]
    public void Written_alike_before_and_after_reading_compact_and_indented()
    {
        var text = Document();
        var expected = Built(text);
        var fromText = JsonData.Parse(text)!;
        var fromBytes = JsonData.Parse(Encoding.UTF8.GetBytes(text))!;

        // Nothing has been read from either parsed document yet, so this writes values that are
        // still deferred.
        Assert.Equal(expected.ToJson(), fromText.ToJson());
        Assert.Equal(expected.ToJson(true), fromBytes.ToJson(true));
        Assert.Equal(expected.ToUtf8Json(), fromText.ToUtf8Json());

        // Reading every row builds it; the text stays the same.
        foreach (var (_, table) in fromText.Members)
            if (table is { IsObject: true })
                foreach (var (_, row) in table.Members) _ = row?.Count;
        Assert.Equal(expected.ToJson(), fromText.ToJson());
    }

    /// <summary>
    /// Each entry is run on a parsed row and on a built one, and the results are compared with
    /// Equals, so it must return a string, number or bool rather than a JsonData. The IsObject and
    /// IsArray checks are there because Rows[4] is an array and the others are objects.
    /// </summary>
    public static TheoryData<string, Func<JsonData, object?>> Reads => new()
    {
        { "count", row => row.Count },
        { "keys", row => row.IsObject ? string.Join(",", row.Keys) : "-" },
        { "by name", row => row.IsObject && row.ContainsKey("dup") ? row["dup"]!.ToJson() : "-" },
        { "try get", row => row.TryGetValue("name", out var v) ? v!.AsString() : "none" },
        { "by position", row => row.Count > 0 ? row[0]?.ToJson() : "-" },
        { "elements", row => row.IsArray ? string.Join("|", row.Elements.Select(e => e?.ToJson())) : "-" },
        { "contains", row => row.IsArray && row.Contains("") },
        { "text form", row => row.ToString() },
        { "deep copy", row => row.DeepClone().ToJson() },
        { "set", row => { if (row.IsObject) row["added"] = 1; else row.Add(1); return row.ToJson(); } },
        { "remove", row => { if (row.IsObject) row.Remove("id"); else row.RemoveAt(0); return row.ToJson(); } },
        { "clear", row => { row.Clear(); return row.ToJson(); } },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Every_read_and_change_of_a_row_gives_what_a_built_row_gives(string what, Func<JsonData, object?> read)
    {
        // Every case parses anew, as some of them change the rows.
        var text = Document();
        var expected = Built(text)["table1"]!;
        var parsed = JsonData.Parse(text)!["table1"]!;
        for (var r = 0; r < Rows.Length; r++)
        {
            var id = r.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(Equals(read(expected[id]!), read(parsed[id]!)), $"{what} of row {id}");
        }
        // Compares the whole table after the changes, so an edit that was lost or that reached a
        // neighbouring row would show.
        Assert.Equal(expected.ToJson(), parsed.ToJson());
    }

    [Fact]
    public void A_row_is_built_once_and_keeps_its_identity_and_kinds()
    {
        var data = JsonData.Parse(Document())!;
        var row = data["table0"]!["0"]!;
        var name = row["name"];
        // The second read must return the stored object; building it again would lose changes made
        // through the first.
        Assert.Same(name, row["name"]);
        Assert.Same(row, data["table0"]!["0"]);
        Assert.Equal(JsonKind.Double, row["rate"]!.Kind);
        // Negative zero counts as an integer, so it is an Int and not a Double.
        Assert.Equal(JsonKind.Int, row["neg"]!.Kind);
        // 1E400 is beyond the range of a double and reads as infinity instead of failing.
        Assert.Equal(double.PositiveInfinity, row["huge"]!.AsDouble());
        // Of two members with the same name the later value wins.
        Assert.Equal("2", data["table0"]!["2"]!["dup"]!.ToJson());
        Assert.Equal("{\"ab\":2}", data["table0"]!["3"]!.ToJson());
    }

    [Fact]
    public void Only_the_memory_form_keeps_the_callers_bytes()
    {
        var text = Document();
        var expected = Built(text).ToJson();
        var bytes = Encoding.UTF8.GetBytes(text);
        var fromSpan = JsonData.Parse(bytes)!;
        // Puts the UTF-8 byte order mark in front, which the parse has to skip. Concat also makes
        // a separate array, untouched by the clearing below.
        var withMark = Encoding.UTF8.GetPreamble().Concat(bytes).ToArray();
        Assert.Equal(expected, JsonData.Parse(withMark.AsMemory())!.ToJson());
        // Wipes the buffer before anything was read from fromSpan, which therefore needs its own
        // copy of the bytes.
        Array.Clear(bytes);
        Assert.Equal(expected, fromSpan.ToJson());
    }

    [Fact]
    public void Long_texts_read_alike()
    {
        var text = Document();
        var expected = Built(text);
        var parsed = JsonData.Parse(text)!;
        Assert.Equal(expected["long"]!.ToJson(), parsed["long"]!.ToJson());
        Assert.Equal(expected["long"]!.AsString(), parsed["long"]!.AsString());
        // Parsed afresh here and below, so that each way of reading is the first to touch the long
        // text.
        Assert.Equal(expected["long"]!.ToString(), JsonData.Parse(text)!["long"]!.ToString());
        Assert.True(JsonData.Parse(text)!["plain"]!.Contains(new string('x', 3000)));
        Assert.Equal(expected.ToJson(), JsonData.Parse(text)!.DeepClone().ToJson());
    }

    [Fact]
    public void Rows_read_from_several_threads_at_once_are_built_alike()
    {
        var text = Document();
        var expected = Built(text)["table0"]!;
        var table = JsonData.Parse(text)!["table0"]!;
        var seen = new string?[8][];
        // Up to eight workers walk the same unread table and race to build its rows. Each writes
        // only its own slot of seen, so the results need no lock.
        Parallel.For(0, seen.Length, t =>
        {
            seen[t] = new string?[table.Count];
            for (var r = 0; r < table.Count; r++) seen[t][r] = table[r]!.Count + table[r]!.ToJson();
        });
        var want = Enumerable.Range(0, expected.Count).Select(r => expected[r]!.Count + expected[r]!.ToJson()).ToArray();
        Assert.All(seen, rows => Assert.Equal(want, rows));
    }

    [Theory]
    [InlineData("{\"id\":1,\"x\":[1,2}")]
    [InlineData("{\"id\":1 \"x\":2}")]
    [InlineData("{\"id\":01}")]
    [InlineData("{\"id\":\"open}")]
    public void Malformed_text_deep_inside_a_large_document_fails_at_the_parse(string badRow)
    {
        // Nothing is read from the result, so the error has to come from Parse itself and not from
        // a later first read. In the last case the open string runs on to the quote before "long",
        // and the bare word after it is the error.
        Assert.Throws<JsonParseException>(() => JsonData.Parse(Document(inject: badRow)));
    }

    [Fact]
    public void Invalid_utf8_or_a_cut_anywhere_fails_and_raw_control_characters_are_accepted()
    {
        var bytes = Encoding.UTF8.GetBytes(Document(inject: "{\"s\":\"INVALID\"}"));
        var at = bytes.AsSpan().IndexOf("INVALID"u8);
        // 0xC3 opens a two-byte sequence and must be followed by 0x80 to 0xBF; 0x28 is not in that
        // range.
        bytes[at] = 0xC3;
        bytes[at + 1] = 0x28;
        Assert.Throws<JsonParseException>(() => JsonData.Parse(bytes));

        var text = Document();
        // The cuts drop the closing brace, end inside the long run of x, and end among the table
        // rows.
        foreach (var cut in new[] { text.Length - 1, text.Length - 40, text.Length / 2 })
            Assert.Throws<JsonParseException>(() => JsonData.Parse(text[..cut]));

        // The tab and line feed stand unescaped inside the string, which strict JSON forbids but
        // this parser accepts.
        var raw = JsonData.Parse(Document(inject: "{\"s\":\"a\tb\nc\"}"))!;
        Assert.Equal("a\tb\nc", raw["table2"]!["5999"]!["s"]!.AsString());
    }
}
