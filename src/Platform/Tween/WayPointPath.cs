using System.Numerics;
using Platform.Engine;

namespace Platform.Tween;

/// <summary>
/// A path authored in a scene: its way points, in the order the path visits them, and how a tween should
/// run between them. It moves nothing by itself; movers read <see cref="wayPoints"/> and make a path tween
/// (<see cref="Tweens.Path"/>), usually after placing the points where they need them.
/// </summary>
public sealed class WayPointPath : Component
{
    /// <summary>The way points; world positions as authored.</summary>
    public List<Vector3> wayPoints = new();

    /// <summary>How a tween through the points runs between them.</summary>
    public PathKind pathKind = PathKind.CatmullRom;

    /// <summary>Arc-length samples per segment for a tween through the points.</summary>
    public int resolution = 10;

    /// <summary>A copy of the way points, for a mover that places them anew.</summary>
    public Vector3[] CopyWayPoints() => wayPoints.ToArray();

    /// <summary>The length of the straight segments from way point to way point (0 for fewer than two points).</summary>
    public float StraightLength()
    {
        var length = 0f;
        for (var i = 1; i < wayPoints.Count; i++) length += Vector3.Distance(wayPoints[i - 1], wayPoints[i]);
        return length;
    }
}
