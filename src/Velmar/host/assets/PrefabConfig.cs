using Platform.Engine;

/// <summary>
/// The object template table "Prefab": id, template path, pool name and a free type text. Filled from the
/// downloaded configuration, or once from the local text table of a development project.
/// </summary>
public class PrefabConfig
{
    public int id { get; private set; }
    public string path { get; private set; } = "";
    public string pname { get; private set; } = "";
    public string type { get; private set; } = "";

    public static string m_Path = "Assets/Resources_ext/GameConfig/e_Prefab.txt";
    public static Dictionary<int, PrefabConfig> m_Dic = new();
    public static bool m_Init;
    public static bool m_IsLocalInit;

    public static void Init()
    {
        try
        {
            // The local source is a project file read from disk, not an asset.
            TableReader.Fill("Prefab", () => File.ReadAllText(m_Path), m_Dic, ref m_Init, ref m_IsLocalInit, Row, r => r.id);
        }
        catch (Exception ex)
        {
            // A read that fails keeps what it read so far; it is not retried until ClearInitState.
            EngineLog.Error($"PrefabConfig: the table could not be read ({ex.Message}).");
            EngineLog.Exception(ex);
        }
    }

    private static PrefabConfig Row(string[] cells) => new()
    {
        id = TableReader.Int(cells, 0),
        path = TableReader.Text(cells, 1),
        pname = TableReader.Text(cells, 2),
        type = TableReader.Text(cells, 3),
    };

    public static PrefabConfig? Get(int id)
    {
        Init();
        return m_Dic.GetValueOrDefault(id);
    }

    public static int[] GetKeys()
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
