using Platform.Content;
using Platform.Engine;

namespace Velmar.Tests.host.assets;

public class SyncAddressablesTests : HostContentFixture
{
    private void PackTwo() => PackAndInit("""
        {"file": "ui/icon.txt", "labels": ["resources_ext"]},
        {"file": "ui/bar.txt"},
        {"file": "misc/other.txt", "labels": ["resources_ext"]}
        """, ("ui/icon.txt", Utf8("icon")), ("ui/bar.txt", Utf8("bar")), ("misc/other.txt", Utf8("other")));

    [Fact]
    public void Three_loads_take_one_handle_and_the_third_release_hands_it_back()
    {
        PackTwo();
        var handles = new List<ContentHandle>();
        var first = SyncAddressables.LoadAsset<TextAsset>("ui/icon", handles.Add);
        Assert.Same(first, SyncAddressables.LoadAsset<TextAsset>("ui/icon", handles.Add));
        SyncAddressables.LoadAsset<TextAsset>("ui/icon", handles.Add);
        Assert.Single(handles.Distinct());
        Assert.Equal(3, SyncAddressables.operationHandlepDict["ui/icon"].Count);
        Assert.Equal(1, ContentSystem.GetReferenceCount("ui/icon"));

        SyncAddressables.Release("ui/icon");
        SyncAddressables.Release("ui/icon");
        Assert.True(SyncAddressables.IsCached("ui/icon"));
        Assert.True(handles[0].IsValid);
        SyncAddressables.Release("ui/icon");
        Assert.False(SyncAddressables.IsCached("ui/icon"));
        Assert.False(handles[0].IsValid);
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/icon"));

        for (var i = 0; i < 5; i++) SyncAddressables.LoadAsset<TextAsset>("ui/bar");
        SyncAddressables.ReleaseOneAll("ui/bar");
        Assert.False(SyncAddressables.IsCached("ui/bar"));
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/bar"));
    }

    [Fact]
    public void Missing_key_raises_the_fixed_text_keeps_one_reference_and_a_second_load_starts_afresh()
    {
        PackTwo();
        var ex = Assert.Throws<InvalidOperationException>(() => SyncAddressables.LoadAsset<TextAsset>("no/such"));
        Assert.StartsWith("所指定的key不存在于addressable中:no/such", ex.Message);
        Assert.True(ex.Message.Split("no/such").Length - 1 >= 2, "the key is named by both the inner and the outer text");
        Assert.True(SyncAddressables.IsCached("no/such"));
        var stale = SyncAddressables.operationHandlepDict["no/such"][0];

        var again = Assert.Throws<InvalidOperationException>(() => SyncAddressables.LoadAsset<TextAsset>("no/such"));
        Assert.StartsWith("所指定的key不存在于addressable中:", again.Message);
        Assert.False(stale.IsValid);
        Assert.NotSame(stale, SyncAddressables.operationHandlepDict["no/such"].Single());
    }

    public enum AsyncEntry { Facade, GetSourceAsync, RGetAsync, LoadSourceAsync }

    [Theory]
    [InlineData(AsyncEntry.Facade)]
    [InlineData(AsyncEntry.GetSourceAsync)]
    [InlineData(AsyncEntry.RGetAsync)]
    [InlineData(AsyncEntry.LoadSourceAsync)]
    public void A_second_async_load_of_a_missing_key_answers_none_and_the_error_goes_to_the_main_thread(AsyncEntry entry)
    {
        PackTwo();
        var answers = new List<object?>();
        void Load()
        {
            switch (entry)
            {
                case AsyncEntry.Facade: SyncAddressables.LoadAssetAsync<TextAsset>("no/such", answers.Add); break;
                case AsyncEntry.GetSourceAsync: ResManager.GetSourceAsync<TextAsset>("No/Such", (t, _) => answers.Add(t)); break;
                case AsyncEntry.RGetAsync: PoolerManager.RGetAsync<TextAsset>("no/such", (t, _) => answers.Add(t)); break;
                default: ResManager.LoadSourceAsync<TextAsset>(["no/such"], null, (_, t) => answers.Add(t)); break;
            }
        }

        Load();
        Assert.True(RunUntil(() => answers.Count == 1));
        Assert.True(SyncAddressables.IsCached("no/such"));
        Assert.DoesNotContain(Logged, l => l.Type == LogType.Exception);

        // The key now holds the failed handle: the answer comes at once, and the caller sees no throw.
        Load();
        Assert.Equal([null, null], answers);
        Assert.Contains(Logged, l => l.Type == LogType.Exception && l.Message.Contains("所指定的key不存在于addressable中:no/such"));
        Assert.Single(SyncAddressables.operationHandlepDict["no/such"]);
    }

