/*
 * Checks where the game server's address comes from, which addresses are refused, and how the
 * files under "Config" are written and read. The settings live in static classes, so the
 * constructor points the streaming folder into a fresh player's root and resets CCD and
 * HGameConfig, and Dispose puts the shared values back. A test sets CCD._serverUrl or writes
 * NetworkConfig.txt first and only then reads HGameConfig.serverUrlNew, because that property
 * remembers an address once it has read the file.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform.Engine;

namespace Velmar.Tests.host.boot;

/// <summary>Build constants, the game server's address, the "Config" files and the reachability probe.</summary>
public sealed class StartupConfigTests : IDisposable
{
    private readonly HeadlessPlayer player = HeadlessPlayer.Start();
    private readonly string streaming;

    public StartupConfigTests()
    {
        EngineLog.ConsoleOutput = false;
        streaming = Path.Combine(player.Root, "StreamingAssets");
        AppFolders.StreamingAssetsPath = streaming;
        CCD.Reset();
        HGameConfig.Reset();
    }

    /// <summary>
    /// The platform is set back because one test switches to the editor, and the static value would
    /// reach whatever runs next.
    /// </summary>
    public void Dispose()
    {
        CCD.Reset();
        HGameConfig.Reset();
        AppInfo.Platform = RuntimePlatform.LinuxPlayer;
        EngineLog.ConsoleOutput = true;
        player.Dispose();
    }

    /// <summary>
    /// The mark is on by default, as in the files NetworkConfigParser.Write produces.
    /// </summary>
    private void WriteNetworkConfig(string text, bool bom = true)
    {
        Directory.CreateDirectory(Path.Combine(streaming, "Config"));
        File.WriteAllText(Path.Combine(streaming, "Config", "NetworkConfig.txt"), text, new UTF8Encoding(bom));
    }

    [Fact]
    public void The_build_constants_point_at_the_loopback_server_and_give_the_test_bucket()
    {
        Assert.Equal("http://127.0.0.1:6001", HGameConfig.serverUrlNew);
        Assert.Equal("http://127.0.0.1:6001/velmar2/Android/hot/brisolFormalOnline_test/", CCD.cds_url);
        Assert.Equal("1000", HGameConfig.channelId);
        // The channel id is looked up at each read: the change shows without a reset.
        CCD._channelType = "77";
        Assert.Equal("77", HGameConfig.channelId);
        Assert.EndsWith("-2", ResManager.GetShowGameVersion());
        Assert.False(File.Exists(NetworkConfigParser.GetFilePath()));
    }

    [Fact]
    public void Without_a_server_constant_the_address_comes_from_the_file_once()
    {
        CCD._serverUrl = "";
        WriteNetworkConfig("{\"ResourceRemoteAddress\":\"https://cdn.example/\",\r\n\"BusinessRemoteAddress\":\"https://game.example:6001\"}\r\n");
        Assert.Equal("https://game.example:6001", HGameConfig.serverUrlNew);
        // With the file gone, the second answer can only come from memory.
        File.Delete(NetworkConfigParser.GetFilePath());
        Assert.Equal("https://game.example:6001", HGameConfig.serverUrlNew);
        // Once read, the file's address comes before the build constant.
        CCD._serverUrl = "http://127.0.0.1:9";
        Assert.Equal("https://game.example:6001", HGameConfig.serverUrlNew);
    }

    [Fact]
    public void An_empty_business_address_fails_and_the_next_call_reads_the_file_again()
    {
        CCD._serverUrl = "";
        WriteNetworkConfig("{\"BusinessRemoteAddress\":\"\"}");
        // The text speaks of a missing file, but an empty address in a file that exists brings it
        // too; nothing is remembered, so the next read sees the new content.
        Assert.Equal("网络配置文件读取失败，请判断文件是否存在", Assert.Throws<ArgumentException>(() => HGameConfig.serverUrlNew).Message);
        WriteNetworkConfig("{\"BusinessRemoteAddress\":\"http://127.0.0.1:7000\"}");
        Assert.Equal("http://127.0.0.1:7000", HGameConfig.serverUrlNew);
    }

    [Fact]
    public void A_missing_file_fails_with_its_path()
    {
        CCD._serverUrl = "";
        var error = Assert.Throws<FileNotFoundException>(() => HGameConfig.serverUrlNew);
        Assert.Equal("数据文件丢失，请确定是否被误删：" + NetworkConfigParser.GetFilePath(), error.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_is_read_with_or_without_its_byte_order_mark(bool bom)
    {
        WriteNetworkConfig("{\"BusinessRemoteAddress\":\"https://a.example\"}", bom);
        var config = new NetworkConfigParser().Read();
        Assert.Equal("https://a.example", config.BusinessRemoteAddress);
        // A member left out of the JSON keeps the value a new NetworkConfig starts with.
        Assert.Equal(new NetworkConfig().ResourceRemoteAddress, config.ResourceRemoteAddress);
    }

    [Fact]
    public void Writing_is_for_the_editors_and_what_is_written_reads_back()
    {
        var config = new NetworkConfig { ResourceRemoteAddress = "https://cdn.example/", BusinessRemoteAddress = "https://g.example" };
        Assert.Equal("数据文件只允许在编辑器环境下被写入", Assert.Throws<NotSupportedException>(() => new NetworkConfigParser().Write(config)).Message);
        // The refusal comes before the disk is touched: no file is left behind.
        Assert.False(File.Exists(NetworkConfigParser.GetFilePath()));

        AppInfo.Platform = RuntimePlatform.LinuxEditor;
        new NetworkConfigParser().Write(config);
        var bytes = File.ReadAllBytes(NetworkConfigParser.GetFilePath());
        // The first three bytes are the UTF-8 byte order mark, followed directly by the JSON.
        Assert.Equal([0xEF, 0xBB, 0xBF, (byte)'{'], bytes[..4]);
        var read = new NetworkConfigParser().Read();
        Assert.Equal((config.ResourceRemoteAddress, config.BusinessRemoteAddress), (read.ResourceRemoteAddress, read.BusinessRemoteAddress));
    }

    [Fact]
    public void The_reader_answers_empty_and_the_writer_logs_instead_of_raising()
    {
        Assert.Equal("", SyncTextReader.GetTextForStreamingAssets(Path.Combine(streaming, "Config", "none.txt")));
        // A path with a null character cannot exist, and the reader still answers instead of
        // throwing.
        Assert.Equal("", SyncTextReader.GetTextForStreamingAssets("not a path \0 ://"));
        var errors = new List<string>();
        EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        // A file standing where the folder should be: the write fails, and says so only in the log.
        Directory.CreateDirectory(streaming);
        File.WriteAllText(Path.Combine(streaming, "Config"), "a file");
        FileOperation.FileWrite(Path.Combine(streaming, "Config", "x.txt"), "{}");
        Assert.Single(errors);

        var path = Path.Combine(streaming, "y.txt");
        FileOperation.FileWrite(path, "{\"a\":1}");
        // The writer adds the mark in front and a line end behind. Where a line end is one byte,
        // these 7 characters make 3 + 7 + 1 = 11 bytes.
        Assert.Equal(Encoding.UTF8.GetBytes("\uFEFF{\"a\":1}" + Environment.NewLine), File.ReadAllBytes(path));
        // The reader keeps both, so whoever parses its text has to cope with the leading mark.
        Assert.Equal("\uFEFF{\"a\":1}" + Environment.NewLine, SyncTextReader.GetTextForStreamingAssets(path));
    }

    /// <summary>
    /// The switch lifts only the loopback condition on plain http. The scheme must be http or https
    /// either way, so ftp is refused even on the loopback address with the switch on.
    /// </summary>
    [Theory]
    [InlineData("https://game.example:6001", false, true)]
    [InlineData("http://127.0.0.1:6001", false, true)]
    [InlineData("http://localhost:6001", false, true)]
    [InlineData("http://[::1]:6001", false, true)]
    [InlineData("http://192.168.1.5:6001", false, false)]
    [InlineData("http://192.168.1.5:6001", true, true)]
    [InlineData("ftp://127.0.0.1/", true, false)]
    [InlineData("file:///etc/", true, false)]
    [InlineData("/etc/velmar", true, false)]
    [InlineData("game.example:6001", false, false)]
    [InlineData("", false, false)]
    public void Addresses_are_https_or_loopback_http_unless_the_deployment_allows_plain_http(string url, bool allowPlainHttp, bool allowed)
    {
        HGameConfig.AllowPlainHttp = allowPlainHttp;
        Assert.Equal(allowed, HGameConfig.IsAllowedAddress(url, out var reason));
        Assert.Equal(allowed, reason == "");
    }

    /// <summary>
    /// Looser than the rule above: file URLs and rooted paths pass too, while plain http to another
    /// host stays refused.
    /// </summary>
    [Theory]
    [InlineData("file:///opt/velmar/content/", true)]
    [InlineData("/opt/velmar/content", true)]
    [InlineData("https://game.example", true)]
    [InlineData("http://127.0.0.1:6001", true)]
    [InlineData("http://192.168.1.5:6001", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("", false)]
    public void Addresses_of_this_machine_may_also_name_a_local_folder(string url, bool allowed)
    {
        Assert.Equal(allowed, HGameConfig.IsAllowedLocalAddress(url, out var reason));
        Assert.Equal(allowed, reason == "");
    }

    [Fact]
    public void The_build_constant_may_name_a_local_game_server_folder()
    {
        // A file URL passes here though IsAllowedAddress refuses one, so the build constant goes
        // by the looser rule.
        CCD._serverUrl = "file:///opt/velmar/server";
        Assert.Equal("file:///opt/velmar/server", HGameConfig.serverUrlNew);
    }

    [Fact]
    public void A_refused_server_address_is_never_handed_out()
    {
        CCD._serverUrl = "http://203.0.113.9:6001";
        Assert.Contains("plain http", Assert.Throws<ArgumentException>(() => HGameConfig.serverUrlNew).Message);
    }

    [Fact]
    public void The_probe_answers_true_only_for_a_listening_port_and_leaves_nothing_open()
    {
        // Port 0 lets the system choose a free port, which is known only once the listener has
        // started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;

        Assert.True(NetStates._TryPing("127.0.0.1", port, 2000));
        using (var accepted = listener.AcceptTcpClient())
        {
            // Turns a probe that stayed open into a failure after two seconds; without it the read
            // would wait for good.
            accepted.ReceiveTimeout = 2000;
            // The probe has closed its side: the read ends at once.
            Assert.Equal(0, accepted.GetStream().Read(new byte[1]));
        }
        listener.Stop();
        Assert.False(NetStates._TryPing("127.0.0.1", port, 500));
        // Text that is no address gives false, not an exception.
        Assert.False(NetStates._TryPing("not an address", port, 500));
        Assert.Equal("", NetStates.Util_MacAddress());
    }
}
