using System.Text;

/// <summary>Text lengths in the GB2312 code page.</summary>
public static class StringUtils
{
    private static readonly Encoding Gb2312 = LoadGb2312();

    /// <summary>Bytes of the text in GB2312: ASCII 1, Chinese characters 2.</summary>
    public static int GetRealLength(string str) => Gb2312.GetByteCount(str);

    private static Encoding LoadGb2312()
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding("GB2312");
    }
}
