/*
 * Checks the Bezier and Catmull-Rom helpers against points worked out by hand. Most cases reuse
 * the points A, B and C, and Near compares positions within a small distance because the results
 * are rounded floats. Straight-line inputs make lengths and percentages easy to predict, while
 * bent ones expose a wrong coefficient.
 */
using System.Numerics;

namespace Velmar.Tests.foundation;

public class CurveTests
{
    private static readonly Vector3 A = new(0, 0, 0), B = new(1, 2, 0), C = new(2, 0, 0);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void QuadraticPointsAndLists()
    {
        // Three control points make this a quadratic curve in spite of the method's name: a
        // quarter of A, half of B and a quarter of C give (1, 1, 0).
        Near(new Vector3(1, 1, 0), BezierUtils.CalculateCubicBezierPoint(0.5f, A, B, C));
        var expected = new[] { new Vector3(0.5f, 0.75f, 0), new Vector3(1, 1, 0), new Vector3(1.5f, 0.75f, 0), new Vector3(2, 0, 0) };
        // Four samples fall at t = 0.25, 0.5, 0.75 and 1, so the end point is included and the
        // start point is not.
        var quadratic = BezierUtils.GetBeizerList(A, B, C, 4);
        var general = BezierUtils.GetBeizerList(4, new[] { A, B, C });
        Assert.Equal(4, quadratic.Length);
        for (var i = 0; i < 4; i++)
        {
            Near(expected[i], quadratic[i]);
            Near(expected[i], general[i]);
        }
        Assert.Equal(Vector3.Zero, BezierUtils.GetBezierPoint(0.3f, Array.Empty<Vector3>()));
        Assert.Equal(B, BezierUtils.GetBezierPoint(0.3f, new[] { B }));
    }

    /// <summary>
    /// The results are combinations, not ordered arrangements: 5 over 2 is 10, not 20. Choosing
    /// more than there are gives 0. The value for 30 over 15 fits an int although 30! is far beyond
    /// one, so the calculation must not go through int factorials.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 10)]
    [InlineData(4, 0, 1)]
    [InlineData(3, 5, 0)]
    [InlineData(30, 15, 155117520)]
    public void Permutation(int m, int n, int expected) => Assert.Equal(expected, BezierUtils.Permutation(m, n));

    [Fact]
    public void ManyControlPointsGiveTheRightCurve()
    {
        // Evenly spaced points on a line make the curve run along the line at t times its length.
        var points = Enumerable.Range(0, 20).Select(i => new Vector3(i, 0, 0)).ToArray();
        Assert.Equal(19f * 0.3f, BezierUtils.GetBezierPoint(0.3f, points).X, 3);
    }

    /// <summary>
    /// The control points lie evenly on a line, so four samples stand at x = 0.5, 1, 1.5 and 2. The
    /// distances between them add up to 1.5; the stretch from 0 to 0.5 is not counted. One sample
    /// has no partner and gives 0.
    /// </summary>
    [Theory]
    [InlineData(4, 1.5f)]
    [InlineData(1, 0f)]
    public void BezierLengthLeavesOutTheFirstPiece(int num, float expected) =>
        Assert.Equal(expected, BezierUtils.GetBezierLength(num, new[] { A, new Vector3(1, 0, 0), C }), 5);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    public void CatmullPointsRunThroughThePoints(float t, float x) =>
        Near(new Vector3(x, 0, 0), CatmullUtils.GetPoint(t, new[] { A, new Vector3(1, 0, 0), C }));

    /// <summary>
    /// With three sections, t = 0.5 is the middle of the second. There the weights are -1, 9, 9, -1
    /// over 16, so y = (9*2 - 3)/16 = 0.9375.
    /// </summary>
    [Theory]
    // A bent path, where a wrong coefficient or section would show: (0,0) (1,2) (2,0) (3,3)
    [InlineData(0.5f, 1.5f, 0.9375f)]
    [InlineData(0.25f, 0.7265625f, 1.734375f)]
    [InlineData(0.75f, 2.2734375f, 0.46875f)]
    [InlineData(1f, 3f, 3f)]
    public void CatmullPointsOnABentPath(float t, float x, float y) =>
        Near(new Vector3(x, y, 0), CatmullUtils.GetPoint(t, new[] { A, B, C, new Vector3(3, 3, 0) }));

    [Fact]
    public void FourControlPointsGiveTheCubicCurve() =>
        Near(new Vector3(0.75f, 0.890625f, 0), BezierUtils.GetBezierPoint(0.25f, new[] { A, B, C, new Vector3(3, 3, 0) }));

    /// <summary>
    /// Each segment has an equal share: 1.5 is halfway through the second of two, so (1 + 0.5)/2 =
    /// 0.75. Coordinates outside the points are held to 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.75f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    public void CoordinatePercentAlongPoints(float z, float expected)
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, 2) };
        Assert.Equal(expected, CatmullUtils.GetPointZPercent(z, pts), 5);
        // The same points are turned onto the y axis, so both methods must agree.
        Assert.Equal(expected, CatmullUtils.GetPointYPercent(z, pts.Select(p => new Vector3(0, p.Z, 0)).ToArray()), 5);
    }

    [Fact]
    public void CoordinatePercentEdgeLists()
    {
        // A single point has no segment to measure along, and the answer is 1.
        Assert.Equal(1f, CatmullUtils.GetPointZPercent(0.5f, new[] { A }));
        // A flat first segment reads 0 there.
        Assert.Equal(0f, CatmullUtils.GetPointZPercent(5f, new[] { A, A, new Vector3(0, 0, 1) }));
    }
}
