using System.Globalization;
using Platform.Audio;

/// <summary>
/// One row of the sound table "GameConfig/e_Sound", and the table itself: read once, on the first look-up,
/// from the text asset, and kept for the process. A row that cannot be read whole is still kept: missing
/// cells read as empty and an unreadable weight as 0 (played as 1), with a log line, so that one bad row
/// never silences the sounds after it.
/// </summary>
public class SoundConfig
{
    public int id { get; private set; }
    public string name { get; private set; } = "";
    public string path { get; private set; } = "";
    public int type { get; private set; }
    public float weight { get; set; }
    public string mixerPath { get; set; } = "";
    public float maxDistance { get; set; }
    public float minDistance { get; set; }
    public AudioRolloffMode rolloffMode { get; set; }
    public float maxTime { get; set; }
    public int ignore { get; private set; }

    /// <summary>Row types: one clip (0), or a clip database drawn from at random.</summary>
    public static int Normal;
    public static int Rand = 1;

    private const int Columns = 12;
    private static string m_Path = "GameConfig/e_Sound";
    public static Dictionary<int, SoundConfig> m_Dic = new();
    public static bool m_Init;
    public static bool m_IsLocalInit;

    public static void Init()
    {
        if (m_Init || m_IsLocalInit) return;
        m_IsLocalInit = true;
        var line = 2;
        foreach (var cells in TableReader.TextRows(TableReader.LoadText(m_Path)))
        {
            line++;
            var row = Row(cells, line);
            m_Dic[row.id] = row;
        }
    }

    private static SoundConfig Row(string[] cells, int line)
    {
        if (cells.Length < Columns)
        {
            LogHelper.LogWarning("sound table line {0}: {1} cells, {2} expected; the missing ones read as empty", line, cells.Length, Columns);
            Array.Resize(ref cells, Columns);
            for (var k = 0; k < Columns; k++) cells[k] ??= "";
        }
        if (!float.TryParse(cells[5], NumberStyles.Float, CultureInfo.InvariantCulture, out var weight))
        {
            LogHelper.LogWarning("sound table line {0}: weight \"{1}\" is not a number; read as 0", line, cells[5]);
            weight = 0f;
        }
        return new SoundConfig
        {
            id = TableReader.Int(cells, 0),
            name = TableReader.Text(cells, 1),
            path = TableReader.Text(cells, 2),
            type = TableReader.Int(cells, 4),
            weight = weight,
            mixerPath = TableReader.Text(cells, 6),
            maxDistance = TableReader.Float(cells, 7),
            minDistance = TableReader.Float(cells, 8),
            rolloffMode = (AudioRolloffMode)TableReader.Int(cells, 9),
            maxTime = TableReader.Float(cells, 10),
            ignore = TableReader.Int(cells, 11),
        };
    }

    public static SoundConfig? Get(int id)
    {
        Init();
        return m_Dic.GetValueOrDefault(id);
    }

    public static int[] GetKeys()
    {
        Init();
        return m_Dic.Keys.ToArray();
    }

    /// <summary>The next look-up reads the asset again; rows read so far stay until replaced by the same id.</summary>
    public static void ClearInitState()
    {
        m_Init = false;
        m_IsLocalInit = false;
    }

    internal static void Reset()
    {
        ClearInitState();
        m_Dic.Clear();
    }
}
