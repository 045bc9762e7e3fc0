using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using GameServer;
using Platform.Engine;
using Platform.Json;

namespace Velmar.Benchmarks;

/// <summary>
/// One game-server request round trip on 127.0.0.1: through <see cref="NetworkManager"/> (descriptor, key,
/// form post, envelope, event map, callback, driven by the frame loop as in the game) against a bare
/// <see cref="HttpClient"/> form post of the same fields whose reply is only read as text (baseline).
/// Frames run only while the main thread has work, so the figure is the layer's cost and not that of
/// frames spun while the reply is on the wire; <see cref="OneFrame"/> shows what the one frame that carries
/// the reply back costs, which the game pays every frame anyway. Goal: the layer within 1.3x of the bare post.
/// </summary>
[MemoryDiagnoser]
public class RequestBenchmarks : IDisposable
{
    private SampleGameServer _server = null!;
    private HeadlessPlayer _player = null!;
    private HttpClient _client = null!;
    private string _url = "";
    private KeyValuePair<string, string>[] _fields = [];

    [GlobalSetup]
    public void Setup()
    {
        _server = SampleGameServer.StartAsync().GetAwaiter().GetResult();
        _url = _server.Url + "/test/echo";
        _client = new HttpClient();
        _player = HeadlessPlayer.Start(0.001f);
        EngineLog.ConsoleOutput = false;
        // The same fields the layer sends for the descriptor below.
        _fields =
        [
            new("userId", "10001"), new("itemId", "7"), new("count", "3"), new("version", "2.6.1"),
            new("requestT", "17976101870"), new("queryKey", "0123456789abcdef0123456789abcdef"),
        ];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _player.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _client?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true)]
    public int BareFormPost()
    {
        using var response = _client.PostAsync(_url, new FormUrlEncodedContent(_fields)).GetAwaiter().GetResult();
        return response.Content.ReadAsStringAsync().GetAwaiter().GetResult().Length;
    }

    /// <summary>The frame that carries the reply back to the main thread; the game runs it anyway.</summary>
    [Benchmark]
    public void OneFrame() => _player.Step(0.001f);

    [Benchmark]
    public bool ThroughNetworkManager()
    {
        var done = false;
        var failed = false;
        var descriptor = new JsonObject
        {
            ["url"] = _url,
            ["userId"] = 10001,
            ["itemId"] = 7,
            ["count"] = 3,
            ["version"] = "2.6.1",
            ["http"] = 1,
        };
        NetworkManager.Instance.RequestGameServer(descriptor, (isError, _) =>
        {
            failed = isError;
            done = true;
        });
        // A frame runs when the main thread has work: the reply's continuation waits for the next frame.
        while (!done)
        {
            if (MainThread.Pending > 0) _player.Step(0.001f);
            else Thread.Yield();
        }
        return failed;
    }
}
