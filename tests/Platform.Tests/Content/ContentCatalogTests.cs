using System.Text;
using Platform.Content;

namespace Platform.Tests.Content;

public class ContentCatalogTests
{
    private const string Sha = "0000000000000000000000000000000000000000000000000000000000000000";

    private static string Doc(string bundle, string asset) =>
        $$"""{"format": 1, "bundles": [{{bundle}}], "assets": [{{asset}}]}""";

    private static readonly string GoodBundle = $$"""{"name": "main.bundle", "size": 10, "sha256": "{{Sha}}"}""";

    [Fact]
    public void Round_trip_keeps_entries_and_bundles()
    {
        var catalog = new ContentCatalog("v7", [new BundleInfo("main.bundle", 10, Sha)],
            [new CatalogEntry("a/b", ContentAssetType.Texture, "main.bundle", "a/b.png", ["l1"], []),
             new CatalogEntry("c", ContentAssetType.Scene, "main.bundle", "c.json", [], ["a/b"])]);
        var back = ContentCatalog.Parse(catalog.ToJson());
        Assert.Equal("v7", back.Version);
        Assert.Equal(catalog.Bundles, back.Bundles);
        Assert.Equal(["a/b", "c"], back.Assets.Select(a => a.Key));
        Assert.Equal(ContentAssetType.Scene, back.Assets[1].Type);
        Assert.Equal(["a/b"], back.Assets[1].Dependencies);
        Assert.Equal(["l1"], back.Assets[0].Labels);
    }

    public static TheoryData<string, string> Malformed => new()
    {
        { "not json", "valid JSON" },
        { "[1]", "JSON object" },
        { Doc($$"""{"name": "../evil", "size": 1, "sha256": "{{Sha}}"}""", ""), "not allowed" },
        { Doc("""{"name": "main.bundle", "size": 1, "sha256": "xyz"}""", ""), "sha256" },
        { Doc($$"""{"name": "main.bundle", "size": -1, "sha256": "{{Sha}}"}""", ""), "size" },
        { Doc(GoodBundle, """{"key": "a", "type": "Sound", "bundle": "main.bundle"}"""), "unknown type" },
        { Doc(GoodBundle, """{"key": "a", "type": "Text", "bundle": "other.bundle"}"""), "unknown bundle" },
        { Doc(GoodBundle, """{"key": "a", "type": "Text", "bundle": "main.bundle"}, {"key": "A", "type": "Text", "bundle": "main.bundle"}"""), "twice" },
        { Doc(GoodBundle, """{"key": "a", "type": "Text", "bundle": "main.bundle", "dependencies": ["b"]}"""), "unknown key" },
        { """{"format": 2}""", "not supported" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_catalogues_are_refused_with_the_reason(string json, string reason)
    {
        var ex = Assert.Throws<FormatException>(() => ContentCatalog.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void Fuzzed_catalogues_parse_or_raise_a_format_error()
    {
        var sample = new ContentCatalog("v7", [new BundleInfo("main.bundle", 10, Sha), new BundleInfo("ui-1.bundle", 99, Sha)],
            [new CatalogEntry("a/b", ContentAssetType.Texture, "main.bundle", "a/b.png", ["l1"], []),
             new CatalogEntry("c", ContentAssetType.Scene, "ui-1.bundle", "c.json", [], ["a/b"])]).ToJson();
        Fuzz.Check(Fuzz.Inputs(3103, 3000, sample), bytes =>
        {
            // What parses is trusted later: bundle names stay plain file names and dependencies resolve.
            var catalog = ContentCatalog.Parse(bytes);
            Assert.All(catalog.Bundles, b => Assert.True(ContentCatalog.IsValidBundleName(b.Name) && ContentCatalog.IsValidHash(b.Sha256)));
            var keys = catalog.Assets.Select(a => a.Key).ToHashSet(StringComparer.OrdinalIgnoreCase);
            Assert.All(catalog.Assets, a => Assert.Subset(keys, a.Dependencies.ToHashSet(StringComparer.OrdinalIgnoreCase)));
        }, 256, typeof(FormatException));
    }
}
