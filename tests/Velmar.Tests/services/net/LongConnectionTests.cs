/*
 * Drives PomeloManager over a real socket to the sample server's connector. ConnectorFixture
 * starts the connector and sets its heartbeat switches, one test class covers ordinary traffic,
 * and the other covers lost links and reconnecting. A test connects, acts, and then pumps frames
 * until a status, reply or event shows the outcome. Listeners are registered before the step that
 * raises their event, or the raise would be missed. The server outlives a single test, so its
 * counters are compared with a value taken beforehand.
 */
using System.Text.Json.Nodes;
using GameServer;
using Platform.Engine;
using Platform.Json;
using Platform.Net;

namespace Velmar.Tests.services.net;

/// <summary>
/// The sample server's connector, listening and heartbeating every 0.5 s, for the manager under test: short
/// enough for the time-out tests, long enough for a loaded machine.
/// </summary>
public abstract class ConnectorFixture : NetFixture
{
    /// <summary>
    /// Shared by the tests of a class through the server, so a test that stops it or changes its
    /// heartbeat affects the next one unless the constructor sets it up again.
    /// </summary>
    protected readonly ConnectorServer Connector;

    protected ConnectorFixture(GameServerFixture server) : base(server)
    {
        Connector = Server.Connector;
        // Needed for each test, because the tests that wait for the manager to give up leave the
        // connector stopped.
        Connector.Start();
        Connector.HeartbeatSeconds = 0.5;
        Connector.Heartbeating = true;
        Connector.ServerStartsHeartbeat = true;
    }

    protected static PomeloManager Pomelo => PomeloManager.Instance;
}

/// <summary>The long connection end to end: the host's manager against the sample server's connector on 127.0.0.1.</summary>
public sealed class LongConnectionTests(GameServerFixture server) : ConnectorFixture(server), IClassFixture<GameServerFixture>
{

    /// <summary>
    /// Builds the login data by hand, so that a test can choose the channel. The port is read from
    /// the running connector at the time of the call.
    /// </summary>
    private JsonData LoginData(string channel = "room_1") => new JsonObject
    {
        ["channelId"] = channel,
        ["host"] = "127.0.0.1",
        ["port"] = Connector.Port,
        ["route"] = Server.State.EnterRoute,
        ["param"] = new JsonObject { ["lv"] = 3 },
    }.ToJsonData()!;

    /// <summary>
    /// Returns only once the manager reports CONNECTED, so callers can send at once. It fails after
    /// the 30 s limit of Pump.
    /// </summary>
    private void Connected(string token = "tok-1", string channel = "room_1")
    {
        Pomelo.Connect(token, LoginData(channel));
        Assert.True(Pump(() => Pomelo.status == NetWorkState.CONNECTED), "not connected");
    }

    [Fact]
    public void Login_data_from_the_login_route_connects_and_enters_the_channel()
    {
        Listen("enterChannelChange", "netWorkStateChange");
        // The "http" value of 1 keeps the login off the long connection. The reply's
        // "serverDataChange" member is the login data that Connect takes.
        var (isError, result) = Request(Descriptor("/login/login", new JsonObject { ["http"] = 1 }));
        Assert.False(isError);

        Pomelo.Connect("tok-1", result!["serverDataChange"]);

        Assert.True(Pump(() => Pomelo.status == NetWorkState.CONNECTED), "not connected");
        Assert.Contains(Events, e => e.Name == "enterChannelChange" && e.Data.Contains(Server.State.ChannelId, StringComparison.Ordinal));
        Assert.Contains("DoRequest:" + Server.State.ChannelId, Panel);
        // The panel must end up closed: the last entry for this channel has to be the
        // "DoneRequest" one, whatever came before it.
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
        // The descriptor has an HTTP address as well as a route. An unchanged count for that
        // address shows that the socket carried the request.
        Assert.Equal(0, Server.State.Received("/test/echo") - before);
        var echo = result!["echoChange"]!;
        Assert.Equal("值", echo.GetValueString("名"));
        Assert.Equal(7, echo.GetValueInt("n"));
        // The members of "args" arrive as the body itself, neither wrapped in "args" nor mixed
        // with the layer's own keys.
        Assert.False(echo.ContainsKey("args") || echo.ContainsKey("route") || echo.ContainsKey("token"));
    }

