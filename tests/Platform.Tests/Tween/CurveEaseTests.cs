/*
 * Checks animation curves on their own and as the ease of a tween. The first tests only build
 * curves and read them back, so they need no player. The tween tests start a headless player with
 * steps of 0.25 s, so four frames make up a tween of one second, and disposing the player ends the
 * run.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Tween;

namespace Platform.Tests.Tween;

public class CurveEaseTests
{
    [Theory]
    [InlineData(-1f, 2f)] // before the first key: its value
    [InlineData(0f, 2f)]
    [InlineData(1f, 4f)]
    [InlineData(2f, 0f)]
    [InlineData(9f, 0f)] // after the last key: its value
    [InlineData(0.5f, 3f)] // flat ends: a smooth step, half-way at the middle
    public void CurvePassesThroughItsKeysAndHoldsBeyondThem(float time, float expected)
    {
        // The keys are passed out of time order on purpose: the expected values hold only if the
        // curve sorts them to 0, 1, 2 before it looks for a span.
        var curve = new AnimationCurve(new Keyframe(1f, 4f), new Keyframe(0f, 2f), new Keyframe(2f, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void SlopesShapeTheSpanAndALinearCurveIsStraight()
    {
        // The slope is 1/2, so time 0.5 gives 0.25 and time 1.6 gives 0.8.
        var line = AnimationCurve.Linear(0f, 0f, 2f, 1f);
        Assert.Equal(0.25f, line.Evaluate(0.5f), 5);
        Assert.Equal(0.8f, line.Evaluate(1.6f), 5);
        // A steep start overshoots the straight line early on.
        var steep = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(1f, 1f, 0f, 0f));
        // With flat ends a cubic span would give only about 0.16 here; a start slope of 3 adds
        // about 0.42, which takes it past 0.5.
        Assert.True(steep.Evaluate(0.25f) > 0.5f);
        // A curve without keys has no value to hold, and must give zero rather than throw.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }

    [Fact]
    public void AddKeyKeepsOrderAndReplacesAKeyAtTheSameTime()
    {
        var curve = new AnimationCurve();
        curve.AddKey(new Keyframe(1f, 1f));
        curve.AddKey(new Keyframe(0f, 0f));
        // Replaces the key already at time 1, so two keys remain and the later value, 5, wins.
        curve.AddKey(new Keyframe(1f, 5f));
        Assert.Equal(new[] { 0f, 1f }, curve.keys.Select(k => k.time));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void TweenRunsThroughTheCurveAcrossItsOwnTimeSpan()
    {
        using var p = HeadlessPlayer.Start(0.25f);
        var value = 0f;
        // Keys over [2, 4]: the tween's progress 0..1 reads the curve from 2 to 4; it rises to 10 and comes back to 0.
        var curve = new AnimationCurve(new Keyframe(2f, 0f, 0f, 0f), new Keyframe(3f, 1f), new Keyframe(4f, 0f));
        var t = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(curve);
        Assert.Same(curve, t.EaseCurve);
        // Setting a curve clears the ease kind, so that only one of the two describes the tween.
        Assert.Equal(Ease.Unset, t.Ease);
        p.RunFrames(2);
        // Half of the tween's second is curve time 3, where the factor is 1, so the value is the
        // full 10.
        Assert.Equal(10f, value, 3);
        p.RunFrames(2);
        // The last key is 0, so the tween completes back at its start value; completion follows
        // time and not arrival at the end value.
        Assert.Equal(0f, value, 3);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void AnEaseKindSetAfterACurveTakesOver()
    {
        using var p = HeadlessPlayer.Start(0.25f);
        var tr = new SceneObject("m").Transform;
        // This curve is 1 throughout and would put the target at x = 4 from the first frame.
        // Reading x = 2 at half time therefore shows that the linear ease replaced it.
        var t = tr.TweenMove(new Vector3(4, 0, 0), 1f).SetEase(AnimationCurve.EaseInOut(0, 1, 1, 1)).SetEase(Ease.Linear);
        Assert.Null(t.EaseCurve);
        p.RunFrames(2);
        Assert.Equal(2f, tr.Position.X, 4);
    }
}
