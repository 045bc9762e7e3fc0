/*
 * Collects the written blocks in one growing float array, of which the first _count floats are in
 * use. Write appends to that prefix, and Frames, ToArray, Channel and ToWav read from it. Each
 * access to the array or the count holds _gate, so a reader on another thread sees whole writes
 * and never an array that is being replaced.
 */
namespace Platform.Audio;

/// <summary>Keeps everything mixed in memory (tests and diagnostics); paced by the frame clock.</summary>
public sealed class MemoryAudioOutput : IAudioOutput
{
    private readonly object _gate = new();
    private float[] _samples;
    private int _count;

    public MemoryAudioOutput(int sampleRate = 48000, int initialSeconds = 2)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        // An initialSeconds below 1 counts as 1; the defaults give 2 × 48000 × 2 = 192000 floats.
        _samples = new float[Math.Max(1, initialSeconds) * sampleRate * 2];
    }

    public int SampleRate { get; }
    public bool IsRealTime => false;
    public int FramesWanted => 0;

    /// <summary>Stereo frames held.</summary>
    public int Frames
    {
        get { lock (_gate) return _count / 2; }
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        lock (_gate)
        {
            // Growth at least doubles the array, which keeps repeated small writes from copying
            // everything each time; a block larger than that gets exactly the room it needs.
            if (_count + interleavedStereo.Length > _samples.Length)
                Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _count + interleavedStereo.Length));
            interleavedStereo.CopyTo(_samples.AsSpan(_count));
            _count += interleavedStereo.Length;
        }
    }

    /// <summary>A copy of the interleaved stereo samples held.</summary>
    public float[] ToArray()
    {
        lock (_gate) return _samples.AsSpan(0, _count).ToArray();
    }

    /// <summary>One channel (0 left, 1 right) of the frames from <paramref name="startFrame"/> on.</summary>
    public float[] Channel(int channel, int startFrame = 0, int frames = int.MaxValue)
    {
        lock (_gate)
        {
            var total = _count / 2;
            // A start past the end becomes total, which makes n zero and the result empty.
            startFrame = Math.Clamp(startFrame, 0, total);
            var n = (int)Math.Min(frames, (long)total - startFrame);
            var result = new float[n];
            // Samples are interleaved, so frame 3 of channel 1 is at index 7.
            for (var i = 0; i < n; i++) result[i] = _samples[(startFrame + i) * 2 + channel];
            return result;
        }
    }

    public void Clear()
    {
        // The array keeps its size, and later writes overwrite the old samples.
        lock (_gate) _count = 0;
    }

    public byte[] ToWav(bool asFloat = true)
    {
        lock (_gate) return WavCodec.Encode(_samples.AsSpan(0, _count), 2, SampleRate, asFloat);
    }

    public void Dispose() { }
}
