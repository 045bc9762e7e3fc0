/*
 * Checks that what JsonData writes can be parsed again without loss, first on chosen numbers and
 * texts, then on 200 generated documents. The usual proof is a cycle: write the value, parse the
 * text, write again and compare the two texts. RandomValue and RandomText build the generated
 * documents from one seeded Random, so a failing round can be reproduced.
 */
using Platform.Json;

namespace Platform.Tests.Json;

public class JsonDataWriteTests
{
    /// <summary>
    /// Each row gives the value, its JSON text and the kind expected after reading back. Whole
    /// doubles get ".0" so that they do not return as Int, while 1E+20 needs none because its
    /// exponent already marks a Double. A float is written by its own shortest digits, 0.1 and not
    /// 0.10000000149. NaN and the infinities have no JSON number form, so they are written as
    /// strings and come back as String.
    /// </summary>
    public static TheoryData<JsonData, string, JsonKind> Numbers => new()
    {
        { new JsonData(7.0), "7.0", JsonKind.Double },
        { new JsonData(-0.0), "-0.0", JsonKind.Double },
        { new JsonData(0.1), "0.1", JsonKind.Double },
        { new JsonData(1e20), "1E+20", JsonKind.Double },
        { new JsonData(3f), "3.0", JsonKind.Double },
        { new JsonData(0.1f), "0.1", JsonKind.Double },
        { new JsonData(double.NaN), "\"NaN\"", JsonKind.String },
        { new JsonData(double.PositiveInfinity), "\"Infinity\"", JsonKind.String },
        { new JsonData(float.NegativeInfinity), "\"-Infinity\"", JsonKind.String },
        { new JsonData(long.MinValue), "-9223372036854775808", JsonKind.Long },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_are_written_so_that_they_read_back_with_the_same_text(JsonData value, string json, JsonKind readBack)
    {
        Assert.Equal(json, value.ToJson());
        var back = JsonData.Parse(json)!;
        Assert.Equal(readBack, back.Kind);
        // ToString is compared because the kinds may differ: a Double NaN and the String "NaN"
        // both give NaN.
        Assert.Equal(value.ToString(), back.ToString());
    }

    [Fact]
    public void Texts_are_written_in_utf8_with_only_the_needed_escapes()
    {
        var obj = JsonData.NewObject();
        // Holds characters that the default System.Text.Json encoder would escape (Chinese text,
        // <, >, & and the apostrophe). Here only the quote, the backslash and U+0007 may be
        // escaped.
        obj["名"] = "中文 <b>&'\"\\\u0007/";
        Assert.Equal("{\"名\":\"中文 <b>&'\\\"\\\\\\u0007/\"}", obj.ToJson());
        Assert.Equal(obj.ToJson(), System.Text.Encoding.UTF8.GetString(obj.ToUtf8Json()));
    }

    [Fact]
    public void Indented_text_reads_back_to_the_same_value()
    {
        var data = JsonData.Parse("{\"a\":[1,{\"b\":\"x\"}],\"c\":{},\"d\":[],\"e\":2.0,\"f\":[-3.0,1e20,0.5]}")!;
        // A whole float set in code has to be written as 4.0; written as 4 it would return as an
        // Int and spoil the comparison below.
        data["g"] = 4f;
        var indented = data.ToJson(true);

        Assert.Contains("\n  \"a\": [", indented);
        // Both sides are reduced to compact text, so layout is ignored while values and member
        // order still count.
        Assert.Equal(data.ToJson(), JsonData.Parse(indented)!.ToJson());
    }

    [Fact]
    public void Generated_documents_round_trip_through_text()
    {
        var random = new Random(1234);
        for (int round = 0; round < 200; round++)
        {
            var value = RandomValue(random, 0);
            var text = value.ToJson();
            var back = JsonData.Parse(text)!;
            Assert.Equal(text, back.ToJson());
            Assert.Equal(text, back.DeepClone().ToJson());
        }
    }

    private static JsonData RandomValue(Random random, int depth)
    {
        // Next excludes its upper bound, so picks run from 1 to 8, with 8 falling to the default
        // case. Beyond depth 4 the range starts at 3, leaving out objects and arrays; this ends
        // the recursion.
        int pick = depth > 4 ? random.Next(3, 9) : random.Next(1, 9);
        switch (pick)
        {
            case 1:
            {
                var obj = JsonData.NewObject();
                int n = random.Next(0, 14);
                // Random names can repeat, and a repeat overwrites the earlier member, so n is
                // only an upper bound on the count. About one value in six is null.
                for (int i = 0; i < n; i++) obj[RandomText(random)] = random.Next(6) == 0 ? null : RandomValue(random, depth + 1);
                return obj;
            }
            case 2:
            {
                var array = JsonData.NewArray();
                int n = random.Next(0, 6);
                for (int i = 0; i < n; i++) array.Add(random.Next(6) == 0 ? null : RandomValue(random, depth + 1));
                return array;
            }
            case 3: return new JsonData(RandomText(random));
            case 4: return random.Next(int.MinValue, int.MaxValue);
            case 5: return random.NextInt64(long.MinValue, long.MaxValue);
            case 6: return (random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-10, 30));
            // Eighths are exact in binary, and some come out whole, such as 16 / 8 = 2, which
            // exercises the ".0" rule.
            case 7: return random.Next(-1000, 1000) / 8.0;
            default: return random.Next(2) == 0;
        }
    }

    /// <summary>
    /// Mixes characters that need escaping with ones of two, three and four UTF-8 bytes. The emoji
    /// is a surrogate pair kept as one piece, so no lone surrogate can arise.
    /// </summary>
    private static readonly string[] Pieces = ["a", "b", "\"", "\\", "/", "\n", "\t", "\u0001", "é", "中", "😀", " "];

    private static string RandomText(Random random)
    {
        var text = new System.Text.StringBuilder();
        // The count is drawn once, from 0 to 7, so empty texts and empty member names occur too.
        for (int i = random.Next(0, 8); i > 0; i--) text.Append(Pieces[random.Next(Pieces.Length)]);
        return text.ToString();
    }
}
