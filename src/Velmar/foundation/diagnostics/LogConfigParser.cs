using Platform.Engine;

/// <summary>Reads and writes the log mode file "Config/LogConfig.txt" of the streaming assets.</summary>
public static class LogConfigParser
{
    public static LogConfig Read() => DataConfigParser<LogConfig>.Read(GetFilePath());

    /// <summary>Allowed only in the editors.</summary>
    public static void Write(LogConfig logConfig) => DataConfigParser<LogConfig>.Write(logConfig, GetFilePath());

    public static string GetFilePath()
    {
        var folder = StreamingPathInDifferentPlatform.GetDir() + "Config";
        if (AppInfo.Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor)
        {
            var local = folder.StartsWith("file://", StringComparison.Ordinal) ? new Uri(folder).LocalPath : folder;
            Directory.CreateDirectory(local);
        }
        return folder + "/LogConfig.txt";
    }
}
