/*
 * Pins down how JsonData behaves as a value in memory: objects, arrays, scalars and the None kind
 * that a new instance starts with. Much of it concerns what turns None into an object or array,
 * and which calls throw and which just report failure. The rest covers text forms, wrapping of
 * .NET values, deep copies and values that contain themselves. Values are built in code or parsed
 * from short texts, and mostly checked through ToJson.
 */
using Platform.Json;

namespace Platform.Tests.Json;

public class JsonDataModelTests
{
    [Fact]
    public void Object_keeps_insertion_order_and_reads_by_name_and_position()
    {
        var obj = new JsonData();
        // The new instance is None; setting a member by name makes it an object.
        obj["b"] = 1;
        obj["a"] = "x";
        obj["c"] = null;
        obj["b"] = 2; // replacing keeps the position

        Assert.Equal(JsonKind.Object, obj.Kind);
        Assert.Equal(3, obj.Count);
        Assert.Equal(["b", "a", "c"], obj.Keys);
        Assert.Equal(2, obj[0]!.AsInt());
        Assert.Equal("x", obj[1]!.AsString());
        // A null member is kept as a plain null reference, yet it counts and holds its position.
        Assert.Null(obj[2]);
        Assert.Equal("{\"b\":2,\"a\":\"x\",\"c\":null}", obj.ToJson());
        Assert.Equal(["b", "a", "c"], obj.Members.Select(m => m.Key));
    }

    [Fact]
    public void Large_object_stays_consistent_through_sets_and_removals()
    {
        var obj = JsonData.NewObject();
        for (int i = 0; i < 40; i++) obj["k" + i] = i;

        // Taking out k5 and then the first member, k0, leaves 38 in the order k1, k2, k3, k4, k6
        // and so on.
        Assert.True(obj.Remove("k5"));
        obj.RemoveAt(0);
        // Replaces a member that has moved two places forward, so a lookup with an outdated
        // position would hit the wrong one.
        obj["k7"] = "seven";
        obj["new"] = -1;

        // 40 less two removed plus the one added; k7 was only replaced.
        Assert.Equal(39, obj.Count);
        Assert.Equal("k1", obj.Keys[0]);
        Assert.Equal("k6", obj.Keys[4]);
        Assert.Equal("seven", obj["k7"]!.AsString());
        Assert.Equal(39, obj["k39"]!.AsInt());
        Assert.Equal(-1, obj[38]!.AsInt());
        // Position 2 is k3 by now, and a write by position must be visible by name as well.
        obj[2] = "by position";
        Assert.Equal("by position", obj["k3"]!.AsString());
        Assert.Equal("k3", obj.Keys[2]);
        Assert.False(obj.ContainsKey("k5"));
        Assert.False(obj.ContainsKey("k0"));
        Assert.Throws<KeyNotFoundException>(() => obj["k5"]);
    }

    [Fact]
    public void Small_object_removal_keeps_order()
    {
        var obj = JsonData.Parse("{\"a\":1,\"b\":2,\"c\":3}")!;
        Assert.True(obj.Remove("b"));
        Assert.False(obj.Remove("b"));
        Assert.Equal("{\"a\":1,\"c\":3}", obj.ToJson());
        // With "b" gone, "c" has moved up from position 2 to 1.
        obj[1] = 9;
        Assert.Equal("{\"a\":1,\"c\":9}", obj.ToJson());
        obj.RemoveAt(0);
        Assert.Equal("{\"c\":9}", obj.ToJson());
    }

    /// <summary>
    /// One text for each kind that is not an object; 2147483648 is one more than an int holds and
    /// so gives a Long.
    /// </summary>
    public static TheoryData<string> NonObjects => new() { "\"s\"", "1", "2147483648", "1.5", "true", "[1]" };

    [Theory]
    [MemberData(nameof(NonObjects))]
    public void Member_access_on_a_non_object_raises_the_not_an_object_error(string text)
    {
        var value = JsonData.Parse(text)!;

        Assert.Throws<InvalidOperationException>(() => value["a"]);
        Assert.Throws<InvalidOperationException>(() => value["a"] = 1);
        Assert.Throws<InvalidOperationException>(() => value.Keys);
        // The Try and Contains forms answer false for a value of the wrong kind, where the indexer
        // and Keys throw.
        Assert.False(value.TryGetValue("a", out var found));
        Assert.Null(found);
        Assert.False(value.ContainsKey("a"));
    }

