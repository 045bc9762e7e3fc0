/*
 * Checks reading, writing and validating the content catalogue, the JSON document that lists
 * bundles and the assets inside them. Valid catalogues go through ToJson and Parse and are
 * compared, loosely written ones show which defaults and tolerances Parse applies, and broken ones
 * must raise FormatException with a telling message. Bundle names are tested on their own, because
 * Parse relies on the same rule. The last test feeds fuzzed bytes to Parse and checks that
 * whatever it accepts still keeps those rules.
 */
using System.Text;
using Platform.Content;

namespace Platform.Tests.Content;

public class ContentCatalogTests
{
    /// <summary>
    /// Sixty-four hex digits are the written length of a SHA-256 digest. No bundle is hashed in
    /// these tests, so the form is what counts.
    /// </summary>
    private const string Sha = "0000000000000000000000000000000000000000000000000000000000000000";

    /// <summary>
    /// The arguments go into the arrays as raw JSON. An empty string leaves an array empty, and a
    /// comma-separated pair makes two items, as the duplicate rows need.
    /// </summary>
    private static string Doc(string bundle, string asset) =>
        $$"""{"format": 1, "bundles": [{{bundle}}], "assets": [{{asset}}]}""";

    /// <summary>
    /// A valid bundle for the rows that break something in the assets, so the bundle cannot be the
    /// cause of the refusal.
    /// </summary>
    private static readonly string GoodBundle = $$"""{"name": "main.bundle", "size": 10, "sha256": "{{Sha}}"}""";

    [Fact]
    public void Round_trip_keeps_entries_and_bundles()
    {
        var other = new string('a', 64);
        // The two bundles and assets differ in every field, and one asset depends on the other, so
        // mixed-up or dropped members show after the round trip.
        var catalog = new ContentCatalog("v7", [new BundleInfo("main.bundle", 10, Sha), new BundleInfo("ui-1.bundle", 99, other)],
            [new CatalogEntry("a/b", ContentAssetType.Texture, "main.bundle", "a/b.png", ["l1"], []),
             new CatalogEntry("c", ContentAssetType.Scene, "ui-1.bundle", "c.json", [], ["a/b"])]);
        var back = ContentCatalog.Parse(catalog.ToJson());
        Assert.Equal("v7", back.Version);
        Assert.Equal(catalog.Bundles, back.Bundles);
        // Assets are compared member by member, in their written order, so that labels and
        // dependencies are checked by content.
        Assert.Equal(["a/b", "c"], back.Assets.Select(a => a.Key));
        Assert.Equal([ContentAssetType.Texture, ContentAssetType.Scene], back.Assets.Select(a => a.Type));
        Assert.Equal(["main.bundle", "ui-1.bundle"], back.Assets.Select(a => a.Bundle));
        Assert.Equal(["a/b.png", "c.json"], back.Assets.Select(a => a.Entry));
        Assert.Equal(["a/b"], back.Assets[1].Dependencies);
        Assert.Equal(["l1"], back.Assets[0].Labels);
    }

    [Fact]
    public void Optional_and_loosely_written_parts_read_as_the_format_gives_them()
    {
        // No format, an upper-case digest, a type in other letter case, no entry, labels with an empty and a
        // non-text item, a dependency written in another case than its key.
        var json = $$"""
            {"version": "2024-05-01.3",
             "bundles": [{"name": "main.bundle", "size": 0, "sha256": "{{new string('A', 64)}}"}],
             "assets": [{"key": "ui/icon", "type": "texture", "bundle": "main.bundle", "labels": ["ui", "", 3, "extra"]},
                        {"key": "ui/panel", "type": "Text", "bundle": "main.bundle", "entry": "panel.txt", "dependencies": ["UI/Icon"]}]}
            """;
        var catalog = ContentCatalog.Parse(Encoding.UTF8.GetBytes(json));
        Assert.Equal("2024-05-01.3", catalog.Version);
        // The digest was written with 64 upper-case letters and comes back in lower case, so later
        // comparisons meet one spelling.
        Assert.Equal(new BundleInfo("main.bundle", 0, new string('a', 64)), Assert.Single(catalog.Bundles));
        var icon = catalog.Assets[0];
        // "texture" matches the type whatever its case, and the missing entry name falls back to
        // the key.
        Assert.Equal((ContentAssetType.Texture, "ui/icon"), (icon.Type, icon.Entry));
        // The empty string and the number 3 are dropped without an error.
        Assert.Equal(["ui", "extra"], icon.Labels);
        Assert.Empty(icon.Dependencies);
        Assert.Equal("panel.txt", catalog.Assets[1].Entry);
        // The dependency resolves against "ui/icon" ignoring case but keeps its own spelling. Code
        // that looks it up must ignore case as well.
        Assert.Equal(["UI/Icon"], catalog.Assets[1].Dependencies);
    }

