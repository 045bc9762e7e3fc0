using Platform.Audio;
using Platform.Engine;
using VX.Framework;

namespace Velmar.Tests.audio.music;

/// <summary>
/// The audio fixture with interactive music: a music creator on the audio root, and music blocks by id
/// whose clips sound only for their first 20 ms, so that every start is a clean onset in the mix.
/// </summary>
public abstract class MusicFixture : AudioFixture
{
    /// <summary>Ids 2901.. are test blocks; their clips are <c>beats</c> long.</summary>
    protected static readonly (int Id, float Seconds)[] Blocks =
    {
        (2901, 2f), (2902, 2f), (2903, 4f), (2904, 3f), (2905, 5f), (2906, 0.3f), (2907, 10f), (2908, 8f),
    };

    protected MusicFixture(float frameSeconds = Frame) : base(frameSeconds) { }

    protected IAMusicCreator Music { get; private set; } = null!;
    protected InterActiveMusic Player2 => Music.IAMusicPlayer;

    /// <summary>Boots sound with the test blocks at <paramref name="tempo"/> (their lengths given in beats of 120 bpm scale to it).</summary>
    protected void BootMusic(float tempo = 120f)
    {
        var rows = string.Join("\n", Blocks.Select(b => $"{b.Id}\tBlock{b.Id}\tsound/clips/b{b.Id}\t\t0\t1\tsound/跑酷/音效/music\t0\t0\t0\t0\t0"));
        var clips = Blocks.Select(b => ($"b{b.Id}",
            $$"""{"wave": "sine", "hz": 600, "seconds": {{Seconds(b.Seconds, tempo).ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "volume": 0.5, "attack": 0, "release": 0, "gate": 0.02, "rate": 48000}""")).ToArray();
        Boot(Table + "\n" + rows + "\n", true, clips);
        Music = new IAMusicCreator();
        Root.iAMusicIns = Music;
    }

    /// <summary>A length of 120 bpm beats-as-seconds played at <paramref name="tempo"/>.</summary>
    protected static float Seconds(float at120, float tempo) => at120 * 120f / tempo;

    protected static IABlock Block(int id, float tempo) =>
        new(id, tempo, Seconds(Blocks.First(b => b.Id == id).Seconds, tempo), false, id.ToString());

    protected static IARandomContainer Rdct(int loops, params IABlock[] blocks)
    {
        var c = new IARandomContainer(loops, 120f, 1, "c");
        c.blocks.AddRange(blocks);
        return c;
    }

    protected static IATrack Track(float tempo, params IARandomContainer[] containers)
    {
        var t = new IATrack(0, 2, tempo, false, "t");
        t.randomContainers.AddRange(containers);
        return t;
    }

    protected static IASequence Sequence(float tempo, int loops, float outPosition, int loopOut, int loopIn, params IATrack[] tracks)
    {
        var sq = new IASequence(tempo, loops, 0, outPosition, "test", false, loopOut, loopIn);
        sq.tracks.AddRange(tracks);
        sq.IAInitBiuldSq();
        Assert.True(sq.initialed);
        return sq;
    }

    /// <summary>
    /// Runs frames up to more than a frame before <paramref name="mark"/>, so that no frame sees it coming, then
    /// one slow frame that lands half a frame past it.
    /// </summary>
    protected void StepHalfAFramePast(double mark)
    {
        while (mark - FrameClock.RealtimeSinceStartupAsDouble > 2 * Frame) Player.Step(Frame);
        var gap = mark - FrameClock.RealtimeSinceStartupAsDouble;
        Assert.InRange(gap, 1.01 * Frame, 2 * Frame);
        Player.Step((float)(gap + 0.5 * Frame));
        Assert.True(FrameClock.RealtimeSinceStartupAsDouble > mark);
    }

    /// <summary>Calls <paramref name="sq"/> and runs the frame that starts it; returns the real time it starts at.</summary>
    protected double Start(IASequence sq)
    {
        Player2.IACallMusicSq(sq);
        Player.Step(Player.FrameSeconds);
        return FrameClock.RealtimeSinceStartupAsDouble;
    }
}

/// <summary>
/// Records where sound starts after at least 10 ms of silence, as mixer frames, without keeping the sound:
/// a long run at 48 kHz would not fit in memory.
/// </summary>
internal sealed class OnsetOutput : IAudioOutput
{
    private const int Quiet = 480;
    private long _frame;
    private long _silentSince = -Quiet;

    public int SampleRate => 48000;
    public bool IsRealTime => false;
    public int FramesWanted => 0;
    public List<long> Onsets { get; } = new();
    public float Peak { get; private set; }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        for (var i = 0; i < interleavedStereo.Length; i += 2, _frame++)
        {
            var v = MathF.Abs(interleavedStereo[i]);
            if (v < 1e-4f) continue;
            Peak = MathF.Max(Peak, v);
            // The opening ramp starts from silence on its frame, so sound shows on the frame after it.
            if (_frame - _silentSince >= Quiet) Onsets.Add(_frame - 1);
            _silentSince = _frame + 1;
        }
    }

    public void Dispose() { }
}
