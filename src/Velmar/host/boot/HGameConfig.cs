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

    /// <summary>
    /// Whether the address rule lets the host talk to <paramref name="url"/>: https; plain http to a loopback
    /// host, or anywhere when <see cref="AllowPlainHttp"/> allows it; nothing else. This is the rule for every
    /// address that arrives from outside (a server's reply, a downloaded configuration), so a folder of this
    /// machine, as a path or a file: URL, is refused here: see <see cref="IsAllowedLocalAddress"/>.
    /// </summary>
    public static bool IsAllowedAddress(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = $"\"{url}\" is not an absolute address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp)
        {
            reason = uri.IsFile
                ? $"\"{url}\" is a local folder or file, which only this machine's own settings may name"
                : $"the scheme of \"{url}\" is neither https nor http";
            return false;
        }
        if (AllowPlainHttp || IsLoopback(uri)) return true;
        reason = $"plain http to \"{uri.Host}\" is refused: use https, or allow plain http in the deployment settings";
        return false;
    }

    /// <summary>
    /// The address rule for addresses that come from this machine (the build's constants, the command line,
    /// a test): a local folder or file, as a plain path or a file: URL, is allowed beside what
    /// <see cref="IsAllowedAddress(string?, out string)"/> allows. Never for an address a server or a
    /// download handed over.
    /// </summary>
    public static bool IsAllowedLocalAddress(string? url, out string reason)
    {
        if (!string.IsNullOrEmpty(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile)
        {
            reason = "";
            return true;
        }
        return IsAllowedAddress(url, out reason);
    }

    public static bool IsAllowedAddress(string? url) => IsAllowedAddress(url, out _);

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    // The game server's address comes from the build's constants or its own network file: this machine.
    private static string Checked(string url)
    {
        if (!IsAllowedLocalAddress(url, out var reason)) throw new ArgumentException("Game server address refused: " + reason);
        return url;
    }

    internal static void Reset()
    {
        _networkConfigParser = new NetworkConfigParser();
        _businessAddress = "";
        AllowPlainHttp = false;
    }
}
