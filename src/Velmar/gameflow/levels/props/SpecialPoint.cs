using Platform.Engine;

/// <summary>Named anchor points of a level scene, looked up by the objects' names.</summary>
public class SpecialPoint : Behaviour
{
    [SceneData]
    private Transform?[] m_Points = Array.Empty<Transform?>();

    private Dictionary<string, Transform>? m_PointDic;

    /// <summary>Builds the name map once; empty entries are skipped and a later name replaces an earlier one.</summary>
    public void Init()
    {
        if (m_PointDic != null) return;
        m_PointDic = new Dictionary<string, Transform>();
        foreach (var p in m_Points)
            if (p.IsAlive()) m_PointDic[p.Name] = p;
    }

    /// <summary>The anchor of that name, or null.</summary>
    public Transform? GetPoint(string name)
    {
        Init();
        return name != null && m_PointDic!.TryGetValue(name, out var t) && t.IsAlive() ? t : null;
    }
}
