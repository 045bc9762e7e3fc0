using Platform.Content;
using Platform.Engine;
using Platform.Graphics;
using Platform.Tasks;
using Platform.Tests.Content;

namespace Velmar.Tests.host.assets;

/// <summary>Sprite atlases through the asset API: the held map, joined loads, warm-up and release.</summary>
public class AtlasTests : HostContentFixture
{
    private const string Error = "LoadAssetAsync Error for ui/icons";

    private void Pack(bool withAtlas) => Complete(StartPack(withAtlas));

    /// <summary>
    /// Packs the sources with or without the atlas and starts the initialisation over them, running no frame.
    /// The atlas texture's width changes the bundle's bytes, and so its digest.
    /// </summary>
    private Task StartPack(bool withAtlas, int textureWidth = 4)
    {
        var assets = """{"file": "ui/other.txt"}""";
        var files = new List<(string, byte[])> { ("ui/other.txt", Utf8("other")) };
        if (withAtlas)
        {
            assets += """, {"file": "ui/icons.atlas.json", "key": "ui/icons"}""";
            files.Add(("ui/icons.atlas.json", Utf8("""
                {"texture": "ui/icons.png", "sprites": [{"name": "a", "rect": [0, 0, 2, 2]}, {"name": "b", "rect": [2, 0, 2, 2]}, {"name": "c", "rect": [0, 0, 1, 1]}]}
                """)));
            files.Add(("ui/icons.png", new Texture2D(textureWidth, 2).EncodeToPNG()));
        }
        return PackManifestAndStartInit("\"assets\": [" + assets + "]", files.ToArray());
    }

    private int Errors() => Logged.Count(l => l.Message == Error);

    /// <summary>One release of the held atlas leaves its key no reference and no handle.</summary>
    private static void ReleaseFreesTheAtlas()
    {
        ResManager.ReleseAltasAsync("ui/icons");
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/icons"));
        Assert.False(SyncAddressables.IsCached("ui/icons"));
        Assert.False(SyncAddressables.operationHandlepDict.ContainsKey("ui/icons"));
    }

    /// <summary>Waits for worker threads by real time, running no frame.</summary>
    private static void WithoutFrames(Func<bool> done) => Assert.True(SpinWait.SpinUntil(done, TimeSpan.FromSeconds(20)));

    [Fact]
    public void Joined_loads_take_one_reference_and_warm_up_once_and_a_held_atlas_only_logs()
    {
        Pack(withAtlas: true);
        var first = new List<float>();
        var second = new List<float>();
        ResManager.LoadAltasAsync("UI/Icons", (_, p) => first.Add(p));
        ResManager.LoadAltasAsync("ui/icons", (_, p) => second.Add(p));
        Assert.True(RunUntil(() => second.Count == 3));
        Assert.Equal([0f, 0.5f, 1f], first);
        Assert.Equal(first, second);
        Assert.Equal(1, ContentSystem.GetReferenceCount("ui/icons"));
        Assert.True(ResManager.atlasMap.ContainsKey("ui/icons"));

        ResManager.LoadAltasAsync("ui/icons", (_, p) => first.Add(p));
        Player.RunFrames(5);
        Assert.Equal(3, first.Count);
        Assert.Single(SyncAddressables.operationHandlepDict["ui/icons"]);

        Assert.True(ResManager.IsTextureInAtlas("UI/Icons", "b"));
        Sprite? now = null;
        ResManager.GetAtlasSprite("ui/icons", "b", s => now = s);
        Assert.Equal("b", now?.Name);
        Assert.Same(ResManager.atlasMap["ui/icons"].GetSprite("b"), now);
        Assert.Single(SyncAddressables.operationHandlepDict["ui/icons"]);

        ResManager.ReleseAltasAsync("UI/Icons");
        Assert.False(ResManager.atlasMap.ContainsKey("ui/icons"));
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/icons"));
        ResManager.ReleseAltasAsync("ui/icons");
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/icons"));
        Assert.False(ResManager.IsTextureInAtlas("ui/icons", "b"));
    }

