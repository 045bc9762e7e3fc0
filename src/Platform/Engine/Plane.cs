using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// An infinite plane: the points p with Dot(Normal, p) + Distance = 0. The normal has length 1.
/// (Named like System.Numerics.Plane; files that import both namespaces pick one with an alias.)
/// </summary>
public struct Plane
{
    private Vector3 _normal;

    public Plane(Vector3 normal, float distance)
    {
        _normal = SafeNormalize(normal);
        Distance = distance;
    }

    /// <summary>The plane with the given normal through <paramref name="point"/>.</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        _normal = SafeNormalize(normal);
        Distance = -Vector3.Dot(_normal, point);
    }

    /// <summary>The plane through three points; seen from the normal's side a, b, c run clockwise (left-handed).</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        _normal = SafeNormalize(Vector3.Cross(b - a, c - a));
        Distance = -Vector3.Dot(_normal, a);
    }

    public Vector3 Normal
    {
        readonly get => _normal;
        set => _normal = SafeNormalize(value);
    }

    /// <summary>Signed distance of the plane from the origin, along the negative normal.</summary>
    public float Distance { get; set; }

    /// <summary>Signed distance of a point: positive on the side the normal points to.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(_normal, point) + Distance;

    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - _normal * GetDistanceToPoint(point);

    /// <summary>
    /// Where the ray meets the plane. True with the distance along the ray when it hits in front of
    /// its origin; false with 0 for a ray parallel to the plane, false with the negative distance when
    /// the plane lies behind.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        var along = Vector3.Dot(ray.Direction, _normal);
        var height = GetDistanceToPoint(ray.Origin);
        if (MathF.Abs(along) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = -height / along;
        return enter > 0f;
    }

    private static Vector3 SafeNormalize(Vector3 v) =>
        v.LengthSquared() < 1e-20f ? Vector3.Zero : Vector3.Normalize(v);
}
