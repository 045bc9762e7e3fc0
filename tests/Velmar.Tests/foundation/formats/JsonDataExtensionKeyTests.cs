/*
 * Pins how the key, value and list helpers for JsonData behave on objects, arrays, scalars and
 * null. Most tests parse a literal through J, call one helper and compare the result as text, by
 * reference or by exception type. The two lazy-table tests use CountingTable instead, whose Parses
 * counter shows whether a helper needed only the keys or also read rows. They take a fresh table
 * from Table() when a count must start at zero, because a row once read stays stored and no longer
 * raises the counter.
 */
using Platform.Json;

namespace Velmar.Tests.foundation.formats;

public class JsonDataExtensionKeyTests
{
    private static JsonData J(string text) => JsonData.Parse(text)!;

    /// <summary>A table that keeps raw row texts and parses a row on first read, counting parses.</summary>
    private sealed class CountingTable : JsonData
    {
        /// <summary>
        /// Keeps the order of the rows, which the dictionary does not promise; positions are
        /// resolved through this list.
        /// </summary>
        private readonly List<string> _ids;
        private readonly Dictionary<string, string> _raw;
        /// <summary>
        /// Rises only on the first read of a known row; a repeated read or an unknown id leaves it
        /// alone.
        /// </summary>
        public int Parses;

        public CountingTable(params (string Id, string Row)[] rows) : base(JsonKind.Object)
        {
            _ids = [.. rows.Select(r => r.Id)];
            // Ids must be unique, since ToDictionary throws on a duplicate.
            _raw = rows.ToDictionary(r => r.Id, r => r.Row);
        }

        /// <summary>
        /// Count, Keys and ContainsKey answer from the ids and raw texts, because the base storage
        /// holds only the rows read or set so far.
        /// </summary>
        public override int Count => _ids.Count;
        public override IReadOnlyList<string> Keys => _ids;
        public override bool ContainsKey(string key) => _raw.ContainsKey(key);

        public override JsonData? this[string name]
        {
            get
            {
                // This has to be the base lookup: the override below calls this indexer, so using
                // it here would recurse without end.
                if (base.TryGetValue(name, out var row)) return row;
                if (!_raw.TryGetValue(name, out var text)) return null;
                Parses++;
                row = Parse(text);
                // Storing through base makes the next read return the same instance without
                // parsing again.
                base[name] = row;
                return row;
            }
            set => base[name] = value;
        }

        public override JsonData? this[int index]
        {
            // Goes through the name indexer, so a read by position is counted and stored like a
            // read by key.
            get => this[_ids[index]];
            set => base[_ids[index]] = value;
        }

        public override bool TryGetValue(string key, out JsonData? value)
        {
            // Trying a known key parses its row; an unknown key costs nothing.
            value = ContainsKey(key) ? this[key] : null;
            return value != null;
        }
    }

    /// <summary>
    /// Rows 10 and 30 share type "a", so a search for "a" has to skip the middle row.
    /// </summary>
    private static CountingTable Table() => new(("10", "{\"hp\":1,\"type\":\"a\"}"), ("20", "{\"hp\":2,\"type\":\"b\"}"),
        ("30", "{\"hp\":3,\"type\":\"a\"}"));

    /// <summary>
    /// Each helper called here can answer from the ids alone. The final count of 0 fails as soon as
    /// one of them touches a row.
    /// </summary>
    [Fact]
    public void Listing_a_lazy_tables_keys_parses_no_row()
    {
        var table = Table();

        Assert.Equal(["10", "20", "30"], JsonDataExtension.Keys(table));
        Assert.Equal([10, 20, 30], table.Keys<int>());
        Assert.Equal(1, table.IndexOf("20"));
        Assert.Equal(-1, table.IndexOf("99"));
        Assert.Equal("30", table.GetKey(2));
        Assert.Equal("10", table.GetFirstKey());
        Assert.Equal("20", table.GetKeyForIndex(1));
        Assert.Equal(["10", "20", "30"], table.GetKeys()!);
        Assert.True(table.ContainKey("20"));
        Assert.True(table.HasKey("30"));
        Assert.Equal(0, table.Parses);
    }

