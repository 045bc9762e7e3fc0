using System.Globalization;
using Platform.Json;

/// <summary>
/// Lookups of the level tables that must succeed: a missing table, row or member, or a text that is no
/// number where one is parsed, fails the script module's call with an error that names what is missing.
/// </summary>
internal static class ConfigRows
{
    /// <summary>The table of that name from the configuration store; none when there is no store or no such table.</summary>
    public static JsonData? Table(string name) => GameManager.Instance?.GetConfigDataByKey(name);

    public static JsonData RequireTable(string name) =>
        Table(name) ?? throw new InvalidDataException($"The configuration has no table \"{name}\".");

    /// <summary>The row id of a table; tableName only names it in the error.</summary>
    public static JsonData Row(JsonData? table, string tableName, string id)
    {
        if (table == null) throw new InvalidDataException($"The configuration has no table \"{tableName}\".");
        return table.TryGetValue(id, out var row) && row != null
            ? row
            : throw new InvalidDataException($"The table \"{tableName}\" has no row \"{id}\".");
    }

    public static JsonData Row(string tableName, string id) => Row(Table(tableName), tableName, id);

    /// <summary>A member that must be present; it may hold none.</summary>
    public static JsonData? Present(JsonData? obj, string member, string where)
    {
        if (obj == null || obj.Kind != JsonKind.Object) throw new InvalidDataException($"{where} is not a JSON object.");
        return obj.ContainsKey(member) ? obj[member] : throw new InvalidDataException($"{where} has no member \"{member}\".");
    }

    /// <summary>A member that may be absent: none for a missing member or a value that is no object.</summary>
    public static JsonData? Get(JsonData? obj, string member) =>
        obj != null && obj.Kind == JsonKind.Object && obj.ContainsKey(member) ? obj[member] : null;

    /// <summary>A member that must be present and hold a value.</summary>
    public static JsonData Member(JsonData? row, string member, string tableName, string id)
    {
        // The error texts are built only on failure: this runs for every row of a level.
        if (row != null && row.Kind == JsonKind.Object && row.ContainsKey(member) && row[member] is { } value) return value;
        throw new InvalidDataException(row is { Kind: JsonKind.Object } && row.ContainsKey(member)
            ? $"Row \"{id}\" of \"{tableName}\" holds none in \"{member}\"."
            : $"Row \"{id}\" of \"{tableName}\" has no member \"{member}\".");
    }

    public static JsonData Array(JsonData? value, string what) =>
        value is { IsArray: true } ? value : throw new InvalidDataException($"{what} is not a JSON array.");

    /// <summary>The value's text parsed as a 32-bit integer; a text that is no integer fails.</summary>
    public static int ParseInt(JsonData? value, string what)
    {
        if (value is { Kind: JsonKind.Int }) return value.AsInt();
        return ParseInt(value?.ToString(), what);
    }

    public static int ParseInt(string? text, string what) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"{what}: \"{text}\" is not an integer.");

    /// <summary>The value's text parsed as a float; a text that is no number fails.</summary>
    public static float ParseFloat(JsonData? value, string what)
    {
        if (value != null && value.Kind is JsonKind.Int or JsonKind.Long or JsonKind.Double or JsonKind.Float) return value.ToFloat();
        var text = value?.ToString();
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            ? f
            : throw new FormatException($"{what}: \"{text}\" is not a number.");
    }

    /// <summary>A float as a row id or pool key: general form, 7 significant digits (3 → "3", 3.5 → "3.5").</summary>
    public static string GeneralForm(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