    [Fact]
    public void Missing_member_raises_the_missing_member_error_and_None_becomes_an_object()
    {
        var none = new JsonData();
        // The lookup throws, but it has already made the value an object, as the next two checks
        // show.
        Assert.Throws<KeyNotFoundException>(() => none["a"]);
        Assert.Equal(JsonKind.Object, none.Kind);
        Assert.Equal("{}", none.ToJson());

        var other = new JsonData();
        // Reading Keys alone turns None into an object too.
        Assert.Empty(other.Keys);
        Assert.Equal(JsonKind.Object, other.Kind);
    }

    [Fact]
    public void Appending_to_None_makes_an_array_and_appending_to_an_object_fails()
    {
        var none = new JsonData();
        // Add returns the index of the new element, here 0 and then 1.
        Assert.Equal(0, none.Add(1));
        Assert.Equal(1, none.Add(null));
        Assert.Equal(JsonKind.Array, none.Kind);
        Assert.Equal("[1,null]", none.ToJson());

        Assert.Throws<InvalidOperationException>(() => JsonData.NewObject().Add(1));
        Assert.Throws<InvalidOperationException>(() => new JsonData(3).Add(1));
    }

    [Fact]
    public void Members_and_Elements_of_None_are_empty_and_leave_it_None()
    {
        var none = new JsonData();
        // Unlike Keys, these two leave None as it is, so looping over an unset value does not
        // settle its kind.
        Assert.Empty(none.Members);
        Assert.Empty(none.Elements);
        Assert.Equal(JsonKind.None, none.Kind);

        Assert.Throws<InvalidOperationException>(() => JsonData.NewObject().Elements);
        Assert.Throws<InvalidOperationException>(() => new JsonData(1).Members);
    }

    /// <summary>
    /// Each row holds the value, its JSON after Clear and a refill, and its count right after
    /// Clear. Scalars count 0 and keep their value.
    /// </summary>
    public static TheoryData<JsonData, string, int> Cleared => new()
    {
        { JsonData.NewArray(1, 2, 3), "[5]", 0 },
        { JsonData.Parse("{\"a\":1,\"b\":2}")!, "{\"b\":5}", 0 },
        { new JsonData(3), "3", 0 },
        { new JsonData("t"), "\"t\"", 0 },
    };

    [Theory]
    [MemberData(nameof(Cleared))]
    public void Clear_empties_a_collection_and_leaves_other_kinds(JsonData value, string afterRefill, int count)
    {
        var kind = value.Kind;
        value.Clear();

        Assert.Equal(kind, value.Kind);
        Assert.Equal(count, value.Count);
        // Index 0 shows that the array starts over instead of appending after old elements.
        if (kind == JsonKind.Array) Assert.Equal(0, value.Add(5));
        if (kind == JsonKind.Object)
        {
            // The name must be gone from lookups as well as from the member list.
            Assert.False(value.ContainsKey("a"));
            value["b"] = 5;
        }
        Assert.Equal(afterRefill, value.ToJson());
    }

    [Fact]
    public void Array_index_errors_and_removal()
    {
        JsonData?[] source = [1, 2, 3];
        var array = JsonData.NewArray(source);
        source[0] = 9; // the array holds a copy of the arguments
        Assert.Equal(1, array[0]!.AsInt());
        Assert.Throws<ArgumentOutOfRangeException>(() => array[3]);
        Assert.Throws<ArgumentOutOfRangeException>(() => array[-1]);
        // An empty object reports an index out of range, whereas a string has no positions and
        // reports the wrong kind.
        Assert.Throws<ArgumentOutOfRangeException>(() => JsonData.NewObject()[0]);
        Assert.Throws<InvalidOperationException>(() => new JsonData("x")[0]);

        array.RemoveAt(1);
        // The array is [1,3] after the removal, so this replaces the 1.
        array[0] = "a";
        Assert.Equal("[\"a\",3]", array.ToJson());
        Assert.Equal(2, array.Elements.Count);
    }

