/*
 * Pins down how the JsonNode reading methods and TreeJson convert, default and print values, and
 * how trees pass to JsonData and back. The reading tests share one static Descriptor, whose
 * members stand for kinds of value and awkward cases; they only read it, so their order does not
 * matter. The later tests build their own nodes, because a node made in code holds a CLR value
 * where a parsed one holds JSON text.
 */
using System.Text.Json.Nodes;
using Platform.Json;

namespace Platform.Tests.Json;

public class TreeJsonTests
{
    private static readonly JsonNode Descriptor = TreeJson.Parse(
        "{\"url\":\"http://h/login\",\"http\":1,\"times\":\"3\",\"interval\":2.5,\"big\":4294967297," +
        "\"isShowLoading\":true,\"flag\":\"TRUE\",\"zero\":0,\"neg\":-2,\"none\":null,\"args\":{\"a\":[1]},\"bad\":\"x1\",\"huge\":1e20,\"tiny\":-1e20,\"half\":\"-3.5\"}")!;

    /// <summary>
    /// Numbers too big for an int go two ways: the whole number 4294967297, which is 2^32 + 1,
    /// keeps its low 32 bits and gives 1, while 1e20 is clamped to the int limit. 2.5 gives 2 and
    /// "-3.5" gives -4, which neither truncation nor rounding halves away from zero would produce.
    /// </summary>
    [Theory]
    [InlineData("http", 9, 1)]
    [InlineData("times", 9, 3)]
    [InlineData("interval", 9, 2)]
    [InlineData("big", 9, 1)]
    [InlineData("none", 9, 9)]
    [InlineData("missing", 9, 9)]
    [InlineData("bad", 9, 9)]
    [InlineData("isShowLoading", 9, 9)]
    [InlineData("args", 9, 9)]
    [InlineData("huge", 9, int.MaxValue)]
    [InlineData("tiny", 9, int.MinValue)]
    [InlineData("half", 9, -4)]
    public void ReadInt_is_lenient(string key, int defaultValue, int expected)
    {
        Assert.Equal(expected, Descriptor.ReadInt(key, defaultValue));
    }

    /// <summary>
    /// Where a value converts, the default is the opposite of the result, so a reader that merely
    /// returned the default would fail. Text that is no boolean gives the default back: true for
    /// url, false for bad.
    /// </summary>
    [Theory]
    [InlineData("isShowLoading", false, true)]
    [InlineData("flag", false, true)]
    [InlineData("http", false, true)]
    [InlineData("zero", true, false)]
    [InlineData("neg", false, true)]
    [InlineData("url", true, true)]
    [InlineData("bad", false, false)]
    [InlineData("none", true, true)]
    [InlineData("missing", false, false)]
    public void ReadBool_is_lenient(string key, bool defaultValue, bool expected)
    {
        Assert.Equal(expected, Descriptor.ReadBool(key, defaultValue));
    }

    [Theory]
    [InlineData("url", "http://h/login")]
    [InlineData("http", "1")]
    [InlineData("interval", "2.5")]
    [InlineData("isShowLoading", "true")]
    [InlineData("args", "{\"a\":[1]}")]
    [InlineData("none", "-")]
    [InlineData("missing", "-")]
    public void ReadText_gives_the_text_value(string key, string expected)
    {
        Assert.Equal(expected, Descriptor.ReadText(key, "-"));
    }

    [Fact]
    public void Member_tests_and_long_reads()
    {
        // A member whose value is null still counts as present, although the readers give their
        // default for it.
        Assert.True(Descriptor.HasKey("none"));
        Assert.False(Descriptor.HasKey("nothing"));
        Assert.True(Descriptor.IsObjectMember("args"));
        Assert.False(Descriptor.IsObjectMember("url"));
        Assert.Equal(4294967297L, Descriptor.ReadLong("big"));
        Assert.Equal(2.5, Descriptor.ReadDouble("interval"));
        Assert.Equal(2, Descriptor.ReadLong("interval"));
        Assert.Equal(long.MaxValue, Descriptor.ReadLong("huge"));
        Assert.Equal(long.MinValue, Descriptor.ReadLong("tiny"));
        Assert.Equal(-4, Descriptor.ReadLong("half"));
        Assert.Equal(7, Descriptor.ReadLong("missing", 7));
        Assert.Equal(3.0, Descriptor.ReadDouble("times"));
        Assert.Equal(4294967297.0, Descriptor.ReadDouble("big"));
        Assert.Equal(1.5, Descriptor.ReadDouble("bad", 1.5));
        // A null node reads like one without the member, so the default of 0 comes back and
        // nothing is thrown.
        Assert.Equal(0, ((JsonNode?)null).ReadInt("a"));
        Assert.False(JsonNode.Parse("[1]").HasKey("0"));
    }

    [Fact]
    public void Reads_work_on_nodes_built_in_code()
    {
        // These values are a long, a float, a string and a byte, and JsonValue does not convert
        // between CLR number types by itself, so the readers must handle each.
        var node = new JsonObject { ["i"] = 5L, ["d"] = 2.5f, ["s"] = "12", ["u"] = (byte)3 };
        Assert.Equal(5, node.ReadInt("i"));
        Assert.Equal(2, node.ReadInt("d"));
        Assert.Equal(12, node.ReadInt("s"));
        Assert.Equal(3, node.ReadLong("u"));
    }

    [Fact]
    public void Text_is_compact_in_member_order_and_keeps_chinese()
    {
        var node = new JsonObject { ["b"] = "中文", ["a"] = 1, ["n"] = null };
        Assert.Equal("{\"b\":\"中文\",\"a\":1,\"n\":null}", node.ToText());
        Assert.Equal("null", ((JsonNode?)null).ToText());
    }

    [Fact]
    public void Parse_is_lenient_like_the_document_model()
    {
        // The \n is a real line break inside the JSON string, which strict JSON forbids, and of
        // the two "a" members the last one wins.
        var node = TreeJson.Parse("{\"a\":\"x\ny\",\"a\":2}")!;
        Assert.Equal(2, node.ReadInt("a"));
        Assert.Throws<JsonParseException>(() => TreeJson.Parse("{\"a\":"));
        Assert.False(TreeJson.TryParse("[", out _));
    }

    [Fact]
    public void Conversions_keep_members_kinds_and_nulls()
    {
        // 1.0 must come back as a Double although its value is whole, and a Float can only be set
        // in code, since parsed fractions become Double.
        var data = JsonData.Parse("{\"i\":1,\"l\":4294967297,\"d\":1.0,\"s\":\"t\",\"b\":false,\"n\":null,\"a\":[{}]}")!;
        data["f"] = 0.5f;

        var node = data.ToJsonNode()!;
        var back = node.ToJsonData()!;

        Assert.Equal(data.ToJson(), back.ToJson());
        Assert.Equal([JsonKind.Int, JsonKind.Long, JsonKind.Double, JsonKind.String, JsonKind.Boolean],
            new[] { "i", "l", "d", "s", "b" }.Select(k => back[k]!.Kind));
        Assert.Equal(JsonKind.Float, back["f"]!.Kind);
        Assert.Equal(JsonKind.Double, JsonNode.Parse("[1.5]")!.ToJsonData()![0]!.Kind);
        Assert.Equal(JsonKind.Int, JsonNode.Parse("[15]")!.ToJsonData()![0]!.Kind);
    }
}
