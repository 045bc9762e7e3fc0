/*
 * Checks the bookkeeping of SyncAddressables, a static layer over ContentSystem whose
 * operationHandlepDict maps a key to a list with one entry per load. Repeated blocking loads share
 * one handle, so ContentSystem counts one reference until the last entry goes; label loads and
 * overlapping first loads add handles of their own. A failed load also leaves its entry, which
 * decides how the next load of that key behaves. Initialisation must succeed before blocking loads
 * and SetKeys must run before searches by text, while RunUntil drives async work to its end.
 */
using Platform.Content;
using Platform.Engine;

namespace Velmar.Tests.host.assets;

public class SyncAddressablesTests : HostContentFixture
{
    /// <summary>
    /// Two of the three entries carry the resources_ext label and two lie under ui/, so a search by
    /// label and one by prefix give different pairs.
    /// </summary>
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
        // The callback gets the handle on each load, and all three times it is the same one.
        Assert.Single(handles.Distinct());
        Assert.Equal(3, SyncAddressables.operationHandlepDict["ui/icon"].Count);
        // The two counts differ on purpose: the list counts callers, while ContentSystem counts
        // handles. Three callers sharing one handle make 3 and 1.
        Assert.Equal(1, ContentSystem.GetReferenceCount("ui/icon"));

        SyncAddressables.Release("ui/icon");
        SyncAddressables.Release("ui/icon");
        // One caller's entry remains after two releases, so the shared handle must stay valid;
        // only the third release may give it back.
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
        // Splitting on the key gives one piece more than its occurrences, so the piece count less
        // one is how often the key is named.
        Assert.True(ex.Message.Split("no/such").Length - 1 >= 2, "the key is named by both the inner and the outer text");
        // The failed load keeps its entry although the caller got an exception, so a caller that
        // catches it still has something to release.
        Assert.True(SyncAddressables.IsCached("no/such"));
        var stale = SyncAddressables.operationHandlepDict["no/such"][0];

        var again = Assert.Throws<InvalidOperationException>(() => SyncAddressables.LoadAsset<TextAsset>("no/such"));
        Assert.StartsWith("所指定的key不存在于addressable中:", again.Message);
        // A blocking load that finds a failed handle releases it and starts again, which is why
        // the old handle is invalid and the list holds one new entry instead of two.
        Assert.False(stale.IsValid);
        Assert.NotSame(stale, SyncAddressables.operationHandlepDict["no/such"].Single());