    /// <summary>
    /// Pairs of a document and a piece of the expected message. Two cases are easy to miss: the
    /// type "1" is refused although .NET enum parsing accepts numbers as text, and the keys "a" and
    /// "A" count as the same key. Numbers written as strings are refused, not converted.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "not json", "valid JSON" },
        { "[1]", "JSON object" },
        { Doc($$"""{"name": "../evil", "size": 1, "sha256": "{{Sha}}"}""", ""), "not allowed" },
        { Doc($$"""{"name": "..", "size": 1, "sha256": "{{Sha}}"}""", ""), "not allowed" },
        { Doc($$"""{"size": 1, "sha256": "{{Sha}}"}""", ""), "not allowed" },
        { Doc("""{"name": "main.bundle", "size": 1, "sha256": "xyz"}""", ""), "sha256" },
        { Doc($$"""{"name": "main.bundle", "size": -1, "sha256": "{{Sha}}"}""", ""), "size" },
        { Doc($$"""{"name": "main.bundle", "sha256": "{{Sha}}"}""", ""), "size" },
        { Doc(GoodBundle + ", " + GoodBundle, ""), "listed twice" },
        { Doc(GoodBundle, """{"type": "Text", "bundle": "main.bundle"}"""), "without a key" },
        { Doc(GoodBundle, """{"key": "a", "type": "Sound", "bundle": "main.bundle"}"""), "unknown type" },
        { Doc(GoodBundle, """{"key": "a", "type": "1", "bundle": "main.bundle"}"""), "unknown type" },
        { Doc(GoodBundle, """{"key": "a", "type": "Text", "bundle": "other.bundle"}"""), "unknown bundle" },
        { Doc(GoodBundle, """{"key": "a", "type": "Text", "bundle": "main.bundle"}, {"key": "A", "type": "Text", "bundle": "main.bundle"}"""), "twice" },
        { Doc(GoodBundle, """{"key": "a", "type": "Text", "bundle": "main.bundle", "dependencies": ["b"]}"""), "unknown key" },
        { """{"format": 2}""", "not supported" },
        { """{"format": "1"}""", "value it cannot read" },
        { Doc($$"""{"name": "main.bundle", "size": "10", "sha256": "{{Sha}}"}""", ""), "value it cannot read" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_catalogues_are_refused_with_the_reason(string json, string reason)
    {
        // The exception type is matched exactly, so a JSON or conversion error that escaped Parse
        // unwrapped would fail here.
        var ex = Assert.Throws<FormatException>(() => ContentCatalog.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(reason, ex.Message);
    }

    // A bundle name becomes a file name under the bundle folder.
    [Theory]
    [InlineData("main.bundle", true)]
    [InlineData("Ui_2-b.bundle", true)]
    [InlineData("...", true)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a b", false)]
    [InlineData("ä.bundle", false)]
    public void Bundle_names_are_plain_file_names(string? name, bool valid) =>
        Assert.Equal(valid, ContentCatalog.IsValidBundleName(name));

    /// <summary>
    /// The limit is inclusive: 200 passes and 201 does not. The letter itself is allowed, so length
    /// alone decides.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(201, false)]
    public void Bundle_names_have_at_most_200_characters(int length, bool valid) =>
        Assert.Equal(valid, ContentCatalog.IsValidBundleName(new string('b', length)));

    [Fact]
    public void Fuzzed_catalogues_parse_or_raise_a_format_error()
    {
        // The starting sample is a valid catalogue with a label and a dependency, so mutated
        // inputs can reach the checks behind the JSON parser.
        var sample = new ContentCatalog("v7", [new BundleInfo("main.bundle", 10, Sha), new BundleInfo("ui-1.bundle", 99, Sha)],
            [new CatalogEntry("a/b", ContentAssetType.Texture, "main.bundle", "a/b.png", ["l1"], []),
             new CatalogEntry("c", ContentAssetType.Scene, "ui-1.bundle", "c.json", [], ["a/b"])]).ToJson();
        Fuzz.Check(Fuzz.Inputs(3103, 3000, sample), bytes =>
        {
            // What parses is trusted later: bundle names stay plain file names and dependencies resolve.
            var catalog = ContentCatalog.Parse(bytes);
            Assert.All(catalog.Bundles, b => Assert.True(ContentCatalog.IsValidBundleName(b.Name) && ContentCatalog.IsValidHash(b.Sha256)));
            var keys = catalog.Assets.Select(a => a.Key).ToHashSet(StringComparer.OrdinalIgnoreCase);
            // The first argument is the allowed superset. Both sets ignore case, matching how
            // Parse resolves dependencies, so "UI/Icon" counts as "ui/icon".
            Assert.All(catalog.Assets, a => Assert.Subset(keys, a.Dependencies.ToHashSet(StringComparer.OrdinalIgnoreCase)));
        }, 256, typeof(FormatException));
    }
}
