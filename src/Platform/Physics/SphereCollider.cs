using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>A ball in its object's space; the radius grows with the largest of the object's three scales.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    [SceneData]
    public Vector3 Center { get; set; }

    /// <summary>A negative radius is taken as its magnitude.</summary>
    [SceneData]
    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Abs(value);
    }

    internal override ColliderShape Shape
    {
        get
        {
            var c = Transform.TransformPoint(Center);
            var s = Vector3.Abs(Transform.LossyScale);
            return ColliderShape.Rounded(c, c, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        }
    }
}
