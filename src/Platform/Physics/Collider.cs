using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>Base of the shapes that take part in trigger and contact checks.</summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    /// <summary>A disabled collider takes no part in trigger and contact checks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            LifeCycle.Switched(this, value);
        }
    }

    /// <summary>Triggers report overlaps and never push.</summary>
    [SceneData]
    public bool IsTrigger { get; set; }

    internal override bool IsEnabledSelf => _enabled;

    /// <summary>The world-space box that holds the shape: the first, cheap test of every overlap.</summary>
    public virtual Bounds Bounds => Shape.Bounds;

    /// <summary>The shape as it sits in the world now.</summary>
    internal abstract ColliderShape Shape { get; }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => Shape.ClosestPoint(point);

    /// <summary>Where <paramref name="ray"/> first enters this shape within <paramref name="maxDistance"/>; a ray from inside hits nothing.</summary>
    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity)
    {
        if (Shape.Raycast(ray, maxDistance, out var distance, out var normal))
        {
            hit = new RayHit(this, ray.GetPoint(distance), normal, distance);
            return true;
        }
        hit = default;
        return false;
    }

    protected internal override void OnEnabled() => PhysicsWorld.Add(this);

    protected internal override void OnDisabled() => PhysicsWorld.Remove(this);
}

/// <summary>What a contact callback receives: the other collider and where they touched.</summary>
public sealed class Contact
{
    public Contact(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Other { get; }
    public SceneObject SceneObject => Other.SceneObject;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
