using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.Tween;

/// <summary>
/// A two-point line that grows from <see cref="m_Start"/> to <see cref="m_End"/> shortly after the object
/// is enabled, and is wiped away from its start once <see cref="m_Target"/> shows. The points are given in
/// the space of the target's parent.
/// </summary>
public class ArrowLine : Behaviour
{
    private const float DrawDelay = 0.1f;
    private const float DrawTime = 0.5f;
    private const float ClearTime = 0.1f;

    public Vector3 m_Start;
    public Vector3 m_End;
    public Transform? m_Target;
    public LineRenderer? m_Line;
    public TweenHandle? m_DrawTweener;
    public TweenHandle? m_ClearTweener;

    private readonly Vector3[] _points = new Vector3[2];

    protected override void OnEnabled()
    {
        m_Line ??= GetComponent<LineRenderer>();
        if (m_Target == null && Transform.Parent is { ChildCount: > 0 } parent) m_Target = parent.GetChild(0);
        TweenerManager.DelayDo(DrawDelay, DrawLine);
    }

    protected override void OnFrame()
    {
        if (m_Target.IsAlive() && m_Target.SceneObject.ActiveSelf) ClearLine();
    }

    public void DrawLine()
    {
        if (m_Line == null || !this.IsAlive()) return;
        var space = m_Target.IsAlive() ? m_Target.Parent : null;
        var p1 = LocalTrailRenderer.FromSpace(space, m_Start);
        var p2 = LocalTrailRenderer.FromSpace(space, m_End);
        m_DrawTweener = Tweens.Progress(DrawTime, x => SetLine(p1, p1 + (p2 - p1) * x)).SetTarget(this);
    }

    public void ClearLine()
    {
        if (m_Line == null || m_Line.PositionCount == 0 || TweenerManager.IsTweenPlaying(m_ClearTweener)) return;
        TweenerManager.KillTween(m_DrawTweener);
        var p1 = m_Line.GetPosition(0);
        var p2 = m_Line.GetPosition(1);
        m_ClearTweener = Tweens.Progress(ClearTime, x => SetLine(p1 + (p2 - p1) * x, p2))
            .OnKill(() => m_Line?.SetPositions(ReadOnlySpan<Vector3>.Empty))
            .SetTarget(this);
    }

    private void SetLine(Vector3 a, Vector3 b)
    {
        if (m_Line == null) return;
        _points[0] = a;
        _points[1] = b;
        m_Line.SetPositions(_points);
    }
}
