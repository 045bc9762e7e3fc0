using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Platform.Json;

namespace Velmar.Benchmarks;

/// <summary>
/// The badge tree after one leaf's port fired, in a tree of 8 × 8 × 8 leaves under 73 menus: the lazy
/// passes next to recomputing every node, as a tree without dirty tracking would.
/// </summary>
[MemoryDiagnoser]
public class BadgeBenchmarks
{
    private bool _lit;

    [GlobalSetup]
    public void SetUp()
    {
        NotiCenter.RemoveAllEventListener();
        LRedPointCenter.Dispose();
        var tree = LRedPointCenter.Instance;
        for (var a = 0; a < 8; a++)
        {
            tree.AddRedPoint($"m{a}", null, [$"pm{a}"], "root");
            for (var b = 0; b < 8; b++)
            {
                tree.AddRedPoint($"m{a}.{b}", null, [$"pm{a}.{b}"], $"m{a}");
                for (var c = 0; c < 8; c++)
                {
                    var lit = a == 0 && b == 0 && c == 0;
                    tree.AddRedPoint($"l{a}.{b}.{c}", lit ? () => _lit : () => false, [$"leaf{a}.{b}.{c}"], $"m{a}.{b}");
                }
            }
        }
        tree.UpdateAllRedShow();
        tree.Update();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        NotiCenter.RemoveAllEventListener();
        LRedPointCenter.Dispose();
    }

    [Benchmark(Baseline = true)]
    public bool RecomputeEveryNode()
    {
        _lit = !_lit;
        LRedPointCenter.Instance.UpdateAllRedShow();
        LRedPointCenter.Instance.Update();
        return LRedPointCenter.Instance.IsRedPointActive("root");
    }

    [Benchmark]
    public bool OneLeafsPortThenUpdate()
    {
        _lit = !_lit;
        NotiCenter.DispatchEvent("leaf0.0.0", (JsonData?)null);
        LRedPointCenter.Instance.Update();
        return LRedPointCenter.Instance.IsRedPointActive("root");
    }
}

/// <summary>
/// Masking 100 words, letters spread up to one character apart, in a chat line of 400 characters: the
/// filter next to one regular expression per word, as a quick implementation would write it.
/// </summary>
[MemoryDiagnoser]
public class WordFilterBenchmarks
{
    private string[] _words = [];
    private Regex[] _patterns = [];
    private string _line = "";

    [GlobalSetup]
    public void SetUp()
    {
        var random = new Random(7);
        string Word(int length) => new(Enumerable.Range(0, length).Select(_ => (char)('a' + random.Next(26))).ToArray());
        _words = Enumerable.Range(0, 100).Select(i => Word(2 + i % 4)).ToArray();
        var parts = Enumerable.Range(0, 60).Select(i => i % 10 == 0 ? string.Join(".", _words[i].ToCharArray()) : Word(5));
        _line = string.Join(" ", parts);
        _patterns = _words.Select(w => new Regex(string.Join(".?", w.Select(c => Regex.Escape(c.ToString()))), RegexOptions.IgnoreCase | RegexOptions.Compiled)).ToArray();
    }

    [Benchmark(Baseline = true)]
    public string RegexPerWord()
    {
        var text = _line;
        foreach (var p in _patterns) text = p.Replace(text, m => new string('*', m.Length));
        return text;
    }

    [Benchmark]
    public string Filter()
    {
        WordFilter.filter(_line, out var result, filters: _words);
        return result;
    }
}
