namespace Velmar.Tests.ui;

/// <summary>Empties the UI's table readers (and the item table they use) for a fresh case.</summary>
internal static class UiTables
{
    public static void Reset()
    {
        Clear<UIViewConfig>();
        Clear<KeyToColorConfig>();
        Clear<KeyToNameConfig>();
        Clear<FItemConfig>();
    }

    private static void Clear<T>() where T : GameFlowTable<T, string>, IGameFlowRow<T, string>
    {
        GameFlowTable<T, string>.m_Dic.Clear();
        GameFlowTable<T, string>.ClearInitState();
        GameFlowTable<T, string>.m_Path = T.TextTable;
    }
}
