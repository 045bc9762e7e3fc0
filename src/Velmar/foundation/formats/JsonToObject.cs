using Platform.Json;

namespace MFrameWork;

/// <summary>Reads JSON arrays of records, from text or from a file.</summary>
public static class JsonToObject
{
    /// <summary>The records of a JSON array, in order; malformed text raises <see cref="JsonParseException"/>.</summary>
    public static List<T> JsonToObject_ByJsonContent<T>(string conntent) =>
        [.. JsonMapping.FromJson<T[]>(conntent) ?? []];

    /// <summary>The same from a file read as UTF-8 (a byte-order mark is honoured); a missing file raises the file system's error.</summary>
    public static List<T> JsonToObject_ByJsonFile<T>(string filePath) =>
        JsonToObject_ByJsonContent<T>(File.ReadAllText(filePath));
}
