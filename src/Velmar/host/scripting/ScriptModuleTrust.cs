using System.Security.Cryptography;

/// <summary>
/// Which script modules the host runs: only bytes signed (ECDSA P-256 over SHA-256) by the holder of the
/// private key that belongs to <see cref="TrustedPublicKey"/>. The content build ships the signature as
/// its own asset beside the module; the check runs before a single byte of the module is loaded as code,
/// because a loaded assembly can do anything the host can.
/// </summary>
public static class ScriptModuleTrust
{
    /// <summary>The signature's asset key is the module's key followed by this.</summary>
    public const string SignatureSuffix = ".sig";

    /// <summary>
    /// The public half of the development key pair in samples/keys. Anyone can sign with that pair, so a
    /// release build replaces it through <see cref="TrustedPublicKey"/>.
    /// </summary>
    public const string DevelopmentPublicKey = """
        -----BEGIN PUBLIC KEY-----
        MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAEV0FJ+nunr3IBS7r6X+dLHlkm8nnH
        a2/Tn7OBUjBzb7J+fDo0P+SdJkGUNMeYtzRXM2HZdvlNc2Fk+BMFvwnh8Q==
        -----END PUBLIC KEY-----
        """;

    private static string trustedPublicKey = DevelopmentPublicKey;

    /// <summary>The PEM text of the public key that module signatures are checked with.</summary>
    public static string TrustedPublicKey
    {
        get => trustedPublicKey;
        set => trustedPublicKey = value ?? "";
    }

    /// <summary>
    /// Passes when <paramref name="signature"/> (DER, as openssl writes it) is the trusted key's signature
    /// of <paramref name="module"/>; otherwise throws <see cref="ScriptModuleSignatureException"/> saying why.
    /// </summary>
    public static void Verify(string moduleKey, byte[] module, byte[]? signature)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (signature == null || signature.Length == 0)
            throw new ScriptModuleSignatureException(
                $"The script module \"{moduleKey}\" comes without its signature \"{moduleKey}{SignatureSuffix}\"; it is not loaded.");
        using var key = TrustedKey();
        bool valid;
        try
        {
            valid = key.VerifyData(module, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        }
        catch (CryptographicException)
        {
            valid = false;
        }
        if (!valid)
            throw new ScriptModuleSignatureException(
                $"The script module \"{moduleKey}\" does not match its signature under the trusted key (altered after signing, or signed with another key); it is not loaded.");
    }

    private static ECDsa TrustedKey()
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(trustedPublicKey);
            if (key.KeySize != 256) throw new ArgumentException("not a P-256 key");
            return key;
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new ScriptModuleSignatureException(
                $"The trusted script-module key is no PEM ECDSA P-256 public key ({ex.Message}); no script module is loaded.");
        }
    }

    internal static void Reset() => trustedPublicKey = DevelopmentPublicKey;
}
