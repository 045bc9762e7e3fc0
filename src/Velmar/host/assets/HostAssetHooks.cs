/// <summary>
/// Where the asset layer reaches services that live in other parts of the host (the build constants, the
/// downloaded configuration). Each has a working default so the layer runs on its own.
/// </summary>
internal static class HostAssetHooks
{
    /// <summary>The build stamp of the build constants.</summary>
    public static Func<string> BuildStamp = () => "";

    /// <summary>The bucket key of the build constants ("开发", "测试", ...).</summary>
    public static Func<string> BucketKey = () => "";

    /// <summary>True once the game service holds the downloaded configuration.</summary>
    public static Func<bool> IsInitGameConfig = DefaultIsInitGameConfig;

    /// <summary>A table of the downloaded configuration by name.</summary>
    public static Func<string, Platform.Json.JsonData?> GetConfigDataByKey = DefaultGetConfigDataByKey;

    private static bool DefaultIsInitGameConfig() => GameManager.ConfigOwner()?.IsInitGameConfig() ?? false;

    private static Platform.Json.JsonData? DefaultGetConfigDataByKey(string key) => GameManager.ConfigOwner()?.GetConfigDataByKey(key);

    internal static void Reset()
    {
        BuildStamp = () => "";
        BucketKey = () => "";
        IsInitGameConfig = DefaultIsInitGameConfig;
        GetConfigDataByKey = DefaultGetConfigDataByKey;
    }
}
