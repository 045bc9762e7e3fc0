using Platform.Sdk;

/// <summary>The script module's road to the analytics SDK; every event goes to its default instance unless named.</summary>
public static class AnalyticsManager
{
    public static void UpdatableEvent(string enentName, Dictionary<string, object?> data, string eventId) =>
        AnalyticsSdk.TrackUpdatable(enentName, data, eventId);

    public static void FirstEvent(string enentName, Dictionary<string, object?> data) =>
        AnalyticsSdk.TrackFirst(enentName, data);

    public static void NormalTrack(string enentName, string appId = "") => AnalyticsSdk.Track(enentName, appId);

    public static void SetDynamicSuperProperties(int userId, string channelId, int serverId) =>
        AnalyticsSdk.SetDynamicSuperPropertiesProvider(new DynamicProp(userId, channelId, serverId));
}

/// <summary>The user, channel and server merged into every analytics event.</summary>
public class DynamicProp(int userId, string channelId, int serverId) : IDynamicSuperPropertiesProvider
{
    private readonly int userId = userId;
    private readonly string channelId = channelId;
    private readonly int serverId = serverId;

    public DynamicProp() : this(-1, "-1", -1) { }

    public virtual Dictionary<string, object?> GetDynamicSuperProperties() =>
        new() { ["userId"] = userId, ["channelId"] = channelId, ["serverId"] = serverId };
}

/// <summary>The names of the events the host itself defines.</summary>
public static class AnalyticsEventName
{
    public const string Music = "music";
    public const string Effect = "effect";
    public const string ReverseGameButton = "reverseGameButton";
    public const string ChatFrameSize = "chatFrameSize";
    public const string TargetSystem = "targetSystem";
    public const string LookNotice = "lookNotice";
    public const string OpenShoppingMall = "openShoppingMall";
}
