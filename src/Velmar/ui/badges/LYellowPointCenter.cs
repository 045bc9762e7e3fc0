using Platform.UI;

/// <summary>The flat table of numeric badges. Main thread only; nothing is stored.</summary>
public class LYellowPointCenter : Singleton<LYellowPointCenter>
{
    private readonly Dictionary<string, LYellowPoint> m_LYellowPointDic = [];

    /// <summary>Adds the badge and listens to its ports; an id already present is left as it is.</summary>
    public void AddYellowPoint(string id, Func<int>? yellowNumFunc, string[]? ports)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (m_LYellowPointDic.ContainsKey(id)) return;
        var point = new LYellowPoint(id, yellowNumFunc, ports);
        m_LYellowPointDic[id] = point;
        point.StartListenPorts();
    }

    /// <summary>Removes the badge's listeners (its own ports) and drops it; the last two arguments are not used.</summary>
    public void RemoveYellowPoint(string id, Func<int>? yellowNumFunc = null, string[]? ports = null)
    {
        if (id == null || !m_LYellowPointDic.Remove(id, out var point)) return;
        point.EndListenPorts();
    }

    /// <summary>Hides the object, then binds it to the badge (once) and shows the count at once.</summary>
    public void AddYellowPointObj(string id, UiObject? obj)
    {
        if (obj == null) return;
        obj.Visible = false;
        if (id == null || !m_LYellowPointDic.TryGetValue(id, out var point)) return;
        point.AddYellowPoint(obj);
        point.NeedRefresh(null);
    }

    public void RemoveYellowPointObj(string id, UiObject? obj)
    {
        if (id != null && m_LYellowPointDic.TryGetValue(id, out var point)) point.RemoveYellowPoint(obj);
    }

    public void ClearYellowPointObjs(string id)
    {
        if (id != null && m_LYellowPointDic.TryGetValue(id, out var point)) point.ClearRedPoint();
    }

    /// <summary>Empties the table, removing the badges' listeners (the return to login).</summary>
    public void ClearAllRYellow()
    {
        foreach (var point in m_LYellowPointDic.Values) point.EndListenPorts();
        m_LYellowPointDic.Clear();
    }
}
