using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace GameServer;

/// <summary>
/// The game configuration as the host downloads it: one member per table, each the JSON text of the table's
/// rows {id: [id, column 0, column 1, ...]} with every cell as text; the whole document gzip-compressed and
/// Base64-encoded. Built from the tab-separated tables of the data folder (two header lines, then rows until
/// the first empty line) and from its JSON tables ("&lt;table&gt;.json", an object of rows of any shape, as
/// the level tables hold them), written compact.
/// </summary>
public sealed class ConfigDocument
{
    private ConfigDocument(string text, string md5)
    {
        Text = text;
        Md5 = md5;
    }

    /// <summary>Base64 of gzip of the UTF-8 document.</summary>
    public string Text { get; }

    /// <summary>Lower-case MD5 hex of <see cref="Text"/>: what the host compares with its stored copy.</summary>
    public string Md5 { get; }

    public static ConfigDocument FromFolder(string folder)
    {
        var document = new JsonObject();
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.txt").Order(StringComparer.Ordinal))
                document[Path.GetFileNameWithoutExtension(file)] = TableText(File.ReadAllLines(file, Encoding.UTF8), file);
            foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
                AddJsonTable(document, Path.GetFileNameWithoutExtension(file), file);
        }
        return FromJson(document.ToJsonString(JsonText.Options));
    }

    public static ConfigDocument FromJson(string json)
    {
        var text = TextCodec.GZipBase64(json);
        // The md5 text only tells the host whether its stored copy is current; nothing trusts it.
#pragma warning disable CA5351
        var md5 = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
#pragma warning restore CA5351
        return new ConfigDocument(text, md5);
    }

    // A table given in both forms keeps its text rows and takes the JSON rows beside them.
    private static void AddJsonTable(JsonObject document, string name, string file)
    {
        if (JsonNode.Parse(File.ReadAllText(file, Encoding.UTF8)) is not JsonObject rows)
            throw new InvalidDataException($"{file}: a table is a JSON object of rows.");
        if (document[name] is JsonValue text && JsonNode.Parse(text.GetValue<string>()) is JsonObject textRows)
        {
            foreach (var (id, row) in rows.ToList())
            {
                rows.Remove(id);
                textRows[id] = row;
            }
            rows = textRows;
        }
        document[name] = rows.ToJsonString(JsonText.Options);
    }

    private static string TableText(string[] lines, string file)
    {
        if (lines.Length < 2) throw new InvalidDataException($"{file}: a table needs two header lines.");
        var rows = new JsonObject();
        foreach (var line in lines.Skip(2))
        {
            if (line.Length == 0) break;
            var cells = line.Split('\t');
            var row = new JsonArray(JsonValue.Create(cells[0]));
            foreach (var cell in cells) row.Add(JsonValue.Create(cell));
            rows[cells[0]] = row;
        }
        return rows.ToJsonString(JsonText.Options);
    }
}
