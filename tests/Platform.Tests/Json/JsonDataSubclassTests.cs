/*
 * Proves that JsonData can be subclassed with members computed on demand, and that its writer and
 * cloner respect the overrides. LazyRows keeps raw JSON text per row and parses it in the getter
 * of its string indexer; the index getter, TryGetValue and Members all lead there. Parses counts
 * those runs, which lets the tests tell a cached read from a new one.
 */
using Platform.Json;

namespace Platform.Tests.Json;

/// <summary>A derived object that parses its rows on first read, using the base members as its cache.</summary>
public class JsonDataSubclassTests
{
    private sealed class LazyRows : JsonData
    {
        private readonly Dictionary<string, string> _raw;
        /// <summary>
        /// Fixes the row order behind Keys, Count and positional access, so index 0 and Keys[0]
        /// name the same row.
        /// </summary>
        private readonly List<string> _ids;
        public int Parses;

        public LazyRows(Dictionary<string, string> raw) : base(JsonKind.Object)
        {
            _raw = raw;
            _ids = [.. raw.Keys];
        }

        /// <summary>
        /// Count, Keys and ContainsKey answer from the raw texts, because the base holds only rows
        /// already read. They must not touch the indexers, or merely counting would parse.
        /// </summary>
        public override int Count => _ids.Count;
        public override IReadOnlyList<string> Keys => _ids;
        public override bool ContainsKey(string key) => _raw.ContainsKey(key);

        public override JsonData? this[string name]
        {
            get
            {
                // The base. prefix matters twice: the overridden ContainsKey would report rows not
                // yet parsed as cached, and this[name] would re-enter this getter without end.
                // Testing for the key rather than for null also suits a row whose text is null.
                if (base.ContainsKey(name)) return base[name];
                if (!_raw.TryGetValue(name, out var text)) return null;
                Parses++;
                var row = Parse(text);
                base[name] = row;
                return row;
            }
            set => base[name] = value;
        }

        public override JsonData? this[int index]
        {
            get => this[_ids[index]];
            set => base[_ids[index]] = value;
        }

        /// <summary>
        /// Gives false for a row whose text parses to null as well as for an unknown key; asking
        /// about a known row parses it.
        /// </summary>
        public override bool TryGetValue(string key, out JsonData? value)
        {
            value = ContainsKey(key) ? this[key] : null;
            return value != null;
        }

        /// <summary>
        /// The Select is lazy, so a row is parsed only when the enumeration reaches it.
        /// </summary>
        public override IEnumerable<KeyValuePair<string, JsonData?>> Members =>
            _ids.Select(id => new KeyValuePair<string, JsonData?>(id, this[id]));
    }

    /// <summary>
    /// Builds a new table per call, so Parses starts at 0 in each test. The rows are an object, an
    /// array and a string.
    /// </summary>
    private static LazyRows Table() => new(new Dictionary<string, string>
    {
        ["r1"] = "{\"hp\":10}",
        ["r2"] = "[1,2]",
        ["r3"] = "\"text\"",
    });

    [Fact]
    public void Counting_and_listing_rows_parse_nothing()
    {
        var table = Table();

        Assert.Equal(JsonKind.Object, table.Kind);
        Assert.Equal(3, table.Count);
        Assert.Equal(["r1", "r2", "r3"], table.Keys);
        Assert.True(table.ContainsKey("r2"));
        Assert.Equal(0, table.Parses);
    }

    [Fact]
    public void Rows_parse_once_and_are_kept_in_the_base_members()
    {
        var table = Table();

        var first = table["r1"];
        Assert.Same(first, table["r1"]);
        Assert.Equal(10, first!["hp"]!.AsInt());
        Assert.Equal(1, table.Parses);
        Assert.Same(first, table[0]);
    }

    [Fact]
    public void Writing_and_cloning_go_through_the_overridden_members()
    {
        var table = Table();
        var holder = JsonData.NewObject();
        // Nesting the table in a plain object makes the writer meet it as a child. Reading the
        // base storage directly would find no rows, since none has been read yet.
        holder["table"] = table;

        Assert.Equal("{\"table\":{\"r1\":{\"hp\":10},\"r2\":[1,2],\"r3\":\"text\"}}", holder.ToJson());
        Assert.Equal(3, table.Parses);

        var copy = table.DeepClone();
        // The clone is a plain JsonData and not another LazyRows, with the rows stored as ordinary
        // members.
        Assert.Equal(typeof(JsonData), copy.GetType());
        Assert.Equal(table.ToJson(), copy.ToJson());
    }
}
