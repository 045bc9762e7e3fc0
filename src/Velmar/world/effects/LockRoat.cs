using System.Numerics;
using Platform.Engine;

/// <summary>Keeps the object unturned in the world whatever its parent does.</summary>
public class LockRoat : Behaviour
{
    protected override void OnStart() => Transform.Rotation = Quaternion.Identity;

    protected override void OnFrame() => Transform.Rotation = Quaternion.Identity;
}
