using Kelto;
using Platform.Android;
using Platform.Engine;
using Platform.Json;
using Platform.Sdk;

namespace Velmar.Tests.services.platform;

/// <summary>The in-house SDK hub: message routing to the three managers, the ad chain and the lock clock.</summary>
public sealed class InHouseSdkTests : IDisposable
{
    private readonly SdkTestWorld world = new(scriptedSdk: false, scriptedChannel: false);
    private readonly ScriptedInHouse java = new();
    private readonly List<string> lockEvents = new();

    public InHouseSdkTests()
    {
        JavaBridge.Register(java);
        Hub.SetUILock(() => lockEvents.Add("show"), () => lockEvents.Add("hide"));
    }

    public void Dispose() => world.Dispose();

    private static SdkManager Hub => SdkManager.Instance;

    private static void Event(int type, int flag, string? extend = null)
    {
        var message = JsonData.NewObject();
        message["eventType"] = type;
        message["eventFlag"] = flag;
        if (extend != null) message["extend"] = extend;
        JavaMessages.Send(SdkManager.MonoSingletionName, "OnEventMsg", message.ToJson());
    }

    private void Deliver(int type, int flag, string? extend = null)
    {
        Event(type, flag, extend);
        world.Player.Step(0.01f);
    }

    [Fact]
    public void One_ShowVideo_drives_init_video_init_and_show_and_loaded_repeats_the_show_only_after_loading()
    {
        bool? rewarded = null;
        Hub.adSdk.ShowVideo("revive", r => rewarded = r);
        Assert.Equal(["init"], java.Asked);

        Deliver(3, 1);
        Deliver(3, 11);
        Deliver(3, 14); // loaded without loading: nothing
        Deliver(3, 13);
        Deliver(3, 14);
        Assert.Equal(["init", "initVideo", "showVideo:revive", "showVideo:revive"], java.Asked);

        Deliver(3, 16); // show failure: the lock goes, the action waits
        Assert.Equal(["show", "hide"], lockEvents);
        Assert.Null(rewarded);
        Deliver(3, 17);
        Assert.True(rewarded);

        Hub.adSdk.ShowVideo("shop", r => rewarded = r);
        Deliver(3, 18);
        Assert.False(rewarded);
        Assert.Equal("showVideo:shop", java.Asked[^1]);
        Assert.False(Hub.IsLocked);
    }

    [Fact]
    public void A_video_shown_without_a_time_out_holds_the_lock_for_15_seconds_and_a_load_after_it_shows_nothing()
    {
        var timeouts = 0;
        Hub.adSdk.ShowVideo("revive", _ => { }, timeoutCallBack: () => timeouts++);
        Deliver(3, 1);
        Deliver(3, 11);
        Deliver(3, 13); // loading: a "loaded" now would show again
        world.Run(14.8f);
        Assert.True(Hub.IsLocked);
        Assert.Equal(0, timeouts);

        world.Run(0.3f);
        Assert.False(Hub.IsLocked);
        Assert.Equal(1, timeouts);
        Assert.Equal(["show", "hide"], lockEvents);
        Deliver(3, 14); // the time-out forgot the loading
        Assert.Equal(["init", "initVideo", "showVideo:revive"], java.Asked);
    }

    [Fact]
    public void The_tools_and_the_exit_go_to_their_own_java_managers()
    {
        JavaBridge.ClearCalls();
        Assert.Equal("value of CHANNEL", Hub.keltoTools.GetDataValueByKey("CHANNEL"));
        Hub.keltoTools.ShareImg("/data/shot.png");
        Hub.keltoTools.ShowMsg("你好");
        Hub.userSdk.Exit();

        Assert.Equal(["getMetaDataValue:CHANNEL", "shareImg:/data/shot.png", "showToast:你好", "exit"], java.Asked);
        Assert.Equal(
            ["com.kelto.sdks.keltoTools", "com.kelto.sdks.keltoTools", "com.kelto.sdks.keltoTools", "com.kelto.sdks.userSdkManager"],
            JavaBridge.Calls.Where(c => c.Receiver != null).Select(c => c.ClassName));
        Assert.Same(Hub.keltoTools, Hub.keltoTools);
    }

