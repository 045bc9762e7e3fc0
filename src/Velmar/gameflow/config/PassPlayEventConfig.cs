/// <summary>Animation-frame events (table "PassPlayEvent"): a clip, its time and frame, and the function called then.</summary>
public class PassPlayEventConfig : GameFlowTable<PassPlayEventConfig, int>, IGameFlowRow<PassPlayEventConfig, int>
{
    /// <summary>
    /// The private setter keeps a row read-only to other classes; FromCells fills it through the
    /// object initializer.
    /// </summary>
    public int id { get; private set; }
    public string clipName { get; private set; } = "";
    public float time { get; private set; }
    public int frame { get; private set; }
    public string funcName { get; private set; } = "";
    public string strPar { get; private set; } = "";
    public int intPar { get; private set; }

    public static string TableName => "PassPlayEvent";

    public static string? TextTable => "GameConfig/e_PassPlayEvent";

    /// <summary>
    /// Explicit implementation, so the key is reached only through the interface; it is the id from
    /// cell 0.
    /// </summary>
    int IGameFlowRow<PassPlayEventConfig, int>.Key => id;

    /// <summary>
    /// Cells are matched by position, 0 to 6, not by column name: cell 2 gives time and cell 3
    /// gives frame, so a moved column needs its index changed here.
    /// </summary>
    public static PassPlayEventConfig FromCells(string[] cells) => new()
    {
        id = TableReader.Int(cells, 0),
        clipName = TableReader.Text(cells, 1),
        time = TableReader.Float(cells, 2),
        frame = TableReader.Int(cells, 3),
        funcName = TableReader.Text(cells, 4),
        strPar = TableReader.Text(cells, 5),
        intPar = TableReader.Int(cells, 6),
    };
}
