/*
 * Checks that a ray normalises its direction on construction and on assignment, leaving zero as
 * zero.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public class RayTests
{
    [Fact]
    public void Direction_is_kept_at_length_one_and_points_along_it()
    {
        var ray = new Ray(new Vector3(1, 2, 3), new Vector3(0, 0, 10));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        // 3 + 2.5 gives 5.5; an unscaled direction would give 28.
        Assert.Equal(new Vector3(1, 2, 5.5f), ray.GetPoint(2.5f));

        ray.Direction = new Vector3(3, 4, 0);
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), ray.Direction);
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, Vector3.Zero).Direction);
    }
}
