using System.Numerics;
using Platform.Engine;
using Platform.Tween;

/// <summary>
/// Raises its child pillars one after another from <see cref="m_OffsetY"/> below their places, at the
/// times given, each time it is enabled; disabling puts every child back where it stood.
/// </summary>
public class PillarUp : Behaviour
{
    public float m_OffsetY;

    /// <summary>Seconds after enabling at which each pillar rises, ascending.</summary>
    public float[] m_RiseTimes = Array.Empty<float>();

    /// <summary>The child index of the pillar that rises at each time.</summary>
    public int[] m_RiseOdrder = Array.Empty<int>();

    public float m_RiseTweenTime;
    public Ease m_TweenEase = Ease.Linear;

    private EventTimer? m_ETimer;
    private TweenHandle?[] m_Tweens = Array.Empty<TweenHandle?>();
    private Vector3[] m_OldPos = Array.Empty<Vector3>();

    protected override void OnCreate()
    {
        m_OldPos = new Vector3[Transform.ChildCount];
        for (var i = 0; i < m_OldPos.Length; i++) m_OldPos[i] = Transform.GetChild(i).LocalPosition;
    }

    protected override void OnEnabled()
    {
        m_ETimer = new EventTimer();
        m_Tweens = new TweenHandle?[m_RiseTimes.Length];
        var actions = new Action?[m_RiseTimes.Length];
        for (var i = 0; i < actions.Length; i++)
        {
            var pillar = Transform.GetChild(m_RiseOdrder[i]);
            var target = pillar.Position;
            pillar.Position = target + Vector3.UnitY * m_OffsetY;
            var rise = i;
            actions[i] = () => m_Tweens[rise] = pillar.TweenMove(target, m_RiseTweenTime).SetEase(m_TweenEase);
        }
        m_ETimer.SetTimer(m_RiseTimes, actions);
    }

    protected override void OnFrame() => m_ETimer?.Run(FrameClock.DeltaTime);

    protected override void OnDisabled()
    {
        TweenerManager.KillTweens(m_Tweens);
        for (var i = 0; i < m_OldPos.Length && i < Transform.ChildCount; i++) Transform.GetChild(i).LocalPosition = m_OldPos[i];
    }
}
