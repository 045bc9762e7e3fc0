/*
 * Checks whole MapAStart searches: exact ways on small maps, failures, the ranking limit, the
 * building of matrices and random maps judged by ReferenceSearch. Columns turns digit strings into
 * the flat map, where cell (x, y) sits at x * ny + y, and GetWay takes either that map or a matrix
 * built from it. A way found includes both the start and the end. The boolean result tells
 * success, since a failed search still fills the out array.
 */
using Platform.Engine;

namespace Velmar.Tests.world.pathfinding;

public sealed partial class MapAStartTests
{
    /// <summary>A flat map from columns of digits: column x lists the values of y = 0, 1, ... (the map's own order).</summary>
    private static (int[] Map, int Nx, int Ny) Columns(params string[] columns) =>
        (columns.SelectMany(c => c.Select(ch => ch - '0')).ToArray(), columns.Length, columns[0].Length);

    private static string Cells(Vector2Int[] way) => string.Join(" ", way.Select(p => $"{p.X},{p.Y}"));

    /// <summary>
    /// Damping plays no part in this cost: a cell of value 3 costs the same 1 or 1.4 to enter as
    /// free ground. So the reference measures length, while the finder also weighs damping.
    /// </summary>
    private static Func<int, int, bool, double?> Steps(int[] map, int ny) =>
        (x, y, diagonal) => map[x * ny + y] is var v && (v == 0 || v > 1) ? (diagonal ? 1.4 : 1.0) : null;

