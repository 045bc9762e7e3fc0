/// <summary>
/// The view table: the class name of a script view class to the UI package and component of its view;
/// the configuration's table "UIView", else the text table "e_UIView".
/// </summary>
public class UIViewConfig : UiTableReader<UIViewConfig>, IUiTableRow<UIViewConfig>
{
    public string className { get; private set; } = "";
    public string packName { get; private set; } = "";
    public string comName { get; private set; } = "";

    public static string ConfigKey => "UIView";

    public static string LocalTable => "e_" + ConfigKey;

    internal override string RowKey => className;

    public static UIViewConfig FromCells(string[] cells) => new()
    {
        className = UiTableText.Cell(cells, 0),
        packName = UiTableText.Cell(cells, 1),
        comName = UiTableText.Cell(cells, 2),
    };
}