    /// <summary>
    /// Both requests are in flight on the same route, so the route alone cannot tell which reply
    /// belongs to which callback.
    /// </summary>
    [Fact]
    public void Two_requests_on_one_route_each_get_their_own_reply()
    {
        Connected();
        var replies = new List<(string Caller, string? Body)>();
        Pomelo.Request(ConnectorServer.EchoRoute, """{"who":"a"}""", (_, body) => replies.Add(("a", body)));
        Pomelo.Request(ConnectorServer.EchoRoute, """{"who":"b"}""", (_, body) => replies.Add(("b", body)));

        Assert.True(Pump(() => replies.Count == 2));
        // Runs on for ten more frames, so that a reply delivered twice would show in the count.
        RunSeconds(0.2f);
        Assert.Equal(2, replies.Count);
        foreach (var (caller, body) in replies) Assert.Contains($"\"who\":\"{caller}\"", body, StringComparison.Ordinal);
    }

    [Fact]
    public void A_saved_login_is_connected_again_with_its_own_token_and_channel()
    {
        Listen("enterChannelChange");
        Connected("tok-1", "room_1");
        // Kept to prove below that recovery puts back this very object, not an equal copy.
        var saved = Pomelo.connectData;
        Pomelo.BackupConnect();
        Connected("tok-2", "room_2");
        // Drops the enter events of the first two logins, so that the single event left at the end
        // belongs to the recovery.
        Events.Clear();

        Pomelo.RecoveryBackupConnect();

        // The status may still be CONNECTED from the second login, so the wait also asks for a new
        // enter event.
        Assert.True(Pump(() => Pomelo.status == NetWorkState.CONNECTED && Events.Count > 0), "not connected again");
        Assert.Equal(("tok-1", "room_1"), (Pomelo.myToken, Pomelo.channelId));
        Assert.Same(saved, Pomelo.connectData);
        Assert.Contains("\"channelId\":\"room_1\"", Events.Single().Data, StringComparison.Ordinal);
    }

    [Fact]
    public void A_thousand_requests_in_flight_are_all_answered_once()
    {
        // Ten times the fixture's interval, which keeps heartbeat time-outs away from a test that
        // is busy with a thousand replies.
        Connector.HeartbeatSeconds = 5;
        Connected();
        var answered = new int[1000];
        for (var i = 0; i < answered.Length; i++)
        {
            // A for loop has one variable for all its rounds. Without this copy the callbacks
            // would read i after the loop, as 1000, and index past the array.
            var n = i;
            Pomelo.Request(ConnectorServer.EchoRoute, "{\"n\":" + n + "}", (error, body) =>
            {
                Assert.Null(error);
                // The closing brace is part of the match, so that request 1 does not accept the
                // reply of request 10.
                Assert.Contains("\"n\":" + n + "}", body, StringComparison.Ordinal);
                answered[n]++;
            });
        }

        // One event per frame: a thousand replies take a thousand frames. Frames run only while a reply waits,
        // so that game time (in which requests time out) does not race ahead of replies still on the wire.
        var end = DateTime.UtcNow.AddSeconds(30);
        while (answered.Any(a => a == 0) && DateTime.UtcNow < end)
        {
            // At 0.001 s a frame, a thousand frames take about 1 s of game time, well below the 3
            // s after which a request times out.
            if (Pomelo.QueuedEvents > 0) Player.Step(0.001f);
            else Thread.Yield();
        }
        // Gives a second answer to the same request ten frames in which to appear before the
        // counts are checked.
        for (var i = 0; i < 10; i++) Player.Step(0.001f);
        Assert.All(answered, a => Assert.Equal(1, a));
        Assert.Equal(0, Pomelo.PendingRequests);
    }

    [Fact]
    public void A_request_without_reply_times_out_in_game_time_and_tells_the_caller()
    {
        // A handler that returns null leaves the request unanswered, so only the time-out can end
        // it.
        Connector.Handle("connector.testHandler.silent", _ => null);
        Connected();
        // At half speed the 3 s of game time take 6 s of real time.
        FrameClock.TimeScale = 0.5f;
        // Taken after connecting, so that the measured wait covers the request alone.
        var start = FrameClock.Time;
        string? error = null;
        var waited = 0f;
        Pomelo.Request("connector.testHandler.silent", "{}", (e, _) => (error, waited) = (e, FrameClock.Time - start));

        Assert.True(Pump(() => error != null));
        Assert.Equal("超时", error);
        // The request time is kept in whole seconds and the sweep runs once a second of real time.
        Assert.InRange(waited, 2.5f, 4.5f);
        Assert.Contains("请求超时，正在重试", Tips);
        Assert.Equal(0, Pomelo.PendingRequests);
    }

