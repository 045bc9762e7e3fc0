using System.Text;
using Platform.Engine;

namespace FrightCreator;

/// <summary>
/// Fight-map files (".json", or ".dat" from older tools) as the fight-map editor opens and saves them:
/// one fight map as JSON text, written compact and followed by a line break.
/// </summary>
public static class FightMapFile
{
    /// <summary>Reads a fight-map file; a missing file or one that is no fight map raises an error naming the file.</summary>
    public static MapData Read(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The fight-map file \"{path}\" cannot be read: {ex.Message}", ex);
        }
        return MapData.FromJson(text, $"The fight-map file \"{path}\"");
    }

    /// <summary>Writes the map to the file, replacing it whole: a failed write never leaves half a map.</summary>
    public static void Write(string path, MapData map)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(map);
        AtomicFile.WriteAllText(path, map.ToJson() + "\n");
    }
}
