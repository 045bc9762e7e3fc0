using Platform.Engine;
using Platform.Tasks;

namespace Platform.Sdk;

/// <summary>What the ad network does with a placement's requests on the desktop.</summary>
public enum AdFill
{
    /// <summary>A load fills after <see cref="RewardedVideo.LoadSeconds"/>; a show plays and rewards.</summary>
    Fill,
    /// <summary>A load fails after <see cref="RewardedVideo.LoadSeconds"/> with <see cref="RewardedVideo.NoFillCode"/>.</summary>
    NoFill,
    /// <summary>A load fills, but the show fails at once with <see cref="RewardedVideo.PlayFailureCode"/>.</summary>
    PlayFailure,
}

/// <summary>The rewarded-video events an ad network reports.</summary>
public enum AdVideoEvent
{
    Loaded,
    LoadFailed,
    Started,
    Ended,
    Clicked,
    Closed,
    Reward,
    PlayFailed,
    AgainStarted,
    AgainEnded,
    AgainFailed,
    AgainClicked,
    AgainReward,
    SourceAttempt,
    SourceFilled,
    SourceLoadFailed,
    BiddingAttempt,
    BiddingFilled,
    BiddingFailed,
}

/// <summary>One event's data: the placement, the network's callback information, and for failures a code and message.</summary>
public sealed class AdEventArgs(string placementId, IReadOnlyDictionary<string, object?> info, string errorCode = "", string errorMessage = "")
    : EventArgs
{
    public string PlacementId { get; } = placementId;
    public IReadOnlyDictionary<string, object?> Info { get; } = info;
    public string ErrorCode { get; } = errorCode;
    public string ErrorMessage { get; } = errorMessage;

    /// <summary>The callback information as compact JSON text.</summary>
    public string InfoJson => System.Text.Json.JsonSerializer.Serialize(Info);
}

/// <summary>
/// Rewarded videos of the ads SDK as the desktop has it. Loads fill or fail as <see cref="Fill"/> says
/// after <see cref="LoadSeconds"/> of real time; a show plays <see cref="AdVideoOverlay"/> for its length and
/// then reports end, reward and close. Like a device's SDK it reports every event on a worker thread,
/// the events of one step in order; handlers must hop to the main thread themselves.
/// Threads: every member may be called from any thread; the timing runs on the main thread.
/// </summary>
public static class RewardedVideo
{
    public const string NotStartedCode = "2001";
    public const string NoFillCode = "4001";
    public const string NotReadyCode = "3002";
    public const string PlayFailureCode = "3001";

    private const float DefaultLoadSeconds = 1f;

    private static readonly object Gate = new();
    private static readonly Dictionary<AdVideoEvent, EventHandler<AdEventArgs>?> Handlers = new();
    private static readonly Dictionary<string, AdFill> Fills = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Ready = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Loading = new(StringComparer.Ordinal);
    private static readonly List<(string Placement, IReadOnlyDictionary<string, string> Extras)> LoadLog = new();
    private static readonly List<(string Placement, IReadOnlyDictionary<string, string> Extras)> ShowLog = new();
    private static AdFill _defaultFill = AdFill.Fill;
    private static float _loadSeconds = DefaultLoadSeconds;
    private static int _generation;

    static RewardedVideo() => Player.RegisterReset(Reset);

    /// <summary>What a placement without its own setting does.</summary>
    public static AdFill DefaultFill
    {
        get { lock (Gate) return _defaultFill; }
        set { lock (Gate) _defaultFill = value; }
    }

    /// <summary>Seconds of real time a load takes to fill or fail.</summary>
    public static float LoadSeconds
    {
        get { lock (Gate) return _loadSeconds; }
        set { lock (Gate) _loadSeconds = Math.Max(0f, value); }
    }

    public static void SetFill(string placementId, AdFill fill)
    {
        lock (Gate) Fills[placementId ?? ""] = fill;
    }

    /// <summary>The loads asked for, oldest first, with their extras.</summary>
    public static IReadOnlyList<(string Placement, IReadOnlyDictionary<string, string> Extras)> Loads
    {
        get { lock (Gate) return LoadLog.ToArray(); }
    }

    /// <summary>The shows asked for, oldest first, with their extras.</summary>
    public static IReadOnlyList<(string Placement, IReadOnlyDictionary<string, string> Extras)> Shows
    {
        get { lock (Gate) return ShowLog.ToArray(); }
    }

    public static void Subscribe(AdVideoEvent kind, EventHandler<AdEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (Gate) Handlers[kind] = (EventHandler<AdEventArgs>?)Delegate.Combine(Handlers.GetValueOrDefault(kind), handler);
    }

    public static void Unsubscribe(AdVideoEvent kind, EventHandler<AdEventArgs> handler)
    {
        lock (Gate) Handlers[kind] = (EventHandler<AdEventArgs>?)Delegate.Remove(Handlers.GetValueOrDefault(kind), handler);
    }

