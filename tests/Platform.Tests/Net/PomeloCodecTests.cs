/*
 * Pins the wire format of the codec and framer with hand-written bytes, so that encoder and
 * decoder cannot agree on a shared mistake. A package is a type byte, a three-byte big-endian
 * length and a body; a data body starts with a flag, then an id, a route or both as the message
 * type requires. The tests go from varints through encoding and decoding of messages to
 * PackageFramer, which gathers packages from a stream cut at arbitrary points. Refusals are
 * checked by a fragment of the error text.
 */
using Platform.Net;

namespace Platform.Tests.Net;

public sealed class PomeloCodecTests
{
    /// <summary>
    /// Each byte carries seven bits. For 300 the low seven are 0x2C, sent as 0xAC with the
    /// continuation bit set, and the remaining 2 follows as 0x02.
    /// </summary>
    [Theory]
    [InlineData(0u, new byte[] { 0x00 })]
    [InlineData(127u, new byte[] { 0x7F })]
    [InlineData(128u, new byte[] { 0x80, 0x01 })]
    [InlineData(300u, new byte[] { 0xAC, 0x02 })]
    [InlineData(16384u, new byte[] { 0x80, 0x80, 0x01 })]
    [InlineData(uint.MaxValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void Varints_are_low_bits_first_with_a_continuation_bit(uint value, byte[] bytes)
    {
        // Five bytes hold the longest case, since 32 bits at seven per byte need five.
        var buffer = new byte[5];
        var written = PomeloCodec.WriteVarint(buffer, value);
        Assert.Equal(bytes, buffer[..written]);
        // The extra 0x55 proves that the reader stops at the byte without a continuation bit and
        // reports only the bytes it used.
        Assert.True(PomeloCodec.TryReadVarint([.. bytes, 0x55], out var read, out var used));
        Assert.Equal((value, bytes.Length), (read, used));
    }

    /// <summary>
    /// The fifth byte has room for just bits 28 to 31, so 0x0F is its largest value and 0x10 would
    /// set bit 32.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x80, 0x80 })]                         // truncated
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x10 })]       // beyond 32 bits
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 })] // longer than 5 bytes
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x00 })] // longer than 5 bytes, though its value fits
    public void Bad_varints_are_refused(byte[] bytes)
    {
        Assert.False(PomeloCodec.TryReadVarint(bytes, out _, out _));
    }

    [Fact]
    public void A_request_encodes_header_id_code_and_body()
    {
        var codes = new Dictionary<string, ushort> { ["a.b"] = 0x0102 };
        var coded = PomeloCodec.EncodeDataPackage(MessageType.Request, 200, "a.b", "{}"u8, codes);
        // The length 7 covers one flag byte, two id bytes (200 is 0xC8 0x01), two code bytes and
        // two body bytes. Flag 0x01 is type 0 with the coded-route bit.
        Assert.Equal(new byte[] { 4, 0, 0, 7, 0x01, 0xC8, 0x01, 0x01, 0x02, (byte)'{', (byte)'}' }, coded);

        // With no code table the route goes as text behind a length byte, and a notify carries no
        // id.
        var plain = PomeloCodec.EncodeDataPackage(MessageType.Notify, 0, "x", "1"u8);
        Assert.Equal(new byte[] { 4, 0, 0, 4, 0x02, 0x01, (byte)'x', (byte)'1' }, plain);

        // A response names no route, a push no id; a known route goes as its code.
        var response = PomeloCodec.EncodeDataPackage(MessageType.Response, 3, "a.b", "b"u8, codes);
        // The flag is 0x04 without the route bit, although "a.b" has a code.
        Assert.Equal(new byte[] { 4, 0, 0, 3, 0x04, 0x03, (byte)'b' }, response);
        var push = PomeloCodec.EncodeDataPackage(MessageType.Push, 9, "a.b", "b"u8, codes);
        // The id 9 passed in is dropped; flag 0x07 is type 3 shifted left by one, plus the route
        // bit.
        Assert.Equal(new byte[] { 4, 0, 0, 4, 0x07, 0x01, 0x02, (byte)'b' }, push);

        Assert.Throws<ArgumentException>(() =>
            PomeloCodec.EncodeDataPackage(MessageType.Notify, 0, new string('r', 256), []));
    }

    /// <summary>
    /// Each row gives the raw message, then the expected type, id, route and body. A response has a
    /// null route, a push or notify reports id 0, and a message that ends after its id has an empty
    /// body.
    /// </summary>
    public static TheoryData<byte[], MessageType, uint, string?, string> Messages => new()
    {
        { [0x04, 0xC8, 0x01, (byte)'{', (byte)'}'], MessageType.Response, 200u, null, "{}" },
        { [0x07, 0x00, 0x01, (byte)'x'], MessageType.Push, 0u, "known", "x" },
        { [0x06, 0x02, (byte)'o', (byte)'n', (byte)'y'], MessageType.Push, 0u, "on", "y" },
        { [0x02, 0x01, (byte)'a', (byte)'b'], MessageType.Notify, 0u, "a", "b" },
        { [0x00, 0x05, 0x02, (byte)'h', (byte)'i', (byte)'z'], MessageType.Request, 5u, "hi", "z" },
        { [0x04, 0x07], MessageType.Response, 7u, null, "" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Messages_decode_to_their_kind_id_route_and_body(byte[] data, MessageType type, uint id, string? route, string body)
    {
        var names = new Dictionary<ushort, string> { [1] = "known", [2] = "other" };
        Assert.True(PomeloCodec.TryDecodeMessage(data, names, 1024, out var message, out var error), error);
        Assert.Equal((type, id, route, body), (message!.Type, message.Id, message.Route, System.Text.Encoding.UTF8.GetString(message.Body)));
    }

    /// <summary>
    /// Each row breaks one rule: 0x20 sets a bit outside the known flags, 0x0C holds type 6, 0x05
    /// is a response claiming a coded route, and code 9 is missing from the names. Dropping 12
    /// bytes from the last gzip body removes its 8-byte trailer and 4 bytes of compressed data.
    /// </summary>
    public static TheoryData<byte[], string> MalformedMessages => new()
    {
        { [], "empty" },
        { [0x20, 0x00], "flag" },
        { [0x0C], "type" },
        { [0x04], "id" },
        { [0x06], "route" },
        { [0x06, 0x05, (byte)'a'], "route" },
        { [0x06, 0x01, 0xFF], "UTF-8" },
        { [0x07, 0x00], "route code" },
        { [0x07, 0x00, 0x09], "route code 9" },
        { [0x05, 0x01], "route flag" },
        { [0x14, 0x01, 0x1F, 0x8B, 0x08], "gzip" },
        { [0x14, 0x01, .. Gzip(System.Text.Encoding.UTF8.GetBytes(string.Join(",", Enumerable.Range(0, 150))))[..^12]], "gzip" }, // cut short
    };

    private static byte[] Gzip(byte[] data)
    {
        using var zipped = new MemoryStream();
        // The last argument leaves the memory stream open; the gzip stream must still be disposed
        // before ToArray, or its end would be missing.
        using (var gz = new System.IO.Compression.GZipStream(zipped, System.IO.Compression.CompressionLevel.Optimal, true))
            gz.Write(data);
        return zipped.ToArray();
    }

    [Theory]
    [MemberData(nameof(MalformedMessages))]
    public void Malformed_messages_are_refused_with_a_reason(byte[] data, string reasonPart)
    {
        var names = new Dictionary<ushort, string> { [1] = "known" };
        Assert.False(PomeloCodec.TryDecodeMessage(data, names, 1024, out var message, out var error));
        // A refusal must not hand out a half-decoded message.
        Assert.Null(message);
        Assert.Contains(reasonPart, error);
    }

    [Fact]
    public void A_gzip_body_may_not_inflate_past_the_limit()
    {
        using var zipped = new MemoryStream();
        using (var gz = new System.IO.Compression.GZipStream(zipped, System.IO.Compression.CompressionLevel.Optimal, true))
            gz.Write(new byte[100_000]);
        // A zipped push with the one-letter text route "p", so no names table is needed.
        byte[] data = [0x16, 0x01, (byte)'p', .. zipped.ToArray()];

        Assert.False(PomeloCodec.TryDecodeMessage(data, null, 50_000, out _, out var error));
        Assert.Contains("too large", error);
        // The limit is inclusive: exactly 100,000 inflated bytes pass.
        Assert.True(PomeloCodec.TryDecodeMessage(data, null, 100_000, out var message, out _));
        Assert.Equal((MessageType.Push, "p", 100_000), (message!.Type, message.Route, message.Body.Length));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(1000)]
    public void The_framer_gives_the_same_packages_however_the_stream_is_cut(int chunk)
    {
        // The stream is 4 + 304 + 21 = 329 bytes. Small chunks split headers as well as bodies,
        // while 1000 delivers all three packages in one feed.
        byte[] stream =
        [
            .. PomeloCodec.EncodePackage(PackageType.Heartbeat, []),
            .. PomeloCodec.EncodePackage(PackageType.Data, new byte[300]),
            .. PomeloCodec.EncodePackage(PackageType.Kick, "{\"reason\":\"kick\"}"u8),
        ];
        var framer = new PackageFramer();
        var packages = new List<Package>();
        for (var i = 0; i < stream.Length; i += chunk)
            Assert.True(framer.Feed(stream.AsSpan(i, Math.Min(chunk, stream.Length - i)), packages));

        Assert.Equal([PackageType.Heartbeat, PackageType.Data, PackageType.Kick], packages.Select(p => p.Type));
        Assert.Equal([0, 300, 17], packages.Select(p => p.Body.Length));
        // No partial header or body may be left over once the last byte is fed.
        Assert.False(framer.InPackage);
    }

    [Theory]
    [InlineData(9_999)]
    [InlineData(300_000)]
    public void A_body_past_the_first_buffer_and_past_two_header_bytes_arrives_whole(int chunk)
    {
        var body = new byte[200_000];
        // Adding i >> 8 shifts the pattern by one in each 256-byte block, so a block copied to a
        // neighbour's place would show up.
        for (var i = 0; i < body.Length; i++) body[i] = (byte)(i * 7 + (i >> 8));
        var stream = PomeloCodec.EncodePackage(PackageType.Data, body);
        // 200,000 is 0x030D40, so all three length bytes are in use.
        Assert.Equal(new byte[] { 4, 0x03, 0x0D, 0x40 }, stream[..4]);

        var framer = new PackageFramer();
        var packages = new List<Package>();
        // Chunks of 9,999 take 21 feeds for the 200,004 bytes, the last with 24; 300,000 takes
        // one.
        for (var i = 0; i < stream.Length; i += chunk)
            Assert.True(framer.Feed(stream.AsSpan(i, Math.Min(chunk, stream.Length - i)), packages));
        Assert.Equal(body, Assert.Single(packages).Body);
    }

    [Fact]
    public void The_framer_stops_for_good_at_a_bad_header()
    {
        var framer = new PackageFramer(maxBodyLength: 10);
        var packages = new List<Package>();
        // The declared length of 11 is refused from the header alone, before any body byte
        // arrives.
        Assert.False(framer.Feed([4, 0, 0, 11], packages));
        Assert.Contains("exceeds", framer.Error);
        Assert.False(framer.Feed(PomeloCodec.EncodePackage(PackageType.Heartbeat, []), packages));
        Assert.Empty(packages);

        // A fresh framer is needed because the first one refuses all further input.
        var other = new PackageFramer();
        Assert.False(other.Feed([0, 0, 0, 0], packages));
        Assert.Contains("unknown package type 0", other.Error);
    }
}
