using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public class RectTests
{
    [Fact]
    public void Edges_center_and_min_max_construction()
    {
        var r = Rect.MinMaxRect(10, 20, 30, 60);
        Assert.Equal(new Rect(10, 20, 20, 40), r);
        Assert.Equal(new Vector2(20, 40), r.Center);

        r.XMin = 0; // the opposite edge stays
        r.YMax = 100;
        Assert.Equal((0f, 30f, 20f, 100f), (r.XMin, r.XMax, r.YMin, r.YMax));
        Assert.Equal(new Vector2(30, 80), r.Size);

        r.Center = Vector2.Zero;
        Assert.Equal(new Rect(-15, -40, 30, 80), r);
    }

    [Theory]
    [InlineData(0f, 0f, true)] // the minimum corner belongs to the rectangle
    [InlineData(10f, 5f, false)] // the maximum edges do not
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(-0.01f, 2f, false)]
    public void Contains_includes_min_edges_only(float x, float y, bool expected)
    {
        Assert.Equal(expected, new Rect(0, 0, 10, 5).Contains(new Vector2(x, y)));
        // A rectangle with a negative size covers the same area.
        Assert.Equal(expected, new Rect(10, 5, -10, -5).Contains(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(5f, 2f, true)]
    [InlineData(10f, 0f, false)] // sharing an edge is not overlapping
    [InlineData(-3f, -3f, false)]
    [InlineData(-2f, -2f, true)]
    public void Overlaps_needs_a_shared_area(float x, float y, bool expected)
    {
        var a = new Rect(0, 0, 10, 5);
        var b = new Rect(x, y, 3, 3);
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }
}
