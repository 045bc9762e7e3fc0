/*
 * Passes login, account and payment calls to the publisher's Android SDK and brings its replies
 * back into the game. sInit fetches the SDK object and starts the privacy check; reply 25 with
 * result 0 leads on to initSdk, while a failed reply 1 or 25 repeats the check after a delay.
 * Replies enter through OnJavaReply, hop to the main thread, and reCallBack reacts to them before
 * handing them to the sink in call. The account and payment calls reach the SDK only once sInit
 * has set sPlatInst. payJson carries the last purchase from sPay to the reply that reports it.
 */
using System.Globalization;
using Platform.Android;
using Platform.Engine;
using Platform.Json;

/// <summary>
/// Every call into the publisher's Android SDK, and the one place its replies come back: replies arrive
/// on a Java thread through <see cref="cb"/>, are moved to the main thread, and each is forwarded once
/// through <see cref="call"/>. All state is touched on the main thread only.
/// </summary>
public class MVSDKCSharp
{
    public const string READ_PHONE_STATE = "android.permission.READ_PHONE_STATE";
    public const string WRITE_EXTERNAL_STORAGE = "android.permission.WRITE_EXTERNAL_STORAGE";

    private const string sCBObjName = "MVSDKCSharpCallback";
    /// <summary>
    /// Sent with both the privacy check and the SDK start, so the two always name the same version.
    /// </summary>
    private const string GameVersion = "3.0.0-test";
    private const float RetrySeconds = 0.5f;

    /// <summary>
    /// Also marks that sInit has run: while it is null the instance calls are skipped by their null
    /// checks.
    /// </summary>
    private static JavaObject? sPlatInst;
    private static MVSDKCallback? cb;
    private static readonly object locker = new();
    /// <summary>
    /// The last purchase passed to sPay, kept because ReportPay takes the product from here and
    /// only the channel from the reply. Each sPay replaces it.
    /// </summary>
    private static JsonData? payJson;

    /// <summary>The reply sink: every forwarded reply (request code, reply with its "result") goes here.</summary>
    public static Action<int, JsonData>? call;

    /// <summary>The name of the object that receives the SDK's messages by name.</summary>
    public static string CallbackObjectName => sCBObjName;

    // ---- start ---------------------------------------------------------------------------------

    public static void sInit(Action<int, JsonData>? call)
    {
        // Set before the early return, so a later sInit can swap the sink without starting the SDK
        // or the privacy check again.
        MVSDKCSharp.call = call;
        if (sPlatInst != null) return;
        sPlatInst = JavaBridge.CallStatic<JavaObject>(JavaNames.PublisherSdk, "getInstance");
        // Must exist before CheckPrivacy, which hands this proxy to Java to receive the answer.
        cb = new MVSDKCallback(OnJavaReply);
        CheckPrivacy();
    }

    public static void initSdk()
    {
        var parameters = JsonData.NewObject();
        parameters["login_after_init"] = false;
        parameters["game_version"] = GameVersion;
        parameters["guest_threshold"] = 180;
        parameters["guest_alert_threshold"] = 60;
        var text = parameters.ToJson();
        var activity = CurrentActivity();
        // Normally the proxy made by sInit; a new one is made only when initSdk runs without it,
        // for instance after Reset.
        cb ??= new MVSDKCallback(OnJavaReply);
        var proxy = cb;
        // Runs later on Android's UI thread, so it uses only captured locals: a Reset in between
        // cannot turn the proxy into null.
        Action runnable = () =>
        {
            JavaBridge.CallStatic(JavaNames.HostActivity, "Init");
            JavaBridge.CallStatic(JavaNames.HostActivity, "initJPush");
            JavaBridge.CallStatic(JavaNames.PublisherSdk, "initSDK", activity, text, proxy);
        };
        // Without a current activity nothing is posted and the SDK start is skipped.
        activity?.Call("runOnUiThread", runnable);
    }

    private static void CheckPrivacy()
    {
        var privacy = JsonData.NewObject();
        privacy["game_version"] = GameVersion;
        JavaBridge.CallStatic(JavaNames.PublisherSdk, "checkPrivacy", CurrentActivity(), privacy.ToJson(), cb);
    }

