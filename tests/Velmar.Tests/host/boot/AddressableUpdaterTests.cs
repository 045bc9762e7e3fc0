/*
 * Runs AddressableUpdater's check, download, pause and measuring coroutines against a local
 * content server and reads the results from the callbacks they are given. Serve builds a pack
 * around one file, starts a server on it and points the static ContentSystem.ContentRoot there, so
 * it has to run before CheckUpdate. CheckUpdate then measures what is missing, and DownLoadUpdate
 * fetches it. Complete drives such a coroutine to its end, while RunUntil and Player.Step advance
 * frames when a test must look in halfway.
 */
using ContentBuilder;
using Platform.Content;
using Platform.Engine;
using Platform.Tests.Content;

namespace Velmar.Tests.host.boot;

public class AddressableUpdaterTests : HostContentFixture
{
    /// <summary>
    /// Steps of 1024 choose the unit, and the decimals start with K: 1023 stays "1023B", while 1536
    /// / 1024 gives "1.50K" and 1572864 / 1024 / 1024 gives "1.50M". A negative size falls under
    /// the first step and is written as plain bytes.
    /// </summary>
    [Theory]
    [InlineData(-5, "-5B")]
    [InlineData(0, "0B")]
    [InlineData(512, "512B")]
    [InlineData(1023, "1023B")]
    [InlineData(1024, "1.00K")]
    [InlineData(1536, "1.50K")]
    [InlineData(1572864, "1.50M")]
    [InlineData(1073741824L, "1.00G")]
    [InlineData(1099511627776L, "1.00T")]
    public void Sizes_are_written_with_two_decimals_and_a_unit(long size, string text) =>
        Assert.Equal(text, AddressableUpdater.FormatDownloadSpeed(size));

    private ContentServer Serve(byte[] big)
    {
        File.WriteAllBytes(Path.Combine(Source, "big.bin"), big);
        // The label is lower case here while some tests ask for "Resources_ext", so they also show
        // that the key is found whatever its capitals.
        File.WriteAllText(Path.Combine(Source, ContentPacker.ManifestName),
            """{"version": "1", "assets": [{"file": "big.bin", "bundle": "big", "labels": ["resources_ext"]}]}""");
        ContentPacker.Pack(Source, Served);
        var server = new ContentServer(Served);
        ContentSystem.ContentRoot = server.Url;
        return server;
    }

    [Fact]
    public void Check_measures_and_download_reports_full_progress_then_success()
    {
        using var server = Serve(new byte[5000]);
        var updater = new AddressableUpdater();
        var progress = new List<string>();
        long size = -1;
        Complete(updater.CheckUpdate(["Resources_ext"], s => size = s, progress.Add));
        Assert.Equal(["初始化", "检查Catalog", "正在合并Catlog", "正在获取更新大小"], progress);
        Assert.True(size > 0);
        Assert.Equal(size, updater.allDownloadSize);

        var reports = new List<float>();
        var ends = new List<string>();
        // Success and failure write to the same list: exactly one "ok" shows that one ended the
        // run and the other stayed silent.
        Complete(updater.DownLoadUpdate(["Resources_ext"], reports.Add, null, () => ends.Add("ok"), ends.Add));
        Assert.Equal(["ok"], ends);
        Assert.Equal(1f, reports.Last());
        Assert.Single(reports, 1f);
        // The bundle is in the cache by now, so the same label has nothing left to fetch.
        Complete(updater.GetDownLoadSize(["Resources_ext"], s => size = s, null));
        Assert.Equal(0, size);
    }

