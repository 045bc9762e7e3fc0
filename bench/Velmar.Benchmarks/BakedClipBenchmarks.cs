using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Benchmarks;

/// <summary>
/// 2,000 crowd units playing baked clips, advanced one frame: through the units' own frame update (clip
/// clock, frame callbacks, loop ends) against a plain loop that only moves their frame indices.
/// </summary>
[MemoryDiagnoser]
public class BakedClipBenchmarks
{
    private const int Units = 2000;
    private const float Dt = 1f / 60f;

    private HeadlessPlayer? _player;
    private AnimMap[] _units = Array.Empty<AnimMap>();
    private float[] _times = Array.Empty<float>();
    private int[] _frames = Array.Empty<int>();
    private int _fired;

    [GlobalSetup]
    public void Setup()
    {
        _player = HeadlessPlayer.Start(Dt);
        var material = new Material();
        _units = new AnimMap[Units];
        for (var i = 0; i < Units; i++)
        {
            var so = new SceneObject("unit" + i);
            so.SetActive(false);
            so.AddComponent<MeshRenderer>().SharedMaterial = material;
            var unit = _units[i] = so.AddComponent<AnimMap>();
            unit.nameList.AddRange(new[] { "stand", "run" });
            unit.timeList.AddRange(new[] { 1f + i % 7 * 0.1f, 0.8f });
            so.SetActive(true);
            // Two callbacks a pass, as a unit that plays a step sound and a hit would have.
            unit.SetFrameCall("run", 5, () => _fired++);
            unit.SetFrameCall("run", 18, () => _fired++);
            unit.ChangeAnim(i % 2 == 0 ? "run" : "stand");
        }
        _player.RunFrames(2);
        _times = Enumerable.Range(0, Units).Select(i => i * 0.001f).ToArray();
        _frames = new int[Units];
    }

    [GlobalCleanup]
    public void Cleanup() => _player?.Dispose();

    [Benchmark(Baseline = true)]
    public int PlainFrameIndices()
    {
        var sum = 0;
        for (var i = 0; i < _times.Length; i++)
        {
            var length = i % 2 == 0 ? 0.8f : 1f + i % 7 * 0.1f;
            var t = _times[i] + Dt;
            if (t > length) t -= length;
            _times[i] = t;
            sum += _frames[i] = (int)(t / length * length * 30f);
        }
        return sum;
    }

    [Benchmark]
    public void UnitsAdvanced()
    {
        foreach (var unit in _units) unit.Advance(Dt);
    }

    [Benchmark]
    public void EngineFrameOfUnits() => _player!.Step(Dt);
}
