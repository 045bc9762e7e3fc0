namespace Platform.Sdk;

/// <summary>Where the ads SDK places the user, for the consent rules of the user's region.</summary>
public enum AdUserLocation
{
    Unknown,
    InEU,
    OutsideEU,
}

/// <summary>The user's consent to personalised ads, as the SDK keeps it.</summary>
public enum AdConsentLevel
{
    Personalized,
    NonPersonalized,
    Unknown,
}

/// <summary>One progress report of an app-install ad's download.</summary>
public sealed record AdDownload(string PlacementId, AdEventArgs Info, long TotalBytes, long CurrentBytes, string FileName, string AppName);

/// <summary>Hears the downloads of app-install ads.</summary>
public interface IAdDownloadListener
{
    void Started(AdDownload download);
    void Updated(AdDownload download);
    void Paused(AdDownload download);
    void Failed(AdDownload download);
    void Finished(AdDownload download);
    void Installed(AdDownload download);
}

/// <summary>
/// The ads SDK as the desktop has it: its start-up settings are kept for inspection, and an
/// initialisation answers as a working SDK would, on a worker thread (callers must hop to the main thread
/// themselves); rewarded videos are <see cref="RewardedVideo"/>. The desktop shows no app-install ads, so
/// the download listener is kept and never called. Settings may be written from any thread.
/// </summary>
public static class AdsSdk
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> CustomMapValues = new();
    private static readonly Dictionary<string, Dictionary<string, string>> PlacementData = new();
    private static string _channel = "";
    private static string _subChannel = "";
    private static bool _debugLog;
    private static int _initCalls;
    private static string _appId = "";
    private static bool _started;
    private static int _clients;
    private static int _consentDialogs;
    private static AdUserLocation _location = AdUserLocation.OutsideEU;
    private static AdConsentLevel _consent = AdConsentLevel.Unknown;
    private static IAdDownloadListener? _downloadListener;

    static AdsSdk() => Engine.Player.RegisterReset(Reset);

    public static string Channel
    {
        get { lock (Gate) return _channel; }
    }

    public static string SubChannel
    {
        get { lock (Gate) return _subChannel; }
    }

    public static bool DebugLog
    {
        get { lock (Gate) return _debugLog; }
    }

    /// <summary>How many times the SDK was asked to initialise (a well-behaved host asks once).</summary>
    public static int InitCalls
    {
        get { lock (Gate) return _initCalls; }
    }

    /// <summary>The app id of the last initialisation.</summary>
    public static string AppId
    {
        get { lock (Gate) return _appId; }
    }

    /// <summary>Whether an initialisation succeeded; loads fail before it.</summary>
    public static bool IsStarted
    {
        get { lock (Gate) return _started; }
    }

    /// <summary>How many Android API clients were made (a well-behaved host makes one).</summary>
    public static int ApiClients
    {
        get { lock (Gate) return _clients; }
    }

    /// <summary>Where the SDK places the user when asked; the desktop answers outside the EU unless told otherwise.</summary>
    public static AdUserLocation UserLocation
    {
        get { lock (Gate) return _location; }
        set { lock (Gate) _location = value; }
    }

    public static AdConsentLevel ConsentLevel
    {
        get { lock (Gate) return _consent; }
        set { lock (Gate) _consent = value; }
    }

    /// <summary>How many times the consent dialog was asked for.</summary>
    public static int ConsentDialogs
    {
        get { lock (Gate) return _consentDialogs; }
    }

    public static IAdDownloadListener? DownloadListener
    {
        get { lock (Gate) return _downloadListener; }
    }

    /// <summary>Makes the SDK's client of the Android side.</summary>
    public static void CreateApiClient()
    {
        lock (Gate) _clients++;
    }

    /// <summary>Asks where the user is; the answer comes on a worker thread.</summary>
    public static void AskUserLocation(Action<AdUserLocation> onLocation)
    {
        ArgumentNullException.ThrowIfNull(onLocation);
        var location = UserLocation;
        ThreadPool.QueueUserWorkItem(_ => onLocation(location));
    }

    /// <summary>Shows the SDK's consent dialog; the desktop only counts it, as it has no such user.</summary>
    public static void ShowConsentDialog()
    {
        lock (Gate) _consentDialogs++;
    }

    public static void SetDownloadListener(IAdDownloadListener? listener)
    {
        lock (Gate) _downloadListener = listener;
    }

    /// <summary>An info line of the SDK's message tool, written to the engine log.</summary>
    public static void PrintInfo(string text) => Engine.EngineLog.Log("[ads] " + text);

    public static void SetChannel(string channel)
    {
        lock (Gate) _channel = channel ?? "";
    }

    public static void SetSubChannel(string subChannel)
    {
        lock (Gate) _subChannel = subChannel ?? "";
    }

    public static void SetLogDebug(bool on)
    {
        lock (Gate) _debugLog = on;
    }

    /// <summary>Key/values sent with every ad request.</summary>
    public static void InitCustomMap(IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        lock (Gate)
        {
            CustomMapValues.Clear();
            foreach (var (k, v) in values) CustomMapValues[k] = v;
        }
    }

    public static IReadOnlyDictionary<string, string> CustomMap
    {
        get { lock (Gate) return new Dictionary<string, string>(CustomMapValues); }
    }

    /// <summary>Key/values sent with the requests of one placement.</summary>
    public static void SetCustomDataForPlacement(IReadOnlyDictionary<string, string> values, string placementId)
    {
        ArgumentNullException.ThrowIfNull(values);
        lock (Gate) PlacementData[placementId ?? ""] = new Dictionary<string, string>(values);
    }

    public static IReadOnlyDictionary<string, string>? PlacementCustomData(string placementId)
    {
        lock (Gate) return PlacementData.TryGetValue(placementId ?? "", out var d) ? new Dictionary<string, string>(d) : null;
    }

    /// <summary>
    /// Starts the SDK with the app id and key; <paramref name="onSuccess"/> or <paramref name="onFail"/>
    /// (with the reason) is called on a worker thread. Without an app id or key the start fails, as the
    /// real SDK refuses an unconfigured app.
    /// </summary>
    public static void Init(string appId, string appKey, Action? onSuccess, Action<string>? onFail)
    {
        lock (Gate)
        {
            _initCalls++;
            _appId = appId ?? "";
        }
        var reason = string.IsNullOrEmpty(appId) ? "no app id is configured"
            : string.IsNullOrEmpty(appKey) ? "no app key is configured" : null;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            if (reason == null)
            {
                lock (Gate) _started = true;
                onSuccess?.Invoke();
            }
            else onFail?.Invoke(reason);
        });
    }

    private static void Reset()
    {
        lock (Gate)
        {
            CustomMapValues.Clear();
            PlacementData.Clear();
            _channel = _subChannel = _appId = "";
            _debugLog = _started = false;
            _initCalls = _clients = _consentDialogs = 0;
            _location = AdUserLocation.OutsideEU;
            _consent = AdConsentLevel.Unknown;
            _downloadListener = null;
        }
    }
}
