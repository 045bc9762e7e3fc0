/// <summary>
/// A tab-separated table loader that is also a lazily created singleton. Derived loaders read their rows
/// in <see cref="Init"/> and add records through <see cref="OnAddData"/> and <see cref="OnAddDataToList"/>.
/// </summary>
public class SingletonDataLoader<T, DataT>
    where T : SingletonDataLoader<T, DataT>, new()
    where DataT : DataBase
{
    protected static T? sInstance;

    public List<string[]> m_Datas = new();
    public Dictionary<int, DataBase> dData = new();
    public List<DataT> lDataList = new();

    /// <summary>Reset to 0 by <see cref="IsRowValid"/>; a cursor for derived loaders.</summary>
    public int istart;

    private List<DataT>? _AllData;

    public static T Instance => sInstance ??= new T();

    public virtual void Init()
    {
    }

    public virtual void OnClear()
    {
        dData.Clear();
        lDataList.Clear();
        m_Datas.Clear();
        _AllData = null;
    }

    /// <summary>Adds the record under its id; an id already present raises the map's duplicate-key error.</summary>
    public virtual void OnAddData(DataT data)
    {
        ArgumentNullException.ThrowIfNull(data);
        dData.Add(data.id, data);
        _AllData = null;
    }

    public virtual void OnAddDataToList(DataT data) => lDataList.Add(data);

    public virtual DataT? OnGetData(int id) => dData.TryGetValue(id, out var d) ? d as DataT : null;

    public virtual List<DataT> OnGetDataList(int id) => lDataList.Where(d => d.id == id).ToList();

    /// <summary>Every record of <see cref="dData"/> that is a DataT, in the map's order; rebuilt after a change.</summary>
    public virtual List<DataT> AllData
    {
        get
        {
            if (_AllData == null || _AllData.Count == 0) _AllData = dData.Values.OfType<DataT>().ToList();
            return _AllData;
        }
    }

    /// <summary>Appends the rows of a file (nothing is cleared).</summary>
    public void Load(string sPath) => CSCSV.OpenCSVFile(ref m_Datas, sPath);

    /// <summary>Replaces every row and record with the rows of the text.</summary>
    public void LoadContent(string sContent)
    {
        dData.Clear();
        lDataList.Clear();
        m_Datas.Clear();
        _AllData = null;
        CSCSV.ParseFile(ref m_Datas, sContent);
    }

    /// <summary>True when cell 0 of the row reads as an integer above 0.</summary>
    public bool IsRowValid(int irow)
    {
        istart = 0;
        return typeParser.intParse(m_Datas[irow][0], -1) > 0;
    }

    public int GetIntValue(int line, int pos) => typeParser.intParse(m_Datas[line][pos], -1);

    public long GetInt64Value(int line, int pos) => typeParser.Int64Parse(m_Datas[line][pos], -1);

    public float GetFloatValue(int line, int pos) => typeParser.floatParse(m_Datas[line][pos], -1);

    public double GetDoubleValue(int line, int pos) => typeParser.doubleParse(m_Datas[line][pos], -1);

    public string GetStringValue(int line, int pos) => m_Datas[line][pos].Replace("\"", "");

    public string[] ToLine(string sContent) => sContent.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries);

    public string[] ToCell(string sContent) => sContent.Split('\t', StringSplitOptions.RemoveEmptyEntries);

    internal static void Reset() => sInstance = null;
}
