using Platform.Content;
using Platform.Json;

/// <summary>
/// What every generated table reader shares: filling its map once, from the downloaded configuration
/// when that is loaded (row arrays, element k + 1 = column k), else once from its text table (two header
/// lines, rows up to the first empty line, tab-separated cells). A reader builds a row from the cell texts
/// with <see cref="Helper.ParseString"/>.
/// </summary>
public static class TableReader
{
    /// <summary>
    /// The reader's Init. A failure part-way (a missing source, a short row, a strict parse) leaves the rows
    /// read so far and the flag set, and reaches the caller. A configuration-only reader (no local source)
    /// counts as filled only once its table has rows.
    /// </summary>
    public static void Fill<TKey, TRow>(
        string configTable, Func<string>? localText, Dictionary<TKey, TRow> dic,
        ref bool init, ref bool localInit, Func<string[], TRow> makeRow, Func<TRow, TKey> keyOf)
        where TKey : notnull
    {
        if (init) return;
        if (HostAssetHooks.IsInitGameConfig())
        {
            var table = HostAssetHooks.GetConfigDataByKey(configTable);
            if (localText == null && (table is not { IsObject: true } || table.Count == 0)) return;
            init = true;
            if (table is not { IsObject: true }) return;
            for (var i = 0; i < table.Count; i++) Add(dic, makeRow(ConfigCells(table[i])), keyOf);
            return;
        }
        if (localText == null || localInit) return;
        localInit = true;
        foreach (var cells in TextRows(localText())) Add(dic, makeRow(cells), keyOf);
    }

    private static void Add<TKey, TRow>(Dictionary<TKey, TRow> dic, TRow row, Func<TRow, TKey> keyOf) where TKey : notnull =>
        dic[keyOf(row)] = row;

    /// <summary>A configuration row's cells: the text forms of its elements from 1 on (element 0 is not read).</summary>
    public static string[] ConfigCells(JsonData? row)
    {
        if (row is not { IsArray: true } || row.Count < 2) return [];
        var cells = new string[row.Count - 1];
        for (var k = 0; k < cells.Length; k++) cells[k] = row[k + 1]?.ToString() ?? "";
        return cells;
    }

    /// <summary>
    /// The data rows of a text table: lines from index 2 until the first empty one, split on tabs. Lines end
    /// at a line feed only: in a table saved with CRLF the carriage return stays at the end of the last cell,
    /// and a line holding only one is not empty, so reading goes on past it.
    /// </summary>
    public static IEnumerable<string[]> TextRows(string text)
    {
        var lines = (text ?? "").Split('\n');
        for (var i = 2; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) yield break;
            yield return line.Split('\t');
        }
    }

    /// <summary>The text of a text-table asset, by a blocking load whose reference is kept.</summary>
    public static string LoadText(string assetKey) => ResManager.GetResource<TextAsset>(assetKey).Text;

    /// <summary>Shorthands for a cell read as its column's type.</summary>
    public static int Int(string[] cells, int k) => (int)Helper.ParseString(cells[k], "int")!;

    public static float Float(string[] cells, int k) => (float)Helper.ParseString(cells[k], "float")!;

    public static bool Bool(string[] cells, int k) => (bool)Helper.ParseString(cells[k], "bool")!;

    public static string Text(string[] cells, int k) => (string)Helper.ParseString(cells[k], "string")!;

    public static int[] IntArray(string[] cells, int k) => (int[])Helper.ParseString(cells[k], "int[]")!;

    public static float[] FloatArray(string[] cells, int k) => (float[])Helper.ParseString(cells[k], "float[]")!;
}
