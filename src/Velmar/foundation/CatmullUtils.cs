using System.Numerics;

/// <summary>Points on a Catmull-Rom spline through a list of points, and how far along a list a coordinate is reached.</summary>
public static class CatmullUtils
{
    /// <summary>
    /// The spline through all of <paramref name="pts"/> at <paramref name="t"/> in [0, 1]: t = 0 is the
    /// first point, 1 the last. Callers pass at least two points and t of at least 0.
    /// </summary>
    public static Vector3 GetPoint(float t, Vector3[] pts)
    {
        var n = pts.Length;
        var work = new Vector3[n + 2];
        work[0] = pts[0];
        Array.Copy(pts, 0, work, 1, n);
        work[n + 1] = pts[n - 1];
        var m = work.Length - 3;
        var s = t * m;
        var i = Math.Min((int)MathF.Floor(s), m - 1);
        var u = s - i;
        Vector3 q0 = work[i], q1 = work[i + 1], q2 = work[i + 2], q3 = work[i + 3];
        return 0.5f * (2f * q1 + (q2 - q0) * u + (2f * q0 - 5f * q1 + 4f * q2 - q3) * (u * u)
                       + (3f * q1 - q0 - 3f * q2 + q3) * (u * u * u));
    }

    /// <summary>The share of the way along <paramref name="pts"/> at which the z coordinate <paramref name="z"/> is reached.</summary>
    public static float GetPointZPercent(float z, Vector3[] pts) => Percent(z, pts, static p => p.Z);

    /// <summary>The share of the way along <paramref name="pts"/> at which the y coordinate <paramref name="y"/> is reached.</summary>
    public static float GetPointYPercent(float y, Vector3[] pts) => Percent(y, pts, static p => p.Y);

    private static float Percent(float value, Vector3[]? pts, Func<Vector3, float> axis)
    {
        if (pts == null || pts.Length < 2) return 1f;
        var n = pts.Length;
        for (var i = 0; i < n - 1; i++)
        {
            float a = axis(pts[i]), b = axis(pts[i + 1]);
            var r = a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);
            if (r < 1f) return 1f / (n - 1) * (r + i);
        }
        return 1f;
    }
}
