/*
 * Tests two readers of key=value text: ConfigDownloader, which fetches its text from a sample HTTP
 * server, and AIniLoader, which loads and saves a file in a temporary folder. The downloader, the
 * instance pool and the event bus are process-wide, so the constructor resets them before a test
 * starts. A download test calls Download, which pumps until one of the two callbacks has written
 * to calls, and then reads the results.
 */
using Platform.Engine;
using Velmar.Tests.services.net;

namespace Velmar.Tests.host.legacy;

/// <summary>The older framework's remote key=value configuration against the sample server.</summary>
public sealed class ConfigDownloaderTests : NetFixture, IClassFixture<GameServerFixture>
{
    private readonly GameServerFixture content;
    /// <summary>
    /// Download waits for this list to be non-empty, so a test must clear it before a second
    /// download or the wait ends at once.
    /// </summary>
    private readonly List<string> calls = [];

    public ConfigDownloaderTests(GameServerFixture server) : base(server)
    {
        content = server;
        ConfigDownloader.Reset();
        MonoInstancePool.Reset();
        UEventListener.Reset();
    }

    private void Download(string url)
    {
        ConfigDownloader.Instance.StartToDownload(url, () => calls.Add("done"), () => calls.Add("failed"));
        Assert.True(Pump(() => calls.Count > 0));
    }

    public sealed class Listener : Behaviour
    {
        public readonly List<object?> Got = new();
        public void On(EventBase e) => Got.Add(e.eventValue);
    }

    [Fact]
    public void The_first_value_of_a_key_stays_and_the_versioned_key_wins_which_gives_the_content_root()
    {
        var listener = new SceneObject("listener").AddComponent<Listener>();
        UEventListener.Instance.RegistEventListener(UEvents.DownloadCompleteEvent, listener.On);
        // Lines may end in CRLF or LF. The first "a" gives "1" and the later "a=3" is ignored;
        // "d==x" splits at its first "=", so its value is "=x"; the "#" and "//" lines are
        // skipped, and "c", having no "=", reads as empty.
        File.WriteAllText(Path.Combine(content.ContentRoot, "legacy.txt"),
            $"a=1\r\n#b=2\n\na=3\nc\r\nd==x\n//e=4\nresources=https://a.example/\nresources{AppInfo.Version}=https://b.example/\nn=12\n s p = v w \n");
        Download(Server.ContentUrl + "legacy.txt");

        Assert.Equal(["done"], calls);
        var config = ConfigDownloader.Instance;
        Assert.Equal("1", config.OnGetValue("a"));
        Assert.Equal("=x", config.OnGetValue("d"));
        Assert.Equal("", config.OnGetValue("b"));
        Assert.Equal("", config.OnGetValue("c"));
        Assert.Equal("", config.OnGetValue("//e"));
        // Key and value keep their spaces.
        Assert.Equal(" v w ", config.OnGetValue(" s p "));
        Assert.Equal("", config.OnGetValue("s p"));
        Assert.Equal(12, config.OnGetIntValue("n"));
        Assert.Equal(-1, config.OnGetIntValue("missing"));
        // A value that is present but is no number, here "=x", gives 0, while a missing key gives
        // -1.
        Assert.Equal(0f, config.OnGetFloatValue("d"));
        Assert.Equal(12f, config.OnGetFloatValue("n"));
        Assert.Equal(-1f, config.OnGetFloatValue("missing"));
        Assert.Equal("https://b.example/Windows/", UStaticFuncs.DownLoadConfigURL);

        // The finished download is told on the frame-queued bus, with true.
        UEventListener.Instance.OnTick();
        Assert.Equal([true], listener.Got);
    }

    [Fact]
    public void Ten_retries_are_shared_by_the_process_then_each_failure_is_told_at_once()
    {
        var listener = new SceneObject("listener").AddComponent<Listener>();
        UEventListener.Instance.RegistEventListener(UEvents.DownloadCompleteEvent, listener.On);
        // The server is shared by the tests of this class, so requests are counted from here on,
        // not from zero.
        var before = Server.State.Received("/test/missing");
        Download(Server.Url + "/test/missing");
        Assert.Equal(["failed"], calls);
        Assert.Equal(11, Server.State.Received("/test/missing") - before);

        calls.Clear();
        Download(Server.Url + "/test/missing");
        Assert.Equal(["failed"], calls);
        // The first download sent one try plus ten retries. Twelve in total means the second sent
        // a single request, with no retry left.
        Assert.Equal(12, Server.State.Received("/test/missing") - before);
        // The listener was registered so that a post would be queued and show up here; the bus
        // drops posts to a name nobody registered.
        Assert.Empty(UEventListener.Instance.lEvents);
    }