    [Fact]
    public void While_the_game_stands_still_a_request_never_times_out_and_the_panel_is_closed_every_second()
    {
        Connector.Handle("connector.testHandler.silent", _ => null);
        Connected();
        // With a time scale of 0 game time stops while frames go on. The request's age stays at
        // zero, but work timed by real seconds still runs.
        FrameClock.TimeScale = 0f;
        string? error = null;
        Pomelo.Request("connector.testHandler.silent", "{}", (e, _) => error = e);
        // Cleared after the request is sent, so that the check below sees only what the standing
        // game does to the panel.
        Panel.Clear();

        RunSeconds(5.1f);

        Assert.Null(error);
        Assert.Equal(1, Pomelo.PendingRequests);
        // One close a second gives about five in 5.1 s; the range allows one more or less for
        // where the seconds fall.
        Assert.InRange(Panel.Count(p => p == "DoneRequest:room_1"), 4, 6);
        Assert.All(Panel, p => Assert.Equal("DoneRequest:room_1", p));
    }

    [Fact]
    public void Entering_without_a_token_sends_the_player_back_to_login()
    {
        Listen("backLoginViewChange");
        // The login data is complete and only the token is empty, so the missing token alone
        // causes the return to login.
        Pomelo.Connect("", LoginData());
        Assert.True(Pump(() => Events.Count > 0));
        Assert.Equal(("backLoginViewChange", """{"code":"UserNotLogin","msg":"请先登录"}"""), Events[0]);
        Assert.Contains("请先登录", Tips);
    }

    [Fact]
    public void Chat_between_two_clients_of_the_channel()
    {
        // Listens under both spellings, to show that the push is raised as "OnChat" and not also
        // under its route name "onChat".
        Listen("OnChat", "onChat");
        Connected();
        using var other = new LongConnectionClient();
        // Nothing in the test pumps the second client, so its handler may run on another thread.
        // Each use of the list therefore takes the lock.
        var seen = new List<string>();
        other.On("onChat", body => { lock (seen) seen.Add(body.Text); });
        Assert.True(other.Connect("127.0.0.1", Connector.Port));
        // The server answers the enter once the second client is in the channel; the chat must come after that.
        using var entered = new ManualResetEventSlim();
        // The "param" member is JSON held as text inside the JSON body, hence the escaped quotes.
        other.Request(Server.State.EnterRoute, """{"myToken":"tok-2","param":"{\"channelId\":\"room_1\"}"}""", _ => entered.Set());

        Assert.True(Pump(() => entered.IsSet), "the second client did not enter the channel");
        Pomelo.SendMsg("你好");

        Assert.True(Pump(() => { lock (seen) return seen.Count == 1; }));
        Assert.Contains("你好", seen[0], StringComparison.Ordinal);
        Assert.True(Pump(() => Events.Any(e => e.Name == "OnChat")));
        Assert.DoesNotContain(Events, e => e.Name == "onChat");
    }

    /// <summary>
    /// Pairs of pushed route and raised event. The names differ only in the case of the first
    /// letter, and listeners have to use the second form.
    /// </summary>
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
        // Player.Step runs the frames on the test's own thread, which makes that the main thread
        // here.
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // A second listener beside the one from Listen: this one records the thread, the other the
        // data.
        NotiCenter.AddEventListener<JsonData?>(eventName, _ => threads.Add(Environment.CurrentManagedThreadId));
        Listen(eventName);
        Connected();

        Connector.Push(route, new JsonObject { ["user"] = "u9" });

        Assert.True(Pump(() => Events.Any(e => e.Name == eventName)));
        Assert.Equal("""{"user":"u9"}""", Events.First(e => e.Name == eventName).Data);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
    }

    /// <summary>
    /// Three forms of one push: the event map as an object under "msg", as JSON text under "msg",
    /// and as the body itself. Each must raise goldChange with {"n":5}.
    /// </summary>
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

        Connector.Push("onSysPush", JsonNode.Parse(body));

        Assert.True(Pump(() => Events.Count > 0));
        Assert.Equal(("goldChange", """{"n":5}"""), Events[0]);
    }

    /// <summary>
    /// A later subscription replaces the earlier one: "first" must not appear in the list. The body
    /// is passed on as the text that was received.
    /// </summary>
    [Fact]
    public void The_step_push_reaches_its_one_subscriber_raw()
    {
        var steps = new List<string>();
        Pomelo.SubscribeOnStep(_ => steps.Add("first"));
        Pomelo.SubscribeOnStep(body => steps.Add(body.Text));
        Connected();

        Connector.Push("onStep", new JsonObject { ["step"] = 4 });

        Assert.True(Pump(() => steps.Count > 0));
        Assert.Equal(["""{"step":4}"""], steps);
    }
}

