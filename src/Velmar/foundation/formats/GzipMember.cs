using System.Buffers.Binary;
using System.IO.Compression;
using ICSharpCode.SharpZipLib.Checksum;

/// <summary>
/// gzip of one member. The framework's reader takes a cut-off member as a shorter, valid one, so the
/// reader here checks the trailer (size and CRC-32 of the data) and reports a truncated or damaged
/// member as invalid data instead of handing back part of it.
/// </summary>
internal static class GzipMember
{
    private const int HeaderAndTrailer = 18;

    // The framework writes nothing at all for no input; a reader expects a member all the same.
    private static readonly byte[] EmptyMember =
    {
        0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0xFF, 0x03, 0x00,
        0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
    };

    public static byte[] Compress(byte[] rawData)
    {
        ArgumentNullException.ThrowIfNull(rawData);
        if (rawData.Length == 0) return (byte[])EmptyMember.Clone();
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(rawData, 0, rawData.Length);
        return buffer.ToArray();
    }

    /// <summary>Largest size taken from a trailer as the first buffer; bigger output still grows the buffer.</summary>
    private const int MaxPresize = 64 << 20;

    public static byte[] Decompress(byte[] zippedData, int chunkSize)
    {
        ArgumentNullException.ThrowIfNull(zippedData);
        if (zippedData.Length < HeaderAndTrailer || zippedData[0] != 0x1F || zippedData[1] != 0x8B)
            throw new InvalidDataException("The data is not a gzip member.");

        var trailer = zippedData.AsSpan(zippedData.Length - 8);
        var expectedCrc = BinaryPrimitives.ReadUInt32LittleEndian(trailer);
        var expectedSize = BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]);

        // Read straight into one buffer sized from the trailer (a hint only: a damaged trailer is caught below).
        var buffer = new byte[(int)Math.Min(expectedSize, MaxPresize)];
        var length = 0;
        using (var gzip = new GZipStream(new MemoryStream(zippedData, writable: false), CompressionMode.Decompress))
        {
            var probe = new byte[chunkSize];
            while (true)
            {
                if (length == buffer.Length)
                {
                    // Full: only grow when there is more to come.
                    var more = gzip.Read(probe, 0, probe.Length);
                    if (more == 0) break;
                    Array.Resize(ref buffer, checked(Math.Max(buffer.Length * 2, buffer.Length + more)));
                    probe.AsSpan(0, more).CopyTo(buffer.AsSpan(length));
                    length += more;
                    continue;
                }
                var read = gzip.Read(buffer, length, buffer.Length - length);
                if (read == 0) break;
                length += read;
            }
        }

        if (expectedSize != (uint)length)
            throw new InvalidDataException("The gzip member is truncated or damaged (size does not match its trailer).");
        var crc = new Crc32();
        crc.Update(new ArraySegment<byte>(buffer, 0, length));
        if ((uint)crc.Value != expectedCrc)
            throw new InvalidDataException("The gzip member is damaged (CRC does not match its trailer).");
        if (length != buffer.Length) Array.Resize(ref buffer, length);
        return buffer;
    }
}
