using System.Numerics;
using Platform.Engine;
using Plane = Platform.Engine.Plane;

namespace Platform.Tests.Engine;

public class PlaneTests
{
    // The ground raised to y = 2, facing up.
    private static readonly Plane Ground = new(new Vector3(0, 5, 0), new Vector3(7, 2, -3));

    [Theory]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, true, 8f)] // straight down from above
    [InlineData(0f, 10f, 0f, 0f, 1f, 0f, false, -8f)] // away from it
    [InlineData(0f, 10f, 0f, 1f, 0f, 0f, false, 0f)] // parallel
    [InlineData(0f, -1f, 0f, 0f, 3f, 4f, true, 5f)] // from below, at a slant
    public void Raycast_gives_the_distance_along_the_ray(float ox, float oy, float oz, float dx, float dy, float dz,
        bool hit, float enter)
    {
        Assert.Equal(hit, Ground.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var e));
        Assert.Equal(enter, e, 4);
    }

    [Fact]
    public void Normal_distance_side_and_three_point_form()
    {
        Assert.Equal(Vector3.UnitY, Ground.Normal);
        Assert.Equal(-2f, Ground.Distance);
        Assert.Equal(3f, Ground.GetDistanceToPoint(new Vector3(1, 5, 1)));
        Assert.False(Ground.GetSide(new Vector3(0, 1, 0)));
        Assert.Equal(new Vector3(4, 2, 4), Ground.ClosestPointOnPlane(new Vector3(4, -6, 4)));

        // Forward, then right, seen from above runs clockwise: the normal points up.
        var fromPoints = new Plane(new Vector3(0, 2, 0), new Vector3(0, 2, 1), new Vector3(1, 2, 0));
        Assert.Equal(Vector3.UnitY, fromPoints.Normal);
        Assert.Equal(-2f, fromPoints.Distance);
    }
}
