/// <summary>
/// UI item resources (table "FItem"): the package and resource of an item id. It has no text table:
/// without the configuration nothing is read, and the next use tries again.
/// </summary>
public class FItemConfig : GameFlowTable<FItemConfig, string>, IGameFlowRow<FItemConfig, string>
{
    public string id { get; private set; } = "";
    public string packName { get; private set; } = "";
    public string resName { get; private set; } = "";

    public static string TableName => "FItem";

    public static string? TextTable => null;

    string IGameFlowRow<FItemConfig, string>.Key => id;

    public static FItemConfig FromCells(string[] cells) => new()
    {
        id = TableReader.Text(cells, 0),
        packName = TableReader.Text(cells, 1),
        resName = TableReader.Text(cells, 2),
    };
}
