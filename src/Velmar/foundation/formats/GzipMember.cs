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

    public static byte[] Decompress(byte[] zippedData, int chunkSize)
    {
        ArgumentNullException.ThrowIfNull(zippedData);
        if (zippedData.Length < HeaderAndTrailer || zippedData[0] != 0x1F || zippedData[1] != 0x8B)
            throw new InvalidDataException("The data is not a gzip member.");

        using var output = new MemoryStream(Math.Max(zippedData.Length * 4, 256));
        using (var gzip = new GZipStream(new MemoryStream(zippedData, writable: false), CompressionMode.Decompress))
        {
            var chunk = new byte[chunkSize];
            int read;
            while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0) output.Write(chunk, 0, read);
        }

        var span = output.GetBuffer().AsSpan(0, (int)output.Length);
        var trailer = zippedData.AsSpan(zippedData.Length - 8);
        var expectedCrc = BinaryPrimitives.ReadUInt32LittleEndian(trailer);
        var expectedSize = BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]);
        if (expectedSize != (uint)span.Length)
            throw new InvalidDataException("The gzip member is truncated or damaged (size does not match its trailer).");
        var crc = new Crc32();
        crc.Update(new ArraySegment<byte>(output.GetBuffer(), 0, span.Length));
        if ((uint)crc.Value != expectedCrc)
            throw new InvalidDataException("The gzip member is damaged (CRC does not match its trailer).");
        return span.ToArray();
    }
}
