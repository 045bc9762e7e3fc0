using System.Numerics;
using Platform.Engine;

/// <summary>Turns to a random angle between two when enabled, and hides itself after a while when asked to.</summary>
public class RandomAg : Behaviour
{
    public Vector3 m_LAg;
    public Vector3 m_RAg;
    public float m_CloseTime;
    public bool bIsContinue;
    public float m_Timer;

    protected override void OnEnabled()
    {
        // A whole number from 1 to 100, so the lowest angle taken is a hundredth of the way.
        var t = EngineRandom.Range(1, 101) / 100f;
        Transform.LocalEulerAngles = m_LAg + (m_RAg - m_LAg) * t;
        m_Timer = 0f;
    }

    protected override void OnFrame()
    {
        m_Timer += FrameClock.DeltaTime;
        if (m_Timer >= m_CloseTime && bIsContinue) SceneObject.SetActive(false);
    }
}