    /// <summary>
    /// Read from the engine at each use, so a replaced activity is picked up and no old one is held
    /// here.
    /// </summary>
    private static JavaObject? CurrentActivity() => JavaBridge.GetStatic<JavaObject>(JavaNames.EnginePlayer, "currentActivity");

    // The proxy is called on a Java thread: nothing of the reply is handled before the next frame.
    private static void OnJavaReply(int request, int result, string jsonParams) =>
        MainThread.Post(() => reCallBack(request, result, jsonParams));

    // ---- account and service ---------------------------------------------------------------------

    public static void sLogin(int mode)
    {
        // The SDK takes its arguments as JSON text; login() passes mode 0 and so sends
        // {"guest_mode":0}.
        var args = JsonData.NewObject();
        args["guest_mode"] = mode;
        sPlatInst?.Call("login", args.ToJson());
    }

    public static void login() => sLogin(0);

    public static void sLogout() => sPlatInst?.Call("logout");

    public void logout() => sLogout();

    public static void sJoinQQGroup() => sPlatInst?.Call("joinQQGroup");

    public void joinQQGroup() => sJoinQQGroup();

    public static void sBindAccount() => sPlatInst?.Call("bindAccount");

    public static void sRealNameAuth() => sPlatInst?.Call("realNameAuth");

    /// <summary>
    /// A missing SDK object, user info or text each ends in an empty string, so callers never get
    /// null.
    /// </summary>
    public static string sGetUserInfo() =>
        sPlatInst?.Call<JavaObject>("getUserInfo")?.Call<string>("toString") ?? "";

    public static void sShowUserCenter() => sPlatInst?.Call("showUserCenter");

    public static void sOpenCSChat() => sPlatInst?.Call("openServiceChat");

    // ---- payment ------------------------------------------------------------------------------

    public static void sPay(string productId, string productDesc, string price, string gameOrderId, string notifyUrl,
        string extra, string account, string roleId, string? roleName, string serverId = "0", string currencyCode = "CNY")
    {
        var pay = JsonData.NewObject();
        pay["productId"] = productId;
        pay["productDesc"] = productDesc;
        pay["price"] = price;
        pay["gameOrderId"] = gameOrderId;
        pay["notifyUrl"] = notifyUrl;
        pay["extra"] = extra;
        pay["account"] = account;
        pay["roleId"] = roleId;
        pay["roleName"] = roleName;
        pay["serverId"] = serverId;
        pay["currency"] = currencyCode;
        // Stored before the SDK call so that the purchase is in place whenever reply 4 arrives.
        payJson = pay;
        sPlatInst?.Call("pay", pay.ToJson());
    }

    public void pay(string productId, string productDesc, string price, string gameOrderId, string notifyUrl,
        string extra, string account, string roleId, string? roleName, string serverId = "0", string currencyCode = "CNY") =>
        sPay(productId, productDesc, price, gameOrderId, notifyUrl, extra, account, roleId, roleName, serverId, currencyCode);

    /// <summary>A sample purchase for developers; a player build refuses it, so no shipped game can start one.</summary>
    public void payTest()
    {
        if (!AppInfo.IsEditor)
        {
            EngineLog.Warning("payTest is a developer purchase and is not available in a player build");
            return;
        }
        // The Unix time in seconds serves as the order id, so test purchases started in different
        // seconds get different ids.
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        sPay("SampleID", "Sample product", "0.01", now, "http://127.0.0.1/pay/notify", "extra data", "SampleSKU", "0", null, "0", "CNY");
    }

    // ---- toasts and helpers ----------------------------------------------------------------------

    public static void toastText(object? str)
    {
        var activity = CurrentActivity();
        if (activity == null) return;
        var context = activity.Call<JavaObject>("getApplicationContext");
        // The text is taken now, on the calling thread; later changes to the object do not reach
        // the toast, and null becomes an empty text.
        var text = str?.ToString() ?? "";
        // Android toasts need a thread with a looper, so making and showing one are both posted to
        // the UI thread.
        Action show = () =>
        {
            var javaText = JavaBridge.New(JavaNames.JavaString, text);
            var length = JavaBridge.GetStatic<object>(JavaNames.Toast, "LENGTH_SHORT");
            JavaBridge.CallStatic<JavaObject>(JavaNames.Toast, "makeText", context, javaText, length)?.Call("show");
        };
        activity.Call("runOnUiThread", show);
    }

