using System.Text.Json.Nodes;
using GameServer;
using Platform.Json;
using Platform.Net;

namespace Velmar.Tests.services.net;

/// <summary>The long connection end to end: the host's manager against the sample server's connector on 127.0.0.1.</summary>
public sealed class LongConnectionTests : NetFixture, IClassFixture<GameServerFixture>
{
    private readonly ConnectorServer _connector;

    public LongConnectionTests(GameServerFixture server) : base(server)
    {
        _connector = Server.Connector;
        _connector.Start();
        _connector.HeartbeatSeconds = 0.2;
        _connector.Heartbeating = true;
        _connector.ServerStartsHeartbeat = true;
    }

    private static PomeloManager Pomelo => PomeloManager.Instance;

    private JsonData LoginData(string channel = "room_1") => new JsonObject
    {
        ["channelId"] = channel,
        ["host"] = "127.0.0.1",
        ["port"] = _connector.Port,
        ["route"] = Server.State.EnterRoute,
        ["param"] = new JsonObject { ["lv"] = 3 },
    }.ToJsonData()!;

    private void Connected(string token = "tok-1", string channel = "room_1")
    {
        Pomelo.Connect(token, LoginData(channel));
        Assert.True(Pump(() => Pomelo.status == NetWorkState.CONNECTED), "not connected");
    }

    [Fact]
    public void Login_data_from_the_login_route_connects_and_enters_the_channel()
    {
        Listen("enterChannelChange", "netWorkStateChange");
        var (isError, result) = Request(Descriptor("/login/login", new JsonObject { ["http"] = 1 }));
        Assert.False(isError);

        Pomelo.Connect("tok-1", result!["serverDataChange"]);

        Assert.True(Pump(() => Pomelo.status == NetWorkState.CONNECTED), "not connected");
        Assert.Contains(Events, e => e.Name == "enterChannelChange" && e.Data.Contains(Server.State.ChannelId, StringComparison.Ordinal));
        Assert.Contains("DoRequest:" + Server.State.ChannelId, Panel);
        Assert.Equal("DoneRequest:" + Server.State.ChannelId, Panel.Last(p => p.EndsWith(Server.State.ChannelId, StringComparison.Ordinal)));
        Assert.Equal(0, Pomelo.times);
    }

    [Fact]
    public void A_request_goes_over_the_socket_and_its_reply_reaches_its_callback()
    {
        Connected();
        var before = Server.State.Received("/test/echo");
        var (isError, result) = Request(Descriptor("/test/echo", new JsonObject
        {
            ["route"] = ConnectorServer.EchoRoute,
            ["args"] = new JsonObject { ["名"] = "值", ["n"] = 7 },
        }));

        Assert.False(isError);
        Assert.Equal(0, Server.State.Received("/test/echo") - before);
        var echo = result!["echoChange"]!;
        Assert.Equal("值", echo.GetValueString("名"));
        Assert.Equal(7, echo.GetValueInt("n"));
        Assert.False(echo.ContainsKey("args") || echo.ContainsKey("route") || echo.ContainsKey("token"));
    }

    [Fact]
    public void Two_requests_on_one_route_each_get_their_own_reply()
    {
        Connected();
        var replies = new List<(string Caller, string? Body)>();
        Pomelo.Request(ConnectorServer.EchoRoute, """{"who":"a"}""", (_, body) => replies.Add(("a", body)));
        Pomelo.Request(ConnectorServer.EchoRoute, """{"who":"b"}""", (_, body) => replies.Add(("b", body)));

        Assert.True(Pump(() => replies.Count == 2));
        RunSeconds(0.2f);
        Assert.Equal(2, replies.Count);
        foreach (var (caller, body) in replies) Assert.Contains($"\"who\":\"{caller}\"", body, StringComparison.Ordinal);
    }

