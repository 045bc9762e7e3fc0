/*
 * Compares stepping the engine over many Ticker behaviours with calling Tick directly on as many
 * Counter objects. Both sides do one increment per item, so the gap between EngineFrame and
 * PlainLoop is what the engine adds around that work.
 */
using BenchmarkDotNet.Attributes;
using Platform.Engine;

namespace Velmar.Benchmarks;

/// <summary>Cost of one frame with many per-frame components, against a plain loop over the same work.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessPlayer? _player;
    private Counter[] _plain = Array.Empty<Counter>();

    [Params(1000, 10000)]
    public int Components;

    public sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected override void OnFrame() => Ticks++;
    }

    public sealed class Counter
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _player = HeadlessPlayer.Start();
        for (var i = 0; i < Components; i++) new SceneObject("t" + i).AddComponent<Ticker>();
        // Two frames run first, so work done once for new components is not timed.
        _player.RunFrames(2);
        _plain = Enumerable.Range(0, Components).Select(_ => new Counter()).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _player?.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        foreach (var c in _plain) c.Tick();
    }

    [Benchmark]
    public void EngineFrame() => _player!.Step(1f / 60f);
}
