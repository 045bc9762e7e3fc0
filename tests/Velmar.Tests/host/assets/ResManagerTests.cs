/*
 * Exercises ResManager as the layer that turns a caller's names into lower-cased content keys and
 * hands them to SyncAddressables, whose operationHandlepDict holds one list entry per reference
 * taken. The loading tests pack a small catalogue, go in through a blocking, list, label or async
 * entry point, and then compare that dictionary, the ContentSystem reference counts and the
 * callbacks received. First async loads need RunUntil to bring them to their callbacks. The
 * version tests instead follow a record from the packed text into Prefs and out through the two
 * getters.
 */
using Platform.Content;
using Platform.Engine;

namespace Velmar.Tests.host.assets;

public class ResManagerTests : HostContentFixture
{
    /// <summary>
    /// An entry without a key is addressed by its file path less the extension, so ui/icon.txt
    /// becomes ui/icon. The set mixes plain text, one valid package, a texture and JSON so that
    /// each kind of result can be told apart.
    /// </summary>
    private void PackUi() => PackAndInit("""
        {"file": "ui/icon.txt"},
        {"file": "ui/shop_fui.bytes", "key": "ui/shop_fui", "labels": ["ui"]},
        {"file": "ui/x_fui.png", "key": "ui/x_fui", "type": "Texture"},
        {"file": "config/gameversion.txt"},
        {"file": "labels.json", "key": "labels"}
        """,
        ("ui/icon.txt", Utf8("icon")), ("ui/shop_fui.bytes", Utf8("""{"id": "shp0", "name": "Shop", "items": []}""")),
        ("ui/x_fui.png", new Platform.Graphics.Texture2D(2, 2).EncodeToPNG()),
        ("config/gameversion.txt", Utf8("""{"version":"1.2.0","buildT":"2023"}""")),
        ("labels.json", Utf8("[1, 2]")));

    [Fact]
    public void Names_in_any_case_take_and_release_references_on_the_lower_cased_key()
    {
        PackUi();
        var a = ResManager.GetResource<TextAsset>("UI/Icon");
        Assert.Same(a, ResManager.GetResource<TextAsset>("ui/icon"));
        Assert.Equal(2, SyncAddressables.operationHandlepDict["ui/icon"].Count);
        ResManager.Release("UI/Icon");
        // Two takes need two releases; after the first one the key would still be held.
        ResManager.Release("UI/Icon");
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/icon"));

        Assert.Equal(["1", "2"], ResManager.GetLabels("Labels").Select(v => v!.ToString()));
        // GetLabels gives back its own reference once the list is parsed, so reading labels leaves
        // nothing to release.
        Assert.False(SyncAddressables.IsCached("labels"));
    }

    [Fact]
    public void Load_reports_each_name_and_an_empty_request_reports_once_complete()
    {
        PackUi();
        var reports = new List<LoadInfo>();
        // An empty list still produces one report, with full progress and no name, so a caller
        // waiting for complete is not left hanging.
        ResManager.Load([], reports.Add);
        var empty = Assert.Single(reports);
        Assert.True(empty.complete);
        Assert.Equal(1f, empty.progress);
        Assert.Null(empty.name);

        reports.Clear();
        ResManager.Load(["UI/Icon", "labels", "config/gameversion"], reports.Add);
        // Progress is the one-based position over the number of names, and complete is set only on
        // the last: 1/3, 2/3, then 3/3.
        Assert.Equal([1f / 3, 2f / 3, 1f], reports.Select(r => r.progress));
        Assert.Equal([false, false, true], reports.Select(r => r.complete));
        Assert.Equal("ui/icon", reports[0].name);
        Assert.Equal(reports[0].name, reports[0].error);
        Assert.Equal(["ui/icon", "labels", "config/gameversion"], reports.Select(r => r.name));
        Assert.All(reports, r => Assert.Null(r.resMap));

        // A name that cannot be loaded ends the list there, unreported, and keeps what was taken before it.
        reports.Clear();
        Assert.Throws<InvalidOperationException>(() => ResManager.Load(["ui/icon", "no/such", "labels"], reports.Add));
        Assert.Equal(["ui/icon"], reports.Select(r => r.name));
        Assert.Equal(1f / 3, reports[0].progress);
        // ui/icon has one reference from the earlier list and one from the failed list. labels has
        // only the earlier one, because the failed list stopped before reaching it.
        Assert.Equal((2, 1), (SyncAddressables.operationHandlepDict["ui/icon"].Count, SyncAddressables.operationHandlepDict["labels"].Count));
    }

