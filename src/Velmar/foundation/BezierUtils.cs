using System.Numerics;

/// <summary>Points on Bézier curves: the general form over any number of control points, and the quadratic form.</summary>
public static class BezierUtils
{
    /// <summary>The point of the curve of all control points at <paramref name="t"/>; zero for no points.</summary>
    public static Vector3 GetBezierPoint(float t, Vector3[] wps)
    {
        var result = Vector3.Zero;
        if (wps == null || wps.Length == 0) return result;
        var d = wps.Length - 1;
        for (var k = 0; k <= d; k++)
        {
            var c = (float)Binomial(d, k) * MathF.Pow(t, k) * MathF.Pow(1f - t, d - k);
            result += c * wps[k];
        }
        return result;
    }

    /// <summary>The binomial coefficient of <paramref name="m"/> over <paramref name="n"/> (saturates at the largest 32-bit value).</summary>
    public static int Permutation(int m, int n)
    {
        var b = Binomial(m, n);
        return b > int.MaxValue ? int.MaxValue : (int)b;
    }

    // Built step by step in 64 bits, so curves with many control points get exact weights instead of
    // the garbage a 32-bit product-over-factorial gives past 13 points.
    private static double Binomial(int m, int n)
    {
        if (n <= 0) return 1;
        if (n > m) return 0;
        if (m - n < n) n = m - n;
        double r = 1;
        for (var i = 1; i <= n; i++) r = r * (m - n + i) / i;
        return Math.Round(r);
    }

    /// <summary><paramref name="num"/> points at t = i / num for i = 1 to num: the start is left out, the end is the last.</summary>
    public static Vector3[] GetBeizerList(int num, Vector3[] wps)
    {
        if (num <= 0) return Array.Empty<Vector3>();
        var list = new Vector3[num];
        for (var i = 1; i <= num; i++) list[i - 1] = GetBezierPoint(i / (float)num, wps);
        return list;
    }

    /// <summary>
    /// The polyline length through <see cref="GetBeizerList(int, Vector3[])"/>; the piece from the start
    /// point to the first sample is not counted (callers rely on these numbers).
    /// </summary>
    public static float GetBezierLength(int num, Vector3[] wps)
    {
        var list = GetBeizerList(num, wps);
        var length = 0f;
        for (var i = 1; i < list.Length; i++) length += Vector3.Distance(list[i - 1], list[i]);
        return length;
    }

    /// <summary>The quadratic Bézier point (despite the name) of p0, p1 and p2 at <paramref name="t"/>.</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    /// <summary><paramref name="segmentNum"/> points of the quadratic curve at t = i / segmentNum for i = 1 to segmentNum.</summary>
    public static Vector3[] GetBeizerList(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum)
    {
        if (segmentNum <= 0) return Array.Empty<Vector3>();
        var list = new Vector3[segmentNum];
        for (var i = 1; i <= segmentNum; i++)
            list[i - 1] = CalculateCubicBezierPoint(i / (float)segmentNum, startPoint, controlPoint, endPoint);
        return list;
    }
}
