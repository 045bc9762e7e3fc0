/*
 * Exercises content loading from packing to release: a test packs assets into a served folder,
 * points the content root at a loopback HTTP server or at the folder itself, starts the content
 * system and loads by key or label. Outcomes are judged from handle status and error text, the
 * requests the server recorded, the files in the bundle cache, and reference counts. Packing has
 * to come before initialisation, because that reads the catalogue. A changed root takes effect
 * only after the initialisation flag is reset. Stalls and holds on the server freeze downloads
 * midway, so cancelling, resuming and queueing can be observed at known byte counts.
 */
using System.Collections.Concurrent;
using Platform.Content;
using Platform.Engine;
using Platform.Graphics;
using Platform.Net;

namespace Platform.Tests.Content;

/// <summary>
/// The content system, the bundle store and the scene list are reached through static members, so a
/// step inside a test works on what earlier steps left behind: the root, the cache, the held
/// references. The order of statements within a test therefore matters as much as the statements
/// themselves.
/// </summary>
public class ContentSystemTests : ContentFixture
{
    /// <summary>
    /// Packs three versions over the same served folder and follows one address through them. A
    /// check compares without switching: a load gets new text only after UpdateCatalogs has run.
    /// </summary>
    [Fact]
    public void Catalogue_check_and_update_over_http_bring_new_content_and_cache_the_catalogue()
    {
        PackSmall("v1");
        UseServer();
        Wait(ContentSystem.InitializeAsync());
        var first = ContentSystem.LoadAssetAsync<TextAsset>("text/greeting");
        Assert.Equal("v1", Wait(first).Text);
        // The served catalogue is still the one just initialised from, so nothing counts as
        // changed.
        Assert.Empty(Wait(ContentSystem.CheckForCatalogUpdates()));

        PackSmall("v2");
        var changed = Wait(ContentSystem.CheckForCatalogUpdates());
        Assert.Single(changed);
        Wait(ContentSystem.UpdateCatalogs(changed));
        // The old text, still held, is not what a load of the new catalogue gets; letting it go leaves the new one loaded.
        var second = ContentSystem.LoadAssetAsync<TextAsset>("text/greeting");
        Assert.Equal("v2", Wait(second).Text);
        first.Release();
        Assert.Equal(1, ContentSystem.GetReferenceCount("text/greeting"));
        second.Release();
        Assert.Equal(0, ContentSystem.GetReferenceCount("text/greeting"));
        // Named no catalogue, the update finds the changed ones itself.
        PackSmall("v3");
        Wait(ContentSystem.UpdateCatalogs());
        // This load also brings the v3 bundle into the cache. The last load of the test depends on
        // that, since by then no server is left to fetch it from.
        Assert.Equal("v3", Wait(ContentSystem.LoadAssetAsync<TextAsset>("text/greeting")).Text);

        // A later start with the root gone reads the updated catalogue from the cache.
        Server.Dispose();
        // Without the reset, InitializeAsync would answer with its earlier outcome and the cached
        // catalogue would not be put to the test.
        ContentSystem.ReSetHasStartedInitialization();
        Assert.False(ContentSystem.HasStartedInitialization);
        Wait(ContentSystem.InitializeAsync());
        Assert.True(ContentSystem.HasStartedInitialization);
        Assert.Equal("v3", Wait(ContentSystem.LoadAssetAsync<TextAsset>("text/greeting")).Text);
    }

