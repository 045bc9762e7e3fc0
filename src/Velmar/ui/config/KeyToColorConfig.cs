/// <summary>Key to colour text, for the script module; the configuration's "KeyToColor", else "GameConfig/e_KeyToColor".</summary>
public class KeyToColorConfig : UiTableReader<KeyToColorConfig>, IUiTableRow<KeyToColorConfig>
{
    public string key { get; private set; } = "";
    public string color { get; private set; } = "";

    public static string ConfigKey => "KeyToColor";

    public static string LocalTable => "GameConfig/e_KeyToColor";

    internal override string RowKey => key;

    public static KeyToColorConfig FromCells(string[] cells) => new() { key = UiTableText.Cell(cells, 0), color = UiTableText.Cell(cells, 1) };
}
