using System.Text.Json;

namespace Platform.Sdk;

/// <summary>The kind of an analytics event: plain, counted once, or updated by later events of its id.</summary>
public enum AnalyticsEventKind
{
    Plain,
    First,
    Updatable,
}

/// <summary>One event as the analytics SDK sent it, with the super properties merged in.</summary>
public sealed record AnalyticsEvent(
    string AppId,
    AnalyticsEventKind Kind,
    string Name,
    string? EventId,
    IReadOnlyDictionary<string, object?> Properties);

/// <summary>Answers the properties merged into every event of an analytics instance, asked anew per event.</summary>
public interface IDynamicSuperPropertiesProvider
{
    Dictionary<string, object?> GetDynamicSuperProperties();
}

/// <summary>
/// The analytics SDK as the desktop has it: events are recorded per instance (the app id "" is the default
/// instance), with the instance's dynamic super properties merged in, and appended as JSON lines to
/// <see cref="LogPath"/> when one is set. Safe to call from any thread.
/// </summary>
public static class AnalyticsSdk
{
    private static readonly object Gate = new();
    private static readonly List<AnalyticsEvent> Sent = [];
    private static readonly Dictionary<string, IDynamicSuperPropertiesProvider> Providers = new();
    private static readonly HashSet<string> FirstSent = [];
    private static string? _logPath;
    private static int _logouts;

    static AnalyticsSdk() => Engine.Player.RegisterReset(Reset);

    /// <summary>The JSON-lines file events are appended to; null (the default) records them in memory only.</summary>
    public static string? LogPath
    {
        get { lock (Gate) return _logPath; }
        set { lock (Gate) _logPath = value; }
    }

    public static IReadOnlyList<AnalyticsEvent> Events
    {
        get { lock (Gate) return Sent.ToArray(); }
    }

    public static int Logouts
    {
        get { lock (Gate) return _logouts; }
    }

    public static void Track(string name, string appId = "") =>
        Send(new AnalyticsEvent(appId, AnalyticsEventKind.Plain, name, null, new Dictionary<string, object?>()));

    /// <summary>Sends a first-time event; the SDK counts each name once per instance and drops repeats.</summary>
    public static void TrackFirst(string name, IReadOnlyDictionary<string, object?>? properties, string appId = "")
    {
        lock (Gate)
        {
            if (!FirstSent.Add(appId + "\n" + name)) return;
        }
        Send(new AnalyticsEvent(appId, AnalyticsEventKind.First, name, null, Copy(properties)));
    }

    public static void TrackUpdatable(string name, IReadOnlyDictionary<string, object?>? properties, string eventId,
        string appId = "") =>
        Send(new AnalyticsEvent(appId, AnalyticsEventKind.Updatable, name, eventId, Copy(properties)));

    public static void SetDynamicSuperPropertiesProvider(IDynamicSuperPropertiesProvider provider, string appId = "")
    {
        lock (Gate) Providers[appId] = provider;
    }

    public static void Logout()
    {
        lock (Gate) _logouts++;
    }

    private static Dictionary<string, object?> Copy(IReadOnlyDictionary<string, object?>? properties) =>
        properties == null ? new() : new Dictionary<string, object?>(properties);

    private static void Send(AnalyticsEvent e)
    {
        lock (Gate)
        {
            var properties = (Dictionary<string, object?>)e.Properties;
            if (Providers.TryGetValue(e.AppId, out var provider))
            {
                foreach (var (key, value) in provider.GetDynamicSuperProperties()) properties[key] = value;
            }
            Sent.Add(e);
            if (_logPath == null) return;
            var line = JsonSerializer.Serialize(new
            {
                appId = e.AppId,
                kind = e.Kind.ToString(),
                name = e.Name,
                eventId = e.EventId,
                properties = e.Properties,
            });
            File.AppendAllText(_logPath, line + "\n");
        }
    }

    private static void Reset()
    {
        lock (Gate)
        {
            Sent.Clear();
            Providers.Clear();
            FirstSent.Clear();
            _logPath = null;
            _logouts = 0;
        }
    }
}
