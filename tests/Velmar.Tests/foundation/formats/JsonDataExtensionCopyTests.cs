/*
 * Pins the JsonDataExtension helpers that look up, filter, edit and convert JsonData, and one
 * RemoveByIndex form for System.Text.Json nodes. Inputs are mostly parsed from short literals and
 * results compared as JSON text. Two rules recur: values are matched by their text form, so 1 and
 * "1" are equal, and the helpers differ in whether they change their source. Add and AddRange edit
 * in place, while Insert on an array and the Remove helpers build a new value.
 */
using System.Text.Json.Nodes;
using Platform.Json;

namespace Velmar.Tests.foundation.formats;

public class JsonDataExtensionCopyTests
{
    private static JsonData J(string text) => JsonData.Parse(text)!;

    /// <summary>
    /// In an array a key means a string element, so the number 5 does not match "5". In an object a
    /// member with a null value still counts, but an empty key is refused even when the object has
    /// one.
    /// </summary>
    [Theory]
    [InlineData("[\"x\",5]", "x", true)]
    [InlineData("[\"x\",5]", "5", false)]
    [InlineData("{\"a\":null}", "a", true)]
    [InlineData("{\"a\":1}", "b", false)]
    [InlineData("{\"a\":1}", "", false)]
    [InlineData("{\"\":1}", "", false)]
    [InlineData("\"a\"", "a", false)]
    [InlineData("1", "1", false)]
    public void ContainKey(string json, string key, bool expected)
    {
        Assert.Equal(expected, J(json).ContainKey(key));
    }

    [Fact]
    public void TryGetValue_answers_false_for_arrays_that_hold_the_text()
    {
        // Unlike ContainKey, TryGetValue does not treat an array's strings as keys.
        Assert.False(J("[\"a\"]").TryGetValue("a", out var val));
        Assert.Null(val);
        Assert.False(JsonDataExtension.TryGetValue(null, "a", out _));
        Assert.True(JsonDataExtension.TryGetValue(J("{\"a\":0}"), "a", out val));
        Assert.Equal(0, val!.AsInt());
        Assert.Equal(0, J("[\"a\"]").GetValueInt("a", 0));
        Assert.False(((JsonData?)null).HasKey("a"));
    }

    /// <summary>
    /// A boolean's text is the .NET form "True", so "true" is not found. Objects are searched by
    /// value, not by key, and a lone scalar has no entries to search.
    /// </summary>
    [Theory]
    [InlineData("[1,\"b\",true]", "True", true)]
    [InlineData("[1,\"b\",true]", "1", true)]
    [InlineData("[1,\"b\",true]", "true", false)]
    [InlineData("{\"a\":1.5,\"b\":\"z\"}", "1.5", true)]
    [InlineData("{\"a\":1.5,\"b\":\"z\"}", "a", false)]
    [InlineData("\"z\"", "z", false)]
    public void ContainValue_compares_texts(string json, string value, bool expected)
    {
        Assert.Equal(expected, J(json).ContainValue(value));
    }

    [Fact]
    public void ContainValue_by_key_and_the_failure_for_an_entry_without_the_key()
    {
        var rows = J("[{\"id\":1},{\"id\":2}]");
        Assert.True(rows.ContainValue("2", "id"));
        Assert.False(rows.ContainValue("3", "id"));
        Assert.False(((JsonData?)null).ContainValue("2", "id"));
        Assert.False(((JsonData?)null).ContainValue("2"));
        Assert.False(J("\"2\"").ContainValue("2", "id"));
        // With a key, each entry reached must be an object holding it. A null or number entry
        // raises InvalidOperationException, and an object without the key raises
        // KeyNotFoundException.
        Assert.Throws<InvalidOperationException>(() => J("[null]").ContainValue("1", "id"));
        Assert.True(J("{\"r\":{\"id\":\"x\"}}").ContainValue("x", "id"));
        Assert.Throws<KeyNotFoundException>(() => rows.ContainValue("3", "name"));
        Assert.Throws<InvalidOperationException>(() => J("[1]").ContainValue("1", "id"));
    }

