/// <summary>Small static helpers called by name by the script module.</summary>
public static partial class UStaticFuncs
{
    private const int GZipChunk = 40960;

    /// <summary>The gzip member of the bytes.</summary>
    public static byte[] GZipCompress(byte[] ts) => GzipMember.Compress(ts);

    /// <summary>The bytes inside a gzip member; invalid data for anything else, a cut-off member included.</summary>
    public static byte[] GZipDecompress(byte[] ts) => GzipMember.Decompress(ts, GZipChunk);
}
