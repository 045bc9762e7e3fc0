using Platform.UI;

/// <summary>
/// The badge tree: one node per badge id, children lighting their parents. Nodes become dirty when a port
/// fires or when asked, and only the script module's <see cref="Update"/> recomputes them: first the dirty
/// nodes (the normal pass), then the ancestors of every node whose state changed (the parent pass).
/// Work follows what changed. Main thread only; nothing is stored.
/// </summary>
public class LRedPointCenter : Singleton<LRedPointCenter>
{
    public const string UpdateMainRedArrow = "updateMainRedArrow";

    private readonly Dictionary<string, LRedPoint> m_LRedPointDic = [];
    private readonly List<string> m_DirtyIDList = [];
    // The ids of the dirty list, so that marking every node dirty stays linear.
    private readonly HashSet<string> m_DirtyIDSet = [];
    private readonly List<string> m_ParentDirtyIDList = [];

    internal LRedPoint? GetPoint(string? id) => id != null && m_LRedPointDic.TryGetValue(id, out var p) ? p : null;

    // ---- building the tree ------------------------------------------------------------------------

    public void AddRedPoint(string id, Func<bool>? redFunc, Func<bool>? yellowFunc, string[]? ports, string? pid,
        Dictionary<string, string[]>? dataKeys = null) =>
        AddRedPoint(id, redFunc, yellowFunc, ports, string.IsNullOrEmpty(pid) ? null : [pid], dataKeys);

    public void AddRedPoint(string id, Func<bool>? redFunc, string[]? ports, string? pid,
        Dictionary<string, string[]>? dataKeys = null) =>
        AddRedPoint(id, redFunc, null, ports, pid, dataKeys);

    public void AddRedPoint(string id, Func<bool>? redFunc, string[]? ports, string[]? pids,
        Dictionary<string, string[]>? dataKeys = null) =>
        AddRedPoint(id, redFunc, null, ports, pids, dataKeys);

    /// <summary>
    /// Adds the node, or updates it (new parents are appended). A parent that does not exist yet is made
    /// empty. A parent link that would close a cycle (the parent is the node or one of its descendants)
    /// is refused with an error; the node keeps its other parents.
    /// </summary>
    public void AddRedPoint(string id, Func<bool>? redFunc, Func<bool>? yellowFunc, string[]? ports, string[]? pids,
        Dictionary<string, string[]>? dataKeys = null)
    {
        ArgumentNullException.ThrowIfNull(id);
        var node = GetPoint(id);
        pids = AcceptedParents(id, node, pids);
        if (node != null) node.SetPointParam(pids, redFunc, yellowFunc, ports, dataKeys);
        else m_LRedPointDic[id] = node = new LRedPoint(id, pids, redFunc, yellowFunc, ports, dataKeys);
        if (pids == null) return;
        foreach (var pid in pids)
        {
            if (GetPoint(pid) is { } parent) parent.RemoveChildrenListenPorts(ports);
            else m_LRedPointDic[pid] = parent = new LRedPoint(pid, null, null, null, null);
            parent.AddChild(id);
        }
    }

    private string[]? AcceptedParents(string id, LRedPoint? node, string[]? pids)
    {
        if (pids == null) return null;
        var refused = 0;
        foreach (var pid in pids) if (ClosesCycle(id, node, pid)) refused++;
        if (refused == 0) return pids;
        var accepted = new List<string>(pids.Length - refused);
        foreach (var pid in pids)
        {
            if (!ClosesCycle(id, node, pid)) accepted.Add(pid);
            else LogHelper.LogError("LRedPointCenter.AddRedPoint: \"{0}\" cannot take \"{1}\" as a parent, it lies below it; that link is left out.", id, pid);
        }
        return [.. accepted];
    }

    // A node without children has no descendants, so only a node that exists can be closed into a cycle.
    private bool ClosesCycle(string id, LRedPoint? node, string? pid)
    {
        if (pid == null) return false;
        if (pid == id) return true;
        return node is { Children.Count: > 0 } && GetPoint(pid) is { } parent && parent.GetAllParentIds().Contains(id);
    }

    /// <summary>Drops the node and its port listeners; the id leaves every list and every node's children.</summary>
    public void RemoveRedPoint(string id)
    {
        if (id == null || !m_LRedPointDic.Remove(id, out var node)) return;
        node.EndListenPorts();
        if (m_DirtyIDSet.Remove(id)) m_DirtyIDList.Remove(id);
        m_ParentDirtyIDList.Remove(id);
        foreach (var other in m_LRedPointDic.Values) other.RemoveChild(id);
    }

    // ---- dirty lists and passes -------------------------------------------------------------------

    public void AddDirtyID(string id)
    {
        if (GetPoint(id) is not { } node) return;
        node.IsDirty = true;
        if (m_DirtyIDSet.Add(id)) m_DirtyIDList.Add(id);
    }

