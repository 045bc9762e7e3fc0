/*
 * Measures how fast 1,000 identical push packages are cut out of a byte stream and decoded, once
 * per body size. Setup encodes the stream, and both benchmarks read it in 16 KiB slices without
 * changing it, each starting with empty buffering state. Both return the number of messages
 * decoded.
 */
using BenchmarkDotNet.Attributes;
using Platform.Net;

namespace Velmar.Benchmarks;

/// <summary>
/// Long-connection receive path: a burst of push packages arriving in socket-sized reads, framed and
/// decoded. The baseline is what one writes first: a growing buffer searched from its start after every read.
/// </summary>
[MemoryDiagnoser]
public class NetBenchmarks
{
    private byte[] _stream = [];
    /// <summary>
    /// Reverse of the codes map in Setup: the number must name the same route in both.
    /// </summary>
    private readonly Dictionary<ushort, string> _routes = new() { [1] = "onSysPush" };

    [Params(64, 4096)]
    public int BodyBytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var body = System.Text.Encoding.UTF8.GetBytes("{\"m\":\"" + new string('x', BodyBytes) + "\"}");
        var codes = new Dictionary<string, ushort> { ["onSysPush"] = 1 };
        using var all = new MemoryStream();
        for (var i = 0; i < 1000; i++) all.Write(PomeloCodec.EncodeDataPackage(MessageType.Push, 0, "onSysPush", body, codes));
        _stream = all.ToArray();
    }

    [Benchmark]
    public int Framer()
    {
        var framer = new PackageFramer();
        var packages = new List<Package>();
        var messages = 0;
        for (var i = 0; i < _stream.Length; i += 16 * 1024)
        {
            // Slices ignore package borders, so one framer must serve the whole stream to join a
            // package split between two slices. The last slice may be shorter.
            framer.Feed(_stream.AsSpan(i, Math.Min(16 * 1024, _stream.Length - i)), packages);
            foreach (var p in packages)
                if (PomeloCodec.TryDecodeMessage(p.Body, _routes, PomeloCodec.MaxBodyLength, out _, out _)) messages++;
            // The list is reused, so packages left in it would be counted again after the next
            // slice.
            packages.Clear();
        }
        return messages;
    }

    [Benchmark(Baseline = true)]
    public int GrowingBuffer()
    {
        var pending = new List<byte>();
        var messages = 0;
        for (var i = 0; i < _stream.Length; i += 16 * 1024)
        {
            pending.AddRange(_stream.AsSpan(i, Math.Min(16 * 1024, _stream.Length - i)).ToArray());
            while (pending.Count >= 4)
            {
                // Bytes 1 to 3 hold the body length, high byte first: 0, 1, 2 gives 258.
                var length = (pending[1] << 16) | (pending[2] << 8) | pending[3];
                // The body is incomplete, so its header stays in the buffer until a later slice
                // brings the rest.
                if (pending.Count < 4 + length) break;
                var body = pending.GetRange(4, length).ToArray();
                pending.RemoveRange(0, 4 + length);
                if (PomeloCodec.TryDecodeMessage(body, _routes, PomeloCodec.MaxBodyLength, out _, out _)) messages++;
            }
        }
        return messages;
    }
}
