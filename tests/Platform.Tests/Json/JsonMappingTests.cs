/*
 * Checks JsonMapping, which converts between typed records with public fields and JSON text or
 * JsonData. The nested classes are the sample records, and BagText is the reference text that a
 * Bag must reproduce exactly. The remaining tests cover lenient input, refusals through
 * JsonParseException, updating an existing object with Populate, byte arrays and the nesting
 * limit.
 */
using Platform.Json;

namespace Platform.Tests.Json;

public class JsonMappingTests
{
    /// <summary>
    /// Error is 1 and Warning is 2, and JSON carries these numbers, so renumbering changes what
    /// BagText means.
    /// </summary>
    public enum Level
    {
        Info = 0,
        Error = 1,
        Warning = 2,
    }

    public class Item
    {
        public int id;
        public string name = "";
        public float weight;
        public Level level;
    }

    public class Bag
    {
        /// <summary>
        /// The non-default initial values here and on open let a test distinguish a member missing
        /// from the text from one set to its type's default. Field order matters as well: BagText
        /// lists the members in this order and is compared as a whole.
        /// </summary>
        public string owner = "nobody";
        public Item[] items = [];
        public List<Item> extra = [];
        public long stamp;
        public bool open = true;
        public JsonData? meta;
    }

    public class Node
    {
        public int v;
        public Node? next;
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so a detour through double would
    /// show. The float weight 0 is written without a fraction, while the 2.0 inside meta keeps its
    /// own because it is a JsonData Double.
    /// </summary>
    private const string BagText =
        "{\"owner\":\"阿明\",\"items\":[{\"id\":1,\"name\":\"sword\",\"weight\":2.5,\"level\":2}]," +
        "\"extra\":[{\"id\":2,\"name\":\"\",\"weight\":0,\"level\":1}],\"stamp\":9007199254740993,\"open\":false," +
        "\"meta\":{\"k\":[1,2.0]}}";

    [Fact]
    public void Records_map_from_text_and_back_with_enums_as_numbers()
    {
        var bag = JsonMapping.FromJson<Bag>(BagText)!;

        Assert.Equal("阿明", bag.owner);
        Assert.Equal(Level.Warning, bag.items[0].level);
        Assert.Equal(2.5f, bag.items[0].weight);
        Assert.Equal(Level.Error, bag.extra[0].level);
        Assert.Equal(9007199254740993L, bag.stamp);
        Assert.False(bag.open);
        Assert.Equal("{\"k\":[1,2.0]}", bag.meta!.ToJson());
        Assert.Equal(BagText, JsonMapping.ToJson(bag));
    }

    [Fact]
    public void Missing_members_keep_initial_values_and_unknown_members_and_number_texts_are_accepted()
    {
        // The numbers for stamp and id come as quoted text and are converted; unknown is skipped,
        // array and all.
        var bag = JsonMapping.FromJson<Bag>("{\"stamp\":\"42\",\"unknown\":[1],\"items\":[{\"id\":\"7\"}]}")!;

        Assert.Equal("nobody", bag.owner);
        Assert.True(bag.open);
        Assert.Equal(42, bag.stamp);
        Assert.Equal(7, bag.items[0].id);
        Assert.Empty(bag.extra);
    }

    [Fact]
    public void Arrays_map_at_the_top_and_raw_control_characters_are_accepted()
    {
        var items = JsonMapping.FromJson<Item[]>("[{\"id\":1,\"name\":\"a\nb\"},{\"id\":2}]")!;
        Assert.Equal([1, 2], items.Select(i => i.id));
        Assert.Equal("a\nb", items[0].name);
    }

    /// <summary>
    /// In order: a cut-off text, an object where an array is due, a text that is no boolean, a
    /// fraction for a long, and empty input. Mismatched types thus raise the same exception as
    /// broken syntax.
    /// </summary>
    [Theory]
    [InlineData("{\"items\":[{\"id\":1}")]
    [InlineData("{\"items\":{}}")]
    [InlineData("{\"open\":\"maybe\"}")]
    [InlineData("{\"stamp\":1.5}")]
    [InlineData("")]
    public void Malformed_or_mismatched_text_raises_a_parse_error(string text)
    {
        Assert.Throws<JsonParseException>(() => JsonMapping.FromJson<Bag>(text));
    }