    [Fact]
    public void A_thousand_requests_in_flight_are_all_answered_once()
    {
        Connected();
        var answered = new int[1000];
        for (var i = 0; i < answered.Length; i++)
        {
            var n = i;
            Pomelo.Request(ConnectorServer.EchoRoute, "{\"n\":" + n + "}", (error, body) =>
            {
                Assert.Null(error);
                Assert.Contains("\"n\":" + n + "}", body, StringComparison.Ordinal);
                answered[n]++;
            });
        }

        // One event per frame: a thousand replies take a thousand frames, kept short here so that none times out.
        var end = DateTime.UtcNow.AddSeconds(30);
        while (answered.Any(a => a == 0) && DateTime.UtcNow < end) Player.Step(0.001f);
        for (var i = 0; i < 10; i++) Player.Step(0.001f);
        Assert.All(answered, a => Assert.Equal(1, a));
        Assert.Equal(0, Pomelo.PendingRequests);
    }

    [Fact]
    public void A_request_without_reply_times_out_in_game_time_and_tells_the_caller()
    {
        _connector.Handle("connector.testHandler.silent", _ => null);
        Connected();
        string? error = null;
        Pomelo.Request("connector.testHandler.silent", "{}", (e, _) => error = e);

        Assert.True(Pump(() => error != null));
        Assert.Equal("超时", error);
        Assert.Contains("请求超时，正在重试", Tips);
        Assert.Equal(0, Pomelo.PendingRequests);
    }

    [Fact]
    public void Chat_between_two_clients_of_the_channel()
    {
        Listen("OnChat", "onChat");
        Connected();
        using var other = new LongConnectionClient();
        var seen = new List<string>();
        other.On("onChat", body => { lock (seen) seen.Add(body.Text); });
        Assert.True(other.Connect("127.0.0.1", _connector.Port));
        other.Request(Server.State.EnterRoute, """{"myToken":"tok-2","param":"{\"channelId\":\"room_1\"}"}""", _ => { });

        Assert.True(Pump(() => _connector.Clients == 2));
        Thread.Sleep(100);
        Pomelo.SendMsg("你好");

        Assert.True(Pump(() => { lock (seen) return seen.Count == 1; }));
        Assert.Contains("你好", seen[0], StringComparison.Ordinal);
        Assert.True(Pump(() => Events.Any(e => e.Name == "OnChat")));
        Assert.DoesNotContain(Events, e => e.Name == "onChat");
    }

    public static TheoryData<string, string> BusPushes => new()
    {
        { "onAdd", "OnAdd" },
        { "onLeave", "OnLeave" },
        { "onChat", "OnChat" },
    };

    [Theory]
    [MemberData(nameof(BusPushes))]
    public void Pushes_reach_the_bus_under_their_event_names_on_the_main_thread(string route, string eventName)
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        NotiCenter.AddEventListener<JsonData?>(eventName, _ => threads.Add(Environment.CurrentManagedThreadId));
        Listen(eventName);
        Connected();

        _connector.Push(route, new JsonObject { ["user"] = "u9" });

        Assert.True(Pump(() => Events.Any(e => e.Name == eventName)));
        Assert.Equal("""{"user":"u9"}""", Events.First(e => e.Name == eventName).Data);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
    }

    public static TheoryData<string> SysPushBodies => new()
    {
        """{"msg":{"goldChange":{"n":5}}}""",
        """{"msg":"{\"goldChange\":{\"n\":5}}"}""",
        """{"goldChange":{"n":5}}""",
    };

    [Theory]
    [MemberData(nameof(SysPushBodies))]
    public void A_system_push_dispatches_its_event_map(string body)
    {
        Listen("goldChange");
        Connected();

        _connector.Push("onSysPush", JsonNode.Parse(body));

        Assert.True(Pump(() => Events.Count > 0));
        Assert.Equal(("goldChange", """{"n":5}"""), Events[0]);
    }

    [Fact]
    public void The_step_push_reaches_its_one_subscriber_raw()
    {
        var steps = new List<string>();
        Pomelo.SubscribeOnStep(_ => steps.Add("first"));
        Pomelo.SubscribeOnStep(body => steps.Add(body.Text));
        Connected();

        _connector.Push("onStep", new JsonObject { ["step"] = 4 });

        Assert.True(Pump(() => steps.Count > 0));
        Assert.Equal(["""{"step":4}"""], steps);
    }
}
