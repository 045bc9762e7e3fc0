using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace GameServer;

/// <summary>
/// What the server answers with, in memory and seeded from "server.json" of the data folder. Tests and the
/// embedding player change it while the server runs; every reply reads it afresh.
/// </summary>
public sealed class ServerState
{
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);

    /// <summary>What "/login/checkUpdate" orders.</summary>
    public UpdateOrder Update { get; set; }

    public string StrongUpdateDesc { get; set; } = "";

    /// <summary>Store page of an application update; may be empty.</summary>
    public string StrongUpdateUrl { get; set; } = "";

    public string HotUpdateDesc { get; set; } = "";

    public int HotUpdateIsWhite { get; set; }

    /// <summary>Content root sent with the update check; none sends this server's own content root.</summary>
    public string? ContentUrl { get; set; }

    /// <summary>The switches handed to the game with the update check.</summary>
    public JsonObject SdkSwitches { get; set; } = new();

    /// <summary>Mark of the configuration: names the host's local copy.</summary>
    public string ConfigMark { get; set; } = "";

    public ConfigDocument Config { get; set; } = ConfigDocument.FromJson("{}");

    /// <summary>Channel of the long connection named in the login data.</summary>
    public string ChannelId { get; set; } = "";

    public string EnterRoute { get; set; } = "";

    /// <summary>Port of the long-connection connector named in the login data.</summary>
    public int ConnectorPort { get; set; }

    /// <summary>The error code and message "/login/login" refuses every login with; none lets logins in.</summary>
    public (string Code, string Message)? LoginRefusal { get; set; }

    /// <summary>Seconds added to the server clock sent as "t".</summary>
    public int ClockOffsetSeconds { get; set; }

    /// <summary>Requests received, by path.</summary>
    public int Received(string path) => _hits.TryGetValue("path:" + path, out var n) ? n : 0;

    /// <summary>Counts one more request with this key and returns the count.</summary>
    internal int Count(string key) => _hits.AddOrUpdate(key, 1, (_, n) => n + 1);

    public static ServerState FromFolder(string folder)
    {
        var state = new ServerState();
        var file = Path.Combine(folder, "server.json");
        var seed = File.Exists(file) ? JsonNode.Parse(File.ReadAllText(file)) as JsonObject : null;
        if (seed != null)
        {
            state.Update = Enum.TryParse<UpdateOrder>(Text(seed, "update"), ignoreCase: true, out var order) ? order : UpdateOrder.None;
            state.StrongUpdateDesc = Text(seed["strongUpdate"], "desc");
            state.StrongUpdateUrl = Text(seed["strongUpdate"], "url");
            state.HotUpdateDesc = Text(seed["hotUpdate"], "desc");
            state.HotUpdateIsWhite = (int?)seed["hotUpdate"]?["isWhite"] ?? 0;
            state.SdkSwitches = seed["sdkSwitchChange"]?.DeepClone() as JsonObject ?? new JsonObject();
            state.ConfigMark = Text(seed, "configMark");
            state.ChannelId = Text(seed, "channelId");
            state.EnterRoute = Text(seed, "enterRoute");
            state.ConnectorPort = (int?)seed["connectorPort"] ?? 3014;
        }
        state.Config = ConfigDocument.FromFolder(Path.Combine(folder, "config"));
        return state;
    }

    private static string Text(JsonNode? node, string key) => node?[key]?.GetValue<string>() ?? "";
}
