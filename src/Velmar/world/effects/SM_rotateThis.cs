using System.Numerics;
using Platform.Engine;

/// <summary>Spins about its own axes; each enable after the first starts again from the first angles.</summary>
public class SM_rotateThis : Behaviour
{
    /// <summary>Degrees per second about the object's own x, y and z.</summary>
    public Vector3 rotationVector = new(90f, 0f, 0f);

    public float startX;
    public float startY;
    public float startZ;
    public bool firstEnable = true;

    protected override void OnEnabled()
    {
        if (firstEnable)
        {
            var e = Transform.LocalEulerAngles;
            (startX, startY, startZ) = (e.X, e.Y, e.Z);
            firstEnable = false;
        }
        else Transform.LocalEulerAngles = new Vector3(startX, startY, startZ);
    }

    protected override void OnFrame() => Transform.Rotate(rotationVector * FrameClock.DeltaTime);
}
