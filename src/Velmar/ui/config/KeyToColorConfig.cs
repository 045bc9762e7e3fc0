/// <summary>Key to colour text, for the script module; the configuration's "KeyToColor", else "GameConfig/e_KeyToColor".</summary>
public class KeyToColorConfig : GameFlowTable<KeyToColorConfig, string>, IGameFlowRow<KeyToColorConfig, string>
{
    public string key { get; private set; } = "";
    public string color { get; private set; } = "";

    public static string TableName => "KeyToColor";

    public static string? TextTable => "GameConfig/e_" + TableName;

    string IGameFlowRow<KeyToColorConfig, string>.Key => key;

    public static KeyToColorConfig FromCells(string[] cells) => new() { key = TableReader.Text(cells, 0), color = TableReader.Text(cells, 1) };
}
