/*
 * Covers the life of a tween: start, delay, loops, pause, completion, kill and failure, then the
 * shortcuts for transforms, colours and materials. Each test starts its own headless player with
 * frames of 0.1 s and moves time on only through RunFrames, so a tween of one second needs ten
 * frames. Most tests use a linear ease, which makes the expected value simply the share of time
 * passed. Tests that need the end often run an eleventh frame, so that rounding in the summed
 * steps cannot leave the tween just short of it.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Tween;

namespace Platform.Tests.Tween;

public class TweenTests
{
    /// <summary>
    /// Holds the tweened value and a log of callbacks, so a test can check both the number and the
    /// order of events.
    /// </summary>
    private sealed class Box
    {
        public float Value;
        public readonly List<string> Calls = new();
    }

    /// <summary>
    /// Starts from whatever the box holds at the first step. The tween is returned still open to
    /// further settings, so tests chain loops, delays or targets onto it before the first frame.
    /// </summary>
    private static ValueTween<float> Linear(Box box, float end = 1f, float duration = 1f) =>
        Tweens.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear)
            .OnStart(() => box.Calls.Add("start"))
            .OnComplete(() => box.Calls.Add("complete"))
            .OnKill(() => box.Calls.Add("kill"));

    [Fact]
    public void RunsWithoutSetUpAndEndsWithCompleteThenKill()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var box = new Box();
        var t = Linear(box);
        // Making a tween writes nothing; the first write comes with the first frame.
        Assert.Equal(0f, box.Value);
        p.RunFrames(5);
        Assert.Equal(0.5f, box.Value, 4);
        Assert.True(t.IsPlaying);
        p.RunFrames(6);
        Assert.Equal(1f, box.Value);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.Equal(new[] { "start", "complete", "kill" }, box.Calls);
    }

    /// <summary>
    /// The first player is disposed while its tween is still running. A new player must begin with
    /// an empty list and still drive new tweens.
    /// </summary>
    [Fact]
    public void StillHookedAfterPlayerReset()
    {
        var old = new Box();
        using (var p = HeadlessPlayer.Start(0.1f))
        {
            Linear(old);
            p.RunFrames(2);
        }
        using var q = HeadlessPlayer.Start(0.1f);
        Assert.Equal(0, Tweens.Count);
        var box = new Box();
        Linear(box);
        q.RunFrames(5);
        Assert.Equal(0.5f, box.Value, 4);
        // The dropped tween stays at the 0.2 reached in its two frames, and is discarded without
        // its kill callback.
        Assert.Equal(0.2f, old.Value, 4);
        Assert.DoesNotContain("kill", old.Calls);
    }

    [Fact]
    public void DelayHoldsTheStartAndCarriesTheRest()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var box = new Box { Value = 7f };
        Linear(box, end: 8f).SetDelay(0.3f);
        p.RunFrames(2);
        Assert.Equal(7f, box.Value);
        Assert.Empty(box.Calls);
        // The start value is read when the delay is over, not when the tween is made.
        box.Value = 0f;
        // Eight frames are 0.8 s; less the delay of 0.3 s that leaves half of the duration, so 0
        // to 8 stands at 4. Had the start been read as 7 when the tween was made, it would be 7.5.
        p.RunFrames(6);
        Assert.Equal(new[] { "start" }, box.Calls);
        Assert.Equal(4f, box.Value, 3);
    }

    /// <summary>
    /// After 1.5 s a restarting tween is at 0.5 again, while an incremental one has added a whole
    /// cycle and stands at 1.5. A yoyo runs backwards in its second cycle, so 1.2 s gives 0.8, and
    /// forwards again in its third.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 15, 0.5f, 1)]
    [InlineData(LoopType.Incremental, 15, 1.5f, 1)]
    [InlineData(LoopType.Incremental, 25, 2.5f, 2)]
    [InlineData(LoopType.Yoyo, 3, 0.3f, 0)]
    [InlineData(LoopType.Yoyo, 12, 0.8f, 1)]
    [InlineData(LoopType.Yoyo, 25, 0.5f, 2)]
    public void LoopsRestartIncrementOrTurn(LoopType type, int frames, float expected, int completedLoops)
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var box = new Box();
        var steps = 0;
        var t = Linear(box).SetLoops(3, type).OnStepComplete(() => steps++);
        p.RunFrames(frames);
        Assert.Equal(expected, box.Value, 3);
        Assert.Equal(completedLoops, t.CompletedLoops);
        Assert.Equal(completedLoops, steps);
        p.RunFrames(40);
        // All three cycles are over by now. The incremental tween has added up to 3; the yoyo ends
        // at 1 because an odd number of cycles finishes on a forward run.
        Assert.Equal(type == LoopType.Incremental ? 3f : 1f, box.Value, 3);
        // The complete callback belongs to the whole tween and runs once, unlike the step
        // callback, which runs for each cycle.
        Assert.Single(box.Calls, "complete");
    }

    [Fact]
    public void EndlessLoopsNeverComplete()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var box = new Box();
        var t = Linear(box).SetLoops(-1);
        p.RunFrames(105);
        Assert.True(t.IsPlaying);
        Assert.Equal(10, t.CompletedLoops);
        Assert.Equal(0.5f, box.Value, 3);
        t.Complete();   // ends the current cycle
        // With no last cycle to jump to, completing moves only to the end of the running one: loop
        // 11, value 1.
        Assert.Equal((11, 1f), (t.CompletedLoops, box.Value));
    }

    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 0.5f)]
    [InlineData(2f, false, 1f)]
    [InlineData(2f, true, 0.5f)]
    public void ScaledAndUnscaledTime(float timeScale, bool unscaled, float expected)
    {
        // Five frames are 0.5 s of real time. At double speed that is the full second; at scale
        // zero a scaled tween stands still while an unscaled one goes on.
        using var p = HeadlessPlayer.Start(0.1f);
        FrameClock.TimeScale = timeScale;
        var box = new Box();
        Linear(box).SetUnscaled(unscaled);
        p.RunFrames(5);
        Assert.Equal(expected, box.Value, 3);
    }

    // Frames of 0.1 s: a delay of 0.45 s is over on the third frame at twice the speed, on the fifth in real time.
    [Theory]
    [InlineData(2f, false, 3)]
    [InlineData(2f, true, 5)]
    [InlineData(0f, true, 5)]
    [InlineData(0f, false, 0)]
    public void DelayedCallRunsOnScaledTimeUnlessUnscaled(float timeScale, bool unscaled, int expectedFrame)
    {
        using var p = HeadlessPlayer.Start(0.1f);
        FrameClock.TimeScale = timeScale;
        var fired = new List<int>();
        Tweens.Delay(0.45f, () => fired.Add(FrameClock.FrameCount), unscaled);
        p.RunFrames(8);
        // An expected frame of 0 means that no call comes within the eight frames. Comparing the
        // whole list also catches a call that fires twice.
        Assert.Equal(expectedFrame == 0 ? [] : [expectedFrame], fired);
    }

    [Theory]
    [InlineData(false, 0.3f, "start,kill")]
    [InlineData(true, 1f, "start,complete,kill")]
    public void KillWithOrWithoutComplete(bool complete, float expected, string calls)
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var box = new Box();
        var t = Linear(box);
        p.RunFrames(3);
        t.Kill(complete);
        // A second kill, and a complete after it, must do nothing: otherwise the log would hold
        // repeated callbacks or the value would jump to 1.
        t.Kill(complete);
        t.Complete();
        p.RunFrames(5);
        Assert.Equal(expected, box.Value, 3);
        Assert.Equal(calls, string.Join(",", box.Calls));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void CompleteOfAnIncrementalTweenLandsOnTheLastCycle()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var box = new Box();
        var updates = 0;
        var t = Linear(box).SetLoops(3, LoopType.Incremental).OnUpdate(() => updates++);
        // Called before any frame has run, so the start callback, one update and the end all
        // happen inside this call. The value lands on 3 × 1 rather than on the end of the first
        // cycle.
        t.Complete();
        Assert.Equal(3f, box.Value, 4);
        Assert.Equal(1, updates);
        Assert.Equal(new[] { "start", "complete", "kill" }, box.Calls);
    }

    [Fact]
    public void KillInsideItsOwnUpdateStopsTheRest()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var box = new Box();
        ValueTween<float>? t = null;
        // The duration is a single frame, so the update that kills the tween is also the one that
        // reaches its end. The kill must win, and no complete may follow. The variable is declared
        // first so the lambda can refer to the tween; it is assigned by the time a frame runs the
        // callback.
        t = Linear(box, duration: 0.1f).OnUpdate(() => t!.Kill());
        p.RunFrames(3);
        Assert.Equal(new[] { "start", "kill" }, box.Calls);
    }

    [Fact]
    public void PauseHoldsAndPlayResumes()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var box = new Box();
        var t = Linear(box);
        p.RunFrames(2);
        t.Pause();
        // Pausing twice must not toggle the tween back on.
        t.Pause();
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);
        p.RunFrames(5);
        Assert.Equal(0.2f, box.Value, 3);
        t.Play();
        // Paused time is not caught up: 0.2 plus three more frames gives 0.5.
        p.RunFrames(3);
        Assert.Equal(0.5f, box.Value, 3);
    }

    [Fact]
    public void KillAndCompleteByTargetTouchOnlyThatTarget()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var a = new Box();
        var b = new Box();
        Linear(a).SetTarget(a);
        // A second tween on the same target, with another duration, shows that a call by target
        // reaches all of its tweens and returns how many it touched.
        Linear(a, duration: 2f).SetTarget(a);
        var other = Linear(b).SetTarget(b);
        p.RunFrames(1);
        Assert.Equal(2, Tweens.Complete(a));
        Assert.Equal(1f, a.Value);
        Assert.Equal(2, a.Calls.Count(c => c == "complete"));
        Assert.True(other.IsPlaying);
        Assert.True(Tweens.IsTweening(b));
        Assert.Equal(1, Tweens.Kill(b));
        // The first kill has already ended the tween, so there is nothing left to count.
        Assert.Equal(0, Tweens.Kill(b));
        Assert.DoesNotContain("complete", b.Calls);
    }

    [Fact]
    public void KillAllWithCompleteFinishesEveryTween()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var boxes = Enumerable.Range(0, 3).Select(_ => new Box()).ToArray();
        foreach (var b in boxes) Linear(b);
        var called = false;
        Tweens.Delay(5f, () => called = true);
        // Three boxes and one delayed call make four. No frame has run, yet each tween jumps to
        // its end and the delayed call fires long before its 5 s are up.
        Assert.Equal(4, Tweens.KillAll(complete: true));
        Assert.All(boxes, b => Assert.Equal(1f, b.Value));
        Assert.True(called);
    }

    [Fact]
    public void DestroyedTargetEndsQuietly()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var so = new SceneObject("mover");
        var calls = new List<string>();
        // The shortcut ties the tween to the transform without a SetTarget call, which is how the
        // tween can notice that the object is gone.
        var t = so.Transform.TweenMove(new Vector3(10, 0, 0), 1f)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        p.RunFrames(2);
        // Ending because the target was destroyed is neither a completion nor a kill to the
        // caller: the tween leaves the list, but neither callback runs, since they might touch the
        // dead object.
        EngineObject.DestroyNow(so);
        p.RunFrames(2);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.Empty(calls);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void DelayZeroFiresAtTheNextUpdateNeverInsideTheCall()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var fired = new List<int>();
        Tweens.Delay(0f, () =>
        {
            fired.Add(FrameClock.FrameCount);
            // Made during an update: waits for the next one.
            Tweens.Delay(0f, () => fired.Add(FrameClock.FrameCount));
        });
        Assert.Empty(fired);
        p.RunFrames(1);
        Assert.Equal(new[] { 1 }, fired);
        p.RunFrames(1);
        Assert.Equal(new[] { 1, 2 }, fired);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndEndsOnlyItsTween()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        // Keeps the expected exception out of the test output; the message event still reports it.
        EngineLog.ConsoleOutput = false;
        var logged = new List<LogType>();
        EngineLog.MessageReceived += (_, _, type) => logged.Add(type);
        var bad = Tweens.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var box = new Box();
        Linear(box);
        p.RunFrames(3);
        Assert.False(bad.IsActive);
        Assert.Equal(0.3f, box.Value, 3);
        // One entry after three frames shows that the failing tween was ended at its first throw
        // and not run again.
        Assert.Equal(new[] { LogType.Exception }, logged);
    }

    [Fact]
    public void ThrowsAnywhereInThePassEndOnlyTheirTweens()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        EngineLog.ConsoleOutput = false;
        var exceptions = 0;
        EngineLog.MessageReceived += (_, _, type) => exceptions += type == LogType.Exception ? 1 : 0;
        var boxes = new List<Box>();
        var bad = new List<TweenHandle>();
        // Healthy tweens sit at positions 0, 2 and 4 with failing ones between them, so ending one
        // in mid-pass must not skip its neighbour or step it twice.
        for (var i = 0; i < 5; i++)
        {
            if (i % 2 == 0)
            {
                var box = new Box();
                boxes.Add(box);
                Linear(box);
                continue;
            }
            // One setter throws at its first step, the other at its second, once the tween runs freely.
            var calls = 0;
            var throwAt = i == 1 ? 1 : 2;
            bad.Add(Tweens.To(() => 0f, _ =>
            {
                if (++calls == throwAt) throw new InvalidOperationException("boom");
            }, 1f, 1f));
        }
        p.RunFrames(3);
        Assert.All(bad, t => Assert.False(t.IsActive));
        // Exactly 0.3 means one step in each of the three frames, including those in which a
        // neighbour was ended.
        Assert.All(boxes, b => Assert.Equal(0.3f, b.Value, 3));
        Assert.Equal(2, exceptions);
    }

    [Fact]
    public void SpeedBasedDurationFollowsTheDistance()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var v = Vector3.Zero;
        // The way is √(3² + 4²) = 5 long; at 2.5 units per second it takes 2 s, so ten frames
        // cover half of it. The duration is worked out from the start value and is therefore read
        // after the first frame.
        var t = Tweens.To(() => v, x => v = x, new Vector3(3, 4, 0), 2.5f).SetSpeedBased().SetEase(Ease.Linear);
        p.RunFrames(1);
        Assert.Equal(2f, t.Duration, 4);
        p.RunFrames(9);
        Assert.Equal(2.5f, v.Length(), 3);
    }

    [Fact]
    public void AnUnsetEaseFollowsTheDefaultEase()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var box = new Box();
        Tweens.To(() => box.Value, v => box.Value = v, 1f, 1f);
        p.RunFrames(5);
        Assert.Equal(0.75f, box.Value, 3);   // out-quad at half time
        // Applies to a tween made after this point that sets no ease of its own; linear gives 0.5
        // where out-quad gave 0.75.
        Tweens.DefaultEase = Ease.Linear;
        var other = new Box();
        Tweens.To(() => other.Value, v => other.Value = v, 1f, 1f);
        p.RunFrames(5);
        Assert.Equal(0.5f, other.Value, 3);
    }

    /// <summary>
    /// The tween stands at 5 when it is re-aimed at 0. With a new duration of 0.5 s one frame takes
    /// off a fifth, leaving 4; with the old 1 s kept it takes off a tenth, leaving 4.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4f, 5)]
    [InlineData(-1f, 4.5f, 10)]   // a negative duration keeps the old one
    public void ChangeEndValueRestartsFromTheCurrentValue(float newDuration, float afterOneFrame, int frames)
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var box = new Box();
        var t = Linear(box, end: 10f, duration: 1f);
        p.RunFrames(5);
        t.ChangeEndValue(0f, newDuration, restartFromCurrent: true);
        p.RunFrames(1);
        Assert.Equal(afterOneFrame, box.Value, 3);
        p.RunFrames(frames);
        Assert.Equal(0f, box.Value, 3);
        Assert.True(t.IsComplete);
    }

    /// <summary>
    /// Three frames are run and the change happens in the third. With a duration of zero the tween
    /// must reach 20 and send complete and kill in that same frame, whether it restarts or not;
    /// with 2 s it has time left and stays active.
    /// </summary>
    [Theory]
    [InlineData(0f, true, false)]
    [InlineData(0f, false, false)]
    [InlineData(2f, true, true)]
    [InlineData(2f, false, true)]
    public void AnUpdateCallbackThatReAimsWithNoTimeLeftEndsTheTweenInThatFrame(float newDuration, bool restart, bool runsOn)
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var box = new Box();
        var t = Linear(box, end: 10f, duration: 1f);
        t.OnUpdate(() =>
        {
            // The check on the end value lets the change happen only once; without it each later
            // update would re-aim the tween again.
            if (t.Elapsed > 0.25f && t.EndValue == 10f) t.ChangeEndValue(20f, newDuration, restart);
        });
        p.RunFrames(3);
        Assert.Equal(runsOn, t.IsActive);
        Assert.Equal(runsOn ? new[] { "start" } : new[] { "start", "complete", "kill" }, box.Calls);
        if (!runsOn) Assert.Equal(20f, box.Value);
    }

    [Fact]
    public void FromJumpsToTheGivenStartAtTheFirstStep()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var box = new Box { Value = 0.9f };
        Linear(box).From(0.5f);
        Assert.Equal(0.9f, box.Value);
        // The first step goes from 0.5 and covers a tenth of the way to 1, giving 0.55; the
        // earlier 0.9 plays no part.
        p.RunFrames(1);
        Assert.Equal(0.55f, box.Value, 3);
    }

    [Fact]
    public void TransformShortcutsMoveScaleAndTurn()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var so = new SceneObject("x");
        var tr = so.Transform;
        tr.TweenLocalMoveY(2f, 1f);
        tr.TweenScale(3f, 1f);
        // Without this mode a turn of 360 degrees could be taken as no turn at all, since both end
        // in the same orientation. The check at half time tells them apart.
        tr.TweenLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        p.RunFrames(5);
        // Half of a full turn about y: facing backwards.
        Assert.Equal(-1f, tr.Forward.Z, 3);
        p.RunFrames(6);
        Assert.Equal(2f, tr.LocalPosition.Y, 4);
        Assert.Equal(new Vector3(3f), tr.LocalScale);
        Assert.Equal(1f, tr.Forward.Z, 3);
        // Finished tweens are no longer counted, so there is nothing left to kill.
        Assert.Equal(0, tr.KillTweens());
    }

    [Fact]
    public void TransformShortcutsKeepWorldAndLocalSpaceApartAndMoveOneAxisAlone()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        // A moved and turned parent makes world and local results differ: local +Z now points
        // along world +X, so a local (0, 0, 2) is (12, 0, 0) in the world.
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var world = new SceneObject("world").Transform;
        // Passing false keeps the local values, so the child starts at the parent's place and turn
        // instead of staying put in the world.
        world.SetParent(parent, false);
        var local = new SceneObject("local").Transform;
        local.SetParent(parent, false);
        var axis = new SceneObject("axis").Transform;
        axis.SetParent(parent, false);
        axis.LocalPosition = new Vector3(1, 2, 3);
        var worldX = new SceneObject("worldX").Transform;
        worldX.SetParent(parent, false);
        // A world position set after parenting; the tween on world x must leave 5 and 6 alone,
        // although under the turned parent world x is the local z axis.
        worldX.Position = new Vector3(4, 5, 6);
        var turned = new SceneObject("turned").Transform;
        turned.SetParent(parent, false);

        world.TweenMove(new Vector3(10, 0, 4), 1f).SetEase(Ease.Linear);
        local.TweenLocalMove(new Vector3(0, 0, 4), 1f).SetEase(Ease.Linear);
        // Only z runs, from 3 to 7 and so 5 at half time, while x and y keep their values.
        axis.TweenLocalMoveZ(7f, 1f).SetEase(Ease.Linear);
        worldX.TweenMoveX(0f, 1f).SetEase(Ease.Linear);
        turned.TweenRotate(new Vector3(0, 0, 0), 1f).SetEase(Ease.Linear);
        p.RunFrames(5);
        Near(new Vector3(10, 0, 2), world.Position);
        Near(new Vector3(0, 0, 2), local.LocalPosition);
        Near(new Vector3(12, 0, 0), local.Position);
        Near(new Vector3(1, 2, 5), axis.LocalPosition);
        Near(new Vector3(2, 5, 6), worldX.Position);
        // Half way from the parent's quarter turn back to no turn in world space.
        Near(new Vector3(MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)), turned.Forward);
        p.RunFrames(6);
        Near(new Vector3(10, 0, 4), world.Position);
        Near(Vector3.UnitZ, turned.Forward);
        Near(new Vector3(1, 2, 7), axis.LocalPosition);
    }

    /// <summary>
    /// Compares by distance, since passing through the parent's rotation leaves small rounding
    /// errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void ColourAlphaRunsAloneOverTheOtherChannels()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var colour = new Vector4(0.2f, 0.4f, 0.6f, 1f);
        Tweens.ToAlpha(() => colour, c => colour = c, 0f, 1f).SetEase(Ease.Linear);
        p.RunFrames(5);
        // Compared without a tolerance: red, green and blue must come through untouched, not
        // merely close.
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 0.5f), colour);
    }

    [Fact]
    public void MaterialShortcutsTweenColourAlphaAndFloats()
    {
        using var p = HeadlessPlayer.Start(0.1f);
        var m = new Platform.Graphics.Material();
        m.Color = new Color(1f, 0f, 0f, 1f);
        m.TweenFade(0f, 1f).SetEase(Ease.Linear);
        // Takes half as long as the fade, so after five frames it has finished and the kill by
        // material below finds only the fade.
        m.TweenFloat("_Intensity2", 1f, 0.5f).SetEase(Ease.Linear);
        p.RunFrames(5);
        Assert.Equal(0.5f, m.Color.A, 3);
        Assert.Equal(1f, m.Color.R);
        Assert.Equal(1f, m.GetFloat("_Intensity2"), 4);
        Assert.Equal(1, Tweens.Kill(m));
    }
}
