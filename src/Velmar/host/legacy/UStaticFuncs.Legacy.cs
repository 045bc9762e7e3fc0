using Platform.Engine;

public static partial class UStaticFuncs
{
    /// <summary>
    /// The content root of the older asset-bundle pipeline: the remote configuration's "resources" followed by
    /// the platform folder and "/"; "" when there is none, or when it is not an accepted address.
    /// </summary>
    public static string DownLoadConfigURL
    {
        get
        {
            var root = ConfigDownloader.Instance.OnGetValue("resources");
            if (string.IsNullOrEmpty(root)) return "";
            var url = root + GetPlatformFolder(AppInfo.Platform) + "/";
            if (HGameConfig.IsAllowedAddress(url, out var refused)) return url;
            EngineLog.Warning($"Content root \"{url}\" of the remote configuration refused: {refused}");
            return "";
        }
    }
}
