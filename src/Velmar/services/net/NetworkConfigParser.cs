using Platform.Engine;

/// <summary>Reads (and in the editors writes) "Config/NetworkConfig.txt" of the streaming-assets folder.</summary>
public class NetworkConfigParser
{
    public const string FileName = "NetworkConfig.txt";

    /// <summary>The file's record; a missing or empty file fails with "数据文件丢失，请确定是否被误删：" and the path.</summary>
    public NetworkConfig Read() => DataConfigParser<NetworkConfig>.Read(GetFilePath());

    /// <summary>Allowed only in the editors.</summary>
    public void Write(NetworkConfig config) => DataConfigParser<NetworkConfig>.Write(config, GetFilePath());

    public static string GetFilePath()
    {
        var folder = Path.Combine(AppFolders.StreamingAssetsPath, "Config");
        if (AppInfo.Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor)
            Directory.CreateDirectory(folder);
        if (AppInfo.Platform == RuntimePlatform.IPhonePlayer)
            return Path.Combine("file://" + AppFolders.StreamingAssetsPath + "/Config", FileName);
        return Path.Combine(folder, FileName);
    }
}
