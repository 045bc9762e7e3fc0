/*
 * Packs text in memory as gzipped UTF-8 and returns it as Base64.
 */
using System.IO.Compression;
using System.Text;

namespace GameServer;

/// <summary>The wire's text codec: UTF-8, gzip, Base64.</summary>
public static class TextCodec
{
    public static string GZipBase64(string text)
    {
        using var packed = new MemoryStream();
        // Disposing the gzip stream flushes its last block and trailer, so packed is complete only
        // after this statement.
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(text));
        return Convert.ToBase64String(packed.ToArray());
    }
}
