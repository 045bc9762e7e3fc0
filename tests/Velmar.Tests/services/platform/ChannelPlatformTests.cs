using MVSDK.ChannelAPI;
using Platform.Engine;
using Platform.Json;

namespace Velmar.Tests.services.platform;

public class ChannelPlatformTests
{
    private sealed class Gate
    {
        public readonly List<string> Activated = new();
        public SceneObject SoundSelector = null!, Analytics = null!, Splash = null!;
    }

    // The first scene's layout: "MVCallback" with the gate, and the three objects it holds inactive.
    private static (SceneObject Callback, Gate Gate) MakeGate(string suffix = "")
    {
        var gate = new Gate();
        SceneObject Gated(string name)
        {
            var o = new SceneObject(name + suffix);
            o.SetActive(false);
            o.AddComponent<ActivationProbe>().OnActive = () => gate.Activated.Add(name);
            return o;
        }
        gate.SoundSelector = Gated("SoundSelector");
        gate.Analytics = Gated("Analytics");
        gate.Splash = Gated("Splash");
        var callbackObject = new SceneObject(PlatformAPI.sCbObjName);
        callbackObject.SetActive(false);
        var callback = callbackObject.AddComponent<ChannelCallback>();
        callback.SoundSelector = gate.SoundSelector;
        callback.Analytics = gate.Analytics;
        callback.Splash = gate.Splash;
        callbackObject.SetActive(true);
        return (callbackObject, gate);
    }

    [Fact]
    public void First_launch_opens_the_gate_half_a_second_after_the_sdk_started_in_order()
    {
        using var w = new SdkTestWorld();
        var (_, gate) = MakeGate();
        w.Run(3f);
        Assert.Empty(gate.Activated);
        w.Sdk.Reply(25, 0);
        w.Sdk.Reply(1, 0);
        w.Run(0.35f);
        Assert.Empty(gate.Activated);
        w.Run(0.3f);
        Assert.Equal(["SoundSelector", "Analytics", "Splash"], gate.Activated);
        Assert.Equal(1, Prefs.GetInt("FirstInsSdk"));
    }

    [Fact]
    public void A_later_launch_opens_after_half_a_second_without_any_reply()
    {
        using var w = new SdkTestWorld();
        Prefs.SetInt("FirstInsSdk", 1);
        var (_, gate) = MakeGate();
        w.Run(0.4f);
        Assert.Empty(gate.Activated);
        w.Run(0.2f);
        Assert.Equal(3, gate.Activated.Count);
    }

    [Fact]
    public void Any_channel_init_reply_opens_the_gate_and_a_second_copy_still_opens_its_own()
    {
        using var w = new SdkTestWorld();
        var (first, gate) = MakeGate();
        SdkTestWorld.ScriptedChannel.Reply(1, -2);
        w.Run(0.7f);
        Assert.Equal(3, gate.Activated.Count);

        var (second, otherGate) = MakeGate("2");
        w.Player.RunFrames(1);
        Assert.False(second.IsAlive());
        Assert.True(first.IsAlive());
        w.Run(0.6f);
        Assert.Equal(3, otherGate.Activated.Count);
    }

    [Fact]
    public void A_player_build_with_only_the_desktop_classes_opens_the_gate()
    {
        using var w = new SdkTestWorld(scriptedSdk: false, scriptedChannel: false, platform: RuntimePlatform.LinuxPlayer);
        var (_, gate) = MakeGate();
        Assert.True(w.Player.RunUntil(() => gate.Activated.Count == 3, TimeSpan.FromSeconds(10)));
        Assert.True(ChannelCallback.isLoadEnd);
    }

    private static JsonData Goods(int user = 7) => SdkTestWorld.Json(
        $"{{\"id\":1001,\"name\":\"宝石\",\"price\":[6.5],\"url\":\"https://pay.example/notify\",\"extra\":2,\"userId\":{user},\"userName\":\"阿七\",\"serverId\":3}}");