/// <summary>The long connection losing its connector, and coming back.</summary>
public sealed class LongConnectionRecoveryTests : ConnectorFixture, IClassFixture<GameServerFixture>
{
    /// <summary>
    /// The base constructor resets CCD, so the address can only be set after it has run.
    /// </summary>
    public LongConnectionRecoveryTests(GameServerFixture server) : base(server)
    {
        // The re-dispatch asks this server for a connector.
        CCD._serverUrl = Server.Url;
    }

    /// <summary>
    /// Logs in through the real route, so the channel is the server's own. Replies are cleared
    /// because Request expects exactly one, and Panel so that tests see only what follows the
    /// connection.
    /// </summary>
    private void Connected()
    {
        var (isError, login) = Request(Descriptor("/login/login", new JsonObject { ["http"] = 1 }));
        Assert.False(isError);
        Replies.Clear();
        Pomelo.Connect("tok-1", login!["serverDataChange"]);
        Assert.True(Pump(() => Pomelo.status == NetWorkState.CONNECTED), "not connected");
        Panel.Clear();
    }

    /// <summary>
    /// Holds at once if the link still looks connected, so callers first wait for the loss to show.
    /// An attempt count of 0 proves that the success also cleared the counter.
    /// </summary>
    private bool Reconnected() => Pump(() => Pomelo.status == NetWorkState.CONNECTED) && Pomelo.times == 0;

    [Fact]
    public void AConnector_stopped_and_started_again_is_reconnected_to()
    {
        Connected();
        Connector.Stop();
        // Waits for the loss before the connector starts again; otherwise the old CONNECTED status
        // could pass for a reconnection.
        Assert.True(Pump(() => Pomelo.status == NetWorkState.DISCONNECTED));
        Assert.Contains("DoRequest:" + Server.State.ChannelId, Panel);

        Connector.Start();

        Assert.True(Reconnected(), "not reconnected");
        Assert.Equal("DoneRequest:" + Server.State.ChannelId, Panel.Last());
    }

    [Fact]
    public void A_kick_closes_the_link_and_the_manager_comes_back()
    {
        Connected();
        // The connector goes on listening after the kick, so an ordinary attempt can succeed
        // without any help from the test.
        Connector.KickAll();
        Assert.True(Pump(() => Pomelo.status == NetWorkState.DISCONNECTED));
        Assert.True(Reconnected(), "not reconnected");
    }

    [Fact]
    public void A_server_that_stops_heartbeating_times_the_link_out_and_is_reconnected_to()
    {
        Connected();
        // The socket stays open and only the heartbeats stop, which must end in TIMEOUT, not
        // DISCONNECTED.
        Connector.Heartbeating = false;
        Assert.True(Pump(() => Pomelo.status == NetWorkState.TIMEOUT));
        // Switched on again before waiting, or the new link would time out in the same way.
        Connector.Heartbeating = true;
        Assert.True(Reconnected(), "not reconnected");
    }

    [Fact]
    public void A_server_waiting_for_the_client_heartbeat_keeps_an_idle_link()
    {
        // With the server waiting, the client has to send the first heartbeat. If neither side
        // began, the idle link would run into its time-out.
        Connector.ServerStartsHeartbeat = false;
        Connected();
        // Counted after connecting, so that the packages of the handshake are left out.
        var before = Connector.PackagesReceived;
        // Five heartbeat intervals of real time.
        var end = DateTime.UtcNow.AddSeconds(2.5);
        Assert.True(Pump(() => DateTime.UtcNow > end));
        Assert.Equal(NetWorkState.CONNECTED, Pomelo.status);
        // 2.5 s at 0.5 s each makes five intervals; asking for three leaves room for a slow
        // machine.
        Assert.True(Connector.PackagesReceived - before >= 3, "the client sent no heartbeats");
    }

