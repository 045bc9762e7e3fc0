using System.Security.Cryptography;

namespace ContentBuilder;

/// <summary>
/// The sample script module and its signature. The module is the assembly of samples/ScriptModule, carried
/// inside this builder; it is signed with ECDSA P-256 over SHA-256 and the signature written as DER, the
/// form <c>openssl dgst -sha256 -sign</c> writes, so a release pipeline can sign with its own tools.
/// </summary>
public static class ModuleSigner
{
    /// <summary>The signature's asset key is the module's key followed by this.</summary>
    public const string SignatureSuffix = ".sig";

    /// <summary>The built sample script module.</summary>
    public static byte[] SampleModule() => Resource("ScriptModule.dll");

    /// <summary>The development private key of samples/keys (PEM). It signs development content only.</summary>
    public static string DevelopmentPrivateKey() => System.Text.Encoding.ASCII.GetString(Resource("development-private.pem"));

    /// <summary>The DER signature of <paramref name="module"/> under the PEM private key <paramref name="privateKeyPem"/>.</summary>
    public static byte[] Sign(byte[] module, string privateKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        if (key.KeySize != 256) throw new InvalidDataException("The signing key is not an ECDSA P-256 key.");
        return key.SignData(module, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
    }

    private static byte[] Resource(string name)
    {
        using var stream = typeof(ModuleSigner).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The builder carries no \"{name}\"; rebuild samples/ContentBuilder.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