    /// <summary>
    /// Two roots live under one server: the top of the served folder holds "first" and its
    /// subfolder holds "second". Packing "second" and copying it away has to happen before "first"
    /// is packed, as both packs write to the same place.
    /// </summary>
    [Fact]
    public void Each_content_root_keeps_its_own_cached_catalogue_and_a_damaged_one_is_read_again_from_the_root()
    {
        PackSmall("second");
        CopyServedTo(Path.Combine(Served, "second"));
        PackSmall("first");
        UseServer();
        Wait(ContentSystem.InitializeAsync());
        // Taken while the first root is current, because the context follows the root; after the
        // switch to the second root it would name another folder.
        var cacheOfFirst = ContentSystem.Context().CatalogCacheDir;
        var first = ContentSystem.LoadAssetAsync<TextAsset>("text/greeting");
        Assert.Equal("first", Wait(first).Text);
        first.Release();

        // A new root, as an update check may name: the next initialisation reads that root's catalogue.
        ContentSystem.ContentRoot = Server.Url + "second/";
        ContentSystem.ReSetHasStartedInitialization();
        Wait(ContentSystem.InitializeAsync());
        Assert.Equal(Server.Url + "second/" + ContentCatalog.FileName, ContentSystem.ResourceLocators.Single().LocatorId);
        var second = ContentSystem.LoadAssetAsync<TextAsset>("text/greeting");
        Assert.Equal("second", Wait(second).Text);
        second.Release();

        // The first root's cached copy, changed under its digest, is dropped for the root's own.
        var cached = Path.Combine(cacheOfFirst, ContentCatalog.FileName);
        // The replacement is a well-formed catalogue with no entries, so parsing alone would
        // accept it and "text/greeting" would then be missing. The digest file beside it is left
        // as it was, and that mismatch is what gives the change away.
        File.WriteAllBytes(cached, new ContentCatalog("empty", [], []).ToJson());
        // Cleared so that the warning looked for below can only come from the initialisation that
        // follows. The list is guarded by its own lock wherever it is touched here.
        lock (Logged) Logged.Clear();
        UseServer();
        ContentSystem.ReSetHasStartedInitialization();
        Wait(ContentSystem.InitializeAsync());
        Assert.Equal("first", Wait(ContentSystem.LoadAssetAsync<TextAsset>("text/greeting")).Text);
        lock (Logged) Assert.Contains(Logged, l => l.Type == LogType.Warning && l.Message.Contains("cached catalogue dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Copies the served tree into a folder that may lie inside it. GetFiles returns the complete
    /// list before the first copy, so the new files are not picked up in turn. A target that
    /// already exists makes File.Copy throw.
    /// </summary>
    private void CopyServedTo(string folder)
    {
        foreach (var file in Directory.GetFiles(Served, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(folder, Path.GetRelativePath(Served, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/content", "http://127.0.0.1:8080/content/")]
    [InlineData("https://cdn.test/a/b/?v=3#top", "https://cdn.test/a/b/")]
    [InlineData("  http://cdn.test  ", "http://cdn.test/")]
    [InlineData("file:///srv/content", "/srv/content")]
    [InlineData("/srv/content/../other", "/srv/other")]
    [InlineData(" /srv/content ", "/srv/content")]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData(null, null)]
    public void A_content_root_is_kept_as_a_folder_or_as_a_url_ending_in_a_slash(string? given, string? kept)
    {
        ContentSystem.ContentRoot = given;
        Assert.Equal(kept, ContentSystem.ContentRoot);
    }

    [Fact]
    public void A_content_root_of_another_scheme_is_refused()
    {
        // A good root is set first so that the last assertion can show the refused assignment left
        // it in place.
        ContentSystem.ContentRoot = Served;
        Assert.Throws<ArgumentException>(() => ContentSystem.ContentRoot = "ftp://cdn.test/content");
        Assert.Equal(Served, ContentSystem.ContentRoot);
    }

    /// <summary>
    /// The two cases fail at different points. Text that is no digest at all is rejected for its
    /// form, while a proper SHA-256 of other bytes is rejected on comparison. In both, the
    /// catalogue must stay out of the cache, or a later start could read it from there.
    /// </summary>
    [Theory]
    [InlineData(false, "does not match its digest")]
    [InlineData(true, "is not a SHA-256")]
    public void A_catalogue_that_does_not_match_the_digest_beside_it_is_refused_and_not_cached(bool notHex, string reason)
    {
        PackSmall();
        File.WriteAllText(Path.Combine(Served, ContentCatalog.HashFileName), notHex ? "not a digest" : ContentCatalog.Hash(Utf8("another catalogue")));
        UseServer();
        var init = ContentSystem.InitializeAsync();
        init.WaitForCompletion();
        Assert.Equal(ContentStatus.Failed, init.Status);
        Assert.Contains(reason, init.Error);
        Assert.False(File.Exists(Path.Combine(ContentSystem.Context().CatalogCacheDir, ContentCatalog.FileName)));
    }

    /// <summary>
    /// The root is corrected between the first and second call, yet the second still fails: the
    /// outcome is remembered until ReSetHasStartedInitialization is called. The third call, with
    /// the same good root, succeeds.
    /// </summary>
    [Fact]
    public void Initialisation_answers_with_its_first_outcome_until_the_flag_is_reset()
    {
        PackSmall();
        ContentSystem.ContentRoot = Path.Combine(Player.Root, "nowhere");
        Assert.Equal(ContentStatus.Failed, Await(ContentSystem.InitializeAsync()));
        ContentSystem.ContentRoot = Served;
        Assert.Equal(ContentStatus.Failed, Await(ContentSystem.InitializeAsync()));
        ContentSystem.ReSetHasStartedInitialization();
        Assert.Equal(ContentStatus.Succeeded, Await(ContentSystem.InitializeAsync()));
        // Every address in catalogue order; labels are no keys of their own.
        Assert.Equal(["text/greeting", "text/other", "art/checker", "crate", "level", "scenes/arena"], ContentSystem.ResourceLocators.Single().Keys.Cast<string>());

        static ContentStatus Await(ContentHandle h) { h.WaitForCompletion(); return h.Status; }
    }

    /// <summary>
    /// Follows the size still to download as the cache fills. The label covers the main and art
    /// bundles, and "crate" needs the templates bundle plus art, so once the label is downloaded
    /// "crate" lacks only templates.
    /// </summary>
    [Fact]
    public void Download_size_counts_only_what_the_cache_lacks_and_download_reports_progress()
    {
        var catalog = PackSmall();
        UseServer();
        Wait(ContentSystem.InitializeAsync());
        Assert.Equal(Server.Url + ContentCatalog.FileName, ContentSystem.ResourceLocators.Single().LocatorId);
        // Expected sizes come from the catalogue that packing returned, not from the system under
        // test.
        long Size(string bundle) => catalog.Bundles.Single(b => b.Name == bundle).Size;

        // Labels match whatever their case; the template's dependency bundle is counted once.
        Assert.Equal(Size("main.bundle") + Size("art.bundle"), Wait(ContentSystem.GetDownloadSizeAsync(["Resources_ext"])));
        Assert.Equal(Size("templates.bundle") + Size("art.bundle"), Wait(ContentSystem.GetDownloadSizeAsync("crate")));

        var download = ContentSystem.DownloadDependenciesAsync(["resources_ext"]);
        // The percentage is sampled on each poll and later compared with its own sorted copy; the
        // two are equal only if progress never went backwards.
        var seen = new List<float>();
        Assert.True(RunUntil(() => { seen.Add(download.GetDownloadStatus().Percent); return download.IsDone; }));
        Assert.Equal(ContentStatus.Succeeded, download.Status);
        var status = download.GetDownloadStatus();
        Assert.Equal(Size("main.bundle") + Size("art.bundle"), status.TotalBytes);
        Assert.Equal(status.TotalBytes, status.DownloadedBytes);
        Assert.Equal(1f, status.Percent);
        Assert.Equal(seen.OrderBy(p => p), seen);

        Assert.Equal(0, Wait(ContentSystem.GetDownloadSizeAsync(["resources_ext"])));
        Assert.Equal(Size("templates.bundle"), Wait(ContentSystem.GetDownloadSizeAsync("crate")));
        // The request count is taken before the texture load and must not move, which shows that
        // the art bundle came from the cache.
        var requests = Server.Seen.Count;
        Wait(ContentSystem.LoadAssetAsync<Texture2D>("art/checker"));
        Assert.Equal(requests, Server.Seen.Count);
    }

    /// <summary>
    /// Stops a download at a known byte and checks that the next one asks for the rest. The server
    /// sends 100,000 bytes and then holds, so the partial file ends there and the new request
    /// carries "bytes=100000-".
    /// </summary>
    [Fact]
    public void Cancelled_download_fails_aborted_and_a_new_one_resumes_where_it_stopped()
    {
        // Random bytes do not compress, so the bundle stays well above the 100,000-byte stall
        // however it is packed. The fixed seed gives the same content on each run.
        var noise = new byte[300_000];
        new Random(5).NextBytes(noise);
        Pack("""{"file": "big.bin", "bundle": "big"}, {"file": "small.txt", "bundle": "small"}""", ("big.bin", noise), ("small.txt", Utf8("s")));
        UseServer();
        Wait(ContentSystem.InitializeAsync());
        Server.StallAfter("big.bundle", 100_000);

        var download = ContentSystem.DownloadDependenciesAsync(["big", "small"]);
        // IsDone is part of the condition so that a download failing early ends the wait at once;
        // the percentage check that follows then exposes it.
        Assert.True(RunUntil(() => download.GetDownloadStatus().DownloadedBytes >= 100_000 || download.IsDone));
        Assert.True(download.GetDownloadStatus().Percent is > 0f and < 1f);
        ContentSystem.CancelDownload();
        download.WaitForCompletion();
        Assert.Equal(ContentStatus.Failed, download.Status);
        Assert.Contains(WebRequest.AbortedText, download.Error);

        // Clears the stall before the second attempt; otherwise the request for the remaining
        // bytes would be matched by the same path and held back as well.
        Server.Unstall();
        var again = ContentSystem.DownloadDependenciesAsync(["big"]);
        again.WaitForCompletion();
        Assert.Equal(ContentStatus.Succeeded, again.Status);
        Assert.Contains(Server.Seen, s => s.Path.EndsWith("big.bundle") && s.Range == "bytes=100000-");
        Assert.Equal(noise, Wait(ContentSystem.LoadAssetAsync<TextAsset>("big")).Bytes);
    }

    /// <summary>
    /// Calls the bundle store directly, because its download objects can be compared by identity:
    /// the same object means the request was joined, another one means a new download was started.
    /// The aborted download must fail while its successor completes, though both concern the same
    /// bundle.
    /// </summary>
    [Fact]
    public void A_download_asked_for_right_after_an_abort_starts_afresh_instead_of_joining_it()
    {
        var (noise, ctx, bundle) = StalledBigBundle(6);

        var paused = BundleStore.EnsureDownloadedAsync(ctx, bundle);
        Assert.True(RunUntil(() => paused.Received >= 100_000 || paused.Task.IsCompleted));
        // While it runs, asking again joins it.
        Assert.Same(paused, BundleStore.EnsureDownloadedAsync(ctx, bundle));
        Assert.Equal(1, Server.Count("big.bundle"));
        // Asked for in the same breath as the abort, while the aborted one is still winding down.
        BundleStore.CancelAll();
        var again = BundleStore.EnsureDownloadedAsync(ctx, bundle);
        Server.Unstall();

        Assert.NotSame(paused, again);
        Assert.True(RunUntil(() => paused.Task.IsCompleted && again.Task.IsCompleted));
        // A faulted task wraps its failure in an AggregateException, so the abort text is read
        // from the inner exception.
        Assert.Contains(WebRequest.AbortedText, paused.Task.Exception!.InnerException!.Message);
        Assert.True(again.Task.IsCompletedSuccessfully);
        Assert.Equal(noise, Wait(ContentSystem.LoadAssetAsync<TextAsset>("big")).Bytes);
        Assert.Empty(Directory.GetFiles(BundleCache, "*.part"));
    }

    /// <summary>
    /// Makes the moment between an abort and the release of the partial file long enough to
    /// observe. A successor that opened the file too early could clash with its owner or measure
    /// its length before the last bytes were written, and so resume from the wrong place.
    /// </summary>
    [Fact]
    public void A_download_asked_for_after_an_abort_waits_for_the_aborted_one_to_close_its_partial_file()
    {
        var (noise, ctx, bundle) = StalledBigBundle(8);
        var files = new ConcurrentQueue<string>();
        // Asynchronous continuations keep SetResult from running the rest of the held close on the
        // test's own thread.
        var letGo = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var opened = 0;
        BundleStore.OpenPartial = (path, mode) =>
        {
            files.Enqueue("open " + mode);
            // Only the first download's file is held at its close.
            return new WatchedFile(path, mode, files, Interlocked.Increment(ref opened) == 1 ? letGo.Task : null);
        };

        var aborted = BundleStore.EnsureDownloadedAsync(ctx, bundle);
        Assert.True(RunUntil(() => aborted.Received >= 100_000 || aborted.Task.IsCompleted));
        BundleStore.CancelAll();
        // Waiting for "closing" makes sure the aborted download has reached its held close before
        // the new one is asked for.
        Assert.True(RunUntil(() => files.Contains("closing")));
        // The server is released first, so that during the next second only the unclosed file can
        // be what keeps the new download waiting.
        Server.Unstall();
        var again = BundleStore.EnsureDownloadedAsync(ctx, bundle);

        // While the aborted one still holds its file, the new one neither asks the server nor opens the file.
        Assert.False(Player.RunUntil(() => files.Count > 2 || Server.Count("big.bundle") > 1, TimeSpan.FromSeconds(1)));
        Assert.False(again.Task.IsCompleted);
        letGo.SetResult();

        Assert.True(RunUntil(() => aborted.Task.IsCompleted && again.Task.IsCompleted));
        Assert.Contains(WebRequest.AbortedText, aborted.Task.Exception!.InnerException!.Message);
        Assert.True(again.Task.IsCompletedSuccessfully, again.Task.Exception?.ToString());
        Assert.Equal(["open Create", "closing", "closed", "open Append", "closing", "closed"], files);
        // It continues after all that the aborted one wrote, which is on disk only once that one has closed.
        Assert.Equal(["", "bytes=100000-"], Server.Seen.Where(s => s.Path.EndsWith("big.bundle")).Select(s => s.Range));
        Assert.Equal(noise, Wait(ContentSystem.LoadAssetAsync<TextAsset>("big")).Bytes);
        Assert.Empty(Directory.GetFiles(BundleCache, "*.part"));
    }

    /// <summary>
    /// Six bundles are asked for while the server holds back its answers, so the number of held
    /// requests shows how many downloads run together: four reach the server and two stay queued.
    /// Cancelling has to end both kinds, and the request count must remain four.
    /// </summary>
    [Fact]
    public void Four_downloads_run_at_once_and_an_abort_fails_the_queued_ones_too()
    {
        var files = Enumerable.Range(1, 6).Select(i => ($"b{i}.txt", Utf8("bundle " + i))).ToArray();
        // The index from Select starts at zero while the files are numbered from one, hence i + 1:
        // "b1.txt" goes into bundle "b1". In this raw string single braces are JSON and double
        // braces are the filled-in parts.
        Pack(string.Join(", ", files.Select((f, i) => $$"""{"file": "{{f.Item1}}", "bundle": "b{{i + 1}}"}""")), files);
        UseServer();
        Wait(ContentSystem.InitializeAsync());
        // Set after initialisation. The suffix matches bundle requests of any name but not the
        // catalogue, which has been read by then.
        Server.HoldUntilUnstalled(".bundle");

        var download = ContentSystem.DownloadDependenciesAsync(files.Select(f => (object)Path.GetFileNameWithoutExtension(f.Item1)));
        Assert.True(RunUntil(() => Volatile.Read(ref Server.Held) >= 4));
        // Pending counts the queued downloads along with the running ones: four held at the server
        // plus two waiting.
        Assert.Equal(6, BundleStore.PendingDownloads);
        Assert.False(Player.RunUntil(() => Volatile.Read(ref Server.Held) > 4, TimeSpan.FromSeconds(1)));

        ContentSystem.CancelDownload();
        // Not a blocking wait: a download the abort missed would wait for the held answer for ever.
        Assert.True(RunUntil(() => download.IsDone && BundleStore.PendingDownloads == 0));
        Assert.Equal(ContentStatus.Failed, download.Status);
        Assert.Contains(WebRequest.AbortedText, download.Error);
        // The two in the queue never asked the server.
        Assert.Equal(4, Server.Count(".bundle"));

        Server.Unstall();
        var again = ContentSystem.DownloadDependenciesAsync(["b5", "b6"]);
        again.WaitForCompletion();
        Assert.Equal(ContentStatus.Succeeded, again.Status);
        Assert.Equal("bundle 6", Wait(ContentSystem.LoadAssetAsync<TextAsset>("b6")).Text);
    }

    /// <summary>
    /// A sound partial file of 100,000 bytes makes the download ask for a range, and the server
    /// replies "200 OK" with everything. Appending that reply would leave 100,000 bytes too many at
    /// the front. The single recorded request shows the whole answer was used directly rather than
    /// fetched again.
    /// </summary>
    [Fact]
    public void A_server_that_answers_a_range_with_the_whole_file_has_it_written_afresh()
    {
        var (noise, bundle) = BigBundle(9);
        var served = File.ReadAllBytes(Path.Combine(Served, ContentCatalog.BundleFolder, bundle.Name));
        Directory.CreateDirectory(BundleCache);
        // The store finds a partial file by the bundle's digest plus ".part", so a leftover has to
        // bear exactly that name to be continued.
        File.WriteAllBytes(Path.Combine(BundleCache, bundle.Sha256 + ".part"), served[..100_000]);
        Server.IgnoreRanges = true;

        Assert.Equal(noise, Wait(ContentSystem.LoadAssetAsync<TextAsset>("big")).Bytes);
        Assert.Equal(["bytes=100000-"], Server.Seen.Where(s => s.Path.EndsWith("big.bundle")).Select(s => s.Range));
        Assert.Empty(Directory.GetFiles(BundleCache, "*.part"));
    }

    /// <summary>
    /// With the partial file already at full length there is no remaining range to ask for. Its
    /// last byte is damaged, so taking it as finished would fail the digest. The one request
    /// without a Range header shows it was discarded before anything was asked of the server.
    /// </summary>
    [Fact]
    public void A_partial_file_as_long_as_its_bundle_is_dropped_and_the_bundle_fetched_whole()
    {
        var (noise, bundle) = BigBundle(10);
        // What a run cut short after the last byte left, damaged: nothing of it can be continued.
        var left = File.ReadAllBytes(Path.Combine(Served, ContentCatalog.BundleFolder, bundle.Name));
        left[^1] ^= 0xFF;
        Directory.CreateDirectory(BundleCache);
        File.WriteAllBytes(Path.Combine(BundleCache, bundle.Sha256 + ".part"), left);

        Assert.Equal(noise, Wait(ContentSystem.LoadAssetAsync<TextAsset>("big")).Bytes);
        Assert.Equal([""], Server.Seen.Where(s => s.Path.EndsWith("big.bundle")).Select(s => s.Range));
    }

    /// <summary>
    /// In both cases the server sees two requests: the continuation from byte 100,000, then one
    /// from the start after the digest fails. With a sound root the second succeeds. With a damaged
    /// root it fails as well and no third is made, so a broken root cannot cause endless fetching.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_continued_download_that_fails_its_digest_is_fetched_once_more_from_the_start(bool rootIsSound)
    {
        var (noise, bundle) = BigBundle(7);

        // What an earlier run left: the first 100000 bytes, one of them damaged.
        var served = File.ReadAllBytes(Path.Combine(Served, ContentCatalog.BundleFolder, bundle.Name));
        // Slicing an array makes a new one, so the byte flipped in the leftover does not alter
        // what the root serves.
        var left = served[..100_000];
        left[5_000] ^= 0xFF;
        Directory.CreateDirectory(BundleCache);
        File.WriteAllBytes(Path.Combine(BundleCache, bundle.Sha256 + ".part"), left);
        if (!rootIsSound)
        {
            // The root's own copy is damaged too (same size): the fetch from the start cannot mend it.
            served[200_000] ^= 0xFF;
            File.WriteAllBytes(Path.Combine(Served, ContentCatalog.BundleFolder, bundle.Name), served);
        }

        var load = ContentSystem.LoadAssetAsync<TextAsset>("big");
        load.WaitForCompletion();

        Assert.Equal(["bytes=100000-", ""], Server.Seen.Where(s => s.Path.EndsWith("big.bundle")).Select(s => s.Range));
        Assert.Empty(Directory.GetFiles(BundleCache, "*.part"));
        if (rootIsSound)
        {
            Assert.Equal(ContentStatus.Succeeded, load.Status);
            Assert.Equal(noise, load.Result!.Bytes);
        }
        else
        {
            Assert.Equal(ContentStatus.Failed, load.Status);
            Assert.Contains("SHA-256", load.Error);
            // Neither the continued file nor the second fetch may enter the cache under its final
            // name.
            Assert.Empty(Directory.GetFiles(BundleCache, "*.bundle"));
        }
    }

    /// <summary>
    /// Three kinds of damage in turn, with the request count telling how each was handled: 1 after
    /// the first download, 2 after a cached copy with a changed write time, 3 after a copy damaged
    /// under an unchanged write time. Last, a damaged root makes the load fail.
    /// </summary>
    [Fact]
    public void Damaged_cached_bundle_is_fetched_again_and_a_bad_download_is_refused()
    {
        PackSmall();
        UseServer();
        Wait(ContentSystem.InitializeAsync());
        var first = ContentSystem.DownloadDependenciesAsync(["text/greeting"]);
        first.WaitForCompletion();
        Assert.Equal(ContentStatus.Succeeded, first.Status);
        Assert.Equal(1, Server.Count("main.bundle"));
        var cached = Directory.GetFiles(BundleCache, "*.bundle").Single();
        var bytes = File.ReadAllBytes(cached);
        bytes[bytes.Length / 2] ^= 0xFF;
        File.WriteAllBytes(cached, bytes);
        // Another write time than the download left, however fast this ran: the copy is read again, not trusted.
        File.SetLastWriteTimeUtc(cached, DateTime.UtcNow.AddMinutes(-1));
        Assert.Equal(bytes.Length, Wait(ContentSystem.GetDownloadSizeAsync(["text/greeting"])));

        var load = ContentSystem.LoadAssetAsync<TextAsset>("text/greeting");
        Assert.Equal("hello", Wait(load).Text);
        Assert.Equal(2, Server.Count("main.bundle"));
        // Released so that the next load has to read the bundle again instead of sharing the asset
        // still held in memory.
        load.Release();

        // Damaged again under the write time it was checked with: reading it shows the damage, and it is fetched once more.
        var written = File.GetLastWriteTimeUtc(cached);
        File.WriteAllBytes(cached, bytes);
        File.SetLastWriteTimeUtc(cached, written);
        Assert.Equal("hello", Wait(ContentSystem.LoadAssetAsync<TextAsset>("text/greeting")).Text);
        Assert.Equal(3, Server.Count("main.bundle"));

        // The root itself serves a bundle that does not match the catalogue: nothing enters the cache.
        AssertServedArtBundleIsRefusedWhenItsBytesChange();
        // The one file left is the main bundle; the refused art bundle added none.
        Assert.Single(Directory.GetFiles(BundleCache, "*.bundle"));
        Assert.Empty(Directory.GetFiles(BundleCache, "*.part"));
    }

    /// <summary>
    /// With a folder as root the bundles are used where they lie, so sizes are zero and the cache
    /// stays empty, but the digest is still checked. A refused art bundle does not keep the main
    /// bundle from loading.
    /// </summary>
    [Fact]
    public void A_folder_root_refuses_a_bundle_of_the_right_size_with_other_bytes()
    {
        PackSmall();
        ContentSystem.ContentRoot = Served;
        Wait(ContentSystem.InitializeAsync());
        Assert.Equal(Path.Combine(Served, ContentCatalog.FileName), ContentSystem.ResourceLocators.Single().LocatorId);
        // A folder is read in place: nothing to download, nothing copied into the cache.
        Assert.Equal(0, Wait(ContentSystem.GetDownloadSizeAsync(["resources_ext", "crate"])));
        var download = ContentSystem.DownloadDependenciesAsync(["resources_ext", "crate"]);
        download.WaitForCompletion();
        Assert.Equal(ContentStatus.Succeeded, download.Status);
        Assert.Equal(0, download.GetDownloadStatus().TotalBytes);
        Assert.False(Directory.Exists(BundleCache) && Directory.EnumerateFileSystemEntries(BundleCache).Any());
        AssertServedArtBundleIsRefusedWhenItsBytesChange();
        Assert.Equal("hello", Wait(ContentSystem.LoadAssetAsync<TextAsset>("text/greeting")).Text);
    }

    // The bundle keeps the size the catalogue gives; only its digest can tell.
    private void AssertServedArtBundleIsRefusedWhenItsBytesChange()
    {
        // Callers must not have loaded or cached the art bundle before, or the changed bytes would
        // not be read. The catalogue must already be initialised, so that its digest describes the
        // bytes as they were.
        var art = Path.Combine(Served, "bundles", "art.bundle");
        var bytes = File.ReadAllBytes(art);
        bytes[10] ^= 0xFF;
        File.WriteAllBytes(art, bytes);
        var load = ContentSystem.LoadAssetAsync<Texture2D>("art/checker");
        Assert.Null(load.WaitForCompletion());
        Assert.Equal(ContentStatus.Failed, load.Status);
        Assert.Contains("SHA-256", load.Error);
    }

    /// <summary>
    /// Two loads of one key share a single texture and count two references. The first release
    /// invalidates its own handle alone; the second brings the count to zero, destroys the texture
    /// and closes its bundle. Initialisation is not called here, since a load starts it when
    /// needed.
    /// </summary>
    [Fact]
    public void Each_load_adds_a_reference_each_release_removes_one_and_the_last_frees()
    {
        PackSmall();
        UseServer();
        var a = ContentSystem.LoadAssetAsync<Texture2D>("art/checker");
        var b = ContentSystem.LoadAssetAsync<Texture2D>("art/checker");
        var texture = Wait(a);
        Assert.Same(texture, Wait(b));
        Assert.Equal(2, ContentSystem.GetReferenceCount("art/checker"));
        a.Release();
        Assert.False(a.IsValid);
        Assert.Equal(1, ContentSystem.GetReferenceCount("art/checker"));
        Assert.True(texture.IsAlive());
        b.Release();
        Assert.Equal(0, ContentSystem.GetReferenceCount("art/checker"));
        Assert.False(texture.IsAlive());
        Assert.Equal(0, ContentSystem.OpenBundleCount);

        // A template holds its dependency; text stays readable after release.
        var crate = ContentSystem.LoadAssetAsync<ObjectTemplate>("crate");
        Assert.Equal("crate", Wait(crate).Name);
        Assert.Equal(1, ContentSystem.GetReferenceCount("art/checker"));
        var text = ContentSystem.LoadAssetAsync<TextAsset>("text/greeting");
        var asset = Wait(text);
        text.Release();
        crate.Release();
        Assert.Equal(0, ContentSystem.GetReferenceCount("art/checker"));
        Assert.Equal("hello", asset.Text);
        // The freed texture is not revived: a load after the count reached zero creates a new
        // object.
        Assert.NotSame(texture, Wait(ContentSystem.LoadAssetAsync<Texture2D>("art/checker")));
    }

    /// <summary>
    /// An unknown key and a known key of the wrong type end alike: a null result, a failed handle
    /// and a ContentKeyException whose text names the key.
    /// </summary>
    [Theory]
    [InlineData("missing/key")]
    [InlineData("art/checker")] // present, but not text
    public void A_key_without_content_of_the_type_fails_naming_the_key(string key)
    {
        PackSmall();
        ContentSystem.ContentRoot = Served;
        var load = ContentSystem.LoadAssetAsync<TextAsset>(key);
        Assert.Null(load.WaitForCompletion());
        Assert.Equal(ContentStatus.Failed, load.Status);
        Assert.IsType<ContentKeyException>(load.OperationException);
        Assert.Contains(key, load.Error);
    }

    /// <summary>
    /// Three keys cover the lookup order for documents: "art/checker" is found in the content,
    /// "UI/Logo" falls through to the built-ins, and the last is found in neither and stays null.
    /// Falling through must stay silent, so exactly one warning is expected.
    /// </summary>
    [Fact]
    public void Documents_take_content_keys_from_the_content_and_other_keys_from_the_built_ins_without_a_warning()
    {
        PackSmall();
        ContentSystem.ContentRoot = Served;
        Wait(ContentSystem.InitializeAsync());
        var logo = new Texture2D(2, 2, "Logo");
        BuiltInResources.Register("UI/Logo", () => logo);

        var warnings = BuildImages(("a", "art/checker"), ("b", "UI/Logo"), ("c", "nowhere/at-all"));

        Assert.Equal((4, 4), (ImageOf("a")!.Width, ImageOf("a")!.Height));
        Assert.Same(logo, ImageOf("b"));
        Assert.Null(ImageOf("c"));
        // Only the key found nowhere is worth a word, and it is the document's, not a failed content load.
        var warning = Assert.Single(warnings);
        Assert.Contains("\"nowhere/at-all\" was not found", warning);
    }

    [Fact]
    public void After_an_offline_start_documents_take_built_in_keys_from_the_built_ins_without_a_content_warning()
    {
        PackSmall();
        UseServer();
        // The root still names the server's address but nothing answers there, so initialisation
        // fails and the built-ins are the remaining source.
        Server.Dispose();
        var init = ContentSystem.InitializeAsync();
        init.WaitForCompletion();
        Assert.Equal(ContentStatus.Failed, init.Status);
        var logo = new Texture2D(2, 2, "Logo");
        BuiltInResources.Register("UI/Logo", () => logo);

        var warnings = BuildImages(("b", "UI/Logo"), ("c", "nowhere/at-all"));

        Assert.Same(logo, ImageOf("b"));
        Assert.Null(ImageOf("c"));
        // The failed start was told once by the initialisation; a key found nowhere is the document's word.
        var warning = Assert.Single(warnings);
        Assert.Contains("\"nowhere/at-all\" was not found", warning);
    }

    /// <summary>
    /// The same key exists in both sources with different sizes, 4 by 4 in the content and 2 by 2
    /// in the built-ins, so the image's size tells which was used. Building before the catalogue is
    /// known must wait rather than settle for the built-in.
    /// </summary>
    [Fact]
    public void A_document_built_while_the_catalogue_is_on_its_way_waits_for_it_and_takes_a_content_key_from_the_content()
    {
        PackSmall();
        UseServer();
        Server.HoldUntilUnstalled(ContentCatalog.FileName);
        var init = ContentSystem.InitializeAsync();
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref Server.Held) > 0, TimeSpan.FromSeconds(20)));
        var builtIn = new Texture2D(2, 2, "Checker");
        BuiltInResources.Register("art/checker", () => builtIn);

        // The catalogue arrives only after the document has begun, which must wait for it to know the key.
        var letGo = new Thread(() =>
        {
            Thread.Sleep(500);
            Server.Unstall();
        });
        letGo.Start();
        var warnings = BuildImages(("a", "art/checker"));
        letGo.Join();

        Assert.Equal((4, 4), (ImageOf("a")!.Width, ImageOf("a")!.Height));
        Assert.Empty(warnings);
        Wait(init);
    }

    /// <summary>Builds a scene document of one image per (name, texture key) and returns the warnings it logged.</summary>
    private string[] BuildImages(params (string Name, string Key)[] images)
    {
        var objects = images.Select((image, i) =>
            $$"""{ "id": {{i + 1}}, "name": "{{image.Name}}", "components": [ { "type": "Platform.EngineUI.CanvasImage", "fields": { "Texture": { "asset": "{{image.Key}}" } } } ] }""");
        var json = $$"""{ "name": "Doc", "objects": [ {{string.Join(", ", objects)}} ] }""";
        // Earlier messages, such as the warning from a failed start, are removed so that the
        // result holds what this build logged.
        lock (Logged) Logged.Clear();
        SceneDocument.Parse(json).Build(Scenes.ActiveScene);
        // ToArray runs the query inside the lock; returned lazily, it would read the list after
        // the lock was let go.
        lock (Logged) return Logged.Where(l => l.Type == LogType.Warning).Select(l => l.Message).ToArray();
    }

    /// <summary>
    /// A missing object or component throws here, so a null result means that the image exists but
    /// got no texture.
    /// </summary>
    private static Texture2D? ImageOf(string name) => SceneObject.Find(name)!.GetComponent<Platform.EngineUI.CanvasImage>()!.Texture;

    /// <summary>
    /// Content of one 300,000-byte bundle of noise from <paramref name="seed"/>, started, whose download the
    /// server stalls after 100,000 bytes until unstalled.
    /// </summary>
    private (byte[] Noise, RootContext Context, BundleInfo Bundle) StalledBigBundle(int seed)
    {
        var (noise, bundle) = BigBundle(seed);
        // Comes after BigBundle, which sets up the server this call acts on. The context is
        // likewise read once the served root is in place.
        Server.StallAfter("big.bundle", 100_000);
        return (noise, ContentSystem.Context(), bundle);
    }

    /// <summary>Content of one 300,000-byte bundle of noise from <paramref name="seed"/>, served and started.</summary>
    private (byte[] Noise, BundleInfo Bundle) BigBundle(int seed)
    {
        var noise = new byte[300_000];
        new Random(seed).NextBytes(noise);
        var catalog = Pack("""{"file": "big.bin", "bundle": "big"}""", ("big.bin", noise));
        UseServer();
        Wait(ContentSystem.InitializeAsync());
        return (noise, catalog.Bundles.Single(b => b.Name == "big.bundle"));
    }

    /// <summary>A partial file that logs its close, which waits for <paramref name="holdClose"/> when given.</summary>
    private sealed class WatchedFile(string path, FileMode mode, ConcurrentQueue<string> log, Task? holdClose)
        : FileStream(path, mode, FileAccess.Write, FileShare.None)
    {
        /// <summary>
        /// "closing" is logged before the wait and "closed" after the base class has flushed and
        /// released the file, so the log shows whether another open slipped in between. This relies
        /// on the store disposing its file asynchronously.
        /// </summary>
        public override async ValueTask DisposeAsync()
        {
            log.Enqueue("closing");
            if (holdClose != null) await holdClose;
            await base.DisposeAsync();
            log.Enqueue("closed");
        }
    }

    /// <summary>
    /// Loads once from within a frame callback. A non-null result stops later frames from loading
    /// again; a failed load leaves null and would be tried on the next frame.
    /// </summary>
    private sealed class LoadsInFrame : Behaviour
    {
        public object? Loaded;
        public bool WasInFrame;
        protected internal override void OnFrame()
        {
            if (Loaded != null) return;
            WasInFrame = Platform.Engine.Player.InFrame;
            Loaded = ContentSystem.LoadAssetAsync<ObjectTemplate>("crate").WaitForCompletion();
        }
    }

    /// <summary>
    /// One frame is run and nothing is initialised beforehand, so the blocking call has to read the
    /// catalogue, download the bundles and build the template before OnFrame returns. Waiting for a
    /// later frame to finish the work would hang.
    /// </summary>
    [Fact]
    public void Blocking_load_inside_a_frame_callback_downloads_and_returns_at_once()
    {
        PackSmall();
        UseServer();
        var probe = new SceneObject("probe").AddComponent<LoadsInFrame>();
        Player.RunFrames(1);
        Assert.True(probe.WasInFrame);
        var template = Assert.IsType<ObjectTemplate>(probe.Loaded);
        Assert.Equal("lid", SceneObject.Instantiate(template).Transform.GetChild(0).SceneObject.Name);
    }

    /// <summary>
    /// The label also covers a texture, which the requested type filters out, leaving two texts.
    /// Releasing the one handle gives back the references of both.
    /// </summary>
    [Fact]
    public void Multi_load_by_label_calls_back_per_object_before_completion()
    {
        PackSmall();
        ContentSystem.ContentRoot = Served;
        var each = new List<string>();
        var handle = ContentSystem.LoadAssetsAsync<TextAsset>("resources_ext", t => each.Add(t.Text));
        // Starts at -1 so that a Completed event that was not raised can be told from one raised
        // before any object arrived, which would leave 0.
        var completedAfter = -1;
        handle.Completed += _ => completedAfter = each.Count;
        var list = Wait(handle);
        Assert.Equal(["hello", "other"], each);
        Assert.Equal(2, completedAfter);
        Assert.Equal(2, list.Count);
        Assert.Equal(1, ContentSystem.GetReferenceCount("text/other"));
        handle.Release();
        Assert.Equal(0, ContentSystem.GetReferenceCount("text/other"));

        // "resources_ext" stands for both texts and the texture, "extra" for "text/other" alone,
        // so the intersection holds that single text even though any type is accepted.
        var any = Wait(ContentSystem.LoadAssetsAsync<object>(["resources_ext", "extra"], null, MergeMode.Intersection));
        Assert.Equal("other", Assert.IsType<TextAsset>(Assert.Single(any)).Text);

        // Locations found for none of the keys are a failed load, not an empty list.
        var none = ContentSystem.LoadAssetsAsync<TextAsset>("nothing", null);
        none.WaitForCompletion();
        Assert.Equal(ContentStatus.Failed, none.Status);
        Assert.IsType<ContentKeyException>(none.OperationException);
    }

    /// <summary>
    /// With activateOnLoad false the handle completes while the scene is still absent from the
    /// scene list; ActivateAsync then lets it in. Unloading through the instance also releases the
    /// load, which is why the handle turns invalid without a Release call.
    /// </summary>
    [Fact]
    public void Scene_held_back_until_activated_then_unloaded_releases_its_load()
    {
        PackSmall();
        UseServer();
        var load = ContentSystem.LoadSceneAsync("level", LoadSceneMode.Additive, activateOnLoad: false, priority: 100);
        Assert.True(RunUntil(() => load.IsDone));
        var instance = Wait(load);
        Assert.True(instance.Operation.IsReadyForActivation);
        Assert.Null(Scenes.GetByName("Level"));
        Assert.Equal(100, instance.Operation.Priority);

        var activation = instance.ActivateAsync();
        Assert.True(RunUntil(() => activation.IsDone));
        Assert.Equal("World", Scenes.GetByName("Level")!.GetRootObjects().Single().Name);
        Assert.Equal(1, ContentSystem.GetReferenceCount("level"));

        var unload = ContentSystem.UnloadSceneAsync(instance);
        Assert.True(RunUntil(() => unload.IsDone));
        Assert.Equal(ContentStatus.Succeeded, unload.Status);
        Assert.Null(Scenes.GetByName("Level"));
        Assert.False(load.IsValid);
        Assert.Equal(0, ContentSystem.GetReferenceCount("level"));

        // Let in as it loads; a document without a name of its own names its scene by the last part of its key.
        var arena = ContentSystem.LoadSceneAsync("scenes/arena", LoadSceneMode.Additive);
        // The scene's presence is awaited along with the handle, so the assertions do not depend
        // on which of the two comes first.
        Assert.True(RunUntil(() => arena.IsDone && Scenes.GetByName("arena") != null));
        Assert.Equal(ContentStatus.Succeeded, arena.Status);
        Assert.Equal("Ring", Scenes.GetByName("arena")!.GetRootObjects().Single().Name);
    }

    /// <summary>
    /// A union keeps the order in which keys first lead to a location. "extra" gives "text/other",
    /// the next two keys add themselves, and "Text/Other" adds nothing, as it matches the first
    /// regardless of case.
    /// </summary>
    [Fact]
    public void Locations_of_labels_and_keys_merge_as_a_union()
    {
        PackSmall();
        ContentSystem.ContentRoot = Served;
        var found = Wait(ContentSystem.LoadResourceLocationsAsync(["extra", "text/greeting", "art/checker", "Text/Other"], MergeMode.Union));
        Assert.Equal(["text/other", "text/greeting", "art/checker"], found.Select(l => l.PrimaryKey));
        Assert.Equal(typeof(Texture2D), found[2].ResourceType);
        var art = Wait(ContentSystem.LoadResourceLocationsAsync("Resources_Ext", typeof(Texture2D)));
        Assert.Equal("art/checker", Assert.Single(art).PrimaryKey);
        // A label that stands for several texts loads the first of them.
        Assert.Equal("hello", Wait(ContentSystem.LoadAssetAsync<TextAsset>("resources_ext")).Text);
        // Asking for locations of an unknown key succeeds with an empty list, whereas loading
        // assets by such a key fails.
        Assert.Empty(Wait(ContentSystem.LoadResourceLocationsAsync("nothing")));

        // The first key only: what the later keys stand for is left out.
        var first = Wait(ContentSystem.LoadResourceLocationsAsync(["extra", "text/greeting"], MergeMode.UseFirst));
        Assert.Equal(["text/other"], first.Select(l => l.PrimaryKey));
    }
}
