/*
 * Checks how a JSON document becomes a data asset: which class is created, how its fields and name
 * are filled, and where references to other assets are looked up. A lookup function passed to
 * Parse takes the place of the static SceneAssets.Resolver for that one read. Broken documents
 * must raise an exception that names the key.
 */
using Platform.Audio;
using Platform.Engine;

namespace Platform.Tests.Engine;

public class DataAssetParseTests
{
    /// <summary>
    /// The JSON names this nested class by its short or full type name, and the keys under "fields"
    /// match the public field names exactly.
    /// </summary>
    public class Routing : DataAsset
    {
        public string title = "";
        public AudioMixerGroup? output;
        public AudioMixerGroup? fallback;
    }

    /// <summary>
    /// Groups are addressed by their path from the root, such as "Master/SFX/Hits".
    /// </summary>
    private const string Mixer = """{"groups": {"name": "Master", "children": [{"name": "Music"}, {"name": "SFX", "children": [{"name": "Hits"}]}]}}""";

    [Fact]
    public void Fields_name_mixer_groups_through_the_given_assets_and_the_resolver_is_asked_only_without_them()
    {
        using var p = HeadlessPlayer.Start();
        var given = AudioMixer.FromJson("given", Mixer);
        var global = AudioMixer.FromJson("global", Mixer);
        var asked = new List<(string Key, Type Type)>();
        // Both sources answer the same key with different mixers, so a reference check shows which
        // one was used.
        SceneAssets.Resolver = (key, type) => key == "mixers/m" ? global : null;
        Func<string, Type, object?> assets = (key, type) =>
        {
            asked.Add((key, type));
            return key == "mixers/m" ? given : null;
        };
        const string text = """
            { "type": "Routing", "fields": { "title": "hits",
              "output": {"asset": "mixers/m", "group": "Master/SFX/Hits"}, "fallback": {"asset": "mixers/m"} } }
            """;

        var routed = (Routing)DataAsset.Parse(text, "lists/hits", assets);
        Assert.Equal(("lists/hits", "hits"), (routed.Name, routed.title));
        Assert.Same(given, routed.output!.Mixer);
        Assert.Equal("Master/SFX/Hits", routed.output.Path);
        // A reference that names no group gives the mixer's root group.
        Assert.Same(given.Root, routed.fallback);
        // One request per field, even for the same key, and the type asked for is the mixer
        // although the fields hold groups.
        Assert.Equal(new[] { ("mixers/m", typeof(AudioMixer)), ("mixers/m", typeof(AudioMixer)) }, asked);

        // Once that read is over, a document read without its own assets goes through the resolver.
        var plain = (Routing)DataAsset.Parse(text.Replace("\"Routing\"", "\" Platform.Tests.Engine.DataAssetParseTests+Routing \""), "other");
        Assert.Same(global, plain.output!.Mixer);
        Assert.Equal("Master/SFX/Hits", plain.output.Path);
    }

    /// <summary>
    /// A name that is not a string is ignored in favour of the key, and a trailing comment does not
    /// spoil the document.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "Routing", "name": "named"}""", "named")]
    [InlineData("""{"type": "Routing", "name": 5}""", "key")]
    [InlineData("""{"type": "Routing"} // a comment""", "key")]
    public void The_name_comes_from_the_document_or_else_from_the_key(string text, string expected) =>
        Assert.Equal(expected, DataAsset.Parse(text, "key").Name);

    /// <summary>
    /// The base class itself is refused as a type, and a missing type is reported as an empty name.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "Routing", "fields": [1]}""", "\"fields\" must be an object")]
    [InlineData("""{"type": "Routing", "fields": {""", "is not valid JSON")]
    [InlineData("""{"type": "DataAsset"}""", "is not a data-asset type")]
    [InlineData("""{"fields": {}}""", "\"\" is not a data-asset type")]
    public void A_document_that_is_not_a_data_asset_fails_naming_the_key(string text, string problem)
    {
        var ex = Assert.Throws<SceneDocumentException>(() => DataAsset.Parse(text, "lists/bad"));
        Assert.Contains(problem, ex.Message);
        Assert.Contains("\"lists/bad\"", ex.Message);
    }
}
