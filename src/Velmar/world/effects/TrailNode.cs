using System.Numerics;
using Platform.Engine;

/// <summary>A point of a <see cref="LocalTrailRenderer"/>, in the trail's space, and when it was added.</summary>
public class TrailNode
{
    public Vector3 localPos;
    public float bornTime;

    /// <summary>Moves the point from <paramref name="oldParent"/>'s space into <paramref name="newParent"/>'s (none: world space), keeping its world position.</summary>
    public void RefrshLocalPos(Transform? oldParent, Transform? newParent) =>
        localPos = LocalTrailRenderer.ToSpace(newParent, LocalTrailRenderer.FromSpace(oldParent, localPos));
}
