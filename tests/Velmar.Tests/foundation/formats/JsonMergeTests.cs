/*
 * Fixes how UStaticFuncs merges one JSON tree into another, where the first argument is the source
 * and the second the target with the incoming data. The merges change the source in place and
 * usually return it, so the tests check both the resulting text and which instance came back.
 * MergeData overwrites, MergeArray skips elements already present, the two By_id methods file data
 * under keys, and MergeDataAdd sums whole numbers through nested objects.
 */
using Platform.Json;

namespace Velmar.Tests.foundation.formats;

public class JsonMergeTests
{
    private static JsonData? J(string text) => JsonData.Parse(text);

    /// <summary>
    /// Arrays are joined without removing duplicates, so [1] and [2,1] give [1,2,1]. For objects
    /// the target's member wins. A scalar target replaces the source as the result, and a null on
    /// either side gives the other argument back.
    /// </summary>
    [Theory]
    [InlineData("[1]", "[2,1]", "[1,2,1]", true)]
    [InlineData("{\"a\":1,\"b\":2}", "{\"b\":3,\"c\":[4]}", "{\"a\":1,\"b\":3,\"c\":[4]}", true)]
    [InlineData("{\"a\":1}", "5", "5", false)]
    [InlineData("{\"a\":1}", "\"t\"", "\"t\"", false)]
    [InlineData("{\"a\":1}", "null", "{\"a\":1}", true)]
    [InlineData("null", "{\"a\":1}", "{\"a\":1}", false)]
    public void MergeData(string source, string target, string expected, bool returnsSource)
    {
        var s = J(source);
        var t = J(target);
        var result = UStaticFuncs.MergeData(s, t);
        Assert.Equal(expected, result?.ToJson() ?? "null");
        // Compares instances, because a caller that holds the source must know whether it was
        // changed in place or another value was returned.
        Assert.Same(returnsSource ? s : t, result);
    }

    [Fact]
    public void MergeData_with_a_scalar_target_leaves_the_source_unchanged()
    {
        var source = J("{\"a\":1}")!;
        UStaticFuncs.MergeData(source, J("5"));
        Assert.Equal("{\"a\":1}", source.ToJson());
    }

    /// <summary>
    /// Elements are compared by text, so 1 equals "1" and true equals "True". Appended elements
    /// count at once: in the second row 1 is skipped, 2 and the first null are added, and the
    /// second null is then a duplicate.
    /// </summary>
    [Theory]
    [InlineData("[\"a\"]", "[\"a\",\"b\",\"b\"]", "[\"a\",\"b\"]")]
    [InlineData("[1,\"1\"]", "[1,2,null,null]", "[1,\"1\",2,null]")]
    [InlineData("[]", "[true,\"True\"]", "[true]")]
    public void MergeArray_appends_elements_whose_text_is_new(string source, string target, string expected)
    {
        var s = J(source)!;
        Assert.Same(s, UStaticFuncs.MergeArray(s, J(target)));
        Assert.Equal(expected, s.ToJson());
    }

    [Fact]
    public void MergeArray_needs_an_array_target()
    {
        // Only an array target is accepted, and anything else gives null. A null source is allowed
        // and returns the target itself.
        Assert.Null(UStaticFuncs.MergeArray(J("[1]"), J("{\"a\":1}")));
        Assert.Null(UStaticFuncs.MergeArray(J("[1]"), null));
        var target = J("[1]");
        Assert.Same(target, UStaticFuncs.MergeArray(null, target));
    }

