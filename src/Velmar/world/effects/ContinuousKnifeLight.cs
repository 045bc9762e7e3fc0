using Platform.Engine;
using Platform.Graphics;

namespace MFrameWork;

/// <summary>Scene data of the knife-light trail kept on the scenes that carry it; nothing reads it.</summary>
public class ContinuousKnifeLight : Behaviour
{
    public Camera? m_Cmr;
    public Transform? m_Dis;
    public float m_Lerp;
    public GameEffect? m_Effect;
    public float m_Interval;
    public float m_Timer;

    public void CreateEffect() { }
}
