/// <summary>Upper-case hexadecimal text of bytes.</summary>
public static class ByteToHexStr
{
    /// <summary>Two upper-case digits per byte without separators; the empty text for null.</summary>
    public static string DoConvert(byte[] bytes) => bytes == null ? "" : Convert.ToHexString(bytes);
}