    [Fact]
    public void Reading_a_lazy_tables_rows_goes_through_its_own_access()
    {
        var table = Table();

        // Row 20 is parsed here and row 10 by GetFirstValue, which gives the count of 2.
        Assert.Equal(2, table.GetValue("20")!.GetValueInt("hp"));
        Assert.Equal(1, table.GetFirstValue()!.GetValueInt("hp"));
        Assert.Equal(2, table.Parses);
        // The search must look at all three rows, but 10 and 20 are already stored, so only row 30
        // adds to the count: 2 becomes 3.
        Assert.Equal([1, 3], table.FindAll("a").Select(r => r.GetValueInt("hp")));
        Assert.Equal(3, table.Parses);

        // Tables with no row read yet: a row that was not asked of the table itself is not there.
        var one = Table();
        Assert.Equal("{\"20\":{\"hp\":2,\"type\":\"b\"}}", one.GetJsonDataByIndex(1).ToJson());
        Assert.Equal(1, one.Parses);
        var all = Table();
        Assert.Equal([1, 2, 3], all.ToDict().Values.Select(r => r!.GetValueInt("hp")));
        Assert.Equal(3, all.Parses);
    }

    /// <summary>
    /// "0" is the fallback for an array and for a position past the end. With two members, index 1
    /// gives "b" and index 2 gives "0".
    /// </summary>
    [Theory]
    [InlineData("[1,2]", 0, "0")]
    [InlineData("[1,2]", 5, "0")]
    [InlineData("{\"a\":1,\"b\":2}", 1, "b")]
    [InlineData("{\"a\":1,\"b\":2}", 2, "0")]
    [InlineData("{}", 0, "0")]
    public void GetKey_and_GetKeyForIndex(string json, int index, string expected)
    {
        Assert.Equal(expected, J(json).GetKey(index));
        Assert.Equal(expected, J(json).GetKeyForIndex(index));
    }

    [Fact]
    public void Key_reads_on_values_that_are_not_objects()
    {
        Assert.Equal("0", J("{\"a\":1}").GetKeyForIndex(-1));
        Assert.Throws<InvalidOperationException>(() => JsonDataExtension.Keys(J("\"abc\"")));
        Assert.Throws<InvalidOperationException>(() => J("5").GetKey());
        // The kind is checked after the key read: a JsonData made without a value gives no keys
        // and then reports itself as an object.
        var none = new JsonData();
        Assert.Empty(JsonDataExtension.Keys(none));
        Assert.Equal(JsonKind.Object, none.Kind);
        // An array gives null here, not an empty list and not an exception, even when its elements
        // look like keys. Callers must tell null from empty.
        Assert.Null(J("[\"1\"]").Keys<int>());
        Assert.Null(J("[1]").GetKeys());
        // Key texts are converted one by one, so a key that is not a number fails the call.
        Assert.Throws<FormatException>(() => J("{\"x\":1}").Keys<int>());
        Assert.Equal([true, false], J("{\"True\":1,\"False\":2}").Keys<bool>());
        // No value at all: no keys, no position, no first key.
        Assert.Empty(JsonDataExtension.Keys(null));
        Assert.Equal(-1, ((JsonData?)null).IndexOf("a"));
        Assert.Null(((JsonData?)null).GetFirstKey());
    }

    /// <summary>
    /// A scalar gives its own text, an empty object gives "0" and an empty array gives its JSON
    /// text, so a result need not be a real key.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", "abc")]
    [InlineData("12", "12")]
    [InlineData("{}", "0")]
    [InlineData("{\"k\":1}", "k")]
    [InlineData("[]", "[]")]
    public void GetFirstKey(string json, string expected)
    {
        Assert.Equal(expected, J(json).GetFirstKey());
    }

