/// <summary>
/// The abyss-trial records of the trial test tool, by step and level id, ordered for a spreadsheet export.
/// The export itself is not part of this build: its three operations do nothing.
/// </summary>
public static class TrualExcel
{
    /// <summary>Records by step, then by level id.</summary>
    public static Dictionary<int, Dictionary<int, AbyssLevelTrualAward>> TrualData = new();

    /// <summary>Not read by the host.</summary>
    public static int maxCount;

    public static string ExcelFolder => Platform.Engine.AppFolders.DataPath + "/Z_Test/GameExcels/";

    public const string ExcelName = "TrualData.xlsx";

    /// <summary>Stores the record under its step and level id, replacing one of the same level id.</summary>
    public static void SetTrualData(AbyssLevelTrualAward data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!TrualData.TryGetValue(data.step, out var levels)) TrualData[data.step] = levels = new Dictionary<int, AbyssLevelTrualAward>();
        levels[data.levleID] = data;
    }

    /// <summary>Each step's records by ascending level id; the steps keep their order.</summary>
    public static void TrualDataPaiXu()
    {
        var sorted = new Dictionary<int, Dictionary<int, AbyssLevelTrualAward>>();
        foreach (var (step, levels) in TrualData)
            sorted[step] = levels.OrderBy(l => l.Key).ToDictionary(l => l.Key, l => l.Value);
        TrualData = sorted;
    }

    public static void ReadExcel() { }

    public static void WriteExcel() { }

    public static void CreatExcel() { }
}
