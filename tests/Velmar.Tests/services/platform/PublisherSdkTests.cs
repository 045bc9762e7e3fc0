/*
 * Checks how MVSDKManager and MVSDKCSharp drive the publisher SDK, from first launch and retries
 * to login, logout, payment and the routing of replies. Each test opens its own SdkTestWorld,
 * which resets the host's static state at both ends, so no pending action leaks between tests.
 * Requests are read back from JavaBridge.Calls. Replies come in through Sdk.Reply, which needs an
 * earlier Init because the proxy is captured from checkPrivacy or initSDK, or straight through
 * reCallBack and BroadCall. Delayed results appear only after the test has run enough frames, at
 * 0.05 s each.
 */
using Platform.Android;
using Platform.Android.Desktop;
using Platform.Engine;
using Platform.Json;
using Platform.Overlay;

namespace Velmar.Tests.services.platform;

public class PublisherSdkTests
{
    [Fact]
    public void First_launch_checks_privacy_then_starts_the_sdk_on_the_ui_thread_and_routes_later_replies()
    {
        using var w = new SdkTestWorld();
        var done = new List<(int Code, string Json)>();
        MVSDKManager.Init((code, json) => done.Add((code, json.ToJson())));

        // The arguments are the activity, the JSON text and the reply proxy, in that order; the
        // scripted SDK keeps the third for Reply.
        var privacy = Assert.Single(w.CallsTo("checkPrivacy"));
        Assert.Equal("{\"game_version\":\"3.0.0-test\"}", privacy.Args[1]);
        Assert.IsType<DesktopActivity>(privacy.Args[0]);

        // Reply returns once the worker thread has handed the message over, but no frame has run
        // yet, so initSDK must still be missing. RunUntil then advances the player until the start
        // has happened, or fails after five seconds.
        w.Sdk.Reply(25, 0);
        Assert.Empty(w.CallsTo("initSDK"));
        Assert.True(w.Player.RunUntil(() => w.CallsTo("initSDK").Count == 1, TimeSpan.FromSeconds(5)));
        var startOrder = JavaBridge.Calls.Where(c => c.Member is "Init" or "initJPush" or "initSDK").ToList();
        Assert.Equal(["Init", "initJPush", "initSDK"], startOrder.Select(c => c.Member));
        // The start runs on the Android UI thread, never on the engine's main thread (this one).
        Assert.All(startOrder, c => Assert.NotEqual(Environment.CurrentManagedThreadId, c.ThreadId));
        Assert.Equal("{\"login_after_init\":false,\"game_version\":\"3.0.0-test\",\"guest_threshold\":180,\"guest_alert_threshold\":60}",
            startOrder[2].Args[1]);

        // Code 1 answers initSDK. The result is appended to the reply's own JSON, so
        // {"channel":"x"} reaches the Init action as {"channel":"x","result":0}.
        w.Sdk.Reply(1, 0, "{\"channel\":\"x\"}");
        w.Player.RunFrames(1);
        Assert.Equal((1, "{\"channel\":\"x\",\"result\":0}"), Assert.Single(done));

        // From now on replies are routed to the pending action of their code, 0.2 s later.
        var login = new List<int>();
        MVSDKManager.Login(0, (result, _) => login.Add(result));
        w.Sdk.Reply(2, 0, "{\"user_id\":\"7\"}");
        // Two frames make 0.1 s, half the delay. The empty list has to be checked before
        // WaitForToast, which runs frames itself and could use up the rest.
        w.Run(0.1f);
        Assert.Empty(login);
        Assert.Equal("登录成功", WaitForToast(w));
        w.Run(0.3f);
        Assert.Equal([0], login);
        // The Init action is still at one call, so the login reply did not go to it as well.
        Assert.Single(done);
    }