    [Theory]
    [InlineData("[]", null)]
    [InlineData("[5,6]", "5")]
    [InlineData("{\"k\":1}", "1")]
    [InlineData("{}", null)]
    [InlineData("\"abc\"", null)]
    public void GetFirstValue(string json, string? expected)
    {
        Assert.Equal(expected, J(json).GetFirstValue()?.ToString());
    }

    [Fact]
    public void GetJsonDataByIndex_builds_a_one_member_object_and_refuses_bad_positions()
    {
        var obj = J("{\"a\":1,\"b\":[2]}");
        var one = obj.GetJsonDataByIndex(1);
        Assert.Equal("{\"b\":[2]}", one.ToJson());
        // The new object holds the same member instance, not a copy, so a change made through one
        // is seen through the other.
        Assert.Same(obj["b"], one["b"]);
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.GetJsonDataByIndex(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.GetJsonDataByIndex(-1));
        // The kind is checked too: position 0 exists in this array, yet it is refused with a
        // different exception from a bad position.
        Assert.Throws<InvalidOperationException>(() => J("[1]").GetJsonDataByIndex(0));
    }

    [Fact]
    public void ToDict_and_ToList()
    {
        var mixed = J("{\"a\":1,\"b\":{\"c\":2},\"n\":null}");

        Assert.Equal(["a", "b", "n"], mixed.ToDict().Keys);
        Assert.Empty(J("[1]").ToDict());
        // Without isArray, a member that is not an object is wrapped under its key, so 1 becomes
        // {"a":1}. A member that is an object is passed on as it is and its key "b" is lost.
        Assert.Equal(["{\"a\":1}", "{\"c\":2}", "{\"n\":null}"], mixed.ToList().Select(v => v!.ToJson()));
        Assert.Same(mixed["b"], mixed.ToList()[1]);
        // With isArray the bare values come back, and a null member stays null.
        Assert.Equal(["1", "{\"c\":2}", null], mixed.ToList(isArray: true).Select(v => v?.ToJson()));
        Assert.Equal(["1", "x"], J("[1,\"x\"]").ToList().Select(v => v!.ToString()));
        Assert.Empty(J("3").ToList());
        Assert.Empty(((JsonData?)null).ToList());
    }

    [Fact]
    public void Typed_lists_and_arrays_convert_texts_and_values()
    {
        // Array elements are converted by value, so the text "1" and the number 2 both become int.
        // A fraction is not rounded: 2.5 read as int raises FormatException.
        Assert.Equal([1, 2], J("[\"1\",2]").ToList<int>());
        Assert.Equal([1.5f], J("[\"1.5\"]").ToList<float>());
        Assert.Equal(["1", "a", "True"], J("[1,\"a\",true]").ToArray<string>());
        Assert.Throws<FormatException>(() => J("[\"a\"]").ToList<float>());
        Assert.Throws<FormatException>(() => J("[2.5]").ToArray<int>());

        var obj = J("{\"a\":1,\"b\":\"x\"}");
        Assert.Equal(["1", "x"], obj.ToList<JsonData>().Select(v => v.ToString()));
        Assert.Equal(2, obj.ToArray<object>().Length);
        // Members of an object are not converted to text as array elements are: asking for string
        // fails with InvalidCastException, though "b" holds a text.
        Assert.Throws<InvalidCastException>(() => obj.ToList<string>());
        Assert.Equal(["1", "2"], J("[1,2]").ToList<JsonData>().Select(v => v.ToString()));
        Assert.Empty(J("1").ToArray<int>());
        // A null member is null for a reference type and no number for a value type.
        Assert.Equal([null], J("{\"a\":null}").ToArray<JsonData?>());
        Assert.Throws<InvalidCastException>(() => J("{\"a\":null}").ToArray<int>());
    }
}