    public static TheoryData<string, string[], int, int, int, int, string> Ways => new()
    {
        { "free diagonal", new[] { "000", "000", "000" }, 0, 0, 2, 2, "0,0 1,1 2,2" },
        { "start is the end", new[] { "000", "000" }, 1, 1, 1, 1, "1,1" },
        { "round the walls", new[] { "00000", "01110", "00010", "11010", "00010" }, 0, 0, 4, 0, "0,0 1,0 2,1 3,2 4,1 4,0" },
        // A cell refreshed often ranks worse: with the plain distance the way would run 4,2 4,3 instead.
        {
            "repeated refreshes rank worse", new[] { "0100000", "0100000", "0100011", "0110011", "1000001", "1100101", "0100110" },
            0, 0, 6, 6, "0,0 1,0 2,0 3,0 4,1 5,2 5,3 4,4 5,5 6,6"
        },
        { "damping is passable", new[] { "050", "151", "000" }, 0, 0, 2, 2, "0,0 1,1 2,2" },
        // Round the middle wall either way costs the same: of the equal cells 1,0 and 1,2 the one reached last wins.
        { "a tie goes to the last of equal cells", new[] { "000", "010", "000" }, 0, 1, 2, 1, "0,1 1,2 2,1" },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Ways_follow_the_search_rules(string name, string[] columns, int sx, int sy, int ex, int ey, string expected)
    {
        var (map, nx, ny) = Columns(columns);
        Assert.True(MapAStart.GetWay(new Vector2Int(sx, sy), new Vector2Int(ex, ey), map, nx, ny, out var way), name);
        Assert.Equal(expected, Cells(way));
    }

    /// <summary>
    /// The character '/' comes just before '0', so Columns turns it into -1, a value that cannot be
    /// entered.
    /// </summary>
    public static TheoryData<string, string[], int, int, int, int> NoWays => new()
    {
        { "walled in", new[] { "010", "110", "000" }, 0, 0, 2, 2 },
        { "blocked end", new[] { "000", "001" }, 0, 0, 1, 2 },
        { "negative end", new[] { "00", "0/" }, 0, 0, 1, 1 },
        { "end outside", new[] { "00", "00" }, 0, 0, 5, 0 },
        { "start outside", new[] { "00", "00" }, -1, 0, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(NoWays))]
    public void Failures_give_false_and_a_hundred_zero_pairs(string name, string[] columns, int sx, int sy, int ex, int ey)
    {
        var (map, nx, ny) = Columns(columns);
        Assert.False(MapAStart.GetWay(new Vector2Int(sx, sy), new Vector2Int(ex, ey), map, nx, ny, out var way), name);
        // The array is neither null nor empty on failure, and 0,0 may be a real cell, so callers
        // have to look at the boolean.
        Assert.Equal(Enumerable.Repeat(Vector2Int.Zero, 100), way);
    }

    [Fact]
    public void The_search_gives_up_past_the_ranking_limit()
    {
        // The distance part of F is 59 + 59 = 118 at the start for the far corner, which ends the
        // search, but only 59 for the end of the row.
        var free = new int[60 * 60];
        Assert.False(MapAStart.GetWay(new Vector2Int(0, 0), new Vector2Int(59, 59), free, 60, 60, out _));
        Assert.True(MapAStart.GetWay(new Vector2Int(0, 0), new Vector2Int(59, 0), free, 60, 60, out var row));
        // 59 steps visit 60 cells, as both ends are counted.
        Assert.Equal(60, row.Length);
    }

    [Fact]
    public void Matrices_read_flat_maps_x_by_x_and_text_maps_by_character_code()
    {
        // With ny = 3, points[1][1] reads index 1 * 3 + 1 = 4.
        var points = MapAStart.GetPointsMatrixByIntMap(new[] { 0, 1, 2, 3, 4, 5 }, 2, 3);
        Assert.Equal(2, points.Length);
        Assert.Equal(3, points[1].Length);
        Assert.Equal(4, points[1][1].damping);
        Assert.Equal((false, true), (points[0][1].canTo, points[0][2].canTo));

        // Here the two numbers are the last indices, not the counts: 1 and 2 give a 2 by 3 matrix,
        // which needs six characters.
        var text = MapAStart.GetPointsMatrixByStringMap("0123a-", 1, 2);
        Assert.Equal((2, 3), (text.Length, text[0].Length));
        Assert.Equal((49, true), (text[1][1].damping, text[1][1].canTo));    // "a" is 49
        Assert.Equal((-3, false), (text[1][2].damping, text[1][2].canTo));   // "-" is -3
        Assert.Throws<IndexOutOfRangeException>(() => MapAStart.GetPointsMatrixByStringMap("0123", 1, 2));
    }

    [Fact]
    public void A_matrix_searched_again_gives_the_same_way()
    {
        var points = MapAStart.GetPointsMatrixByStringMap("00000" + "01110" + "00010" + "11010" + "00010", 4, 4);
        Assert.True(MapAStart.GetWay(new Vector2Int(0, 0), new Vector2Int(4, 0), points, out var first));
        // This search runs over the same cells, so the third can only equal the first if no costs
        // or flags carry over.
        Assert.True(MapAStart.GetWay(new Vector2Int(4, 4), new Vector2Int(0, 4), points, out _));
        Assert.True(MapAStart.GetWay(new Vector2Int(0, 0), new Vector2Int(4, 0), points, out var again));
        Assert.Equal(Cells(first), Cells(again));
    }

    [Theory]
    [InlineData(5, 30)]
    [InlineData(6, 30)]
    [InlineData(7, 256)]
    public void Ways_found_are_walks_no_cheaper_than_the_best_and_none_is_found_where_none_exists(int seed, int size)
    {
        var random = new Random(seed);
        var map = new int[size * size];
        for (var i = 0; i < map.Length; i++) map[i] = random.Next(100) switch { < 25 => 1, < 35 => 3, _ => 0 };
        var points = MapAStart.GetPointsMatrixByIntMap(map, size, size);
        var found = 0;
        for (var i = 0; i < 60; i++)
        {
            // Near pairs: the ranking limit ends longer searches.
            var s = (random.Next(size), random.Next(size));
            var e = (Math.Clamp(s.Item1 + random.Next(-8, 9), 0, size - 1), Math.Clamp(s.Item2 + random.Next(-8, 9), 0, size - 1));
            var best = ReferenceSearch.Costs(size, size, s, Steps(map, size))[e.Item1, e.Item2];
            var ok = MapAStart.GetWay(new Vector2Int(s.Item1, s.Item2), new Vector2Int(e.Item1, e.Item2), points, out var way);
            if (double.IsPositiveInfinity(best) && s != e)
            {
                Assert.False(ok);
                continue;
            }
            // A failure is accepted even though a way exists, because the ranking limit may have
            // ended the search.
            if (!ok) continue;
            found++;
            Assert.Equal(s, (way[0].X, way[0].Y));
            Assert.Equal(e, (way[^1].X, way[^1].Y));
            // WalkCost takes the start separately and rejects a step that does not move, so the
            // first cell is skipped. The tolerance absorbs rounding, as sums of 1.4 and 1 may
            // differ slightly with the order of the steps.
            Assert.True(ReferenceSearch.WalkCost(s, way.Skip(1).Select(p => (p.X, p.Y)), Steps(map, size)) >= best - 1e-4);
        }
        // Without this the loop could pass by finding nothing at all.
        Assert.True(found > 10);
    }
}
