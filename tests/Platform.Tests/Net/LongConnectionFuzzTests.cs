// The client's connect blocks by design; the tests wait on it with a bound.
#pragma warning disable xUnit1031

using System.IO.Compression;
using System.Text;
using Platform.Net;
using static Platform.Tests.Net.LoopbackPeer;

namespace Platform.Tests.Net;

/// <summary>Malformed byte streams and handshake replies from a long-connection peer.</summary>
public sealed class LongConnectionFuzzTests
{
    /// <summary>
    /// The decoder turns a numeric route code into its name here; code 2 in the first seed stream
    /// resolves to "onSysPush".
    /// </summary>
    private static readonly Dictionary<ushort, string> RouteNames = new() { [1] = "onChat", [2] = "onSysPush" };

    private static byte[] Gzip(byte[] data)
    {
        // The inner using closes the gzip stream before ToArray runs, since the final block and
        // trailer are written only at disposal; ToArray still works on the closed MemoryStream.
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest)) gzip.Write(data);
        return buffer.ToArray();
    }

    /// <summary>
    /// Well-formed seeds for the fuzzer, covering a handshake, a heartbeat, data messages and a
    /// kick. The flag's bits 1 to 3 hold the message type, bit 0 a coded route and bit 4 a gzip
    /// body, so 0x16 is a zipped push with a text route.
    /// </summary>
    private static byte[][] Streams()
    {
        var body = "{\"msg\":\"你好\",\"n\":[1,2,3]}"u8.ToArray();
        byte[] Data(byte flag, byte[] rest) => Pkg(4, [flag, .. rest]);
        return
        [
            [
                .. Pkg(1, Encoding.UTF8.GetBytes(HandshakeReply(3, "{\"onChat\":1}"))),
                .. Pkg(3, []),
                .. Data(0x04, [.. Varint(300), .. body]),
                .. Data(0x06, [5, .. "onAdd"u8, .. body]),
                .. Data(0x07, [0, 2, .. body]),
            ],
            [
                .. Data(0x16, [7, .. "onLeave"u8, .. Gzip(body)]),
                .. Data(0x14, [.. Varint(1), .. Gzip(new byte[5000])]),
                .. Pkg(5, "{\"reason\":\"kick\"}"u8.ToArray()),
            ],
        ];
    }

    [Fact]
    public void Framer_and_message_decoder_answer_packages_or_an_error_however_the_stream_is_cut()
    {
        // The fixed seed repeats the same sequence of cut sizes on each run.
        var random = new Random(11);
        Fuzz.Check(Fuzz.Inputs(7001, 4000, Streams()), stream =>
        {
            // One feed of the whole stream is the reference for a feed in random pieces.
            var whole = new PackageFramer(1 << 20);
            var expected = new List<Package>();
            var healthy = whole.Feed(stream, expected);

            var framer = new PackageFramer(1 << 20);
            var packages = new List<Package>();
            var fed = true;
            // The loop stops at the first refused piece; an empty stream skips it and leaves fed
            // true.
            for (var at = 0; at < stream.Length && fed;)
            {
                // Next excludes its upper bound, so a piece is 1 to 63 bytes and the loop moves on
                // each time.
                var piece = Math.Min(stream.Length - at, random.Next(1, 64));
                fed = framer.Feed(stream.AsSpan(at, piece), packages);
                at += piece;
            }
            Assert.Equal(healthy, fed);
            Assert.Equal(healthy, framer.Error == null);
            // An empty heartbeat is valid by itself, so its refusal shows that the error sticks.
            if (!fed) Assert.False(framer.Feed([3, 0, 0, 0], packages));
            // Bodies are compared as hex because arrays inside tuples compare by reference.
            // Packages completed before an error must match too.
            Assert.Equal(expected.Select(p => (p.Type, Convert.ToHexString(p.Body))), packages.Select(p => (p.Type, Convert.ToHexString(p.Body))));

            foreach (var package in packages.Where(p => p.Type == PackageType.Data))
            {
                if (PomeloCodec.TryDecodeMessage(package.Body, RouteNames, 1 << 16, out var message, out var error))
                    Assert.True(message!.Body.Length <= 1 << 16);
                else
                    Assert.NotEmpty(error);
            }
        }, 64);
    }

    [Fact]
    public void Every_malformed_handshake_reply_ends_the_connect()
    {
        var reply = Encoding.UTF8.GetBytes(HandshakeReply(5, "{\"chat.chatHandler.send\":1,\"onChat\":2}"));
        foreach (var body in Fuzz.Inputs(7002, 150, reply, "{\"code\":500}"u8.ToArray()))
        {
            using var peer = new LoopbackPeer();
            using var client = new LongConnectionClient { ConnectTimeout = Patience };
            // Connect blocks until the handshake is answered, so it runs on a pool thread while
            // this thread plays the server.
            var connect = Task.Run(() => client.Connect("127.0.0.1", peer.Port, null));
            peer.Accept();
            peer.ExpectPackage();
            peer.Send(Pkg(1, body));
            Assert.True(connect.Wait(Patience), $"no answer to the reply {Convert.ToHexString(body)}");
            // A mutated reply may still be acceptable, so success passes as well as the ERROR
            // state; what fails is a false result in another state.
            Assert.True(connect.Result || client.State == NetWorkState.ERROR, $"{client.State} after {Convert.ToHexString(body)}");
        }
    }
}