    [Fact]
    public void A_load_begun_before_a_clear_answers_no_one_and_the_atlas_loaded_after_it_is_freed_by_one_release()
    {
        Pack(withAtlas: true);
        var cleared = new List<float>();
        var after = new List<float>();
        // No frame runs between these calls: the first load is answered only once the call after the clear
        // has begun its own.
        ResManager.LoadAltasAsync("ui/icons", (_, p) => cleared.Add(p));
        ResManager.Clear();
        ResManager.LoadAltasAsync("ui/icons", (_, p) => after.Add(p));
        Assert.True(RunUntil(() => after.Count == 3 && FrameTasks.PendingCount == 0));
        Assert.Empty(cleared);
        Assert.Equal([0f, 0.5f, 1f], after);
        Assert.True(ResManager.atlasMap.ContainsKey("ui/icons"));

        ReleaseFreesTheAtlas();
    }

    [Fact]
    public void A_failed_load_begun_before_a_clear_leaves_the_atlas_loaded_after_it_to_its_caller_and_to_one_release()
    {
        Pack(withAtlas: false);
        LogAsEditor();
        var cleared = new List<float>();
        var answers = new List<(SpriteAtlas Atlas, float Progress)>();
        // No frame runs between the two loads, so the first is answered only once the second has begun. The
        // first has failed on its worker over content without the atlas (its outcome waits for the main
        // thread); the second begins once the content after the clear, which holds the atlas, is read.
        var posted = MainThread.Pending;
        ResManager.LoadAltasAsync("ui/icons", (_, p) => cleared.Add(p));
        WithoutFrames(() => MainThread.Pending > posted);
        ResManager.Clear();
        ContentSystem.ReSetHasStartedInitialization();
        var init = StartPack(withAtlas: true);
        WithoutFrames(() => ContentSystem.ResourceLocators.Any(l => l.Keys.Any(k => k.ToString() == "ui/icons")));
        ResManager.LoadAltasAsync("ui/icons", (a, p) => answers.Add((a, p)));
        Complete(init);
        Assert.True(RunUntil(() => answers.Count == 3 && FrameTasks.PendingCount == 0));
        Assert.Empty(cleared);
        Assert.Equal(1, Errors());
        Assert.Equal([0f, 0.5f, 1f], answers.Select(a => a.Progress));
        Assert.All(answers, a => Assert.Same(ResManager.atlasMap["ui/icons"], a.Atlas));
        Assert.Equal(1, ContentSystem.GetReferenceCount("ui/icons"));
        // The failed load's entry went when the atlas went in: the entry's own is the key's one.
        Assert.Single(SyncAddressables.operationHandlepDict["ui/icons"]);

        ReleaseFreesTheAtlas();
    }

    [Fact]
    public void A_failed_atlas_load_that_finished_after_the_atlas_went_in_goes_with_the_atlas_release()
    {
        // The first load's bundle is held back on the server until the atlas loaded after the clear is in;
        // the content then served is the content after the clear, whose bundle does not match, so it fails.
        Pack(withAtlas: true);
        using var server = new ContentServer(Served);
        server.HoldUntilUnstalled("main.bundle");
        ContentSystem.ReSetHasStartedInitialization();
        ContentSystem.ContentRoot = server.Url;
        Complete(SyncAddressables.Init());
        LogAsEditor();
        var cleared = new List<float>();
        var answers = 0;
        ResManager.LoadAltasAsync("ui/icons", (_, p) => cleared.Add(p));
        WithoutFrames(() => Volatile.Read(ref server.Held) == 1);
        ResManager.Clear();
        ContentSystem.ReSetHasStartedInitialization();
        Complete(StartPack(withAtlas: true, textureWidth: 6));
        ResManager.LoadAltasAsync("ui/icons", (_, _) => answers++);
        Assert.True(RunUntil(() => answers == 3));

        server.Unstall();
        Assert.True(RunUntil(() => Errors() == 1 && FrameTasks.PendingCount == 0));
        Assert.Empty(cleared);
        Assert.Equal(2, SyncAddressables.operationHandlepDict["ui/icons"].Count);

        ReleaseFreesTheAtlas();
    }

    /// <summary>
    /// A script's own load of the atlas key that failed, listed before the atlas entry's reference, keeps its
    /// reference: the script's release takes it, and the atlas stays held by its entry.
    /// </summary>
    private static void TheScriptsReleaseLeavesTheAtlas(ContentHandle? script)
    {
        var list = SyncAddressables.operationHandlepDict["ui/icons"];
        Assert.Equal(2, list.Count);
        Assert.Same(script, list[0]);
        ResManager.Release("ui/icons");
        Assert.True(ResManager.atlasMap["ui/icons"].IsAlive());
        Assert.Equal(1, ContentSystem.GetReferenceCount("ui/icons"));

        ReleaseFreesTheAtlas();
    }

