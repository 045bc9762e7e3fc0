/// <summary>The hits of QTE attacks (table "QteAttack"): clip, frame, damage factor and effect.</summary>
public class QteAttackConfig : GameFlowTable<QteAttackConfig, int>, IGameFlowRow<QteAttackConfig, int>
{
    public int id { get; private set; }
    public string clipNmae { get; private set; } = "";
    public int frame { get; private set; }
    public float dmgCoe { get; private set; }
    public int effectIndex { get; private set; }

    public static string TableName => "QteAttack";

    public static string? TextTable => "GameConfig/e_QteAttack";

    /// <summary>
    /// Rows are keyed by the int id, visible as Key only through the interface.
    /// </summary>
    int IGameFlowRow<QteAttackConfig, int>.Key => id;

    /// <summary>
    /// Builds a row from cells 0 to 4 by position. The whole-number frame comes from cell 2 and the
    /// fractional dmgCoe from cell 3, so the reader method and the index must change together.
    /// </summary>
    public static QteAttackConfig FromCells(string[] cells) => new()
    {
        id = TableReader.Int(cells, 0),
        clipNmae = TableReader.Text(cells, 1),
        frame = TableReader.Int(cells, 2),
        dmgCoe = TableReader.Float(cells, 3),
        effectIndex = TableReader.Int(cells, 4),
    };
}
