/// <summary>Key to display name, for the script module; the configuration's "KeyToName", else "GameConfig/e_KeyToName".</summary>
public class KeyToNameConfig
{
    public string key { get; private set; } = "";
    public string name { get; private set; } = "";

    public static string m_Path = "GameConfig/e_KeyToName";
    public static Dictionary<string, KeyToNameConfig> m_Dic = new();
    public static bool m_Init;
    public static bool m_IsLocalInit;

    public static void Init() =>
        TableReader.Fill("KeyToName", () => UiTableText.Read(m_Path), m_Dic, ref m_Init, ref m_IsLocalInit, Row, r => r.key);

    private static KeyToNameConfig Row(string[] cells) => new() { key = UiTableText.Cell(cells, 0), name = UiTableText.Cell(cells, 1) };

    public static KeyToNameConfig? Get(string id)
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
