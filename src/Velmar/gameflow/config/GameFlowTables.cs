using Platform.Engine;

/// <summary>The fill the game-flow table readers share: a failed read is logged and keeps the rows read so far.</summary>
internal static class GameFlowTables
{
    public static void Fill<TKey, TRow>(string reader, string table, string? textAsset, Dictionary<TKey, TRow> dic,
        ref bool init, ref bool localInit, Func<string[], TRow> makeRow, Func<TRow, TKey> keyOf)
        where TKey : notnull
    {
        try
        {
            TableReader.Fill(table, textAsset == null ? null : () => TableReader.LoadText(textAsset), dic, ref init, ref localInit, makeRow, keyOf);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The flags stay set: a table that does not read is not read again until ClearInitState.
            EngineLog.Error($"{reader}: the table \"{table}\" could not be read ({ex.Message}).");
        }
    }
}