    /// <summary>
    /// A package is one type byte, three length bytes with the highest first, and the body. The
    /// first row has an unknown type, the second announces 16,777,215 bytes, and the third has the
    /// two bytes it announces but they do not form a message.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "bad type", [9, 0, 0, 0] },
        { "absurd length", [4, 0xFF, 0xFF, 0xFF, 1] },
        { "data that is no message", [4, 0, 0, 2, 0xE0, 1] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_package_closes_the_link_with_an_error_and_the_manager_recovers(string why, byte[] bytes)
    {
        Connected();
        Connector.SendRaw(bytes);
        Assert.True(Pump(() => Pomelo.status == NetWorkState.ERROR), why);
        // ERROR is not final: the manager reconnects from it as it does from a lost link.
        Assert.True(Reconnected(), "not reconnected after " + why);
    }

    [Fact]
    public void A_truncated_body_is_an_error_when_the_server_closes()
    {
        Connected();
        // Announces 50 bytes and sends one. That much is only an unfinished package; the close
        // that follows turns it into an error.
        Connector.SendRaw([4, 0, 0, 50, 0x06]);
        Connector.DropAll();
        Assert.True(Pump(() => Pomelo.status == NetWorkState.ERROR));
        Assert.True(Reconnected());
    }

    [Fact]
    public void The_second_attempt_asks_the_game_server_for_aConnector_and_the_sixth_gives_up()
    {
        Listen("backLoginViewChange");
        Connected();
        var dispatched = Server.State.Received("/user/dispatchConnectorServer");
        // The connector stays stopped, so each attempt fails and the manager runs through them
        // all.
        Connector.Stop();

        Assert.True(Pump(() => Events.Count > 0), "no give-up");
        // Attempts 2 and 4 asked for a new connector; 1, 3 and 5 tried the same one.
        Assert.Equal(2, Server.State.Received("/user/dispatchConnectorServer") - dispatched);
        Assert.Equal(("backLoginViewChange", """{"msg":"网络重连错误，请在检测手机网络正常后，重新登陆！"}"""), Events.Single());
        // Giving up drops the client and ends reconnecting, but keeps the channel id, unlike a
        // logout.
        Assert.Null(PomeloManager.client);
        Assert.Equal(Server.State.ChannelId, Pomelo.channelId);
        Assert.False(Pomelo.isReconnect);
    }

    [Fact]
    public void A_re_dispatch_without_a_network_file_fails_its_attempt_and_lets_the_frame_go_on()
    {
        Listen("backLoginViewChange");
        var logged = new List<(LogType Type, string Message)>();
        // The platform and LogHelper are not part of the fixture's reset, so the finally block has
        // to put them back for later tests.
        AppInfo.Platform = RuntimePlatform.LinuxEditor;
        LogHelper.Reset();
        try
        {
            // Must come before the address is emptied, since the test needs a working link to
            // lose.
            Connected();
            // No build constant and no "NetworkConfig.txt": building the re-dispatch's address throws FileNotFoundException.
            CCD._serverUrl = "";
            Assert.False(File.Exists(NetworkConfigParser.GetFilePath()));
            var dispatched = Server.State.Received("/user/dispatchConnectorServer");
            EngineLog.MessageReceived += (m, _, t) => logged.Add((t, m));
            Connector.Stop();

            Assert.True(Pump(() => Events.Count > 0), "no give-up");
            // The failure has to be caught inside the attempt and logged as an error. An exception
            // that escaped would break off the frame and the attempts after it.
            Assert.DoesNotContain(logged, l => l.Type == LogType.Exception);
            var failed = logged.Where(l => l.Type == LogType.Error && l.Message.Contains("re-dispatch attempt", StringComparison.Ordinal)).ToList();
            // Only attempts 2 and 4 ask for a new connector, so two errors are expected, each
            // naming the missing file.
            Assert.Equal(2, failed.Count);
            Assert.All(failed, l => Assert.Contains(NetworkConfigParser.FileName, l.Message, StringComparison.Ordinal));
            // The address could not be built, so no request reached the server.
            Assert.Equal(0, Server.State.Received("/user/dispatchConnectorServer") - dispatched);
            Assert.False(Pomelo.isReconnect);
        }
        finally
        {
            AppInfo.Platform = RuntimePlatform.LinuxPlayer;
            LogHelper.Reset();
        }
    }

    [Fact]
    public void Exactly_reconnectTimes_attempts_are_made_before_the_manager_gives_up()
    {
        Listen("backLoginViewChange");
        Connected();
        // Compares by reference, so that each client object counts once however many frames it is
        // seen in.
        var clients = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Connector.Stop();

        // Every attempt builds a new client: 1, 3 and 5 directly, 2 and 4 once the game server named a connector.
        Assert.True(Pump(() =>
        {
            // The wait doubles as a sampler: it looks at the current client before each frame. Its
            // first look still finds the client that was connected before the stop.
            if (PomeloManager.client is { } c) clients.Add(c);
            return Events.Count > 0;
        }), "no give-up");
        // Goes on after the give-up, to catch a late attempt or a second event.
        RunSeconds(5f);

        // One is taken off for the client that existed before the stop: with five attempts, six
        // clients are seen.
        Assert.Equal(Pomelo.reconnectTimes, clients.Count - 1);
        Assert.Single(Events);
    }

    [Fact]
    public void Pausing_drops_the_link_silently_and_resuming_reconnects()
    {
        Listen("netWorkStateChange");
        Connected();
        // Removes the state changes of connecting, so that an empty list below proves the pause
        // raised none.
        Events.Clear();

        Platform.Engine.Player.SetPaused(true);
        // The manager must not reconnect while paused, so the link has to be still down after
        // these frames.
        RunSeconds(0.5f);
        Assert.Equal(NetWorkState.DISCONNECTED, Pomelo.status);
        Assert.Null(PomeloManager.client);
        Assert.Empty(Events);

        Platform.Engine.Player.SetPaused(false);
        Assert.True(Reconnected());
    }

    [Fact]
    public void After_a_resume_the_first_attempt_comes_after_one_and_a_half_of_fixed_steps()
    {
        // A connection is wanted but none was ever made: the attempt count tells when the first attempt comes.
        Pomelo.channelId = "room_1";
        // Differs from the frame length set below, so that the test can tell a delay counted in
        // fixed steps from one counted in game time.
        Platform.Engine.FrameClock.FixedDeltaTime = 0.05f;
        Platform.Engine.Player.SetPaused(true);
        Platform.Engine.Player.SetPaused(false);
        Assert.Equal(0, Pomelo.times);

        // 1.5 s of fixed steps is 30 frames, whatever the frames' own length.
        Player.FrameSeconds = 0.01f;
        // 1.5 / 0.05 = 30, and 28 and then 32 frames lie on either side of it. Counted in game
        // time at 0.01 s a frame, the delay would take 150 frames.
        Player.RunFrames(28);
        Assert.Equal(0, Pomelo.times);
        Player.RunFrames(4);
        Assert.Equal(1, Pomelo.times);
    }

    [Fact]
    public void A_logout_forgets_the_channel_and_every_pending_request()
    {
        Connector.Handle("connector.testHandler.silent", _ => null);
        Connected();
        var calls = 0;
        Pomelo.Request("connector.testHandler.silent", "{}", (_, _) => calls++);

        // A logout drops the pending requests without calling their callbacks, which is why calls
        // stays at 0 below.
        Pomelo.DisConnect(isLogout: true);
        Assert.Equal(0, Pomelo.PendingRequests);
        Assert.Equal(PomeloManager.OfflineChannelId, Pomelo.channelId);
        Assert.Equal(NetWorkState.DISCONNECTED, Pomelo.status);

        // The next player's session: the old request must not time out into a resend there.
        Connected();
        // Longer than the 3 s time-out and its sweep, so a request that had survived the logout
        // would show itself here.
        RunSeconds(4.5f);
        Assert.Equal(0, calls);
        Assert.DoesNotContain("请求超时，正在重试", Tips);
    }

    /// <summary>
    /// Entering must work without the optional "param" member, which the other login data always
    /// includes.
    /// </summary>
    [Fact]
    public void Login_data_without_param_enters_the_channel_with_its_id_alone()
    {
        Pomelo.Connect("tok-1", new JsonObject
        {
            ["channelId"] = "room_1",
            ["host"] = "127.0.0.1",
            ["port"] = Connector.Port,
            ["route"] = Server.State.EnterRoute,
        }.ToJsonData());
        Assert.True(Pump(() => Pomelo.status == NetWorkState.CONNECTED), "not connected");
    }

    [Fact]
    public void An_offline_login_leaves_a_connected_client_carrying_requests()
    {
        Connected();
        var client = PomeloManager.client;
        // Login data without a "channelId" counts as offline: the channel id changes, but the
        // client is left as it is.
        Pomelo.Connect("tok-1", JsonData.Parse("""{"host":"127.0.0.1"}"""));

        Assert.Equal(PomeloManager.OfflineChannelId, Pomelo.channelId);
        Assert.Same(client, PomeloManager.client);
        string? body = null;
        // Proves that the kept client still works, not merely that the reference is unchanged.
        Pomelo.Request(ConnectorServer.EchoRoute, "{}", (_, b) => body = b);
        Assert.True(Pump(() => body != null));
    }
}
