/// <summary>
/// What the UI's generated table readers share: one map per reader, filled from the downloaded
/// configuration once it is loaded, before that once from the local text table (every cell read as a
/// text); both land in the same map, so local rows the configuration lacks stay.
/// </summary>
public abstract class UiTableReader<TRow> where TRow : UiTableReader<TRow>, IUiTableRow<TRow>
{
    public static string m_Path = TRow.LocalTable;
    public static Dictionary<string, TRow> m_Dic = new();
    public static bool m_Init;
    public static bool m_IsLocalInit;

    /// <summary>The row's key in the map.</summary>
    internal abstract string RowKey { get; }

    public static void Init() =>
        TableReader.Fill(TRow.ConfigKey, () => UiTableText.Read(m_Path), m_Dic, ref m_Init, ref m_IsLocalInit, TRow.FromCells, r => r.RowKey);

    public static TRow? Get(string id)
    {
        Init();
        return id == null ? null : m_Dic.GetValueOrDefault(id);
    }

    public static string[] GetKeys()
    {
        Init();
        return m_Dic.Keys.ToArray();
    }

    /// <summary>The next read loads again; the rows stay, and rows read again replace those of the same key.</summary>
    public static void ClearInitState()
    {
        m_Init = false;
        m_IsLocalInit = false;
    }

    internal static void Reset()
    {
        m_Path = TRow.LocalTable;
        m_Dic.Clear();
        ClearInitState();
    }
}
