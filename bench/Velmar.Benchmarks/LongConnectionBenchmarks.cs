using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using GameServer;
using Platform.Engine;
using Platform.Json;
using Platform.Net;

namespace Velmar.Benchmarks;

/// <summary>
/// The long connection on 127.0.0.1, end to end: a burst of system pushes from the sample connector through
/// <see cref="PomeloManager"/> into a <see cref="NotiCenter"/> listener, and one request's round trip through
/// the manager, each against a raw socket carrying the same bytes in the same run (a peer that sends the
/// burst, and one that echoes the request package). The manager hands one event to the main thread per
/// frame, so the burst takes as many frames as it has pushes; frames are stepped back to back.
/// Goal: within 2x of the raw socket.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LongConnectionBenchmarks : IDisposable
{
    private const int Burst = 200;
    private const string PushBody = """{"goldChange":{"n":5}}""";

    private SampleGameServer _server = null!;
    private HeadlessPlayer _player = null!;
    private TcpListener _rawListener = null!;
    private Socket _raw = null!;
    private Socket _rawPeer = null!;
    private byte[] _push = [];
    private int _burstLength;
    private byte[] _requestBytes = [];
    private byte[] _received = [];
    private int _pushes;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleOutput = false;
        _server = Task.Run(() => SampleGameServer.StartAsync()).GetAwaiter().GetResult();
        _server.Connector.HeartbeatSeconds = 10;
        _server.Connector.Start();
        _player = HeadlessPlayer.Start(0.001f);
        NotiCenter.AddEventListener<JsonData?>("goldChange", _ => _pushes++);

        PomeloManager.Instance.Connect("bench-token", new JsonObject
        {
            ["channelId"] = "room_1",
            ["host"] = "127.0.0.1",
            ["port"] = _server.Connector.Port,
            ["route"] = _server.State.EnterRoute,
            ["param"] = new JsonObject(),
        }.ToJsonData());
        var end = DateTime.UtcNow.AddSeconds(30);
        while (PomeloManager.Instance.status != NetWorkState.CONNECTED)
        {
            if (DateTime.UtcNow > end) throw new InvalidOperationException("The long connection did not connect.");
            _player.Step(0.001f);
            Thread.Sleep(1);
        }

        _push = PomeloCodec.EncodeDataPackage(MessageType.Push, 0, "onSysPush", Encoding.UTF8.GetBytes(PushBody));
        _burstLength = Burst * _push.Length;
        _requestBytes = PomeloCodec.EncodeDataPackage(MessageType.Request, 1, ConnectorServer.EchoRoute,
            Encoding.UTF8.GetBytes("""{"n":1}"""));
        _received = new byte[Math.Max(_burstLength, _requestBytes.Length)];

        _rawListener = new TcpListener(IPAddress.Loopback, 0);
        _rawListener.Start();
        _raw = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _raw.Connect((IPEndPoint)_rawListener.LocalEndpoint);
        _rawPeer = _rawListener.AcceptSocket();
        _rawPeer.NoDelay = true;
        // The raw echo peer: whatever arrives goes straight back.
        _ = Task.Run(() =>
        {
            var buffer = new byte[64 * 1024];
            try
            {
                int read;
                while ((read = _rawPeer.Receive(buffer)) > 0) _rawPeer.Send(buffer.AsSpan(0, read));
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
        });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PomeloManager.Instance.DisConnect(isLogout: true);
        _player.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _raw?.Dispose();
        _rawPeer?.Dispose();
        _rawListener?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The burst's packages through a raw socket, one send each as the connector sends them, read to the last
    /// byte at the other end.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("pushes")]
    public int RawBurst()
    {
        for (var i = 0; i < Burst; i++) _rawPeer.Send(_push);
        return ReadExactly(_raw, _burstLength);
    }

    /// <summary>The burst pushed by the connector, until the listener has seen every push.</summary>
    [Benchmark, BenchmarkCategory("pushes")]
    public int PushesThroughManager()
    {
        _pushes = 0;
        var body = JsonNode.Parse(PushBody);
        for (var i = 0; i < Burst; i++) _server.Connector.Push("onSysPush", body);
        while (_pushes < Burst) _player.Step(0.001f);
        return _pushes;
    }

    /// <summary>
    /// As many empty frames as the burst takes, which the game runs anyway: what is left of
    /// <see cref="PushesThroughManager"/> above this is the connection's own cost.
    /// </summary>
    [Benchmark, BenchmarkCategory("pushes")]
    public void BurstFramesOnly()
    {
        for (var i = 0; i < Burst; i++) _player.Step(0.001f);
    }

    /// <summary>The request package's bytes to a raw echo and back.</summary>
    [Benchmark(Baseline = true), BenchmarkCategory("round trip")]
    public int RawEchoRoundTrip()
    {
        _raw.Send(_requestBytes);
        return ReadExactly(_raw, _requestBytes.Length);
    }

    /// <summary>One echo request through the manager, frames stepped until its callback has come.</summary>
    [Benchmark, BenchmarkCategory("round trip")]
    public bool RequestThroughManager()
    {
        var done = false;
        var failed = false;
        PomeloManager.Instance.Request(ConnectorServer.EchoRoute, """{"n":1}""", (error, _) =>
        {
            failed = error != null;
            done = true;
        });
        while (!done) _player.Step(0.001f);
        return failed;
    }

    private int ReadExactly(Socket socket, int count)
    {
        var total = 0;
        while (total < count) total += socket.Receive(_received, total, count - total, SocketFlags.None);
        return total;
    }
}