    [Fact]
    public void Failed_check_reports_its_message_only_and_a_failed_measure_keeps_the_old_size()
    {
        ContentSystem.ContentRoot = Path.Combine(Player.Root, "nowhere");
        // The 42 is a mark: no server is there to measure anything, so seeing it again means that
        // the old value was kept.
        var updater = new AddressableUpdater { allDownloadSize = 42 };
        var progress = new List<string>();
        var called = false;
        Complete(updater.CheckUpdate(["Resources_ext"], _ => called = true, progress.Add));
        Assert.False(called);
        Assert.Equal(3, progress.Count);
        Assert.Contains("nowhere", progress[2]);
        Assert.Null(updater.checkHandle);

        long size = 0;
        Complete(updater.GetDownLoadSize(["Resources_ext"], s => size = s, progress.Add));
        Assert.Equal(42, size);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // asked for again at once, while the paused download still winds down
    public void Pause_ends_the_download_without_callbacks_and_resume_then_download_finishes(bool waitForThePausedEnd)
    {
        var big = new byte[400_000];
        // Random bytes hardly compress, so the bundle stays well beyond the 50,000 bytes at which
        // the server stalls; the fixed seed gives the same bytes in each run.
        new Random(3).NextBytes(big);
        using var server = Serve(big);
        server.StallAfter("big.bundle", 50_000);
        var updater = new AddressableUpdater();
        Complete(updater.CheckUpdate(["resources_ext"], null, null));
        var pausedEnds = new List<string>();
        var download = updater.DownLoadUpdate(["resources_ext"], null, null, () => pausedEnds.Add("ok"), pausedEnds.Add);
        // Pausing waits until the server is holding the transfer, otherwise the download could
        // finish before it is paused.
        Assert.True(RunUntil(() => Interlocked.Read(ref server.StalledSent) > 0));
        updater.Pause();
        if (waitForThePausedEnd)
        {
            Complete(download);
            Assert.Empty(pausedEnds);
        }

        server.Unstall();
        updater.Resume();
        Assert.False(updater.isPause);
        var ends = new List<string>();
        var again = updater.DownLoadUpdate(["resources_ext"], null, null, () => ends.Add("ok"), ends.Add);
        Complete(again);
        Complete(download);
        Assert.Equal(["ok"], ends);
        // Checked again after the old coroutine has ended, since without the wait above it was
        // still unwinding when the new one started.
        Assert.Empty(pausedEnds);
    }

    [Fact]
    public void In_the_editor_the_check_finds_nothing_to_download_without_asking_for_catalogues()
    {
        using var server = Serve(new byte[5000]);
        AppInfo.Platform = RuntimePlatform.LinuxEditor;
        var updater = new AddressableUpdater();
        var progress = new List<string>();
        long size = -1;
        Complete(updater.CheckUpdate(["Resources_ext"], s => size = s, progress.Add));
        Assert.Equal(["初始化"], progress);
        Assert.Equal(0, size);
        Assert.Equal(0, updater.allDownloadSize);
    }

    [Fact]
    public void Speed_is_the_share_of_the_measured_size_gained_since_the_last_report_each_second_of_game_time()
    {
        var big = new byte[400_000];
        new Random(5).NextBytes(big);
        using var server = Serve(big);
        server.StallAfter("big.bundle", 100_000);
        var updater = new AddressableUpdater();
        Complete(updater.CheckUpdate(["resources_ext"], null, null));
        // The estimate rests on the measured size, not on the download's own byte counts.
        updater.allDownloadSize = 3_000_000;
        // If this leftover were counted, the first speed would come out 777 bytes short.
        updater._downLoadedBytes = 777;
        var reports = new List<float>();
        var speeds = new List<(string Text, long Bytes)>();
        var ends = new List<string>();
        FrameClock.TimeScale = 4f;
        var download = updater.DownLoadUpdate(["resources_ext"], reports.Add, (t, b) => speeds.Add((t, b)), () => ends.Add("ok"), ends.Add);
        Assert.True(RunUntil(() => Interlocked.Read(ref server.StalledSent) > 0 && reports.Count > 0 && reports[^1] > 0));

        // A second of game time is a quarter of one here: twenty frames of a sixtieth bring the report.
        var count = speeds.Count;
        // Twenty frames make 20 / 60 × 4 = 1.33 seconds of game time, enough for one report;
        // stopping at it keeps reports[^1] the progress it was computed from.
        for (var i = 0; i < 20 && speeds.Count == count; i++) Player.Step(1f / 60f);
        Assert.Equal(count + 1, speeds.Count);
        var p = reports[^1];
        // At a progress of 0.25 the estimate would be 750,000 bytes, and with nothing earlier the
        // speed text "732.42K".
        var estimate = (long)(p * 3_000_000f);
        // A report may already have come while waiting for the stall; then the gain counts from
        // the progress before the latest one.
        var earlier = count == 0 ? 0 : (long)(reports[^2] * 3_000_000f);
        Assert.Equal((AddressableUpdater.FormatDownloadSpeed(estimate - earlier), estimate - earlier), speeds[^1]);
        Assert.Equal(estimate, updater._downLoadedBytes);
        Assert.True(estimate > 0);
        // Each download counts from nothing, whatever an earlier one left.
        Assert.Equal((long)(reports[0] * 3_000_000f), speeds[0].Bytes);

        // Stalled, the next second gains nothing.
        Assert.True(RunUntil(() => speeds.Count == count + 2));
        Assert.Equal(("0B", 0L), speeds[^1]);
        Assert.Empty(ends);

        // Let go, the stalled answer closes short: the download ends once, either way.
        server.Unstall();
        Complete(download);
        Assert.Single(ends);
    }

    [Fact]
    public void A_download_that_ends_without_success_reports_the_retry_text_and_no_full_progress()
    {
        using var server = Serve(new byte[5000]);
        var updater = new AddressableUpdater();
        Complete(updater.CheckUpdate(["resources_ext"], null, null));
        // Set after the check, so measuring succeeds and the fault meets the bundle's own request.
        server.FailOnce("big.bundle");
        var reports = new List<float>();
        var ends = new List<string>();
        Complete(updater.DownLoadUpdate(["resources_ext"], reports.Add, null, () => ends.Add("ok"), ends.Add));
        Assert.NotNull(server.FailedPath);
        Assert.Equal(["资源下载异常，请重试！"], ends);
        Assert.DoesNotContain(1f, reports);
    }

    [Fact]
    public void Single_measures_report_the_key_and_its_size()
    {
        using var server = Serve(new byte[5000]);
        var updater = new AddressableUpdater();
        long measured = -1;
        Complete(updater.CheckUpdate(["resources_ext"], s => measured = s, null));
        Assert.True(measured > 0);

        var lines = new List<string>();
        Complete(AddressableUpdater.GetSize("resources_ext", lines.Add));
        Assert.Equal(["###获取key：resources_ext", "###获取size：" + measured], lines);
        long loaded = -1;
        // GetLoadSize returns its number instead of calling back, so this wrapper stores it where
        // the test can read it after Complete.
        async Task Measure() => loaded = await updater.GetLoadSize(["resources_ext"]);
        Complete(Measure());
        Assert.Equal(measured, loaded);
        // Measuring does not touch the updater's own last size.
        updater.allDownloadSize = 9;
        Complete(Measure());
        Assert.Equal(9, updater.allDownloadSize);
    }
}
