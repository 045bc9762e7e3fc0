/// <summary>
/// UI item resources (table "FItem"): the package and resource of an item id. It has no text table:
/// without the configuration nothing is read, and the next use tries again.
/// </summary>
public class FItemConfig
{
    public string id { get; private set; } = "";
    public string packName { get; private set; } = "";
    public string resName { get; private set; } = "";

    public static Dictionary<string, FItemConfig> m_Dic = new();
    public static bool m_Init;
    public static bool m_IsLocalInit;

    public static void Init() =>
        GameFlowTables.Fill(nameof(FItemConfig), "FItem", null, m_Dic, ref m_Init, ref m_IsLocalInit, Row, r => r.id);

    private static FItemConfig Row(string[] cells) => new()
    {
        id = TableReader.Text(cells, 0),
        packName = TableReader.Text(cells, 1),
        resName = TableReader.Text(cells, 2),
    };

    public static FItemConfig? Get(string id)
    {
        Init();
        return id == null ? null : m_Dic.GetValueOrDefault(id);
    }
}
