/*
 * Packs a small set of content into bundles and loads it back through ContentSystem, to check how
 * a JSON data asset is bound to a C# object. PackList writes the catalog and its source files; a
 * loading test then sets ContentRoot to the packed folder, initializes, and only after that loads,
 * so these steps must keep their order. ClipList and NamedClip are the binding targets, and their
 * field names must match the JSON keys. The last test packs twice and compares bundle bytes
 * without loading anything.
 */
using System.Security.Cryptography;
using Platform.Audio;
using Platform.Content;
using Platform.Engine;

namespace Platform.Tests.Content;

/// <summary>A data asset for the tests: clips by name, with the group they are meant for.</summary>
public class ClipList : DataAsset
{
    public string title = "";
    public AudioMixerGroup? group;
    public List<NamedClip> clips = new();
}

/// <summary>
/// A plain element type, not a DataAsset: its objects are written inline in the "clips" array, and
/// only the inner clip refers to another asset.
/// </summary>
public class NamedClip
{
    public string name = "";
    public AudioClip? clip;
}

public class DataAssetTests : ContentFixture
{
    private const string Mixer = """{"groups": {"name": "Master", "children": [{"name": "SFX"}]}}""";

    /// <summary>
    /// The fields text is spliced in as raw JSON, so it must be a complete object. The "type"
    /// string holds the full name of ClipList and must change with its class name or namespace.
    /// </summary>
    private ContentCatalog PackList(string fields) =>
        Pack("""
            {"file": "lists/hits.asset.json", "bundle": "data"},
            {"file": "mixers/m.mixer.json", "key": "mixers/m", "bundle": "sound"},
            {"synth": {"wave": "sine", "hz": 440, "seconds": 0.25}, "key": "clips/a", "bundle": "sound"},
            {"synth": {"wave": "noise", "seconds": 0.1}, "key": "clips/b", "bundle": "sound"}
            """,
            ("lists/hits.asset.json", Utf8("""{"type": "Platform.Tests.Content.ClipList", "fields": """ + fields + "}")),
            ("mixers/m.mixer.json", Utf8(Mixer)));

    [Fact]
    public void A_data_asset_binds_its_fields_with_the_clips_and_group_it_names_loaded_first()
    {
        var catalog = PackList("""
            {"title": "hits", "group": {"asset": "mixers/m", "group": "SFX"},
             "clips": [{"name": "a", "clip": {"asset": "clips/a"}}, {"name": "b", "clip": {"asset": "clips/b"}}]}
            """);
        // Dependencies follow the order in which the fields mention them, and the group reference
        // counts as its mixer's key, without the group name.
        Assert.Equal(new[] { "mixers/m", "clips/a", "clips/b" }, catalog.Assets.Single(a => a.Key == "lists/hits").Dependencies);
        ContentSystem.ContentRoot = Served;
        Wait(ContentSystem.InitializeAsync());

        var list = Wait(ContentSystem.LoadAssetAsync<ClipList>("lists/hits"));
        Assert.Equal("hits", list.title);
        Assert.Equal("Master/SFX", list.group!.Path);
        Assert.Equal(new[] { "a", "b" }, list.clips.Select(c => c.name));
        Assert.Equal(0.25f, list.clips[0].clip!.Length, 3);
        Assert.True(list.clips[1].clip.IsAlive());
    }

    [Fact]
    public void A_field_that_does_not_fit_keeps_its_default_and_an_unknown_type_fails_the_load()
    {
        PackList("""{"title": 5, "clips": [{"name": "a", "clip": {"asset": "clips/a"}}]}""");
        ContentSystem.ContentRoot = Served;
        Wait(ContentSystem.InitializeAsync());
        var list = Wait(ContentSystem.LoadAssetAsync<ClipList>("lists/hits"));
        Assert.Equal("", list.title);
        Assert.Single(list.clips);
        Assert.Contains(Logged, l => l.Message.Contains("field \"title\""));

        Assert.Throws<SceneDocumentException>(() => DataAsset.Parse("""{"type": "NoSuchType"}""", "x"));
        Assert.Throws<SceneDocumentException>(() => DataAsset.Parse("[1]", "x"));
    }

    [Fact]
    public void Synthesised_clips_are_the_same_bytes_on_every_pack()
    {
        PackList("{}");
        // Read before the second pack, which writes to the same path.
        var first = File.ReadAllBytes(Path.Combine(Served, ContentCatalog.BundleFolder, "sound.bundle"));
        PackList("{}");
        var second = File.ReadAllBytes(Path.Combine(Served, ContentCatalog.BundleFolder, "sound.bundle"));
        Assert.Equal(SHA256.HashData(first), SHA256.HashData(second));
    }
}
