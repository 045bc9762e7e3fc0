using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.Tween;

namespace Velmar.Benchmarks;

/// <summary>
/// Per-frame cost of many running tweens and frame timers, next to what one would write by hand: a
/// plain loop over the same number of delegates that each advance their own value. Every tween and
/// every timer calls one delegate of the same kind per frame (the tween's setter, the timer's update
/// callback), so both sides do the same work.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    [Params(10_000)]
    public int Count;

    private Action<float>[] _plain = Array.Empty<Action<float>>();
    private float[] _values = Array.Empty<float>();

    [GlobalSetup(Targets = new[] { nameof(PlainDelegates) })]
    public void SetUpPlain()
    {
        _values = new float[Count];
        _plain = new Action<float>[Count];
        for (var i = 0; i < Count; i++)
        {
            var index = i;
            var elapsed = 0f;
            _plain[i] = dt =>
            {
                elapsed += dt;
                _values[index] = elapsed / 1e6f;
            };
        }
    }

    [GlobalSetup(Targets = new[] { nameof(Tweens10000) })]
    public void SetUpTweens()
    {
        HeadlessPlayer.Start(1f / 60f);
        _values = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            var index = i;
            // Long enough never to finish during the run.
            Tweens.To(() => _values[index], v => _values[index] = v, 1f, 1e6f).SetEase(Ease.Linear);
        }
    }

    [GlobalSetup(Targets = new[] { nameof(Timers10000) })]
    public void SetUpTimers()
    {
        HeadlessPlayer.Start(1f / 60f);
        _values = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            var index = i;
            TimerManager.Get(1e6f).SetLoops(-1).OnUpdate(t => _values[index] = t.leftTime);
        }
        // The manager starts in its first frame.
        Player.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void CleanUp() => Player.Reset();

    [Benchmark(Baseline = true)]
    public void PlainDelegates()
    {
        var plain = _plain;
        for (var i = 0; i < plain.Length; i++) plain[i](1f / 60f);
    }

    /// <summary>One frame of the empty player plus the tween update.</summary>
    [Benchmark]
    public void Tweens10000() => Player.Step(1f / 60f);

    /// <summary>One frame of the empty player plus the timer pass.</summary>
    [Benchmark]
    public void Timers10000() => Player.Step(1f / 60f);
}