    [Fact]
    public void Find_and_FindAll_take_object_entries_whose_member_has_the_text()
    {
        // The mix has entries that must be skipped without failing: a number, a null and objects
        // lacking the member. The member searched is "type" unless another name is passed.
        var rows = J("[3,null,{\"type\":1,\"n\":\"a\"},{\"n\":\"b\"},{\"type\":\"1\",\"n\":\"c\"},{\"kind\":1,\"n\":\"d\"}]");

        Assert.Equal("a", rows.Find("1")!.GetValueString("n"));
        Assert.Equal(["a", "c"], rows.FindAll("1").Select(r => r.GetValueString("n")));
        Assert.Equal("d", rows.Find("1", "kind")!.GetValueString("n"));
        Assert.Null(rows.Find("2"));
        Assert.Equal(["x"], J("{\"k\":{\"type\":\"t\",\"n\":\"x\"}}").FindAll("t").Select(r => r.GetValueString("n")));
        Assert.Empty(((JsonData?)null).FindAll("t"));
    }

    [Fact]
    public void Add_and_AddRange_change_in_place()
    {
        var obj = new JsonData();
        // A JsonData without a kind becomes an object when a keyed value is added.
        obj.Add("k", 1);
        Assert.Equal("{\"k\":1}", obj.ToJson());

        var array = J("[1,2]");
        // Appending an array to itself must add only the elements present at the start, or the
        // loop would never end.
        array.AddRange(array);
        Assert.Equal("[1,2,1,2]", array.ToJson());
        // A mismatch between array and object, or a null argument, leaves the target as it was.
        array.AddRange(J("{\"a\":1}"));
        J("{}").AddRange(array);
        array.AddRange(null);
        Assert.Equal("[1,2,1,2]", array.ToJson());
    }

    /// <summary>
    /// Indexes outside the array are clamped: 10 appends at the end and -4 inserts at the start.
    /// </summary>
    [Theory]
    [InlineData(0, "[9,1,2,3]")]
    [InlineData(2, "[1,2,9,3]")]
    [InlineData(3, "[1,2,3,9]")]
    [InlineData(10, "[1,2,3,9]")]
    [InlineData(-4, "[9,1,2,3]")]
    public void Insert_gives_a_new_array_with_the_value_at_the_index(int index, string expected)
    {
        var array = J("[1,2,3]");
        Assert.Equal(expected, array.Insert(index, 9)!.ToJson());
        Assert.Equal("[1,2,3]", array.ToJson());

        var obj = J("{\"a\":1}");
        // An object has no positions, so the same instance comes back unchanged.
        Assert.Same(obj, obj.Insert(0, 9));
    }

    /// <summary>
    /// Positions refer to the source array, so taking out 0 does not shift 2: a and c go, b stays.
    /// They may be numbers or texts, and a lone scalar works as a list of one.
    /// </summary>
    [Theory]
    [InlineData("[\"a\",\"b\",\"c\"]", "[\"0\",\"2\"]", "[\"b\"]")]
    [InlineData("[\"a\",\"b\",\"c\"]", "[0,2]", "[\"b\"]")]
    [InlineData("[\"a\",\"b\",\"c\"]", "\"1\"", "[\"a\",\"c\"]")]
    [InlineData("{\"x\":1,\"y\":2,\"z\":3}", "[\"x\",\"z\"]", "{\"y\":2}")]
    [InlineData("{\"x\":1,\"y\":2}", "\"q\"", "{\"x\":1,\"y\":2}")]
    public void RemoveByIndex_leaves_out_the_listed_positions_or_keys(string json, string keys, string expected)
    {
        var source = J(json);
        var before = source.ToJson();
        var result = source.RemoveByIndex(JsonData.Parse(keys));
        Assert.Equal(expected, result!.ToJson());
        Assert.Equal(before, source.ToJson());
        // A new value is returned even when no key matched, as with "q".
        Assert.NotSame(source, result);
    }

    /// <summary>
    /// Each match is removed, not just the first, and the text "True" removes the boolean true.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":1,\"y\":2}", "2", "{\"x\":1}")]
    [InlineData("{\"x\":1,\"y\":2,\"n\":null}", "[1,2]", "{\"n\":null}")]
    [InlineData("[\"a\",\"b\",\"a\"]", "\"a\"", "[\"b\"]")]
    [InlineData("[true,1]", "\"True\"", "[1]")]
    public void RemoveByValue_leaves_out_the_listed_values(string json, string values, string expected)
    {
        Assert.Equal(expected, J(json).RemoveByValue(JsonData.Parse(values))!.ToJson());
    }

