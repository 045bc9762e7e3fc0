/*
 * Checks JsonData.Parse, TryParse and ReadFrom from outside: what a text becomes, which texts are
 * refused, and how deep nesting may go. Accepted texts are usually checked by writing the value
 * back with ToJson, so these tests lean on the writer as well as the parser. Refused texts must
 * end in JsonParseException rather than another exception or a crash. The test methods share the
 * Document constant and no mutable state, so they can run in any order.
 */
using System.Text;
using System.Text.Json;
using Platform.Json;

namespace Platform.Tests.Json;

public class JsonDataParseTests
{
    /// <summary>
    /// Must stay in the exact form ToJson emits, because it is compared character for character: no
    /// spaces, 3.0 with its fraction, non-ASCII text unescaped, and only the quote and the
    /// backslash escaped. Its root must stay an object too, since the truncation test needs a text
    /// that is complete only at its last character.
    /// </summary>
    private const string Document =
        "{\"id\":7,\"big\":4294967297,\"rate\":1.5,\"whole\":3.0,\"name\":\"名字\\\"q\\\\\",\"on\":true," +
        "\"off\":false,\"none\":null,\"list\":[1,\"a\",null,[],{}],\"row\":{\"x\":-2,\"y\":[0.25]}}";

    [Fact]
    public void Document_round_trips_to_the_same_compact_text_with_kinds_kept()
    {
        var data = JsonData.Parse(Document)!;

        Assert.Equal(Document, data.ToJson());
        Assert.Equal(JsonKind.Int, data["id"]!.Kind);
        Assert.Equal(JsonKind.Long, data["big"]!.Kind);
        // The number is whole, but the fraction in its text makes it a Double, so it can be
        // written back as 3.0 and not 3.
        Assert.Equal(JsonKind.Double, data["whole"]!.Kind);
        Assert.Equal("名字\"q\\", data["name"]!.AsString());
        // A JSON null is held as a C# null, so the indexer's result alone does not prove the
        // member exists; ContainsKey does.
        Assert.Null(data["none"]);
        Assert.True(data.ContainsKey("none"));
        Assert.Equal(5, data["list"]!.Count);
        Assert.Null(data["list"]![2]);
        Assert.Equal(0.25, data["row"]!["y"]![0]!.AsDouble());
    }

    /// <summary>
    /// A number without fraction or exponent takes the narrowest of Int and Long that holds it:
    /// 2147483647 is the largest int, so 2147483648 becomes Long. 12345678901234567890 exceeds the
    /// long range (about 9.22E+18) and falls to Double. The third argument is the ToString form,
    /// which differs from JSON text: 1.0 gives "1" here, while ToJson keeps the fraction.
    /// </summary>
    [Theory]
    [InlineData("5", JsonKind.Int, "5")]
    [InlineData("-0", JsonKind.Int, "0")]
    [InlineData("2147483647", JsonKind.Int, "2147483647")]
    [InlineData("2147483648", JsonKind.Long, "2147483648")]
    [InlineData("-2147483649", JsonKind.Long, "-2147483649")]
    [InlineData("1.0", JsonKind.Double, "1")]
    [InlineData("1e3", JsonKind.Double, "1000")]
    [InlineData("12345678901234567890", JsonKind.Double, "1.2345678901234567E+19")]
    [InlineData("\"x\"", JsonKind.String, "x")]
    [InlineData("true", JsonKind.Boolean, "True")]
    [InlineData("{}", JsonKind.Object, "{}")]
    [InlineData("[]", JsonKind.Array, "[]")]
    public void Top_level_values_get_their_kind(string text, JsonKind kind, string textForm)
    {
        var value = JsonData.Parse(text)!;
        Assert.Equal(kind, value.Kind);
        Assert.Equal(textForm, value.ToString());
    }

    [Fact]
    public void Null_text_gives_null_and_a_byte_order_mark_is_skipped()
    {
        // The text null parses successfully to a null reference, so a null result from Parse is
        // not a sign of failure.
        Assert.Null(JsonData.Parse("null"));
        Assert.Equal(3, JsonData.Parse("\uFEFF{\"a\":3}")!["a"]!.AsInt());
        // Goes through the byte overload, where the mark is the three-byte UTF-8 preamble; the
        // line above covers the string overload, where it is the single character U+FEFF.
        Assert.Equal(3, JsonData.Parse(Encoding.UTF8.GetPreamble().Concat("[3]"u8.ToArray()).ToArray())![0]!.AsInt());
    }

