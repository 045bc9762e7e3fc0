/// <summary>The tutorial levels (table "TeachLevel"): enemy kinds, teaching points and length.</summary>
public class TeachLevelConfig
{
    public string id { get; private set; } = "";
    public int[] enemyTypes { get; private set; } = [];
    public int[] teachPoints { get; private set; } = [];
    public int len { get; private set; }

    public static string m_Path = "GameConfig/e_TeachLevel";
    public static Dictionary<string, TeachLevelConfig> m_Dic = new();
    public static bool m_Init;
    public static bool m_IsLocalInit;

    public static void Init() =>
        GameFlowTables.Fill(nameof(TeachLevelConfig), "TeachLevel", m_Path, m_Dic, ref m_Init, ref m_IsLocalInit, Row, r => r.id);

    private static TeachLevelConfig Row(string[] cells) => new()
    {
        id = TableReader.Text(cells, 0),
        enemyTypes = TableReader.IntArray(cells, 1),
        teachPoints = TableReader.IntArray(cells, 2),
        len = TableReader.Int(cells, 3),
    };

    public static TeachLevelConfig? Get(string id)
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
