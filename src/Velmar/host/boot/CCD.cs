/// <summary>
/// The build constants: which pack this is, which server and content root it talks to, which channel it
/// belongs to. Plain process-wide values, fixed by the build; only <see cref="cds_url"/> changes at run time
/// (the update check replaces it). The hosts are deployment values: the defaults point at the sample game
/// server on the loopback interface, which the desktop player embeds.
/// </summary>
public static class CCD
{
    /// <summary>Host and port of the default game server and content root.</summary>
    public const string DefaultServerHost = "127.0.0.1:6001";

    public static string _buildT = "";
    public static string _packVersion = "";
    public static string _serverUrl = "";
    public static string _version = "";
    public static string _environment = "";
    public static string _hotFixEnvironment = "";
    public static string _resourceRemoteAddress = "";
    public static string _businessRemoteAddress = "";
    public static string _logHandle = "";
    public static string _enableLog = "";
    public static string _filterLogType = "";
    public static string _serverKey = "";
    public static string _bucketKey = "";
    public static string _bucketId = "";
    public static bool _isChannel;
    public static string _channelType = "";

    /// <summary>Path of the content root on its host; the last folder is the bucket id.</summary>
    public const string ContentRootPath = "/velmar2/Android/hot/";

    /// <summary>The content root: remote catalogue and bundles live under it.</summary>
    public static string cds_url = "";

    static CCD() => Reset();

    /// <summary>Puts every constant back to the build's value (at start and for tests; nothing in the game resets them).</summary>
    internal static void Reset()
    {
        _buildT = "202403018";
        _packVersion = "2024/03/18-20:47:32";
        _serverUrl = "http://" + DefaultServerHost;
        _version = "2.6.1";
        _environment = "Release";
        _hotFixEnvironment = "Release";
        _resourceRemoteAddress = "测试存储桶";
        _businessRemoteAddress = "brisol正式上线服";
        _logHandle = "不显示错误日志";
        _enableLog = "True";
        _filterLogType = "Log";
        _serverKey = "brisol正式上线服";
        _bucketKey = "测试";
        _bucketId = "brisolFormalOnline_test";
        _isChannel = false;
        _channelType = "1000";
        cds_url = "http://" + DefaultServerHost + ContentRootPath + _bucketId + "/";
    }
}
