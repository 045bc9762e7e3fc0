namespace Platform.Audio;

/// <summary>
/// Where mixed sound goes: interleaved stereo floats in fixed blocks, written by the thread that mixes (a
/// device's mixer thread, or the one that advances a clocked output).
/// A real-time output (a sound device) paces the mixer through <see cref="FramesWanted"/>; any other
/// output is paced by the frame clock, so sound time follows the player's clock.
/// </summary>
public interface IAudioOutput : IDisposable
{
    int SampleRate { get; }

    /// <summary>True for a device that consumes sound at its own pace.</summary>
    bool IsRealTime { get; }

    /// <summary>How many frames a real-time output can take now; ignored for clocked outputs.</summary>
    int FramesWanted { get; }

    /// <summary>Takes one block of interleaved stereo samples. Called on the mixing thread only.</summary>
    void Write(ReadOnlySpan<float> interleavedStereo);
}
