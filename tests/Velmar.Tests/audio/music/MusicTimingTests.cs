using Platform.Audio;
using Platform.Engine;
using VX.Framework;

namespace Velmar.Tests.audio.music;

/// <summary>
/// Ten minutes of interactive music mixed at several frame rates and tempos: every block and stinger must
/// begin on the sample frame of its mark in the music's timeline, loop after loop.
/// </summary>
public abstract class MusicTimingTests : MusicFixture
{
    private readonly int _fps;

    protected MusicTimingTests(int fps) : base(1f / fps) => _fps = fps;

    [Theory]
    [InlineData(120f)] // the frame divides the beat
    [InlineData(135f)] // it does not
    public void Blocks_and_stingers_sound_on_their_marks_for_ten_minutes(float tempo)
    {
        BootMusic(tempo);
        var onsets = new OnsetOutput();
        AudioEngine.Open(onsets);
        var opened = FrameClock.RealtimeSinceStartupAsDouble;
        var beat = 60.0 / tempo;

        // Beats: track 1 plays A 4, B 4, E 8; track 2 C 6, D 10; the loop runs from beat 4 to beat 14.
        var sq = Sequence(tempo, -1, 0.25f, 14, 4,
            Track(tempo, Rdct(1, Block(2901, tempo)), Rdct(1, Block(2902, tempo)), Rdct(1, Block(2903, tempo))),
            Track(tempo, Rdct(1, Block(2904, tempo)), Rdct(1, Block(2905, tempo))));
        var stinger = Sequence(tempo, 1, 0f, 0, 0, Track(tempo, Rdct(1, Block(2906, tempo))));
        var t0 = Start(sq);

        // The first pass: A and C at 0, B at 4, D at 6, E at 8; each loop from beat 14 on: B, D 2 beats later, E 4.
        var expected = new List<double> { t0, t0 + 4 * beat, t0 + 6 * beat, t0 + 8 * beat };
        for (var restart = t0 + 14 * beat; restart < t0 + 600; restart += 10 * beat)
            expected.AddRange(new[] { restart, restart + 2 * beat, restart + 4 * beat });

        // A stinger every few seconds, called between beats; it sounds on the next beat.
        var frames = (int)(600 * _fps);
        for (var i = 0; i < frames; i++)
        {
            var now = FrameClock.RealtimeSinceStartupAsDouble;
            var inBeat = (now - t0) / beat % 1.0;
            if (i % (3 * _fps) == 0 && inBeat is > 0.2 and < 0.8)
            {
                Player2.IACallStinger(stinger);
                expected.Add(t0 + Math.Ceiling((now - t0) / beat) * beat);
            }
            Player.Step(Player.FrameSeconds);
        }

        // Marks up to two seconds before the end; what sounds after them is no mark's.
        var end = FrameClock.RealtimeSinceStartupAsDouble - 2;
        var marks = expected.Where(t => t < end).Select(t => (long)Math.Round((t - opened) * Rate)).Distinct().Order().ToList();
        var heard = onsets.Onsets.Where(f => f < marks[^1] + Rate / 4).ToList();
        Assert.True(marks.Count > 150, $"only {marks.Count} marks");
        var late = marks.Select(m => (Mark: m, Off: heard.Select(h => h - m).MinBy(Math.Abs))).Where(x => Math.Abs(x.Off) > 1).ToList();
        Assert.True(late.Count == 0, $"{late.Count} of {marks.Count} marks missed; first at {(late.FirstOrDefault().Mark / (double)Rate):0.000} s, off by {late.FirstOrDefault().Off} frames");
        Assert.Equal(marks.Count, heard.Count);
    }
}

public class MusicTimingAt20Fps : MusicTimingTests
{
    public MusicTimingAt20Fps() : base(20) { }
}

public class MusicTimingAt60Fps : MusicTimingTests
{
    public MusicTimingAt60Fps() : base(60) { }
}

public class MusicTimingAt144Fps : MusicTimingTests
{
    public MusicTimingAt144Fps() : base(144) { }
}