    [Fact]
    public void Login_and_logout_route_results_and_refuse_repeats_with_a_toast()
    {
        LoginRet? ret = null;
        var loggedOut = 0;
        Hub.userSdk.Login(LoginType.WeChat, r => ret = r);
        Assert.Equal(["login:2"], java.Asked);
        Assert.True(Hub.IsLocked);

        Deliver(1, 1, """{"loginType":2,"name":"阿青","openId":"o-1","accessToken":"t-1"}""");
        Assert.Equal(("阿青", "o-1", "t-1"), (ret!.name, ret.openId, ret.accessToken));
        Assert.True(Hub.userSdk.logined);
        Assert.False(Hub.IsLocked);

        Hub.userSdk.Login(LoginType.QQLogin, _ => { });
        Hub.userSdk.Logout(() => loggedOut++);
        Deliver(1, 11);
        Hub.userSdk.Logout(() => loggedOut++);
        Assert.Equal(["login:2", "showToast:已登录!", "logout", "showToast:未登录!"], java.Asked);
        Assert.Equal(1, loggedOut);
        Assert.False(Hub.userSdk.logined);
        Assert.Null(ret.accessToken);
    }

    [Fact]
    public void A_message_or_login_result_lacking_members_never_carries_over_the_previous_values()
    {
        LoginRet? ret = null;
        Hub.userSdk.Login(LoginType.QQLogin, r => ret = r);
        Deliver(1, 1, """{"loginType":1,"name":"a","openId":"o-1","accessToken":"t-1"}""");
        Deliver(1, 11);
        Hub.userSdk.Login(LoginType.QQLogin, r => ret = r);
        Deliver(1, 1, """{"loginType":1,"name":"b"}""");
        Assert.Equal(("b", null, null), (ret!.name, ret.openId, ret.accessToken));

        Deliver(1, 12);
        Assert.Null(Hub.mMessageInfo.extend);
        Assert.Equal(12, Hub.mMessageInfo.eventFlag);

        // Text that is not a message is dropped without touching the last one.
        Hub.OnEventMsg("{not json");
        Hub.OnEventMsg("");
        Assert.Equal(12, Hub.mMessageInfo.eventFlag);
    }

    [Fact]
    public void The_lock_times_out_in_game_time_and_a_late_login_result_still_arrives()
    {
        var timeouts = new List<float>();
        FrameClock.TimeScale = 0.5f;
        Hub.ShowUILock(15f, () => timeouts.Add(FrameClock.RealtimeSinceStartup));
        world.Run(29.9f);
        Assert.Empty(timeouts);
        world.Run(0.2f);
        Assert.Equal(30f, Assert.Single(timeouts), 0.1f);
        Assert.Equal(["show", "hide"], lockEvents);

        FrameClock.TimeScale = 1f;
        LoginRet? ret = null;
        var loginTimeouts = 0;
        Hub.userSdk.Login(LoginType.QQLogin, r => ret = r, timeoutCallBack: () => loginTimeouts++);
        world.Run(60.05f);
        Assert.Equal(1, loginTimeouts);
        world.Run(10f);
        Deliver(1, 1, """{"loginType":1,"name":"late"}""");
        Assert.Equal("late", ret!.name);
        Assert.True(Hub.userSdk.logined);
        Assert.Equal(1, loginTimeouts);
    }

    [Fact]
    public void A_new_lock_replaces_the_previous_time_out()
    {
        var fired = new List<string>();
        Hub.ShowUILock(1f, () => fired.Add("first"));
        world.Run(0.5f);
        Hub.ShowUILock(1f, () => fired.Add("second"));
        world.Run(0.7f);
        Assert.Empty(fired);
        world.Run(0.4f);
        Assert.Equal(["second"], fired);
    }

