using System.Text.Json.Nodes;
using Platform.Json;
using Platform.Net;

/// <summary>
/// The long connection to the game server's connector. The request layer offers it every request that may
/// travel on it; it takes one only while it is connected with a client. Connecting (and so a client) comes
/// with the connection manager itself; until then nothing connects, every offer is refused, and requests
/// go by HTTP.
/// </summary>
public class PomeloManager : MonoSingleton<PomeloManager>
{
    /// <summary>State of the connection.</summary>
    public NetWorkState status = NetWorkState.CLOSED;

    /// <summary>The protocol client of the open connection; none while there is no connection.</summary>
    public static LongConnectionClient? client;

    /// <summary>The channel meaning "no connection is wanted".</summary>
    public const string OfflineChannelId = "offline";

    /// <summary>The channel to enter.</summary>
    public string channelId = OfflineChannelId;

    /// <summary>Automatic reconnection is armed.</summary>
    public bool isReconnect;

    /// <summary>Reconnect attempts since the last time the connection was up.</summary>
    public int times;

    /// <summary>
    /// Offers a request's sending copy: true when the connection took it and <paramref name="cb"/> (error, body)
    /// will get its reply; false (nothing sent) without a "route", while not connected, or without a client.
    /// </summary>
    public bool Request(JsonObject treeNode, Action<string?, string?>? cb)
    {
        var route = treeNode.ReadText("route");
        if (string.IsNullOrEmpty(route) || status != NetWorkState.CONNECTED || client == null) return false;
        // No client is ever made without the connection manager, so no request reaches this point yet.
        return false;
    }

    /// <summary>
    /// Drops the connection and disarms reconnection; a logout also forgets the channel and the attempts,
    /// so that nothing comes back until the next connect.
    /// </summary>
    public void DisConnect(bool isLogout = false)
    {
        if (isLogout)
        {
            times = 0;
            channelId = OfflineChannelId;
        }
        isReconnect = false;
        if (client == null) return;
        status = NetWorkState.DISCONNECTED;
        var old = client;
        client = null;
        old.Disconnect();
        old.Dispose();
    }

    internal static void ResetClient() => client = null;
}
