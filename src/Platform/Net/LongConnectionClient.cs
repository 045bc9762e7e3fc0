using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Platform.Engine;
using Platform.Json;

namespace Platform.Net;

/// <summary>
/// Client of the game server's long connection (framing, handshake, heartbeats, requests with one reply,
/// notifies, pushes, kick). One client serves one connection: create a fresh one for every connect.
/// <para>
/// Threads: <see cref="Connect"/> blocks its caller (run it on a worker). Every callback (state changes,
/// the handshake callback, replies, pushes, kick) runs on a socket thread, never on the main thread;
/// callers post to the main thread themselves. The other members may be called from any thread.
/// </para>
/// </summary>
public sealed class LongConnectionClient : IDisposable
{
    private readonly object _gate = new();
    private readonly ConcurrentDictionary<uint, PendingRequest> _pending = new();
    private readonly Dictionary<string, List<Action<MessageBody>>> _pushHandlers = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _cts = new();
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly TaskCompletionSource<bool> _handshakeDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private Socket? _socket;
    private Action<MessageBody>? _onHandshake;
    private IReadOnlyDictionary<string, ushort> _routeCodes = new Dictionary<string, ushort>();
    private IReadOnlyDictionary<ushort, string> _routeNames = new Dictionary<ushort, string>();
    private NetWorkState _state = NetWorkState.CLOSED;
    private bool _started;
    private bool _closed;
    private bool _handshaken;
    private uint _nextId;
    private long _lastReceived;
    private int _heartbeatScheduled;
    private string? _lastError;

    /// <summary>Raised with every state change (socket thread).</summary>
    public event Action<NetWorkState>? NetWorkStateChanged;

    /// <summary>Raised with the kick body before the connection closes as <see cref="NetWorkState.DISCONNECTED"/> (socket thread).</summary>
    public event Action<MessageBody>? Kicked;

    /// <summary>Client kind sent in the handshake.</summary>
    public string ClientType { get; set; } = "dotnet-tcp";

    /// <summary>Client version sent in the handshake.</summary>
    public string ClientVersion { get; set; } = "0.3.0";

    /// <summary>The handshake's "user" object; empty when null.</summary>
    public JsonObject? HandshakeUser { get; set; }

    /// <summary>Time allowed for the TCP connect and the handshake together.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Largest package body accepted from the server; a larger one closes the connection.</summary>
    public int MaxPackageBytes { get; set; } = 4 * 1024 * 1024;

    public NetWorkState State
    {
        get { lock (_gate) return _state; }
    }

    /// <summary>True between a successful handshake and the close.</summary>
    public bool IsReady
    {
        get { lock (_gate) return _handshaken && !_closed; }
    }

    /// <summary>Why the connection failed or closed; null when it did not.</summary>
    public string? LastError
    {
        get { lock (_gate) return _lastError; }
    }

    /// <summary>Heartbeat interval from the handshake; zero when the server asks for none.</summary>
    public TimeSpan HeartbeatInterval { get; private set; }

    /// <summary>Route dictionary from the handshake.</summary>
    public IReadOnlyDictionary<string, ushort> RouteCodes => _routeCodes;

    /// <summary>Requests sent and not yet answered.</summary>
    public int PendingRequests => _pending.Count;

    /// <summary>
    /// Connects to an IPv4 literal (no name look-up), performs the handshake and calls
    /// <paramref name="onHandshake"/> with the server's handshake reply (socket thread) once it succeeded.
    /// Blocks until then or until the connect fails; failures are reported as states, never thrown.
    /// </summary>
    public bool Connect(string host, int port, Action<MessageBody>? onHandshake = null)
    {
        lock (_gate)
        {
            if (_started) throw new InvalidOperationException("A client connects once; create a new one.");
            _started = true;
            _onHandshake = onHandshake;
        }
        // No await here may capture the caller's context: it could be a blocked main thread.
        return Task.Run(() => ConnectAsync(host, port)).GetAwaiter().GetResult();
    }