    [Fact]
    public void Raw_control_characters_inside_strings_are_accepted_and_written_escaped()
    {
        var data = JsonData.Parse("{\"a\":\"line1\nline2\ttab\u0001\",\"b\\\"\":\"\r\"}")!;

        Assert.Equal("line1\nline2\ttab\u0001", data["a"]!.AsString());
        Assert.Equal("\r", data["b\""]!.AsString());
        Assert.Equal("{\"a\":\"line1\\nline2\\ttab\\u0001\",\"b\\\"\":\"\\r\"}", data.ToJson());
    }

    [Fact]
    public void Long_texts_with_raw_control_characters_are_accepted_too()
    {
        // 5000 letters plus the raw newline make the 5001 characters expected below.
        var text = "[\"" + new string('x', 5000) + "\n\"]";
        Assert.Equal(5001, JsonData.Parse(text)![0]!.AsString().Length);
    }

    /// <summary>
    /// Besides plain syntax errors, these cases bound the tolerance for raw control characters: the
    /// string must still be closed, and a backslash directly before a raw control character is an
    /// error even when an earlier string in the text was tolerated. Comments, single quotes,
    /// trailing commas and a second top-level value are refused as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"a\":")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{a:1}")]
    [InlineData("[1,]")]
    [InlineData("{\"a\":1,}")]
    [InlineData("[1 2]")]
    [InlineData("{}x")]
    [InlineData("{} {}")]
    [InlineData("tru")]
    [InlineData("01")]
    [InlineData("NaN")]
    [InlineData("'a'")]
    [InlineData("\"abc")]
    [InlineData("[\"a\u0001")]
    [InlineData("\"\\\u0002\"")]
    [InlineData("[\"ok\n\", \"a\\\n\"]")]
    [InlineData("{\"a\":\"\\x\"}")]
    [InlineData("// note\n{}")]
    [InlineData("]")]
    public void Malformed_text_raises_a_parse_error(string text)
    {
        var ex = Assert.Throws<JsonParseException>(() => JsonData.Parse(text));
        Assert.StartsWith("Malformed JSON text", ex.Message);
        // TryParse has to agree with Parse on the same text: false and a null value where Parse
        // throws.
        Assert.False(JsonData.TryParse(text, out var value));
        Assert.Null(value);
    }

    [Fact]
    public void Every_truncation_of_a_document_raises_a_parse_error()
    {
        // Stops one short of the full length, so the root object's closing brace is missing from
        // each prefix. The cuts fall inside names, numbers, literals and escapes too.
        for (int length = 0; length < Document.Length; length++)
        {
            var prefix = Document[..length];
            var ex = Record.Exception(() => JsonData.Parse(prefix));
            // Record.Exception is used instead of Assert.Throws so that a failure can name the
            // prefix length and what came back.
            Assert.True(ex is JsonParseException, $"prefix of {length} chars gave {ex?.GetType().Name ?? "a value"}");
        }
    }

    [Fact]
    public void A_failed_parse_leaves_the_next_parse_on_the_same_thread_intact()
    {
        // Breaks off with an object, an array and a second object still open. Anything left over
        // from that attempt would show up in the exact text compared on the next line.
        Assert.Throws<JsonParseException>(() => JsonData.Parse("{\"a\":[1,2,{\"b\":"));
        Assert.Equal("{\"c\":[3]}", JsonData.Parse("{\"c\":[3]}")!.ToJson());
    }

