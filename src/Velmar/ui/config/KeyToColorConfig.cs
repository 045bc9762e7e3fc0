/// <summary>Key to colour text, for the script module; the configuration's "KeyToColor", else "GameConfig/e_KeyToColor".</summary>
public class KeyToColorConfig
{
    public string key { get; private set; } = "";
    public string color { get; private set; } = "";

    public static string m_Path = "GameConfig/e_KeyToColor";
    public static Dictionary<string, KeyToColorConfig> m_Dic = new();
    public static bool m_Init;
    public static bool m_IsLocalInit;

    public static void Init() =>
        TableReader.Fill("KeyToColor", () => UiTableText.Read(m_Path), m_Dic, ref m_Init, ref m_IsLocalInit, Row, r => r.key);

    private static KeyToColorConfig Row(string[] cells) => new() { key = UiTableText.Cell(cells, 0), color = UiTableText.Cell(cells, 1) };

    public static KeyToColorConfig? Get(string id)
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
