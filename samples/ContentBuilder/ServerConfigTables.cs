using System.Text;
using Platform.Json;

namespace ContentBuilder;

/// <summary>
/// The shipped form of a folder of configuration tables (one "&lt;table&gt;.json" per table): each table as
/// tagged binary JSON with an offset index of its rows and their members, and the list of table names.
/// </summary>
public static class ServerConfigTables
{
    public const string KeyPrefix = "serverconfig/";
    public const string ListKey = KeyPrefix + "dataconfig";
    public const string IndexSuffix = "_Cf";

    // Index entries for the rows (level 1) and for each row's members (level 2), so single members read alone.
    private const int IndexDepth = 2;

    /// <summary>(asset key, bytes) of every table, its index and the name list, in file-name order.</summary>
    public static IEnumerable<(string Key, byte[] Bytes)> Build(string folder)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"The configuration folder \"{folder}\" is missing.");
        var names = JsonData.NewArray();
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            JsonData? table;
            try
            {
                table = JsonData.Parse(File.ReadAllText(file, Encoding.UTF8));
            }
            catch (JsonParseException ex)
            {
                throw new InvalidDataException($"The configuration table \"{file}\" is not JSON: {ex.Message}", ex);
            }
            if (table is not { IsObject: true }) throw new InvalidDataException($"The configuration table \"{file}\" is not a JSON object.");
            var (bytes, index) = Encode(table);
            names.Add(name);
            yield return (KeyPrefix + name, bytes);
            yield return (KeyPrefix + name + IndexSuffix, index);
        }
        yield return (ListKey, Encoding.UTF8.GetBytes(names.ToJson()));
    }

    /// <summary>A table's binary bytes and the binary bytes of its offset index.</summary>
    public static (byte[] Table, byte[] Index) Encode(JsonData table)
    {
        var index = JsonData.NewObject();
        using var data = new MemoryStream();
        using (var w = new BinaryWriter(data, new UTF8Encoding(false), leaveOpen: true))
            BinaryReaderEX.Write(w, table, JsonKind.Object, true, 0, index, IndexDepth);
        using var idx = new MemoryStream();
        using (var w = new BinaryWriter(idx, new UTF8Encoding(false), leaveOpen: true))
            BinaryReaderEX.Write(w, index, JsonKind.Object);
        return (data.ToArray(), idx.ToArray());
    }
}