    [Fact]
    public void A_script_load_of_the_key_that_failed_across_a_clear_keeps_its_reference_beside_the_atlas()
    {
        Pack(withAtlas: false);
        ContentHandle? script = null;
        var posted = MainThread.Pending;
        ResManager.GetSourceAsync<SpriteAtlas>("ui/icons", null, h => script = h);
        WithoutFrames(() => MainThread.Pending > posted);
        ResManager.Clear();
        ContentSystem.ReSetHasStartedInitialization();
        // As in the atlas's own failed load across a clear: no frame runs until the atlas load has begun.
        var init = StartPack(withAtlas: true);
        WithoutFrames(() => ContentSystem.ResourceLocators.Any(l => l.Keys.Any(k => k.ToString() == "ui/icons")));
        var answers = 0;
        ResManager.LoadAltasAsync("ui/icons", (_, _) => answers++);
        Complete(init);
        Assert.True(RunUntil(() => answers == 3 && FrameTasks.PendingCount == 0));
        Assert.Null(script!.Result);

        TheScriptsReleaseLeavesTheAtlas(script);
    }

    /// <summary>
    /// Begins a script's load of the atlas key as a text, which fails, and the atlas load, in the order given
    /// and with no frame between; both outcomes are on the main thread's queue before a frame runs, so they
    /// complete in the order begun. Returns the script's handle.
    /// </summary>
    private ContentHandle? ScriptAndAtlasLoads(bool scriptFirst)
    {
        ContentHandle? script = null;
        var answers = 0;
        var posted = MainThread.Pending;
        if (scriptFirst) ResManager.GetSourceAsync<TextAsset>("ui/icons", null, h => script = h);
        ResManager.LoadAltasAsync("ui/icons", (_, _) => answers++);
        if (!scriptFirst) ResManager.GetSourceAsync<TextAsset>("ui/icons", null, h => script = h);
        WithoutFrames(() => MainThread.Pending >= posted + 2);
        Assert.True(RunUntil(() => answers == 3 && FrameTasks.PendingCount == 0));
        Assert.Null(script!.Result);
        return script;
    }

    [Fact]
    public void A_script_load_of_the_key_that_failed_in_the_atlas_frame_keeps_its_reference_beside_the_atlas()
    {
        Pack(withAtlas: true);
        TheScriptsReleaseLeavesTheAtlas(ScriptAndAtlasLoads(scriptFirst: true));
    }

    [Fact]
    public void A_script_load_of_the_key_that_failed_after_the_atlas_went_in_keeps_its_reference_past_the_atlas_release()
    {
        Pack(withAtlas: true);
        var script = ScriptAndAtlasLoads(scriptFirst: false);
        ResManager.ReleseAltasAsync("ui/icons");
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/icons"));
        Assert.Same(script, Assert.Single(SyncAddressables.operationHandlepDict["ui/icons"]));
    }

    /// <summary>
    /// An atlas load in flight at a clear fails over content without the atlas; a script's load of the key,
    /// begun after the clear over content that holds it, is listed after the failed one. Returns the script's atlas.
    /// </summary>
    private SpriteAtlas AScriptLoadAfterAFailedAtlasLoadAcrossAClear()
    {
        Pack(withAtlas: false);
        LogAsEditor();
        var posted = MainThread.Pending;
        ResManager.LoadAltasAsync("ui/icons", null);
        WithoutFrames(() => MainThread.Pending > posted);
        ResManager.Clear();
        ContentSystem.ReSetHasStartedInitialization();
        var init = StartPack(withAtlas: true);
        WithoutFrames(() => ContentSystem.ResourceLocators.Any(l => l.Keys.Any(k => k.ToString() == "ui/icons")));
        SpriteAtlas? script = null;
        ResManager.GetSourceAsync<SpriteAtlas>("ui/icons", (a, _) => script = a);
        Complete(init);
        Assert.True(RunUntil(() => script != null && Errors() == 1 && FrameTasks.PendingCount == 0));
        Assert.Equal(2, SyncAddressables.operationHandlepDict["ui/icons"].Count);
        return script!;
    }

    private void AnAtlasLoadGoesIn()
    {
        var answers = 0;
        ResManager.LoadAltasAsync("ui/icons", (_, _) => answers++);
        Assert.True(RunUntil(() => answers == 3 && FrameTasks.PendingCount == 0));
    }

