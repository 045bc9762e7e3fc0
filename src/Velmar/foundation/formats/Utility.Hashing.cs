using System.Text;

/// <summary>General helpers called by the host and by name by the script module.</summary>
public static partial class Utility
{
    /// <summary>MD5 of the text's UTF-8 bytes, 32 lower-case hexadecimal digits.</summary>
    public static string Md5(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(str)));
    }

    /// <summary>Base64 of the text's bytes in the default text encoding (UTF-8).</summary>
    public static string Encode64(string str) => Convert.ToBase64String(Encoding.Default.GetBytes(str));

    /// <summary>The Base64 text's bytes as text; the Base64 format error for anything else.</summary>
    public static string Decode64(string str) => Encoding.Default.GetString(Convert.FromBase64String(str));
}
