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
    public bool IsTrigger { get; set; }

    internal override bool IsEnabledSelf => _enabled;

    /// <summary>The world-space box the shape fills, which overlap tests compare.</summary>
    public abstract Bounds Bounds { get; }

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
