/*
 * Climbs from the running tests' base directory, so the result does not depend on the working
 * directory; the nearest match wins.
 */
using ContentBuilder;

namespace EndToEnd.Tests;

/// <summary>Where the sample content's sources stand: samples/Content above the test folder.</summary>
internal static class SampleContent
{
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "samples", "Content");
            // A samples/Content without the packer's manifest is passed over and the climb goes
            // on.
            if (File.Exists(Path.Combine(path, ContentPacker.ManifestName))) return path;
        }
        throw new FileNotFoundException("samples/Content was not found above the test folder.");
    }
}
