namespace MapRuntime;

public static class MapParser
{
    /// <summary>The map of a point-map file; null when the file does not exist.</summary>
    public static MapData? NormalLoad(string filePath)
    {
        if (string.IsNullOrEmpty(filePath)) throw new ArgumentNullException(nameof(filePath));
        if (!File.Exists(filePath)) return null;
        return ParseJson(FileOperation.FileRead(filePath));
    }

    /// <summary>The map a JSON text describes; null for a null or empty text.</summary>
    public static MapData? ParseJson(string? json) => string.IsNullOrEmpty(json) ? null : SerializerCenter.DeSerialize(json);
}
