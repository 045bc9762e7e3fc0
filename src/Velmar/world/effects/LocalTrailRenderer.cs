using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// A line trail whose points are kept in a parent's space, so the whole trail travels with the parent.
/// Points go into a ring of <see cref="m_MaxNodeCount"/> nodes on every fixed step and live
/// <see cref="m_LifeTime"/> seconds of the trail's clock; a full ring drops new points until the oldest
/// expires. The node objects are made once and reused.
/// </summary>
public class LocalTrailRenderer : Behaviour
{
    private const int NodesPerSecond = 200;
    private const float MinStep = 0.01f;

    public LineRenderer? m_LineRenderer;
    public Transform? m_Parent;
    public float m_LifeTime = 0.5f;
    public int m_MaxNodeCount;
    public TrailNode?[] m_Nodes = Array.Empty<TrailNode?>();
    public int startIndex;
    public int endIndex;
    public bool bIsEmpty = true;
    public float m_Timer;
    public Vector3 m_LastPos;
    public bool bIsMatChange;
    public List<Material> materials = new();
    public int m_CurMatIndex;

    /// <summary>x: seconds since the last material change; y: seconds between changes.</summary>
    public Vector2 m_ChangerTimer;

    private Vector3[] _positions = Array.Empty<Vector3>();

    protected override void OnCreate()
    {
        m_LineRenderer ??= GetComponent<LineRenderer>();
        Init();
    }

    /// <summary>Empties the trail and restarts its clock.</summary>
    public void Init()
    {
        // A life too short for one node would leave a ring of none; it keeps one point instead.
        m_MaxNodeCount = Math.Max(1, (int)(m_LifeTime * NodesPerSecond));
        if (m_Nodes.Length != m_MaxNodeCount)
        {
            m_Nodes = new TrailNode?[m_MaxNodeCount];
            _positions = new Vector3[m_MaxNodeCount];
        }
        startIndex = 0;
        endIndex = 0;
        bIsEmpty = true;
        m_Timer = 0f;
        // Far from anywhere, so that the first point is taken wherever the object stands.
        m_LastPos = new Vector3(float.PositiveInfinity);
        m_LineRenderer?.SetPositions(ReadOnlySpan<Vector3>.Empty);
    }

    public void Clear() => Init();

    /// <summary>Makes <paramref name="parent"/> the trail's space, keeping every live point where it is in the world.</summary>
    public void ChangeParent(Transform? parent)
    {
        var count = Count;
        for (var k = 0; k < count; k++) m_Nodes[(startIndex + k) % m_MaxNodeCount]!.RefrshLocalPos(m_Parent, parent);
        if (float.IsFinite(m_LastPos.X)) m_LastPos = ToSpace(parent, FromSpace(m_Parent, m_LastPos));
        m_Parent = parent;
    }

    /// <summary>Live points: the span from start to end around the ring, all of it when full.</summary>
    public int Count
    {
        get
        {
            if (bIsEmpty) return 0;
            var n = ((endIndex - startIndex) % m_MaxNodeCount + m_MaxNodeCount) % m_MaxNodeCount;
            return n == 0 ? m_MaxNodeCount : n;
        }
    }

    protected override void OnFixedStep()
    {
        var dt = FrameClock.FixedDeltaTime;
        m_Timer += dt;
        Expire();
        Add(ToSpace(m_Parent, Transform.Position));
        FillLine();
        CycleMaterial(dt);
    }

    private void Expire()
    {
        if (bIsEmpty || m_Timer - m_Nodes[startIndex]!.bornTime <= m_LifeTime) return;
        startIndex = (startIndex + 1) % m_MaxNodeCount;
        if (startIndex == endIndex) bIsEmpty = true;
    }

    private void Add(Vector3 point)
    {
        if (Vector3.Distance(point, m_LastPos) <= MinStep) return;
        if (!bIsEmpty && startIndex == endIndex) return;
        m_LastPos = point;
        var node = m_Nodes[endIndex] ??= new TrailNode();
        node.localPos = point;
        node.bornTime = m_Timer;
        endIndex = (endIndex + 1) % m_MaxNodeCount;
        bIsEmpty = false;
    }

    private void FillLine()
    {
        if (m_LineRenderer == null) return;
        var count = Count;
        // Position 0 is the newest point: the oldest goes into the last slot.
        for (var k = 0; k < count; k++)
            _positions[count - 1 - k] = FromSpace(m_Parent, m_Nodes[(startIndex + k) % m_MaxNodeCount]!.localPos);
        m_LineRenderer.SetPositions(_positions.AsSpan(0, count));
    }

    private void CycleMaterial(float dt)
    {
        if (!bIsMatChange || materials.Count == 0 || m_LineRenderer == null) return;
        m_ChangerTimer.X += dt;
        if (m_ChangerTimer.X < m_ChangerTimer.Y) return;
        m_ChangerTimer.X -= m_ChangerTimer.Y;
        m_CurMatIndex %= materials.Count;
        m_LineRenderer.SharedMaterial = materials[m_CurMatIndex];
        m_CurMatIndex = (m_CurMatIndex + 1) % materials.Count;
    }

    /// <summary>A world point in <paramref name="space"/>'s axes, relative to its position (the point itself without a space).</summary>
    internal static Vector3 ToSpace(Transform? space, Vector3 world) =>
        space.IsAlive() ? space.InverseTransformVector(world - space.Position) : world;

    /// <summary>A point of <paramref name="space"/> back in the world.</summary>
    internal static Vector3 FromSpace(Transform? space, Vector3 local) =>
        space.IsAlive() ? space.TransformVector(local) + space.Position : local;
}
