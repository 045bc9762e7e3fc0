/*
 * Fixes what comes back when a number, flag or text is read from a JsonData. Reads that take a
 * default convert between kinds and fall back where the value has nothing to convert, while the
 * same names without an argument demand the exact kind and throw otherwise. The GetValue reads
 * look up a member by key first and then convert it or give the default. The conversion table
 * drives all the defaulted reads with default 7 for numbers and true for flags, so a fallback can
 * be told from a converted zero or false.
 */
using Platform.Json;

namespace Velmar.Tests.foundation.formats;

public class JsonDataExtensionReadTests
{
    private static JsonData? J(string text) => JsonData.Parse(text);

    // value, GetInt(7), GetLong(7), GetDouble(7), GetBool(true)
    public static TheoryData<JsonData?, int, long, double, bool> ConversionTable => new()
    {
        { null, 7, 7, 7, true },
        { new JsonData("12"), 12, 12, 12, false },
        { new JsonData("-3"), -3, -3, -3, false },
        { new JsonData("1.5"), 0, 0, 1.5, false },
        { new JsonData("abc"), 0, 0, 0, false },
        { new JsonData("TRUE"), 0, 0, 0, true },
        { new JsonData("false"), 0, 0, 0, false },
        { new JsonData("99999999999"), 0, 99999999999, 99999999999, false },
        { new JsonData(5), 5, 5, 5, true },
        { new JsonData((1L << 32) + 1), 1, (1L << 32) + 1, 4294967297, true },
        { new JsonData(2.5), 2, 2, 2.5, true },
        { new JsonData(3.5), 4, 4, 3.5, true },
        { new JsonData(-2.5), -2, -2, -2.5, true },
        { new JsonData(-3.5), -4, -4, -3.5, true },
        { new JsonData(2.4999), 2, 2, 2.4999, true },
        { new JsonData(1e10), int.MaxValue, 10_000_000_000, 1e10, true },
        { new JsonData(-1e10), int.MinValue, -10_000_000_000, -1e10, true },
        { new JsonData(1e30), int.MaxValue, long.MaxValue, 1e30, true },
        { new JsonData(double.NaN), 0, 0, double.NaN, true },
        { new JsonData(2.5f), 2, 2, 2.5, true },
        { new JsonData(false), 7, 7, 7, false },
        { new JsonData(true), 7, 7, 7, true },
        { new JsonData(), 7, 7, 7, true },
        { JsonData.NewObject(), 7, 7, 7, true },
        { JsonData.NewArray(1), 7, 7, 7, true },
    };

    /// <summary>
    /// Text that does not parse as the wanted number gives 0, not the default: "1.5" as int is 0,
    /// while null gives 7. Doubles round half to even, so 2.5 gives 2 and 3.5 gives 4, and they
    /// clamp at the limits: 1e10 as int is int.MaxValue. A long read as int keeps its low 32 bits
    /// instead, so 2^32 + 1 gives 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConversionTable))]
    public void Typed_reads_follow_the_conversion_table(JsonData? value, int asInt, long asLong, double asDouble, bool asBool)
    {
        Assert.Equal(asInt, value.GetInt(7));
        Assert.Equal(asLong, value.GetLong(7));
        Assert.Equal(asDouble, value.GetDouble(7));
        // The float column is derived by narrowing the double one, so the table needs no separate
        // values; NaN still compares equal under Assert.Equal.
        Assert.Equal((float)asDouble, value.GetFloat(7));
        // Text is true only when it spells true in any case, so "12" gives false. Numbers carry no
        // flag and give the default.
        Assert.Equal(asBool, value.GetBool(true));
    }

    [Fact]
    public void To_reads_use_zero_and_false_as_the_default()
    {
        JsonData? none = null;
        Assert.Equal(0, none.ToInt());
        Assert.Equal(0, none.ToLong());
        Assert.Equal(0f, none.ToFloat());
        Assert.Equal(0.0, none.ToDouble());
        // A number is no flag, so even 1 falls back to the default, which is false here.
        Assert.False(new JsonData(1).ToBool());
        Assert.Equal(2, new JsonData(2.5).ToInt());
        Assert.Equal(0.1f, new JsonData(0.1).ToFloat());
    }

