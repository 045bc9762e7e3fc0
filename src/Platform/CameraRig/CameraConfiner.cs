using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.CameraRig;

/// <summary>Keeps the virtual camera on its object inside <see cref="BoundingVolume"/>'s world box.</summary>
public sealed class CameraConfiner : Behaviour
{
    /// <summary>The volume the camera may not leave; none leaves it free.</summary>
    public Collider? BoundingVolume { get; set; }

    /// <summary>The point of the volume nearest to <paramref name="position"/> (the point itself when inside or without a volume).</summary>
    public Vector3 Confine(Vector3 position)
    {
        if (!BoundingVolume.IsAlive()) return position;
        var box = BoundingVolume.Bounds;
        return Vector3.Clamp(position, box.Min, box.Max);
    }
}
