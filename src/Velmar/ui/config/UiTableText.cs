using Platform.Content;

/// <summary>What the UI tables share when they read their local text tables.</summary>
internal static class UiTableText
{
    /// <summary>The text of a text-table asset; the reference is let go at once, as for every text read once.</summary>
    public static string Read(string assetKey)
    {
        var text = ResManager.GetResource<TextAsset>(assetKey).Text;
        ResManager.Release(assetKey);
        return text;
    }

    /// <summary>A cell as text; a row shorter than its columns reads the missing cells as empty.</summary>
    public static string Cell(string[] cells, int k) => k < cells.Length ? TableReader.Text(cells, k) : "";
}
