using Platform.Engine;

namespace Velmar.Tests.world.pathfinding;

public sealed partial class MapAStartTests
{
    /// <summary>
    /// The finder's rules written the plain way, on arrays of its own: the open list walked in the order its
    /// cells were first reached for every pick, taking a cell whenever its F is at most the best so far.
    /// Gives the result, the way, and what is left open and closed, as coordinate lists.
    /// </summary>
    private static (bool Found, string Way, string Open, string Closed) RulesByHand(
        int[] map, int nx, int ny, (int X, int Y) s, (int X, int Y) e, int maxF)
    {
        const float unreached = 2147483648f;
        var fromStart = Enumerable.Repeat(unreached, nx * ny).ToArray();
        var toEnd = new int[nx * ny];
        var f = new float[nx * ny];
        var last = new int[nx * ny];
        var isOpen = new bool[nx * ny];
        var isClosed = new bool[nx * ny];
        var open = new List<int>();
        var closed = new List<int>();
        string Cells(IEnumerable<int> cells) => string.Join(" ", cells.Select(c => $"{c / ny},{c % ny}"));
        (bool, string, string, string) Failed() => (false, "", Cells(open), Cells(closed));

        void Refresh(int p, float cost, int from)
        {
            if (!isOpen[p])
            {
                open.Add(p);
                isOpen[p] = true;
            }
            toEnd[p] += Math.Abs(e.X - p / ny) + Math.Abs(e.Y - p % ny);
            if (cost > fromStart[p]) return;
            fromStart[p] = cost;
            f[p] = toEnd[p] + cost + map[p];
            last[p] = from;
        }

        if (s.X < 0 || s.X >= nx || s.Y < 0 || s.Y >= ny) return Failed();
        var start = s.X * ny + s.Y;
        Refresh(start, 0f, start);
        var givenUp = false;
        while (true)
        {
            if (open.Count == 0 || givenUp) return Failed();
            var best = open[0];
            var min = unreached;
            foreach (var p in open)
            {
                if (f[p] > min) continue;
                min = f[p];
                best = p;
            }
            if (f[best] > maxF) givenUp = true;
            int bx = best / ny, by = best % ny;
            if ((bx, by) == e) break;
            foreach (var (dx, dy, step) in new[] { (-1, -1, 1.4f), (-1, 1, 1.4f), (1, -1, 1.4f), (1, 1, 1.4f), (-1, 0, 1f), (1, 0, 1f), (0, -1, 1f), (0, 1, 1f) })
            {
                int x = bx + dx, y = by + dy;
                if (x < 0 || x >= nx || y < 0 || y >= ny) continue;
                var n = x * ny + y;
                if (isClosed[n] || !(map[n] == 0 || map[n] > 1)) continue;
                Refresh(n, fromStart[best] + step, best);
            }
            closed.Add(best);
            open.Remove(best);
            isOpen[best] = false;
            isClosed[best] = true;
        }
        var way = new List<int> { e.X * ny + e.Y };
        while (way[^1] != start) way.Add(last[way[^1]]);
        way.Reverse();
        return (true, Cells(way), Cells(open), Cells(closed));
    }

    [Theory]
    // Free ground, walls and dearer ground.
    [InlineData(11, 100, false)]
    // Values near the largest integer rank above 2 to the power 31, where the first open cell is taken.
    [InlineData(12, 100, true)]
    // No ranking limit: searches run over whole grids.
    [InlineData(13, int.MaxValue, false)]
    [InlineData(14, int.MaxValue, true)]
    public void Every_search_answers_as_the_rules_walked_by_hand(int seed, int maxF, bool hugeValues)
    {
        var random = new Random(seed);
        var saved = MapAStart.MaxF;
        MapAStart.MaxF = maxF;
        try
        {
            var searches = 0;
            var found = 0;
            for (var grid = 0; grid < 80; grid++)
            {
                int nx = random.Next(1, 32), ny = random.Next(1, 32);
                var map = new int[nx * ny];
                for (var i = 0; i < map.Length; i++)
                {
                    map[i] = random.Next(100) switch
                    {
                        < 55 => 0,
                        < 75 => 1,
                        < 93 => random.Next(2, 6),
                        < 96 => -random.Next(1, 4),
                        _ => hugeValues ? int.MaxValue - random.Next(300) : 0,
                    };
                }
                // One matrix answers several searches in turn, as scripts use it.
                var points = MapAStart.GetPointsMatrixByIntMap(map, nx, ny);
                for (var q = 0; q < 5; q++)
                {
                    // Now and then a start or an end just outside the grid.
                    var s = (random.Next(-1, nx + 1), random.Next(ny));
                    var e = (random.Next(nx + 1), random.Next(-1, ny));
                    var expected = RulesByHand(map, nx, ny, s, e, maxF);
                    var ok = MapAStart.GetWay(new Vector2Int(s.Item1, s.Item2), new Vector2Int(e.Item1, e.Item2), points, out var way);
                    var actual = (ok, ok ? Cells(way) : "", string.Join(" ", MapAStart.open.Select(p => $"{p.x},{p.y}")),
                        string.Join(" ", MapAStart.closed.Select(p => $"{p.x},{p.y}")));
                    var context = $"grid {grid} ({nx} x {ny}), {s} to {e}: ";
                    Assert.Equal(context + expected, context + actual);
                    if (!ok) Assert.Equal(Enumerable.Repeat(Vector2Int.Zero, 100), way);
                    searches++;
                    if (ok) found++;
                }
            }
            Assert.True(found > searches / 10, $"{found} of {searches} searches found a way");
        }
        finally
        {
            MapAStart.MaxF = saved;
        }
    }
}