        // A held key asked for as another type: the cast fails inside the load, wrapped the same way, and the
        // reference it took stays.
        SyncAddressables.LoadAsset<TextAsset>("ui/icon");
        var cast = Assert.Throws<InvalidOperationException>(() => SyncAddressables.LoadAsset<ObjectTemplate>("ui/icon"));
        Assert.StartsWith("所指定的key不存在于addressable中:ui/icon", cast.Message);
        Assert.IsType<InvalidCastException>(cast.InnerException);
        // One entry belongs to the good load and one to the load whose cast failed, so both need a
        // release.
        Assert.Equal(2, SyncAddressables.operationHandlepDict["ui/icon"].Count);
    }

    /// <summary>
    /// The routes by which an async load can be started. The theory below runs once for each, since
    /// all of them must treat a failed key alike.
    /// </summary>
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
                // The mixed-case name ends up on the same key as the other routes, because
                // ResManager lower-cases it first.
                case AsyncEntry.GetSourceAsync: ResManager.GetSourceAsync<TextAsset>("No/Such", (t, _) => answers.Add(t)); break;
                case AsyncEntry.RGetAsync: PoolerManager.RGetAsync<TextAsset>("no/such", (t, _) => answers.Add(t)); break;
                // The done callback may be null. The per-item callback takes the remaining count
                // first and the object second, the reverse of the routes above.
                default: ResManager.LoadSourceAsync<TextAsset>(["no/such"], null, (_, t) => answers.Add(t)); break;
            }
        }

        Load();
        Assert.True(RunUntil(() => answers.Count == 1));
        Assert.True(SyncAddressables.IsCached("no/such"));
        // The first failure is reported only by the null answer; no exception is logged until the
        // failed handle is met again.
        Assert.DoesNotContain(Logged, l => l.Type == LogType.Exception);

        // The key now holds the failed handle: the answer comes at once, and the caller sees no throw.
        Load();
        Assert.Equal([null, null], answers);
        Assert.Contains(Logged, l => l.Type == LogType.Exception && l.Message.Contains("所指定的key不存在于addressable中:no/such"));
        // The second async load does not add an entry or replace the failed handle, unlike a
        // blocking load, which starts afresh.
        Assert.Single(SyncAddressables.operationHandlepDict["no/such"]);
    }

    [Fact]
    public void A_callback_that_throws_on_a_held_key_is_the_main_thread_error_not_the_caller_one()
    {
        PackTwo();
        SyncAddressables.LoadAsset<TextAsset>("ui/icon");
        // The key is held, so the callback runs inside this call, yet its exception goes to the
        // log and does not come out here. The reference was already taken, hence two entries
        // below.
        SyncAddressables.LoadAssetAsync<TextAsset>("ui/icon", _ => throw new FormatException("bad icon"));
        Assert.Contains(Logged, l => l.Type == LogType.Exception && l.Message.Contains("bad icon"));
        Assert.Equal(2, SyncAddressables.operationHandlepDict["ui/icon"].Count);
    }

    [Fact]
    public void Blocking_load_before_init_is_refused()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => SyncAddressables.LoadAsset<TextAsset>("x"));
        Assert.Equal("Whoa there friend!  We haven't init'd yet!", ex.Message);
        // The refusal comes before any bookkeeping, so there is no entry to release.
        Assert.Empty(SyncAddressables.operationHandlepDict);
    }

    [Fact]
    public void Text_loads_see_nothing_before_SetKeys_and_name_objects_after_it()
    {
        PackTwo();
        // Text searches look through locatorKeys, which SetKeys fills; until then they return
        // nothing and do not fail.
        Assert.Empty(SyncAddressables.LoadAssets<TextAsset>("ui"));
        Assert.False(SyncAddressables.IsAddressableResourceExists("ui/icon"));
        SyncAddressables.SetKeys();
        var seen = new List<string>();
        var loaded = SyncAddressables.LoadAssets<TextAsset>("ui", t => seen.Add(t.Text));
        // The search text ui matches two of the three keys, and the results carry those keys as
        // their names.
        Assert.Equal(["ui/icon", "ui/bar"], loaded.Select(o => o.Name));
        Assert.Equal(["icon", "bar"], seen);
        Assert.True(SyncAddressables.IsAddressableResourceExists("misc/other"));

        SyncAddressables.ReleaseAll();
        Assert.Empty(SyncAddressables.operationHandlepDict);
        // ReleaseAll drops the handles but keeps the known keys, so searches work afterwards
        // without another SetKeys.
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
        // Both loads start before either has finished, so neither finds a held handle to share.
        // Each takes its own, which gives two distinct entries and two ContentSystem references,
        // and each needs its own release.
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
        // The task is run to completion before the await, because it depends on RunUntil to make
        // progress.
        Assert.True(RunUntil(() => scopes.IsCompleted));
        var lists = await scopes;
        // Keys and values are both the full key here, folder included, whereas
        // ConvertLocationListToDict keeps only the last part as the key.
        Assert.Equal(["ui/icon", "misc/other"], lists[0].Keys);
        Assert.Equal(["ui/icon", "misc/other"], lists[0].Values);
        Assert.Empty(lists[1]);
        Assert.Equal(2, lists.Count);

        // Filled once: a second call answers the same lists without asking again.
        var first = lists[0];
        var again = SyncAddressables.SetScopeLise();
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Same(SyncAddressables.scopeList, await again);
        // Still two lists and not four: a repeated call must not append to the filled state.
        Assert.Equal(2, SyncAddressables.scopeList.Count);
        Assert.Same(first, SyncAddressables.scopeList[0]);

        SyncAddressables.ClearScope();
        Assert.Empty(SyncAddressables.scopeList);
        var refilled = SyncAddressables.SetScopeLise();
        Assert.True(RunUntil(() => refilled.IsCompleted));
        Assert.Equal(2, (await refilled).Count);
        // ReleaseAll clears the scope lists as well as the handles, so the next SetScopeLise has
        // to ask again.
        SyncAddressables.ReleaseAll();
        Assert.Empty(SyncAddressables.scopeList);
    }

    [Fact]
    public void Location_lists_map_the_last_part_of_each_key_the_later_location_winning()
    {
        PackAndInit("""
            {"file": "a/b/x.txt", "labels": ["grp"]},
            {"file": "c/x.txt", "labels": ["grp"]},
            {"file": "y.txt", "labels": ["grp"]}
            """, ("a/b/x.txt", Utf8("1")), ("c/x.txt", Utf8("2")), ("y.txt", Utf8("3")));
        // Taken straight from ContentSystem, outside the dictionary, so the test itself must
        // release this handle at the end.
        var handle = ContentSystem.LoadResourceLocationsAsync("grp");
        Assert.True(RunUntil(() => handle.IsDone));
        Assert.Equal(["a/b/x", "c/x", "y"], handle.Result!.Select(l => l.PrimaryKey));

        var map = SyncAddressables.ConvertLocationListToDict(handle.Result!);

        // a/b/x and c/x both shorten to x, and the later one replaces the earlier without an
        // error, so three locations give two entries. A key without a slash maps to itself.
        Assert.Equal(new Dictionary<string, string> { ["x"] = "c/x", ["y"] = "y" }, map);
        handle.Release();
    }

    [Fact]
    public void A_label_load_calls_back_per_object_and_with_the_list_and_each_call_adds_its_own_handle()
    {
        PackTwo();
        var each = new List<string>();
        IList<TextAsset>? all = null;
        var load = SyncAddressables.LoadAssetsAsync<TextAsset>("resources_ext", t => each.Add(t.Text), l => all = l);
        Assert.True(RunUntil(() => load.IsCompleted));
        Assert.Equal(["icon", "other"], each.Order());
        Assert.Equal(["icon", "other"], all!.Select(t => t.Text).Order());
        // One handle covers all the objects of the label and is stored under the label, not under
        // ui/icon. That is also the name to release it by.
        var handle = Assert.Single(SyncAddressables.operationHandlepDict["resources_ext"]);
        Assert.Equal(1, ContentSystem.GetReferenceCount("ui/icon"));

        var second = SyncAddressables.LoadAssetsAsync<TextAsset>("resources_ext");
        Assert.True(RunUntil(() => second.IsCompleted));
        var list = SyncAddressables.operationHandlepDict["resources_ext"];
        // A held label is not shared as a held single key is: the second call appends a new
        // handle, so two releases are needed.
        Assert.Equal(2, list.Count);
        Assert.Same(handle, list[0]);
        Assert.NotSame(handle, list[1]);
        SyncAddressables.Release("resources_ext");
        SyncAddressables.Release("resources_ext");
        Assert.False(SyncAddressables.IsCached("resources_ext"));
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/icon"));
    }

    [Fact]
    public void A_first_async_load_shows_its_handle_at_once_and_counts_it_only_when_done()
    {
        PackTwo();
        var shown = new List<ContentHandle>();
        TextAsset? answer = null;
        var counted = new List<bool>();
        SyncAddressables.LoadAssetAsync<TextAsset>("ui/icon", t =>
        {
            answer = t;
            // Inside the callback the key is not yet held, because the handle enters the
            // dictionary after the callback has run. Code called from here cannot rely on IsCached
            // or release the key.
            counted.Add(SyncAddressables.IsCached("ui/icon"));
        }, shown.Add);
        var handle = Assert.Single(shown);
        // The handle callback runs at the start of the load, so the handle can be watched while it
        // is still unfinished.
        Assert.False(handle.IsDone);
        Assert.False(SyncAddressables.IsCached("ui/icon"));

        Assert.True(RunUntil(() => answer != null));
        Assert.Equal("icon", answer!.Text);
        Assert.Equal([false], counted);
        // After the callback the same handle is listed, with no second one taken.
        Assert.Same(handle, Assert.Single(SyncAddressables.operationHandlepDict["ui/icon"]));
    }

    [Fact]
    public void A_failed_initialisation_reaches_the_caller_and_leaves_blocking_loads_refused()
    {
        // The folder does not exist, so initialisation has no catalogue to read.
        ContentSystem.ContentRoot = Path.Combine(Player.Root, "nowhere");
        var init = SyncAddressables.Init();
        Assert.True(RunUntil(() => init.IsCompleted));
        // The failure stays in the returned task, and s_Initialized remains false, so a later
        // blocking load gives the same refusal as one made before Init.
        Assert.True(init.IsFaulted);
        Assert.False(SyncAddressables.s_Initialized);
        Assert.Equal("Whoa there friend!  We haven't init'd yet!", Assert.Throws<InvalidOperationException>(() => SyncAddressables.LoadAsset<TextAsset>("ui/icon")).Message);
    }
}
