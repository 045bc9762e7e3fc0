using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>Base of the shapes that take part in trigger and contact checks.</summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>Triggers report overlaps and never push.</summary>
    public bool IsTrigger { get; set; }

    internal override bool IsEnabledSelf => _enabled;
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
