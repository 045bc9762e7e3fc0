namespace Platform.Audio;

/// <summary>Output used when there is no sound device: nothing is heard, but sources advance with the frame clock.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private long _frames;

    public NullAudioOutput(int sampleRate = 48000)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }
    public bool IsRealTime => false;
    public int FramesWanted => 0;

    /// <summary>Frames mixed and dropped so far.</summary>
    public long FramesWritten => Interlocked.Read(ref _frames);

    public void Write(ReadOnlySpan<float> interleavedStereo) => Interlocked.Add(ref _frames, interleavedStereo.Length / 2);

    public void Dispose() { }
}
