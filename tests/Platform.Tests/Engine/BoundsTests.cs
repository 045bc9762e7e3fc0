/*
 * Checks Bounds, an axis-aligned box built from a centre and a full size, for its corners,
 * containment, growth, overlap and ray entry. The tests share one Box, and the growth test calls
 * Encapsulate on a local variable because it changes the box in place.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public class BoundsTests
{
    private static readonly Bounds Box = new(new Vector3(1, 2, 3), new Vector3(2, 4, 6)); // min (0,0,0), max (2,4,6)

    [Fact]
    public void Min_max_contains_and_closest_point()
    {
        Assert.Equal(Vector3.Zero, Box.Min);
        Assert.Equal(new Vector3(2, 4, 6), Box.Max);
        Assert.True(Box.Contains(new Vector3(2, 4, 6)));
        Assert.False(Box.Contains(new Vector3(2.01f, 1, 1)));
        Assert.Equal(new Vector3(2, 0, 3), Box.ClosestPoint(new Vector3(5, -1, 3)));
        Assert.Equal(new Vector3(1, 1, 1), Box.ClosestPoint(new Vector3(1, 1, 1)));
        // From the closest point (2, 0, 3) the offset is (3, -1, 0), so the squared distance is 9
        // + 1 = 10.
        Assert.Equal(10f, Box.SqrDistance(new Vector3(5, -1, 3)));
    }

    [Fact]
    public void Encapsulate_grows_just_enough()
    {
        var b = Box;
        // Only min x and max y move; z = 3 already lies between 0 and 6.
        b.Encapsulate(new Vector3(-1, 5, 3));
        Assert.Equal((new Vector3(-1, 0, 0), new Vector3(2, 5, 6)), (b.Min, b.Max));

        // This box runs from (9, -1, -1) to (11, 1, 1), so min y, min z and max x move.
        b.Encapsulate(new Bounds(new Vector3(10, 0, 0), new Vector3(2, 2, 2)));
        Assert.Equal((new Vector3(-1, -1, -1), new Vector3(11, 5, 6)), (b.Min, b.Max));

        b.Encapsulate(new Vector3(0, 0, 0)); // inside: no change
        Assert.Equal((new Vector3(-1, -1, -1), new Vector3(11, 5, 6)), (b.Min, b.Max));
    }

    [Theory]
    [InlineData(3f, 0f, 0f, false)] // apart on x
    [InlineData(2f, 0f, 0f, true)] // touching faces
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(0f, 4.5f, 0f, false)]
    public void Intersects_counts_touching(float x, float y, float z, bool expected)
    {
        // The test values give the low corner of a unit cube, hence the added half. With x = 2 it
        // spans 2 to 3 and just touches Box's face at x = 2.
        var other = new Bounds(new Vector3(x, y, z) + new Vector3(0.5f), Vector3.One);
        Assert.Equal(expected, Box.Intersects(other));
        Assert.Equal(expected, other.Intersects(Box));
    }

    /// <summary>
    /// Distance is real length, not a multiple of the given direction: from (-1, -1, -1) along (1,
    /// 1, 1) the ray enters at the origin, √3 away. From (3, 8, 1) it comes down to y = 4 only at x
    /// = -1, already past the box. A miss reports 0.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1f, 1f, 1f, 0f, 0f, true, 5f)] // straight at a face
    [InlineData(-5f, 1f, 1f, -1f, 0f, 0f, false, 0f)] // pointing away
    [InlineData(1f, 1f, 1f, 0f, 1f, 0f, true, 0f)] // starting inside
    [InlineData(-1f, 5f, 1f, 1f, 0f, 0f, false, 0f)] // parallel to x, passing above
    [InlineData(-1f, -1f, -1f, 1f, 1f, 1f, true, 1.7320508f)] // through the corner diagonal
    [InlineData(3f, 5f, 1f, -1f, -1f, 0f, true, 1.4142135f)] // enters through the top-right edge
    [InlineData(3f, 8f, 1f, -1f, -1f, 0f, false, 0f)] // passes beside that edge
    public void IntersectRay_reports_the_entry_distance(float ox, float oy, float oz, float dx, float dy, float dz,
        bool hit, float distance)
    {
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hit, Box.IntersectRay(ray, out var d));
        Assert.Equal(distance, d, 4);
    }
}
