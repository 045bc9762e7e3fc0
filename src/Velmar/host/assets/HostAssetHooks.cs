/// <summary>
/// Where the asset layer reaches a service that lives in another part of the host (the configuration
/// store). Each has a working default so the layer runs on its own.
/// </summary>
internal static class HostAssetHooks
{
    /// <summary>True once the game service holds the downloaded configuration.</summary>
    public static Func<bool> IsInitGameConfig = DefaultIsInitGameConfig;

    /// <summary>A table of the downloaded configuration by name.</summary>
    public static Func<string, Platform.Json.JsonData?> GetConfigDataByKey = DefaultGetConfigDataByKey;

    private static bool DefaultIsInitGameConfig() => GameManager.ConfigOwner()?.IsInitGameConfig() ?? false;

    private static Platform.Json.JsonData? DefaultGetConfigDataByKey(string key) => GameManager.ConfigOwner()?.GetConfigDataByKey(key);

    internal static void Reset()
    {
        IsInitGameConfig = DefaultIsInitGameConfig;
        GetConfigDataByKey = DefaultGetConfigDataByKey;
    }
}
