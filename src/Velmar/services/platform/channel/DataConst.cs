/*
 * Names the permission codes, event numbers and JSON keys of the data-report SDKs, as constants
 * without behaviour or state. DemoAction.init builds its start-up parameters with some of the same
 * key texts, written as literals, so the two places have to agree.
 */
namespace MVSDK.ChannelAPI;

/// <summary>The data-report SDKs' vocabulary: permission request codes, event codes and keys.</summary>
public static class DataConst
{
    public const int RC_APP_LOG_PERMISSION = 40001;
    public const int RC_TRACKING_IO_PERMISSION = 40002;

    /// <summary>
    /// Event numbers are a series of their own: 1 to 4 also occur as function codes in APIConst
    /// with other meanings.
    /// </summary>
    public const int EVT_REGISTER = 1;
    public const int EVT_PURCHASE = 2;
    public const int EVT_PURCHASE_FINISHED = 3;
    public const int EVT_ROLE_LOGIN = 4;
    public const int EVT_ACTIVATE = 5;
    public const int EVT_CREATE_ROLE = 6;
    public const int EVT_PUT_CART = 7;
    public const int EVT_CHANNEL_LOGIN = 8;
    public const int EVT_REWARDED_AD_LOAD = 9;
    public const int EVT_REWARDED_AD_SHOW = 10;
    public const int EVT_REWARDED_AD_REWARD = 11;
    public const int EVT_FAILURE = 911;

    /// <summary>
    /// Keys here use underscores where APIConst joins the words: "app_key" against "appKey",
    /// "user_id" against "userId".
    /// </summary>
    public const string kAppKey = "app_key";
    public const string kChannelId = "channel_id";
    public const string kAppId = "app_id";
    public const string kAppName = "app_name";
    public const string kVendor = "vendor";
    public const string kAppVersion = "app_version";
    public const string kDefEvent = "def_event";
    public const string kCustomEvent = "custom_evt";
    public const string kMethod = "method";
    public const string kIsSuccess = "is_success";
    /// <summary>
    /// The text is "sku", not "productId" as in MVSDKPucConst.kProductId.
    /// </summary>
    public const string kProductId = "sku";
    public const string kProductDesc = "sku_desc";
    public const string kOrderId = "order_id";
    public const string kPrice = "price";
    public const string kCurrency = "currency";
    public const string kUserId = "user_id";
    public const string kQuantity = "quantity";
    public const string kServerId = "server_id";
    public const string kRoleId = "role_id";
    public const string kCnyPrice = "cny_price";
    public const string kMessage = "message";
}
