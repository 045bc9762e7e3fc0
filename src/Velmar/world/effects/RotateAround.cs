using System.Numerics;
using Platform.Engine;

namespace MFrameWork;

/// <summary>Orbits a point about the world up axis facing along the orbit; a press sends it rushing off sideways.</summary>
public class RotateAround : MonoBehaviourSimplify
{
    public Transform? aroundPoint;

    /// <summary>Degrees per second.</summary>
    public float angularSpeed;

    public float rushSpeed = 30f;
    public bool bIsRush;

    protected override void OnFrame()
    {
        var dt = FrameClock.DeltaTime;
        if (aroundPoint.IsAlive())
        {
            var centre = aroundPoint.Position;
            Transform.RotateAround(centre, Vector3.UnitY, angularSpeed * dt);
            var own = Transform.Position;
            var yaw = EngineMath.Angle(centre - own, Vector3.UnitZ);
            if (centre.X < own.X) yaw = -yaw;
            var e = Transform.EulerAnglesWorld;
            Transform.EulerAnglesWorld = new Vector3(e.X, yaw, e.Z);
        }
        if (Input.GetMouseButtonDown(0)) bIsRush = true;
        if (bIsRush) Rush();
    }

    /// <summary>One frame of the rush: its right vector, read in its own axes.</summary>
    public void Rush() => Transform.Translate(Transform.Right * FrameClock.DeltaTime * rushSpeed);

    public void GetBoolRush() { }

    protected override void OnBeforeDestroy() { }
}
