using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Platform.Engine;

namespace Platform.Runtime;

/// <summary>How a supplementary metadata image relates to the code it stands for.</summary>
public enum MetadataImageMode
{
    /// <summary>The image is the very assembly the ahead-of-time code was built from.</summary>
    Consistent = 1,
    /// <summary>The image may hold more than the ahead-of-time code.</summary>
    Superset = 2,
}

/// <summary>The runtime's answer to a fed metadata image.</summary>
public enum MetadataImageResult
{
    Accepted = 0,
    NotMetadataImage = 1,
    AlreadyLoaded = 2,
    UnknownMode = 3,
}

/// <summary>
/// Takes the supplementary metadata images that ahead-of-time runtimes need for generic code of the
/// script module. This runtime compiles on demand and needs none of them, so an image is only checked as
/// real assembly metadata, answered with the code such a runtime gives, and dropped; what is remembered
/// is the assembly name, so that the same assembly fed twice is answered as already loaded.
/// </summary>
public static class MetadataImages
{
    private static readonly HashSet<string> Fed = new(StringComparer.OrdinalIgnoreCase);

    static MetadataImages() => Player.RegisterReset(Reset);

    public static MetadataImageResult Feed(byte[] image, MetadataImageMode mode)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!Enum.IsDefined(mode)) return MetadataImageResult.UnknownMode;
        var name = AssemblyName(image);
        if (name == null) return MetadataImageResult.NotMetadataImage;
        lock (Fed) return Fed.Add(name) ? MetadataImageResult.Accepted : MetadataImageResult.AlreadyLoaded;
    }

    /// <summary>The assembly name in the image's metadata, or none when the bytes hold no assembly metadata.</summary>
    private static string? AssemblyName(byte[] image)
    {
        try
        {
            using var pe = new PEReader(new MemoryStream(image, writable: false), PEStreamOptions.PrefetchEntireImage);
            if (!pe.HasMetadata) return null;
            var reader = pe.GetMetadataReader();
            if (!reader.IsAssembly) return null;
            var name = reader.GetString(reader.GetAssemblyDefinition().Name);
            return name.Length == 0 ? null : name;
        }
        catch (BadImageFormatException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            // Thrown by the reader for images whose headers point outside the bytes.
            return null;
        }
    }

    private static void Reset()
    {
        lock (Fed) Fed.Clear();
    }
}
