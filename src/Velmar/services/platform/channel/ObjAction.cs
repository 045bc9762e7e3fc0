/*
 * Forwards simple calls to the static PlatformAPI, packing the login mode and the purchase fields
 * into JSON objects first. PlatformAPI.init has to run beforehand, because until it has obtained
 * the Java instance these calls do nothing and raise no error. The bool that callFunction returns
 * is dropped here, so a caller learns nothing about the outcome.
 */
using System.Globalization;
using Platform.Engine;
using Platform.Json;

namespace MVSDK.ChannelAPI;

/// <summary>Test buttons for the channel platform; <see cref="payTest"/> works only in the editor build.</summary>
public class ObjAction : Behaviour
{
    public void loginWithGuest() => login(2);

    public void login(int mode)
    {
        var args = JsonData.NewObject();
        args["mode"] = mode;
        PlatformAPI.login(args);
    }

    public void logout() => PlatformAPI.logout(null);

    public void bindAccount() => PlatformAPI.callFunction(APIConst.FuncBindAccount, null);
    public void realNameAuth() => PlatformAPI.callFunction(APIConst.FuncRealName, null);
    public void getUserInfo() => PlatformAPI.callFunction(APIConst.FuncGetUserInfo, null);
    public void showUserCenter() => PlatformAPI.callFunction(APIConst.FuncUserCenter, null);
    public void openCSChat() => PlatformAPI.callFunction(APIConst.FuncCustomerService, null);

    /// <summary>
    /// The JSON keys differ from the parameter names: productId leaves as sku, gameOrderId as
    /// cpOrderId, extra as context and account as userId. The price stays text and is neither
    /// parsed nor checked.
    /// </summary>
    public void pay(string productId, string productDesc, string price, string gameOrderId, string notifyUrl,
        string extra, string account, string roleId, string? roleName, string serverId = "0", string currencyCode = "CNY")
    {
        var args = JsonData.NewObject();
        args["sku"] = productId;
        args["itemDesc"] = productDesc;
        args["price"] = price;
        args["cpOrderId"] = gameOrderId;
        args["notifyUrl"] = notifyUrl;
        args["context"] = extra;
        args["userId"] = account;
        args["roleId"] = roleId;
        args["roleName"] = roleName;
        args["serverId"] = serverId;
        args["currencyCode"] = currencyCode;
        PlatformAPI.purchase(args.ToJson());
    }

    /// <summary>A sample purchase for developers; a player build refuses it.</summary>
    public void payTest()
    {
        if (!AppInfo.IsEditor)
        {
            EngineLog.Warning("payTest is a developer purchase and is not available in a player build");
            return;
        }
        // The shared product starts with an empty sku, so the sample id is used until a product
        // has been set.
        var sku = Product.sProduct.sku.Length > 0 ? Product.sProduct.sku : "sample.product";
        // Whole Unix seconds serve as the order id, for example "1700000000".
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        pay(sku, "Sample product", "6", now, "http://127.0.0.1/pay/test-notify", "extra data", "SampleSKU", "roleId", null, "0", "CNY");
    }
}
