using System.Numerics;
using Platform.Engine;

/// <summary>
/// Sets off copies of an effect at random places between two points, one every <see cref="m_Interval"/>
/// seconds while <see cref="bIsCreateEffect"/> is on; finished copies are reused, new ones cloned only
/// when all are showing.
/// </summary>
public class BoomEffect : Behaviour
{
    public Transform? m_Start;
    public Transform? m_End;
    public float m_LifeTime;
    public float m_Interval;
    public SceneObject? m_Effect;

    /// <summary>Smallest and largest size.</summary>
    public Vector2 m_ScaleRange = new(1f, 1f);

    public bool bIsCreateEffect;
    public float m_Timer;
    public List<EffectInfo> m_EffectList = new();

    protected override void OnEnabled() => m_Timer = 0f;

    protected override void OnFrame()
    {
        var dt = FrameClock.DeltaTime;
        foreach (var info in m_EffectList) info.Run(dt);
        if (!bIsCreateEffect) return;
        m_Timer += dt;
        if (m_Timer <= m_Interval) return;
        m_Timer -= m_Interval;
        var a = m_Start.IsAlive() ? m_Start.LocalPosition : Vector3.Zero;
        var b = m_End.IsAlive() ? m_End.LocalPosition : Vector3.Zero;
        var p = new Vector3(
            EngineMath.LerpUnclamped(a.X, b.X, EngineRandom.Range(0f, 1f)),
            EngineMath.LerpUnclamped(a.Y, b.Y, EngineRandom.Range(0f, 1f)),
            EngineMath.LerpUnclamped(a.Z, b.Z, EngineRandom.Range(0f, 1f)));
        ActiveEffect(p, EngineRandom.Range(m_ScaleRange.X, m_ScaleRange.Y));
    }

    public void ActiveEffect(Vector3 position, float scale)
    {
        foreach (var info in m_EffectList)
            if (info.Acitve(position, scale)) return;
        if (!m_Effect.IsAlive()) return;
        var clone = SceneObject.Instantiate(m_Effect, Transform);
        var fresh = new EffectInfo { effect = clone, lifeTime = m_LifeTime };
        fresh.Acitve(position, scale);
        m_EffectList.Add(fresh);
    }
}
