using System.Globalization;
using Platform.Engine;
using Platform.Json;

/// <summary>
/// The publisher SDK as the script module uses it: at most one pending action per request code, each
/// given its reply 0.2 s after the reply arrives (<see cref="BroadCall"/>). Main thread only.
/// </summary>
public static class MVSDKManager
{
    private const float RouteDelaySeconds = 0.2f;

    public static Dictionary<int, Action<int, JsonData>?> mvSdkCallDic = new();

    /// <summary>A login was started and no unsolicited logout (nor a failed login) has come back since.</summary>
    public static bool isInTheLogin;

    public static Action<int, JsonData>? call;

    private static string lastOrderId = "";
    private static int sameSecondOrders;

    public static void Init(Action<int, JsonData>? onDone)
    {
        if (Prefs.GetInt("FirstInsSdk", 0) != 0)
        {
            call = BroadCall;
            onDone?.Invoke(1, new JsonData());
            MVSDKCSharp.sInit(BroadCall);
            return;
        }
        MVSDKCSharp.sInit((request, data) =>
        {
            onDone?.Invoke(request, data);
            MVSDKCSharp.call = BroadCall;
        });
    }

    public static void AddOrReplaceCall(int type, Action<int, JsonData>? onDone) => mvSdkCallDic.AddOrReplace(type, onDone);

    public static bool IsHaveKey(int type) => mvSdkCallDic.ContainsKey(type);

    public static void Login(int type = 0, Action<int, JsonData>? onDone = null)
    {
        if (isInTheLogin) return;
        isInTheLogin = true;
        AddOrReplaceCall(2, onDone);
        MVSDKCSharp.sLogin(type);
    }

    public static void Logout(Action<int, JsonData>? onDone)
    {
        AddOrReplaceCall(3, onDone);
        MVSDKCSharp.sLogout();
    }

    public static void ShowUserCenter(Action<int, JsonData>? onDone)
    {
        AddOrReplaceCall(20, onDone);
        MVSDKCSharp.sShowUserCenter();
    }

    public static void Purchase(JsonData goodsData, Action<int, JsonData>? onDone)
    {
        AddOrReplaceCall(4, onDone);
        var userId = goodsData.GetValueString("userId");
        var price = goodsData.GetValue("price").GetFirstValue().GetFloat(0f);
        MVSDKCSharp.sPay(
            goodsData.GetValueString("id"),
            goodsData.GetValueString("name"),
            price.ToString(CultureInfo.InvariantCulture),
            OrderId(userId),
            goodsData.GetValueString("url"),
            goodsData.GetValueInt("extra", 1).ToString(CultureInfo.InvariantCulture),
            userId,
            userId,
            goodsData.GetValueString("userName"),
            goodsData.GetValueString("serverId"),
            "CNY");
    }

    // The order id is the user and the server second; a second purchase in the same second gets a
    // running suffix, so two orders never share an id.
    private static string OrderId(string userId)
    {
        var id = userId + "_" + GameManager.CurrentServerTime().ToString(CultureInfo.InvariantCulture);
        if (id != lastOrderId)
        {
            lastOrderId = id;
            sameSecondOrders = 1;
            return id;
        }
        sameSecondOrders++;
        return id + "_" + sameSecondOrders.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Routes one forwarded reply to the pending action of its code, 0.2 s of real time later.</summary>
    public static void BroadCall(int type, JsonData data)
    {
        var result = data.GetValueInt("result", -1);
        if (mvSdkCallDic.TryGetValue(type, out var pending))
        {
            if (pending == null) return;
            TweenerManager.DelayDo(RouteDelaySeconds, () =>
            {
                if (!mvSdkCallDic.TryGetValue(type, out var action) || action == null) return;
                if (type == 4 && data.GetValueInt("payStatus", -1) == 1) return;
                mvSdkCallDic.Remove(type);
                action(result, data);
            }, true);
            return;
        }
        if (type == 3)
        {
            isInTheLogin = false;
            NotiCenter.DispatchEvent<JsonData?>("onAutoLoginBtnClick", null);
        }
    }

    public static void sOpenCSChat() => MVSDKCSharp.sOpenCSChat();

    public static void AddQQGroup() => MVSDKCSharp.sJoinQQGroup();

    public static void OpenAppPage(string flag) =>
        Platform.Android.JavaBridge.CallStatic(Platform.Android.JavaNames.HostActivity, "openAppPage", flag);

    internal static void Reset()
    {
        mvSdkCallDic = new();
        isInTheLogin = false;
        call = null;
        lastOrderId = "";
        sameSecondOrders = 0;
    }
}
