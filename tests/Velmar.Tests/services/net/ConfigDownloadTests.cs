/*
 * Downloads text from the local server through RequestConfig and checks the callback, the number
 * and timing of attempts, and the panel messages. Download is the shared path: it starts the
 * request, pumps frames until the callback has come and then runs on to catch anything late. The
 * last test enters the same layer through GameManager.CheckConfigJson.
 */
using Platform.Engine;
using Platform.Tasks;

namespace Velmar.Tests.services.net;

/// <summary>Plain text downloads with the "DownloadConfig" panel, and the configuration store's use of them.</summary>
public sealed class ConfigDownloadTests(GameServerFixture server) : NetFixture(server), IClassFixture<GameServerFixture>
{
    private readonly List<(bool IsError, string? Text, float At)> downloads = [];

    private void Download(string url, bool isInGame = true)
    {
        var task = Net.RequestConfig(url, (e, t) => downloads.Add((e, t, FrameClock.RealtimeSinceStartup)), isInGame);
        Assert.True(Pump(() => downloads.Count > 0));
        Assert.True(task.IsCompleted);
        // Longer than the one second between attempts, so a stray retry or second callback would
        // still be recorded before the assertions.
        RunSeconds(1.5f);
    }

    [Fact]
    public void A_download_returns_the_text_and_closes_its_panel()
    {
        Download(Server.Url + "/config/md5");
        var (isError, text, _) = Assert.Single(downloads);
        Assert.False(isError);
        Assert.Equal(Server.State.Config.Md5, text);
        Assert.Equal(["DoRequest:DownloadConfig", "DoneRequest:DownloadConfig"], Panel);
    }

    [Fact]
    public void Four_failed_attempts_one_second_apart_give_one_failure()
    {
        // The server is shared by the tests of this class, so its count is taken as a difference.
        var before = Server.State.Received("/test/missing");
        var start = FrameClock.RealtimeSinceStartup;
        Download(Server.Url + "/test/missing", isInGame: false);

        var (isError, text, at) = Assert.Single(downloads);
        Assert.True(isError);
        Assert.Null(text);
        Assert.Equal(4, Server.State.Received("/test/missing") - before);
        // Four attempts have three gaps of one second, hence at least 3 s; the other 1.5 s is
        // slack.
        Assert.InRange(at - start, 3f, 4.5f);
        // The first attempt was not in game; each retry is, and the end is told once.
        Assert.Equal([.. Enumerable.Repeat("DoRequest:DownloadConfig", 3), "DoneRequest:DownloadConfig"], Panel);
    }

    [Fact]
    public void The_configuration_store_downloads_through_the_request_layer()
    {
        var gm = new SceneObject("gm").AddComponent<GameManager>();
        GameManager.ScriptInstanceProvider = () => gm;
        var calls = new List<bool>();
        var config = Server.State.Config;
        // The task is not awaited; the pump below waits for the callback instead, whose false
        // means no error.
        gm.CheckConfigJson("sample", Server.Url + "/config/data", config.Md5, (e, _) => calls.Add(e)).Forget();
        Assert.True(Pump(() => calls.Count > 0));

        Assert.Equal([false], calls);
        Assert.Equal(["DoRequest:DownloadConfig", "DoneRequest:DownloadConfig"], Panel);
        var item = gm.GetConfigDataByKey("Item");
        // The row comes back as a JSON array whose cells are all strings, the numbers included.
        Assert.Equal("""["1","1","sword","10"]""", item!.GetValue("1")!.ToString());
    }
}
