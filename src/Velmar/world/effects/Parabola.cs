using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

/// <summary>A dashed gravity arc from the object along its forward direction, drawn with immediate lines after each camera.</summary>
public class Parabola : Behaviour
{
    // A bound on the arc for lengths that no step sum would reach.
    private const int MaxPoints = 4096;

    public float gravity = 0.13f;
    public float maxLength = 50f;
    public List<Vector3> m_List = new();
    public Material? m_LineMat;

    protected override void OnEnabled() => Camera.PostRender += Draw;

    protected override void OnDisabled() => Camera.PostRender -= Draw;

    protected override void OnDestroyed() => Camera.PostRender -= Draw;

    private void Draw(Camera camera)
    {
        if (!IsActiveAndEnabled) return;
        if (!m_LineMat.IsAlive())
        {
            m_LineMat = new Material("Internal/VertexColor", "Parabola line");
            m_LineMat.SetInt(RenderState.SrcBlendProperty, (int)BlendFactor.SrcAlpha);
            m_LineMat.SetInt(RenderState.DstBlendProperty, (int)BlendFactor.OneMinusSrcAlpha);
            m_LineMat.SetInt(RenderState.CullProperty, (int)CullMode.Off);
            m_LineMat.SetInt(RenderState.ZWriteProperty, 0);
        }
        m_LineMat.SetPass(0);
        BuildPoints(m_List, Transform.Position, Transform.Forward, gravity, maxLength);
        Rendering.BeginLines();
        // Pairs of points make separate segments: a dashed arc.
        foreach (var p in m_List) Rendering.LineVertex(p);
        Rendering.EndLines();
        m_List.Clear();
    }

    /// <summary>The arc's points from <paramref name="start"/> until the summed step lengths reach <paramref name="maxLength"/>.</summary>
    internal static void BuildPoints(List<Vector3> into, Vector3 start, Vector3 direction, float gravity, float maxLength)
    {
        var current = start;
        var sum = 0f;
        for (var k = 1; k <= MaxPoints; k++)
        {
            into.Add(current);
            if (sum >= maxLength) return;
            var next = current + 0.2f * direction - new Vector3(0f, k * gravity * 0.1f, 0f);
            sum += Vector3.Distance(current, next);
            current = next;
        }
    }
}
