using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>A box in its object's space: <see cref="Center"/> and <see cref="Size"/> before the transform applies.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    [SceneData]
    public Vector3 Center { get; set; }

    /// <summary>Edge lengths; negative values are taken as their magnitude.</summary>
    [SceneData]
    public Vector3 Size
    {
        get => _size;
        set => _size = Vector3.Abs(value);
    }

    /// <summary>The box's centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    internal override ColliderShape Shape => ColliderShape.Box(Transform.LocalToWorldMatrix, Center, _size);

    /// <summary>The world-space box that holds the rotated and scaled box: its eight corners' extent.</summary>
    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var half = _size * 0.5f;
            // Extent of a transformed box: the absolute matrix applied to the half size.
            var ext = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            return new Bounds(Vector3.Transform(Center, m), ext * 2f);
        }
    }
}