    [Fact]
    public void Empty_lists_never_call_their_done_callback_and_non_text_items_load_nothing()
    {
        PackUi();
        var done = 0;
        ResManager.LoadSourceAsync<TextAsset>([], () => done++);
        ResManager.LoadResources([], () => done++);
        ResManager.LoadResourcesAsync([], () => done++);
        // Running frames gives a deferred callback the chance to arrive, so the zero below covers
        // late calls as well as immediate ones.
        Player.RunFrames(5);
        Assert.Equal(0, done);

        SyncAddressables.SetKeys();
        // The number 42 is skipped as an item, yet the list is not empty, so each of the two calls
        // still reaches its done callback.
        ResManager.LoadResources([42], () => done++);
        ResManager.LoadResourcesAsync([42], () => done++);
        Assert.True(RunUntil(() => done == 2));
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/icon"));
        Assert.False(SyncAddressables.IsCached("ui/icon"));
    }

    [Fact]
    public void Label_loads_register_ui_packages_and_log_non_text_ones()
    {
        PackUi();
        SyncAddressables.SetKeys();
        UIManager.Reset();
        LogAsEditor();
        var found = ResManager.GetAssetsByLabel<object>("UI/");
        // Three keys start with ui/, and the prefix is matched after lower-casing. Of these only
        // ui/shop_fui becomes a package: it registers under its key without the _fui ending, while
        // its Id comes from the JSON inside.
        Assert.Equal(3, found.Length);
        var (name, package) = Assert.Single(UIManager.Instance.mUIPacks);
        Assert.Equal(("ui/shop", "shp0"), (name, package!.Id));
        Assert.Contains(Logged, l => l.Message == "无效UI资源ui/-ui/x_fui");
    }

    [Fact]
    public void Async_multi_load_counts_down_and_calls_done_once()
    {
        PackUi();
        var items = new List<int>();
        var objects = new List<string?>();
        var done = 0;
        // A missing entry counts as done at once; a texture's completion hands on no object.
        ResManager.LoadSourceAsync<TextAsset>(["UI/Icon", null!, "ui/x_fui.png"], () => done++, (left, t) =>
        {
            items.Add(left);
            objects.Add(t?.Text);
        });
        Assert.True(RunUntil(() => done == 1));
        // The countdown starts at three names. The null entry lowers it to 2 without calling back,
        // so the two real loads report 1 and then 0.
        Assert.Equal([1, 0], items);
        // Sorted because the two loads may finish in either order; null is the texture's answer,
        // since it is not a TextAsset.
        Assert.Equal([null, "icon"], objects.Order());
        // The name was asked for with its .png extension, but the reference is held under the key
        // without it, and that is the key to release.
        Assert.True(SyncAddressables.IsCached("ui/x_fui"));
        Assert.IsType<Platform.Graphics.Texture2D>(SyncAddressables.operationHandlepDict["ui/x_fui"][0].Result);
        Assert.True(SyncAddressables.IsCached("ui/icon"));
        Player.RunFrames(5);
        Assert.Equal(1, done);

        string? key = null;
        // ui/icon is already held, so the callback runs before the call returns and no frames are
        // needed. It receives the lower-cased key and not the name passed in.
        ResManager.GetSourceAsync<TextAsset>("UI/ICON", (_, k) => key = k);
        Assert.Equal("ui/icon", key);

        var progress = new List<(float, int)>();
        ResManager.LoadResourcesAsync(["ui"], () => done++, (total, count) => progress.Add((total, count)));
        Assert.True(RunUntil(() => done == 2));
        Assert.Equal([(1f, 1)], progress);
    }

    /// <summary>
    /// The last part of the shown version is chosen by the bucket name: 测试 gives 2, 开发 gives 1 and
    /// 正式 gives 3. The first two parts are the version and buildT of the packed record.
    /// </summary>
    [Theory]
    [InlineData("测试", "1.2.0-2023-2")]
    [InlineData("开发", "1.2.0-2023-1")]
    [InlineData("正式", "1.2.0-2023-3")]
    public void Shown_version_carries_the_bucket_digit(string bucket, string expected)
    {
        PackUi();
        CCD._bucketKey = bucket;
        ResManager.SetGameVersionData();
        Assert.Equal("1.2.0", ResManager.GetGameVersion());
        Assert.Equal(expected, ResManager.GetShowGameVersion());
    }

    [Fact]
    public void Without_a_stored_version_the_app_version_and_build_stamp_stand_in()
    {
        // Nothing is packed or stored here, so both getters have to fall back on these two static
        // values.
        CCD._buildT = "777";
        AppInfo.Version = "3.1.4";
        Assert.Equal("3.1.4", ResManager.GetGameVersion());
        // This build's bucket is "测试".
        Assert.Equal("3.1.4-777-2", ResManager.GetShowGameVersion());
    }

