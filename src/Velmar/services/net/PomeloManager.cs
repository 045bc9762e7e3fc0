using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Json;
using Platform.Net;

/// <summary>
/// The game's long connection to its connector server: enters the channel named in the login data, carries
/// the request layer's routed requests with their replies, turns the server's pushes into bus events, fails
/// requests that wait too long, and reconnects by itself (asking the game server for a new connector every
/// second attempt).
/// <para>
/// Threads: the protocol client's callbacks (states, the handshake, replies, pushes) run on socket threads
/// and only queue a record under <see cref="gate"/>; the main thread handles one record per frame. The
/// pending requests, the queue and the client reference are touched under the lock; everything else
/// (status, timers, counters, bus events, the loading panel) on the main thread only.
/// </para>
/// </summary>
public partial class PomeloManager : MonoSingleton<PomeloManager>
{
    public const string OfflineChannelId = "offline";
    public const string ChatRoute = "chat.chatHandler.send";

    /// <summary>Request-body members that never go out over the connection.</summary>
    public static readonly string[] fiterList = ["args", "route", "token"];

    /// <summary>The pushes subscribed at every connect.</summary>
    private static readonly string[] PushRoutes = ["onChat", "onAdd", "onLeave", "onSysPush", "onStep"];

    /// <summary>State of the connection.</summary>
    public NetWorkState status { get; internal set; } = NetWorkState.CLOSED;

    /// <summary>The protocol client of the open connection; none while there is no connection.</summary>
    public static LongConnectionClient? client;

    /// <summary>The single subscriber of the "onStep" push (socket body as received).</summary>
    public static Action<MessageBody>? onStep;

    // The player's token goes with every request; it is never logged.
    public string myToken = "";
    public string channelId = OfflineChannelId;
    public string host = "127.0.0.1";
    public int port = 3014;
    public JsonData? connectData;
    public JsonData? backupConnectData;
    public string? backupToken;

    public bool isReconnect;
    public bool isActive = true;

    /// <summary>Reconnect timer, in accumulated fixed steps.</summary>
    public float time;
    public float reconnecttime = 2f;

    /// <summary>Reconnect attempts since the last CONNECTED.</summary>
    public int times;
    public int reconnectTimes = 5;

    /// <summary>Every attempt whose number is a multiple of this asks the game server for a new connector.</summary>
    public int reDispatchConnectorTimes = 2;

    /// <summary>Time-out sweep timer and period, in unscaled seconds.</summary>
    public float timeoutTime = 1f;
    public float timeoutCheckT = 1f;

    /// <summary>Age in game seconds after which a pending request fails.</summary>
    public float timeoutT = 3f;

    /// <summary>Guards the queue, the spare records, the pending requests and the client reference.</summary>
    private readonly object gate = new();

    /// <summary>
    /// Requests waiting for their reply, one entry per request: a second request on a route does not take the
    /// first one's callback, and each reply reaches the caller of its own request.
    /// </summary>
    private readonly Dictionary<int, PendingRequest> methdCbDict = new();

    private readonly Queue<PomeloEventInfo> eventInfos = new();
    private readonly Stack<PomeloEventInfo> eventCacheInfos = new();
    private int lastRequestId;

    private sealed class PendingRequest(string route, Action<string?, string?>? callback, float requestT)
    {
        public readonly string Route = route;
        public readonly Action<string?, string?>? Callback = callback;
        public readonly float RequestT = requestT;
    }

    /// <summary>Requests sent and not yet answered or timed out.</summary>
    public int PendingRequests
    {
        get { lock (gate) return methdCbDict.Count; }
    }

    private bool ConnectionWanted => channelId != OfflineChannelId;

    // ---- connecting ------------------------------------------------------------------------------------

    /// <summary>
    /// Connects (or reconnects) with the player's token and the login data {"channelId","host","port","route",
    /// "param"}. A channel "offline" or none keeps the data but wants no connection: an existing client stays.
    /// </summary>
    public void Connect(string token, JsonData? loginData)
    {
        connectData = loginData;
        channelId = loginData.GetValueString("channelId", OfflineChannelId);
        if (channelId.Length == 0) channelId = OfflineChannelId;
        if (!ConnectionWanted) return;

        host = loginData.GetValueString("host");
        port = loginData.GetValueInt("port");
        var enterRoute = loginData.GetValueString("route");
        var enterBody = EnterBody(token, loginData);

        DisConnect();
        time = 0;
        isReconnect = true;
        myToken = token ?? "";
        LoadingPanel("DoRequest");

        var fresh = new LongConnectionClient();
        fresh.NetWorkStateChanged += state => OnClientState(fresh, state);
        foreach (var route in PushRoutes)
        {
            var eventName = PushEventName(route);
            fresh.On(route, body => Enqueue(fresh, eventName, body, null));
        }
        lock (gate) client = fresh;

        var (connectHost, connectPort) = (host, port);
        Task.Run(() =>
        {
            try
            {
                fresh.Connect(connectHost, connectPort, _ => Enter(fresh, enterRoute, enterBody));
            }
            catch (Exception ex)
            {
                LogHelper.LogError("PomeloManager: connect failed: " + ex.Message);
            }
        });
    }

    /// <summary>Drops the connection; with <paramref name="isLogout"/> also forgets the channel and every pending request.</summary>
    public void DisConnect(bool isLogout = false)
    {
        if (isLogout)
        {
            times = 0;
            channelId = OfflineChannelId;
        }
        isReconnect = false;
        LongConnectionClient? old;
        lock (gate)
        {
            old = client;
            client = null;
            // After a logout no old request may time out into a resend on the next player's session.
            if (isLogout) methdCbDict.Clear();
        }
        if (old == null) return;
        status = NetWorkState.DISCONNECTED;
        old.Dispose();
    }

