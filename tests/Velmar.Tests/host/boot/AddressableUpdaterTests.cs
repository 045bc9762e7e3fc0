using ContentBuilder;
using Platform.Content;
using Platform.Engine;
using Platform.Tests.Content;

namespace Velmar.Tests.host.boot;

public class AddressableUpdaterTests : HostContentFixture
{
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
        Complete(updater.DownLoadUpdate(["Resources_ext"], reports.Add, null, () => ends.Add("ok"), ends.Add));
        Assert.Equal(["ok"], ends);
        Assert.Equal(1f, reports.Last());
        Assert.Single(reports, 1f);
        Complete(updater.GetDownLoadSize(["Resources_ext"], s => size = s, null));
        Assert.Equal(0, size);
    }

    [Fact]
    public void Failed_check_reports_its_message_only_and_a_failed_measure_keeps_the_old_size()
    {
        ContentSystem.ContentRoot = Path.Combine(Player.Root, "nowhere");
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
        new Random(3).NextBytes(big);
        using var server = Serve(big);
        server.StallAfter("big.bundle", 50_000);
        var updater = new AddressableUpdater();
        Complete(updater.CheckUpdate(["resources_ext"], null, null));
        var pausedEnds = new List<string>();
        var download = updater.DownLoadUpdate(["resources_ext"], null, null, () => pausedEnds.Add("ok"), pausedEnds.Add);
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
        Assert.Empty(pausedEnds);
    }
}
