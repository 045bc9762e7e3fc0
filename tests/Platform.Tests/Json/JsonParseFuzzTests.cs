/*
 * Feeds generated byte inputs to JsonData.Parse and compares the outcome with JsonDocument.
 * CheckOne first works out the expected result: Strict parses the bytes as they are and, if that
 * fails, once more after EscapeRawControls has rewritten raw control characters. Then both sides
 * must refuse, or both accept with AssertSame finding equal values. Inputs that are accepted also
 * go through the string overload.
 */
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Platform.Json;

namespace Platform.Tests.Json;

/// <summary>Malformed JSON text against the framework's document reader, which is the judge of strict JSON.</summary>
public class JsonParseFuzzTests
{
    private static readonly string[] Samples =
    [
        """{"id":7,"big":4294967297,"rate":1.5,"neg":-2e-3,"name":"名字\"q\\","on":true,"off":false,"none":null}""",
        """[1,"a",null,[],{},[[{"x":[0.25,-0]}]],"\u00e9\ud83d\ude42","tab\tnew\nline"]""",
        """{"rows":{"r_1":[1,"sword",2.5],"r_2":[2,"shield",0]},"text":"C:\\path\\file","empty":""}""",
        "\"just a text\"",
        "12345678901234567890",
    ];

    /// <summary>
    /// JsonDocument stops at 64 levels by default; 256 matches the depth JsonData accepts, so the
    /// two do not disagree over nesting alone.
    /// </summary>
    private static readonly JsonDocumentOptions StrictOptions = new() { MaxDepth = 256 };

    [Fact]
    public void Every_input_parses_as_the_document_reader_reads_it_or_raises_a_parse_error()
    {
        // Fixed seeds make a failing run repeatable. About one input in eight gets a raw control
        // character.
        var random = new Random(5);
        var inputs = Fuzz.Inputs(20240601, 4000, Samples.Select(Encoding.UTF8.GetBytes).ToArray())
            .Select(b => random.Next(8) == 0 ? WithRawControl(random, b) : b);
        Fuzz.Check(inputs, CheckOne, 64, typeof(JsonParseException));
    }

    private static void CheckOne(byte[] input)
    {
        // JsonData.Parse skips a byte order mark and JsonDocument does not, so the mark is removed
        // for the judge only.
        var body = input.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? input[3..] : input;
        // Our one departure from strict JSON: raw control characters inside strings are read as if escaped.
        // Text that is not UTF-8 is refused; the document reader would notice only when a string is read.
        var expected = !Utf8.IsValid(body) ? null : Strict(body) ?? Strict(EscapeRawControls(body));
        JsonData? actual;
        try
        {
            actual = JsonData.Parse(input);
        }
        catch (JsonParseException)
        {
            expected?.Dispose();
            if (expected != null) Assert.Fail($"refused {Convert.ToHexString(input)}, which the document reader reads");
            // Both sides refused, so the exception goes on to Fuzz.Check, which was given its
            // type.
            throw;
        }
        // Acceptance is judged by expected alone, because actual is rightly null for the text
        // null.
        Assert.True(expected != null, $"accepted {Convert.ToHexString(input)}, which the document reader refuses");
        using (expected)
            AssertSame(expected!.RootElement, actual);

        // The text road reads the same.
        var text = Encoding.UTF8.GetString(input);
        // Decoding replaces ill-formed bytes with U+FFFD, so the string overload is compared only
        // if the text encodes back to the same bytes.
        if (Encoding.UTF8.GetBytes(text).AsSpan().SequenceEqual(input))
            Assert.Equal(actual?.ToJson() ?? "null", JsonData.Parse(text)?.ToJson() ?? "null");
    }