    [Fact]
    public void Pay_sends_the_product_with_its_seven_keys_and_failures_reach_only_the_failure_receiver()
    {
        var product = new ProductInfo { productId = "p1", productName = "钻石", productPrice = "6", payType = 3 };
        ProductInfo? paid = null;
        Hub.paySdk.PayByProduct(product, p => paid = p);
        var sent = JsonData.Parse((string)java.Args[^1][0]!)!;
        Assert.Equal(["productId", "productName", "productDes", "transNo", "accessKey", "productPrice", "payType"], sent.Keys);
        Assert.Equal(JsonKind.Int, sent["payType"]!.Kind);

        Deliver(2, 1);
        Assert.Null(paid);
        Hub.paySdk.PayByProduct(product, p => paid = p);
        Deliver(2, 0);
        Assert.Same(product, paid);

        // Without a receiver a failure is dropped; with one it gets every member of the message.
        Hub.OnFailEventMsg("""{"eventType":2,"eventFlag":1,"code":-5,"message":"no"}""");
        FailInfo? failure = null;
        Hub.SetFailEventCallBack(f => failure = f);
        Assert.Null(failure);
        JavaMessages.Send("SdkManager", "OnFailEventMsg", """{"eventType":2,"eventFlag":1,"code":-7,"message":"refused"}""");
        world.Player.Step(0.01f);
        Assert.Equal((2, 1, -7, "refused"), (failure!.eventType, failure.eventFlag, failure.code, failure.message));
    }

    [Fact]
    public void The_hub_object_outlives_scene_loads_only_when_the_hub_made_it()
    {
        var made = Hub.SceneObject;
        Assert.Equal("SdkManager", made.Name);
        Assert.True(made.Scene.IsKeptScene);
        Assert.Same(Hub, SdkManager.Instance);

        SdkManager.Reset();
        EngineObject.DestroyNow(made);
        var placed = new SceneObject("SdkManager");
        Assert.Same(placed, SdkManager.Instance.SceneObject);
        Assert.False(placed.Scene.IsKeptScene);
    }

    [Fact]
    public void On_the_desktop_a_login_succeeds_with_the_desktop_account_and_a_video_plays_then_rewards()
    {
        DesktopJavaOnly();
        LoginRet? ret = null;
        Hub.userSdk.Login(LoginType.QQLogin, r => ret = r);
        Assert.True(world.Player.RunUntil(() => ret != null, 10));
        Assert.Equal(Platform.Android.Desktop.DesktopAccount.UserName, ret!.name);
        Assert.False(string.IsNullOrEmpty(ret.accessToken));

        bool? rewarded = null;
        AdVideoOverlay.VideoSeconds = 2f;
        Hub.adSdk.ShowVideo("revive", r => rewarded = r);
        Assert.True(world.Player.RunUntil(() => AdVideoOverlay.Playing != null, 10));
        Assert.Equal("revive", AdVideoOverlay.Playing);
        world.Run(1.5f);
        Assert.Null(rewarded);
        Assert.True(world.Player.RunUntil(() => rewarded != null, 20));
        Assert.True(rewarded);

        FailInfo? failure = null;
        Hub.SetFailEventCallBack(f => failure = f);
        Hub.paySdk.PayByProduct(new ProductInfo { productId = "p1" }, _ => { });
        Assert.True(world.Player.RunUntil(() => failure != null, 10));
        Assert.Equal(Platform.Android.Desktop.DesktopAccount.PaymentRefused, failure!.message);
        Assert.False(Hub.IsLocked);
    }

    private static void DesktopJavaOnly() => Platform.Android.Desktop.DesktopJava.Register();

    /// <summary>The in-house SDK's class with managers that record what they are asked and answer nothing.</summary>
    private sealed class ScriptedInHouse() : JavaClass(JavaNames.InHouseSdk)
    {
        public readonly List<string> Asked = new();
        public readonly List<object?[]> Args = new();

        protected override object? GetStatic(string field) => new Recorder(this, field);

        private sealed class Recorder(ScriptedInHouse owner, string field) : JavaObject("com.kelto.sdks." + field)
        {
            protected override object? Invoke(string method, object?[] args)
            {
                owner.Asked.Add(args.Length == 1 && method != "payByProduct" ? $"{method}:{args[0]}" : method);
                owner.Args.Add(args);
                return method == "getMetaDataValue" ? "value of " + args[0] : null;
            }
        }
    }
}
