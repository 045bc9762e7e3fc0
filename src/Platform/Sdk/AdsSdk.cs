namespace Platform.Sdk;

/// <summary>
/// The rewarded-video ads SDK as the desktop has it: its start-up settings are kept for inspection, and an
/// initialisation answers as a working SDK would, on a worker thread (callers must hop to the main thread
/// themselves). Settings may be written from any thread.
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
            if (reason == null) onSuccess?.Invoke();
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
            _debugLog = false;
            _initCalls = 0;
        }
    }
}
