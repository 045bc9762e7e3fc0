/*
 * Drives the frame clock by hand: each test starts a headless player, sets the clock's static
 * properties, then steps the player with chosen frame lengths and reads the clock back. One test
 * compares scaled, unscaled and real time after each step, the other records what the clock
 * reports inside fixed steps.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public class FrameClockTests
{
    private sealed class FixedRecorder : Behaviour
    {
        public readonly List<(float Time, float Delta)> Steps = new();
        protected internal override void OnFixedStep() => Steps.Add((FrameClock.Time, FrameClock.DeltaTime));
    }

    [Fact]
    public void Scaled_unscaled_and_real_clocks_advance_apart()
    {
        using var p = HeadlessPlayer.Start();
        // Far more than the time that passes here, so no fixed step comes due.
        FrameClock.FixedDeltaTime = 100f;
        FrameClock.TimeScale = 0.5f;
        // 0.2 s at scale 0.5 adds 0.1 s of scaled time; the real delta of 0.3 s reaches only
        // RealtimeSinceStartup.
        Player.Step(0.2f, realDeltaSeconds: 0.3f);
        Assert.Equal((0.1f, 0.1f), (FrameClock.Time, FrameClock.DeltaTime));
        Assert.Equal((0.2f, 0.2f), (FrameClock.UnscaledTime, FrameClock.UnscaledDeltaTime));
        Assert.Equal(0.3f, FrameClock.RealtimeSinceStartup, 5);
        Assert.Equal(1, FrameClock.FrameCount);

        // A long frame is clipped on the game clocks; real time takes it whole.
        Player.Step(2f);
        Assert.Equal(1f / 3f, FrameClock.UnscaledDeltaTime, 5);
        // The clip comes before the scale: 1/3 * 0.5 = 1/6.
        Assert.Equal(1f / 6f, FrameClock.DeltaTime, 5);
        Assert.Equal(2.3f, FrameClock.RealtimeSinceStartup, 5);

        // Time never runs backwards; a refused scale leaves the one in force.
        FrameClock.TimeScale = -1f;
        FrameClock.TimeScale = float.NaN;
        FrameClock.FixedDeltaTime = 0f;
        Player.Step(-1f, realDeltaSeconds: -1f);
        Assert.Equal((0f, 0f), (FrameClock.DeltaTime, FrameClock.UnscaledDeltaTime));
        Assert.Equal(2.3f, FrameClock.RealtimeSinceStartup, 5);
        Assert.Equal((0.5f, 100f), (FrameClock.TimeScale, FrameClock.FixedDeltaTime));
        // The step with negative time still counts as a frame.
        Assert.Equal(3, FrameClock.FrameCount);
    }

    [Fact]
    public void Fixed_steps_catch_up_with_scaled_time_and_report_the_fixed_clock()
    {
        using var p = HeadlessPlayer.Start();
        FrameClock.FixedDeltaTime = 0.1f;
        var r = new SceneObject("fixed").AddComponent<FixedRecorder>();

        Player.Step(0.1f); // exactly one step's worth
        Assert.Single(r.Steps);
        // The total is now 0.35 s, so steps at 0.2 and 0.3 are due and 0.05 s is left over.
        Player.Step(0.25f);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, r.Steps.Select(s => MathF.Round(s.Time, 4)));
        Assert.All(r.Steps, s => Assert.Equal(0.1f, s.Delta));
        Assert.False(FrameClock.InFixedStep);
        Assert.Equal((0.35f, 0.25f), (FrameClock.Time, FrameClock.DeltaTime));

        // No scaled time, no fixed step.
        FrameClock.TimeScale = 0f;
        Player.Step(0.25f);
        Assert.Equal(3, r.Steps.Count);
    }
}
