using System.Security.Cryptography;
using System.Text;

/// <summary>MD5 digests as 32 lower-case hexadecimal digits.</summary>
public static class MD5String
{
    /// <summary>MD5 of the text's bytes in the default text encoding (UTF-8).</summary>
    public static string Hash32(string sInput)
    {
        ArgumentNullException.ThrowIfNull(sInput);
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.Default.GetBytes(sInput)));
    }

    /// <summary>MD5 of a whole file; every failure becomes "GetMD5HashFromFile() fail,error:" and its message.</summary>
    public static string GetMD5HashFromFile(string fileName)
    {
        try
        {
            using var file = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(file));
        }
        catch (Exception ex)
        {
            throw new Exception("GetMD5HashFromFile() fail,error:" + ex.Message, ex);
        }
    }
}