    [Fact]
    public void TryGetValue_counts_a_null_member_as_absent()
    {
        var obj = JsonData.Parse("{\"a\":null,\"b\":0}")!;
        // The member exists with a null value, but false spares callers a null check on the
        // result.
        Assert.False(obj.TryGetValue("a", out _));
        Assert.True(obj.TryGetValue("b", out var b));
        Assert.Equal(0, b!.AsInt());
        Assert.False(obj.TryGetValue("c", out _));
        var none = new JsonData();
        Assert.False(none.TryGetValue("a", out _));
        // TryGetValue leaves None unchanged, unlike the indexer.
        Assert.Equal(JsonKind.None, none.Kind);
    }

    /// <summary>
    /// The number 5 does not match the text "5", null does not match the empty text, and neither an
    /// object's values nor a lone string are searched.
    /// </summary>
    [Theory]
    [InlineData("[\"x\",5]", "x", true)]
    [InlineData("[\"x\",5]", "5", false)]
    [InlineData("[null,\"\"]", "", true)]
    [InlineData("{\"x\":\"x\"}", "x", false)]
    [InlineData("\"x\"", "x", false)]
    public void Contains_is_true_only_for_an_equal_String_element_of_an_array(string text, string item, bool expected)
    {
        Assert.Equal(expected, JsonData.Parse(text)!.Contains(item));
    }

    /// <summary>
    /// ToString is not JSON for scalars: strings come without quotes, booleans as True and False,
    /// and None as empty text. Arrays do give their JSON.
    /// </summary>
    public static TheoryData<JsonData, JsonKind, string> TextForms => new()
    {
        { new JsonData("a b"), JsonKind.String, "a b" },
        { new JsonData(-12), JsonKind.Int, "-12" },
        { new JsonData(1L << 40), JsonKind.Long, "1099511627776" },
        { new JsonData(true), JsonKind.Boolean, "True" },
        { new JsonData(false), JsonKind.Boolean, "False" },
        { new JsonData(0.1), JsonKind.Double, "0.1" },
        { new JsonData(7.0), JsonKind.Double, "7" },
        { new JsonData(0.1f), JsonKind.Float, "0.1" },
        { new JsonData(1e20), JsonKind.Double, "1E+20" },
        { new JsonData(), JsonKind.None, "" },
        { JsonData.NewArray(1, "a"), JsonKind.Array, "[1,\"a\"]" },
    };

    [Theory]
    [MemberData(nameof(TextForms))]
    public void Text_form_per_kind(JsonData value, JsonKind kind, string text)
    {
        Assert.Equal(kind, value.Kind);
        Assert.Equal(text, value.ToString());
    }

    [Fact]
    public void Raw_accessors_fail_on_another_kind()
    {
        var i = new JsonData(1);
        Assert.Equal(1, i.AsInt());
        Assert.Equal(1, (int)i);
        // There is no widening: a value is read only as the kind it holds, even where the number
        // would fit, and the casts follow the same rule.
        Assert.Throws<InvalidOperationException>(() => i.AsLong());
        Assert.Throws<InvalidOperationException>(() => i.AsDouble());
        Assert.Throws<InvalidOperationException>(() => (string)i);
        Assert.Throws<InvalidOperationException>(() => new JsonData(1.0).AsFloat());
        Assert.Throws<InvalidOperationException>(() => new JsonData(1f).AsDouble());
        Assert.Throws<InvalidOperationException>(() => new JsonData("true").AsBool());
        Assert.Throws<InvalidOperationException>(() => new JsonData().AsString());
        Assert.Equal(2.5f, (float)new JsonData(2.5f));
        Assert.Equal(1L << 40, (long)new JsonData(1L << 40));
    }