    [Fact]
    public void Purchase_queries_buys_and_verifies_with_the_products_prices()
    {
        using var w = new SdkTestWorld();
        GameClock.UtcSource = () => DateTime.UnixEpoch.AddSeconds(1_700_000_000);
        MakeGate();
        DemoAction.init();

        DemoAction.Purchase(Goods());
        Assert.Equal("{\"sku\":[\"1001\"]}", Assert.Single(w.Channel.Sent("callFunction", 6)).ToJson());

        const string product = "{\\\"sku\\\":\\\"gem\\\",\\\"microPrice\\\":6000000000,\\\"currencyCode\\\":\\\"USD\\\",\\\"itemDesc\\\":\\\"a gem\\\"}";
        ReplyExtra(6, 0, product);
        DemoAction.Purchase(Goods());
        ReplyExtra(6, 0, product);
        w.Player.RunFrames(2);

        var purchases = w.Channel.Sent("purchase");
        Assert.Equal(2, purchases.Count);
        Assert.Equal("{\"sku\":\"gem\",\"itemDesc\":\"a gem\",\"price\":6000,\"cpOrderId\":\"7_1700000000_1\"," +
            "\"notifyUrl\":\"https://pay.example/notify\",\"context\":\"2\",\"userId\":\"7\",\"roleId\":\"7\",\"roleName\":\"阿七\"," +
            "\"serverId\":\"3\",\"currencyCode\":\"CNY\"}", purchases[0].ToJson());
        Assert.Equal("7_1700000000_2", purchases[1]["cpOrderId"]!.ToString());

        ReplyExtra(4, 0, "{\\\"payStatus\\\":1,\\\"payChanOrderId\\\":\\\"ch-1\\\",\\\"cpOrderId\\\":\\\"7_1700000000_1\\\",\\\"sign\\\":\\\"SECRET\\\"}");
        ReplyExtra(4, 0, "{\\\"payStatus\\\":0,\\\"payChanOrderId\\\":\\\"ch-2\\\",\\\"cpOrderId\\\":\\\"7_1700000000_2\\\"}");
        w.Player.RunFrames(2);

        var verify = Assert.Single(w.Channel.Sent("callFunction", 7));
        Assert.Equal("{\"payChanOrderId\":\"ch-1\",\"cpOrderId\":\"7_1700000000_1\",\"serverId\":\"3\",\"price\":600000," +
            "\"currencyCode\":\"USD\",\"cny_cent\":650.0,\"notifyUrl\":\"https://pay.example/notify\",\"context\":\"2\",\"cny_price\":6000}",
            verify.ToJson());
        lock (w.Logs) Assert.DoesNotContain(w.Logs, l => l.Contains("SECRET", StringComparison.Ordinal));
    }

    [Fact]
    public void After_login_unfinished_purchases_are_replayed_with_their_own_goods_and_unknown_ones_with_the_last_kept()
    {
        using var w = new SdkTestWorld();
        GameClock.UtcSource = () => DateTime.UnixEpoch.AddSeconds(1_700_000_000);
        MakeGate();
        DemoAction.init();
        DemoAction.Purchase(Goods(user: 8));
        ReplyExtra(6, 0, "{\\\"sku\\\":\\\"old\\\",\\\"microPrice\\\":1000000,\\\"currencyCode\\\":\\\"CNY\\\"}");
        w.Player.RunFrames(2);

        // A new run: nothing of the purchase is in memory any more, only what was kept for its order.
        DemoAction.Reset();
        Product.Reset();
        DemoAction.Purchase(SdkTestWorld.Json(
            "{\"id\":1002,\"price\":[9.5],\"url\":\"https://pay.example/last\",\"extra\":5,\"userId\":9,\"serverId\":4}"));
        ReplyExtra(6, 0, "{\\\"sku\\\":\\\"new\\\",\\\"microPrice\\\":30000000,\\\"currencyCode\\\":\\\"USD\\\"}");
        SdkTestWorld.ScriptedChannel.Reply(2, 0);
        w.Player.RunFrames(2);
        Assert.True(DemoAction.IsLogin);
        Assert.Single(w.Channel.Sent("callFunction", 8));

        ReplyExtra(4, 0, "{\\\"payStatus\\\":1,\\\"payChanOrderId\\\":\\\"ch-8\\\",\\\"cpOrderId\\\":\\\"8_1700000000_1\\\"}");
        ReplyExtra(4, 0, "{\\\"payStatus\\\":1,\\\"payChanOrderId\\\":\\\"ch-x\\\",\\\"cpOrderId\\\":\\\"5_1600000000_1\\\"}");
        w.Player.RunFrames(2);

        var verified = w.Channel.Sent("callFunction", 7);
        Assert.Equal(2, verified.Count);
        // The remembered order carries its own goods and product, not the ones bought last.
        Assert.Equal("{\"payChanOrderId\":\"ch-8\",\"cpOrderId\":\"8_1700000000_1\",\"serverId\":\"3\",\"price\":100," +
            "\"currencyCode\":\"CNY\",\"cny_cent\":650.0,\"notifyUrl\":\"https://pay.example/notify\",\"context\":\"2\",\"cny_price\":1}",
            verified[0].ToJson());
        // An order made elsewhere is paid all the same: verified with the last goods and product kept.
        Assert.Equal("{\"payChanOrderId\":\"ch-x\",\"cpOrderId\":\"5_1600000000_1\",\"serverId\":\"4\",\"price\":3000," +
            "\"currencyCode\":\"USD\",\"cny_cent\":950.0,\"notifyUrl\":\"https://pay.example/last\",\"context\":\"5\",\"cny_price\":30}",
            verified[1].ToJson());

        SdkTestWorld.ScriptedChannel.Reply(3, 0);
        w.Player.RunFrames(2);
        Assert.False(DemoAction.IsLogin);
    }