    public static JsonData GetJson() => JsonData.NewObject();

    public static JsonData GetJsonArray() => JsonData.NewArray();

    public static void PlatformOpenAppPage(string flag) { }
    public static void PlatformShareWechatImage(string url) { }
    public static void PlatformShareWechatPYQImage(string url) { }
    public static void PlatformShareWechatPYQVedio(string url) { }
    public static void PlatformShareQQImage(string url) { }
    public static void PlatformShareQQPYQImage(string url) { }
    public static void PlatformShareQQPYQVedio(string url) { }
    public static void PlatformShareDYImage(string url) { }
    public static void PlatformShareDYVedio(string url) { }

    public static string GetregistrationID() => "";

    // ---- replies ------------------------------------------------------------------------------

    /// <summary>Handles one SDK reply on the main thread.</summary>
    public static void reCallBack(int request, int result, string jsonParams)
    {
        // A reply that is not a JSON object stops here: no event, no retry and no call to the
        // sink.
        if (!JsonData.TryParse(jsonParams ?? "", out var json) || json == null || json.Kind != JsonKind.Object)
        {
            LogHelper.LogWarning("MV callback, Request:" + request + " Result:" + result + " JsonParams: not a JSON object, dropped");
            return;
        }
        LogHelper.Log("MV callback, Request:" + request + " Result:" + result + " JsonParams:" + SdkLogText.Redact(jsonParams));
        // Raised before the switch, so listeners also hear the replies that are never forwarded to
        // the sink, such as a failed reply 1.
        NotiCenter.DispatchEvent("reCallBack", request, result);

        // Replies 1 and 25 return from their own case; all other codes, including those without a
        // case, fall through to the common forwarding below.
        switch (request)
        {
            case 1:
                if (result == 0)
                {
                    // Written here because this case returns before the common forwarding, and the
                    // sink learns the result only from the JSON.
                    json["result"] = 0;
                    call?.Invoke(1, json);
                }
                else RetryPrivacy();
                return;
            case 25:
                // Success goes on to the SDK start and is not forwarded to the sink.
                if (result == 0) initSdk();
                else RetryPrivacy();
                return;
            case 2:
                if (result == 0) toastText("登录成功");
                // A failed or cancelled login must not swallow every later one.
                else MVSDKManager.isInTheLogin = false;
                break;
            case 3:
                if (result == 0) toastText("登出成功");
                break;
            case 4:
                ReportPay(result, json);
                break;
        }
        // Replaces a "result" member the SDK may have sent. Request 3 with result 1 and {"a":1}
        // reaches the sink as 3 and {"a":1,"result":1}.
        json["result"] = result;
        call?.Invoke(request, json);
    }

    /// <summary>
    /// There is no attempt limit: each failed reply schedules one more check 0.5 seconds later,
    /// until one succeeds.
    /// </summary>
    private static void RetryPrivacy() => TweenerManager.DelayDo(RetrySeconds, CheckPrivacy, true);

    /// <summary>
    /// Failed payments are reported too, with the success flag false. A reply that names no channel
    /// counts as "wechat".
    /// </summary>
    private static void ReportPay(int result, JsonData reply)
    {
        AppLogReporterBehavior.Instance.Reporter.RegisterPayEvent("zhifu",
            payJson.GetValueString("productDesc"), payJson.GetValueString("productId"), 1,
            reply.GetValueString("channel", "wechat"), "¥", result == 0, payJson.GetValueInt("price"));
    }

    /// <summary>
    /// With sPlatInst cleared, the next sInit goes through the whole start again, including a new
    /// proxy and privacy check.
    /// </summary>
    internal static void Reset()
    {
        lock (locker)
        {
            sPlatInst = null;
            cb = null;
            call = null;
            payJson = null;
        }
    }
}
