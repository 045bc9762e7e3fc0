/*
 * Fixes the numbers and JSON key texts exchanged with the channel platform, as compile-time
 * constants without any state. ChannelCallback.callback switches on the function codes to pick the
 * handler for a reply, and DemoAction sends some of the same codes with its requests. DemoAction
 * writes its JSON keys as literals rather than through the key constants, so a key changed here
 * must be changed there as well. Code in another assembly has to be rebuilt to see a new value,
 * since constants are copied into their users.
 */
namespace MVSDK.ChannelAPI;

/// <summary>The channel platform's vocabulary: function codes, categories, keys, dialog codes and results.</summary>
public static class APIConst
{
    /// <summary>
    /// A reply with this code sets ChannelCallback.isLoadEnd, which ends the polling that holds
    /// back the first scene's objects.
    /// </summary>
    public const int FuncInit = 1;
    public const int FuncLogin = 2;
    public const int FuncLogout = 3;
    public const int FuncPurchase = 4;
    public const int FuncExit = 5;
    /// <summary>
    /// The first step of a purchase: DemoAction.Purchase sends this code, and the reply carrying it
    /// leads to the actual buy request.
    /// </summary>
    public const int FuncQueryProducts = 6;
    /// <summary>
    /// Sent by DemoAction once a purchase reply reports payStatus 1. ChannelCallback has no case
    /// for a reply with this code, so it only passes through MVSDKManager.BroadCall.
    /// </summary>
    public const int FuncVerifyPurchases = 7;
    /// <summary>
    /// Sent without parameters after a successful login. The unfinished purchases come back as
    /// FuncPurchase replies, not under this code.
    /// </summary>
    public const int FuncTraversePurchases = 8;
    public const int FuncRealName = 10;
    public const int FuncBindAccount = 11;
    public const int FuncBindPhone = 12;
    public const int FuncCheckUpdate = 13;
    public const int FuncPrivacyPolicy = 14;
    public const int FuncRealNameState = 15;
    /// <summary>
    /// MVSDKManager.ShowUserCenter registers its pending action under the literal 20, which has to
    /// stay equal to this value.
    /// </summary>
    public const int FuncUserCenter = 20;
    public const int FuncAddiction = 21;
    public const int FuncCustomerService = 22;
    public const int FuncJoinQQGroup = 23;
    public const int FuncGetUserInfo = 24;
    public const int FuncNotifyServer = 25;
    public const int FuncNotifyRole = 26;
    public const int FuncPreOrderUser = 27;
    public const int FuncConsumeOwnedPurchase = 29;
    public const int FuncReportUserGameInfoData = 30;
    public const int FuncOpenBBS = 31;

    public const int CategoryMsgCntChg = 1;
    public const int CategoryOpen = 2;
    public const int CategoryClose = 3;

    public const string kPayGameId = "gameId";
    public const string kPaySku = "sku";
    public const string kPayPrice = "price";
    public const string kpayCNYPrice = "cny_price";
    /// <summary>
    /// Price in millionths of the currency unit: 6000000 stands for 6. DemoAction divides by
    /// 1000000 for whole units and by 10000 for hundredths.
    /// </summary>
    public const string kPayMicroPrice = "microPrice";
    public const string kPayDisplayPrice = "displayPrice";
    public const string kPayItemName = "itemName";
    public const string kPayItemDesc = "itemDesc";
    public const string kPayCpOrderId = "cpOrderId";
    public const string kPayNotifyUrl = "notifyUrl";
    public const string kPayContext = "context";
    public const string kPayUserId = "userId";
    public const string kPayUserNickName = "userNickName";
    public const string kPayRoleId = "roleId";
    public const string kPayRoleName = "roleName";
    public const string kPayRoleLevel = "roleLevel";
    public const string kPayServerId = "serverId";
    public const string kPayServerName = "serverName";
    public const string kPayCurrencyCode = "currencyCode";
    public const string kPayChannel = "payChannel";
    /// <summary>
    /// SdkLogText masks a member with this name in logged replies, as it does for kSessionId.
    /// </summary>
    public const string kPaySign = "sign";
    public const string kPaySignAlgorithm = "signAlg";
    /// <summary>
    /// Read from the JSON text inside a purchase reply's "extra"; DemoAction goes on to
    /// verification only when it is 1.
    /// </summary>
    public const string kPayStatus = "payStatus";
    public const string kPaySubCode = "paySubCode";
    public const string kPayChannelOrderId = "payChanOrderId";
    public const string kPayGameMoney = "payGameMoney";
    public const string kPayExtra = "payExtra";
    public const string kPayConsumeParams = "payConsumeParam";
    public const string kPayData = "payData";

    /// <summary>
    /// These three are values, whereas kAge below is the key text "age".
    /// </summary>
    public const int kAgeUnknown = 0;
    public const int kAgeAdult = 1;
    public const int kAgeChildren = 2;

    public const string kAccount = "account";
    public const string kRequest = "request";
    public const string kResult = "result";
    public const string kUserId = "userId";
    public const string kChannel = "channel";
    public const string kSessionId = "session_id";
    public const string kStatusCode = "statusCode";
    public const string kMessage = "message";
    public const string kCategory = "category";
    public const string kCount = "count";
    public const string kAge = "age";
    public const string kAppId = "appId";
    public const string kAppKey = "appKey";
    public const string kCpName = "cpName";
    public const string kCpId = "cpId";
    public const string kPlayerData = "playerData";
    public const string kRoleId = "roleId";
    public const string kRoleName = "roleName";
    public const string kRoleLevel = "roleLevel";
    public const string kServerId = "serverId";
    public const string kServerName = "serverName";
    public const string kChapter = "chapter";
    public const string kExt = "ext";
    public const string kCombatValue = "combatValue";
    public const string kPointValue = "pointValue";

    public const int RC_RealName = 1018;
    public const int RC_Login = 1019;
    public const int RC_IapQuery = 1020;
    public const int RC_IapPurchase = 1021;
    public const int RC_ReqPermissions = 1022;

    /// <summary>
    /// DemoAction compares with the literal 0 and reads a missing "result" as -1, so a reply
    /// without one is handled as not successful.
    /// </summary>
    public const int ResultSuccess = 0;
    public const int ResultCancelled = -1;
    public const int ResultFailed = -2;
}
