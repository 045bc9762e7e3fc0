/// <summary>
/// The view table: the class name of a script view class to the UI package and component of its view;
/// the configuration's table "UIView", else the text table "e_UIView".
/// </summary>
public class UIViewConfig : GameFlowTable<UIViewConfig, string>, IGameFlowRow<UIViewConfig, string>
{
    public string className { get; private set; } = "";
    public string packName { get; private set; } = "";
    public string comName { get; private set; } = "";

    public static string TableName => "UIView";

    public static string? TextTable => "e_" + TableName;

    string IGameFlowRow<UIViewConfig, string>.Key => className;

    public static UIViewConfig FromCells(string[] cells) => new()
    {
        className = TableReader.Text(cells, 0),
        packName = TableReader.Text(cells, 1),
        comName = TableReader.Text(cells, 2),
    };
}
