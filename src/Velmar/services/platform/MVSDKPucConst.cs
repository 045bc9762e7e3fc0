/// <summary>The publisher SDK's vocabulary: function codes, JSON keys, dialog codes, results and channels.</summary>
public static class MVSDKPucConst
{
    /// <summary>
    /// MVSDKManager writes 2, 3 and 4 as literals when it registers the pending login, logout and
    /// purchase actions, so changing a number here would leave its routing on the old one.
    /// </summary>
    public const int FuncInit = 1;
    public const int FuncLogin = 2;
    public const int FuncLogout = 3;
    public const int FuncPurchase = 4;
    public const int FuncExit = 5;
    public const int FuncRealName = 10;
    public const int FuncBindAccount = 11;
    public const int FuncCustomerService = 22;
    /// <summary>
    /// 25, 26 and 27 name other functions in APIConst (FuncNotifyServer, FuncNotifyRole,
    /// FuncPreOrderUser), so a code is only meaningful together with the vocabulary it belongs to.
    /// </summary>
    public const int FuncPrivacy = 25;
    public const int FuncReportHeart = 26;
    public const int FuncArtificialCertification = 27;
    public const int CategoryMsgCntChg = 1;

    public const string kRequest = "request";
    public const string kResult = "result";
    public const string kGameId = "game_id";
    /// <summary>
    /// Spelled with an underscore, unlike APIConst.kUserId ("userId"). Keys are matched as text, so
    /// the two constants cannot stand in for each other.
    /// </summary>
    public const string kUserId = "user_id";
    public const string kChannel = "channel";
    public const string kGameOrderId = "gameOrderId";
    public const string kProductId = "productId";
    public const string kExtra = "extra";
    /// <summary>
    /// SdkLogText masks this key and the next by their literal text; a changed spelling has to be
    /// added to its Secret set too, or the value would be logged in the clear.
    /// </summary>
    public const string kAccessToken = "access_token";
    public const string kAccessTokenExpire = "token_expire";
    public const string kMessage = "message";
    public const string kCategory = "category";
    public const string kCount = "count";
    public const string kAge = "age";
    public const string kGuestMode = "guest_mode";
    public const string kQQSwitch = "qq_switch";
    public const string kGiftSwitch = "gift_switch";
    public const string kYjSwitch = "yj_switch";
    public const string kZxSwitch = "zx_switch";
    public const string kOaidEnabled = "oaid_enabled";
    public const string kGameVersion = "game_version";
    public const string kGuestThreshold = "guest_threshold";
    public const string kGuestAlertThreshold = "guest_alert_threshold";
    public const string kLoginAfterInit = "login_after_init";
    public const string kPermissionHint = "permission_hint";
    public const string kPermissions = "permissions";
    public const string kRequiredPermissions = "required_permissions";
    public const string kPayLimitOnce = "single_pay";
    public const string kPayLimitMonth = "month_pay";
    public const string kPayLimitLeft = "remainder_pay";
    public const string kPlayQuota = "play_duration";

    /// <summary>
    /// The dialog codes follow no numeric order but are all different; a new one must avoid the
    /// values already taken here.
    /// </summary>
    public const int RC_LoginPermission = 450;
    public const int RC_Register = 451;
    public const int RC_Protocol_Dialog = 452;
    public const int RC_WelcomePermission = 453;
    public const int RC_GuestNotification = 454;
    public const int RC_GuestStorage = 455;
    public const int RC_ReLogin = 45050;
    public const int RC_RegisterClause = 222;
    public const int RC_BindSelect = 888;
    public const int RC_RealName = 444;
    public const int RC_Payment = 8848;
    public const int RC_MsgDialog = 555;
    public const int RC_WelcomePrivacy = 10010;
    public const int ID_GuestNotification = 1000;

    /// <summary>
    /// Zero is the success value. MVSDKManager.BroadCall substitutes -1 for a missing "result", so
    /// a pending action cannot tell such a reply from ResultCancelled.
    /// </summary>
    public const int ResultSuccess = 0;
    public const int ResultCancelled = -1;
    public const int ResultFailed = -2;

    public const string channel_douyin = "douyin";
    public const string channel_xigua = "xigua";
    public const string channel_bilibili = "bilibili";
    public const string channel_weibo = "weibo";
    /// <summary>
    /// The one channel whose text differs from its constant's name: comparing with "web" would not
    /// match.
    /// </summary>
    public const string channel_web = "url";
    public const string channel_toutiao = "toutiao";
}