    private async Task<bool> ConnectAsync(string host, int port)
    {
        if (!TryParseIPv4(host, out var address))
        {
            Close(NetWorkState.ERROR, $"Not an IPv4 address: \"{host}\"");
            return false;
        }
        if (port is < 1 or > 65535)
        {
            Close(NetWorkState.ERROR, $"Bad port: {port}");
            return false;
        }
        if (!SetState(NetWorkState.CONNECTING)) return false;

        var clock = Stopwatch.StartNew();
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        lock (_gate)
        {
            if (_closed)
            {
                socket.Dispose();
                return false;
            }
            _socket = socket;
        }

        using (var connectCts = CancellationTokenSource.CreateLinkedTokenSource(_cts.Token))
        {
            connectCts.CancelAfter(ConnectTimeout);
            try
            {
                await socket.ConnectAsync(new IPEndPoint(address, port), connectCts.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                Close(NetWorkState.TIMEOUT, $"Connect to {host}:{port} timed out");
                return false;
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                Close(NetWorkState.ERROR, $"Cannot connect to {host}:{port}: {ex.Message}");
                return false;
            }
        }

        if (!SetState(NetWorkState.CONNECTED)) return false;
        MarkReceived();
        var stream = new NetworkStream(socket, ownsSocket: false);
        _ = Task.Run(() => WriteLoop(stream));
        _ = Task.Run(() => ReadLoop(stream));

        Send(PomeloCodec.EncodePackage(PackageType.Handshake, BuildHandshake()));

        var remaining = ConnectTimeout - clock.Elapsed;
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        var finished = await Task.WhenAny(_handshakeDone.Task, Task.Delay(remaining, _cts.Token)).ConfigureAwait(false);
        if (finished != _handshakeDone.Task)
        {
            Close(NetWorkState.TIMEOUT, "Handshake timed out");
            return false;
        }
        return await _handshakeDone.Task.ConfigureAwait(false);
    }

    private byte[] BuildHandshake()
    {
        var message = new JsonObject
        {
            ["sys"] = new JsonObject
            {
                ["type"] = ClientType,
                ["version"] = ClientVersion,
                ["rsa"] = new JsonObject(),
            },
            ["user"] = HandshakeUser?.DeepClone() ?? new JsonObject(),
        };
        return Encoding.UTF8.GetBytes(message.ToJsonString());
    }

    /// <summary>Registers a handler for pushes on <paramref name="route"/> (several may share a route).</summary>
    public void On(string route, Action<MessageBody> handler)
    {
        ArgumentNullException.ThrowIfNull(route);
        ArgumentNullException.ThrowIfNull(handler);
        lock (_pushHandlers)
        {
            if (!_pushHandlers.TryGetValue(route, out var list)) _pushHandlers[route] = list = new();
            list.Add(handler);
        }
    }

    /// <summary>Removes every push handler of <paramref name="route"/>.</summary>
    public void Off(string route)
    {
        lock (_pushHandlers) _pushHandlers.Remove(route);
    }

    /// <summary>
    /// Sends a request; <paramref name="onReply"/> gets its one reply (socket thread). Requests still
    /// unanswered when the connection closes get no reply. Throws when the client is not ready.
    /// </summary>
    /// <returns>The request id.</returns>
    public uint Request(string route, ReadOnlySpan<byte> body, Action<MessageBody> onReply)
    {
        ArgumentNullException.ThrowIfNull(route);
        ArgumentNullException.ThrowIfNull(onReply);
        uint id;
        lock (_gate)
        {
            EnsureReady();
            id = ++_nextId;
            if (id == 0) id = ++_nextId;
        }
        var package = PomeloCodec.EncodeDataPackage(MessageType.Request, id, route, body, _routeCodes);
        _pending[id] = new PendingRequest(route, onReply);
        if (!Send(package))
        {
            _pending.TryRemove(id, out _);
            throw new InvalidOperationException("The connection is closed.");
        }
        return id;
    }

    public uint Request(string route, string body, Action<MessageBody> onReply) =>
        Request(route, Encoding.UTF8.GetBytes(body ?? ""), onReply);

    public uint Request(string route, JsonNode? body, Action<MessageBody> onReply) =>
        Request(route, JsonText(body), onReply);

    /// <summary>Sends a message that gets no reply. Throws when the client is not ready.</summary>
    public void Notify(string route, ReadOnlySpan<byte> body)
    {
        ArgumentNullException.ThrowIfNull(route);
        lock (_gate) EnsureReady();
        if (!Send(PomeloCodec.EncodeDataPackage(MessageType.Notify, 0, route, body, _routeCodes)))
            throw new InvalidOperationException("The connection is closed.");
    }

    public void Notify(string route, string body) => Notify(route, Encoding.UTF8.GetBytes(body ?? ""));

    public void Notify(string route, JsonNode? body) => Notify(route, JsonText(body));

    /// <summary>Closes the connection (state <see cref="NetWorkState.CLOSED"/>); pending requests are dropped.</summary>
    public void Disconnect() => Close(NetWorkState.CLOSED, null);

    public void Dispose()
    {
        Disconnect();
        lock (_pushHandlers) _pushHandlers.Clear();
        NetWorkStateChanged = null;
        Kicked = null;
    }

    // Texts go out as UTF-8, not as \uXXXX escapes: Chinese text would grow by 1.7 times.
    private static readonly JsonSerializerOptions BodyOptions = new() { Encoder = JsonData.TextEncoder };

    private static string JsonText(JsonNode? body) => body?.ToJsonString(BodyOptions) ?? "null";

    private void EnsureReady()
    {
        if (_closed) throw new InvalidOperationException("The connection is closed.");
        if (!_handshaken) throw new InvalidOperationException("The connection is not ready.");
    }

    private bool Send(byte[] package) => _outgoing.Writer.TryWrite(package);

    private async Task WriteLoop(NetworkStream stream)
    {
        try
        {
            await foreach (var package in _outgoing.Reader.ReadAllAsync(_cts.Token).ConfigureAwait(false))
                await stream.WriteAsync(package, _cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException)
        {
            Close(NetWorkState.ERROR, $"Send failed: {ex.Message}");
        }
    }

    private async Task ReadLoop(NetworkStream stream)
    {
        var framer = new PackageFramer(Math.Clamp(MaxPackageBytes, 0, PomeloCodec.MaxBodyLength));
        var buffer = new byte[16 * 1024];
        var packages = new List<Package>();
        try
        {
            while (true)
            {
                var n = await stream.ReadAsync(buffer, _cts.Token).ConfigureAwait(false);
                if (n == 0)
                {
                    if (framer.InPackage) Close(NetWorkState.ERROR, "Connection closed in the middle of a package");
                    else Close(NetWorkState.DISCONNECTED, "Connection closed by the server");
                    return;
                }
                MarkReceived();
                if (!framer.Feed(buffer.AsSpan(0, n), packages))
                {
                    Close(NetWorkState.ERROR, "Malformed package: " + framer.Error);
                    return;
                }
                foreach (var package in packages)
                {
                    if (IsClosed || !Handle(package)) return;
                }
                packages.Clear();
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException)
        {
            Close(NetWorkState.ERROR, $"Receive failed: {ex.Message}");
        }
    }

    private bool IsClosed
    {
        get { lock (_gate) return _closed; }
    }

    /// <summary>Handles one package; false when it closed the connection.</summary>
    private bool Handle(Package package)
    {
        bool handshaken;
        lock (_gate) handshaken = _handshaken;
        switch (package.Type)
        {
            case PackageType.Handshake:
                if (handshaken) return Fail("second handshake");
                return HandleHandshake(package.Body);
            case PackageType.HandshakeAck:
                return true;
            case PackageType.Heartbeat:
                if (handshaken) ScheduleHeartbeat();
                return true;
            case PackageType.Data:
                if (!handshaken) return Fail("data before the handshake");
                return HandleData(package.Body);
            case PackageType.Kick:
                Invoke(Kicked, new MessageBody(package.Body));
                Close(NetWorkState.DISCONNECTED, "Kicked by the server: " + new MessageBody(package.Body).Text);
                return false;
            default:
                return Fail($"unknown package type {(byte)package.Type}");
        }
    }

    private bool Fail(string reason)
    {
        Close(NetWorkState.ERROR, "Malformed package: " + reason);
        return false;
    }

    private bool HandleHandshake(byte[] body)
    {
        int? code;
        double? heartbeat = null;
        var codes = new Dictionary<string, ushort>(StringComparer.Ordinal);
        var names = new Dictionary<ushort, string>();
        string? malformed = null;
        try
        {
            var reply = JsonNode.Parse(body) as JsonObject ?? throw new JsonException("not an object");
            code = ReadInt(reply["code"]);
            if (code == 200) malformed = ReadSys(reply["sys"] as JsonObject, out heartbeat, codes, names);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            // Repeated names and texts that are not UTF-8 only show when the nodes are read.
            return Fail("handshake reply is not a JSON object");
        }

        if (code != 200)
        {
            var reason = code switch
            {
                500 => "handshake failed",
                501 => "the client version must be upgraded",
                _ => "unexpected handshake reply",
            };
            Close(NetWorkState.ERROR, $"Handshake refused with code {(code?.ToString() ?? "none")}: {reason}");
            return false;
        }
        if (malformed != null) return Fail(malformed);

        _routeCodes = codes;
        _routeNames = names;
        HeartbeatInterval = TimeSpan.FromSeconds(heartbeat!.Value);
        Send(PomeloCodec.EncodePackage(PackageType.HandshakeAck, []));
        lock (_gate)
        {
            if (_closed) return false;
            _handshaken = true;
        }
        if (heartbeat > 0) _ = Task.Run(WatchHeartbeat);

        // Called here, before further packages are read, so that what the callback sends comes first.
        var callback = _onHandshake;
        if (callback != null) Invoke(callback, new MessageBody(body));
        _handshakeDone.TrySetResult(true);
        return true;
    }

    private bool HandleData(byte[] body)
    {
        if (!PomeloCodec.TryDecodeMessage(body, _routeNames, MaxPackageBytes, out var message, out var error))
            return Fail(error);
        switch (message!.Type)
        {
            case MessageType.Response:
                if (_pending.TryRemove(message.Id, out var pending))
                    Invoke(pending.OnReply, new MessageBody(message.Body));
                else
                    EngineLog.Warning($"Long connection: reply to unknown request {message.Id} dropped");
                return true;
            case MessageType.Push:
                Action<MessageBody>[] handlers;
                lock (_pushHandlers)
                {
                    handlers = _pushHandlers.TryGetValue(message.Route!, out var list) ? list.ToArray() : [];
                }
                var push = new MessageBody(message.Body);
                foreach (var handler in handlers) Invoke(handler, push);
                return true;
            default:
                return Fail($"server sent a {message.Type} message");
        }
    }

    private void ScheduleHeartbeat()
    {
        if (HeartbeatInterval <= TimeSpan.Zero) return;
        if (Interlocked.Exchange(ref _heartbeatScheduled, 1) == 1) return;
        _ = Task.Run(async () =>
        {
            try
            {
                await Task.Delay(HeartbeatInterval, _cts.Token).ConfigureAwait(false);
                Interlocked.Exchange(ref _heartbeatScheduled, 0);
                Send(PomeloCodec.EncodePackage(PackageType.Heartbeat, []));
            }
            catch (OperationCanceledException) { }
        });
    }

    /// <summary>
    /// Sends a heartbeat every interval from the ack on, whether or not the server sends its own (some servers
    /// wait for the client's first), and times the link out after two intervals without any package.
    /// </summary>
    private async Task WatchHeartbeat()
    {
        var limit = HeartbeatInterval * 2;
        var period = TimeSpan.FromMilliseconds(Math.Clamp(HeartbeatInterval.TotalMilliseconds / 4, 20, 1000));
        var lastSent = Stopwatch.GetTimestamp();
        try
        {
            while (true)
            {
                await Task.Delay(period, _cts.Token).ConfigureAwait(false);
                if (Stopwatch.GetElapsedTime(lastSent) >= HeartbeatInterval)
                {
                    lastSent = Stopwatch.GetTimestamp();
                    Send(PomeloCodec.EncodePackage(PackageType.Heartbeat, []));
                }
                var silent = Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastReceived));
                if (silent > limit)
                {
                    Close(NetWorkState.TIMEOUT, $"Heartbeat timed out: nothing received for {silent.TotalSeconds:0.###} s");
                    return;
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    private void MarkReceived() => Interlocked.Exchange(ref _lastReceived, Stopwatch.GetTimestamp());

    private bool SetState(NetWorkState state)
    {
        lock (_gate)
        {
            if (_closed) return false;
            _state = state;
        }
        Invoke(NetWorkStateChanged, state);
        return true;
    }

    /// <summary>Ends the connection once, with its final state; later calls do nothing.</summary>
    private void Close(NetWorkState state, string? error)
    {
        Socket? socket;
        bool changed;
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            changed = _state != state;
            _state = state;
            _lastError = error;
            socket = _socket;
            _socket = null;
        }
        _cts.Cancel();
        _outgoing.Writer.TryComplete();
        try { socket?.Dispose(); } catch (Exception) { /* already gone */ }
        _pending.Clear();
        _handshakeDone.TrySetResult(false);
        if (error != null) EngineLog.Warning("Long connection: " + error);
        if (changed) Invoke(NetWorkStateChanged, state);
    }

    /// <summary>Dotted-quad only: short forms such as "1.2" would reach unintended hosts.</summary>
    internal static bool TryParseIPv4(string? text, out IPAddress address)
    {
        address = IPAddress.None;
        var parts = (text ?? "").Split('.');
        if (parts.Length != 4) return false;
        foreach (var part in parts)
            if (part.Length is 0 or > 3 || !part.All(char.IsAsciiDigit) || int.Parse(part, System.Globalization.CultureInfo.InvariantCulture) > 255)
                return false;
        address = IPAddress.Parse(text!);
        return true;
    }

    /// <summary>Reads the "sys" part of an accepting reply; the reason when it is malformed, else null.</summary>
    private static string? ReadSys(JsonObject? sys, out double? heartbeat, Dictionary<string, ushort> codes, Dictionary<ushort, string> names)
    {
        heartbeat = ReadSeconds(sys?["heartbeat"]);
        if (heartbeat == null) return "bad heartbeat interval";
        if (sys?["dict"] is JsonObject dict)
        {
            foreach (var (route, value) in dict)
            {
                var routeCode = ReadInt(value);
                if (routeCode is null or < 0 or > ushort.MaxValue) return $"bad route code for \"{route}\"";
                codes[route] = (ushort)routeCode.Value;
                names[(ushort)routeCode.Value] = route;
            }
        }
        else if (sys?["dict"] is not null)
        {
            return "route dictionary is not an object";
        }
        return null;
    }

    private static int? ReadInt(JsonNode? node)
    {
        if (node is not JsonValue value) return null;
        if (value.TryGetValue<int>(out var i)) return i;
        if (value.TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) return (int)d;
        if (value.TryGetValue<string>(out var s) && int.TryParse(s, System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out i)) return i;
        return null;
    }

    // Seconds may be fractional; absent means no heartbeat. Null only for a value that is not a number.
    private static double? ReadSeconds(JsonNode? node)
    {
        if (node is null) return 0;
        if (node is JsonValue value && value.TryGetValue<double>(out var d))
            return double.IsFinite(d) && d >= 0 && d < 86400 ? d : null;
        return null;
    }

    private static void Invoke<T>(Action<T>? callback, T argument)
    {
        if (callback == null) return;
        foreach (var listener in callback.GetInvocationList())
        {
            try
            {
                ((Action<T>)listener)(argument);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    private sealed record PendingRequest(string Route, Action<MessageBody> OnReply);
}
