using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Audio;
using Platform.Engine;

/// <summary>
/// Cost of the software mixer: one second of sound with 64 looping voices (varied pitch, half of them 3D),
/// straight to the master (baseline) and through three groups with a low-pass. The mean time of one
/// operation divided by one second is the share of one core the mixer takes (goal: under 5%).
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private HeadlessPlayer _player = null!;

    [Params(false, true)]
    public bool ThroughGroups;

    [GlobalSetup]
    public void Setup()
    {
        _player = HeadlessPlayer.Start();
        EngineLog.ConsoleOutput = false;
        AudioEngine.Open(new NullAudioOutput(48000));
        var mixer = AudioMixer.FromJson("bench", """
            { "groups": { "name": "Master", "children": [
                { "name": "SFX", "volume": -3, "lowPass": 8000 },
                { "name": "Music", "volume": -6 } ] } }
            """);
        var groups = new[] { mixer.Root, mixer.Groups[1], mixer.Groups[2] };
        var clip = AudioClip.FromSamples("tone", Enumerable.Range(0, 48000).Select(i => MathF.Sin(i * 0.05f) * 0.1f).ToArray(), 1, 44100);
        var listener = new SceneObject("listener");
        listener.AddComponent<AudioListener>();
        for (var i = 0; i < 64; i++)
        {
            var so = new SceneObject("voice " + i);
            so.Transform.Position = new Vector3(i % 8, 0, i / 8);
            var s = so.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.Pitch = 0.75f + i % 5 * 0.125f;
            s.SpatialBlend = i % 2;
            s.OutputGroup = ThroughGroups ? groups[i % 3] : null;
            s.Play();
        }
        AudioEngine.MaxRealVoices = 64;
        AudioEngine.PushParameters();
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark]
    public void MixOneSecond() => AudioEngine.Advance(1.0);
}