    [Fact]
    public void MergeDataToObjectBy_id_merges_into_collections_sets_missing_keys_and_keeps_scalars()
    {
        var source = J("{\"bag\":{\"a\":1},\"list\":[1],\"n\":5}")!;

        UStaticFuncs.MergeDataToObjectBy_id(source, J("{\"b\":2}"), "bag");
        UStaticFuncs.MergeDataToObjectBy_id(source, J("[2]"), "list");
        // The existing number 5 is kept, because a scalar already under the key is neither merged
        // nor replaced. Under a missing key, as with "new", the data is simply set.
        UStaticFuncs.MergeDataToObjectBy_id(source, J("6"), "n");
        UStaticFuncs.MergeDataToObjectBy_id(source, J("{\"x\":1}"), "new");

        Assert.Equal("{\"bag\":{\"a\":1,\"b\":2},\"list\":[1,2],\"n\":5,\"new\":{\"x\":1}}", source.ToJson());

        var all = J("{\"bag\":{\"a\":1}}")!;
        // Without a key, each member of the target is filed under its own name by the same rules.
        Assert.Same(all, UStaticFuncs.MergeDataToObjectBy_id(all, J("{\"bag\":{\"c\":3},\"other\":7}")));
        Assert.Equal("{\"bag\":{\"a\":1,\"c\":3},\"other\":7}", all.ToJson());
    }

    [Fact]
    public void MergeArrayToObjectBy_id_files_elements_by_id_and_minus_one_without_one()
    {
        var source = J("{}")!;
        // The number 3 becomes the text key "3". The element without an _id goes under "-1".
        UStaticFuncs.MergeArrayToObjectBy_id(source, J("[{\"_id\":3,\"n\":1},{\"n\":2}]"));
        Assert.Equal("{\"3\":{\"_id\":3,\"n\":1},\"-1\":{\"n\":2}}", source.ToJson());

        // The key "3" exists now, so the element is merged into it and "m" joins "n". The bare 7
        // is not an object and leaves no trace.
        UStaticFuncs.MergeArrayToObjectBy_id(source, J("[{\"_id\":3,\"m\":5},7]"));
        Assert.Equal("{\"3\":{\"_id\":3,\"n\":1,\"m\":5},\"-1\":{\"n\":2}}", source.ToJson());

        var byKey = UStaticFuncs.MergeArrayToObjectBy_id(J("{}"), J("[{\"id\":\"a\"}]"), "id");
        Assert.Equal("{\"a\":{\"id\":\"a\"}}", byKey!.ToJson());

        var plain = J("{\"a\":1}");
        // An object target is accepted as well and is merged member by member.
        Assert.Same(plain, UStaticFuncs.MergeArrayToObjectBy_id(plain, J("{\"b\":2}")));
        Assert.Equal("{\"a\":1,\"b\":2}", plain!.ToJson());
    }

    [Fact]
    public void MergeDataAdd_sums_numbers_as_doubles_and_copies_new_members()
    {
        var source = J("{\"gold\":5,\"name\":\"x\",\"l\":{\"a\":1}}")!;

        // Shared whole numbers are summed as doubles, 5 + 2 = 7.0, also inside "l". The shared
        // text keeps the source's value, and new members are copied with their kind, so "b" stays
        // 1 and not 1.0.
        UStaticFuncs.MergeDataAdd(source, J("{\"gold\":2,\"name\":\"y\",\"l\":{\"a\":2,\"b\":1},\"new\":3}"));

        Assert.Equal("{\"gold\":7.0,\"name\":\"x\",\"l\":{\"a\":3.0,\"b\":1},\"new\":3}", source.ToJson());
        Assert.Equal(JsonKind.Double, source["gold"]!.Kind);
    }

