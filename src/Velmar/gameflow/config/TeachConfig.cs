/// <summary>The tutorial steps (table "Teach"): the entries a step opens and its task.</summary>
public class TeachConfig
{
    public string id { get; private set; } = "";
    public int[] entries { get; private set; } = [];
    public bool isTask { get; private set; }
    public int taskTargetID { get; private set; }
    public int taskEntryID { get; private set; }

    public static string m_Path = "GameConfig/e_Teach";
    public static Dictionary<string, TeachConfig> m_Dic = new();
    public static bool m_Init;
    public static bool m_IsLocalInit;

    public static void Init() =>
        GameFlowTables.Fill(nameof(TeachConfig), "Teach", m_Path, m_Dic, ref m_Init, ref m_IsLocalInit, Row, r => r.id);

    private static TeachConfig Row(string[] cells) => new()
    {
        id = TableReader.Text(cells, 0),
        entries = TableReader.IntArray(cells, 1),
        isTask = TableReader.Bool(cells, 2),
        taskTargetID = TableReader.Int(cells, 3),
        taskEntryID = TableReader.Int(cells, 4),
    };

    public static TeachConfig? Get(string id)
    {
        Init();
        return id == null ? null : m_Dic.GetValueOrDefault(id);
    }

    public static string[] GetKeys()
    {
        Init();
        return [.. m_Dic.Keys];
    }

    public static void ClearInitState() => m_Init = m_IsLocalInit = false;
}
