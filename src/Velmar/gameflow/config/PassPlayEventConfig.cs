/// <summary>Animation-frame events (table "PassPlayEvent"): a clip, its time and frame, and the function called then.</summary>
public class PassPlayEventConfig
{
    public int id { get; private set; }
    public string clipName { get; private set; } = "";
    public float time { get; private set; }
    public int frame { get; private set; }
    public string funcName { get; private set; } = "";
    public string strPar { get; private set; } = "";
    public int intPar { get; private set; }

    public static string m_Path = "GameConfig/e_PassPlayEvent";
    public static Dictionary<int, PassPlayEventConfig> m_Dic = new();
    public static bool m_Init;
    public static bool m_IsLocalInit;

    public static void Init() =>
        GameFlowTables.Fill(nameof(PassPlayEventConfig), "PassPlayEvent", m_Path, m_Dic, ref m_Init, ref m_IsLocalInit, Row, r => r.id);

    private static PassPlayEventConfig Row(string[] cells) => new()
    {
        id = TableReader.Int(cells, 0),
        clipName = TableReader.Text(cells, 1),
        time = TableReader.Float(cells, 2),
        frame = TableReader.Int(cells, 3),
        funcName = TableReader.Text(cells, 4),
        strPar = TableReader.Text(cells, 5),
        intPar = TableReader.Int(cells, 6),
    };

    public static PassPlayEventConfig? Get(int id)
    {
        Init();
        return m_Dic.GetValueOrDefault(id);
    }

    public static int[] GetKeys()
    {
        Init();
        return [.. m_Dic.Keys];
    }

    public static void ClearInitState() => m_Init = m_IsLocalInit = false;
}
