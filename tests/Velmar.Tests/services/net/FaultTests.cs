/*
 * Sends requests to the sample server's failing routes and to a closed port, and checks the error
 * flag, code and message that come back. Quick failures go through the Request helper. The hanging
 * ones collect callbacks in Replies and step frames with Pump or RunSeconds, because the time-out
 * is measured on FrameClock. Panel records what the loading panel was told, and its count shows
 * that it was opened and closed once.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Platform.Engine;

namespace Velmar.Tests.services.net;

/// <summary>A server that fails in each way reaches the callback once, with the layer's code, and leaves no panel open.</summary>
public sealed class FaultTests(GameServerFixture server) : NetFixture(server), IClassFixture<GameServerFixture>
{
    [Theory]
    [InlineData("not listening", "", NetworkManager.NetworkErrorCode)]
    [InlineData("closed mid-reply", "/test/close", NetworkManager.NetworkErrorCode)]
    [InlineData("not JSON", "/test/notjson", NetworkManager.JsonErrorCode)]
    [InlineData("status 500", "/test/status/500", NetworkManager.NetworkErrorCode)]
    [InlineData("empty body", "/test/reply", NetworkManager.NetworkErrorCode)]
    public void A_failing_server_gives_one_callback_with_the_code(string name, string path, string code)
    {
        // An empty path stands for the case with no server, which needs a full URL of its own.
        var descriptor = path == "" ? new JsonObject { ["url"] = ClosedPortUrl() + "/x" } : Descriptor(path);
        descriptor["isShowLoading"] = true;
        var (isError, value) = Request(descriptor);

        Assert.True(isError, name);
        Assert.Equal(code, Code(value));
        // One entry for opening and one for closing; a repeated close would make three.
        Assert.Equal(2, Panel.Count);
        Assert.StartsWith("DoneRequest:", Panel[1]);
    }

    [Fact]
    public void An_http_error_carries_the_status_and_the_body()
    {
        var (_, value) = Request(Descriptor("/test/status/503"));
        Assert.Contains("503", Message(value));
        Assert.EndsWith("\nstatus 503", Message(value));
    }

    /// <summary>
    /// Both rows hang on the same route; only the query differs, and with checkUpdate in it the
    /// limit is 2 seconds instead of 5.
    /// </summary>
    [Theory]
    [InlineData("/test/hang", 5f)]
    [InlineData("/test/hang?for=checkUpdate", 2f)]
    public void A_hang_is_given_up_after_the_time_out_in_game_time(string path, float limit)
    {
        var start = FrameClock.Time;
        var waited = 0f;
        Net.RequestGameServer(Descriptor(path, new JsonObject { ["isShowLoading"] = true }), (e, v) =>
        {
            // Taken inside the callback, since the clock runs on during the extra seconds below.
            waited = FrameClock.Time - start;
            Replies.Add((e, v));
        });
        Assert.True(Pump(() => Replies.Count > 0));
        // Runs on after the first reply so that a second callback would be caught by
        // Assert.Single.
        RunSeconds(1.2f);

        var (isError, value) = Assert.Single(Replies);
        Assert.True(isError);
        Assert.Equal(NetworkManager.NetworkErrorCode, Code(value));
        Assert.Equal(WebRequestAbortedText, Message(value));
        // Given up at the limit; the aborted exchange comes back a few frames later.
        Assert.InRange(waited, limit, limit + 1f);
        Assert.Equal(2, Panel.Count);
    }

    [Fact]
    public void The_time_out_stands_still_while_the_time_scale_is_0()
    {
        FrameClock.TimeScale = 0f;
        Net.RequestGameServer(Descriptor("/test/hang"), (e, v) => Replies.Add((e, v)));
        // 7 is past the 5 second limit of this route, so an empty list shows that the limit
        // follows scaled time.
        RunSeconds(7f);
        Assert.Empty(Replies);
        // Needed before Pump: at scale 0 the time-out would never be reached.
        FrameClock.TimeScale = 1f;
        Assert.True(Pump(() => Replies.Count == 1));
    }

    private const string WebRequestAbortedText = Platform.Net.WebRequest.AbortedText;

    private static string ClosedPortUrl()
    {
        // Port 0 makes the system pick a free port; stopping the listener leaves a number on which
        // nothing answers.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port;
    }
}
