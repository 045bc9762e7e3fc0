using System.Globalization;
using Platform.Engine;
using Platform.Json;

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
        if (m_Init) return;
        try
        {
            if (HostAssetHooks.IsInitGameConfig())
            {
                m_Init = true;
                if (HostAssetHooks.GetConfigDataByKey("Prefab") is { Kind: JsonKind.Object } table)
                    foreach (var (_, row) in table.Members)
                    {
                        var r = new PrefabConfig
                        {
                            id = ParseInt(row?[1]?.ToString()),
                            path = row?[2]?.ToString() ?? "",
                            pname = row?[3]?.ToString() ?? "",
                            type = row?[4]?.ToString() ?? "",
                        };
                        m_Dic[r.id] = r;
                    }
                return;
            }
            if (m_IsLocalInit) return;
            m_IsLocalInit = true;
            var lines = File.ReadAllText(m_Path).Split('\n');
            for (var i = 2; i < lines.Length; i++)
            {
                var line = lines[i].TrimEnd('\r');
                if (line.Length == 0) break;
                var cells = line.Split('\t');
                var r = new PrefabConfig
                {
                    id = ParseInt(cells[0]),
                    path = Cell(cells, 1),
                    pname = Cell(cells, 2),
                    type = Cell(cells, 3),
                };
                m_Dic[r.id] = r;
            }
        }
        catch (Exception ex)
        {
            // A read that fails keeps what it read so far; it is not retried until ClearInitState.
            EngineLog.Exception(ex);
        }
    }

    private static string Cell(string[] cells, int i) => i < cells.Length ? cells[i] : "";

    private static int ParseInt(string? text) =>
        int.Parse(text ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);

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
