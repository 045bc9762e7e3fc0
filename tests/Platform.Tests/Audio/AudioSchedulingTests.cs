using Platform.Audio;
using Platform.Engine;

namespace Platform.Tests.Audio;

/// <summary>Plays scheduled on real time land on their sample frame, whatever the frame and block sizes.</summary>
public class AudioSchedulingTests : IDisposable
{
    private const int Rate = AudioRig.Rate;
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(1f / 60f);
    private readonly MemoryAudioOutput _output = new(Rate);
    private readonly double _opened;

    public AudioSchedulingTests()
    {
        AudioEngine.Open(_output);
        _opened = FrameClock.RealtimeSinceStartupAsDouble;
    }

    public void Dispose() => _player.Dispose();

    /// <summary>A clip whose every sample tells its own position: sample i is (i + 1) / frames.</summary>
    private static AudioClip Ramp(float seconds)
    {
        var frames = (int)(seconds * Rate);
        var data = new float[frames];
        for (var i = 0; i < frames; i++) data[i] = (i + 1f) / frames;
        return AudioClip.FromSamples("ramp", data, 1, Rate);
    }

    private static AudioSource Source(AudioClip clip)
    {
        var s = new SceneObject("Source").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    private long ExpectedFrame(double realTime) => (long)Math.Round((realTime - _opened) * Rate);

    private static int FirstSound(float[] left, int from = 0)
    {
        for (var i = from; i < left.Length; i++)
            if (left[i] != 0f) return i;
        return -1;
    }

    [Theory]
    [InlineData(0.0, 0.2)] // scheduled before the first frame, for the middle of a block
    [InlineData(0.1, 0.1 + 1.0 / 7.0)] // a frame that does not divide the block size
    [InlineData(0.5, 0.5 + 1.0 / 60.0)] // exactly one frame ahead
    [InlineData(1.0, 1.0 + 128.0 / Rate)] // on a block boundary of the mix (frame 94 × 512)
    public void A_scheduled_play_begins_on_the_sample_frame_of_its_time(double callAfter, double at)
    {
        _player.RunFrames((int)Math.Round(callAfter * 60));
        var target = _opened + at;
        var source = Source(Ramp(1f));
        source.PlayScheduled(target);
        _player.RunFrames(60);

        var left = _output.Channel(0);
        // The opening ramp starts from silence on the frame itself, so the first sound is the frame after it.
        var f = (int)ExpectedFrame(target);
        Assert.Equal(f + 1, FirstSound(left));
        // It opens over 32 frames (clip frame k sounds (k + 1) / Rate), then plays at its own level.
        Assert.Equal(0.5f * 17f / Rate, left[f + 16], 6);
        Assert.Equal(33f / Rate, left[f + 32], 6);
        Assert.Equal(101f / Rate, left[f + 100], 6);
    }

    [Fact]
    public void Plays_scheduled_in_one_frame_keep_their_distances()
    {
        var marks = new[] { 0.05, 0.3, 0.30001, 0.7 };
        var sources = marks.Select(_ => Source(Ramp(0.01f))).ToArray();
        for (var i = 0; i < marks.Length; i++) sources[i].PlayScheduled(_opened + marks[i]);
        _player.RunFrames(60);
        var left = _output.Channel(0);

        var onsets = new List<int>();
        for (var i = 1; i < left.Length; i++)
            if (left[i] != 0f && left[i - 1] == 0f) onsets.Add(i - 1);
        // The two close ones overlap into one sound; its start is the earlier of them.
        Assert.Equal(new long[] { ExpectedFrame(_opened + 0.05), ExpectedFrame(_opened + 0.3), ExpectedFrame(_opened + 0.7) },
            onsets.Select(o => (long)o));
    }

    [Fact]
    public void Before_its_frame_the_source_counts_as_playing_and_holds_its_position()
    {
        var source = Source(Ramp(1f));
        source.Time = 0.25f;
        source.PlayScheduled(_opened + 0.5);
        _player.RunFrames(15);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);
        _player.RunFrames(30);
        Assert.InRange(source.Time, 0.25f + 0.2f, 0.25f + 0.3f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_late_play_joins_where_it_would_be_by_now(float pitch)
    {
        _player.RunFrames(30);
        var mixed = _output.Frames;
        var source = Source(Ramp(1f));
        source.Pitch = pitch;
        var target = _opened + 0.2; // long since mixed
        source.PlayScheduled(target);
        _player.RunFrames(6);

        var left = _output.Channel(0);
        var first = FirstSound(left);
        Assert.Equal(mixed + 1, first);
        // Past the opening ramp, each sample carries the clip position it plays.
        var probe = first + 100;
        var position = left[probe] * Rate; // (i + 1) for clip frame i
        Assert.Equal((probe - ExpectedFrame(target)) * pitch + 1, position, 1.0);
    }

    [Fact]
    public void A_late_play_past_its_whole_clip_ends_without_sound()
    {
        _player.RunFrames(60);
        var source = Source(Ramp(0.1f));
        source.PlayScheduled(_opened + 0.2);
        // A loop (muted, so that only the one-shot could sound) goes round as often as it would have by now.
        var looped = Source(Ramp(0.1f));
        looped.Loop = true;
        looped.Mute = true;
        looped.PlayScheduled(_opened + 0.2);
        _player.RunFrames(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(-1, FirstSound(_output.Channel(0)));
        Assert.True(looped.IsPlaying);
        Assert.Equal((_output.Frames - ExpectedFrame(_opened + 0.2)) % (0.1 * Rate) / Rate, looped.Time, 4);
    }

    [Theory]
    [InlineData(0.5, 54857, false)] // told well ahead, for 1 + 1/7 s
    [InlineData(1.0 / 60.0 - 0.0001, 54857, false)] // told within the frame before
    [InlineData(0.5, 107 * 512 + 10, false)] // the fade begins in one block and ends in the next
    [InlineData(0.5, 54857, true)] // both through a mixer group at half level
    public void A_scheduled_stop_fades_out_just_before_its_frame_and_a_play_there_takes_over(double toldAhead, int markFrame, bool routed)
    {
        var group = routed
            ? AudioMixer.FromJson("half", """{ "groups": { "name": "Master", "volume": -6.0206 } }""").Root
            : null;
        var g = routed ? 0.5f : 1f;
        var first = Source(Ramp(4f));
        first.OutputGroup = group;
        first.Play();
        var mark = _opened + markFrame / (double)Rate;
        _player.RunFrames((int)Math.Floor((mark - toldAhead - _opened) * 60));
        first.StopScheduled(mark);
        var second = Source(Ramp(0.5f));
        second.OutputGroup = group;
        second.PlayScheduled(mark);
        _player.RunFrames(45);

        Assert.False(first.IsPlaying);
        var left = _output.Channel(0);
        var right = _output.Channel(1);
        var f = (int)ExpectedFrame(mark);
        Assert.Equal(markFrame, f);
        // Before the ramp the first plays at its own level; over the last 32 frames it falls linearly to
        // nothing, on both sides; from the mark only the second sounds.
        float First(int frame) => g * (frame + 1f) / (4 * Rate);
        foreach (var side in new[] { left, right })
        {
            Assert.Equal(First(f - 40), side[f - 40], 6);
            Assert.Equal(First(f - 32), side[f - 32], 6);
            Assert.Equal(First(f - 16) * 16f / 32f, side[f - 16], 6);
            Assert.Equal(First(f - 5) * 5f / 32f, side[f - 5], 6);
            Assert.Equal(0f, side[f], 6);
            Assert.Equal(g * 101f / (0.5f * Rate), side[f + 100], 5);
        }
    }

    [Fact]
    public void A_stop_told_too_late_for_the_whole_fade_fades_over_what_is_left_and_one_already_past_ends_at_once()
    {
        var first = Source(Ramp(4f));
        first.Play();
        var other = Source(Ramp(4f));
        other.Play();
        _player.RunFrames(20);
        // Ten frames after what is mixed: the next block fades the first out over those ten frames.
        var f = _output.Frames + 10;
        first.StopScheduled(_opened + f / (double)Rate);
        // Long since mixed: the other ends with the next block and sounds no more.
        other.StopScheduled(_opened + 0.1);
        _player.RunFrames(1);

        Assert.False(first.IsPlaying);
        Assert.False(other.IsPlaying);
        var left = _output.Channel(0);
        float Level(int frame) => (frame + 1f) / (4 * Rate);
        Assert.Equal(2 * Level(f - 11), left[f - 11], 6); // both, mixed before the call
        Assert.Equal(Level(f - 10), left[f - 10], 6);
        Assert.Equal(Level(f - 5) * 5f / 10f, left[f - 5], 6);
        Assert.Equal(0f, AudioRig.Peak(left[f..]));
    }
}
