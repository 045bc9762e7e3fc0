using System.Globalization;
using Platform.UI;

/// <summary>A numeric badge: its count is taken again from its function whenever one of its ports fires.</summary>
public class LYellowPoint
{
    /// <summary>The listener level of numeric-badge ports: below the badge nodes (20), above ordinary listeners (2).</summary>
    public int eventElv = 5;

    private readonly string m_Id;
    private readonly Func<int>? m_yellowNumFunc;
    private readonly string[]? m_Ports;
    private readonly List<UiObject?> m_ReadPointObjs = [];
    private readonly EventCallBack<Platform.Json.JsonData?> listener;

    public LYellowPoint(string id, Func<int>? yellowNumFunc, string[]? ports)
    {
        m_Id = id;
        m_yellowNumFunc = yellowNumFunc;
        m_Ports = ports;
        listener = NeedRefresh;
    }

    public string Id => m_Id;

    public void StartListenPorts()
    {
        if (m_Ports == null) return;
        foreach (var port in m_Ports) if (port != null) NotiCenter.AddEventListener(port, listener, eventElv);
    }

    public void EndListenPorts()
    {
        if (m_Ports == null) return;
        foreach (var port in m_Ports) if (port != null) NotiCenter.RemoveEventListener(port, listener, eventElv);
    }

    /// <summary>Shows the count on the bound objects (hidden at 0); objects that were disposed are unbound.</summary>
    public void NeedRefresh(Platform.Json.JsonData? data)
    {
        var n = m_yellowNumFunc?.Invoke() ?? 0;
        for (var i = m_ReadPointObjs.Count - 1; i >= 0; i--)
        {
            var obj = m_ReadPointObjs[i];
            if (obj == null || obj.IsDisposed)
            {
                m_ReadPointObjs.RemoveAt(i);
                continue;
            }
            obj.Visible = n > 0;
            obj.Text = n.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void AddYellowPoint(UiObject? obj)
    {
        if (obj != null && !m_ReadPointObjs.Contains(obj)) m_ReadPointObjs.Add(obj);
    }

    public void RemoveYellowPoint(UiObject? obj) => m_ReadPointObjs.Remove(obj);

    public void ClearRedPoint() => m_ReadPointObjs.Clear();

    public bool ContainsObj(UiObject? obj) => obj != null && m_ReadPointObjs.Contains(obj);
}
