using System.Reflection;
using Platform.Json;

/// <summary>
/// A configuration table whose rows are mapped onto the script module's row class
/// "TableData." + Table + "Data" and kept once built.
/// </summary>
public class JsonClass<T>
{
    public string name;
    public JsonDataEx? jsonDataEx;
    public Dictionary<string, T> dictObj = new();

    public JsonClass(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = RowClassName(name);
        jsonDataEx = GameManager.Instance?.GetConfigDataByKey(name) as JsonDataEx;
    }

    /// <summary>"TableData." + the table name with its first letter upper-cased + "Data".</summary>
    public static string RowClassName(string table) =>
        "TableData." + (table.Length == 0 ? "" : char.ToUpperInvariant(table[0]) + table[1..]) + "Data";

    public T? this[string id] => GetValue(id);

    public bool ContainKey(string id) => id != null && jsonDataEx != null && jsonDataEx.ContainsKey(id);

    /// <summary>
    /// The typed row: built once from the row's raw text (in the shipped form, from the parsed row), mapped
    /// onto the script module's class. A row that is absent or does not map gives the default; a mapped
    /// object that is not a <typeparamref name="T"/> raises <see cref="InvalidCastException"/>.
    /// </summary>
    public T? GetValue(string id)
    {
        if (id == null || jsonDataEx == null) return default;
        if (dictObj.TryGetValue(id, out var built)) return built;
        string? raw;
        if (jsonDataEx.dict != null) raw = jsonDataEx.dict.GetValueOrDefault(id);
        else raw = jsonDataEx.ContainsKey(id) ? (jsonDataEx[id]?.ToJson() ?? "null") : null;
        if (raw == null) return default;
        var type = GameManager.ResolveScriptType(name) ?? typeof(T);
        object? mapped;
        try
        {
            mapped = JsonMapping.FromJson(raw, type);
        }
        catch (JsonParseException ex)
        {
            Platform.Engine.EngineLog.Warning($"JsonClass: the row \"{id}\" does not map onto {name} ({ex.Message}).");
            return default;
        }
        if (mapped is not T row)
            throw new InvalidCastException($"The row \"{id}\" of {name} is a {mapped?.GetType().Name ?? "null"}, not a {typeof(T).Name}.");
        dictObj[id] = row;
        return row;
    }

    /// <summary>Every row whose public field key, as text, equals value; in row order.</summary>
    public List<T> FindAll(string value, string key)
    {
        var list = new List<T>();
        if (jsonDataEx == null) return list;
        foreach (var id in jsonDataEx.Keys)
        {
            var row = GetValue(id);
            if (row == null) continue;
            var field = row.GetType().GetField(key, BindingFlags.Public | BindingFlags.Instance);
            if (field != null && field.GetValue(row)?.ToString() == value) list.Add(row);
        }
        return list;
    }
}
