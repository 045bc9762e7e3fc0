/*
 * Checks tweens that move a transform along way points: position over time, arc length, speed,
 * loops and facing. Each test steps a headless player by 0.1 s a frame and mostly uses a linear
 * ease, so the share of time passed equals the share of the path's length covered. The path starts
 * at the transform's position, which is not among the way points passed in.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Tween;

namespace Platform.Tests.Tween;

public class PathTweenTests
{
    /// <summary>
    /// Compares by distance, since positions along a path carry rounding errors in several
    /// components at once.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The path is 2 + 1 = 3 long. Five frames cover 1.5, which is x = 0.5 on the first leg; eight
    /// cover 2.4, which is 0.4 up the second. Sharing time equally between the legs would instead
    /// put the target on the corner at half time.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, 0f)]
    [InlineData(8, 1f, 0.4f)]
    [InlineData(10, 1f, 1f)]
    public void LinearPathFromTheCurrentPositionRunsAlongTheArc(int frames, float x, float y)
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var tr = new SceneObject("m").Transform;
        tr.Position = new Vector3(-1, 0, 0);
        var t = tr.TweenPath(new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 0) }, 1f, PathKind.Linear).SetEase(Ease.Linear);
        p.RunFrames(frames);
        Assert.Equal(3f, t.Length, 4);
        Near(new Vector3(x, y, 0), tr.Position);
    }

    [Fact]
    public void CatmullRomPassesThroughEveryWayPointAtEvenSpeed()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var tr = new SceneObject("m").Transform;
        // Symmetric about x = 1, so the middle way point lies at half of the arc length.
        var t = tr.TweenLocalPath(new[] { new Vector3(1, 1, 1), new Vector3(2, 0, 2) }, 1f).SetEase(Ease.Linear);
        p.RunFrames(5);
        // Looser than the default tolerance, because even speed along a curve rests on an
        // approximated arc length.
        Near(new Vector3(1, 1, 1), tr.LocalPosition, 2e-2f);
        // The two straight chords are √3 each, so a longer path shows that the line between the
        // points is really curved.
        Assert.True(t.Length > 2f * MathF.Sqrt(3f));
        p.RunFrames(6);
        Near(new Vector3(2, 0, 2), tr.LocalPosition);
    }

    [Fact]
    public void SpeedBasedPathTakesLengthOverSpeed()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var tr = new SceneObject("m").Transform;
        // With speed-based timing the 4 is units per second: a path of length 2 takes 0.5 s, and
        // one frame covers 0.4.
        var t = tr.TweenPath(new[] { new Vector3(2, 0, 0) }, 4f, PathKind.Linear).SetSpeedBased().SetEase(Ease.Linear);
        p.RunFrames(1);
        // Read after the first frame, because the length depends on where the target stands when
        // the tween starts.
        Assert.Equal(0.5f, t.Duration, 4);
        Near(new Vector3(0.4f, 0, 0), tr.Position);
    }

    [Fact]
    public void IncrementalLoopsMoveTheWholePathOn()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var tr = new SceneObject("m").Transform;
        // Each cycle begins where the last one ended, so after 1.5 s the target is half-way along
        // a path that now runs from 1 to 2.
        tr.TweenPath(new[] { new Vector3(1, 0, 0) }, 1f, PathKind.Linear).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        p.RunFrames(15);
        Near(new Vector3(1.5f, 0, 0), tr.Position);
    }

    [Fact]
    public void LookAheadTurnsTheTargetAlongThePath()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var tr = new SceneObject("m").Transform;
        // Both legs are 5 long. Two frames give 2 units, on the first leg, and eight give 8, on
        // the second; both spots are far enough from the corner for the small look-ahead to stay
        // on its own leg.
        tr.TweenPath(new[] { new Vector3(5, 0, 0), new Vector3(5, 0, -5) }, 1f, PathKind.Linear).SetEase(Ease.Linear).SetLookAhead(0.01f);
        p.RunFrames(2);
        Near(Vector3.UnitX, tr.Forward);
        p.RunFrames(6);
        Near(-Vector3.UnitZ, tr.Forward);
    }
}
