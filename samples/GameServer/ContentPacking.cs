using ContentBuilder;
using Platform.Content;
using Platform.Engine;

namespace GameServer;

/// <summary>Keeps the served content root as new as what it is packed from.</summary>
public static class ContentPacking
{
    /// <summary>
    /// Beside the catalogue: the <see cref="ContentPacker.InputDigest"/> of the root's last finished pack. A dot
    /// file, which the root's static files do not serve.
    /// </summary>
    public const string InputsFileName = ".pack-inputs";

    /// <summary>
    /// Packs <paramref name="source"/> into <paramref name="root"/> unless the root's catalogue was packed from the
    /// inputs there are now (the content sources, the script module's bytes, its signing key); true when it packed.
    /// </summary>
    public static bool PackIfStale(string source, string root, ModuleSource? module = null)
    {
        var digest = ContentPacker.InputDigest(source, module);
        var kept = Path.Combine(root, InputsFileName);
        if (File.Exists(Path.Combine(root, ContentCatalog.FileName)) && File.Exists(kept) && File.ReadAllText(kept) == digest) return false;
        // Gone until the pack has finished, so that a pack stopped half-way is never taken for a finished one.
        if (File.Exists(kept)) File.Delete(kept);
        ContentPacker.Pack(source, root, module);
        AtomicFile.WriteAllText(kept, digest);
        return true;
    }
}