    /// <summary>
    /// Https passes, and so does plain http to the loopback address; plain http to another host
    /// needs the flag. The file, bare path and ftp roots are refused even with the flag on.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/res/", false, true)]
    [InlineData("http://127.0.0.1:7000/res/", false, true)]
    [InlineData("http://cdn.example/res/", false, false)]
    [InlineData("http://cdn.example/res/", true, true)]
    [InlineData("file:///etc/", false, false)]
    [InlineData("file:///etc/", true, false)]
    [InlineData("/etc/", true, false)]
    [InlineData("ftp://cdn.example/res/", true, false)]
    public void The_content_root_and_addresses_of_the_remote_configuration_follow_the_address_rule(string root, bool allowPlainHttp, bool allowed)
    {
        HGameConfig.AllowPlainHttp = allowPlainHttp;
        var warnings = new List<string>();
        EngineLog.MessageReceived += (m, _, t) =>
        {
            if (t == LogType.Warning) warnings.Add(m);
        };
        ConfigDownloader.Instance.AddEntries("resources=" + root);
        Assert.Equal(allowed ? root + "Windows/" : "", UStaticFuncs.DownLoadConfigURL);
        Assert.Equal(!allowed, warnings.Any(w => w.Contains("refused", StringComparison.Ordinal) && w.Contains(root, StringComparison.Ordinal)));
        if (allowed) return;

        // The configuration itself is not fetched from a refused address: its download fails at once.
        warnings.Clear();
        Download(root + "config.txt");
        Assert.Equal(["failed"], calls);
        Assert.Contains(warnings, w => w.Contains("refused", StringComparison.Ordinal) && w.Contains(root, StringComparison.Ordinal));
    }
}

public sealed class AIniLoaderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmar-ini-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_file_round_trips_with_defaults_and_a_duplicate_key_loses_no_line()
    {
        var path = Path.Combine(folder, "user.ini");
        // Unlike the downloaded text, keys and values are trimmed here. The second "key" is passed
        // over without ending the load, so "last" and "bad" after it are still read.
        File.WriteAllText(path, " key = value \n# note\n//x=1\nnoequals\nkey=second\nlast = 7\n\nbad=x\n");
        var ini = new AIniLoader();
        ini.LoadIniFile(path);

        Assert.Equal("value", ini.OnGetValue("key"));
        Assert.Equal(7, ini.OnGetIntValue("last"));
        Assert.Equal(0, ini.OnGetIntValue("bad"));
        Assert.Equal(5, ini.OnGetIntValue("missing", 5));
        Assert.Equal(["key", "last", "bad"], ini.AllKeys);

        // A default answers OnGetValue but is no node until saved, and the default 1 for "last"
        // does not displace the loaded 7.
        ini.OnSetDefaultValue("k", 3);
        ini.OnSetDefaultValue("last", 1);
        ini.OnSetValue("name", "hero");
        Assert.Equal("3", ini.OnGetValue("k"));
        Assert.False(ini.ContainsNode("k"));
        ini.OnSaveBack();
        // Nodes are written in their order and the default "k" after them; the note, the blank
        // line and the line without "=" are not written back.
        Assert.Equal("key=value\nlast=7\nbad=x\nname=hero\nk=3\n", File.ReadAllText(path));

        var again = new AIniLoader();
        again.LoadIniFile(path);
        Assert.Equal(["key", "last", "bad", "name", "k"], again.AllKeys);
    }

    [Fact]
    public void A_missing_file_is_created_empty_and_a_duplicate_in_a_context_is_raised()
    {
        var path = Path.Combine(folder, "sub", "new.ini");
        var ini = new AIniLoader();
        ini.LoadIniFile(path);
        // FileInfo.Length throws when the file is absent, so this also proves that the file and
        // its folder "sub" were made.
        Assert.Equal(0, new FileInfo(path).Length);

        // Pairs are split at "&" and at line ends. The second "b" raises after a=1 and b=2 are
        // stored: those two stay, and c=4 is not reached.
        Assert.Throws<ArgumentException>(() => ini.LoadContext("a=1&b=2\nb=3&c=4"));
        Assert.Equal(["a", "b"], ini.AllKeys);
        Assert.Equal("2", ini.OnGetValue("b"));
    }
}
