using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>The axis a capsule stands along in its object's space.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A cylinder with a half ball on each end, standing along <see cref="Axis"/>. <see cref="Height"/> is the
/// whole length, ends included; a height below twice the radius makes a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    [SceneData]
    public Vector3 Center { get; set; }

    [SceneData]
    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Abs(value);
    }

    [SceneData]
    public float Height
    {
        get => _height;
        set => _height = MathF.Abs(value);
    }

    [SceneData]
    public CapsuleAxis Axis { get; set; } = CapsuleAxis.Y;

    internal override ColliderShape Shape
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            var along = (int)Axis;
            // The radius follows the larger of the two scales across the axis, the length the scale along it.
            var across = MathF.Max(scale[(along + 1) % 3], scale[(along + 2) % 3]);
            var radius = _radius * across;
            var halfCore = MathF.Max(0f, _height * scale[along] * 0.5f - radius);
            var dir = Vector3.Zero;
            dir[along] = 1f;
            var c = Transform.TransformPoint(Center);
            var worldDir = Transform.TransformDirection(dir);
            return ColliderShape.Rounded(c - worldDir * halfCore, c + worldDir * halfCore, radius);
        }
    }
}
