using Platform.Audio;
using Platform.Engine;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// Plays the engine's mix through a raylib audio stream (32-bit float stereo). The mixer thread fills a
/// staging buffer of two blocks and hands it to the stream whenever the stream has played one of its
/// buffers. Made with <see cref="TryOpen"/>, which answers null when no sound device can be opened.
/// </summary>
public sealed unsafe class AudioStreamOutput : IAudioOutput
{
    private const int StreamFrames = AudioEngine.BlockFrames * 2;

    private readonly float[] _staging = new float[StreamFrames * 2];
    private readonly bool _ownsDevice;
    private AudioStream _stream;
    private int _staged;
    private bool _open = true;

    private AudioStreamOutput(AudioStream stream, int sampleRate, bool ownsDevice)
    {
        _stream = stream;
        SampleRate = sampleRate;
        _ownsDevice = ownsDevice;
    }

    /// <summary>
    /// Opens the sound device (unless the window already did) and a stream on it; null, with a log line,
    /// when either fails. Give the result to <see cref="AudioEngine.Open"/>.
    /// </summary>
    public static AudioStreamOutput? TryOpen(int sampleRate = 48000)
    {
        var owns = false;
        try
        {
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Raylib_cs.Raylib.InitAudioDevice();
                owns = true;
            }
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                EngineLog.Warning("No sound device could be opened; sound is mixed but not heard.");
                return null;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            var stream = Raylib_cs.Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                EngineLog.Warning("The sound device refused a float stereo stream; sound is mixed but not heard.");
                if (owns) Raylib_cs.Raylib.CloseAudioDevice();
                return null;
            }
            Raylib_cs.Raylib.PlayAudioStream(stream);
            return new AudioStreamOutput(stream, sampleRate, owns);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            EngineLog.Warning($"Sound output unavailable: {ex.Message}");
            return null;
        }
    }

    public int SampleRate { get; }

    public bool IsRealTime => true;

    public int FramesWanted
    {
        get
        {
            if (!_open) return 0;
            if (_staged == StreamFrames)
            {
                if (!Raylib_cs.Raylib.IsAudioStreamProcessed(_stream)) return 0;
                Flush();
            }
            return StreamFrames - _staged;
        }
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (!_open) return;
        var frames = Math.Min(interleavedStereo.Length / 2, StreamFrames - _staged);
        interleavedStereo[..(frames * 2)].CopyTo(_staging.AsSpan(_staged * 2));
        _staged += frames;
        if (_staged == StreamFrames && Raylib_cs.Raylib.IsAudioStreamProcessed(_stream)) Flush();
    }

    private void Flush()
    {
        fixed (float* p = _staging) Raylib_cs.Raylib.UpdateAudioStream(_stream, p, StreamFrames);
        _staged = 0;
    }

    /// <summary>Stops and frees the stream, and the device when this output opened it. Called by the engine after its mixer thread stopped.</summary>
    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib_cs.Raylib.StopAudioStream(_stream);
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        _stream = default;
        if (_ownsDevice && Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.CloseAudioDevice();
    }
}
