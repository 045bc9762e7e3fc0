/// <summary>The tutorial steps (table "Teach"): the entries a step opens and its task.</summary>
public class TeachConfig : GameFlowTable<TeachConfig, string>, IGameFlowRow<TeachConfig, string>
{
    public string id { get; private set; } = "";
    public int[] entries { get; private set; } = [];
    public bool isTask { get; private set; }
    public int taskTargetID { get; private set; }
    public int taskEntryID { get; private set; }

    public static string TableName => "Teach";

    public static string? TextTable => "GameConfig/e_Teach";

    /// <summary>
    /// The key is the id as text, so ids that differ only in form, such as "1" and "01", are
    /// different keys.
    /// </summary>
    string IGameFlowRow<TeachConfig, string>.Key => id;

    /// <summary>
    /// Cells 3 and 4 are read whatever isTask holds, so a row with isTask false can still carry
    /// task ids; check the flag before using them.
    /// </summary>
    public static TeachConfig FromCells(string[] cells) => new()
    {
        id = TableReader.Text(cells, 0),
        entries = TableReader.IntArray(cells, 1),
        isTask = TableReader.Bool(cells, 2),
        taskTargetID = TableReader.Int(cells, 3),
        taskEntryID = TableReader.Int(cells, 4),
    };
}
