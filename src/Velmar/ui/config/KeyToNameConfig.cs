/// <summary>Key to display name, for the script module; the configuration's "KeyToName", else "GameConfig/e_KeyToName".</summary>
public class KeyToNameConfig : UiTableReader<KeyToNameConfig>, IUiTableRow<KeyToNameConfig>
{
    public string key { get; private set; } = "";
    public string name { get; private set; } = "";

    public static string ConfigKey => "KeyToName";

    public static string LocalTable => "GameConfig/e_KeyToName";

    internal override string RowKey => key;

    public static KeyToNameConfig FromCells(string[] cells) => new() { key = UiTableText.Cell(cells, 0), name = UiTableText.Cell(cells, 1) };
}
