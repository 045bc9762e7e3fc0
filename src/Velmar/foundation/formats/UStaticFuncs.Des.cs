using System.Security.Cryptography;

public static partial class UStaticFuncs
{
    private const int DesBlock = 8;

    /// <summary>
    /// Deciphers server data: DES, CBC, PKCS #7, with the key and initialisation vector of
    /// <see cref="SecretSettings"/>. Null for null; the cipher's error for a bad block count or padding.
    /// </summary>
    public static byte[]? GetBytesFromServer(byte[] data)
    {
        if (data == null) return null;
        var key = DesSetting(SecretSettings.DesKey, nameof(SecretSettings.DesKey));
        var iv = DesSetting(SecretSettings.DesIV, nameof(SecretSettings.DesIV));
        using var des = DES.Create();
        des.Key = key;
        return des.DecryptCbc(data, iv, PaddingMode.PKCS7);
    }

    private static byte[] DesSetting(string text, string name)
    {
        SecretSettings.Require(text, name);
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new InvalidOperationException($"The setting \"{name}\" is not Base64 text.");
        }
        if (bytes.Length != DesBlock)
            throw new InvalidOperationException($"The setting \"{name}\" must hold {DesBlock} bytes.");
        return bytes;
    }
}
