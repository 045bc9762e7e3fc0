using System.Numerics;
using Platform.Engine;

/// <summary>Eases its object towards a target's position and rotation each frame, by <see cref="movespeed"/> × frame time.</summary>
public class move02_test : Behaviour
{
    public Transform? taget;
    public Transform? tagetrota;
    public float movespeed = 1f;

    protected override void OnFrame()
    {
        var t = movespeed * FrameClock.DeltaTime;
        if (taget != null) Transform.Position = Vector3.Lerp(Transform.Position, taget.Position, t);
        if (tagetrota != null) Transform.Rotation = Quaternion.Slerp(Transform.Rotation, tagetrota.Rotation, t);
    }
}
