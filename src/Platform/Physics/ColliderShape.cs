using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// A collider's shape in world space, in one of two forms: a segment swept by a radius (a sphere when the
/// ends meet, a capsule otherwise) or an oriented box. Every overlap and ray test works on these forms, so
/// each collider only says how its shape sits in the world.
/// </summary>
internal readonly struct ColliderShape
{
    private const float Epsilon = 1e-6f;

    public readonly bool IsBox;

    // Rounded segment: the core from A to B, grown by Radius.
    public readonly Vector3 A, B;
    public readonly float Radius;

    // Box: centre, unit axes and half lengths along them.
    public readonly Vector3 Center, AxisX, AxisY, AxisZ, Half;

    private ColliderShape(bool isBox, Vector3 a, Vector3 b, float radius, Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        IsBox = isBox;
        A = a;
        B = b;
        Radius = radius;
        Center = center;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        Half = half;
    }

    public static ColliderShape Rounded(Vector3 a, Vector3 b, float radius) =>
        new(false, a, b, MathF.Abs(radius), default, default, default, default, default);

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 half) =>
        new(true, default, default, 0, center,
            Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation),
            Vector3.Abs(half));

    /// <summary>The box of local <paramref name="center"/> and <paramref name="size"/> under <paramref name="m"/>; scale along each axis stretches it (shear is not kept).</summary>
    public static ColliderShape Box(Matrix4x4 m, Vector3 center, Vector3 size)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var half = Vector3.Abs(size) * 0.5f * new Vector3(x.Length(), y.Length(), z.Length());
        return new(true, default, default, 0, Vector3.Transform(center, m), Unit(x, Vector3.UnitX), Unit(y, Vector3.UnitY), Unit(z, Vector3.UnitZ), half);
    }

    private static Vector3 Unit(Vector3 v, Vector3 fallback) => v.LengthSquared() > Epsilon * Epsilon ? Vector3.Normalize(v) : fallback;

    public Bounds Bounds
    {
        get
        {
            if (!IsBox)
            {
                var b = new Bounds((A + B) * 0.5f, Vector3.Abs(B - A));
                b.Expand(Radius * 2f);
                return b;
            }
            var ext = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
            return new Bounds(Center, ext * 2f);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        if (IsBox) return BoxClosest(p);
        var core = SegmentClosest(p, A, B);
        var away = p - core;
        var d = away.Length();
        return d <= Radius ? p : core + away * (Radius / d);
    }

    public static bool Overlap(in ColliderShape s, in ColliderShape t)
    {
        if (s.IsBox && t.IsBox) return BoxesOverlap(s, t);
        if (s.IsBox) return t.SegmentToBoxSquared(s) <= t.Radius * t.Radius;
        if (t.IsBox) return s.SegmentToBoxSquared(t) <= s.Radius * s.Radius;
        var r = s.Radius + t.Radius;
        return SegmentsSquared(s.A, s.B, t.A, t.B) <= r * r;
    }

    /// <summary>
    /// Where the ray first enters the shape within <paramref name="maxDistance"/>. A ray that starts inside
    /// hits nothing: it never crosses the surface from outside.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        if (ray.Direction == Vector3.Zero) return false;
        var hit = IsBox ? RayBox(ray, out distance, out normal) : RayRounded(ray, out distance, out normal);
        return hit && distance <= maxDistance;
    }

    private Vector3 BoxClosest(Vector3 p)
    {
        var d = p - Center;
        return Center
            + AxisX * Math.Clamp(Vector3.Dot(d, AxisX), -Half.X, Half.X)
            + AxisY * Math.Clamp(Vector3.Dot(d, AxisY), -Half.Y, Half.Y)
            + AxisZ * Math.Clamp(Vector3.Dot(d, AxisZ), -Half.Z, Half.Z);
    }

    /// <summary>The squared distance from this shape's core segment to a box.</summary>
    private float SegmentToBoxSquared(in ColliderShape box)
    {
        float At(in ColliderShape b, Vector3 p) => Vector3.DistanceSquared(b.BoxClosest(p), p);
        if (Vector3.DistanceSquared(A, B) < Epsilon) return At(box, A);
        // The distance to a convex set is convex along a line, so a ternary search finds its least value.
        float lo = 0, hi = 1;
        for (var i = 0; i < 40; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            if (At(box, Vector3.Lerp(A, B, m1)) <= At(box, Vector3.Lerp(A, B, m2))) hi = m2;
            else lo = m1;
        }
        return MathF.Min(At(box, Vector3.Lerp(A, B, (lo + hi) * 0.5f)), MathF.Min(At(box, A), At(box, B)));
    }

    private static Vector3 SegmentClosest(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        return len < Epsilon ? a : a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
    }

    /// <summary>The squared distance between segments p1–q1 and p2–q2.</summary>
    private static float SegmentsSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a < Epsilon && e < Epsilon) return r.LengthSquared();
        if (a < Epsilon)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e < Epsilon)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Separating-axis test of two oriented boxes: their face axes and the nine edge cross products.</summary>
    private static bool BoxesOverlap(in ColliderShape s, in ColliderShape t)
    {
        ReadOnlySpan<Vector3> sa = [s.AxisX, s.AxisY, s.AxisZ];
        ReadOnlySpan<Vector3> ta = [t.AxisX, t.AxisY, t.AxisZ];
        var d = t.Center - s.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separates(sa[i], s, t, d)) return false;
            if (Separates(ta[i], s, t, d)) return false;
        }
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(sa[i], ta[j]);
                if (axis.LengthSquared() > Epsilon && Separates(Vector3.Normalize(axis), s, t, d)) return false;
            }
        return true;
    }

    private static bool Separates(Vector3 axis, in ColliderShape s, in ColliderShape t, Vector3 d) =>
        MathF.Abs(Vector3.Dot(d, axis)) > s.Reach(axis) + t.Reach(axis) + Epsilon;

    /// <summary>Half the box's extent along <paramref name="axis"/>.</summary>
    private float Reach(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, axis)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    private bool RayBox(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var o = ray.Origin - Center;
        ReadOnlySpan<Vector3> axes = [AxisX, AxisY, AxisZ];
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        var entered = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            var start = Vector3.Dot(o, axes[i]);
            var step = Vector3.Dot(ray.Direction, axes[i]);
            var h = Half[i];
            if (MathF.Abs(step) < Epsilon)
            {
                if (start < -h || start > h) return false;
                continue;
            }
            var t1 = (-h - start) / step;
            var t2 = (h - start) / step;
            // Entering through the face that the ray moves towards: its normal points back at the ray.
            var face = step > 0 ? -axes[i] : axes[i];
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > near)
            {
                near = t1;
                entered = face;
            }
            far = MathF.Min(far, t2);
            if (near > far) return false;
        }
        if (near < 0) return false;
        distance = near;
        normal = entered;
        return true;
    }

    private bool RayRounded(Ray ray, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        if (IsInside(ray.Origin)) return false;
        // The cylinder between the ends, then the two end spheres; the nearest entry wins.
        var axis = B - A;
        var len2 = axis.LengthSquared();
        if (len2 > Epsilon)
        {
            var u = axis / MathF.Sqrt(len2);
            var oc = ray.Origin - A;
            var dPerp = ray.Direction - u * Vector3.Dot(ray.Direction, u);
            var oPerp = oc - u * Vector3.Dot(oc, u);
            var qa = dPerp.LengthSquared();
            if (qa > Epsilon)
            {
                var qb = Vector3.Dot(dPerp, oPerp);
                var qc = oPerp.LengthSquared() - Radius * Radius;
                var disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    var t = (-qb - MathF.Sqrt(disc)) / qa;
                    var along = Vector3.Dot(oc + ray.Direction * t, u);
                    if (t >= 0 && along >= 0 && along * along <= len2)
                    {
                        distance = t;
                        normal = Vector3.Normalize(oPerp + dPerp * t);
                    }
                }
            }
        }
        RaySphere(ray, A, ref distance, ref normal);
        RaySphere(ray, B, ref distance, ref normal);
        return !float.IsPositiveInfinity(distance);
    }

    private bool IsInside(Vector3 p) => Vector3.DistanceSquared(SegmentClosest(p, A, B), p) < Radius * Radius;

    private void RaySphere(Ray ray, Vector3 c, ref float distance, ref Vector3 normal)
    {
        var oc = ray.Origin - c;
        var b = Vector3.Dot(oc, ray.Direction);
        var disc = b * b - (oc.LengthSquared() - Radius * Radius);
        if (disc < 0) return;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0 || t >= distance) return;
        distance = t;
        var n = oc + ray.Direction * t;
        normal = n.LengthSquared() > Epsilon ? Vector3.Normalize(n) : -ray.Direction;
    }
}
