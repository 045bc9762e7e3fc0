using System.Globalization;
using System.Numerics;

namespace Platform.Engine;

/// <summary>A half-line from an origin along a direction of length 1.</summary>
public struct Ray
{
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        _direction = Normalized(direction);
    }

    public Vector3 Origin { get; set; }

    /// <summary>Always of length 1 (or zero when set to zero).</summary>
    public Vector3 Direction
    {
        readonly get => _direction;
        set => _direction = Normalized(value);
    }

    /// <summary>The point at <paramref name="distance"/> along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => Origin + _direction * distance;

    private static Vector3 Normalized(Vector3 v) =>
        v.LengthSquared() < 1e-20f ? Vector3.Zero : Vector3.Normalize(v);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Origin: {Origin}, Dir: {_direction}");
}
