using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

/// <summary>A billboard: faces the main camera each frame, then takes a yaw of 180 degrees whatever the look gave.</summary>
public class LookAtCamera : Behaviour
{
    /// <summary>The main camera's transform, looked up once (again after that camera is gone).</summary>
    private static Transform? m_mainCmr;

    static LookAtCamera() => Player.RegisterReset(static () => m_mainCmr = null);

    protected override void OnFrame()
    {
        if (!m_mainCmr.IsAlive()) m_mainCmr = Camera.Main?.Transform;
        if (m_mainCmr.IsAlive()) Transform.LookAt(m_mainCmr);
        var e = Transform.EulerAnglesWorld;
        Transform.EulerAnglesWorld = new Vector3(e.X, 180f, e.Z);
    }
}