    public static bool IsReady(string placementId)
    {
        lock (Gate) return Ready.Contains(placementId ?? "");
    }

    /// <summary>Starts loading a video for the placement; a placement already ready or loading is left alone.</summary>
    public static void Load(string placementId, IReadOnlyDictionary<string, string>? extras = null)
    {
        placementId ??= "";
        AdFill fill;
        float seconds;
        lock (Gate)
        {
            LoadLog.Add((placementId, Copy(extras)));
            if (Ready.Contains(placementId) || !Loading.Add(placementId)) return;
            fill = Fills.GetValueOrDefault(placementId, _defaultFill);
            seconds = _loadSeconds;
        }
        if (!AdsSdk.IsStarted)
        {
            FinishLoad(placementId, false, NotStartedCode, "the SDK is not initialised");
            return;
        }
        Raise(placementId, (AdVideoEvent.SourceAttempt, "", ""));
        OnMainThread(generation => FrameTasks.Run(async () =>
        {
            await FrameTasks.Delay(seconds, DelayClock.Realtime);
            if (generation != Generation) return;
            FinishLoad(placementId, fill != AdFill.NoFill, NoFillCode, "no ad filled the request");
        }));
    }

    /// <summary>Shows the placement's ready video; without one the show fails with <see cref="NotReadyCode"/>.</summary>
    public static void Show(string placementId, IReadOnlyDictionary<string, string>? extras = null)
    {
        placementId ??= "";
        bool ready;
        AdFill fill;
        lock (Gate)
        {
            ShowLog.Add((placementId, Copy(extras)));
            ready = Ready.Remove(placementId);
            fill = Fills.GetValueOrDefault(placementId, _defaultFill);
        }
        if (!ready)
        {
            Raise(placementId, (AdVideoEvent.PlayFailed, NotReadyCode, "no video is ready for the placement"));
            return;
        }
        if (fill == AdFill.PlayFailure)
        {
            Raise(placementId, (AdVideoEvent.PlayFailed, PlayFailureCode, "the video could not be played"));
            return;
        }
        OnMainThread(generation =>
        {
            var playing = AdVideoOverlay.Play(placementId, AdVideoOverlay.VideoSeconds,
                () => Raise(placementId, (AdVideoEvent.Ended, "", ""), (AdVideoEvent.Reward, "", ""), (AdVideoEvent.Closed, "", "")),
                () => Raise(placementId, (AdVideoEvent.Clicked, "", "")));
            if (playing) Raise(placementId, (AdVideoEvent.Started, "", ""));
            else Raise(placementId, (AdVideoEvent.PlayFailed, PlayFailureCode, "another video is playing"));
        });
    }

    private static int Generation
    {
        get { lock (Gate) return _generation; }
    }

    private static void FinishLoad(string placementId, bool filled, string code, string message)
    {
        lock (Gate)
        {
            Loading.Remove(placementId);
            if (filled) Ready.Add(placementId);
        }
        if (filled) Raise(placementId, (AdVideoEvent.SourceFilled, "", ""), (AdVideoEvent.Loaded, "", ""));
        else Raise(placementId, (AdVideoEvent.SourceLoadFailed, code, message), (AdVideoEvent.LoadFailed, code, message));
    }

    private static void OnMainThread(Action<int> action)
    {
        var generation = Generation;
        if (MainThread.IsMainThread) action(generation);
        else MainThread.Post(() => action(generation));
    }

    /// <summary>Reports the events in order on one worker thread.</summary>
    private static void Raise(string placementId, params (AdVideoEvent Kind, string Code, string Message)[] events)
    {
        var info = new Dictionary<string, object?>
        {
            ["adunit_id"] = placementId,
            ["network_name"] = "desktop",
            ["adsource_price"] = 0,
        };
        var batch = new List<(EventHandler<AdEventArgs> Handler, AdEventArgs Args)>();
        lock (Gate)
        {
            foreach (var (kind, code, message) in events)
                if (Handlers.GetValueOrDefault(kind) is { } handler) batch.Add((handler, new AdEventArgs(placementId, info, code, message)));
        }
        if (batch.Count == 0) return;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            foreach (var (handler, args) in batch)
            {
                try
                {
                    handler(null, args);
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex);
                }
            }
        });
    }

    private static Dictionary<string, string> Copy(IReadOnlyDictionary<string, string>? extras) =>
        extras == null ? new() : new Dictionary<string, string>(extras);

    private static void Reset()
    {
        lock (Gate)
        {
            _generation++;
            Handlers.Clear();
            Fills.Clear();
            Ready.Clear();
            Loading.Clear();
            LoadLog.Clear();
            ShowLog.Clear();
            _defaultFill = AdFill.Fill;
            _loadSeconds = DefaultLoadSeconds;
        }
    }
}
