/*
 * Measures how a source's place and motion relative to the listener change its level, its share in
 * each channel and its pitch. Each test places a sine source in an AudioRig, sets its spatial
 * properties before playing, runs some blocks and compares the peak or frequency of the output
 * with a figure worked out by hand. Readings skip the first blocks after a start or a change. The
 * listener sits at the origin facing +Z unless a test moves or turns it.
 */
using System.Numerics;
using Platform.Audio;

namespace Platform.Tests.Audio;

/// <summary>Distance roll-off, spatial blend and panning around the listener.</summary>
public class AudioSpatialTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each data row gets its own player, output
    /// and listener.
    /// </summary>
    private readonly AudioRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Two blocks left out of a reading, so that a level still on its way to the new value does not
    /// count towards the peak.
    /// </summary>
    private const int Settle = 2 * Platform.Audio.AudioEngine.BlockFrames;

    /// <summary>
    /// Plays a full-scale sine straight ahead of the listener, where panning leaves both channels
    /// whole, so the peak of the left one is the distance gain itself. The roll-off runs between 2
    /// and 10.
    /// </summary>
    private float LevelAt(float distance, AudioRolloffMode mode, float blend = 1f, AudioRolloffCurve? curve = null)
    {
        var s = _rig.Source(AudioRig.Sine(440, 1f), new Vector3(0, 0, distance), play: false);
        s.SpatialBlend = blend;
        s.RolloffMode = mode;
        s.MinDistance = 2f;
        s.MaxDistance = 10f;
        s.CustomRolloffCurve = curve;
        s.Play();
        _rig.Run(0.15);
        return AudioRig.Peak(_rig.Left(Settle));
    }

    /// <summary>
    /// Logarithmic gain is MinDistance / distance, held at 1 inside 2 and no longer falling beyond
    /// 10: 2 / 8 = 0.25, and 40 gives 2 / 10 = 0.2. Linear gain is (10 - distance) / 8, so 6 gives
    /// 0.5. Custom reads the curve, where 6 lies halfway between 1 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 8f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 40f, 0.2f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 30f, 0f)]
    [InlineData(AudioRolloffMode.Custom, 1f, 1f)]
    [InlineData(AudioRolloffMode.Custom, 6f, 0.75f)]
    [InlineData(AudioRolloffMode.Custom, 20f, 0.5f)]
    public void Distance_attenuation_table(AudioRolloffMode mode, float distance, float gain)
    {
        var curve = new AudioRolloffCurve((2f, 1f), (10f, 0.5f));
        Assert.InRange(LevelAt(distance, mode, 1f, curve), gain - 0.01f, gain + 0.01f);
    }

    [Fact]
    public void A_custom_curve_orders_its_keys_runs_straight_between_them_and_holds_its_ends()
    {
        // The keys are given out of order and out of range. They come back sorted by distance,
        // with -3 raised to 0 and the gains 1.5 and -0.5 brought into 0 to 1. Between keys the
        // gain is linear: 7 is halfway from 4 to 10, so 0.4.
        var curve = new AudioRolloffCurve((10f, 0.2f), (-3f, 1.5f), (4f, 0.6f), (20f, -0.5f));
        Assert.Equal(new[] { (0f, 1f), (4f, 0.6f), (10f, 0.2f), (20f, 0f) }, curve.Keys);
        var distances = new[] { -1f, 0f, 2f, 4f, 7f, 10f, 15f, 20f, 50f };
        var gains = new[] { 1f, 1f, 0.8f, 0.6f, 0.4f, 0.2f, 0.1f, 0f, 0f };
        for (var i = 0; i < distances.Length; i++) Assert.Equal(gains[i], curve.Evaluate(distances[i]), 5);

        // A single key holds its gain at every distance.
        Assert.Equal(0.3f, new AudioRolloffCurve((5f, 0.3f)).Evaluate(100f));
        Assert.Throws<ArgumentException>(() => new AudioRolloffCurve());
        Assert.Throws<ArgumentNullException>(() => new AudioRolloffCurve(null!));
    }

    /// <summary>
    /// At distance 6 the linear 3D level is 0.5 and the 2D level is 1, so a blend of 0.5 gives 0.5
    /// * 1 + 0.5 * 0.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 0.5f)]
    public void Spatial_blend_mixes_the_2d_and_3d_levels(float blend, float gain) =>
        Assert.InRange(LevelAt(6f, AudioRolloffMode.Linear, blend), gain - 0.01f, gain + 0.01f);

    [Theory]
    [InlineData(0f, 1f, 0f)]   // listener faces +Z, source on its right (+X)
    [InlineData(180f, 0f, 1f)] // turned round: the same source is on its left
    public void Sources_are_panned_by_the_listener_orientation(float yaw, float right, float left)
    {
        _rig.Listener.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var s = _rig.Source(AudioRig.Sine(440, 1f), new Vector3(1, 0, 0), play: false);
        s.SpatialBlend = 1f;
        s.Play();
        _rig.Run(0.15);
        Assert.InRange(AudioRig.Peak(_rig.Right(Settle)), right - 0.01f, right + 0.01f);
        Assert.InRange(AudioRig.Peak(_rig.Left(Settle)), left - 0.01f, left + 0.01f);
    }

    // The 3D direction is the share of the way to the side; the blend mixes it with the 2D pan.
    [Theory]
    [InlineData(0.5f, -1f, 1f, 0f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 1f, 0.3226f, 1f)]
    [InlineData(0.25f, 0f, -1f, 0f, 1f, 0.7857f)]
    public void Spatial_blend_mixes_the_2d_pan_with_the_direction_of_the_source(float blend, float pan, float x, float z, float left, float right)
    {
        // The expected levels fit a pan p = blend * side + (1 - blend) * StereoPan, with left = √2
        // cos((1 + p) * 45°) and right = √2 sin of the same angle, both capped at 1. For x = z = 1
        // at full blend, p is 0.7071, the angle 76.8° and left 0.3226.
        var s = _rig.Source(AudioRig.Sine(440, 1f), new Vector3(x, 0, z), play: false);
        s.SpatialBlend = blend;
        s.StereoPan = pan;
        // Keeps the source inside the full-level range, so only panning changes the peaks.
        s.MinDistance = 10f;
        s.Play();
        _rig.Run(0.15);
        Assert.InRange(AudioRig.Peak(_rig.Left(Settle)), left - 0.01f, left + 0.01f);
        Assert.InRange(AudioRig.Peak(_rig.Right(Settle)), right - 0.01f, right + 0.01f);
    }

    [Fact]
    public void The_most_recently_enabled_listener_hears_and_disabling_it_hands_back_to_the_one_before()
    {
        var first = _rig.Listener;
        var turned = new Platform.Engine.SceneObject("Turned listener");
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var second = turned.AddComponent<AudioListener>();
        Assert.Same(second, Platform.Audio.AudioEngine.Listener);

        // Heard from the turned listener, a source on the first one's right is on the left.
        var s = _rig.Source(AudioRig.Sine(440, 1f), new Vector3(1, 0, 0), play: false);
        s.SpatialBlend = 1f;
        s.Play();
        _rig.Run(0.15);
        Assert.InRange(AudioRig.Peak(_rig.Left(Settle)), 0.99f, 1.01f);
        Assert.InRange(AudioRig.Peak(_rig.Right(Settle)), 0f, 0.01f);

        second.Enabled = false;
        Assert.Same(first, Platform.Audio.AudioEngine.Listener);
        // Marks where the new listener takes over, so the earlier blocks stay out of the reading.
        var mixed = _rig.Output.Frames;
        _rig.Run(0.15);
        Assert.InRange(AudioRig.Peak(_rig.Right(mixed + Settle)), 0.99f, 1.01f);

        // Enabled again, each goes to the end of the line.
        second.Enabled = true;
        // Leaving and rejoining puts the first listener behind the second, so it is the one heard
        // until its object is destroyed.
        first.Enabled = false;
        first.Enabled = true;
        Assert.Same(first, Platform.Audio.AudioEngine.Listener);
        Platform.Engine.EngineObject.DestroyNow(first.SceneObject);
        Assert.Same(second, Platform.Audio.AudioEngine.Listener);
    }

    // A tenth of the speed of sound: towards the listener 343 / 308.7 times the pitch, away 343 / 377.3.
    [Theory]
    [InlineData(1f, 1f, -34.3f, 0f, 555.6)]
    [InlineData(0.5f, 1f, -34.3f, 0f, 527.8)]
    [InlineData(1f, 0.5f, -34.3f, 0f, 527.8)]
    [InlineData(1f, 1f, 34.3f, 0f, 454.5)]
    [InlineData(0f, 1f, -34.3f, 0f, 500)]
    [InlineData(1f, 1f, 0f, 34.3f, 555.6)]
    public void Relative_motion_shifts_the_pitch_by_the_doppler_level_and_the_spatial_blend(float level, float blend, float sourceSpeed, float listenerSpeed, double hz)
    {
        // Far enough that the distance gain stays whole: the source moves along Z in front of the listener.
        var s = _rig.Source(AudioRig.Sine(500, 2f), new Vector3(0, 0, 50f), play: false);
        s.SpatialBlend = blend;
        // In 40 blocks the source or listener covers about 14.6 units, so the distance stays
        // between 35 and 65, well below 100.
        s.MinDistance = 100f;
        s.DopplerLevel = level;
        s.Play();
        // The time one player frame covers. Moving by speed * dt before each frame gives the
        // engine a steady speed to derive the shift from.
        var dt = Platform.Audio.AudioEngine.BlockFrames / (float)AudioRig.Rate;
        for (var frame = 0; frame < 40; frame++)
        {
            s.Transform.Position += new Vector3(0, 0, sourceSpeed * dt);
            _rig.Listener.Transform.Position += new Vector3(0, 0, listenerSpeed * dt);
            _rig.Player.RunFrames(1);
        }
        // Forty blocks are 20480 frames; without the first eight, exactly 16384 remain. One
        // crossing more or less is then about 2.9 Hz, within the 1 % allowed.
        Assert.InRange(AudioRig.Frequency(_rig.Left(8 * Platform.Audio.AudioEngine.BlockFrames, 16384)), hz * 0.99, hz * 1.01);
    }

    [Fact]
    public void Listener_movement_changes_the_level_during_play()
    {
        var s = _rig.Source(AudioRig.Sine(440, 2f), new Vector3(0, 0, 6f), play: false);
        s.SpatialBlend = 1f;
        s.RolloffMode = AudioRolloffMode.Linear;
        s.MinDistance = 2f;
        s.MaxDistance = 10f;
        // The listener later jumps 4 units within one frame of about 0.011 s, which as motion
        // would be some 375 units a second and would bend the pitch.
        s.DopplerLevel = 0f;
        s.Play();
        _rig.Run(0.1);
        // The distance drops from 6 to 2, which is MinDistance, so the gain rises from 0.5 to 1.
        _rig.Listener.Transform.Position = new Vector3(0, 0, 4f);
        var before = _rig.Output.Frames;
        _rig.Run(0.1);
        Assert.InRange(AudioRig.Peak(_rig.Left(before + Settle)), 0.99f, 1.01f);
    }
}