    [Fact]
    public void Later_launch_answers_at_once_before_any_java_call()
    {
        using var w = new SdkTestWorld();
        // This must be set before Init, which then takes the path of a later launch.
        Prefs.SetInt("FirstInsSdk", 1);
        // Starting from null lets the check for 0 prove two things: the action has already run
        // when Init returns, and no Java call came before it.
        int? javaCallsAtDone = null;
        JsonData? given = null;
        MVSDKManager.Init((code, json) => { javaCallsAtDone = JavaBridge.Calls.Count; given = json; });
        Assert.Equal(0, javaCallsAtDone);
        Assert.Equal(JsonKind.None, given!.Kind);
        // Answering early does not skip the privacy check; it is still asked, just after the
        // action.
        Assert.Single(w.CallsTo("checkPrivacy"));
    }

    /// <summary>
    /// The second row sends an init failure although only checkPrivacy was called; that works
    /// because the proxy is already captured. Both failures start again from checkPrivacy.
    /// </summary>
    [Theory]
    [InlineData(25, -1)]
    [InlineData(1, -2)]
    public void A_failed_privacy_check_or_init_is_retried_every_half_second(int request, int result)
    {
        using var w = new SdkTestWorld();
        var done = 0;
        MVSDKManager.Init((_, _) => done++);
        w.Sdk.Reply(request, result);
        // 0.3 s is short of the half second, and 0.3 + 0.35 = 0.65 s is past it, so the second
        // check must fall between the two asserts.
        w.Run(0.3f);
        Assert.Single(w.CallsTo("checkPrivacy"));
        w.Run(0.35f);
        Assert.Equal(2, w.CallsTo("checkPrivacy").Count);
        // Failing the retry too shows that the cycle repeats, and the exact count of 3 shows that
        // one failure brings one retry.
        w.Sdk.Reply(request, result);
        w.Run(0.7f);
        Assert.Equal(3, w.CallsTo("checkPrivacy").Count);
        // Failures are not passed to the Init action, so a caller hears nothing while the retries
        // go on.
        Assert.Equal(0, done);
    }

    [Theory]
    [InlineData("sLogin 1", "login({\"guest_mode\":1})")]
    [InlineData("login", "login({\"guest_mode\":0})")]
    [InlineData("sLogout", "logout()")]
    [InlineData("logout", "logout()")]
    [InlineData("AddQQGroup", "joinQQGroup()")]
    [InlineData("joinQQGroup", "joinQQGroup()")]
    [InlineData("sBindAccount", "bindAccount()")]
    [InlineData("sRealNameAuth", "realNameAuth()")]
    [InlineData("ShowUserCenter", "showUserCenter()")]
    [InlineData("sOpenCSChat", "openServiceChat()")]
    public void Each_account_operation_asks_its_own_sdk_method(string operation, string expected)
    {
        using var w = new SdkTestWorld();
        MVSDKManager.Init(null);
        // Init's own calls are dropped here so that the single call found below belongs to the
        // operation.
        JavaBridge.ClearCalls();
        var bridge = new MVSDKCSharp();
        Action<int, JsonData> center = (_, _) => { };
        // The label picks the entry point, and several entry points share one SDK method. A new
        // row needs its own arm, because a label without one falls through to sOpenCSChat.
        Action run = operation switch
        {
            "sLogin 1" => () => MVSDKCSharp.sLogin(1),
            "login" => MVSDKCSharp.login,
            "sLogout" => MVSDKCSharp.sLogout,
            "logout" => bridge.logout,
            "AddQQGroup" => MVSDKManager.AddQQGroup,
            "joinQQGroup" => bridge.joinQQGroup,
            "sBindAccount" => MVSDKCSharp.sBindAccount,
            "sRealNameAuth" => MVSDKCSharp.sRealNameAuth,
            "ShowUserCenter" => () => MVSDKManager.ShowUserCenter(center),
            _ => MVSDKManager.sOpenCSChat,
        };
        run();

        // Exactly one call also proves that the SDK object from Init is reused, since asking
        // getInstance again would add a second entry.
        var asked = Assert.Single(JavaBridge.Calls);
        Assert.Same(w.Sdk.Instance, asked.Receiver);
        Assert.Equal(expected, $"{asked.Member}({string.Join(",", asked.Args)})");
        // The user centre's reply waits for its own code.
        Assert.Equal(operation == "ShowUserCenter", MVSDKManager.IsHaveKey(20));
    }

