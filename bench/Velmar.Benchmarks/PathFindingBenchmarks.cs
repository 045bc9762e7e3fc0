using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Platform.Engine;

namespace Velmar.Benchmarks;

/// <summary>
/// Both grid path finders on one 256 × 256 weighted grid (a fifth walls, a fifth dearer ground), each against
/// a textbook A* with a binary heap that solves the same queries under the same finder's costs: octile
/// distance, per-cell arrays filled afresh for every search. The finders' goal is to stay within 1.5 times
/// their baseline. The second finder gives up on long ways by design, so its queries are nearer pairs.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PathFindingBenchmarks
{
    private const int Size = 256;
    private const byte Dear = (byte)TiledEnum.Event;

    private AStarMapData _grid = null!;
    private AStar _finder = null!;
    private int[] _flatMap = null!;
    private MapAStart.Point[][] _matrix = null!;
    private readonly List<(int Sx, int Sy, int Ex, int Ey)> _farQueries = new();
    private readonly List<(int Sx, int Sy, int Ex, int Ey)> _nearQueries = new();

    private readonly float[] _g = new float[Size * Size];
    private readonly bool[] _closed = new bool[Size * Size];
    private readonly int[] _parent = new int[Size * Size];
    private readonly PriorityQueue<int, float> _heap = new();

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(2024);
        _grid = new AStarMapData(Size, Size);
        _flatMap = new int[Size * Size];
        for (var x = 0; x < Size; x++)
            for (var y = 0; y < Size; y++)
            {
                var roll = random.Next(100);
                var kind = roll < 20 ? (byte)TiledEnum.Wall : roll < 40 ? Dear : (byte)TiledEnum.Road;
                _grid.map[x, y] = kind;
                _flatMap[x * Size + y] = kind == (byte)TiledEnum.Wall ? 1 : kind == Dear ? 3 : 0;
            }
        _finder = new AStar(_grid, new Dictionary<byte, int> { [0] = 1, [Dear] = 3 });
        _matrix = MapAStart.GetPointsMatrixByIntMap(_flatMap, Size, Size);

        while (_farQueries.Count < 8)
        {
            var q = (random.Next(Size), random.Next(Size), random.Next(Size), random.Next(Size));
            if (Math.Abs(q.Item1 - q.Item3) + Math.Abs(q.Item2 - q.Item4) > 200 && FinderWay(q) > 0 && TextbookFinder(q) > 0) _farQueries.Add(q);
        }
        while (_nearQueries.Count < 8)
        {
            int sx = random.Next(8, Size - 40), sy = random.Next(8, Size - 40);
            var q = (sx, sy, sx + 20 + random.Next(10), sy + random.Next(-8, 9));
            if (SecondFinderWay(q) > 0 && TextbookSecond(q) > 0) _nearQueries.Add(q);
        }
    }

    [BenchmarkCategory("far ways"), Benchmark(Description = "grid finder")]
    public int GridFinder()
    {
        var n = 0;
        foreach (var q in _farQueries) n += FinderWay(q);
        return n;
    }

    [BenchmarkCategory("far ways"), Benchmark(Baseline = true, Description = "textbook A*")]
    public int TextbookForGridFinder()
    {
        var n = 0;
        foreach (var q in _farQueries) n += TextbookFinder(q);
        return n;
    }

    [BenchmarkCategory("near ways"), Benchmark(Description = "second finder")]
    public int SecondFinder()
    {
        var n = 0;
        foreach (var q in _nearQueries) n += SecondFinderWay(q);
        return n;
    }

    [BenchmarkCategory("near ways"), Benchmark(Baseline = true, Description = "textbook A*")]
    public int TextbookForSecondFinder()
    {
        var n = 0;
        foreach (var q in _nearQueries) n += TextbookSecond(q);
        return n;
    }

    private int FinderWay((int Sx, int Sy, int Ex, int Ey) q) =>
        _finder.GetWay(new Point(q.Sx, q.Sy), new Point(q.Ex, q.Ey)).Count;

    private int SecondFinderWay((int Sx, int Sy, int Ex, int Ey) q) =>
        MapAStart.GetWay(new Vector2Int(q.Sx, q.Sy), new Vector2Int(q.Ex, q.Ey), _matrix, out var way) ? way.Length : 0;

    // The grid finder's costs: 10 straight and 14 diagonal, times the kind's price.
    private int TextbookFinder((int Sx, int Sy, int Ex, int Ey) q) =>
        Textbook(q, (x, y, diagonal) => _grid.map[x, y] switch
        {
            0 => diagonal ? 14f : 10f,
            Dear => diagonal ? 42f : 30f,
            _ => -1f,
        }, 10f, 14f);

    // The second finder's costs: 1 straight and 1.4 diagonal, plus the cell's value where it is passable.
    private int TextbookSecond((int Sx, int Sy, int Ex, int Ey) q) =>
        Textbook(q, (x, y, diagonal) => _flatMap[x * Size + y] is var v && v != 1 ? (diagonal ? 1.4f : 1f) + v : -1f, 1f, 1.4f);

    /// <summary>A* with a binary heap and the octile distance; returns the number of cells of the way, 0 without one.</summary>
    private int Textbook((int Sx, int Sy, int Ex, int Ey) q, Func<int, int, bool, float> enter, float straight, float diagonal)
    {
        Array.Fill(_g, float.PositiveInfinity);
        Array.Clear(_closed);
        _heap.Clear();
        var start = q.Sx * Size + q.Sy;
        var goal = q.Ex * Size + q.Ey;
        _g[start] = 0f;
        _heap.Enqueue(start, 0f);
        while (_heap.TryDequeue(out var c, out _))
        {
            if (_closed[c]) continue;
            if (c == goal)
            {
                var n = 1;
                for (var at = goal; at != start; at = _parent[at]) n++;
                return n;
            }
            _closed[c] = true;
            int cx = c / Size, cy = c % Size;
            for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                {
                    if (dx == 0 && dy == 0) continue;
                    int nx = cx + dx, ny = cy + dy;
                    if ((uint)nx >= Size || (uint)ny >= Size) continue;
                    var n = nx * Size + ny;
                    if (_closed[n]) continue;
                    var cost = enter(nx, ny, dx != 0 && dy != 0);
                    if (cost < 0f) continue;
                    var g = _g[c] + cost;
                    if (g >= _g[n]) continue;
                    _g[n] = g;
                    _parent[n] = c;
                    int ax = Math.Abs(q.Ex - nx), ay = Math.Abs(q.Ey - ny);
                    _heap.Enqueue(n, g + straight * Math.Abs(ax - ay) + diagonal * Math.Min(ax, ay));
                }
        }
        return 0;
    }
}