    [Fact]
    public void Every_release_form_and_the_clear_drop_references_on_the_lower_cased_key()
    {
        PackUi();
        for (var i = 0; i < 3; i++) ResManager.GetResource<TextAsset>("ui/icon");
        // The list holds one string and one boxed as object, and each removes a single reference:
        // three taken, two released, one left.
        ResManager.Release(["UI/ICON", (object)"UI/ICON"]);
        Assert.Single(SyncAddressables.operationHandlepDict["ui/icon"]);
        ResManager.Release((object)"UI/Icon");
        Assert.False(SyncAddressables.IsCached("ui/icon"));

        for (var i = 0; i < 3; i++) ResManager.GetResource<TextAsset>("ui/icon");
        // Unlike Release, this drops all three references in one call.
        ResManager.ReleaseOneAll("UI/Icon");
        Assert.False(SyncAddressables.IsCached("ui/icon"));
        Assert.Equal(0, ContentSystem.GetReferenceCount("ui/icon"));

        ResManager.GetResource<TextAsset>("ui/icon");
        ResManager.GetResource<TextAsset>("ui/icon");
        ResManager.GetResource<TextAsset>("Config/GameVersion");
        ResManager.Clear();
        Assert.Empty(SyncAddressables.operationHandlepDict);
        Assert.Equal((0, 0), (ContentSystem.GetReferenceCount("ui/icon"), ContentSystem.GetReferenceCount("config/gameversion")));
    }

    [Fact]
    public void An_empty_game_version_gives_the_fixed_record_and_leaves_the_stored_one()
    {
        PackAndInit("""{"file": "config/gameversion.txt"}""", ("config/gameversion.txt", []));
        Prefs.SetString("gameVersion", """{"version":"4.0.0","buildT":"1"}""");

        var made = ResManager.SetGameVersionData();

        // Empty text yields this built-in record as the return value only. It is not written to
        // Prefs, so GetGameVersion keeps answering from the stored 4.0.0.
        Assert.Equal(("0.0.0", "202103012"), (made!["version"]!.ToString(), made["buildT"]!.ToString()));
        Assert.Equal("4.0.0", ResManager.GetGameVersion());
        // The reference taken to read the file is kept even though its text was empty.
        Assert.True(SyncAddressables.IsCached("config/gameversion"));
    }

    [Fact]
    public void A_stored_game_version_is_returned_as_read()
    {
        PackUi();
        var read = ResManager.SetGameVersionData();
        Assert.Equal(("1.2.0", "2023"), (read!["version"]!.ToString(), read["buildT"]!.ToString()));
        Assert.Equal("""{"version":"1.2.0","buildT":"2023"}""", Prefs.GetString("gameVersion", ""));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void List_loads_report_every_hundredth_of_their_locations(bool async)
    {
        var files = Enumerable.Range(0, 250).Select(i => ($"many/f{i:000}.txt", Utf8("x"))).ToArray();
        PackAndInit(string.Join(",", files.Select(f => $$"""{"file": "{{f.Item1}}", "labels": ["many"]}""")), files);
        SyncAddressables.SetKeys();
        var progress = new List<(float Total, int Count)>();
        var done = 0;
        if (async) ResManager.LoadResourcesAsync(["many"], () => done++, (t, c) => progress.Add((t, c)));
        else ResManager.LoadResources(["many"], () => done++, (t, c) => progress.Add((t, c)));
        Assert.True(RunUntil(() => done == 1));
        // For 250 locations the step is 250 / 100 cut to the whole number 2, so every second
        // location reports and 125 reports arrive. The second value is that step and not a running
        // count: 125 times 2 makes up the 250.
        Assert.Equal(Enumerable.Repeat((250f, 2), 125), progress);
    }

    [Fact]
    public void All_sources_are_the_nine_start_lists_and_their_packages_register()
    {
        // Only aaacommon lacks the _fui ending, so nine keys are loaded but eight packages
        // register.
        string[] items = ["aaacommon_fui", "common_fui", "aaafont_fui", "main_fui", "aaalottery_fui", "aaafishing_fui", "login_fui", "aaachat_fui", "aaacommon"];
        var files = items.Select(i => ($"ui/{i}.bytes", Utf8($$"""{"id": "{{i}}", "name": "{{i}}", "items": []}"""))).ToArray();
        PackAndInit(string.Join(",", items.Select(i => $$"""{"file": "ui/{{i}}.bytes", "key": "{{i}}"}""")), files);
        UIManager.Reset();
        var done = 0;
        var progress = new List<(float, int)>();
        ResManager.LoadAllSource((t, c) => progress.Add((t, c)), () => done++);
        Assert.True(RunUntil(() => done == 1));
        // Further frames would expose a second call of the done callback.
        Player.RunFrames(3);
        Assert.Equal(1, done);
        Assert.Equal(items.Order(), SyncAddressables.operationHandlepDict.Keys.Cast<string>().Order());
        // With fewer than a hundred locations the step is 1, so each of the nine reports.
        Assert.Equal(Enumerable.Repeat((9f, 1), 9), progress);
        Assert.Equal(items.Where(i => i.EndsWith("_fui", StringComparison.Ordinal)).Select(i => i.Split('_')[0]).Order(), UIManager.Instance.mUIPacks.Keys.Order());
    }
}
