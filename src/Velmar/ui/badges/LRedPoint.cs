using Platform.Json;
using Platform.UI;

/// <summary>
/// One badge node: active from its own red and yellow predicates or from its children, recomputed only
/// when dirty. A node reaches its children and marks itself dirty through <see cref="LRedPointCenter"/>.
/// </summary>
public class LRedPoint
{
    /// <summary>The listener level of badge ports: above the numeric badges (5) and ordinary listeners (2).</summary>
    public const int eventElv = 20;

    private const string ColorController = "color";

    private readonly string m_Id;
    private string[]? m_parentIds;
    private readonly List<string> m_Children = [];
    private Func<bool>? red_ActiveFunc;
    private Func<bool>? yellow_ActiveFunc;
    private string[]? m_Ports;
    private Dictionary<string, string[]>? m_DataKeys;
    private readonly Dictionary<string, EventCallBack<JsonData?>> m_NeedRefreshDic = [];
    private readonly List<UiObject?> m_ReadPointObjs = [];
    private bool bIsListening;
    private bool m_isDirty = true;
    private bool bIsActive;
    private bool bIsRedActive;
    // The own yellow result of the last normal pass, so that a parent pass keeps an own yellow dot.
    private bool bIsYellowActive;
    private int pointType = PointTypeEnum.RedPoint;

    public LRedPoint(string id, string[]? parentIds, Func<bool>? redFunc, Func<bool>? yellowFunc, string[]? ports,
        Dictionary<string, string[]>? dataKeys = null)
    {
        ArgumentNullException.ThrowIfNull(id);
        m_Id = id;
        SetPointParam(parentIds, redFunc, yellowFunc, ports, dataKeys);
    }

    public string Id => m_Id;

    public int PointType => pointType;

    public string[]? ParentIds => m_parentIds;

    public IReadOnlyList<string> Children => m_Children;

    public bool IsDirty
    {
        get => m_isDirty;
        set => m_isDirty = value;
    }

    /// <summary>Updates an existing node: parents are appended, the other settings replaced where given.</summary>
    public void SetPointParam(string[]? pids, Func<bool>? redFunc, Func<bool>? yellowFunc, string[]? ports,
        Dictionary<string, string[]>? dataKeys = null)
    {
        SetParentIds(pids);
        SeDataKeys(dataKeys);
        if (!ReferenceEquals(ports, m_Ports))
        {
            m_Ports = ports;
            StartListenPorts();
        }
        if (red_ActiveFunc != redFunc) red_ActiveFunc = redFunc;
        if (yellow_ActiveFunc != yellowFunc) yellow_ActiveFunc = yellowFunc;
    }

    /// <summary>None keeps the parents; the first ids become them; later ids are appended (repeats kept).</summary>
    public void SetParentIds(string[]? pids)
    {
        if (pids == null) return;
        m_parentIds = m_parentIds == null || m_parentIds.Length == 0 ? pids : [.. m_parentIds, .. pids];
    }

    public void SeDataKeys(Dictionary<string, string[]>? dataKeys)
    {
        if (dataKeys != null) m_DataKeys = dataKeys;
    }

    public void AddChild(string id)
    {
        if (m_Children.Contains(id)) return;
        m_Children.Add(id);
        LRedPointCenter.Instance.AddDirtyID(id);
    }

    public void RemoveChild(string id) => m_Children.Remove(id);

    // ---- badge objects ---------------------------------------------------------------------------

    /// <summary>Binds a badge object once and shows the node's current state on it.</summary>
    public void AddRedPoint(UiObject? obj)
    {
        if (obj == null) return;
        if (!m_ReadPointObjs.Contains(obj)) m_ReadPointObjs.Add(obj);
        RefreshReadPointObj(obj);
    }

    /// <summary>Replaces every bound object by <paramref name="obj"/>; the replaced ones keep their last look.</summary>
    public void SetRedPoint(UiObject? obj)
    {
        m_ReadPointObjs.Clear();
        AddRedPoint(obj);
    }

    public void RemoveRedPoint(UiObject? obj) => m_ReadPointObjs.Remove(obj);

    public void ClearRedPoint() => m_ReadPointObjs.Clear();

    public bool ContainsObj(UiObject? obj) => obj != null && m_ReadPointObjs.Contains(obj);

    /// <summary>Hides the bound objects in order, stopping at the first one that is missing or gone.</summary>
    public void ClosedRedPoints()
    {
        foreach (var obj in m_ReadPointObjs)
        {
            if (obj == null || obj.IsDisposed) return;
            obj.Visible = false;
        }
    }

    /// <summary>Shows the node's state on every bound object that still exists.</summary>
    public void RefreshReadPoints(bool isParent = false)
    {
        foreach (var obj in m_ReadPointObjs) RefreshReadPointObj(obj);
    }

    public void RefreshReadPointObj(UiObject? obj)
    {
        if (obj == null || obj.IsDisposed) return;
        if (obj is UiComponent com && com.GetController(ColorController) is { } color)
            color.SelectedIndex = pointType;
        obj.Visible = bIsActive;
    }