    /// <summary>Puts the id on the parent pass's list (moving it when there), at the end or at the index.</summary>
    public void AddParentDirtyId(string id, int insertIndex = -1)
    {
        if (GetPoint(id) == null) return;
        m_ParentDirtyIDList.Remove(id);
        if (insertIndex < 0 || insertIndex > m_ParentDirtyIDList.Count) m_ParentDirtyIDList.Add(id);
        else m_ParentDirtyIDList.Insert(insertIndex, id);
    }

    // The direct parents go to the front, one after another (so the last ends up first), farther
    // ancestors to the end: a parent is recomputed before the ancestors that read it.
    internal void AddAncestorsToParentPass(LRedPoint node)
    {
        var ids = node.GetAllParentIds();
        var direct = node.ParentIds?.Length ?? 0;
        for (var i = 0; i < ids.Count; i++) AddParentDirtyId(ids[i], i < direct ? 0 : -1);
    }

    /// <summary>The normal pass over the dirty nodes, then the parent pass. Only the script module calls it.</summary>
    public void Update()
    {
        if (m_DirtyIDList.Count > 0)
        {
            // Ids added while the walk runs are handled in the same pass.
            for (var i = 0; i < m_DirtyIDList.Count; i++)
            {
                if (GetPoint(m_DirtyIDList[i]) is not { } node) continue;
                node.IsActive();
                node.RefreshReadPoints();
                node.IsDirty = false;
            }
            m_DirtyIDList.Clear();
            m_DirtyIDSet.Clear();
            NotiCenter.DispatchEvent(UpdateMainRedArrow);
        }
        for (var i = 0; i < m_ParentDirtyIDList.Count; i++)
        {
            if (GetPoint(m_ParentDirtyIDList[i]) is not { } node) continue;
            node.RefreshFromChildren();
            node.RefreshReadPoints(true);
        }
        m_ParentDirtyIDList.Clear();
    }

    public void UpdateRedShowByKey(string key) => AddDirtyID(key);

    /// <summary>Marks every node dirty; the flag has no effect.</summary>
    public void UpdateAllRedShow(bool isGuide = false)
    {
        foreach (var id in m_LRedPointDic.Keys) AddDirtyID(id);
    }

    /// <summary>Shows every node's state again (recomputing the dirty ones), then tells the main view.</summary>
    public void RefreshAll()
    {
        foreach (var node in m_LRedPointDic.Values)
        {
            node.IsActive();
            node.RefreshReadPoints();
            node.IsDirty = false;
        }
        NotiCenter.DispatchEvent(UpdateMainRedArrow);
    }

    public void ClosedAllRedPoint()
    {
        foreach (var node in m_LRedPointDic.Values) node.ClosedRedPoints();
    }

    // ---- badge objects ----------------------------------------------------------------------------

    /// <summary>Hides the object, binds it to the node (once, showing the node's state) and marks the node dirty.</summary>
    public void AddRedPointObj(string id, UiObject? obj)
    {
        if (obj == null) return;
        obj.Visible = false;
        if (GetPoint(id) is not { } node) return;
        node.AddRedPoint(obj);
        AddDirtyID(id);
    }

    /// <summary>Replaces the node's bound objects by this one; the replaced ones keep their last look.</summary>
    public void SetRedPointObj(string id, UiObject? obj)
    {
        if (obj == null || GetPoint(id) is not { } node) return;
        node.SetRedPoint(obj);
        AddDirtyID(id);
    }

    public void RemoveRedPointObj(string id, UiObject? obj) => GetPoint(id)?.RemoveRedPoint(obj);

    public void ClearRedPointObjs(string id) => GetPoint(id)?.ClearRedPoint();

    public bool ContainsRedObj(string id, UiObject? obj) => obj != null && GetPoint(id) is { } node && node.ContainsObj(obj);

    /// <summary>Whether the node shows a red dot (recomputed first when dirty).</summary>
    public bool IsRedPointActive(string key) =>
        GetPoint(key) is { } node && node.IsActive() && node.PointType == PointTypeEnum.RedPoint;

    public List<LRedPoint> GetPointList(IEnumerable<string>? ids)
    {
        var list = new List<LRedPoint>();
        if (ids == null) return list;
        foreach (var id in ids) if (GetPoint(id) is { } node) list.Add(node);
        return list;
    }

    /// <summary>Empties the tree and both lists, removing the nodes' port listeners (the return to login).</summary>
    public void ClearAllRed()
    {
        foreach (var node in m_LRedPointDic.Values) node.EndListenPorts();
        m_LRedPointDic.Clear();
        m_DirtyIDList.Clear();
        m_DirtyIDSet.Clear();
        m_ParentDirtyIDList.Clear();
    }
}
