/// <summary>
/// The view table: the class name of a script view class to the UI package and component of its view.
/// Rows come from the downloaded configuration's table "UIView" once it is loaded, before that from the
/// text table "e_UIView"; both land in one map.
/// </summary>
public class UIViewConfig
{
    public string className { get; private set; } = "";
    public string packName { get; private set; } = "";
    public string comName { get; private set; } = "";

    public const string ConfigKey = "UIView";

    public static string m_Path = "e_" + ConfigKey;
    public static Dictionary<string, UIViewConfig> m_Dic = new();
    public static bool m_Init;
    public static bool m_IsLocalInit;

    public static void Init() =>
        TableReader.Fill(ConfigKey, () => UiTableText.Read(m_Path), m_Dic, ref m_Init, ref m_IsLocalInit, Row, r => r.className);

    private static UIViewConfig Row(string[] cells) => new()
    {
        className = UiTableText.Cell(cells, 0),
        packName = UiTableText.Cell(cells, 1),
        comName = UiTableText.Cell(cells, 2),
    };

    public static UIViewConfig? Get(string id)
    {
        Init();
        return id == null ? null : m_Dic.GetValueOrDefault(id);
    }

    public static string[] GetKeys()
    {
        Init();
        return m_Dic.Keys.ToArray();
    }

    public static void ClearInitState()
    {
        m_Init = false;
        m_IsLocalInit = false;
    }

    internal static void Reset()
    {
        m_Dic.Clear();
        ClearInitState();
    }
}
