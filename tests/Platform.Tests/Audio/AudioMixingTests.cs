/*
 * Checks playback by rendering sources through the frame loop into memory and measuring the
 * result: level, pan, pitch, position, looping, seeking and the limit on voices. A test makes a
 * source on the rig, sets it up before Play where the first block matters, runs some seconds, then
 * reads the channels or the source's own state. Control calls such as Play, Pause and Stop show in
 * the source at once, but the sound follows with the next mixed block. Gain changes glide over one
 * block, which is why many measurements start at Settle.
 */
using Platform.Audio;
using Platform.Engine;

namespace Platform.Tests.Audio;

/// <summary>Sound rendered to memory through the frame loop and measured.</summary>
public class AudioMixingTests : IDisposable
{
    private readonly AudioRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private const int Settle = 2 * AudioEngine.BlockFrames; // past the ramp of the first block

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1f)]
    public void Sine_level_follows_the_volume(float volume, float peak)
    {
        var s = _rig.Source(AudioRig.Sine(440, 1f), play: false);
        s.Volume = volume;
        s.Play();
        _rig.Run(0.3);

        var left = _rig.Left(Settle);
        Assert.InRange(AudioRig.Peak(left), peak - 0.01f, peak + 0.01f);
        // A sine's RMS is its peak divided by √2, so this also catches a distorted wave whose peak
        // happens to be right.
        Assert.InRange(AudioRig.Rms(left), peak * 0.7071f - 0.01f, peak * 0.7071f + 0.01f);
        Assert.Equal(AudioRig.Rms(left), AudioRig.Rms(_rig.Right(Settle)), 4);
    }

    [Theory]
    [InlineData("Volume", 1.5f, 1f)]
    [InlineData("Volume", -0.5f, 0f)]
    [InlineData("Volume", 0.25f, 0.25f)]
    [InlineData("Pitch", 4f, 3f)]
    [InlineData("Pitch", -1f, 0f)]
    [InlineData("Pitch", 2.5f, 2.5f)]
    [InlineData("StereoPan", -2f, -1f)]
    [InlineData("StereoPan", 0.75f, 0.75f)]
    [InlineData("SpatialBlend", 1.5f, 1f)]
    [InlineData("SpatialBlend", 0.4f, 0.4f)]
    [InlineData("DopplerLevel", 9f, 5f)]
    [InlineData("DopplerLevel", 4f, 4f)]
    [InlineData("MinDistance", -3f, 0f)]
    [InlineData("MaxDistance", -3f, 0f)]
    [InlineData("Priority", 300f, 256f)]
    [InlineData("Priority", -4f, 0f)]
    [InlineData("Priority", 200f, 200f)]
    public void Settings_are_held_within_their_ranges(string setting, float set, float expected)
    {
        var s = new SceneObject("s").AddComponent<AudioSource>();
        var property = typeof(AudioSource).GetProperty(setting)!;
        if (property.PropertyType == typeof(int))
        {
            // Reflection won't turn a boxed float into an int, so an integer setting needs its own
            // cast; NaN can't be tried on it either.
            property.SetValue(s, (int)set);
        }
        else
        {
            property.SetValue(s, set);
            property.SetValue(s, float.NaN); // not a value: the setting stays
        }
        Assert.Equal(expected, Convert.ToSingle(property.GetValue(s)));
    }

    [Fact]
    public void Voices_add_up_and_the_master_volume_scales_the_sum_before_it_is_held_at_full_scale()
    {
        for (var i = 0; i < 3; i++)
        {
            var s = _rig.Source(AudioRig.Sine(440, 1f), play: false);
            s.Volume = 0.8f;
            s.Play();
        }
        _rig.Run(0.1);
        var left = _rig.Left(Settle);
        // The three tones are in phase and add up to 2.4, so the output has to be cut at full
        // scale.
        Assert.Equal(1f, left.Max());
        Assert.Equal(-1f, left.Min());

        // With this master volume the order of steps shows: scaling first gives 2.4 × 0.25 = 0.6,
        // while cutting to 1 first would leave 0.25.
        AudioEngine.MasterVolume = 0.25f;
        var mixed = _rig.Output.Frames;
        _rig.Run(0.1);
        Assert.InRange(AudioRig.Peak(_rig.Left(mixed + Settle)), 0.59f, 0.61f); // 3 × 0.8 × 0.25
    }

    [Fact]
    public void Group_at_minus_6_dB_halves_the_amplitude()
    {
        var mixer = AudioMixer.FromJson("m", """{ "groups": { "name": "Master", "children": [ { "name": "SFX", "volume": -6.0206 } ] } }""");
        var s = _rig.Source(AudioRig.Sine(440, 1f), play: false);
        s.OutputGroup = mixer.FindMatchingGroups("SFX")[0];
        s.Play();
        _rig.Run(0.3);
        // -6.0206 dB is 20 × log10(0.5).
        Assert.InRange(AudioRig.Peak(_rig.Left(Settle)), 0.49f, 0.51f);
    }

    [Fact]
    public void Pitch_2_doubles_the_frequency_and_halves_the_duration()
    {
        var s = _rig.Source(AudioRig.Sine(500, 0.4f), play: false);
        s.Pitch = 2f;
        s.Play();
        _rig.Run(0.1);
        Assert.True(s.IsPlaying);
        Assert.InRange(AudioRig.Frequency(_rig.Left(Settle, 2048)), 970, 1030);
        // Brings the total to 0.22 seconds, just past the 0.2 that a 0.4-second clip lasts at
        // double speed.
        _rig.Run(0.12);

        Assert.False(s.IsPlaying);
        var left = _rig.Left();
        var lastLoud = Array.FindLastIndex(left, x => MathF.Abs(x) > 0.01f);
        // At 48 kHz the end should lie at frame 9600. The wider margin before it allows for the
        // tone crossing zero as it ends.
        Assert.InRange(lastLoud, AudioRig.Rate * 0.2 - 100, AudioRig.Rate * 0.2 + 10);
    }

    [Fact]
    public void Clip_at_another_rate_is_resampled_to_its_own_pitch()
    {
        _rig.Source(AudioRig.Sine(300, 1f, rate: 22050));
        _rig.Run(0.2);
        // Played frame for frame at 48 kHz, this 22.05 kHz clip would sound at 653 Hz.
        Assert.InRange(AudioRig.Frequency(_rig.Left(Settle, 4096)), 290, 310);
    }

    // A stereo clip is half as loud on its left channel as on its right, so a swapped pair shows.
    [Theory]
    [InlineData(1, 0f, 1f, 1f)]
    [InlineData(1, -1f, 1f, 0f)]
    [InlineData(1, 1f, 0f, 1f)]
    [InlineData(1, 0.5f, 0.5412f, 1f)]
    [InlineData(2, 0f, 0.5f, 1f)]
    [InlineData(2, 0.5f, 0.25f, 1f)]
    [InlineData(2, -0.25f, 0.5f, 0.75f)]
    public void Stereo_pan_law(int channels, float pan, float left, float right)
    {
        var clip = AudioRig.Sine(440, 1f, channels);
        if (channels == 2)
        {
            var data = new float[clip.Samples * 2];
            clip.GetData(data);
            // Even positions hold the left channel.
            for (var i = 0; i < data.Length; i += 2) data[i] *= 0.5f;
            clip = AudioClip.FromSamples("uneven stereo", data, 2, clip.Frequency);
        }
        // The rows follow two laws. A mono clip is placed between the sides and stays at full
        // level on the near one; 0.5412 at pan 0.5 is √2 × cos 67.5°. A stereo clip keeps its near
        // channel as it is and fades the far one in a straight line: at pan -0.25 the right goes
        // from 1 to 0.75, and at 0.5 the left goes from 0.5 to 0.25.
        var s = _rig.Source(clip, play: false);
        s.StereoPan = pan;
        s.Play();
        _rig.Run(0.2);
        Assert.InRange(AudioRig.Peak(_rig.Left(Settle)), left - 0.01f, left + 0.01f);
        Assert.InRange(AudioRig.Peak(_rig.Right(Settle)), right - 0.01f, right + 0.01f);
    }

    [Fact]
    public void Play_restarts_a_playing_or_ended_source_from_the_start_and_a_new_clip_stops_the_old_play()
    {
        var s = _rig.Source(AudioRig.Sine(440, 0.5f));
        _rig.Run(0.3);
        Assert.InRange(s.Time, 0.28f, 0.34f);
        s.Play();
        var restarted = _rig.Output.Frames;
        _rig.Run(0.1);
        Assert.InRange(s.Time, 0.09f, 0.13f);
        // The new play opens from silence over its first block rather than jumping in at full level.
        var opening = MathF.Sin(2f * MathF.PI * 440 * 100 / AudioRig.Rate) * 100f / AudioEngine.BlockFrames;
        // By frame 100 the ramp has risen to 100 / BlockFrames of full level, so the restart must
        // play sample 100 of the clip at that fraction.
        Assert.Equal(opening, _rig.Left(restarted + 100, 1)[0], 4);
        Assert.Equal(opening, _rig.Right(restarted + 100, 1)[0], 4);

        _rig.Run(0.5);
        Assert.False(s.IsPlaying);
        s.Play();
        _rig.Run(0.1);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.09f, 0.13f);

        // A different clip stops the source and rewinds it at once, before another block is mixed.
        s.Clip = AudioRig.Sine(220, 1f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        var mixed = _rig.Output.Frames;
        _rig.Run(0.1);
        Assert.Equal(0f, AudioRig.Peak(_rig.Left(mixed + Settle)));

        // Without a clip there is nothing to play.
        s.Clip = null;
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Null(AudioSource.PlayAtPoint(null, System.Numerics.Vector3.Zero));
    }

    [Fact]
    public void A_play_whose_clip_is_destroyed_ends()
    {
        var clip = AudioRig.Sine(440, 1f);
        var s = _rig.Source(clip);
        _rig.Run(0.1);
        Assert.True(s.IsPlaying);

        EngineObject.DestroyNow(clip);
        // The play ends while this runs, when the mixer finds the clip gone. Afterwards the output
        // is silent from the first frame, so no Settle is skipped below.
        _rig.Run(0.05);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        var mixed = _rig.Output.Frames;
        _rig.Run(0.1);
        Assert.Equal(0f, AudioRig.Peak(_rig.Left(mixed)));
    }

    // Hard to one side, the other side's gain is nothing throughout: the sounding side still glides.
    [Theory]
    [InlineData(1, -1f, 0)]
    [InlineData(2, 1f, 1)]
    public void A_volume_change_glides_over_one_block_out_to_silence_and_back(int channels, float pan, int side)
    {
        var s = _rig.Source(AudioRig.Sine(440, 2f, channels), play: false);
        s.StereoPan = pan;
        s.Play();
        _rig.Run(0.05);
        // One block of the sounding side, from a given frame.
        float[] Block(int from) => _rig.Output.Channel(side, from, AudioEngine.BlockFrames);

        s.Volume = 0f;
        var mixed = _rig.Output.Frames;
        _rig.Run(0.05);
        var fading = Block(mixed);
        Assert.True(AudioRig.Peak(fading[..100]) > 0.7f);
        Assert.True(AudioRig.Peak(fading[^20..]) < 0.05f);
        // The glide takes exactly one block, so the next is true silence and not just quiet.
        Assert.Equal(0f, AudioRig.Peak(Block(mixed + AudioEngine.BlockFrames)));

        s.Volume = 1f;
        mixed = _rig.Output.Frames;
        _rig.Run(0.05);
        var rising = Block(mixed);
        Assert.True(AudioRig.Peak(rising[..20]) < 0.05f);
        // One cycle of 440 Hz takes about 109 frames at 48 kHz, so the last 110 are sure to
        // include a crest near the end of the rise.
        Assert.True(AudioRig.Peak(rising[^110..]) > 0.75f);
    }

    [Fact]
    public void Mute_silences_while_time_goes_on()
    {
        var s = _rig.Source(AudioRig.Sine(440, 1f), play: false);
        s.Mute = true;
        s.Play();
        // Unheard, a loop still wraps and a one-shot still ends.
        var loop = _rig.Source(AudioRig.Sine(440, 0.1f), play: false);
        loop.Volume = 0f;
        loop.Loop = true;
        loop.Play();
        var once = _rig.Source(AudioRig.Sine(440, 0.1f), play: false);
        once.Mute = true;
        once.Play();
        _rig.Run(0.25);
        Assert.Equal(0f, AudioRig.Peak(_rig.Left()));
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.2f, 0.3f);
        Assert.True(loop.IsPlaying);
        // The loop started with the first mixed block, so its position is the total mixed time
        // with whole passes of 0.1 seconds taken out.
        Assert.Equal(AudioEngine.MixedSeconds % 0.1, loop.Time, 4);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on()
    {
        var s = _rig.Source(AudioRig.Sine(440, 1f));
        _rig.Run(0.2);
        s.Pause();
        var held = s.Time;
        Assert.False(s.IsPlaying);
        // Drops what was rendered before the pause, so the silence check covers the paused stretch
        // from its first frame.
        _rig.Output.Clear();
        _rig.Run(0.2);

        // Exact equality: a paused source must not advance by even one sample.
        Assert.Equal(held, s.Time);
        Assert.Equal(0f, AudioRig.Peak(_rig.Left()));
        s.UnPause();
        Assert.True(s.IsPlaying);
        _rig.Run(0.1);
        Assert.InRange(s.Time - held, 0.09f, 0.12f);
    }

    [Fact]
    public void Seek_moves_the_play_position_and_the_sound()
    {
        // Silent first half, tone in the second: a seek to 0.5 s sounds at once.
        var data = new float[AudioRig.Rate];
        for (var i = data.Length / 2; i < data.Length; i++) data[i] = MathF.Sin(i * 0.05f);
        var s = _rig.Source(AudioClip.FromSamples("half", data, 1, AudioRig.Rate), play: false);
        // A seek on a stopped source is kept, and Play starts from there instead of the beginning.
        s.Time = 0.5f;
        Assert.Equal(0.5f, s.Time);
        s.Play();
        _rig.Run(0.1);
        Assert.InRange(s.Time, 0.59f, 0.62f);
        Assert.True(AudioRig.Peak(_rig.Left(Settle)) > 0.9f);

        s.Time = 2f; // beyond the clip: refused
        Assert.InRange(s.Time, 0.59f, 0.62f);

        // During the play, a seek back to the start (silent) silences it from the next block on.
        s.Time = 0f;
        var mixed = _rig.Output.Frames;
        _rig.Run(0.1);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.09f, 0.12f);
        Assert.Equal(0f, AudioRig.Peak(_rig.Left(mixed)));

        // A seek reads back at once, the start included, before the mixer has it.
        s.TimeSamples = 0;
        Assert.Equal(0, s.TimeSamples);
        s.TimeSamples = 100;
        Assert.Equal(100, s.TimeSamples);
        // Stop also discards the seek to sample 100 that the mixer has not taken up yet; otherwise
        // the time would not read 0.
        s.Stop();
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void A_new_clip_stops_the_source_and_the_same_clip_again_does_not()
    {
        var clip = AudioRig.Sine(440, 1f);
        var s = _rig.Source(clip);
        _rig.Run(0.2);
        // Assigning the clip it already has changes nothing, so the play goes on from where it is.
        s.Clip = clip;
        Assert.True(s.IsPlaying);
        Assert.True(s.Time > 0.1f);

        s.Clip = AudioRig.Sine(220, 1f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        _rig.Output.Clear();
        _rig.Run(0.1);
        Assert.Equal(0f, AudioRig.Peak(_rig.Left()));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Looping_clip_wraps_and_a_one_shot_ends(int channels)
    {
        var clip = AudioRig.Sine(400, 0.1f, channels);
        var looped = _rig.Source(clip, play: false);
        looped.Loop = true;
        looped.Play();
        var once = _rig.Source(clip);
        // Long enough for the 0.1-second loop to wrap three times.
        _rig.Run(0.35);

        Assert.True(looped.IsPlaying);
        Assert.False(once.IsPlaying);
        Assert.Equal(AudioEngine.MixedSeconds % 0.1, looped.Time, 4);
        Assert.True(AudioRig.Peak(_rig.Left(AudioRig.Rate / 4, 2048)) > 0.9f); // still sounding at 0.25 s
    }

    // Between two samples the sound runs in a straight line; past the last one a loop runs on to its first
    // sample and a one-shot to silence. A 44.1 kHz clip heard at 48 kHz lands between samples almost always.
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    public void A_clip_is_read_in_straight_lines_between_its_samples(int channels, bool loop)
    {
        // 2205 frames at 44.1 kHz last 0.05 seconds.
        const int rate = 44100, frames = 2205;
        var data = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            // The constant offsets keep the clip from starting at zero, so a loop that ran on to
            // silence instead of its first sample would show. The channels differ in shape as
            // well, so a swapped pair fails.
            data[i * channels] = 0.8f * MathF.Sin(i * 0.05f) + 0.1f;
            if (channels == 2) data[i * 2 + 1] = 0.5f * MathF.Cos(i * 0.013f) - 0.3f;
        }
        var s = _rig.Source(AudioClip.FromSamples("lines", data, channels, rate), play: false);
        s.Loop = loop;
        s.Play();
        _rig.Run(0.2); // four times the clip

        // Clip samples per output frame, 44100 / 48000 = 0.91875. Output frame 1000 falls at
        // 918.75: three quarters of the way from sample 918 to 919.
        var step = (double)rate / AudioRig.Rate;
        var left = _rig.Left();
        var right = _rig.Right();
        // Works out the sound independently of the mixer: find the position, wrap it or end there,
        // then draw the line between the two neighbours. Past the last sample the neighbour is the
        // loop's first sample, or zero for a one-shot.
        float Expected(int k, int c)
        {
            var pos = k * step;
            if (loop) pos %= frames;
            else if (pos >= frames) return 0f;
            var i0 = (int)pos;
            var f = (float)(pos - i0);
            var a = data[i0 * channels + c];
            var b = i0 + 1 < frames ? data[(i0 + 1) * channels + c] : loop ? data[c] : 0f;
            return a + (b - a) * f;
        }
        // Starts after the first block, whose opening ramp the expected values leave out.
        for (var k = AudioEngine.BlockFrames; k < left.Length; k++)
        {
            Assert.Equal(Expected(k, 0), left[k], 1e-5f);
            // For a mono clip this index is 0, so both sides are held against the same samples.
            Assert.Equal(Expected(k, channels - 1), right[k], 1e-5f);
        }
    }

    [Fact]
    public void A_clip_without_samples_ends_at_once_looped_or_not()
    {
        // A loop over zero frames has nowhere to wrap to, so it has to end like a one-shot instead
        // of playing on forever.
        var empty = AudioClip.Create("empty", 0, 1, AudioRig.Rate);
        var once = _rig.Source(empty);
        var looped = _rig.Source(empty, play: false);
        looped.Loop = true;
        looped.Play();
        _rig.Run(0.05);
        Assert.False(once.IsPlaying);
        Assert.False(looped.IsPlaying);
        Assert.Equal(0f, AudioRig.Peak(_rig.Left()));
    }

    [Fact]
    public void One_shot_at_a_point_plays_at_its_volume_ends_and_its_object_goes()
    {
        // The caller gets a source it need not clean up: the 0.05-second clip ends within the next
        // run, and the scene object goes with a frame after that.
        var s = AudioSource.PlayAtPoint(AudioRig.Sine(400, 0.05f), new System.Numerics.Vector3(0, 0, 0.5f), 0.4f)!;
        Assert.True(s.IsPlaying);
        Assert.Equal((1f, 0.4f), (s.SpatialBlend, s.Volume));
        _rig.Run(0.1);
        Assert.False(s.IsPlaying);
        _rig.Player.RunFrames(1);
        Assert.False(s.SceneObject.IsAlive());
    }

    [Fact]
    public void Voices_beyond_the_limit_keep_time_unheard_lowest_priority_first()
    {
        // With room for one voice, the lower priority number wins although it is quieter: 0.5 ×
        // 0.5 = 0.25 is heard, where ranking by loudness would give 0.5. The other voice still
        // counts as playing and its position moves on.
        AudioEngine.MaxRealVoices = 1;
        var important = _rig.Source(AudioRig.Sine(400, 1f, amplitude: 0.5f), play: false);
        important.Priority = 10;
        important.Volume = 0.5f;
        important.Play();
        var minor = _rig.Source(AudioRig.Sine(400, 1f, amplitude: 0.5f), play: false); // louder, but less important
        minor.Priority = 200;
        minor.Play();
        _rig.Run(0.2);

        Assert.InRange(AudioRig.Peak(_rig.Left(Settle)), 0.24f, 0.26f);
        Assert.True(minor.IsPlaying);
        Assert.InRange(minor.Time, 0.18f, 0.25f);
    }

    [Fact]
    public void Of_voices_beyond_the_limit_at_one_priority_the_quietest_go_unheard()
    {
        AudioEngine.MaxRealVoices = 2;
        var volumes = new[] { 0.1f, 0.4f, 0.2f };
        foreach (var volume in volumes)
        {
            var s = _rig.Source(AudioRig.Sine(400, 1f), play: false);
            s.Volume = volume;
            s.Play();
        }
        _rig.Run(0.2);

        // The two loudest, in phase: 0.4 + 0.2.
        Assert.InRange(AudioRig.Peak(_rig.Left(Settle)), 0.59f, 0.61f);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_a_disabled_source_does_not_play()
    {
        var s = _rig.Source(AudioRig.Sine(400, 1f));
        // Takes effect at once, without a run of the rig, and Play on the disabled source below is
        // ignored without an exception.
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.False(s.IsPlaying);
    }
}
