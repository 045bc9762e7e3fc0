using Platform.Engine;
using VX.Framework;

namespace Velmar.Tests.audio.music;

/// <summary>
/// A sequence's own clock, stepped by hand frame by frame: the out and beat windows, the in point, the pass
/// count that ends a finite sequence, and a pause taken off the clock.
/// </summary>
public class MusicSequenceTests : MusicFixture
{
    // Frames that lie this close to a window's edge are not judged: the edge is a float comparison.
    private const double Edge = 1e-4;

    /// <summary>A sequence without tracks: only its clock and windows run.</summary>
    private static IASequence Bare(float tempo, int loops, float length, float outPosition = 0f, int inPosition = 0, int loopIn = 0, int loopOut = 0) =>
        new(tempo, loops, inPosition, outPosition, "bare", false, loopOut, loopIn) { length = length, loopLength = loopOut * 60f / tempo };

    private static void Begin(IASequence sq)
    {
        sq.InitialSq();
        Assert.True(sq.StartSq());
    }

    /// <summary>Steps one frame and the sequence after it; returns the frame's length.</summary>
    private double Frame1(IASequence sq, float pauseOffset = 0f)
    {
        Player.Step(Player.FrameSeconds);
        sq.UpdateSq(pauseOffset);
        return FrameClock.UnscaledDeltaTime;
    }

    /// <summary>How far <paramref name="t"/> lies before the next whole multiple of <paramref name="span"/> (0 on one).</summary>
    private static double ToNextMark(double t, double span) => Math.Ceiling(t / span - 1e-9) * span - t;

    [Theory]
    // tempo, out position, seconds run
    [InlineData(120f, 4f, 22.0)] // an out point: open from 2 s − dt to 20 s + dt
    [InlineData(100f, 0.5f, 6.0)] // an out grid of two beats, 1.2 s: open in the last frame before each mark
    [InlineData(120f, 0.25f, 3.0)] // an out grid of one beat, 0.5 s
    [InlineData(100f, 0f, 2.0)] // no out point: always open
    public void The_out_and_beat_windows_open_in_the_frames_the_tempo_gives(float tempo, float outPosition, double seconds)
    {
        BootMusic();
        var sq = Bare(tempo, 1, 30f, outPosition);
        Begin(sq);
        var beat = 60.0 / tempo;
        int outOpen = 0, stingerOpen = 0, judged = 0;
        while (sq.SQTimer < seconds)
        {
            var dt = Frame1(sq);
            var t = sq.SQTimer;
            bool? wantOut = outPosition switch
            {
                > 1f when Math.Abs(t - (outPosition * beat - dt)) < Edge || Math.Abs(t - (10 * outPosition * beat + dt)) < Edge => null,
                > 1f => t >= outPosition * beat - dt && t <= 10 * outPosition * beat + dt,
                > 0f when Math.Abs(ToNextMark(t, outPosition * 4 * beat) - dt) < Edge => null,
                > 0f => ToNextMark(t, outPosition * 4 * beat) <= dt,
                _ => true,
            };
            if (wantOut is { } o)
            {
                Assert.True(o == sq.allowOut, $"out window at {t:0.0000} s: {sq.allowOut}");
                judged++;
            }
            if (Math.Abs(ToNextMark(t, beat) - dt) >= Edge)
                Assert.True((ToNextMark(t, beat) <= dt) == sq.allowStinger, $"beat window at {t:0.0000} s: {sq.allowStinger}");
            if (sq.allowOut) outOpen++;
            if (sq.allowStinger) stingerOpen++;
        }
        Assert.True(judged > seconds / Frame / 2);
        // About one frame per beat; one per grid mark, or the whole span of an out point.
        Assert.InRange(stingerOpen, (int)(seconds / beat) - 1, (int)(seconds / beat) + 2);
        if (outPosition is > 0f and <= 1f)
            Assert.InRange(outOpen, (int)(seconds / (outPosition * 4 * beat)) - 1, (int)(seconds / (outPosition * 4 * beat)) + 2);
    }

    [Theory]
    // loops, length, loop in / loop out (beats at 120), clock at the end, real seconds until then
    [InlineData(1, 3f, 0, 0, 3.0, 3.0)]
    [InlineData(2, 3f, 2, 0, 6.0, 5.0)] // the loop restart at 3 s jumps the clock to 3 + 1 s
    [InlineData(3, 2f, 0, 0, 6.0, 6.0)]
    [InlineData(2, 4f, 2, 6, 8.0, 6.0)] // the loop end at 3 s jumps the clock to a whole length + 1 s
    public void A_finite_sequence_asks_to_be_removed_when_its_clock_passes_all_its_passes(int loops, float length, int loopIn, int loopOut, double clockAtEnd, double realAtEnd)
    {
        BootMusic();
        var sq = Bare(120f, loops, length, loopIn: loopIn, loopOut: loopOut);
        Begin(sq);
        var t0 = FrameClock.RealtimeSinceStartupAsDouble;
        var last = 0.0;
        while (!sq.isNeedToRemove)
        {
            Assert.True(sq.SQTimer < clockAtEnd, $"still wanted at {sq.SQTimer:0.0000} s");
            last = sq.SQTimer;
            Frame1(sq);
            Assert.True(FrameClock.RealtimeSinceStartupAsDouble - t0 < realAtEnd + 1, "never asked to be removed");
        }
        Assert.InRange(sq.SQTimer, clockAtEnd, clockAtEnd + 2 * Frame);
        Assert.InRange(FrameClock.RealtimeSinceStartupAsDouble - t0, realAtEnd, realAtEnd + 2 * Frame);
        Assert.True(last < clockAtEnd);
    }

    [Theory]
    [InlineData(120f, 4, 2.0)]
    [InlineData(100f, 3, 1.8)]
    [InlineData(100f, 0, 0.0)]
    public void The_first_pass_starts_at_the_in_point_and_a_pause_is_taken_off_the_clock(float tempo, int inPosition, double inSeconds)
    {
        BootMusic();
        var sq = Bare(tempo, -1, 30f, inPosition: inPosition);
        Begin(sq);
        var t0 = FrameClock.RealtimeSinceStartupAsDouble;
        Frame1(sq);
        Frame1(sq);
        Assert.Equal(inSeconds + (FrameClock.RealtimeSinceStartupAsDouble - t0), sq.SQTimer, 4);
        // A pause of 0.7 s just ended: the clock goes on from where it was.
        var before = sq.SQTimer;
        Player.Step(0.7f);
        Player.Step(Player.FrameSeconds);
        sq.UpdateSq(0.7f);
        Assert.Equal(before + Player.FrameSeconds, sq.SQTimer, 4);
        // A later start begins at the in point again.
        Begin(sq);
        Frame1(sq);
        Assert.Equal(inSeconds + FrameClock.UnscaledDeltaTime, sq.SQTimer, 4);
    }
}
