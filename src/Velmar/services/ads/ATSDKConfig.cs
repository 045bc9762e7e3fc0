using Platform.Engine;

/// <summary>
/// The ad network's ids for the running platform: configuration values, empty until the build sets them,
/// and empty on every platform other than Android and iOS (the SDK then refuses to start). The app key
/// is a deployment setting (<see cref="SecretSettings.AdsAppKey"/>).
/// </summary>
public static class ATSDKConfig
{
    /// <summary>The app id and the five placement ids of one platform.</summary>
    public sealed class PlatformIds
    {
        public string AppId = "";
        public string Frog = "";
        public string Brand = "";
        public string Shop = "";
        public string Resurrection = "";
        public string DarkRoom = "";
    }

    public static readonly PlatformIds Android = new();
    public static readonly PlatformIds IOS = new();

    public static string appId => Current?.AppId ?? "";

    public static string appkey => Current == null ? "" : SecretSettings.AdsAppKey;

    public static string frogUnitId => Current?.Frog ?? "";

    public static string brandUnitId => Current?.Brand ?? "";

    public static string shopUnitId => Current?.Shop ?? "";

    public static string resurrectionUnitId => Current?.Resurrection ?? "";

    public static string darkRoomUnitId => Current?.DarkRoom ?? "";

    private static PlatformIds? Current => AppInfo.Platform switch
    {
        RuntimePlatform.Android => Android,
        RuntimePlatform.IPhonePlayer => IOS,
        _ => null,
    };

    internal static void Reset()
    {
        foreach (var ids in (PlatformIds[])[Android, IOS])
            ids.AppId = ids.Frog = ids.Brand = ids.Shop = ids.Resurrection = ids.DarkRoom = "";
    }
}
