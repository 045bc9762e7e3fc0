using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Net;

namespace GameServer;

/// <summary>
/// The long-connection connector of the sample server, on a TCP port of 127.0.0.1: handshake with the
/// heartbeat interval and the route dictionary, heartbeats both ways, requests with replies, notifies,
/// pushes and kick. It serves the enter route (joining a channel, "onAdd" to the others; "onLeave" when a
/// client goes), chat on "chat.chatHandler.send" (pushed as "onChat"), and any game route a test or the
/// player registers with <see cref="Handle"/>. The test hooks push any event, send raw bytes, kick or drop
/// every client, stop heartbeating, and stop and start the listener.
/// <para>
/// Heartbeats: every client heartbeat is answered at once, whoever started (unless the server sent one
/// less than half an interval before, so that a client answering at once cannot start a storm), and the
/// server sends its own every interval from the ack on. A client is timed out when a heartbeat of the
/// server has gone two intervals with nothing at all received after it: a client that only answers, one
/// interval late, keeps its link, and one that goes silent is closed. A socket still short of the
/// handshake ack after one interval (10 s without heartbeats) is closed, so stalled sockets cannot pile up.
/// </para>
/// <para>Threads: one accept loop and one read loop per client; the members may be called from any thread.</para>
/// </summary>
public sealed class ConnectorServer : IDisposable
{
    public const string ChatRoute = "chat.chatHandler.send";
    public const string EchoRoute = "connector.testHandler.echo";

    /// <summary>How long a socket may take to the handshake ack when no heartbeat interval is set.</summary>
    private static readonly TimeSpan HandshakeWaitWithoutHeartbeat = TimeSpan.FromSeconds(10);

    private readonly ServerState _state;
    private readonly ConcurrentDictionary<int, Session> _sessions = new();
    private readonly ConcurrentDictionary<string, Func<ConnectorRequest, JsonNode?>> _routes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ushort> _dict;
    private readonly Dictionary<ushort, string> _routeNames;
    private TcpListener? _listener;
    private CancellationTokenSource _cts = new();
    private int _nextUid;

    public ConnectorServer(ServerState state, int port = 0, double heartbeatSeconds = 10)
    {
        _state = state;
        HeartbeatSeconds = heartbeatSeconds;
        // The routes every client uses go by their 2-byte codes.
        _dict = new Dictionary<string, ushort>(StringComparer.Ordinal) { ["onChat"] = 1, ["onAdd"] = 2, ["onLeave"] = 3, ["onSysPush"] = 4, ["onStep"] = 5, [ChatRoute] = 6 };
        if (state.EnterRoute.Length > 0) _dict.TryAdd(state.EnterRoute, 7);
        _routeNames = _dict.ToDictionary(p => p.Value, p => p.Key);
        Handle(EchoRoute, request => Envelope(new JsonObject { ["echoChange"] = request.Param?.DeepClone() }));
        Port = port;
        Start();
    }

    /// <summary>The port on 127.0.0.1; chosen at the first start when 0 was asked for, then kept.</summary>
    public int Port { get; private set; }

    /// <summary>Heartbeat interval sent in the handshake; 0 asks for none.</summary>
    public double HeartbeatSeconds { get; set; }

    /// <summary>True: the server sends a heartbeat every interval of its own accord (as well as answering); false: it only answers the client's.</summary>
    public bool ServerStartsHeartbeat { get; set; } = true;

    /// <summary>Test hook: false stops the server sending and answering heartbeats (it still reads).</summary>
    public bool Heartbeating { get; set; } = true;

    /// <summary>Clients past the handshake.</summary>
    public int Clients => _sessions.Values.Count(s => s.Handshaken);

    /// <summary>Sockets open, those still in the handshake included.</summary>
    public int Connections => _sessions.Count;

    /// <summary>Packages received, heartbeats included, since the start.</summary>
    public long PackagesReceived => Interlocked.Read(ref _packagesReceived);

    private long _packagesReceived;

    /// <summary>
    /// Serves a game route: the handler gets the request and returns the reply body (an envelope), or null
    /// for no reply at all. Replaces an earlier handler of the route.
    /// </summary>
    public void Handle(string route, Func<ConnectorRequest, JsonNode?> handler) => _routes[route] = handler;

