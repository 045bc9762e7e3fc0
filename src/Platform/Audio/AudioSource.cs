using System.Numerics;
using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// Plays a clip on its object. Parameters take effect at the end of the frame, when the engine hands them
/// to the mixer; play, stop, pause and seek are handed over at once. The play position and the end of a
/// play come back from the mixer, so <see cref="IsPlaying"/> turns false once the mixed sound has reached
/// the end (or while paused).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private enum PlayState { Stopped, Playing, Paused }

    /// <summary>Speed of sound for the Doppler shift, in world units per second.</summary>
    private const float SpeedOfSound = 343f;

    private readonly Voice _voice = new();
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _doppler = 1f;
    private int _priority = 128;
    private bool _loop;
    private bool _mute;
    private PlayState _state;
    private int _token;
    private bool _destroyWhenDone;
    private Vector3 _lastPosition;
    private bool _haveLastPosition;

    /// <summary>Linear gain of the last hand-over; orders voices of equal priority when some must go unheard.</summary>
    internal float Audibility;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
            lock (AudioEngine.Gate)
            {
                _voice.Data = value?.Data;
                _voice.Channels = value?.Channels ?? 1;
                _voice.SeekFrame = -1;
            }
        }
    }

    /// <summary>Linear gain, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time. 0 to 3.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? _pitch : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            lock (AudioEngine.Gate) _voice.Loop = value;
        }
    }

    /// <summary>Silences the source; it keeps playing and its position keeps moving.</summary>
    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>Left (−1) to right (+1) for the 2D part of the sound.</summary>
    public float StereoPan
    {
        get => _pan;
        set => _pan = float.IsNaN(value) ? _pan : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>0: plain 2D; 1: fully placed in the world around the listener; in between, a mix.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? _spatialBlend : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 (most important) to 256; when more voices play than are mixed, the highest numbers go unheard first.</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 256);
    }

    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? _minDistance : Math.Max(0f, value);
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? _maxDistance : Math.Max(0f, value);
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Used with <see cref="AudioRolloffMode.Custom"/>.</summary>
    public AudioRolloffCurve? CustomRolloffCurve { get; set; }

    /// <summary>How strongly relative motion shifts the pitch (0: not at all, 1: physically), 0 to 5.</summary>
    public float DopplerLevel
    {
        get => _doppler;
        set => _doppler = float.IsNaN(value) ? _doppler : Math.Clamp(value, 0f, 5f);
    }

    /// <summary>The mixer group the sound goes through; null for the engine's master.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>True from <see cref="Play"/> until the mixed sound ends or is stopped; false while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_state != PlayState.Playing) return false;
            lock (AudioEngine.Gate) return _voice.FinishedToken != _token;
        }
    }

    /// <summary>Play position in seconds. Setting it beyond the clip's length is refused with a warning.</summary>
    public float Time
    {
        get => _clip == null ? 0f : (float)(PositionFrames() / _clip.Frequency);
        set
        {
            if (_clip == null || float.IsNaN(value)) return;
            Seek(Math.Max(0.0, value) * _clip.Frequency, value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
    }

    /// <summary>Play position in sample frames of the clip.</summary>
    public int TimeSamples
    {
        get => (int)PositionFrames();
        set
        {
            if (_clip == null) return;
            Seek(Math.Max(0, value), value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " samples");
        }
    }

    /// <summary>Starts the clip from the position last set (0 after a stop or an end). Restarts a playing source.</summary>
    public void Play() => Start(-1);

    /// <summary>
    /// As <see cref="Play"/>, but the sound begins on the sample frame of real time <paramref name="realTime"/>
    /// (the frame clock's <see cref="FrameClock.RealtimeSinceStartupAsDouble"/>): until then the source plays
    /// silence and holds its position. When that frame is already mixed (a late call), it starts at once from
    /// as far into the clip as it would have reached, so that sounds meant to go together stay together.
    /// </summary>
    public void PlayScheduled(double realTime) => Start(AudioEngine.FrameAt(realTime));

    /// <summary>
    /// Ends the present play on the sample frame of real time <paramref name="realTime"/>, with a fade of a
    /// few samples just before it, so that a play scheduled there takes over without a gap or a click. Until
    /// then the source plays on; <see cref="IsPlaying"/> turns false once the end is mixed.
    /// </summary>
    public void StopScheduled(double realTime)
    {
        if (_state == PlayState.Stopped) return;
        var frame = AudioEngine.FrameAt(realTime);
        lock (AudioEngine.Gate) _voice.StopFrame = frame;
    }

    private void Start(long startFrame)
    {
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"Audio source \"{Name}\" cannot play while it is disabled or inactive.");
            return;
        }
        if (_clip == null || !_clip.IsAlive()) return;
        _state = PlayState.Playing;
        _token++;
        _haveLastPosition = false;
        lock (AudioEngine.Gate)
        {
            _voice.Data = _clip.Data;
            _voice.Channels = _clip.Channels;
            _voice.Loop = _loop;
            _voice.PlayToken = _token;
            _voice.StartFrame = startFrame;
            _voice.StopFrame = -1;
            _voice.Running = true;
        }
        AudioEngine.AddSource(this, _voice);
        AudioEngine.PushParameters();
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        lock (AudioEngine.Gate)
        {
            _voice.Running = false;
            _voice.SeekFrame = -1;
            _voice.Position = 0;
        }
        if (_state == PlayState.Stopped) return;
        _state = PlayState.Stopped;
        AudioEngine.RemoveSource(this, _voice);
    }

    /// <summary>Holds the position; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (_state != PlayState.Playing) return;
        _state = PlayState.Paused;
        lock (AudioEngine.Gate) _voice.Running = false;
    }

    public void UnPause()
    {
        if (_state != PlayState.Paused) return;
        _state = PlayState.Playing;
        lock (AudioEngine.Gate) _voice.Running = true;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once, fully 3D, at a world position, on an object of its own that is
    /// destroyed when the sound ends. Returns the source (null without a clip).
    /// </summary>
    public static AudioSource? PlayAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null || !clip.IsAlive()) return null;
        var host = new SceneObject("One shot audio");
        host.Transform.Position = position;
        var source = host.AddComponent<AudioSource>();
        source._destroyWhenDone = true;
        source.Clip = clip;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.Play();
        if (!source.IsPlaying) Destroy(host);
        return source;
    }

    // ---- life cycle ---------------------------------------------------------------------------------

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    // ---- engine side ------------------------------------------------------------------------------

    private double PositionFrames()
    {
        lock (AudioEngine.Gate)
        {
            if (_voice.SeekFrame >= 0) return _voice.SeekFrame;
            if (_state == PlayState.Stopped || _voice.FinishedToken == _token) return 0;
            return _voice.Position;
        }
    }

    private void Seek(double frame, string shown)
    {
        var clip = _clip!;
        if (frame >= clip.Samples)
        {
            EngineLog.Warning($"Audio source \"{Name}\": position {shown} is beyond the clip \"{clip.Name}\" ({clip.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)} s); the position is kept.");
            return;
        }
        lock (AudioEngine.Gate) _voice.SeekFrame = frame;
    }

    /// <summary>Computes what the mixer needs from this frame's state (under the gate).</summary>
    internal void PushParameters(Vector3 listenerPosition, Quaternion listenerRotation, Vector3 listenerVelocity, float dt, int sampleRate)
    {
        var clip = _clip;
        if (clip == null || clip.IsDestroyed)
        {
            _voice.GainLeft = _voice.GainRight = 0f;
            _voice.Step = 0;
            Audibility = 0f;
            return;
        }

        var gain = _mute ? 0f : _volume;
        var pan = _pan;
        var doppler = 1f;
        if (_spatialBlend > 0f)
        {
            var position = Transform.Position;
            var delta = position - listenerPosition;
            var distance = delta.Length();
            var pan3d = 0f;
            if (distance > 1e-4f)
            {
                var local = Vector3.Transform(delta, Quaternion.Inverse(listenerRotation));
                pan3d = Math.Clamp(local.X / distance, -1f, 1f);
            }
            gain *= 1f + (Attenuation(distance) - 1f) * _spatialBlend;
            pan += (pan3d - pan) * _spatialBlend;

            if (_doppler > 0f && dt > 0f && _haveLastPosition && distance > 1e-4f)
            {
                var toSource = delta / distance;
                var sourceVelocity = (position - _lastPosition) / dt;
                var listenerTowards = Math.Clamp(Vector3.Dot(listenerVelocity, toSource), -SpeedOfSound * 0.5f, SpeedOfSound * 0.5f);
                var sourceAway = Math.Clamp(Vector3.Dot(sourceVelocity, toSource), -SpeedOfSound * 0.5f, SpeedOfSound * 0.5f);
                var shift = (SpeedOfSound + listenerTowards) / (SpeedOfSound + sourceAway);
                doppler = Math.Clamp(1f + (shift - 1f) * _doppler * _spatialBlend, 0.25f, 4f);
            }
            _lastPosition = position;
            _haveLastPosition = true;
        }

        var group = OutputGroup;
        var routed = group != null && !group.Mixer.IsDestroyed;
        var (left, right) = PanGains(pan, clip.Channels);
        Audibility = gain;
        _voice.GainLeft = left * gain;
        _voice.GainRight = right * gain;
        _voice.Loop = _loop;
        _voice.Bus = routed ? group!.Bus : null;
        _voice.Step = (double)clip.Frequency / sampleRate * _pitch * doppler * (routed ? group!.ChainPitch() : 1f);
    }

    /// <summary>Distance gain of the 3D part, 0 to 1.</summary>
    internal float Attenuation(float distance)
    {
        var min = Math.Max(_minDistance, 1e-4f);
        var max = Math.Max(_maxDistance, min);
        switch (RolloffMode)
        {
            case AudioRolloffMode.Linear:
                if (distance <= min) return 1f;
                if (distance >= max) return 0f;
                return 1f - (distance - min) / (max - min);
            case AudioRolloffMode.Custom when CustomRolloffCurve != null:
                return CustomRolloffCurve.Evaluate(distance);
            default:
                return distance <= min ? 1f : min / Math.Min(distance, max);
        }
    }

    /// <summary>
    /// Per-side gains for a pan position. Mono follows an equal-power curve scaled so that the centre is
    /// full on both sides; stereo turns the far side down.
    /// </summary>
    internal static (float Left, float Right) PanGains(float pan, int channels)
    {
        if (channels >= 2) return pan < 0f ? (1f, 1f + pan) : (1f - pan, 1f);
        var angle = (pan + 1f) * MathF.PI / 4f;
        return (MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle)), MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle)));
    }

    internal void SetVirtual(bool value) => _voice.Virtual = value;

    /// <summary>After a block was mixed: a play that reached its end becomes stopped.</summary>
    internal void AfterMix()
    {
        bool ended;
        lock (AudioEngine.Gate) ended = _state == PlayState.Playing && _voice.FinishedToken == _token;
        if (_clip == null || _clip.IsDestroyed) ended = _state != PlayState.Stopped;
        if (!ended) return;
        Stop();
        if (_destroyWhenDone && SceneObject.IsAlive()) Destroy(SceneObject);
    }
}
