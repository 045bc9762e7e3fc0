using System.Globalization;
using System.Text;
using Platform.Engine;

/// <summary>
/// A key=value file: loaded, read with defaults, changed and written back whole. Lines that are empty or
/// start with "//" or "#", and lines without "=", are ignored; key and value are trimmed.
/// </summary>
public class AIniLoader
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    private readonly Dictionary<string, string> dIniNodes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> dDefaultValues = new(StringComparer.Ordinal);
    private string fileName = "";

    /// <summary>Remembers the path and reads the file, creating it empty when it does not exist.</summary>
    public void LoadIniFile(string sFileName)
    {
        fileName = sFileName;
        if (!File.Exists(sFileName))
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(sFileName));
            if (folder != null) Directory.CreateDirectory(folder);
            File.WriteAllBytes(sFileName, []);
            return;
        }
        foreach (var line in File.ReadLines(sFileName, Encoding.UTF8))
        {
            // A key written twice keeps its first value and the reading goes on, so that a save keeps every
            // later line of the file.
            if (!AddLine(line, out var key) && key != null)
                EngineLog.Warning($"AIniLoader: \"{key}\" appears twice in {sFileName}; the first value is kept.");
        }
    }

    /// <summary>Adds the entries of a text whose entries are separated by LF or "&amp;"; a known key raises an error after the entries before it were added.</summary>
    public void LoadContext(string content)
    {
        foreach (var piece in content.Split(['\n', '&'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (!AddLine(piece, out var key) && key != null)
                throw new ArgumentException($"An item with the same key has already been added. Key: {key}");
        }
    }

    // False with the key when the line holds a key already known; false without a key when it holds no entry.
    private bool AddLine(string line, out string? key)
    {
        key = null;
        if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal) || line.StartsWith('#')) return false;
        var eq = line.IndexOf('=');
        if (eq < 0) return false;
        key = line[..eq].Trim();
        return dIniNodes.TryAdd(key, line[(eq + 1)..].Trim());
    }

    /// <summary>The entry's value, else its default, else "".</summary>
    public string OnGetValue(string sNodeName) =>
        dIniNodes.TryGetValue(sNodeName, out var value) ? value
        : dDefaultValues.TryGetValue(sNodeName, out var fallback) ? fallback
        : "";

    /// <summary><paramref name="defaultValue"/> for an empty value, 0 for one that is not a number.</summary>
    public int OnGetIntValue(string sNodeName, int defaultValue = -1) => typeParser.intParse(OnGetValue(sNodeName), defaultValue);

    public void OnSetValue(string sNodeName, int Value) => OnSetValue(sNodeName, Value.ToString(CultureInfo.InvariantCulture));

    public void OnSetValue(string sNodeName, string sValue) => dIniNodes[sNodeName] = sValue;

    public void OnSetDefaultValue(string key, int value) => OnSetDefaultValue(key, value.ToString(CultureInfo.InvariantCulture));

    public void OnSetDefaultValue(string key, string value) => dDefaultValues[key] = value;

    public bool ContainsNode(string sNodeName) => ContainsKey(sNodeName);

    public List<string> AllKeys => [.. dIniNodes.Keys];

    /// <summary>Writes every entry, then every default without an entry, as "key=value" lines, replacing the file.</summary>
    public void OnSaveBack() => File.WriteAllText(fileName, GetAllText(), Utf8NoBom);

    private bool ContainsKey(string key) => dIniNodes.ContainsKey(key);

    private string GetAllText()
    {
        var text = new StringBuilder();
        foreach (var (key, value) in dIniNodes) text.Append(key).Append('=').Append(value).Append('\n');
        foreach (var (key, value) in dDefaultValues)
            if (!dIniNodes.ContainsKey(key)) text.Append(key).Append('=').Append(value).Append('\n');
        return text.ToString();
    }
}