    [Fact]
    public void Init_reaches_the_platform_once_and_a_failed_product_reply_buys_nothing()
    {
        using var w = new SdkTestWorld();
        MakeGate();
        DemoAction.init();
        DemoAction.init();
        Assert.Equal(1, w.Channel.Instances);
        var init = Assert.Single(w.Channel.Asked, a => a.Method == "initPlatform");
        Assert.Equal("{\"dataParams\":{\"AppLog\":{\"app_id\":\"\",\"channel_id\":\"\",\"vendor\":\"CHINA\"},\"Facebook\":{}," +
            "\"TrackingIO\":{\"app_key\":\"\",\"channel_id\":\"_default_\"},\"Movara\":{\"app_id\":40,\"app_version\":\"0.0.186\"}}}",
            init.Args[1]);

        DemoAction.Purchase(Goods());
        ReplyExtra(6, -2, "{}");
        ReplyExtra(4, 0, "{\\\"payStatus\\\":1,\\\"cpOrderId\\\":\\\"x\\\"}");
        SdkTestWorld.ScriptedChannel.Reply(5, 0, "not json");
        w.Player.RunFrames(2);
        Assert.Empty(w.Channel.Sent("purchase"));
        // Paid, but with no product in this run there is nothing to verify it with: said, not dropped silently.
        Assert.Empty(w.Channel.Sent("callFunction", 7));
        lock (w.Logs) Assert.Contains(w.Logs, l => l.Contains("order \"x\" is not remembered", StringComparison.Ordinal));
    }

    [Fact]
    public void The_test_buttons_and_the_bridge_ask_the_platform_for_their_own_functions()
    {
        using var w = new SdkTestWorld();
        DemoAction.init();
        var buttons = new SceneObject("Buttons").AddComponent<ObjAction>();
        w.Channel.Asked.Clear();

        buttons.loginWithGuest();
        buttons.login(1);
        PlatformAPI.login(SdkTestWorld.Json("{\"other\":1,\"mode\":\"qq\"}"));
        buttons.logout();
        buttons.bindAccount();
        buttons.realNameAuth();
        buttons.getUserInfo();
        buttons.showUserCenter();
        buttons.openCSChat();
        buttons.pay("p1", "宝石", "6", "7_100_1", "https://pay.example/notify", "3", "7", "r7", "阿七");
        PlatformAPI.onExit();
        Assert.True(PlatformAPI.isFuncAvailable(APIConst.FuncExit));

        Assert.Equal(
            [
                "login({\"mode\":2})", "login({\"mode\":1})", "login({\"mode\":\"qq\"})", "logout(null)",
                "callFunction(11,null)", "callFunction(10,null)", "callFunction(24,null)", "callFunction(20,null)", "callFunction(22,null)",
                "purchase({\"sku\":\"p1\",\"itemDesc\":\"宝石\",\"price\":\"6\",\"cpOrderId\":\"7_100_1\",\"notifyUrl\":\"https://pay.example/notify\"," +
                    "\"context\":\"3\",\"userId\":\"7\",\"roleId\":\"r7\",\"roleName\":\"阿七\",\"serverId\":\"0\",\"currencyCode\":\"CNY\"})",
                "onExit(null)", "isFuncAvailable(5)",
            ],
            w.Channel.Asked.Select(a => $"{a.Method}({string.Join(",", a.Args.Select(x => x?.ToString() ?? "null"))})"));
    }

    [Fact]
    public void The_channel_configuration_has_its_defaults_and_refuses_none()
    {
        var config = new ChannelConfig();
        Assert.Equal(("123", "cpid", "82"), (config.AppId, config.CpId, config.MvGameId));
        ChannelConfigSetter.SetValue(config);
        Assert.Equal("channelConfig", Assert.Throws<ArgumentNullException>(() => ChannelConfigSetter.SetValue(null!)).ParamName);
    }

    private static void ReplyExtra(int request, int result, string escapedExtra) =>
        Platform.Android.JavaMessages.Send(PlatformAPI.sCbObjName, "callback",
            $"{{\"request\":{request},\"result\":{result},\"extra\":\"{escapedExtra}\"}}");

    private sealed class ActivationProbe : Behaviour
    {
        public Action? OnActive;

        protected override void OnEnabled() => OnActive?.Invoke();
    }
}
