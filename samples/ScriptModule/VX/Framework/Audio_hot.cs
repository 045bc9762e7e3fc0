namespace VX.Framework;

/// <summary>Gives the host its audio root.</summary>
public static class Audio_hot
{
    // None until the module brings an audio root; the host keeps only an answer of the audio root's type.
    public static object? GetInstance() => null;
}
