using Platform.Content;
using Platform.Json;

namespace MFrameWork;

/// <summary>
/// A table held as a JSON text asset: one array of objects whose members are the row's field names. The
/// rows stay in file order in <see cref="datas"/>; <see cref="effectPool"/> maps each key to its first row.
/// </summary>
public abstract class ConfTable<TKey, TRow> where TKey : notnull where TRow : class
{
    public List<TRow> datas = new();
    public Dictionary<TKey, TRow> effectPool = new();

    /// <summary>The text asset the rows come from.</summary>
    protected abstract string AssetKey { get; }

    protected abstract TKey KeyOf(TRow row);

    /// <summary>Loads the rows once; a table that already holds rows is left as it is.</summary>
    public void GetConfig()
    {
        if (datas.Count > 0) return;
        var text = ResManager.GetResource<TextAsset>(AssetKey).Text;
        var rows = JsonMapping.FromJson<List<TRow?>>(text);
        if (rows == null) return;
        foreach (var row in rows)
            if (row != null) datas.Add(row);
    }

    public void Init()
    {
        GetConfig();
        foreach (var row in datas) effectPool.TryAdd(KeyOf(row), row);
    }

    /// <summary>The row of a key; a key the table lacks fails with the map's missing-key error.</summary>
    public TRow GetData(TKey key) => effectPool[key];
}