    [Fact]
    public void A_callback_that_throws_on_a_held_key_is_the_main_thread_error_not_the_caller_one()
    {
        PackTwo();
        SyncAddressables.LoadAsset<TextAsset>("ui/icon");
        SyncAddressables.LoadAssetAsync<TextAsset>("ui/icon", _ => throw new FormatException("bad icon"));
        Assert.Contains(Logged, l => l.Type == LogType.Exception && l.Message.Contains("bad icon"));
        Assert.Equal(2, SyncAddressables.operationHandlepDict["ui/icon"].Count);
    }

    [Fact]
    public void Blocking_load_before_init_is_refused()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => SyncAddressables.LoadAsset<TextAsset>("x"));
        Assert.Equal("Whoa there friend!  We haven't init'd yet!", ex.Message);
        Assert.Empty(SyncAddressables.operationHandlepDict);
    }

    [Fact]
    public void Text_loads_see_nothing_before_SetKeys_and_name_objects_after_it()
    {
        PackTwo();
        Assert.Empty(SyncAddressables.LoadAssets<TextAsset>("ui"));
        Assert.False(SyncAddressables.IsAddressableResourceExists("ui/icon"));
        SyncAddressables.SetKeys();
        var seen = new List<string>();
        var loaded = SyncAddressables.LoadAssets<TextAsset>("ui", t => seen.Add(t.Text));
        Assert.Equal(["ui/icon", "ui/bar"], loaded.Select(o => o.Name));
        Assert.Equal(["icon", "bar"], seen);
        Assert.True(SyncAddressables.IsAddressableResourceExists("misc/other"));

        SyncAddressables.ReleaseAll();
        Assert.Empty(SyncAddressables.operationHandlepDict);
        Assert.Equal(3, SyncAddressables.locatorKeys.Count);
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/icon"));
    }

    [Fact]
    public void Async_load_of_a_held_key_calls_back_before_returning_and_overlapping_first_loads_are_both_freed()
    {
        PackTwo();
        SyncAddressables.LoadAsset<TextAsset>("ui/icon");
        string? now = null;
        SyncAddressables.LoadAssetAsync<TextAsset>("ui/icon", t => now = t?.Text);
        Assert.Equal("icon", now);

        var arrived = 0;
        SyncAddressables.LoadAssetAsync<TextAsset>("ui/bar", _ => arrived++);
        SyncAddressables.LoadAssetAsync<TextAsset>("ui/bar", _ => arrived++);
        Assert.True(RunUntil(() => arrived == 2));
        var list = SyncAddressables.operationHandlepDict["ui/bar"];
        Assert.Equal(2, list.Distinct().Count());
        Assert.Equal(2, ContentSystem.GetReferenceCount("ui/bar"));
        SyncAddressables.Release("ui/bar");
        SyncAddressables.Release("ui/bar");
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/bar"));
    }

    [Fact]
    public async Task Scope_keys_map_file_names_and_use_the_lower_cased_scope()
    {
        PackTwo();
        var scopes = SyncAddressables.SetScopeLise();
        Assert.True(RunUntil(() => scopes.IsCompleted));
        var lists = await scopes;
        Assert.Equal(["ui/icon", "misc/other"], lists[0].Keys);
        Assert.Empty(lists[1]);
    }
}
