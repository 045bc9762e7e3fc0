/*
 * Checks TweenerManager, a thin layer over the engine's tween service: delayed and repeated calls,
 * guarded kill and complete, and moves along a curve or after a moving target. Each test starts
 * its own player with frames of 0.1 s, so times turn into frame counts, and advances the tweens by
 * running frames. The creating methods return a handle, or null when a move lacks its object or
 * target, and the guard methods accept null handles.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Tween;

namespace Velmar.Tests.foundation;

public class TweenerManagerTests
{
    [Fact]
    public void InitTurnsTheServiceWarningsOff()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        // Shows that a new player starts with warnings on, so the change below is the work of
        // Init.
        Assert.True(Tweens.LogWarnings);
        TweenerManager.Init();
        Assert.False(Tweens.LogWarnings);
    }

    [Fact]
    public void DelayDoZeroRunsAtTheNextUpdate()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var calls = 0;
        var t = TweenerManager.DelayDo(0f, () => calls++);
        // Even a delay of 0 does not call at once; the caller can still kill or change the tween
        // before the next update.
        Assert.Equal(0, calls);
        Assert.True(TweenerManager.IsTweenPlaying(t));
        p.RunFrames(2);
        Assert.Equal(1, calls);
        Assert.False(TweenerManager.IsTweenPlaying(t));
    }

    /// <summary>
    /// At time scale 0 a scaled delay never moves on. The unscaled one needs 5 frames for 0.5 s,
    /// and the sixth leaves room for rounding.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void DelayDoUnderTimeScaleZero(bool unscaled, int expected)
    {
        using var p = HeadlessPlayer.Start(0.1f);
        FrameClock.TimeScale = 0f;
        var calls = 0;
        TweenerManager.DelayDo(0.5f, () => calls++, unscaled);
        p.RunFrames(6);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void UpdateDoCallsOnEveryUpdateForItsTime()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var calls = 0;
        TweenerManager.UpdateDo(0.5f, () => calls++);
        p.RunFrames(10);
        // 0.5 s at 0.1 s a frame is 5 calls; the other five frames add none.
        Assert.Equal(5, calls);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void UpdateDoUnderTimeScaleZero(bool unscaled, bool stillRunning)
    {
        using var p = HeadlessPlayer.Start(0.1f);
        FrameClock.TimeScale = 0f;
        // A null callback is allowed: the tween then just runs for its time, which 8 frames exceed
        // when it is unscaled.
        var t = TweenerManager.UpdateDo(0.5f, null, unscaled);
        p.RunFrames(8);
        Assert.Equal(stillRunning, TweenerManager.IsTweenPlaying(t));
    }

    public enum HandleState { None, Playing, Paused, Finished, Killed }

    /// <summary>
    /// The count is how often the delayed call ran. A playing tween runs it when killed with
    /// complete, and the CompleteTween that follows finds it gone and adds nothing. The finished
    /// one made its single call by itself, before the guards. A paused tween counts as not playing,
    /// so both guards leave it alone.
    /// </summary>
    [Theory]
    [InlineData(HandleState.None, false, 0)]
    [InlineData(HandleState.Playing, false, 0)]
    [InlineData(HandleState.Playing, true, 1)]
    [InlineData(HandleState.Paused, true, 0)]
    [InlineData(HandleState.Finished, true, 1)]
    [InlineData(HandleState.Killed, true, 0)]
    public void GuardsLeaveTweensThatAreNotPlayingAlone(HandleState state, bool complete, int expectedCalls)
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var calls = 0;
        var t = state == HandleState.None ? null : TweenerManager.DelayDo(state == HandleState.Finished ? 0f : 1f, () => calls++);
        if (state == HandleState.Paused) t!.Pause();
        if (state == HandleState.Finished) p.RunFrames(1);
        if (state == HandleState.Killed) t!.Kill();
        TweenerManager.KillTween(t, complete);
        TweenerManager.CompleteTween(t);
        Assert.Equal(expectedCalls, calls);
        // Just the paused tween is still active after both guards.
        Assert.Equal(state == HandleState.Paused, t?.IsActive ?? false);
    }

    [Fact]
    public void CompleteTweenFinishesAPlayingTweenAtOnce()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var calls = 0;
        var t = TweenerManager.DelayDo(1f, () => calls++);
        TweenerManager.CompleteTween(t);
        // The callback has run with no frame in between.
        Assert.Equal(1, calls);
        Assert.False(TweenerManager.IsTweenPlaying(t));
    }

    [Fact]
    public void KillTweensTakesListsAndArraysWithGaps()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var calls = 0;
        var list = new List<TweenHandle?> { TweenerManager.DelayDo(0.1f, () => calls++), null };
        var array = new[] { TweenerManager.DelayDo(0.1f, () => calls++), null };
        TweenerManager.KillTweens(list);
        TweenerManager.KillTweens(array);
        // The cast picks the overload, since a bare null fits both the array and the list.
        TweenerManager.KillTweens((TweenHandle?[]?)null);
        TweenerManager.KillTweens((List<TweenHandle?>?)null);
        // The frames pass the 0.1 s delay, which shows that the tweens were killed and not merely
        // still waiting.
        p.RunFrames(3);
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CurveMoveFollowsTheArcToTheEnd(bool world)
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var so = new SceneObject("m");
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(100, 0, 0);
        so.Transform.SetParent(parent.Transform, keepWorld: false);
        // The parent stands at x 100, so world points shifted by 100 describe the same local path,
        // and both cases share the checks below. The arc vector is an offset from the middle of
        // the line: (1, 0, 0) + (0, 2, 0) gives the control point (1, 2, 0), and the curve at half
        // time is 1/4 start + 1/2 control + 1/4 end = (1, 1, 0).
        var t = world
            ? TweenerManager.CurveMoveWorld(so, new Vector3(100, 0, 0), new Vector3(102, 0, 0), new Vector3(0, 2, 0), 1f)!
            : TweenerManager.CurveMove(so, Vector3.Zero, new Vector3(2, 0, 0), new Vector3(0, 2, 0), 1f)!;
        p.RunFrames(5);
        // Symmetric arc: half way is the top, (1, 1, 0) on the quadratic curve; the parent stands at x 100.
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), so.Transform.LocalPosition) < 0.05f);
        p.RunFrames(6);
        // The end is compared exactly: the last update must land on the end point, not near it.
        Assert.Equal(new Vector3(2, 0, 0), so.Transform.LocalPosition);
        Assert.Equal(new Vector3(102, 0, 0), so.Transform.Position);
        Assert.False(t.IsActive);
        Assert.Null(TweenerManager.CurveMove(null, Vector3.Zero, Vector3.One, Vector3.Zero, 1f));
        Assert.Null(TweenerManager.CurveMoveWorld(null, Vector3.Zero, Vector3.One, Vector3.Zero, 1f));
    }

    [Fact]
    public void MoveToTargetGbEndsOnTheMovingTargetAtItsTime()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        // The move starts late on the game clock: its remaining time counts from that start, not from 0.
        FrameClock.MaximumDeltaTime = 10f;
        p.Step(5f);
        var mover = new SceneObject("mover").Transform;
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(10, 0, 0);
        Assert.Null(TweenerManager.MoveToTargetGb(mover, null, 1f, null));
        Assert.Null(TweenerManager.MoveToTargetGb(null, target, 1f, null));
        var called = -1;
        // The player has already run a frame, so the frame of the callback is counted from here.
        var first = FrameClock.FrameCount;
        var t = TweenerManager.MoveToTargetGb(mover, target, 1f, () => called = FrameClock.FrameCount - first)!;
        for (var i = 0; i < 12; i++)
        {
            // The target moves before each frame, so the mover has to aim anew every time. After
            // ten frames the target is at y 10 and the move ends there, while the target goes on
            // to 12.
            target.Position += new Vector3(0, 1, 0);
            p.RunFrames(1);
        }
        Assert.InRange(called, 10, 11);
        Assert.False(t.IsActive);
        Assert.True(Vector3.Distance(new Vector3(10, 10, 0), mover.Position) < 1e-3f, mover.Position.ToString());
    }
}