    /// <summary>
    /// Returns null for a refusal and also for null input, which lets CheckOne chain it after
    /// EscapeRawControls. The caller must dispose a returned document; on failure it is disposed
    /// here.
    /// </summary>
    private static JsonDocument? Strict(byte[]? utf8)
    {
        if (utf8 == null) return null;
        JsonDocument? document = null;
        try
        {
            document = JsonDocument.Parse(utf8, StrictOptions);
            // JsonDocument.Parse leaves strings escaped, so bad surrogates surface only now, as
            // InvalidOperationException.
            ReadAllTexts(document.RootElement);
            return document;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // A text the reader cannot unescape (a lone surrogate) is refused only when it is read.
            document?.Dispose();
            return null;
        }
    }

    private static void ReadAllTexts(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: e.GetString(); break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray()) ReadAllTexts(x);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // Reading the name forces it to be unescaped, which can throw just as
                    // GetString can.
                    _ = p.Name;
                    ReadAllTexts(p.Value);
                }
                break;
        }
    }

    // Raw control characters inside strings written as \u escapes; null when a backslash stands before one.
    private static byte[]? EscapeRawControls(byte[] utf8)
    {
        var output = new List<byte>(utf8.Length);
        var inString = false;
        for (var i = 0; i < utf8.Length; i++)
        {
            var b = utf8[i];
            if (inString && b == '\\' && i + 1 < utf8.Length)
            {
                if (utf8[i + 1] < 0x20) return null;
                output.Add(b);
                // The escaped byte is copied along with its backslash, so an escaped quote does
                // not reach the toggle below and end the string early.
                output.Add(utf8[++i]);
                continue;
            }
            if (inString && b < 0x20)
            {
                output.AddRange(Encoding.ASCII.GetBytes($"\\u{b:x4}"));
                continue;
            }
            if (b == '"') inString = !inString;
            output.Add(b);
        }
        return output.ToArray();
    }

    private static byte[] WithRawControl(Random random, byte[] input)
    {
        var bytes = input.ToList();
        var quotes = Enumerable.Range(0, bytes.Count).Where(i => bytes[i] == '"').ToList();
        if (quotes.Count == 0) return input;
        // The chosen quote may open a string, close one or be an escaped one, so the character can
        // land inside or outside a string. Both are useful, as the judge decides which is legal.
        bytes.Insert(quotes[random.Next(quotes.Count)] + 1, (byte)random.Next(0, 0x20));
        return bytes.ToArray();
    }

    private static void AssertSame(JsonElement expected, JsonData? actual)
    {
        switch (expected.ValueKind)
        {
            case JsonValueKind.Null:
                Assert.Null(actual);
                break;
            case JsonValueKind.Object:
                // EnumerateObject yields repeated names separately while JsonData keeps the last
                // value, so {"a":1,"a":2} is reduced to a = 2 before comparing.
                var members = expected.EnumerateObject().GroupBy(p => p.Name).Select(g => g.Last()).ToList();
                // Names are sorted on both sides, so member order is not compared here.
                Assert.Equal(members.Select(p => p.Name).Order(StringComparer.Ordinal), actual!.Keys.Order(StringComparer.Ordinal));
                foreach (var p in members) AssertSame(p.Value, actual[p.Name]);
                break;
            case JsonValueKind.Array:
                Assert.Equal(expected.GetArrayLength(), actual!.Count);
                var i = 0;
                foreach (var e in expected.EnumerateArray()) AssertSame(e, actual[i++]);
                break;
            case JsonValueKind.String:
                Assert.Equal(expected.GetString(), actual!.AsString());
                break;
            case JsonValueKind.Number:
                // Whole numbers are compared as long because a double would blur neighbours above
                // 2^53. Fractions, exponents and values outside the long range are compared as
                // double.
                if (expected.TryGetInt64(out var whole) && actual!.Kind is JsonKind.Int or JsonKind.Long)
                    Assert.Equal(whole, actual.Kind == JsonKind.Int ? actual.AsInt() : actual.AsLong());
                else
                    Assert.Equal(expected.GetDouble(), actual!.AsDouble());
                break;
            default:
                Assert.Equal(expected.GetBoolean(), actual!.AsBool());
                break;
        }
    }
}
