using Platform.Engine;

/// <summary>
/// The ad network's ids for the running platform: deployment settings, empty until set and on every
/// platform other than Android and iOS (the SDK then refuses to start).
/// </summary>
public static class ATSDKConfig
{
    /// <summary>The app ids per platform, set by the build.</summary>
    public static string AndroidAppId = "";

    public static string IOSAppId = "";

    /// <summary>The ad network's app key (32 lower-case hexadecimal characters), set by the build.</summary>
    public static string AppKeySetting = "";

    public static string appId => AppInfo.Platform switch
    {
        RuntimePlatform.Android => AndroidAppId,
        RuntimePlatform.IPhonePlayer => IOSAppId,
        _ => "",
    };

    public static string appkey => AppInfo.IsMobilePlatform ? AppKeySetting : "";

    internal static void Reset()
    {
        AndroidAppId = IOSAppId = AppKeySetting = "";
    }
}
