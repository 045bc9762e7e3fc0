namespace ContentBuilder;

/// <summary>The script module a pack ships and the PEM private key that signs it.</summary>
public sealed record ModuleSource(byte[] Module, string PrivateKeyPem)
{
    /// <summary>The sample module carried inside this builder, signed with the development key.</summary>
    public static ModuleSource Sample() => new(ModuleSigner.SampleModule(), ModuleSigner.DevelopmentPrivateKey());
}
