namespace MVSDK.ChannelAPI;

/// <summary>The channel platform's app identity. The key and secret are deployment settings, never code.</summary>
public class ChannelConfig
{
    public string AppKey = SecretSettings.ChannelAppKey;
    public string AppSecret = SecretSettings.ChannelAppSecret;
    public string AppId = "123";
    public string CpId = "cpid";
    public string MvGameId = "82";
}

public static class ChannelConfigSetter
{
    /// <summary>Checks the configuration; the platform reads its own copy, so nothing is kept here.</summary>
    public static void SetValue(ChannelConfig channelConfig) => ArgumentNullException.ThrowIfNull(channelConfig);
}