    [Fact]
    public void Populate_sets_only_the_members_present()
    {
        var item = new Item { id = 5, name = "old", weight = 1, level = Level.Error };

        JsonMapping.Populate(item, "{\"name\":\"new\",\"level\":2,\"other\":1}");

        Assert.Equal(5, item.id);
        Assert.Equal("new", item.name);
        Assert.Equal(1, item.weight);
        Assert.Equal(Level.Warning, item.level);
    }

    [Fact]
    public void Populate_changes_nothing_when_one_member_does_not_fit()
    {
        var item = new Item { id = 5, name = "old" };
        // The name fits and comes first, the id does not. For name to stay "old", the whole text
        // must be converted before the first field is assigned.
        Assert.Throws<JsonParseException>(() => JsonMapping.Populate(item, "{\"name\":\"new\",\"id\":\"x\"}"));
        // An array at the root has no members to apply and is refused rather than ignored.
        Assert.Throws<JsonParseException>(() => JsonMapping.Populate(item, "[1]"));
        Assert.Equal("old", item.name);
        Assert.Equal(5, item.id);
    }

    public class Blob
    {
        public byte[]? data;
    }

    [Fact]
    public void Byte_arrays_map_as_arrays_of_numbers_and_are_read_from_Base64_too()
    {
        Assert.Equal("{\"data\":[0,7,255]}", JsonMapping.ToJson(new Blob { data = [0, 7, 255] }));
        Assert.Equal([0, 7, 255], JsonMapping.FromJson<Blob>("{\"data\":[0,7,255]}")!.data);
        // AQID is Base64 for the bytes 1, 2 and 3.
        Assert.Equal([1, 2, 3], JsonMapping.FromJson<Blob>("{\"data\":\"AQID\"}")!.data);
        Assert.Null(JsonMapping.FromJson<Blob>("{\"data\":null}")!.data);
        // 256 is one above the largest byte. The quoted "1" below is refused although quoted
        // numbers are accepted for fields such as id.
        Assert.Throws<JsonParseException>(() => JsonMapping.FromJson<Blob>("{\"data\":[256]}"));
        Assert.Throws<JsonParseException>(() => JsonMapping.FromJson<Blob>("{\"data\":[\"1\"]}"));
        Assert.Throws<JsonParseException>(() => JsonMapping.FromJson<Blob>("{\"data\":{}}"));
    }

    [Fact]
    public void Pretty_text_and_JSON_values_map_the_same()
    {
        var bag = JsonMapping.FromJson<Bag>(BagText)!;
        var pretty = JsonMapping.ToJson(bag, indented: true);

        Assert.Contains("\n", pretty);
        Assert.Equal(BagText, JsonMapping.ToJson(JsonMapping.FromJson<Bag>(pretty)));
        // Takes the detour through JsonData in both directions, so the long stamp and the enum
        // numbers must survive that form too.
        Assert.Equal(BagText, JsonMapping.ToJson(JsonMapping.FromJsonData<Bag>(JsonMapping.ToJsonData(bag))));
    }

    [Fact]
    public void Records_nested_256_deep_map_and_one_deeper_is_a_parse_error()
    {
        static string Chain(int depth)
        {
            var text = "null";
            // Wraps from the inside out, so the outermost record gets v = 1: Chain(2) is
            // {"v":1,"next":{"v":2,"next":null}}.
            for (var level = depth; level >= 1; level--) text = $"{{\"v\":{level},\"next\":{text}}}";
            return text;
        }

        var node = JsonMapping.FromJson<Node>(Chain(256));
        var count = 0;
        for (; node != null; node = node.next) Assert.Equal(++count, node.v);
        // The loop also ends quietly on a chain that is too short or null, so the total has to be
        // checked separately.
        Assert.Equal(256, count);
        Assert.Throws<JsonParseException>(() => JsonMapping.FromJson<Node>(Chain(257)));
    }
}