    /// <summary>
    /// The kind of the source member decides, not that of the target: 5 plus 0.5 gives 5.5, while
    /// 0.25 plus 0.5 stays 0.25. Whole numbers beyond the int range are summed too.
    /// </summary>
    [Theory]
    // Only whole-number members are summed; a fraction, a text or an earlier sum (a Double) wins over the target.
    [InlineData("{\"rate\":0.25}", "{\"rate\":0.5}", "{\"rate\":0.25}")]
    [InlineData("{\"gold\":5}", "{\"gold\":0.5}", "{\"gold\":5.5}")]
    [InlineData("{\"gold\":5000000000}", "{\"gold\":1}", "{\"gold\":5000000001.0}")]
    [InlineData("{\"gold\":7.0}", "{\"gold\":2}", "{\"gold\":7.0}")]
    [InlineData("{\"ok\":true}", "{\"ok\":1}", "{\"ok\":true}")]
    [InlineData("{\"i\":{\"c\":1,\"r\":1.5,\"l\":{\"d\":0}}}", "{\"i\":{\"c\":1,\"r\":1,\"l\":{\"d\":1}}}",
        "{\"i\":{\"c\":2.0,\"r\":1.5,\"l\":{\"d\":1.0}}}")]
    public void MergeDataAdd_sums_only_whole_number_members(string source, string target, string expected)
    {
        var s = J(source)!;
        UStaticFuncs.MergeDataAdd(s, J(target));
        Assert.Equal(expected, s.ToJson());
    }

    /// <summary>
    /// The first sum is stored as a Double, which a later merge does not add to. Gold therefore
    /// stays 7.0 and does not become 9.0.
    /// </summary>
    [Fact]
    public void MergeDataAdd_a_second_merge_keeps_the_first_sum()
    {
        var source = J("{\"gold\":5,\"l\":{\"a\":1}}")!;
        var delta = J("{\"gold\":2,\"l\":{\"a\":2}}");

        UStaticFuncs.MergeDataAdd(source, delta);
        UStaticFuncs.MergeDataAdd(source, delta);

        Assert.Equal("{\"gold\":7.0,\"l\":{\"a\":3.0}}", source.ToJson());
    }

    /// <summary>
    /// The flag lifts the whole-number rule, so 5.5 + 2 gives 7.5. Texts that are no numbers count
    /// as zero, which turns the name into 0.0.
    /// </summary>
    [Fact]
    public void MergeDataAdd_with_isAdd_adds_every_shared_member()
    {
        var source = J("{\"gold\":5.5,\"name\":\"x\"}")!;
        UStaticFuncs.MergeDataAdd(source, J("{\"gold\":2,\"name\":\"y\"}"), true);
        Assert.Equal("{\"gold\":7.5,\"name\":0.0}", source.ToJson());
    }

    /// <summary>
    /// A null member is treated like a missing one. An array target has no members to add, and the
    /// source is still returned.
    /// </summary>
    [Fact]
    public void MergeDataAdd_with_a_null_counter_takes_the_target()
    {
        var source = J("{\"l\":null}")!;
        UStaticFuncs.MergeDataAdd(source, J("{\"l\":{\"a\":1}}"));
        Assert.Equal("{\"l\":{\"a\":1}}", source.ToJson());
        Assert.Same(source, UStaticFuncs.MergeDataAdd(source, J("[1]")));
    }

    [Fact]
    public void MergeDataAdd_stops_at_the_nesting_limit_instead_of_the_stack()
    {
        // Counters that hold themselves recurse for ever without a limit.
        var source = JsonData.NewObject();
        // The merge descends only where both sides hold an object, so both trees need the loop. A
        // real stack overflow would end the test process, whereas the exception can be asserted.
        source["l"] = source;
        var target = JsonData.NewObject();
        target["l"] = target;
        Assert.Throws<InvalidOperationException>(() => UStaticFuncs.MergeDataAdd(source, target));

        // Deep but finite counters built in code still merge up to the limit.
        JsonData Deep(int levels, int leaf)
        {
            // Builds from the inside out: levels 2 and leaf 1 give {"l":{"l":{"n":1}}}.
            var root = J("{\"n\":" + leaf + "}")!;
            for (var i = 0; i < levels; i++)
            {
                var outer = JsonData.NewObject();
                outer["l"] = root;
                root = outer;
            }
            return root;
        }
        // The nesting of 900 has to stay below the limit; lowering the limit under it makes this
        // call throw.
        var merged = UStaticFuncs.MergeDataAdd(Deep(900, 1), Deep(900, 2))!;
        for (var i = 0; i < 900; i++) merged = merged["l"]!;
        Assert.Equal(3.0, merged["n"]!.AsDouble());
    }
}