    // ---- state ------------------------------------------------------------------------------------

    /// <summary>
    /// The node's state, recomputed first when dirty: its own red dot, else a red child, else its own
    /// yellow dot or a yellow child. A change is passed on to every ancestor through the parent pass.
    /// </summary>
    public bool IsActive()
    {
        if (!m_isDirty) return bIsActive;
        var wasActive = bIsActive;
        var wasType = pointType;
        m_isDirty = false;
        bIsRedActive = red_ActiveFunc?.Invoke() ?? false;
        bIsYellowActive = !bIsRedActive && (yellow_ActiveFunc?.Invoke() ?? false);
        Resolve(keepTypeWhenOff: false);
        if ((wasActive != bIsActive || wasType != pointType) && m_parentIds is { Length: > 0 })
            LRedPointCenter.Instance.AddAncestorsToParentPass(this);
        return bIsActive;
    }

    /// <summary>
    /// The parent pass: the state from the children, over the own result of the last normal pass (the
    /// own predicates are not run again). An own red dot stays red whatever the children show.
    /// </summary>
    internal void RefreshFromChildren()
    {
        Resolve(keepTypeWhenOff: true);
        m_isDirty = false;
    }

    private void Resolve(bool keepTypeWhenOff)
    {
        if (bIsRedActive)
        {
            bIsActive = true;
            pointType = PointTypeEnum.RedPoint;
            return;
        }
        var (childActive, childRed) = IsActiveFromChildren();
        bIsActive = childActive || bIsYellowActive;
        if (childRed) pointType = PointTypeEnum.RedPoint;
        else if (bIsActive || !keepTypeWhenOff) pointType = PointTypeEnum.YellowPoint;
    }

    // The first red child ends the walk; dirty children are recomputed on the way.
    private (bool Active, bool Red) IsActiveFromChildren()
    {
        var center = LRedPointCenter.Instance;
        var active = false;
        foreach (var id in m_Children)
        {
            if (center.GetPoint(id) is not { } child) continue;
            if (!child.IsActive()) continue;
            if (child.pointType == PointTypeEnum.RedPoint) return (true, true);
            active = true;
        }
        return (active, false);
    }

    /// <summary>The direct parents, then each existing parent's own ancestors; an id may repeat.</summary>
    public List<string> GetAllParentIds()
    {
        var list = new List<string>();
        CollectParents(this, list, []);
        return list;
    }

    // The graph is kept free of cycles when nodes are added; the path set guards a cycle all the same,
    // because recursion through one would end the process rather than raise an error.
    private static void CollectParents(LRedPoint node, List<string> list, HashSet<string> path)
    {
        if (node.m_parentIds == null || !path.Add(node.m_Id)) return;
        list.AddRange(node.m_parentIds);
        var center = LRedPointCenter.Instance;
        foreach (var pid in node.m_parentIds)
            if (center.GetPoint(pid) is { } parent) CollectParents(parent, list, path);
        path.Remove(node.m_Id);
    }

    // ---- ports ------------------------------------------------------------------------------------

    /// <summary>A port fired: the node becomes dirty.</summary>
    public void NeedRefresh(JsonData? data) => LRedPointCenter.Instance.AddDirtyID(m_Id);

    // A port with data keys only counts an event whose object holds one of them; an event without a value counts.
    private bool Concerns(string port, JsonData? data)
    {
        if (data == null || data.Kind == JsonKind.None || m_DataKeys == null) return true;
        if (!m_DataKeys.TryGetValue(port, out var keys) || keys == null) return true;
        return data.IsObject && keys.Any(k => k != null && data.ContainsKey(k));
    }

    public void StartListenPorts()
    {
        if (bIsListening || m_Ports == null || m_Ports.Length == 0) return;
        bIsListening = true;
        foreach (var port in m_Ports)
        {
            if (port == null || m_NeedRefreshDic.ContainsKey(port)) continue;
            EventCallBack<JsonData?> listener = data =>
            {
                if (Concerns(port, data)) NeedRefresh(data);
            };
            m_NeedRefreshDic[port] = listener;
            NotiCenter.AddEventListener(port, listener, eventElv);
        }
    }

    /// <summary>A child now listens to these ports: the node stops listening to them itself.</summary>
    public void RemoveChildrenListenPorts(string[]? childrenPorts)
    {
        if (!bIsListening || childrenPorts == null || m_Ports == null) return;
        bIsListening = false;
        foreach (var port in m_Ports)
        {
            if (port == null || Array.IndexOf(childrenPorts, port) < 0) continue;
            if (!m_NeedRefreshDic.Remove(port, out var listener)) continue;
            NotiCenter.RemoveEventListener(port, listener, eventElv);
        }
    }

    /// <summary>Removes every port listener (the node is dropped).</summary>
    internal void EndListenPorts()
    {
        foreach (var (port, listener) in m_NeedRefreshDic) NotiCenter.RemoveEventListener(port, listener, eventElv);
        m_NeedRefreshDic.Clear();
        bIsListening = false;
    }
}
