/*
 * Measures mixer effects in the sound itself: a test loads a mixer, plays a sine through its SFX
 * group, runs the rig and takes the level or frequency of what reached memory. To measure a change
 * made during a play, a test notes the frames rendered so far and reads from there plus Settle.
 * The tones have full amplitude, so a peak is the gain itself and an RMS is divided by 0.7071 to
 * get it.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

/// <summary>What groups, snapshots and routing do to the rendered sound.</summary>
public class AudioMixerGroupTests : IDisposable
{
    private readonly AudioRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Counted in frames. Measurements skip these blocks so that the opening ramp and the onset of
    /// the filter don't weigh on the result.
    /// </summary>
    private const int Settle = 4 * AudioEngine.BlockFrames;

    /// <summary>
    /// The -12.0412 dB of Quiet is a gain of 0.25. Loud comes first and has no values, so a test
    /// starts at full level.
    /// </summary>
    private const string Fx = """
    {
      "groups": { "name": "Master", "children": [ { "name": "SFX", "lowPass": 22000 } ] },
      "exposed": {
        "SFXVolume": { "group": "Master/SFX", "parameter": "volume" },
        "LowPass": { "group": "Master/SFX", "parameter": "lowPass" },
        "SFXPitch": { "group": "Master", "parameter": "pitch" }
      },
      "snapshots": [
        { "name": "Loud" },
        { "name": "Quiet", "values": { "Master/SFX": { "volume": -12.0412 } } }
      ]
    }
    """;

    private AudioSource Play(AudioMixer mixer, float hz, float seconds = 2f)
    {
        // Created without playing, so that the group is set before the first block is mixed.
        var s = _rig.Source(AudioRig.Sine(hz, seconds), play: false);
        s.OutputGroup = mixer.FindMatchingGroups("SFX")[0];
        s.Play();
        return s;
    }

    [Theory]
    [InlineData(8000f, 0f, 0.05f)]
    [InlineData(1000f, 0.69f, 0.72f)] // 3 dB down at the cutoff
    [InlineData(200f, 0.97f, 1.01f)]
    public void Low_pass_attenuates_a_high_tone_and_keeps_a_low_one(float hz, float min, float max)
    {
        var mixer = AudioMixer.FromJson("fx", Fx);
        mixer.SetFloat("LowPass", 1000f);
        Play(mixer, hz);
        _rig.Run(0.2);
        // The 8 kHz tone lies three octaves above the cutoff; a first-order filter would still
        // pass 0.12 of it, so the limit of 0.05 asks for a steeper slope.
        Assert.InRange(AudioRig.Rms(_rig.Left(Settle)) / 0.7071f, min, max);

        // Moved during the play, the cutoff retunes the filter: at 16 kHz every one of these tones passes.
        mixer.SetFloat("LowPass", 16000f);
        var before = _rig.Output.Frames;
        _rig.Run(0.2);
        Assert.InRange(AudioRig.Rms(_rig.Left(before + Settle)) / 0.7071f, 0.97f, 1.01f);
    }

    // At 96 kHz a 22 kHz cutoff could still be filtered: it is open whatever the rate.
    [Theory]
    [InlineData(22000f, 0.99f, 1.01f)]
    [InlineData(12000f, 0.26f, 0.30f)]
    public void At_22_kHz_the_low_pass_is_open_at_a_higher_output_rate(float cutoff, float min, float max)
    {
        // Sound goes to this output from here on, so the test reads its channel and not the rig's.
        // The clip has the same 96 kHz rate, which keeps resampling out of the measurement.
        var output = new MemoryAudioOutput(96000);
        AudioEngine.Open(output);
        var mixer = AudioMixer.FromJson("fx", Fx);
        mixer.SetFloat("LowPass", cutoff);
        var s = _rig.Source(AudioRig.Sine(20000, 1f, rate: 96000), play: false);
        s.OutputGroup = mixer.FindMatchingGroups("SFX")[0];
        s.Play();
        _rig.Player.RunFrames(20);
        Assert.InRange(AudioRig.Rms(output.Channel(0, Settle)) / 0.7071f, min, max);
    }

    [Fact]
    public void Open_low_pass_leaves_a_high_tone_alone()
    {
        var mixer = AudioMixer.FromJson("fx", Fx);
        Play(mixer, 12000f);
        _rig.Run(0.2);
        Assert.InRange(AudioRig.Rms(_rig.Left(Settle)), 0.69f, 0.72f);
    }

    [Fact]
    public void Snapshot_transition_ramps_the_level_over_its_time()
    {
        var mixer = AudioMixer.FromJson("fx", Fx);
        Play(mixer, 1000f, 3f);
        _rig.Run(0.2);
        mixer.FindSnapshot("Quiet")!.TransitionTo(2f);
        var start = _rig.Output.Frames;

        _rig.Run(2.3);
        // Takes 480 frames centred on the moment, ten cycles of the 1 kHz tone at 48 kHz, so a
        // crest falls inside. The ramp runs in decibels: half way is -6 dB or 0.5, where a ramp in
        // plain gain would give 0.625.
        float PeakAt(double seconds) =>
            AudioRig.Peak(_rig.Left(start + (int)(seconds * AudioRig.Rate) - 240, 480));
        Assert.InRange(PeakAt(0.05), 0.9f, 1.01f);
        Assert.InRange(PeakAt(1.0), 0.47f, 0.53f);   // -6 dB half way through
        Assert.InRange(PeakAt(2.2), 0.24f, 0.26f);   // -12 dB at the end
        Assert.True(mixer.CurrentSnapshot!.Name == "Quiet");
    }

    [Fact]
    public void Group_pitch_speeds_up_every_voice_routed_through_it()
    {
        var mixer = AudioMixer.FromJson("fx", Fx);
        // The pitch is set on Master and the voice plays into SFX, so it must be passed down the
        // tree. The position advances twice as fast as well: 0.2 seconds rendered moves it by 0.4.
        mixer.SetFloat("SFXPitch", 2f);
        var s = Play(mixer, 500f, 1f);
        _rig.Run(0.2);
        Assert.InRange(AudioRig.Frequency(_rig.Left(Settle, 4096)), 970, 1030);
        Assert.InRange(s.Time, 0.38f, 0.45f);
    }

    [Fact]
    public void Mixers_routed_into_another_multiply_their_gains()
    {
        var sound = AudioMixer.FromJson("sound", """
            { "groups": { "name": "Master", "children": [ { "name": "SFX", "volume": -6.0206 } ] } }
            """);
        var fx = AudioMixer.FromJson("fx", """
            { "groups": { "name": "Master", "children": [ { "name": "SFX", "volume": -6.0206 } ] },
              "output": { "mixer": "sound", "group": "Master/SFX" } }
            """);
        Assert.Same(sound.Groups[1], fx.OutputGroup);
        Play(fx, 440f);
        _rig.Run(0.2);
        // Each -6.0206 dB halves the level, so two in a row leave 0.25. With the outer mixer
        // destroyed, the inner one plays straight to the master and 0.5 remains.
        Assert.InRange(AudioRig.Peak(_rig.Left(Settle)), 0.24f, 0.26f);

        Platform.Engine.EngineObject.DestroyNow(sound);
        var before = _rig.Output.Frames;
        _rig.Run(0.1);
        Assert.InRange(AudioRig.Peak(_rig.Left(before + Settle)), 0.49f, 0.51f);
    }

    [Fact]
    public void Exposed_volume_at_minus_80_dB_is_silence()
    {
        var mixer = AudioMixer.FromJson("fx", Fx);
        mixer.SetFloat("SFXVolume", -80f);
        var s = Play(mixer, 440f);
        _rig.Run(0.2);
        // A plain conversion of -80 dB would leave a gain of 0.0001, so exact zero shows that the
        // lowest volume is treated as off.
        Assert.Equal(0f, AudioRig.Peak(_rig.Left(Settle)));
        Assert.True(s.IsPlaying);
    }
}
