using System.Net;

/// <summary>
/// Where the game server is: the business address from the network configuration file once read, else the
/// build constant. Also holds the address rule every server and content address of the host is held to:
/// https always; plain http to a loopback host; plain http elsewhere only when the deployment allows it.
/// </summary>
public static class HGameConfig
{
    public static NetworkConfigParser _networkConfigParser = new();

    /// <summary>The business address read from "Config/NetworkConfig.txt"; empty until read.</summary>
    public static string _businessAddress = "";

    /// <summary>
    /// Deployment setting: lets plain http reach hosts that are not loopback (a closed test network).
    /// Off by default, so that tokens never cross an open network in clear.
    /// </summary>
    public static bool AllowPlainHttp;

    /// <summary>The game server's base URL: scheme, host and port, no path.</summary>
    public static string serverUrlNew
    {
        get
        {
            if (!string.IsNullOrEmpty(_businessAddress)) return Checked(_businessAddress);
            if (CCD._serverUrl != "") return Checked(CCD._serverUrl);
            // The file's own failure (missing or empty) reaches the caller.
            _businessAddress = _networkConfigParser.Read().BusinessRemoteAddress ?? "";
            if (string.IsNullOrEmpty(_businessAddress))
                throw new ArgumentException("网络配置文件读取失败，请判断文件是否存在");
            return Checked(_businessAddress);
        }
    }

    public static string channelId => CCD._channelType;

    /// <summary>Whether the address rule lets the host talk to <paramref name="url"/>; file URLs pass, and what is no absolute address fails.</summary>
    public static bool IsAllowedAddress(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = $"\"{url}\" is not an absolute address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps || uri.IsFile) return true;
        if (uri.Scheme != Uri.UriSchemeHttp)
        {
            reason = $"the scheme of \"{url}\" is neither https nor http";
            return false;
        }
        if (AllowPlainHttp || IsLoopback(uri)) return true;
        reason = $"plain http to \"{uri.Host}\" is refused: use https, or allow plain http in the deployment settings";
        return false;
    }

    public static bool IsAllowedAddress(string? url) => IsAllowedAddress(url, out _);

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    private static string Checked(string url)
    {
        if (!IsAllowedAddress(url, out var reason)) throw new ArgumentException("Game server address refused: " + reason);
        return url;
    }

    internal static void Reset()
    {
        _networkConfigParser = new NetworkConfigParser();
        _businessAddress = "";
        AllowPlainHttp = false;
    }
}
