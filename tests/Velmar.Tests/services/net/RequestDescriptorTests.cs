/*
 * Checks how NetworkManager prepares a descriptor and chooses its transport. Most tests send to
 * the sample server's echo route, whose reply returns the received form as an "echoChange" event;
 * Fields turns that event into a dictionary. The request layer writes "requestT" and "queryKey"
 * into the caller's own descriptor, so tests can read them there afterwards. Tests that depend on
 * time replace GameClock.UtcSource, which the fixture resets.
 */
using System.Text.Json.Nodes;
using Platform.Json;
using Platform.Net;

namespace Velmar.Tests.services.net;

/// <summary>What the layer does to a descriptor before it leaves: rate limit, keys, transport and the form.</summary>
public sealed class RequestDescriptorTests(GameServerFixture server) : NetFixture(server), IClassFixture<GameServerFixture>
{
    [Fact]
    public void The_rate_limit_refuses_a_second_send_within_the_interval_and_sends_nothing()
    {
        // The clock reads this variable at each call, so Send can set the time exactly without
        // waiting.
        var now = new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc);
        GameClock.UtcSource = () => now;
        var outcomes = new List<string>();
        void Send(int at)
        {
            now = new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc).AddMilliseconds(at);
            Net.RequestGameServer(Descriptor("/test/echo", new JsonObject { ["interval"] = 1000, ["isShowLoading"] = true }),
                (e, v) => outcomes.Add($"{at}: {(e ? Code(v) + " " + Message(v) : "ok")}"));
        }

        var before = Server.State.Received("/test/echo");
        Send(0);
        Send(400);
        // The refusal comes within the call, while the first request's reply still needs frames.
        // That is why it is the only outcome so far.
        Assert.Equal(["400: CLIENT_REQUEST_RATE_LIMIT 接口调用频率限制！"], outcomes);
        // The interval runs from the last request that was sent. Counted from the refused one at
        // 400, only 600 ms would have passed and this would be refused too.
        Send(1000); // exactly the interval later: no longer too soon
        Assert.True(Pump(() => outcomes.Count == 3));

        Assert.Equal(2, Server.State.Received("/test/echo") - before);
        // Sorted, because replies may come in any order. Two opens and two closes show that the
        // refused request did not touch the panel.
        Assert.Equal(["DoRequest:echo", "DoRequest:echo", "DoneRequest:echo", "DoneRequest:echo"], Panel.Order());
    }

    [Fact]
    public void The_query_key_is_the_md5_of_the_descriptor_with_its_request_time_and_a_given_key_stays()
    {
        var now = new DateTime(2026, 5, 1, 8, 0, 0, 123, DateTimeKind.Utc);
        GameClock.UtcSource = () => now;
        var stamped = Descriptor("/test/echo", new JsonObject { ["a"] = "甲" });
        Request(stamped);
        // Whole tenths of a second: the division drops the last two digits, so the 123 ms of the
        // clock count as 1.
        var requestT = new DateTimeOffset(now).ToUnixTimeMilliseconds() / 100;
        Assert.Equal(requestT, stamped.ReadLong("requestT"));
        // Rebuilds the descriptor as it was when hashed, with the request time but without the
        // key. The order of members matters, since the hash is taken over the text.
        var unkeyed = Descriptor("/test/echo", new JsonObject { ["a"] = "甲", ["requestT"] = requestT });
        Assert.Equal(Utility.Md5(unkeyed.ToText()), stamped.ReadText("queryKey"));

        Replies.Clear();
        var own = Descriptor("/test/echo", new JsonObject { ["queryKey"] = "mine" });
        Request(own);
        Assert.Equal("mine", own.ReadText("queryKey"));
        // The request time is added only for making a key, so a descriptor that brings its own key
        // gets none.
        Assert.False(own.HasKey("requestT"));
    }

    [Theory]
    [InlineData("/test/echo", true)]
    [InlineData("/login/login", false)]
    public void A_second_success_with_the_same_key_is_skipped_except_on_login(string path, bool skipped)
    {
        Listen("echoChange", "serverDataChange");
        // One object is sent twice: the first send writes its key into it, and so the second goes
        // out with the same key.
        var descriptor = Descriptor(path);
        Assert.False(Request(descriptor).IsError);
        var events = Events.Count;

        Replies.Clear();
        var (isError, value) = Request(descriptor);
        // A skipped success reaches the callback as an error with an empty code, and raises no
        // events.
        Assert.Equal(skipped, isError);
        if (skipped) Assert.Equal(("", "已经处理过，跳过！"), (Code(value), Message(value)));
        Assert.Equal(skipped ? events : 2 * events, Events.Count);
    }

    [Fact]
    public void The_form_carries_the_payload_as_text_and_leaves_out_the_layer_s_own_keys()
    {
        // The members from "times" to "route" steer the layer and must not be sent. Of the two
        // null members, "version" is filled in and "gone" is dropped.
        var descriptor = Descriptor("/test/echo", new JsonObject
        {
            ["times"] = 2,
            ["isShowLoading"] = false,
            ["dQueueEvent"] = 0,
            ["queueStack"] = 0,
            ["addPushStepEgg"] = 0,
            ["http"] = 1,
            ["route"] = "game.handler.echo",
            ["token"] = "t&k=1",
            ["version"] = null,
            ["n"] = 12,
            ["flag"] = true,
            ["list"] = new JsonArray(1, "二"),
            ["gone"] = null,
        });
        var fields = Fields(descriptor);

        // Compares the order too: payload members keep their places, and the two added by the
        // layer come last.
        Assert.Equal(["token", "version", "n", "flag", "list", "requestT", "queryKey"], fields.Select(f => f.Key));
        Assert.Equal("t&k=1", fields["token"]);
        Assert.Equal("1.0.0", fields["version"]);
        Assert.Equal("12", fields["n"]);
        Assert.Equal("true", fields["flag"]);
        Assert.Equal("""[1,"二"]""", fields["list"]);
    }

    /// <summary>
    /// Pairs of args as JSON and the text sent: an empty object becomes empty text, a string loses
    /// its quotes, and a number becomes its digits.
    /// </summary>
    public static TheoryData<string, string> ArgsCases => new()
    {
        { "{}", "" },
        { "\"plain text\"", "plain text" },
        { "7", "7" },
    };

    [Theory]
    [MemberData(nameof(ArgsCases))]
    public void Args_other_than_a_filled_object_are_sent_as_they_are(string args, string sent) =>
        Assert.Equal(sent, Fields(Descriptor("/test/echo", new JsonObject { ["args"] = JsonNode.Parse(args) }))["args"]);

    [Fact]
    public void Filled_object_args_are_sent_as_base64_gzip_of_their_json()
    {
        var fields = Fields(Descriptor("/test/echo", new JsonObject { ["args"] = new JsonObject { ["id"] = 3, ["名"] = "值" } }));
        // Undoes the steps in reverse: base64 to bytes, gzip to UTF-8, and then the JSON text,
        // with non-ASCII characters unescaped.
        var sent = System.Text.Encoding.UTF8.GetString(ZipHelper.Decompress(Convert.FromBase64String(fields["args"])));
        Assert.Equal("""{"id":3,"名":"值"}""", sent);
    }

    /// <summary>
    /// In the first two rows "http" alone rules out the long connection. The others lack a route or
    /// a connection, and either is enough.
    /// </summary>
    public static TheoryData<string, bool, bool> TransportCases => new()
    {
        // "http" ("-" for none), with a route, connected with a client; each goes by HTTP
        { "1", true, true },
        { "2", true, true },
        { "0", false, true },
        { "-", true, false },
        { "0", true, false },
    };

    // The long connection carrying the others is shown in the long-connection tests.
    [Theory]
    [MemberData(nameof(TransportCases))]
    public void Requests_the_long_connection_may_not_carry_go_by_http(string http, bool route, bool connected)
    {
        var pomelo = PomeloManager.Instance;
        if (connected)
        {
            // Feigns a connection with a client that never connected, so a request wrongly given
            // to it would not reach the HTTP route counted below.
            pomelo.status = NetWorkState.CONNECTED;
            PomeloManager.client = new LongConnectionClient();
        }
        var descriptor = Descriptor("/test/echo");
        if (http != "-") descriptor["http"] = int.Parse(http, System.Globalization.CultureInfo.InvariantCulture);
        if (route) descriptor["route"] = "game.handler.echo";

        // Without a route or a connection the manager itself declines by returning false. The rows
        // with both are left out, since there "http" decides.
        if (!route || !connected) Assert.False(pomelo.Request(descriptor.RemoveByIndex(NetworkManager.ignoreParamKeys), null));
        var before = Server.State.Received("/test/echo");
        Assert.False(Request(descriptor).IsError);
        Assert.Equal(1, Server.State.Received("/test/echo") - before);
        Assert.Equal(0, pomelo.PendingRequests);
    }

    [Fact]
    public void Guide_mode_sends_the_guide_step_of_the_service_object()
    {
        var gm = new Platform.Engine.SceneObject("gm").AddComponent<GameManager>();
        gm.curEggKey = "egg_7";
        gm.curGuideEventName = "guideClickBack";
        GameManager.ScriptInstanceProvider = () => gm;
        // Needed for the two extra fields: the form test also sends "addPushStepEgg", but outside
        // guide mode, and gets neither.
        GameManager.isGuideMode = true;

        var fields = Fields(Descriptor("/test/echo", new JsonObject { ["addPushStepEgg"] = 0 }));
        Assert.Equal("egg_7", fields["leadEggId"]);
        Assert.Equal("guideClickBack", fields["leadEvent"]);
    }

    [Theory]
    [InlineData("http://10.0.0.8:6001/test/echo")]
    [InlineData("ftp://127.0.0.1/test/echo")]
    public void An_address_the_host_may_not_use_fails_at_once_without_resends(string url)
    {
        // No frame runs before the check, so the callback must come within the call. A "times" of
        // 5 must not lead to further tries.
        Net.RequestGameServer(new JsonObject { ["url"] = url, ["times"] = 5 }, (e, v) => Replies.Add((e, v)));
        var (isError, value) = Assert.Single(Replies);
        Assert.True(isError);
        Assert.Equal(NetworkManager.NetworkErrorCode, Code(value));
        Assert.Contains("refused", Message(value));
    }

    /// <summary>The form fields the server received, in order.</summary>
    private Dictionary<string, string> Fields(JsonObject descriptor)
    {
        // Adds a listener and expects a single echo event, so it can be used only once in a test.
        Listen("echoChange");
        var (isError, value) = Request(descriptor);
        Assert.False(isError, value?.ToString());
        var echoed = JsonData.Parse(Events.Single(e => e.Name == "echoChange").Data)!;
        return echoed.Members.ToDictionary(m => m.Key, m => m.Value!.ToString());
    }
}
