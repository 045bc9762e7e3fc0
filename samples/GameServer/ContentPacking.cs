using ContentBuilder;
using Platform.Content;

namespace GameServer;

/// <summary>Keeps the served content root as new as its sources.</summary>
public static class ContentPacking
{
    /// <summary>Packs <paramref name="source"/> into <paramref name="root"/> when the root has no catalogue or an older one than a source file; true when it packed.</summary>
    public static bool PackIfStale(string source, string root)
    {
        var catalogue = new FileInfo(Path.Combine(root, ContentCatalog.FileName));
        if (catalogue.Exists)
        {
            var newest = Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Max(File.GetLastWriteTimeUtc);
            if (newest <= catalogue.LastWriteTimeUtc) return false;
        }
        ContentPacker.Pack(source, root);
        return true;
    }
}
