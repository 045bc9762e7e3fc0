using Platform.Engine;

/// <summary>What a row class of a game-flow table names: its table, its text table and how a row is made of cells.</summary>
public interface IGameFlowRow<TSelf, TKey> where TSelf : IGameFlowRow<TSelf, TKey>
{
    /// <summary>The table's name in the configuration.</summary>
    static abstract string TableName { get; }

    /// <summary>The text table read before the configuration is installed; none when the table has no text form.</summary>
    static abstract string? TextTable { get; }

    static abstract TSelf FromCells(string[] cells);

    TKey Key { get; }
}

/// <summary>
/// A generated table reader: a static map of rows filled on first use, from the configuration when it is
/// installed, else once from the table's text asset. A reader without a text table counts as filled only
/// once its configuration table has rows, and tries again until then.
/// </summary>
public abstract class GameFlowTable<TSelf, TKey>
    where TSelf : GameFlowTable<TSelf, TKey>, IGameFlowRow<TSelf, TKey>
    where TKey : notnull
{
    public static string? m_Path = TSelf.TextTable;
    public static Dictionary<TKey, TSelf> m_Dic = new();
    public static bool m_Init;
    public static bool m_IsLocalInit;

    public static void Init()
    {
        var path = m_Path;
        try
        {
            TableReader.Fill(TSelf.TableName, path == null ? null : () => TableReader.LoadText(path), m_Dic, ref m_Init, ref m_IsLocalInit,
                TSelf.FromCells, r => r.Key);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A failed read keeps the rows read so far and its flag: it is not read again until ClearInitState.
            EngineLog.Error($"{typeof(TSelf).Name}: the table \"{TSelf.TableName}\" could not be read ({ex.Message}).");
        }
    }

    /// <summary>The row of that id; none when there is none.</summary>
    public static TSelf? Get(TKey id)
    {
        Init();
        return id == null ? null : m_Dic.GetValueOrDefault(id);
    }

    public static TKey[] GetKeys()
    {
        Init();
        return [.. m_Dic.Keys];
    }

    /// <summary>The next use reads again; the rows stay until replaced by id.</summary>
    public static void ClearInitState() => m_Init = m_IsLocalInit = false;
}
