/*
 * Sends descriptors to the local server's test routes and checks what one reply sets off: the
 * callback, events on the bus, tips, the loading panel, the clock and the event queue. Tests that
 * need only the final answer use Request; those that watch order, or expect no callback, call
 * Net.RequestGameServer and pump frames themselves. The later tests cover resends, where a
 * try-again code leaves "times" alone and a dropped connection uses it up.
 */
using System.Text.Json.Nodes;
using Platform.Json;
using Platform.Overlay;

namespace Velmar.Tests.services.net;

/// <summary>Replies of the sample server on 127.0.0.1 read through the whole envelope road.</summary>
public sealed class EnvelopeRoadTests(GameServerFixture server) : NetFixture(server), IClassFixture<GameServerFixture>
{
    /// <summary>
    /// The callback column is "ok" and the result, or "error", code, message and an optional msg.
    /// The "no result" row thus has two blanks after "error", around an empty code. A reply without
    /// a message gets the default retry text, and a numeric code 7 is read as text. "not logged in"
    /// and "left union" raise an event in place of the callback, while "error with events" shows
    /// that a failed reply still delivers the events of its result.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Envelopes => new()
    {
        // envelope, expected callback ("-" for none), events, tips
        { "success", """{"result":{"userInfoChange":{"lv":3}},"t":0}""", "ok {\"userInfoChange\":{\"lv\":3}}", "userInfoChange={\"lv\":3}", "" },
        { "other code", """{"code":"NoMoney","message":"钱不够","result":{}}""", "error NoMoney 钱不够", "", "钱不够" },
        { "number code", """{"code":7,"result":{}}""", "error 7 正在重试，请稍后", "", "正在重试，请稍后" },
        { "error with events", """{"code":"NoMoney","message":"m","result":{"userInfoChange":1}}""", "error NoMoney m", "userInfoChange=1", "m" },
        { "not logged in", """{"code":"UserNotLogin","message":"请登录"}""", "-",
            "backLoginViewChange={\"code\":\"UserNotLogin\",\"message\":\"请登录\",\"result\":null,\"msg\":\"请登录\"}", "" },
        { "maintenance", """{"code":"ServerMaintenance","message":"维护","extra":{"end":9}}""", "error ServerMaintenance 维护 msg=维护",
            "serverMaintenanceChange={\"end\":9}", "" },
        { "left union", """{"code":"MissUnionData","message":"已退出"}""", "-", "userExitUnion=已退出", "" },
        { "no result", """{"message":"空"}""", "error  空", "", "没有 result 数据返回" },
        { "null result", """{"result":null}""", "error  正在重试，请稍后", "", "没有 result 数据返回" },
        { "not an object", """[1,2]""", "error JsonError [1,2]", "", "json格式错误" },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void Each_envelope_reaches_callback_bus_and_tips_once_and_closes_the_panel(string name, string envelope, string callback, string events, string tips)
    {
        // Subscribed before the send, so that no event of the reply is missed.
        Listen("userInfoChange", "backLoginViewChange", "serverMaintenanceChange", "userExitUnion");
        var calls = new List<string>();
        Net.RequestGameServer(Descriptor("/test/reply", new JsonObject { ["envelope"] = envelope, ["isShowLoading"] = true }),
            (isError, value) => calls.Add(isError ? $"error {Code(value)} {Message(value)}{Msg(value)}" : "ok " + value));
        // Waits for the panel to open and close and, unless the row expects none, for the
        // callback. The further 1.5 s let a duplicate callback, event or tip arrive and fail the
        // exact comparisons.
        Assert.True(Pump(() => Panel.Count == 2 && (calls.Count > 0 || callback == "-")), name);
        RunSeconds(1.5f);

        Assert.Equal(callback == "-" ? [] : [callback], calls);
        Assert.Equal(events, string.Join(" ", Events.Select(e => e.Name + "=" + e.Data)));
        Assert.Equal(tips, string.Join(" ", Tips));
        Assert.Equal(["DoRequest:reply", "DoneRequest:reply"], Panel);
    }

    /// <summary>
    /// Adds the msg only where the value is an object holding a non-null one, so other rows need
    /// not mention it.
    /// </summary>
    private static string Msg(JsonData? value) =>
        value is { IsObject: true } && value.TryGetValue("msg", out var msg) && msg != null ? " msg=" + msg : "";

    [Fact]
    public void The_descriptor_s_queue_keys_rule_the_dispatch_of_the_event_map()
    {
        QueueEventCenter.InitEvent();
        NotiCenter.DispatchEvent<JsonData?>("queueEventCenter", null);
        // Puts an older event at the head of the queue for the reply's event to wait behind.
        QueueEventCenter.Enqueue("tipChange", 9);
        Listen("tipChange", "awardChange", "pushStepEgg");

        // No release, no stash, no step egg: the new event waits behind the old one.
        var (isError, _) = Request(Descriptor("/test/reply", new JsonObject
        {
            ["envelope"] = """{"result":{"awardChange":1}}""",
            ["dQueueEvent"] = 0,
            ["queueStack"] = 0,
            ["addPushStepEgg"] = 0,
        }));

        Assert.False(isError);
        Assert.Empty(Events);
        // Two events are queued, none is stashed, and awardChange has index 1, counted from zero,
        // behind tipChange.
        Assert.Equal((2, 0, 1), (QueueEventCenter.Count(), QueueEventCenter.EventStackCount(), QueueEventCenter.GetEventIndex("awardChange")));
    }

    [Fact]
    public void The_server_time_is_set_before_the_events_and_the_callback()
    {
        Server.State.ClockOffsetSeconds = 5000;
        var order = new List<string>();
        // Uses its own listener because the clock must be read at the moment the event arrives,
        // not after the pump.
        NotiCenter.AddEventListener<JsonData?>("echoChange", _ => order.Add("event at " + Offset()));
        Net.RequestGameServer(Descriptor("/test/echo"), (_, _) => order.Add("callback at " + Offset()));
        try
        {
            Assert.True(Pump(() => order.Count == 2));
        }
        finally
        {
            // The server outlives this test, so the offset is taken back even when the wait fails.
            Server.State.ClockOffsetSeconds = 0;
        }
        Assert.Equal(["event at 5000", "callback at 5000"], order);

        // Rounds to tens of seconds to absorb delay and truncation: a difference of 4998 becomes
        // 499.8, then 500, then 5000.
        static int Offset() => (int)Math.Round((GameManager.CurrentServerTime() - Utility.ConvertDateTimeSecond()) / 10.0) * 10;
    }

    [Fact]
    public void A_reply_without_a_server_time_leaves_the_clock_where_it_was()
    {
        // Takes an absolute server time, not a difference: now plus 5000 puts the clock 5000 s
        // ahead.
        GameManager.SetTimeOffset(Utility.ConvertDateTimeSecond() + 5000);

        var (isError, _) = Request(Descriptor("/test/reply", new JsonObject { ["envelope"] = """{"result":{"userInfoChange":1}}""" }));

        Assert.False(isError);
        // The server is still 5000 s ahead: a missing "t" is "not given", never a time of 0 or -1.
        Assert.InRange(GameManager.CurrentServerTime() - Utility.ConvertDateTimeSecond(), 4995, 5005);
    }

    [Fact]
    public void A_zipped_result_reaches_the_callback_and_the_bus_decoded()
    {
        Listen("zipChange");
        var (isError, value) = Request(Descriptor("/test/zip"));
        Assert.False(isError);
        // The callback gets the whole decoded result, the listener only the part under its own
        // name.
        Assert.Equal("""{"zipChange":{"text":"压缩的结果","n":42}}""", value!.ToString());
        Assert.Equal([("zipChange", """{"text":"压缩的结果","n":42}""")], Events);
    }

    [Theory]
    [InlineData("RequestAgain")]
    [InlineData("RateLimit")]
    [InlineData("TimeoutError")]
    [InlineData("500")]
    public void Try_again_codes_resend_without_limit_keeping_panel_key_and_times(string code)
    {
        // The route refuses three times and answers the fourth attempt. With "times" at 1, three
        // resends are possible only if they do not draw on it, and it still reads 1 at the end.
        var descriptor = Descriptor($"/test/again/3?code={code}", new JsonObject { ["isShowLoading"] = true, ["times"] = 1 });
        var (isError, value) = Request(descriptor);

        Assert.False(isError);
        Assert.Equal("""{"attemptChange":4}""", value!.ToString());
        var name = "3?code=" + code;
        // Each of the four sends announces the panel again, but it is closed once, after the final
        // answer. Its key is the route after the last slash, query included.
        Assert.Equal([.. Enumerable.Repeat("DoRequest:" + name, 4), "DoneRequest:" + name], Panel);
        Assert.Equal(Enumerable.Repeat("请求过于频繁，正在重试", 3), Tips);
        Assert.Equal(1, descriptor.ReadInt("times"));
    }

    [Fact]
    public void Transport_failures_are_resent_while_times_lasts_then_fail_once()
    {
        // Two dropped connections spend both "times", 2 to 0, and the third attempt succeeds.
        var lasting = Descriptor("/test/drop/2", new JsonObject { ["times"] = 2 });
        var (isError, value) = Request(lasting);
        Assert.False(isError);
        Assert.Equal("""{"attemptChange":3}""", value!.ToString());
        Assert.Equal(0, lasting.ReadInt("times"));

        Replies.Clear();
        // One resend is allowed against five drops, so two sends fail and the callback hears of it
        // once. The panel list below has no entry from the request above, whose descriptor does
        // not ask for loading.
        var shortOfTimes = Descriptor("/test/drop/5", new JsonObject { ["times"] = 1, ["isShowLoading"] = true });
        (isError, value) = Request(shortOfTimes);
        Assert.True(isError);
        Assert.Equal(NetworkManager.NetworkErrorCode, Code(value));
        Assert.StartsWith("网络出错了:", Toast.History[^1]);
        Assert.Equal(["DoRequest:5", "DoRequest:5", "DoneRequest:5"], Panel);
    }

    [Fact]
    public void A_resend_is_not_refused_by_the_rate_limit_of_its_first_send()
    {
        // The interval is far longer than the wait before a resend, so the second attempt falls
        // inside it and must still go out.
        var (isError, value) = Request(Descriptor("/test/again/1", new JsonObject { ["interval"] = 60_000 }));
        Assert.False(isError, value?.ToString());
        Assert.Equal("""{"attemptChange":2}""", value!.ToString());
    }

    [Fact]
    public void Before_the_script_module_resends_run_on_the_host_timer_and_then_on_the_service_object()
    {
        // No service object: the update check's road.
        Assert.False(Request(Descriptor("/test/again/1")).IsError);

        Replies.Clear();
        var gm = new Platform.Engine.SceneObject("gm").AddComponent<RecordingGameManager>();
        // From here a script instance exists, and the resend must take its delay from that object:
        // one refusal, one recorded delay of 1 s.
        GameManager.ScriptInstanceProvider = () => gm;
        Assert.False(Request(Descriptor("/test/again/1")).IsError);
        Assert.Equal([1f], gm.RealDelays);
    }

    private sealed class RecordingGameManager : GameManager
    {
        public readonly List<float> RealDelays = [];

        public override Platform.Engine.Routine DelayDoUnTimeScale(Action? action, float delaySeconds = 0)
        {
            RealDelays.Add(delaySeconds);
            // The base call keeps the delay real; without it the resend would not run and the
            // request would stay unanswered.
            return base.DelayDoUnTimeScale(action, delaySeconds);
        }
    }
}