    [Fact]
    public void A_script_release_beside_a_failed_atlas_load_gives_back_the_script_atlas_and_leaves_the_next_atlas_to_one_release()
    {
        AScriptLoadAfterAFailedAtlasLoadAcrossAClear();
        ResManager.Release("ui/icons");
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/icons"));

        AnAtlasLoadGoesIn();
        Assert.Equal(1, ContentSystem.GetReferenceCount("ui/icons"));
        ReleaseFreesTheAtlas();
    }

    [Fact]
    public void A_script_atlas_held_beside_a_failed_atlas_load_outlives_the_atlas_entry_that_goes_in_and_out()
    {
        var script = AScriptLoadAfterAFailedAtlasLoadAcrossAClear();
        AnAtlasLoadGoesIn();
        Assert.Same(script, ResManager.atlasMap["ui/icons"]);
        Assert.Equal(2, SyncAddressables.operationHandlepDict["ui/icons"].Count);

        ResManager.ReleseAltasAsync("ui/icons");
        Assert.True(script.IsAlive());
        Assert.Equal(1, ContentSystem.GetReferenceCount("ui/icons"));
        ResManager.Release("ui/icons");
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/icons"));
        Assert.False(SyncAddressables.IsCached("ui/icons"));
    }

    [Fact]
    public void An_atlas_not_held_is_loaded_for_its_sprite_with_one_reference_and_not_entered()
    {
        Pack(withAtlas: true);
        var sprites = new List<Sprite?>();
        ResManager.GetAtlasSprite("UI/Icons", "a", sprites.Add);
        Assert.True(RunUntil(() => sprites.Count == 1));
        Assert.Equal("a", sprites[0]?.Name);
        Assert.False(ResManager.atlasMap.ContainsKey("ui/icons"));
        Assert.Equal(1, ContentSystem.GetReferenceCount("ui/icons"));
        // Not entered, so an atlas release has nothing of its own to give back.
        ResManager.ReleseAltasAsync("ui/icons");
        Assert.Equal(1, ContentSystem.GetReferenceCount("ui/icons"));

        // Held by reference now, so the next ask is answered at once; an unknown sprite name gives none.
        ResManager.GetAtlasSprite("ui/icons", "zz", sprites.Add);
        Assert.Equal(2, sprites.Count);
        Assert.Null(sprites[1]);
        ResManager.Release("ui/icons");
        ResManager.Release("ui/icons");
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/icons"));
    }

    [Fact]
    public void A_failed_load_answers_every_joined_caller_and_a_later_call_loads_again()
    {
        Pack(withAtlas: false);
        LogAsEditor();
        var progress = new List<float>();
        ResManager.LoadAltasAsync("ui/icons", (_, p) => progress.Add(p));
        ResManager.LoadAltasAsync("ui/icons", (_, p) => progress.Add(p));
        Assert.True(RunUntil(() => Errors() == 2));
        Assert.False(ResManager.atlasMap.ContainsKey("ui/icons"));

        // The key holds the failed load's handle: the next call is answered at once, and joins nothing.
        ResManager.LoadAltasAsync("ui/icons", (_, p) => progress.Add(p));
        Assert.Equal(3, Errors());
        ResManager.LoadAltasAsync("ui/icons", (_, p) => progress.Add(p));
        Assert.Equal(4, Errors());
        Assert.Empty(progress);

        // Once the content holds the atlas, a call loads it.
        ContentSystem.ReSetHasStartedInitialization();
        Pack(withAtlas: true);
        ResManager.LoadAltasAsync("ui/icons", (_, p) => progress.Add(p));
        Assert.True(RunUntil(() => progress.Count == 3));
        Assert.True(ResManager.atlasMap.ContainsKey("ui/icons"));
        Assert.Equal(1, ContentSystem.GetReferenceCount("ui/icons"));
        Assert.Equal(4, Errors());

        ResManager.Clear();
        Assert.Empty(ResManager.atlasMap);
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/icons"));
    }

    [Fact]
    public void A_sprite_of_a_missing_atlas_fails_inside_its_callback_as_a_main_thread_error()
    {
        Pack(withAtlas: false);
        var called = 0;
        int Failures() => Logged.Count(l => l.Type == LogType.Exception && l.Message.Contains(nameof(NullReferenceException)));
        ResManager.GetAtlasSprite("ui/icons", "a", _ => called++);
        Assert.True(RunUntil(() => Failures() == 1));
        ResManager.GetAtlasSprite("ui/icons", "a", _ => called++);
        Assert.True(RunUntil(() => Failures() == 2));
        Assert.Equal(0, called);
    }
}
