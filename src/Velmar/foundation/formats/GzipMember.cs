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

    /// <summary>
    /// The bytes inside one gzip member. The output grows as the data inflates, never past the size the
    /// trailer states (so a damaged or hostile trailer costs no memory and a member that inflates past its
    /// stated size stops there); a size or CRC that does not match raises <see cref="InvalidDataException"/>.
    /// </summary>
    public static byte[] Decompress(byte[] zippedData, int chunkSize)
    {
        ArgumentNullException.ThrowIfNull(zippedData);
        if (zippedData.Length < HeaderAndTrailer || zippedData[0] != 0x1F || zippedData[1] != 0x8B)
            throw new InvalidDataException("The data is not a gzip member.");

        var trailer = zippedData.AsSpan(zippedData.Length - 8);
        var expectedCrc = BinaryPrimitives.ReadUInt32LittleEndian(trailer);
        var expectedSize = BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]);
        // The trailer holds the size modulo 2^32; an array holds less than 2^31, so a larger stated size
        // can never be produced here.
        if (expectedSize > Array.MaxLength)
            throw new InvalidDataException($"The gzip member states {expectedSize} bytes, more than can be held.");
        var limit = (int)expectedSize;

        // Start from a size in proportion to the input and double as the output arrives.
        var buffer = new byte[Math.Min(limit, Math.Max(chunkSize, zippedData.Length * 4L))];
        var length = 0;
        using (var gzip = new GZipStream(new MemoryStream(zippedData, writable: false), CompressionMode.Decompress))
        {
            Span<byte> probe = stackalloc byte[1];
            while (true)
            {
                if (length == buffer.Length)
                {
                    // Full: a byte more than the stated size is damage; below it, grow only when more comes.
                    if (gzip.Read(probe) == 0) break;
                    if (length == limit)
                        throw new InvalidDataException("The gzip member is damaged (it inflates past the size in its trailer).");
                    Array.Resize(ref buffer, (int)Math.Min(limit, Math.Max(buffer.Length * 2L, chunkSize)));
                    buffer[length++] = probe[0];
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
