/*
 * Checks that a path's length is the sum of the distances between neighbouring way points, and 0
 * when the path is empty, destroyed or null.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Tween;

namespace Velmar.Tests.foundation;

public class PathLengthTests
{
    [Fact]
    public void PathLengthIsTheSumOfItsStraightSegments()
    {
        using var p = HeadlessPlayer.Start();
        var path = new SceneObject("path").AddComponent<WayPointPath>();
        Assert.Equal(0f, path.GetPathLength());
        path.wayPoints.AddRange(new[] { new Vector3(0, 0, 0), new Vector3(3, 4, 0), new Vector3(3, 4, 2) });
        // The first segment is 5 long (3 and 4 at a right angle) and the second 2.
        Assert.Equal(7f, path.GetPathLength(), 5);
        EngineObject.Destroy(path.SceneObject);
        // Destroy takes effect only when a frame runs.
        p.RunFrames(1);
        Assert.Equal(0f, path.GetPathLength());
        Assert.Equal(0f, ((WayPointPath?)null).GetPathLength());
    }
}