    /// <summary>
    /// A null, boolean or missing member gives the default, as does a value that is not an object.
    /// An empty key gives it even when the object has a member with an empty name. The number 3.5
    /// rounds to 4 as int but stays 3.5 for the other two reads.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"3\"}", "a", 3, 3.0)]
    [InlineData("{\"a\":3.5}", "a", 4, 3.5)]
    [InlineData("{\"a\":null}", "a", 5, 5.0)]
    [InlineData("{\"a\":true}", "a", 5, 5.0)]
    [InlineData("{\"a\":1}", "b", 5, 5.0)]
    [InlineData("{\"a\":1}", "", 5, 5.0)]
    [InlineData("{\"\":1}", "", 5, 5.0)]
    [InlineData("[\"a\"]", "a", 5, 5.0)]
    [InlineData("\"a\"", "a", 5, 5.0)]
    public void GetValue_number_reads_give_the_member_or_the_default(string json, string key, int expectedInt, double expected)
    {
        Assert.Equal(expectedInt, J(json).GetValueInt(key, 5));
        Assert.Equal((float)expected, J(json).GetValueFloat(key, 5f));
        Assert.Equal(expected, J(json).GetValueDouble(key, 5.0));
    }

    [Fact]
    public void GetValue_family_handles_null_values_keys_and_members()
    {
        JsonData? none = null;
        var obj = J("{\"f\":\"2.5\",\"d\":1,\"s\":7,\"n\":null,\"o\":{\"x\":1}}")!;

        Assert.Equal(5, none.GetValueInt("a", 5));
        // A null key is answered with the default, where a plain dictionary lookup would throw.
        Assert.Equal(5, obj.GetValueInt(null!, 5));
        Assert.Equal(2.5f, obj.GetValueFloat("f"));
        Assert.Equal(1.0, obj.GetValueDouble("d"));
        Assert.Equal(0.0, obj.GetValueDouble("missing"));
        Assert.Equal("7", obj.GetValueString("s"));
        // A nested object is returned as its JSON text, and a null member reads as empty text.
        Assert.Equal("{\"x\":1}", obj.GetValueString("o"));
        Assert.Equal("", obj.GetValueString("n"));
        Assert.Equal("dflt", obj.GetValueString("missing", "dflt"));

        // A member that exists is returned itself, not copied. The default is wrapped in a new
        // value of its own kind and also stands in for a null member, so "n" gives 9.
        Assert.Same(obj["o"], obj.GetValue("o", 9));
        Assert.Equal(9, obj.GetValue("n", 9)!.AsInt());
        Assert.Equal(JsonKind.String, obj.GetValue("missing", "t")!.Kind);
        Assert.Null(obj.GetValue("missing"));
        Assert.Null(none.GetValue("o", null));
    }

    [Fact]
    public void One_parameter_reads_are_the_strict_accessors()
    {
        // The stored kind must match exactly and nothing is widened: an int is refused as long,
        // and a float is refused as double.
        Assert.Equal(3, new JsonData(3).GetInt());
        Assert.Equal("s", new JsonData("s").GetString());
        Assert.Equal(1L, new JsonData(1L).GetLong());
        Assert.Throws<InvalidOperationException>(() => new JsonData(3.0).GetInt());
        Assert.Throws<InvalidOperationException>(() => new JsonData(3).GetLong());
        Assert.Throws<InvalidOperationException>(() => new JsonData(3).GetString());
        Assert.Throws<InvalidOperationException>(() => new JsonData("1").GetBool());
        Assert.Throws<InvalidOperationException>(() => new JsonData(1.0).GetFloat());
        Assert.Throws<InvalidOperationException>(() => new JsonData(1f).GetDouble());
        // A null receiver raises the same exception as a wrong kind, so callers have one type to
        // catch.
        Assert.Throws<InvalidOperationException>(() => ((JsonData)null!).GetInt());
    }
}