    /// <summary>
    /// Listens (again, after <see cref="Stop"/>, on the same port); does nothing while listening. Throws a
    /// <see cref="SocketException"/> when the port is taken.
    /// </summary>
    public void Start()
    {
        if (_listener != null) return;
        _cts = new CancellationTokenSource();
        // No ReuseAddress: here it also lets a second server listen on the same port, and the kernel would
        // share the clients between the two. A restart on the port still binds past its closed connections.
        var listener = new TcpListener(IPAddress.Loopback, Port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _listener = listener;
        _ = Task.Run(() => AcceptLoop(listener, _cts.Token));
    }

    /// <summary>Stops listening and closes every client, as a connector going down does.</summary>
    public void Stop()
    {
        var listener = _listener;
        _listener = null;
        if (listener == null) return;
        _cts.Cancel();
        listener.Stop();
        DropAll();
    }

    public void Dispose()
    {
        Stop();
        _cts.Dispose();
    }

    /// <summary>Pushes an event to every client of the channel, or to every client when none is named.</summary>
    public void Push(string route, JsonNode? body, string? channelId = null)
    {
        var package = PomeloCodec.EncodeDataPackage(MessageType.Push, 0, route, Utf8(body), _dict);
        foreach (var session in _sessions.Values)
            if (session.Handshaken && (channelId == null || session.Channel == channelId)) session.Send(package);
    }

    /// <summary>Sends bytes as they are to every client past the handshake (malformed packages, for tests).</summary>
    public void SendRaw(byte[] bytes)
    {
        foreach (var session in _sessions.Values)
            if (session.Handshaken) session.Send(bytes);
    }

    /// <summary>Kicks every client: a kick package, then the connection closes.</summary>
    public void KickAll(string reason = "kick")
    {
        var package = PomeloCodec.EncodePackage(PackageType.Kick, Utf8(new JsonObject { ["reason"] = reason }));
        foreach (var session in _sessions.Values)
        {
            session.Send(package);
            Close(session);
        }
    }

    /// <summary>Closes every client's connection without a word.</summary>
    public void DropAll()
    {
        foreach (var session in _sessions.Values) Close(session);
    }

    /// <summary>A reply envelope with a result, as the game routes answer.</summary>
    public JsonObject Envelope(JsonNode? result, string? code = null, string? message = null)
    {
        var envelope = new JsonObject();
        if (code != null) envelope["code"] = code;
        if (message != null) envelope["message"] = message;
        envelope["result"] = result;
        envelope["isZip"] = 0;
        envelope["t"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + _state.ClockOffsetSeconds;
        return envelope;
    }

    private async Task AcceptLoop(TcpListener listener, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(cancel).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            socket.NoDelay = true;
            var session = new Session(socket, Interlocked.Increment(ref _nextUid));
            _sessions[session.Number] = session;
            _ = Task.Run(() => ReadLoop(session), CancellationToken.None);
            _ = Task.Run(() => AwaitHandshake(session, HandshakeWait), CancellationToken.None);
        }
    }

    private TimeSpan HandshakeWait => HeartbeatSeconds > 0 ? TimeSpan.FromSeconds(HeartbeatSeconds) : HandshakeWaitWithoutHeartbeat;

    /// <summary>Closes the session unless its handshake ack has come within the wait, however little it sent.</summary>
    private async Task AwaitHandshake(Session session, TimeSpan wait)
    {
        try
        {
            await Task.Delay(wait, session.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!session.Handshaken) Close(session);
    }

    private async Task ReadLoop(Session session)
    {
        var framer = new PackageFramer(1024 * 1024);
        var buffer = new byte[16 * 1024];
        var packages = new List<Package>();
        try
        {
            while (!session.Closed)
            {
                var n = await session.Socket.ReceiveAsync(buffer, SocketFlags.None, session.Token).ConfigureAwait(false);
                if (n == 0 || !framer.Feed(buffer.AsSpan(0, n), packages)) break;
                session.MarkReceived();
                foreach (var package in packages)
                {
                    Interlocked.Increment(ref _packagesReceived);
                    if (!HandlePackage(session, package)) return;
                }
                packages.Clear();
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException) { }
        finally
        {
            Close(session);
        }
    }

    /// <summary>Handles one package from a client; false when the client must go.</summary>
    private bool HandlePackage(Session session, Package package)
    {
        switch (package.Type)
        {
            case PackageType.Handshake:
                session.Send(PomeloCodec.EncodePackage(PackageType.Handshake, Utf8(HandshakeReply())));
                return true;
            case PackageType.HandshakeAck:
                session.Handshaken = true;
                if (HeartbeatSeconds > 0) _ = Task.Run(() => Heartbeat(session));
                return true;
            case PackageType.Heartbeat:
                // Answered whoever started: a client that waits for the server's first and one that sends its own
                // both keep the link. Like the server's own, an answer is timed out when it goes unanswered.
                if (Heartbeating && session.Handshaken && HeartbeatSeconds > 0
                    && session.SinceHeartbeatSent >= TimeSpan.FromSeconds(HeartbeatSeconds / 2))
                    SendHeartbeat(session);
                return true;
            case PackageType.Data when session.Handshaken:
                return PomeloCodec.TryDecodeMessage(package.Body, _routeNames, 1024 * 1024, out var message, out _) && HandleMessage(session, message!);
            default:
                return false;
        }
    }

    private JsonObject HandshakeReply()
    {
        var dict = new JsonObject();
        foreach (var (route, code) in _dict) dict[route] = code;
        return new JsonObject
        {
            ["code"] = 200,
            ["sys"] = new JsonObject { ["heartbeat"] = HeartbeatSeconds, ["dict"] = dict },
            ["user"] = new JsonObject(),
        };
    }

    private bool HandleMessage(Session session, Message message)
    {
        if (message.Type is not (MessageType.Request or MessageType.Notify)) return false;
        var route = message.Route ?? "";
        JsonObject? body;
        try
        {
            body = JsonNode.Parse(message.Body) as JsonObject;
        }
        catch (JsonException)
        {
            body = null;
        }
        JsonNode? reply;
        if (body == null) reply = Envelope(null, "JsonError", "消息体不是 JSON 对象");
        else if (route == _state.EnterRoute) reply = Enter(session, body);
        else if (route == ChatRoute) reply = Chat(session, body);
        else if (_routes.TryGetValue(route, out var handler)) reply = handler(new ConnectorRequest(route, session.Uid, session.Channel, body));
        else reply = Envelope(null, "RouteNotFound", "没有这个接口: " + route);

        if (message.Type == MessageType.Request && reply != null)
            session.Send(PomeloCodec.EncodeDataPackage(MessageType.Response, message.Id, null, Utf8(reply)));
        return true;
    }

    private JsonObject Enter(Session session, JsonObject body)
    {
        if (string.IsNullOrEmpty(Text(body["myToken"]))) return Envelope(null, "UserNotLogin", "请先登录");
        JsonObject? param = null;
        try
        {
            param = JsonNode.Parse(Text(body["param"]) ?? "") as JsonObject;
        }
        catch (JsonException) { }
        var channel = Text(param?["channelId"]);
        if (string.IsNullOrEmpty(channel)) return Envelope(null, "ChannelError", "没有频道");

        session.Channel = channel;
        Push("onAdd", new JsonObject { ["user"] = session.Uid, ["channelId"] = channel }, channel, except: session);
        return Envelope(new JsonObject { ["enterChannelChange"] = new JsonObject { ["user"] = session.Uid, ["channelId"] = channel } });
    }

    private JsonObject Chat(Session session, JsonObject body)
    {
        if (session.Channel == null) return Envelope(null, "ChannelError", "没有进入频道");
        var target = Text(body["target"]) ?? "*";
        var push = PomeloCodec.EncodeDataPackage(MessageType.Push, 0, "onChat", Utf8(new JsonObject
        {
            ["from"] = session.Uid,
            ["target"] = target,
            ["msg"] = Text(body["param"]) ?? "",
        }), _dict);
        foreach (var other in _sessions.Values)
        {
            if (other.Channel != session.Channel) continue;
            if (target == "*" || other.Uid == target || other == session) other.Send(push);
        }
        return Envelope(new JsonObject());
    }

    private void Push(string route, JsonNode body, string channel, Session except)
    {
        var package = PomeloCodec.EncodeDataPackage(MessageType.Push, 0, route, Utf8(body), _dict);
        foreach (var other in _sessions.Values)
            if (other != except && other.Channel == channel) other.Send(package);
    }

    private static void SendHeartbeat(Session session)
    {
        session.MarkHeartbeatSent();
        session.Send(PomeloCodec.EncodePackage(PackageType.Heartbeat, []));
    }

    /// <summary>
    /// Sends the server's heartbeat every interval from the ack on and times the client out two intervals after
    /// a heartbeat it left unanswered. The time-out does not run from the last package: a client that answers
    /// one interval late is silent for a whole interval after every answer, by design.
    /// </summary>
    private async Task Heartbeat(Session session)
    {
        var interval = TimeSpan.FromSeconds(HeartbeatSeconds);
        var lastSent = Stopwatch.GetTimestamp();
        var period = TimeSpan.FromMilliseconds(Math.Clamp(interval.TotalMilliseconds / 4, 10, 1000));
        try
        {
            while (!session.Closed)
            {
                await Task.Delay(period, session.Token).ConfigureAwait(false);
                if (session.UnansweredFor > interval * 2)
                {
                    Close(session);
                    return;
                }
                if (ServerStartsHeartbeat && Heartbeating && Stopwatch.GetElapsedTime(lastSent) >= interval)
                {
                    lastSent = Stopwatch.GetTimestamp();
                    SendHeartbeat(session);
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    private void Close(Session session)
    {
        if (!session.Close()) return;
        session.Dispose();
        _sessions.TryRemove(session.Number, out _);
        if (session.Channel is { } channel)
            Push("onLeave", new JsonObject { ["user"] = session.Uid, ["channelId"] = channel }, channel, except: session);
    }

    private static string? Text(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue<string>(out var text) ? text : node?.ToJsonString(JsonText.Options);

    private static byte[] Utf8(JsonNode? node) => Encoding.UTF8.GetBytes(node?.ToJsonString(JsonText.Options) ?? "null");

    private sealed class Session : IDisposable
    {
        private readonly object _sendGate = new();
        private readonly CancellationTokenSource _cancel = new();
        // Stopwatch time of the oldest heartbeat sent with nothing received since; 0 when none waits.
        private long _heartbeatUnansweredSince;
        private long _heartbeatSent;
        private int _closed;

        public Session(Socket socket, int number)
        {
            Socket = socket;
            Number = number;
            Uid = "u" + number;
            Token = _cancel.Token;
        }

        public readonly Socket Socket;
        public readonly int Number;
        public readonly string Uid;

        /// <summary>Cancelled when the session closes; stays usable after that.</summary>
        public CancellationToken Token { get; }
        public volatile bool Handshaken;
        public volatile string? Channel;

        public bool Closed => Volatile.Read(ref _closed) != 0;

        /// <summary>How long the oldest unanswered heartbeat of the server has waited; zero when none waits.</summary>
        public TimeSpan UnansweredFor
        {
            get
            {
                var since = Interlocked.Read(ref _heartbeatUnansweredSince);
                return since == 0 ? TimeSpan.Zero : Stopwatch.GetElapsedTime(since);
            }
        }

        public TimeSpan SinceHeartbeatSent => Stopwatch.GetElapsedTime(Interlocked.Read(ref _heartbeatSent));

        /// <summary>Any package answers the heartbeats sent before it: the client is there.</summary>
        public void MarkReceived() => Interlocked.Exchange(ref _heartbeatUnansweredSince, 0);

        /// <summary>Starts the wait for an answer unless an earlier heartbeat is still waiting.</summary>
        public void MarkHeartbeatSent()
        {
            var now = Stopwatch.GetTimestamp();
            Interlocked.Exchange(ref _heartbeatSent, now);
            Interlocked.CompareExchange(ref _heartbeatUnansweredSince, now, 0);
        }

        public void Send(byte[] package)
        {
            try
            {
                lock (_sendGate) Socket.Send(package);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
        }

        /// <summary>True for the call that closed it.</summary>
        public bool Close()
        {
            if (Interlocked.Exchange(ref _closed, 1) != 0) return false;
            _cancel.Cancel();
            try
            {
                lock (_sendGate) Socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
            Socket.Dispose();
            return true;
        }

        public void Dispose()
        {
            Close();
            _cancel.Dispose();
        }
    }
}

/// <summary>A game request on the connector: the route, the sender and its channel, and the request body.</summary>
public sealed record ConnectorRequest(string Route, string User, string? Channel, JsonObject Body)
{
    /// <summary>The "param" text of the body parsed as JSON; null when it is none or no JSON.</summary>
    public JsonNode? Param
    {
        get
        {
            if (Body["param"] is not JsonValue value || !value.TryGetValue<string>(out var text)) return null;
            try
            {
                return JsonNode.Parse(text);
            }
            catch (JsonException)
            {
                return null;
            }
        }
    }
}
