using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.Tween;

/// <summary>
/// The filled polygon of a radar (stat) chart as a mesh: a centre vertex and one vertex per value, spread
/// evenly round the circle from the top toward negative x, each at its value's share of the radius
/// <see cref="m_Len"/>. Every build makes a new mesh; the old ones are kept in <see cref="m_MeshList"/> until
/// the next grow or <see cref="DestroyMeshList"/>.
/// </summary>
public class Radar : Behaviour
{
    private const float GrowSeconds = 0.35f;

    public MeshFilter? m_MF;
    public MeshRenderer? m_MR;
    public float m_Len;
    public float[] m_Props = Array.Empty<float>();
    public Material? m_Mat;
    public bool bIsClockWise;
    public List<Mesh> m_MeshList = new();
    public TweenHandle? m_SetRadarTw;

    /// <summary>The chart on <paramref name="go"/>, centred where the object stands.</summary>
    public static Radar CreateRadar(SceneObject go, float len, float[] ps, Material? mat, bool bIsClockWise)
    {
        var radar = go.AddMissComponent<Radar>();
        radar.Init();
        radar.SetInfo(go.Transform.LocalPosition, len, ps, mat, bIsClockWise);
        return radar;
    }

    /// <summary>A new chart object under <paramref name="parent"/> at scale 0 (the caller grows it); <paramref name="layer"/> is not used.</summary>
    public static Radar CreateRadar(float len, float[] ps, Material? mat, Transform? parent, int layer)
    {
        var go = NewChartObject();
        go.Transform.SetParent(parent, false);
        go.Transform.LocalScale = Vector3.Zero;
        var radar = go.AddComponent<Radar>();
        radar.Init();
        radar.SetInfo(Vector3.Zero, len, ps, mat, false);
        return radar;
    }

    /// <summary>A new chart object at the scene root, centred at <paramref name="center"/>.</summary>
    public static Radar CreateRadar(Vector3 center, float len, float[] ps, Material? mat)
    {
        var radar = NewChartObject().AddComponent<Radar>();
        radar.Init();
        radar.SetInfo(center, len, ps, mat, false);
        return radar;
    }

    private static SceneObject NewChartObject()
    {
        var go = new SceneObject("radar");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        return go;
    }

    public void Init()
    {
        m_MR = GetComponent<MeshRenderer>();
        m_MF = GetComponent<MeshFilter>();
    }

    public void SetInfo(Vector3 center, float len, float[] ps, Material? mat, bool bIsClockWise)
    {
        Transform.LocalPosition = center;
        m_Len = len;
        m_Props = ps;
        m_Mat = mat;
        this.bIsClockWise = bIsClockWise;
        Create();
    }

    public void SetInfo(float len, float[] ps)
    {
        m_Len = len;
        m_Props = ps;
        Create();
    }

    /// <summary>Grows the chart from nothing to <paramref name="len"/> over 0.35 s (<paramref name="duration"/> is not used).</summary>
    public void SetInfo(float len, float[] ps, float duration)
    {
        DestroyMeshList();
        m_SetRadarTw?.Kill();
        var r = 0f;
        m_Len = 0f;
        m_Props = ps;
        Create();
        m_SetRadarTw = Tweens.To(() => r, v => r = v, len, GrowSeconds)
            .OnUpdate(() => SetInfo(r, ps))
            .OnComplete(() => SetInfo(len, ps))
            .SetTarget(this);
    }

    public void DestroyMeshList()
    {
        foreach (var mesh in m_MeshList) EngineObject.Destroy(mesh);
        m_MeshList.Clear();
    }

    private void Create()
    {
        var n = m_Props?.Length ?? 0;
        if (n < 2) return;
        var vertices = new Vector3[n + 1];
        var uv = new Vector2[n + 1];
        var triangles = new int[n * 3];
        for (var i = 0; i < n; i++)
        {
            var theta = 2f * MathF.PI * i / n;
            vertices[i + 1] = m_Props![i] * m_Len * new Vector3(-MathF.Sin(theta), MathF.Cos(theta), 0f);
        }
        for (var i = 0; i <= n; i++)
            uv[i] = m_Len > 0f ? (new Vector2(m_Len) + new Vector2(vertices[i].X, vertices[i].Y)) / (2f * m_Len) : new Vector2(0.5f);
        for (var t = 0; t < n; t++)
        {
            var next = t + 2 > n ? 1 : t + 2;
            triangles[t * 3] = 0;
            triangles[t * 3 + 1] = bIsClockWise ? next : t + 1;
            triangles[t * 3 + 2] = bIsClockWise ? t + 1 : next;
        }
        var mesh = new Mesh("radar") { Vertices = vertices, Uv = uv, Triangles = triangles };
        mesh.RecalculateBounds();
        m_MeshList.Add(mesh);
        if (m_MF.IsAlive()) m_MF.Mesh = mesh;
        if (m_Mat != null && m_MR.IsAlive()) m_MR.Materials = new[] { m_Mat };
    }
}