    [Fact]
    public void Invalid_utf8_raises_a_parse_error()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is a plain parenthesis and not a
        // continuation byte (0x80 to 0xBF). The brackets and quotes around it are well formed, so
        // only the encoding can cause the refusal.
        byte[] bytes = [(byte)'[', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)']'];
        Assert.Throws<JsonParseException>(() => JsonData.Parse(bytes));
    }

    [Fact]
    public void Nesting_beyond_the_depth_limit_raises_a_parse_error_not_a_crash()
    {
        // A stack overflow cannot be caught in .NET and would end the whole test process, so the
        // parser has to stop at its depth limit long before 100,000 levels.
        var deep = new string('[', 100_000) + new string(']', 100_000);
        Assert.Throws<JsonParseException>(() => JsonData.Parse(deep));
        var allowed = new string('[', 200) + new string(']', 200);
        Assert.Equal(allowed, JsonData.Parse(allowed)!.ToJson());
    }

    // Padding sends the text down each way in: a rented buffer, an array of its own, a large document.
    [Theory]
    [InlineData(0)]
    [InlineData(400_000)]
    [InlineData(1 << 20)]
    public void Text_nested_256_deep_parses_and_one_deeper_is_refused(int padding)
    {
        // The object is the innermost level, so depth - 1 arrays surround it: Nested(256) is 255
        // opening brackets, the object, then 255 closing ones. This makes the limit count arrays
        // and objects together.
        static string Nested(int depth) => new string('[', depth - 1) + "{\"k\":1}" + new string(']', depth - 1);
        var onLimit = Nested(256);
        // Trailing spaces change the length without changing the value, so the written result is
        // still compared with the unpadded text.
        var pad = new string(' ', padding);
        Assert.Equal(onLimit, JsonData.Parse(onLimit + pad)!.ToJson());
        Assert.Equal(onLimit, JsonData.Parse(Encoding.UTF8.GetBytes(onLimit + pad))!.ToJson());
        Assert.Throws<JsonParseException>(() => JsonData.Parse(Nested(257) + pad));
        Assert.Throws<JsonParseException>(() => JsonData.Parse(Encoding.UTF8.GetBytes(Nested(257) + pad)));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    [InlineData(40)]
    public void A_repeated_member_name_keeps_its_first_position_and_last_value(int members)
    {
        // With members = 3 this gives {"k0":0,"k1":1,"k2":2,"k1":"last"}: three members, k1 still
        // at index 1, now holding "last". The count must be at least 2, or k1 would not be a
        // repeat.
        var text = "{" + string.Join(",", Enumerable.Range(0, members).Select(i => $"\"k{i}\":{i}")) + ",\"k1\":\"last\"}";

        var data = JsonData.Parse(text)!;

        Assert.Equal(members, data.Count);
        Assert.Equal("k1", data.Keys[1]);
        Assert.Equal("last", data["k1"]!.AsString());
        Assert.Equal("last", data[1]!.AsString());
    }

    [Theory]
    [InlineData("{\"a\":1,\"\\u0061\":2}")]
    [InlineData("{\"\\u0061\":1,\"a\":2}")]
    public void A_name_repeated_once_escaped_is_still_one_member(string text)
    {
        var data = JsonData.Parse(text)!;
        Assert.Equal(1, data.Count);
        Assert.Equal(2, data["a"]!.AsInt());
    }

    [Fact]
    public void Documents_with_more_distinct_names_than_are_shared_parse_alike()
    {
        var names = Enumerable.Range(0, 20_000).Select(i => $"n{i:x}").ToArray();
        // Each row repeats its own name, so the second value wins: row 997 is
        // {"n3e5":997,"n3e5":998} and must read as 998. That tests repeats among 20,000 different
        // names.
        var text = "[" + string.Join(",", names.Select((n, i) => $"{{\"{n}\":{i},\"{n}\":{i + 1}}}")) + "]";

        var data = JsonData.Parse(text)!;

        Assert.Equal(20_000, data.Count);
        for (int i = 0; i < names.Length; i += 997)
        {
            Assert.Equal(1, data[i]!.Count);
            Assert.Equal(i + 1, data[i]![names[i]]!.AsInt());
        }
    }

    [Fact]
    public void Rows_share_their_member_names()
    {
        var data = JsonData.Parse("[{\"name\":1},{\"name\":2}]")!;
        // Assert.Same compares references: equal text is not enough, both rows must hold the same
        // string instance.
        Assert.Same(data[0]!.Keys[0], data[1]!.Keys[0]);
    }

    [Fact]
    public void ReadFrom_reads_one_value_and_leaves_the_reader_on_its_last_token()
    {
        var reader = new Utf8JsonReader("[{\"a\":[1]},2]"u8);
        // Two reads are needed: the first lands on the outer array's start, the second on the
        // object's start. ReadFrom expects the reader to be on the first token of the value
        // already.
        reader.Read();
        reader.Read();

        var first = JsonData.ReadFrom(ref reader);

        Assert.Equal(JsonTokenType.EndObject, reader.TokenType);
        Assert.Equal("{\"a\":[1]}", first!.ToJson());
        // ReadFrom stopped on the object's closing brace, so the caller advances to the next value
        // itself.
        reader.Read();
        Assert.Equal(2, JsonData.ReadFrom(ref reader)!.AsInt());
        reader.Read();
        JsonParseException? refused = null;
        // A ref struct such as Utf8JsonReader cannot be captured by a lambda, which rules out
        // Assert.Throws here.
        try
        {
            JsonData.ReadFrom(ref reader);
        }
        catch (JsonParseException ex)
        {
            refused = ex;
        }
        Assert.NotNull(refused); // positioned on the closing bracket: no value to read
    }
}