    [Fact]
    public void Only_a_successful_logout_reply_is_toasted()
    {
        using var w = new SdkTestWorld();
        MVSDKManager.Init(null);
        // The failed reply goes first, so a toast wrongly shown for it would stand in the history
        // beside the expected one.
        MVSDKCSharp.reCallBack(3, -1, "{}");
        MVSDKCSharp.reCallBack(3, 0, "{}");
        Assert.Equal("登出成功", WaitForToast(w));
        // Toasts are shown on the Android UI thread: give a second one time to come.
        w.Player.RunUntil(() => Toast.History.Count > 1, TimeSpan.FromSeconds(1));
        Assert.Equal(["登出成功"], Toast.History);
    }

    [Fact]
    public void The_user_info_is_the_text_of_the_sdk_s_object_and_the_app_page_goes_to_the_host_activity()
    {
        using var w = new SdkTestWorld();
        // Before Init there is no SDK object to ask, and the answer is an empty text rather than
        // null.
        Assert.Equal("", MVSDKCSharp.sGetUserInfo());
        MVSDKManager.Init(null);
        Assert.Equal(SdkTestWorld.ScriptedSdk.UserInfoText, MVSDKCSharp.sGetUserInfo());

        JavaBridge.ClearCalls();
        MVSDKManager.OpenAppPage("store");
        var asked = Assert.Single(JavaBridge.Calls);
        // A null receiver marks a static call on the host activity class, not a call on the SDK
        // object.
        Assert.Equal((JavaNames.HostActivity, "openAppPage", null), (asked.ClassName, asked.Member, asked.Receiver));
        Assert.Equal(["store"], asked.Args);
    }

