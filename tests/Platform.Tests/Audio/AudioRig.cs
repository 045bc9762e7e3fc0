/*
 * Gives audio tests a running player, an in-memory output and one listener, then measures what was
 * mixed. A test adds sources with Source, advances time with Run and reads the result through Left
 * and Right, which the static helpers reduce to a level or a pitch. Frame numbers count from the
 * opening of the output, so a reading after a change starts at the Output.Frames noted before it.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Engine;

namespace Platform.Tests.Audio;

/// <summary>A fresh player mixing into memory at 48 kHz, with signal helpers.</summary>
internal sealed class AudioRig : IDisposable
{
    public const int Rate = 48000;

    public AudioRig()
    {
        // One player frame lasts exactly as long as one mix block, so running n frames mixes n
        // blocks.
        Player = HeadlessPlayer.Start(AudioEngine.BlockFrames / (float)Rate);
        Output = new MemoryAudioOutput(Rate);
        AudioEngine.Open(Output);
        var listener = new SceneObject("Listener");
        Listener = listener.AddComponent<AudioListener>();
    }

    public HeadlessPlayer Player { get; }
    public MemoryAudioOutput Output { get; }
    public AudioListener Listener { get; }

    public static AudioClip Sine(float hz, float seconds, int channels = 1, float amplitude = 1f, int rate = Rate)
    {
        var frames = (int)(seconds * rate);
        var data = new float[frames * channels];
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++)
                data[i * channels + c] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return AudioClip.FromSamples($"sine {hz}", data, channels, rate);
    }

    /// <summary>
    /// Pass play: false to set blend, distances or pan before the first block is mixed.
    /// </summary>
    public AudioSource Source(AudioClip clip, Vector3? position = null, bool play = true)
    {
        var so = new SceneObject("Source");
        if (position != null) so.Transform.Position = position.Value;
        var s = so.AddComponent<AudioSource>();
        s.Clip = clip;
        if (play) s.Play();
        return s;
    }

    /// <summary>Runs frames until about <paramref name="seconds"/> of sound are mixed.</summary>
    public void Run(double seconds)
    {
        // Rounds up to whole blocks: with 512 frames each, 0.15 s is 14.06 blocks, so 15 are run.
        var frames = (int)Math.Ceiling(seconds * Rate / AudioEngine.BlockFrames);
        Player.RunFrames(frames);
    }

    public float[] Left(int from = 0, int count = int.MaxValue) => Output.Channel(0, from, count);
    public float[] Right(int from = 0, int count = int.MaxValue) => Output.Channel(1, from, count);

    /// <summary>
    /// Max throws on an empty array, hence the guard.
    /// </summary>
    public static float Peak(float[] s) => s.Length == 0 ? 0f : s.Max(MathF.Abs);

    public static float Rms(float[] s) => s.Length == 0 ? 0f : MathF.Sqrt(s.Sum(x => x * x) / s.Length);

    /// <summary>Rising zero crossings per second.</summary>
    public static double Frequency(float[] s)
    {
        var crossings = 0;
        for (var i = 1; i < s.Length; i++)
            if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        // A sine crosses upwards once a cycle, so a miscount of one shifts the result by Rate /
        // length.
        return crossings * (double)Rate / s.Length;
    }

    public void Dispose() => Player.Dispose();
}