    /// <summary>
    /// Plain integers go by their type, so 5u becomes a Long although it would fit an Int. Enums go
    /// by their value: Near is an Int though Far is based on long. An unsigned value above
    /// long.MaxValue becomes a Double and loses its last digits.
    /// </summary>
    public static TheoryData<object?, JsonKind, string> Wrapped => new()
    {
        { true, JsonKind.Boolean, "True" },
        { 3, JsonKind.Int, "3" },
        { 3L, JsonKind.Long, "3" },
        { 2.5, JsonKind.Double, "2.5" },
        { 2.5f, JsonKind.Float, "2.5" },
        { "t", JsonKind.String, "t" },
        { (short)4, JsonKind.Int, "4" },
        { 5u, JsonKind.Long, "5" },
        { 'c', JsonKind.String, "c" },
        { DayOfWeek.Friday, JsonKind.Int, "5" },
        { 1.25m, JsonKind.Double, "1.25" },
        { ulong.MaxValue, JsonKind.Double, "1.8446744073709552E+19" },
        { (ulong)long.MaxValue, JsonKind.Long, "9223372036854775807" },
        { Far.Away, JsonKind.Long, "1099511627776" },
        { Far.Near, JsonKind.Int, "-2" },
        { Top.Max, JsonKind.Double, "1.8446744073709552E+19" },
    };

    /// <summary>
    /// One value inside the int range and one beyond it, to reach both kinds from the same enum.
    /// </summary>
    public enum Far : long
    {
        Near = -2,
        Away = 1L << 40,
    }

    /// <summary>
    /// Its value is too large for a long, so wrapping has to fall back to Double.
    /// </summary>
    public enum Top : ulong
    {
        Max = ulong.MaxValue,
    }

    [Theory]
    [MemberData(nameof(Wrapped))]
    public void FromObject_wraps_by_kind(object? value, JsonKind kind, string text)
    {
        var wrapped = JsonData.FromObject(value)!;
        Assert.Equal(kind, wrapped.Kind);
        Assert.Equal(text, wrapped.ToString());
    }

    [Fact]
    public void FromObject_keeps_null_and_JSON_values_and_maps_collections_and_records()
    {
        var existing = new JsonData(1);
        Assert.Null(JsonData.FromObject(null));
        // A value that is already JSON is passed through as the same object, not copied, so later
        // changes to it show in both places.
        Assert.Same(existing, JsonData.FromObject(existing));
        Assert.Equal("[1,2]", JsonData.FromObject(new List<int> { 1, 2 })!.ToJson());
        Assert.Equal("{\"X\":1,\"Y\":\"b\"}", JsonData.FromObject(new { X = 1, Y = "b" })!.ToJson());
        // The implicit conversion turns a null string into a null reference, not into a String
        // value holding null.
        JsonData? fromNullText = (string?)null;
        Assert.Null(fromNullText);
    }

    [Fact]
    public void DeepClone_shares_nothing()
    {
        var original = JsonData.Parse("{\"a\":[1,{\"b\":2}],\"c\":\"x\"}")!;
        var copy = original.DeepClone();
        // Changes the copy at three depths, the inner object, the array and the root, so a part
        // shared at any level would alter the original.
        copy["a"]![1]!["b"] = 3;
        copy["a"]!.Add(4);
        copy["d"] = 1;

        Assert.Equal("{\"a\":[1,{\"b\":2}],\"c\":\"x\"}", original.ToJson());
        Assert.Equal("{\"a\":[1,{\"b\":3},4],\"c\":\"x\",\"d\":1}", copy.ToJson());
    }

    [Fact]
    public void A_value_that_holds_itself_raises_on_write_instead_of_overflowing_the_stack()
    {
        var loop = JsonData.NewArray();
        // The array is now its own element, so a walk without a check would never end. A stack
        // overflow cannot be caught in .NET and ends the process, while this exception can be
        // handled.
        loop.Add(loop);
        Assert.Throws<InvalidOperationException>(() => loop.ToJson());
        Assert.Throws<InvalidOperationException>(() => loop.DeepClone());
        Assert.Throws<InvalidOperationException>(() => loop.ToJsonNode());
        // An ordinary array still writes after the failures, so they leave nothing behind that
        // blocks later writes.
        Assert.Equal("[1]", JsonData.NewArray(1).ToJson());
    }
}