    /// <summary>Saves the current login data and token for <see cref="RecoveryBackupConnect"/>.</summary>
    public void BackupConnect()
    {
        backupConnectData = connectData;
        backupToken = myToken;
    }

    public void RecoveryBackupConnect() => Connect(backupToken ?? "", backupConnectData);

    /// <summary>The enter-channel body: the token and the compact text of {"channelId", then the login "param" members}.</summary>
    private byte[] EnterBody(string token, JsonData? loginData)
    {
        var param = JsonData.NewObject();
        param["channelId"] = channelId;
        if (loginData != null && loginData.TryGetValue("param", out var extra) && extra is { IsObject: true })
            foreach (var (key, value) in extra.Members) param[key] = value;
        return WriteBody(token, param.ToJson(), target: null, channel: null);
    }

    /// <summary>Handshake callback (socket thread): enters the channel; the reply is queued as "OnConnectSucc".</summary>
    private void Enter(LongConnectionClient from, string route, byte[] body)
    {
        try
        {
            from.Request(route, body, reply => Enqueue(from, OnConnectSuccEvent, reply, null));
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            LogHelper.LogError("PomeloManager: entering the channel failed: " + ex.Message);
        }
    }

    // ---- requests ----------------------------------------------------------------------------------------

    /// <summary>
    /// The request layer's offer of a sending copy: true when the connection took it and <paramref name="cb"/>
    /// (error, body) will get its reply; false (nothing sent, nothing changed) without a "route", without a
    /// client, or while not connected.
    /// </summary>
    public bool Request(JsonObject treeNode, Action<string?, string?>? cb)
    {
        ArgumentNullException.ThrowIfNull(treeNode);
        var route = treeNode.ReadText("route");
        if (string.IsNullOrEmpty(route) || status != NetWorkState.CONNECTED) return false;
        lock (gate)
        {
            if (client == null) return false;
        }
        if (treeNode["args"] is JsonObject args)
        {
            foreach (var (key, value) in args.ToArray()) treeNode[key] = value?.DeepClone();
        }
        foreach (var key in fiterList) treeNode.Remove(key);
        return Request(route, treeNode.ToText(), cb);
    }

    /// <summary>
    /// Sends one request on <paramref name="route"/> with <paramref name="param"/> as its "param" text;
    /// <paramref name="cb"/> (error, body) gets the reply, "超时" after <see cref="timeoutT"/> game seconds,
    /// or {"code":500} when it could not be sent.
    /// </summary>
    public bool Request(string route, string param, Action<string?, string?>? cb)
    {
        ArgumentNullException.ThrowIfNull(route);
        int id;
        LongConnectionClient? current;
        lock (gate)
        {
            id = ++lastRequestId;
            methdCbDict[id] = new PendingRequest(route, cb, Utility.GetNowGameTime());
            current = client;
        }
        try
        {
            if (current == null) throw new InvalidOperationException("The connection is closed.");
            current.Request(route, WriteBody(myToken, param, "*", null), reply => OnReply(current, id, reply));
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            var failure = new JsonObject { ["code"] = 500, ["message"] = ex.Message };
            OnReply(current, id, MessageBody.FromText(failure.ToText()));
        }
        return true;
    }

    /// <summary>Sends a chat message to the channel (the reply is ignored); only while connected.</summary>
    public void SendMsg(string msg, string target = "*")
    {
        var current = ConnectedClient();
        if (current == null) return;
        try
        {
            current.Request(ChatRoute, WriteBody(myToken, msg ?? "", target ?? "*", channelId), static _ => { });
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            LogHelper.LogError("PomeloManager: chat not sent: " + ex.Message);
        }
    }

    /// <summary>Sends a one-way message; only while connected.</summary>
    public void Notify(string route, JsonNode? msg)
    {
        var current = ConnectedClient();
        if (current == null) return;
        try
        {
            current.Notify(route, msg);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            LogHelper.LogError("PomeloManager: notify not sent: " + ex.Message);
        }
    }

    /// <summary>Sets the single subscriber of the "onStep" push; a later call replaces it.</summary>
    public void SubscribeOnStep(Action<MessageBody>? action) => onStep = action;

    private LongConnectionClient? ConnectedClient()
    {
        if (status != NetWorkState.CONNECTED) return null;
        lock (gate) return client;
    }

    /// <summary>Reply of a request (socket thread): queued with its callback, or dropped once the request timed out.</summary>
    private void OnReply(LongConnectionClient? from, int id, MessageBody reply)
    {
        lock (gate)
        {
            if (!methdCbDict.Remove(id, out var pending)) return;
            EnqueueLocked(from, OnRequestEvent, reply, pending.Callback ?? NoCallback);
        }
    }

    private static readonly Action<string?, string?> NoCallback = static (_, _) => { };

    /// <summary>{"param", "myToken", "target", "channelId"} as UTF-8 JSON; the members without a value are left out.</summary>
    // Texts go out as UTF-8 rather than \uXXXX escapes.
    private static readonly JsonWriterOptions BodyWriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static byte[] WriteBody(string token, string param, string? target, string? channel)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + param.Length * 3);
        using (var writer = new Utf8JsonWriter(buffer, BodyWriterOptions))
        {
            writer.WriteStartObject();
            if (target == null && channel == null)
            {
                // The enter-channel body: the token first.
                writer.WriteString("myToken", token);
                writer.WriteString("param", param);
            }
            else
            {
                writer.WriteString("param", param);
                writer.WriteString("myToken", token);
                writer.WriteString("target", target);
                if (channel != null) writer.WriteString("channelId", channel);
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    internal static void ResetClient()
    {
        client?.Dispose();
        client = null;
        onStep = null;
    }
}
