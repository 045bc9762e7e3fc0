using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Platform.Net;

/// <summary>Package kinds of the long-connection wire format.</summary>
public enum PackageType : byte
{
    Handshake = 1,
    HandshakeAck = 2,
    Heartbeat = 3,
    Data = 4,
    Kick = 5,
}

/// <summary>Message kinds carried in a data package.</summary>
public enum MessageType : byte
{
    Request = 0,
    Notify = 1,
    Response = 2,
    Push = 3,
}

/// <summary>One framed package: its kind and its body.</summary>
public readonly record struct Package(PackageType Type, byte[] Body);

/// <summary>One decoded message. <see cref="Route"/> is null for responses; <see cref="Id"/> is 0 for notify and push.</summary>
public sealed record Message(MessageType Type, uint Id, string? Route, byte[] Body);

/// <summary>
/// Encoding and decoding of packages and messages: a 4-byte header (kind, 3-byte big-endian length),
/// then a message of flag byte, varint id, route (2-byte code or length-prefixed text) and body.
/// </summary>
public static class PomeloCodec
{
    public const int HeaderSize = 4;

    /// <summary>The largest body the 3-byte length field can state.</summary>
    public const int MaxBodyLength = 0xFFFFFF;

    private const byte FlagRouteCompressed = 0x01;
    private const byte FlagGzip = 0x10;

    public static bool IsKnownPackageType(byte type) => type is >= 1 and <= 5;

    /// <summary>Header plus body in one array.</summary>
    public static byte[] EncodePackage(PackageType type, ReadOnlySpan<byte> body)
    {
        if (body.Length > MaxBodyLength) throw new ArgumentException("Package body too long.", nameof(body));
        var bytes = new byte[HeaderSize + body.Length];
        WriteHeader(bytes, type, body.Length);
        body.CopyTo(bytes.AsSpan(HeaderSize));
        return bytes;
    }

    public static void WriteHeader(Span<byte> destination, PackageType type, int bodyLength)
    {
        destination[0] = (byte)type;
        destination[1] = (byte)(bodyLength >> 16);
        destination[2] = (byte)(bodyLength >> 8);
        destination[3] = (byte)bodyLength;
    }

