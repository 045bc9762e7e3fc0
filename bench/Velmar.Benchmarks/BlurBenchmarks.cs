using BenchmarkDotNet.Attributes;
using Platform.Engine;

namespace Velmar.Benchmarks;

/// <summary>
/// The pop-up background blur on the main thread: two rounds of running-mean passes over a 540 × 1080
/// capture (half the reference size, radii 36 along rows and 21 along columns), against the plain box
/// mean one would write instead, which sums every window afresh.
/// </summary>
public class BlurBenchmarks
{
    private const int Width = 540, Height = 1080;

    private Color[] _source = [];
    private Color[] _work = [];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        _source = new Color[Width * Height];
        for (var i = 0; i < _source.Length; i++) _source[i] = new Color(random.NextSingle(), random.NextSingle(), random.NextSingle());
        _work = new Color[_source.Length];
    }

    [Benchmark(Baseline = true)]
    public void PlainBoxMean()
    {
        Array.Copy(_source, _work, _source.Length);
        var line = new Color[Math.Max(Width, Height)];
        for (var round = 0; round < 2; round++)
        {
            Box(_work, line, Height, Width, Width / 15, (row, j) => row * Width + j);
            Box(_work, line, Width, Height, Height / 50, (column, j) => j * Width + column);
        }
    }

    private static void Box(Color[] p, Color[] line, int lines, int length, int r, Func<int, int, int> index)
    {
        for (var l = 0; l < lines; l++)
        {
            for (var j = 0; j < length; j++)
            {
                var sum = new Color(0f, 0f, 0f, 0f);
                int from = Math.Max(0, j - r), to = Math.Min(length - 1, j + r);
                for (var k = from; k <= to; k++) sum += p[index(l, k)];
                line[j] = (sum / (to - from + 1)).WithAlpha(1f);
            }
            for (var j = 0; j < length; j++) p[index(l, j)] = line[j];
        }
    }

    [Benchmark]
    public void RunningMean()
    {
        Array.Copy(_source, _work, _source.Length);
        for (var round = 0; round < 2; round++)
        {
            GaoSiTex.BlurHorizontal(_work, Width, Height);
            GaoSiTex.BlurVertical(_work, Width, Height);
        }
    }
}