    [Fact]
    public void RemoveByIndex_of_a_tree_node_deep_copies_the_kept_children()
    {
        var node = JsonNode.Parse("{\"a\":{\"x\":1},\"b\":2,\"c\":[3]}")!;

        var copy = node.RemoveByIndex(["b"]);
        // Changing the copy must not reach the source. A JsonNode can have only one parent, so
        // kept children have to be cloned before they join the new object.
        copy["a"]!["x"] = 5;

        Assert.Equal("{\"a\":{\"x\":5},\"c\":[3]}", copy.ToJsonString());
        Assert.Equal("{\"a\":{\"x\":1},\"b\":2,\"c\":[3]}", node.ToJsonString());
        // A null list removes nothing; an array node gives an empty object.
        Assert.Equal(3, node.RemoveByIndex(null).Count);
        Assert.Empty(JsonNode.Parse("[1]").RemoveByIndex(["0"]));
    }

    /// <summary>
    /// With the flag set, fractions between -1 and 1 are multiplied by 100 and given a percent
    /// sign, even when stored as text: "0.1" gives 10%. 0, 1 and -1 stay plain, and a null entry
    /// gives a null text. A scalar has no entries, so its list is empty.
    /// </summary>
    public static TheoryData<JsonData, bool, string[]> ValueTexts => new()
    {
        { JsonData.Parse("[0.25,3,\"a\"]")!, true, ["25%", "3", "a"] },
        { JsonData.Parse("[0.5,0,-1,1]")!, true, ["50%", "0", "-1", "1"] },
        { JsonData.NewArray(1.0 / 300), true, ["0.3333333%"] },
        { JsonData.Parse("[-0.5,\"0.1\",null]")!, true, ["-50%", "10%", null!] },
        { JsonData.Parse("[0.25,true]")!, false, ["0.25", "True"] },
        { JsonData.Parse("{\"a\":0.5,\"b\":\"x\"}")!, true, ["50%", "x"] },
        { JsonData.Parse("7")!, true, [] },
    };

    [Theory]
    [MemberData(nameof(ValueTexts))]
    public void GetValues_gives_entry_texts_and_never_changes_the_source(JsonData json, bool isPercentage, string[] expected)
    {
        var before = json.ToJson();
        Assert.Equal(expected, json.GetValues(isPercentage));
        Assert.Equal(before, json.ToJson());
    }

    [Fact]
    public void JsonDataToJsonObject_copies_top_level_scalars_and_refuses_the_rest()
    {
        var data = J("{\"s\":\"t\",\"i\":1,\"l\":4294967297,\"d\":1.5,\"b\":true}");
        // The float is assigned in code because parsed text would not give one, and its type is
        // checked again after the copy. 4294967297 is 2^32 + 1, which needs a long.
        data["f"] = 0.5f;

        var obj = data.JsonDataToJsonObject();

        Assert.Equal("{\"s\":\"t\",\"i\":1,\"l\":4294967297,\"d\":1.5,\"b\":true,\"f\":0.5}", obj.ToJsonString());
        Assert.Equal(1, obj["i"]!.GetValue<int>());
        Assert.Equal(0.5f, obj["f"]!.GetValue<float>());
        Assert.Empty(J("[1]").JsonDataToJsonObject());

        // One unsupported member fails the whole call, even after a valid one such as "a". Nested
        // objects, arrays, nulls and a JsonData without a kind are refused.
        foreach (var bad in new[] { "{\"a\":1,\"o\":{}}", "{\"a\":[]}", "{\"n\":null}" })
        {
            var ex = Assert.Throws<InvalidOperationException>(() => J(bad).JsonDataToJsonObject());
            Assert.Equal("jaondata转jsonobject出错！！", ex.Message);
        }
        var withNone = JsonData.NewObject();
        withNone["x"] = new JsonData();
        Assert.Throws<InvalidOperationException>(() => withNone.JsonDataToJsonObject());
    }
}
