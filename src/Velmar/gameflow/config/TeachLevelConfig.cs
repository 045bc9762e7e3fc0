/// <summary>The tutorial levels (table "TeachLevel"): enemy kinds, teaching points and length.</summary>
public class TeachLevelConfig : GameFlowTable<TeachLevelConfig, string>, IGameFlowRow<TeachLevelConfig, string>
{
    public string id { get; private set; } = "";
    public int[] enemyTypes { get; private set; } = [];
    public int[] teachPoints { get; private set; } = [];
    public int len { get; private set; }

    public static string TableName => "TeachLevel";

    public static string? TextTable => "GameConfig/e_TeachLevel";

    /// <summary>
    /// The key is a string, unlike tables keyed by an int id, and is exposed only through the
    /// interface.
    /// </summary>
    string IGameFlowRow<TeachLevelConfig, string>.Key => id;

    /// <summary>
    /// Cells 1 and 2 are both read as int arrays, so swapping their indexes would still compile but
    /// would exchange enemyTypes and teachPoints.
    /// </summary>
    public static TeachLevelConfig FromCells(string[] cells) => new()
    {
        id = TableReader.Text(cells, 0),
        enemyTypes = TableReader.IntArray(cells, 1),
        teachPoints = TableReader.IntArray(cells, 2),
        len = TableReader.Int(cells, 3),
    };
}