    /// <summary>
    /// Code 4 is held while payStatus is 1: the action is not called and stays pending for a later
    /// reply, and payStatus 2 releases it. An entry holding a null action is not removed by its
    /// reply, unlike one that was called.
    /// </summary>
    public static TheoryData<string, int, string, bool, bool> Routes() => new()
    {
        // pending entry, code, reply, action called, entry still pending afterwards
        { "action", 2, "{\"result\":0}", true, false },
        { "action", 4, "{\"result\":0,\"payStatus\":1}", false, true },
        { "action", 4, "{\"result\":0,\"payStatus\":2}", true, false },
        { "null", 2, "{\"result\":0}", false, true },
        { "none", 2, "{\"result\":0}", false, false },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void BroadCall_routes_each_reply_to_its_pending_action(string pending, int code, string reply, bool called, bool stays)
    {
        using var w = new SdkTestWorld();
        var calls = new List<(int, string)>();
        // For "none" neither line applies, so the reply meets no entry at all.
        if (pending == "action") MVSDKManager.AddOrReplaceCall(code, (r, j) => calls.Add((r, j.ToJson())));
        if (pending == "null") MVSDKManager.AddOrReplaceCall(code, null);

        MVSDKManager.BroadCall(code, SdkTestWorld.Json(reply));
        // Two steps of about 0.15 s straddle the 0.2 s delay: nothing may have run after the
        // first, and the action must have run after the second.
        w.Run(0.15f);
        Assert.Empty(calls);
        w.Run(0.15f);

        Assert.Equal(called, calls.Count == 1);
        if (called) Assert.Equal((0, reply), calls[0]);
        Assert.Equal(stays, MVSDKManager.IsHaveKey(code));
    }

    [Fact]
    public void A_pending_action_replaced_before_the_reply_is_never_called()
    {
        using var w = new SdkTestWorld();
        var calls = new List<string>();
        // Only one action is kept per code, so the second registration displaces the first. The
        // exact list below would show "older -2" if both were kept.
        MVSDKManager.AddOrReplaceCall(4, (r, _) => calls.Add("older " + r));
        MVSDKManager.AddOrReplaceCall(4, (r, _) => calls.Add("newer " + r));
        MVSDKManager.BroadCall(4, SdkTestWorld.Json("{\"result\":-2}"));
        w.Run(0.3f);
        Assert.Equal(["newer -2"], calls);
        Assert.False(MVSDKManager.IsHaveKey(4));

        // A reply without "result" is read as -1.
        MVSDKManager.AddOrReplaceCall(2, (r, _) => calls.Add("login " + r));
        MVSDKManager.BroadCall(2, SdkTestWorld.Json("{}"));
        w.Run(0.3f);
        Assert.Equal(["newer -2", "login -1"], calls);
    }

    [Fact]
    public void An_unsolicited_logout_ends_the_login_and_asks_for_the_login_button()
    {
        using var w = new SdkTestWorld();
        var asked = 0;
        // The listener runs inside BroadCall, so the count can be checked without running a frame,
        // unlike a pending action.
        NotiCenter.AddEventListener<JsonData?>("onAutoLoginBtnClick", d => { Assert.Null(d); asked++; });
        MVSDKManager.isInTheLogin = true;

        MVSDKManager.BroadCall(3, SdkTestWorld.Json("{\"result\":0}"));
        Assert.False(MVSDKManager.isInTheLogin);
        Assert.Equal(1, asked);

        MVSDKManager.isInTheLogin = true;
        var logout = 0;
        // Logout leaves a pending action for code 3, so the same reply now counts as requested:
        // the action is called, isInTheLogin keeps its value and the login button is not asked for
        // again.
        MVSDKManager.Logout((_, _) => logout++);
        MVSDKManager.BroadCall(3, SdkTestWorld.Json("{\"result\":0}"));
        w.Run(0.3f);
        Assert.Equal(1, logout);
        Assert.True(MVSDKManager.isInTheLogin);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_second_login_sends_nothing_but_a_failed_login_does_not_block_the_next()
    {
        using var w = new SdkTestWorld();
        MVSDKManager.Init(null);
        MVSDKManager.Login(0, null);
        // The first login is still unanswered, so this one is dropped even though its argument
        // differs.
        MVSDKManager.Login(1, null);
        Assert.Single(w.CallsTo("login"));

        // The failure lifts the block within two frames, 0.1 s, which is sooner than a pending
        // action would be called.
        w.Sdk.Reply(2, -1);
        w.Player.RunFrames(2);
        MVSDKManager.Login(0, null);
        Assert.Equal(2, w.CallsTo("login").Count);
    }

    [Fact]
    public void Purchase_fills_the_pay_object_from_the_goods_and_never_repeats_an_order_id()
    {
        using var w = new SdkTestWorld();
        MVSDKManager.Init(null);
        // A fixed clock puts both purchases in the same second. The order id is the user id and
        // the Unix seconds, 7_1700000000, so the second purchase has to add _2 to stay unique.
        // Disposing the world resets the clock.
        GameClock.UtcSource = () => DateTime.UnixEpoch.AddSeconds(1_700_000_000);
        // The price is a list here and an object further down; in both the single value inside is
        // used, and 6.0 is written as "6". The goods carry no "extra", so it is sent as "1".
        var goods = SdkTestWorld.Json("{\"id\":1001,\"name\":\"宝石\",\"price\":[6.0],\"url\":\"https://pay.example/notify\",\"userId\":7,\"userName\":\"阿七\",\"serverId\":3}");
        MVSDKManager.Purchase(goods, null);
        MVSDKManager.Purchase(goods, null);
        var pays = w.CallsTo("pay").Select(c => SdkTestWorld.Json((string)c.Args[0]!)).ToList();

        Assert.Equal("{\"productId\":\"1001\",\"productDesc\":\"宝石\",\"price\":\"6\",\"gameOrderId\":\"7_1700000000\"," +
            "\"notifyUrl\":\"https://pay.example/notify\",\"extra\":\"1\",\"account\":\"7\",\"roleId\":\"7\",\"roleName\":\"阿七\"," +
            "\"serverId\":\"3\",\"currency\":\"CNY\"}", pays[0].ToJson());
        Assert.Equal("7_1700000000_2", pays[1]["gameOrderId"]!.ToString());

        var small = SdkTestWorld.Json("{\"id\":1,\"price\":{\"a\":0.01},\"extra\":5}");
        // A given "extra" replaces the default, and numbers are still sent as texts.
        MVSDKManager.Purchase(small, null);
        var third = SdkTestWorld.Json((string)w.CallsTo("pay")[2].Args[0]!);
        Assert.Equal("0.01", third["price"]!.ToString());
        Assert.Equal("5", third["extra"]!.ToString());
    }

    [Fact]
    public void Replies_that_are_not_json_raise_nothing_and_secrets_never_reach_the_log()
    {
        using var w = new SdkTestWorld();
        var events = 0;
        // The event is raised only once the text has been parsed, so it separates the rejected
        // reply from the accepted one.
        NotiCenter.AddEventListener<int, int>("reCallBack", (_, _) => events++);
        MVSDKCSharp.reCallBack(2, 0, "not json");
        Assert.Equal(0, events);

        // The secrets sit at three depths: a plain key, JSON packed inside a string, and an object
        // in an array. All contain SECRET, so one search of the log covers them.
        MVSDKCSharp.reCallBack(2, 0, "{\"user_id\":\"7\",\"access_token\":\"SECRET-TOKEN\",\"inner\":\"{\\\"session_id\\\":\\\"SECRET-SESSION\\\"}\"," +
            "\"roles\":[{\"name\":\"阿七\",\"sign\":\"SECRET-SIGN\"}]}");
        Assert.Equal(1, events);
        // OnLog adds lines under this same lock, so the list cannot change while it is searched.
        lock (w.Logs)
        {
            Assert.Contains(w.Logs, l => l.Contains("MV callback, Request:2 Result:0", StringComparison.Ordinal));
            Assert.DoesNotContain(w.Logs, l => l.Contains("SECRET", StringComparison.Ordinal));
            // What is no secret is still shown, inside the array too.
            Assert.Contains(w.Logs, l => l.Contains("\"name\":\"阿七\"", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_desktop_sdk_alone_starts_logs_in_and_refuses_payment()
    {
        // Without the scripted SDK the desktop's own class answers by itself, so each step waits
        // for its reply instead of sending one.
        using var w = new SdkTestWorld(scriptedSdk: false);
        var done = new List<int>();
        MVSDKManager.Init((code, _) => done.Add(code));
        Assert.True(w.Player.RunUntil(() => done.Count == 1, TimeSpan.FromSeconds(5)));
        Assert.Equal([1], done);

        var login = new List<(int, string)>();
        MVSDKManager.Login(0, (r, j) => login.Add((r, j.GetValueString("user_id"))));
        Assert.True(w.Player.RunUntil(() => login.Count == 1, TimeSpan.FromSeconds(5)));
        Assert.Equal((0, "10001"), login[0]);

        var pay = new List<(int, string)>();
        MVSDKManager.Purchase(SdkTestWorld.Json("{\"id\":1,\"price\":[1]}"), (r, j) => pay.Add((r, j.GetValueString("message"))));
        Assert.True(w.Player.RunUntil(() => pay.Count == 1, TimeSpan.FromSeconds(5)));
        // The refusal comes back through the normal pending action, with result -2 and a message,
        // not as an exception.
        Assert.Equal(-2, pay[0].Item1);
        Assert.Contains("不支持支付", pay[0].Item2, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs frames until the history holds a toast and returns the newest, or null after five
    /// seconds. A toast shown earlier ends the wait at once, so it cannot be used to await a second
    /// one.
    /// </summary>
    private static string? WaitForToast(SdkTestWorld w)
    {
        w.Player.RunUntil(() => Toast.History.Count > 0, TimeSpan.FromSeconds(5));
        var shown = Toast.History;
        return shown.Count > 0 ? shown[^1] : null;
    }
}
