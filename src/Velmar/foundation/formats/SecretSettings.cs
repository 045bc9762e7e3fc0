using System.Text.Json;
using Platform.Engine;

/// <summary>
/// Keys, passwords and salts shared with peers (the game server, the token checker, the archive reader)
/// and the cloud-storage account. They are deployment values, not code: read once from the optional
/// JSON file "Config/SecretSettings.txt" in the streaming-assets folder, or set by the host at start-up.
/// Every value defaults to the empty text, meaning "not configured"; the operations that need a value
/// refuse to run without it instead of using a made-up one. Values are never logged.
/// </summary>
public static class SecretSettings
{
    /// <summary>Path of the settings file inside the streaming-assets folder.</summary>
    public const string FileName = "Config/SecretSettings.txt";

    private static readonly object Gate = new();
    private static bool _loaded;
    private static string _archivePassword = "";
    private static string _desKey = "";
    private static string _desIV = "";
    private static string _sessionAuthKey = "";
    private static string _tencentUrl = "";
    private static string _tencentCdnUrl = "";
    private static string _tencentSecretId = "";
    private static string _tencentSecretKey = "";
    private static string _tencentBucketId = "";
    private static string _channelAppKey = "";
    private static string _channelAppSecret = "";
    private static string _appLogAppId = "";
    private static string _appLogChannelId = "";
    private static string _trackingIOAppKey = "";
    private static string _adsAppKey = "";

    /// <summary>Password of the text archives (6 ASCII punctuation characters by convention).</summary>
    public static string ArchivePassword { get => Get(ref _archivePassword); set => Set(ref _archivePassword, value); }

    /// <summary>DES key of server data, 8 bytes as 12-character Base64 text.</summary>
    public static string DesKey { get => Get(ref _desKey); set => Set(ref _desKey, value); }

    /// <summary>DES initialisation vector of server data, 8 bytes as 12-character Base64 text.</summary>
    public static string DesIV { get => Get(ref _desIV); set => Set(ref _desIV, value); }

    /// <summary>Salt of the session tokens, 32 lower-case hexadecimal characters.</summary>
    public static string SessionAuthKey { get => Get(ref _sessionAuthKey); set => Set(ref _sessionAuthKey, value); }

    public static string TencentUrl { get => Get(ref _tencentUrl); set => Set(ref _tencentUrl, value); }
    public static string TencentCDNUrl { get => Get(ref _tencentCdnUrl); set => Set(ref _tencentCdnUrl, value); }
    public static string TencentSecretId { get => Get(ref _tencentSecretId); set => Set(ref _tencentSecretId, value); }
    public static string TencentSecretKey { get => Get(ref _tencentSecretKey); set => Set(ref _tencentSecretKey, value); }
    public static string TencentBucketId { get => Get(ref _tencentBucketId); set => Set(ref _tencentBucketId, value); }

    /// <summary>The channel platform's app key and secret (13 digits each).</summary>
    public static string ChannelAppKey { get => Get(ref _channelAppKey); set => Set(ref _channelAppKey, value); }
    public static string ChannelAppSecret { get => Get(ref _channelAppSecret); set => Set(ref _channelAppSecret, value); }

    /// <summary>The data-report SDKs' ids the channel platform is started with.</summary>
    public static string AppLogAppId { get => Get(ref _appLogAppId); set => Set(ref _appLogAppId, value); }
    public static string AppLogChannelId { get => Get(ref _appLogChannelId); set => Set(ref _appLogChannelId, value); }
    public static string TrackingIOAppKey { get => Get(ref _trackingIOAppKey); set => Set(ref _trackingIOAppKey, value); }

    /// <summary>The ad network's app key, 32 lower-case hexadecimal characters, the same on Android and iOS.</summary>
    public static string AdsAppKey { get => Get(ref _adsAppKey); set => Set(ref _adsAppKey, value); }

    /// <summary>Returns <paramref name="value"/>, or throws naming the missing setting.</summary>
    internal static string Require(string value, string name)
    {
        if (!string.IsNullOrEmpty(value)) return value;
        throw new InvalidOperationException(
            $"The setting \"{name}\" is not configured; set it in {FileName} of the streaming-assets folder.");
    }

    /// <summary>Forgets every value and reads the file again on the next access.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _loaded = false;
            _archivePassword = _desKey = _desIV = _sessionAuthKey = "";
            _tencentUrl = _tencentCdnUrl = _tencentSecretId = _tencentSecretKey = _tencentBucketId = "";
            _channelAppKey = _channelAppSecret = _appLogAppId = _appLogChannelId = _trackingIOAppKey = _adsAppKey = "";
        }
    }

    private static string Get(ref string field)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return field;
        }
    }

    private static void Set(ref string field, string? value)
    {
        lock (Gate)
        {
            EnsureLoaded();
            field = value ?? "";
        }
    }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        string path;
        try
        {
            path = Path.Combine(AppFolders.StreamingAssetsPath, FileName);
            if (!File.Exists(path)) return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return;
        }

        try
        {
            // ReadAllText drops a byte-order mark, which the streaming-asset config files often carry.
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Error($"{FileName}: the root is not a JSON object; no secret settings loaded.");
                return;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    EngineLog.Warning($"{FileName}: \"{member.Name}\" is not a text value and is ignored.");
                    continue;
                }
                var text = member.Value.GetString() ?? "";
                switch (member.Name)
                {
                    case nameof(ArchivePassword): _archivePassword = text; break;
                    case nameof(DesKey): _desKey = text; break;
                    case nameof(DesIV): _desIV = text; break;
                    case nameof(SessionAuthKey): _sessionAuthKey = text; break;
                    case nameof(ChannelAppKey): _channelAppKey = text; break;
                    case nameof(ChannelAppSecret): _channelAppSecret = text; break;
                    case nameof(AppLogAppId): _appLogAppId = text; break;
                    case nameof(AppLogChannelId): _appLogChannelId = text; break;
                    case nameof(TrackingIOAppKey): _trackingIOAppKey = text; break;
                    case nameof(AdsAppKey): _adsAppKey = text; break;
                    case nameof(TencentUrl): _tencentUrl = text; break;
                    case nameof(TencentCDNUrl): _tencentCdnUrl = text; break;
                    case nameof(TencentSecretId): _tencentSecretId = text; break;
                    case nameof(TencentSecretKey): _tencentSecretKey = text; break;
                    case nameof(TencentBucketId): _tencentBucketId = text; break;
                    default: EngineLog.Warning($"{FileName}: unknown setting \"{member.Name}\" ignored."); break;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // The message of a JSON error carries a position, never the content.
            EngineLog.Error($"{FileName} could not be read ({ex.GetType().Name}: {ex.Message}); no secret settings loaded.");
        }
    }
}
