/// <summary>Key to display name, for the script module; the configuration's "KeyToName", else "GameConfig/e_KeyToName".</summary>
public class KeyToNameConfig : GameFlowTable<KeyToNameConfig, string>, IGameFlowRow<KeyToNameConfig, string>
{
    public string key { get; private set; } = "";
    public string name { get; private set; } = "";

    public static string TableName => "KeyToName";

    public static string? TextTable => "GameConfig/e_" + TableName;

    string IGameFlowRow<KeyToNameConfig, string>.Key => key;

    public static KeyToNameConfig FromCells(string[] cells) => new() { key = TableReader.Text(cells, 0), name = TableReader.Text(cells, 1) };
}
