/// <summary>What a UI table row type names: its configuration table, its local text table and how its cells make a row.</summary>
public interface IUiTableRow<TSelf>
{
    static abstract string ConfigKey { get; }

    static abstract string LocalTable { get; }

    static abstract TSelf FromCells(string[] cells);
}
