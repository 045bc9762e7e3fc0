using System.Numerics;
using Platform.Engine;

/// <summary>Keeps its place and turn relative to a target, after every frame update.</summary>
public class SameAsTarge : Behaviour
{
    public Transform? m_Target;

    /// <summary>The offset from the target, in the target's axes.</summary>
    public Vector3 m_LocalPos;

    /// <summary>Takes the present offset from the target as the one to keep.</summary>
    public void SetLocalPos()
    {
        if (m_Target.IsAlive()) m_LocalPos = m_Target.InverseTransformVector(Transform.Position - m_Target.Position);
    }

    protected override void OnLateFrame()
    {
        if (!m_Target.IsAlive()) return;
        Transform.Position = m_Target.Position + m_Target.TransformVector(m_LocalPos);
        Transform.Rotation = m_Target.Rotation;
    }
}
