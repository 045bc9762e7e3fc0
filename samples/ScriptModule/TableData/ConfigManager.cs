namespace TableData;

/// <summary>
/// One table object per configuration table, named by the table key; the configuration store asks each
/// for its rows with "GetValue". Add a property here for every table the module reads this way.
/// </summary>
public static class ConfigManager
{
    public static ConfigTable battleMonster { get; } = new("battleMonster");
}
