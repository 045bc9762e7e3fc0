using Platform.Engine;

/// <summary>The streaming-assets root as the configuration reader takes it, by platform.</summary>
public static class StreamingPathInDifferentPlatform
{
    /// <summary>A path or URL ending in "/"; an unknown platform fails with a not-supported error.</summary>
    public static string GetDir()
    {
        // The Linux player and editor read their files like the desktop players do.
        switch (AppInfo.Platform)
        {
            case RuntimePlatform.OSXEditor:
            case RuntimePlatform.OSXPlayer:
            case RuntimePlatform.WindowsPlayer:
            case RuntimePlatform.LinuxPlayer:
            case RuntimePlatform.LinuxEditor:
                return "file://" + AppFolders.StreamingAssetsPath + "/";
            case RuntimePlatform.WindowsEditor:
                return AppFolders.StreamingAssetsPath + "/";
            case RuntimePlatform.IPhonePlayer:
                return AppFolders.DataPath + "/Raw/";
            case RuntimePlatform.Android:
                return "jar:file://" + AppFolders.DataPath + "!/assets/";
            default:
                throw new NotSupportedException("组件运行在不支持的平台 " + AppInfo.Platform);
        }
    }
}