    /// <summary>
    /// A data package holding one message. A route found in <paramref name="routeCodes"/> goes as its
    /// 2-byte code; otherwise as text, which must fit in 255 UTF-8 bytes.
    /// </summary>
    public static byte[] EncodeDataPackage(MessageType type, uint id, string? route, ReadOnlySpan<byte> body,
        IReadOnlyDictionary<string, ushort>? routeCodes = null)
    {
        var hasId = type is MessageType.Request or MessageType.Response;
        var hasRoute = type is MessageType.Request or MessageType.Notify or MessageType.Push;
        ushort code = 0;
        var compressed = hasRoute && route != null && routeCodes != null && routeCodes.TryGetValue(route, out code);
        var routeBytes = hasRoute && !compressed ? Encoding.UTF8.GetBytes(route ?? "") : [];
        if (routeBytes.Length > 255) throw new ArgumentException("Route longer than 255 bytes.", nameof(route));

        var length = 1 + (hasId ? VarintLength(id) : 0) + (hasRoute ? (compressed ? 2 : 1 + routeBytes.Length) : 0) + body.Length;
        if (length > MaxBodyLength) throw new ArgumentException("Message too long.", nameof(body));

        var bytes = new byte[HeaderSize + length];
        WriteHeader(bytes, PackageType.Data, length);
        var pos = HeaderSize;
        bytes[pos++] = (byte)(((byte)type << 1) | (compressed ? FlagRouteCompressed : 0));
        if (hasId) pos += WriteVarint(bytes.AsSpan(pos), id);
        if (hasRoute)
        {
            if (compressed)
            {
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(pos), code);
                pos += 2;
            }
            else
            {
                bytes[pos++] = (byte)routeBytes.Length;
                routeBytes.CopyTo(bytes, pos);
                pos += routeBytes.Length;
            }
        }
        body.CopyTo(bytes.AsSpan(pos));
        return bytes;
    }

    public static int VarintLength(uint value)
    {
        var n = 1;
        while (value >= 0x80) { value >>= 7; n++; }
        return n;
    }

    /// <summary>Low 7 bits first; every byte but the last has its high bit set.</summary>
    public static int WriteVarint(Span<byte> destination, uint value)
    {
        var i = 0;
        while (value >= 0x80)
        {
            destination[i++] = (byte)(value | 0x80);
            value >>= 7;
        }
        destination[i++] = (byte)value;
        return i;
    }

    /// <summary>Reads a varint of at most 5 bytes that fits 32 bits; false when truncated or too long.</summary>
    public static bool TryReadVarint(ReadOnlySpan<byte> source, out uint value, out int consumed)
    {
        value = 0;
        consumed = 0;
        ulong result = 0;
        for (var i = 0; i < 5 && i < source.Length; i++)
        {
            var b = source[i];
            result |= (ulong)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0)
            {
                if (result > uint.MaxValue) return false;
                value = (uint)result;
                consumed = i + 1;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Decodes the body of a data package. Compressed routes are looked up in <paramref name="routeNames"/>;
    /// a gzip body is inflated up to <paramref name="maxBodyLength"/> bytes. Returns false with a reason
    /// for anything malformed.
    /// </summary>
    public static bool TryDecodeMessage(ReadOnlySpan<byte> data, IReadOnlyDictionary<ushort, string>? routeNames,
        int maxBodyLength, out Message? message, out string error)
    {
        message = null;
        error = "";
        if (data.IsEmpty) { error = "empty message"; return false; }

        var flag = data[0];
        if ((flag & 0xE0) != 0) { error = $"unknown message flag 0x{flag:X2}"; return false; }
        var type = (MessageType)((flag >> 1) & 0x07);
        if ((byte)type > 3) { error = $"unknown message type {(byte)type}"; return false; }
        var pos = 1;

        uint id = 0;
        if (type is MessageType.Request or MessageType.Response)
        {
            if (!TryReadVarint(data[pos..], out id, out var used)) { error = "bad message id"; return false; }
            pos += used;
        }

        string? route = null;
        if (type is MessageType.Request or MessageType.Notify or MessageType.Push)
        {
            if ((flag & FlagRouteCompressed) != 0)
            {
                if (data.Length < pos + 2) { error = "truncated route code"; return false; }
                var code = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
                pos += 2;
                if (routeNames == null || !routeNames.TryGetValue(code, out route))
                {
                    error = $"unknown route code {code}";
                    return false;
                }
            }
            else
            {
                if (data.Length < pos + 1) { error = "truncated route"; return false; }
                int len = data[pos++];
                if (data.Length < pos + len) { error = "truncated route"; return false; }
                try
                {
                    route = new UTF8Encoding(false, true).GetString(data.Slice(pos, len));
                }
                catch (DecoderFallbackException)
                {
                    error = "route is not UTF-8";
                    return false;
                }
                pos += len;
            }
        }
        else if ((flag & FlagRouteCompressed) != 0)
        {
            error = "route flag on a response";
            return false;
        }

        byte[] body;
        if ((flag & FlagGzip) != 0)
        {
            if (!TryGunzip(data[pos..], maxBodyLength, out body, out error)) return false;
        }
        else
        {
            body = data[pos..].ToArray();
        }

        message = new Message(type, id, route, body);
        return true;
    }

    private static bool TryGunzip(ReadOnlySpan<byte> data, int maxLength, out byte[] body, out string error)
    {
        body = [];
        error = "";
        // The inflater ends quietly on a cut stream, so the header and the stated size are checked too.
        if (data.Length < 18 || data[0] != 0x1F || data[1] != 0x8B)
        {
            error = "bad gzip body";
            return false;
        }
        var statedSize = BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]);
        try
        {
            using var input = new MemoryStream(data.ToArray(), writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[8192];
            int n;
            while ((n = gzip.Read(buffer, 0, buffer.Length)) > 0)
            {
                // A small package must not inflate into an unbounded one.
                if (output.Length + n > maxLength) { error = "compressed body too large"; return false; }
                output.Write(buffer, 0, n);
            }
            if ((uint)output.Length != statedSize)
            {
                error = "bad gzip body (truncated)";
                return false;
            }
            body = output.ToArray();
            return true;
        }
        catch (InvalidDataException)
        {
            error = "bad gzip body";
            return false;
        }
    }
}
