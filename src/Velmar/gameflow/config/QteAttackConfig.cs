using Platform.Engine;

/// <summary>The hits of QTE attacks (table "QteAttack"): clip, frame, damage factor and effect.</summary>
public class QteAttackConfig
{
    public int id { get; private set; }
    public string clipNmae { get; private set; } = "";
    public int frame { get; private set; }
    public float dmgCoe { get; private set; }
    public int effectIndex { get; private set; }

    public static string m_Path = "GameConfig/e_QteAttack";
    public static Dictionary<int, QteAttackConfig> m_Dic = new();
    public static bool m_Init;
    public static bool m_IsLocalInit;

    public static void Init() =>
        GameFlowTables.Fill(nameof(QteAttackConfig), "QteAttack", m_Path, m_Dic, ref m_Init, ref m_IsLocalInit, Row, r => r.id);

    private static QteAttackConfig Row(string[] cells) => new()
    {
        id = TableReader.Int(cells, 0),
        clipNmae = TableReader.Text(cells, 1),
        frame = TableReader.Int(cells, 2),
        dmgCoe = TableReader.Float(cells, 3),
        effectIndex = TableReader.Int(cells, 4),
    };

    public static QteAttackConfig? Get(int id)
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
