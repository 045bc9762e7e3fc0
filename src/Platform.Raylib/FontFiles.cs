using System.Buffers.Binary;
using System.Text;

namespace Platform.Raylib;

/// <summary>
/// Font file helpers. Raylib reads a font from offset 0 of its bytes, which in a collection (.ttc) is the
/// collection header; this turns a collection into a file whose chosen face directory sits at offset 0.
/// Table offsets in a collection count from the start of the file, so the tables stay where they are.
/// </summary>
internal static class FontFiles
{
    /// <summary>
    /// The bytes as a single-face font: a plain font file comes back unchanged; for a collection the face
    /// whose family name ends in <paramref name="preferredSuffix"/> (else the first). Null when the bytes are
    /// no font that can be read this way.
    /// </summary>
    public static byte[]? SingleFace(byte[] data, string preferredSuffix = " SC")
    {
        if (data.Length < 12) return null;
        if (!(data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f')) return data;
        var count = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (count <= 0 || 12 + count * 4 > data.Length) return null;
        var offsets = new int[count];
        for (var i = 0; i < count; i++) offsets[i] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + i * 4));

        var chosen = offsets[0];
        foreach (var off in offsets)
        {
            var family = FamilyName(data, off);
            if (family != null && family.EndsWith(preferredSuffix, StringComparison.Ordinal)) { chosen = off; break; }
        }
        if (chosen < 0 || chosen + 12 > data.Length) return null;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(chosen + 4));
        var dirSize = 12 + tables * 16;
        if (chosen + dirSize > data.Length) return null;

        // The directory must fit below every table, or moving it to offset 0 would overwrite one.
        var lowest = long.MaxValue;
        for (var t = 0; t < tables; t++)
            lowest = Math.Min(lowest, BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(chosen + 12 + t * 16 + 8)));
        if (lowest < dirSize) return null;

        var result = (byte[])data.Clone();
        Buffer.BlockCopy(data, chosen, result, 0, dirSize);
        return result;
    }

    /// <summary>The family name (name id 1, Windows Unicode) of the face whose directory is at <paramref name="face"/>.</summary>
    private static string? FamilyName(byte[] data, int face)
    {
        try
        {
            var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(face + 4));
            for (var t = 0; t < tables; t++)
            {
                var rec = face + 12 + t * 16;
                if (Encoding.ASCII.GetString(data, rec, 4) != "name") continue;
                var table = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
                var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(table + 2));
                var strings = table + BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(table + 4));
                for (var i = 0; i < count; i++)
                {
                    var r = table + 6 + i * 12;
                    var platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(r));
                    var nameId = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(r + 6));
                    if (platform != 3 || nameId != 1) continue;
                    var length = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(r + 8));
                    var offset = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(r + 10));
                    return Encoding.BigEndianUnicode.GetString(data, strings + offset, length);
                }
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // A damaged table: no name, the first face will do.
        }
        return null;
    }
}
