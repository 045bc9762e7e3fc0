using Platform.Json;

namespace TableData;

/// <summary>A configuration table served by the host's configuration store, row by row.</summary>
public sealed class ConfigTable
{
    public ConfigTable(string key) => Key = key;

    public string Key { get; }

    /// <summary>The row <paramref name="id"/>, or none when the configuration or the row is absent.</summary>
    public JsonData? GetValue(string id) => GameManager.Instance?.GetConfigDataByKeyAndId(Key, id);
}
