/// <summary>The record of "Config/NetworkConfig.txt": the content server and the game (business) server.</summary>
public class NetworkConfig
{
    /// <summary>Base address of the content (resource) server.</summary>
    public string ResourceRemoteAddress = "http://" + CCD.DefaultServerHost + CCD.ContentRootPath;

    /// <summary>Base URL of the game server: scheme, host and port.</summary>
    public string BusinessRemoteAddress = "http://" + CCD.DefaultServerHost;
}
