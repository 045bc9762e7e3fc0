/*
 * Checks the AStar finder and its AStarMapData grid on small drawn maps, where the exact way is
 * known, and on seeded random ones, where ReferenceSearch judges the result. Grid turns digit
 * strings into a map, GetWay searches it, and Cells flattens the returned points to text. A way
 * leaves out the start and finishes on the end cell; an empty list stands for no way and also for
 * a start equal to the end. Costs hands ReferenceSearch the finder's own price table, so cost
 * comparisons rest on one set of prices.
 */
namespace Velmar.Tests.world.pathfinding;

public sealed class AStarTests
{
    /// <summary>A grid from rows of digits (row y = 0 first, column x left to right): 0 road, 1 wall, 2 event.</summary>
    private static AStarMapData Grid(params string[] rows)
    {
        var grid = new AStarMapData(rows[0].Length, rows.Length);
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < rows[y].Length; x++)
                grid.ChangeTiledData(x, y, rows[y][x] switch { '1' => TiledEnum.Wall, '2' => TiledEnum.Event, _ => TiledEnum.Road });
        return grid;
    }

    private static string Cells(List<Point> way) => string.Join(" ", way.Select(p => $"{p.x},{p.y}"));

    /// <summary>
    /// Cell bytes missing from passCost give null, which ReferenceSearch takes as not enterable;
    /// that keeps walls out. A price of 4 makes a straight step 40 and a diagonal one 56.
    /// </summary>
    private static Func<int, int, bool, double?> Costs(AStarMapData grid, Dictionary<byte, int> passCost) =>
        (x, y, diagonal) => passCost.TryGetValue(grid.map[x, y], out var c) ? c * (diagonal ? 14 : 10) : null;

    /// <summary>
    /// The corner-touching case pins down that a diagonal step may pass between two walls: 0,0 to
    /// 1,1 while 1,0 and 0,1 are both blocked.
    /// </summary>
    public static TheoryData<string, string[], int, int, int, int, string> Ways => new()
    {
        { "open diagonal", new[] { "00000", "00000", "00000", "00000", "00000" }, 0, 0, 4, 4, "1,1 2,2 3,3 4,4" },
        {
            "round a wall", new[]
            {
                "0000010000", "0000010000", "0000010000", "0000010000", "0000010000",
                "0000010000", "0000010000", "0000010000", "0000000000", "0000000000",
            },
            0, 0, 9, 0, "1,1 2,2 3,3 4,4 4,5 4,6 4,7 5,8 6,7 7,6 8,5 9,4 9,3 9,2 9,1 9,0"
        },
        // Ties here fall to the slot a removed candidate freed: an insertion-ordered map would go 1,0 2,1 3,2 ...
        {
            "freed slots decide ties", new[] { "00001100", "01000011", "01100100", "01000100", "00000010", "00011100", "01110010", "00011100" },
            0, 0, 7, 7, "0,1 0,2 0,3 1,4 2,4 3,4 4,4 5,4 6,5 7,6 7,7"
        },
        { "corner-touching walls", new[] { "01", "10" }, 0, 0, 1, 1, "1,1" },
        { "start is the end", new[] { "000", "000" }, 1, 1, 1, 1, "" },
        { "walled in", new[] { "00100", "11100", "00000" }, 0, 0, 4, 2, "" },
        { "event cells are walls by default", new[] { "020", "020", "020" }, 0, 1, 2, 1, "" },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Ways_follow_the_search_rules(string name, string[] rows, int sx, int sy, int ex, int ey, string expected)
    {
        var finder = new AStar(Grid(rows));
        Assert.True(expected == Cells(finder.GetWay(new Point(sx, sy), new Point(ex, ey))), name);
    }

    [Fact]
    public void A_cost_table_lets_event_cells_in_at_their_price_and_the_way_avoids_them_when_it_can()
    {
        // A road of event cells straight across, and a longer way of plain road around the bottom.
        var grid = Grid("00000", "02220", "01110", "00000");
        // Key 10 is the byte of an event cell. At price 1 the straight line costs 4 * 10 = 40 and
        // beats the road over row 0 at 14 + 10 + 10 + 14 = 48.
        var cheapEvents = new AStar(grid, new Dictionary<byte, int> { [0] = 1, [10] = 1 });
        Assert.Contains(cheapEvents.GetWay(new Point(0, 1), new Point(4, 1)), p => grid.GetTiledData(p.x, p.y) == TiledEnum.Event);

        // At price 3 the straight line costs 3 * 30 + 10 = 100, so the 48 over row 0 becomes the
        // best, and the way has to match it exactly.
        var dearEvents = new AStar(grid, new Dictionary<byte, int> { [0] = 1, [10] = 3 });
        var way = dearEvents.GetWay(new Point(0, 1), new Point(4, 1));
        Assert.NotEmpty(way);
        Assert.Equal(ReferenceCost(grid, dearEvents.passCost, (0, 1), (4, 1)), WayCost(grid, dearEvents.passCost, (0, 1), way));
    }

    [Fact]
    public void A_window_keeps_the_search_near_the_start()
    {
        var grid = Grid("0000000", "0111110", "0000000");
        var finder = new AStar(grid);
        // The end is three columns away, outside a window of 2, although row 0 is open all along.
        Assert.Empty(finder.GetWay(new Point(0, 0), new Point(3, 0), range: 2));
        // The way round the wall's far end would leave a window of 3; inside it the wall cannot be passed.
        Assert.Empty(finder.GetWay(new Point(0, 0), new Point(0, 2), range: 0));
        // The wall can only be passed at x = 0 or x = 6, both exactly 3 columns from the start, so
        // cells on the window's edge must count as inside.
        var way = finder.GetWay(new Point(3, 0), new Point(3, 2), range: 3);
        Assert.NotEmpty(way);
        Assert.All(way, p => Assert.True(Math.Abs(p.x - 3) <= 3 && Math.Abs(p.y) <= 3));
    }

    [Fact]
    public void Points_handed_out_and_the_callers_own_stay_as_they_are_through_later_searches()
    {
        var grid = Grid("00000", "00000", "00000", "00000", "00000");
        var finder = new AStar(grid);
        var start = new Point(0, 0);
        var end = new Point(4, 4);
        var first = finder.GetWay(start, end);
        // Text fixes the coordinates as they are now, so a later search that rewrote the points in
        // first would show.
        var kept = Cells(first);
        finder.GetWay(new Point(4, 0), new Point(0, 4));
        finder.GetWay(new Point(2, 4), new Point(2, 0));
        Assert.Equal(kept, Cells(first));
        Assert.Equal((0, 0, 0), (start.x, start.y, start.id));
        Assert.Equal((4, 4, 40004), (end.x, end.y, end.id));
        Assert.NotEmpty(finder.NodePool);
    }

    [Fact]
    public void Flat_indices_name_cells_and_walls_are_recorded_only_when_they_land_in_the_grid()
    {
        var grid = new AStarMapData(4, 6);
        // With a width of 4, x is 9 / 4 = 2 and y is 9 % 4 = 1; with 5 given instead, 9 / 5 = 1
        // and 9 % 5 = 4.
        Assert.Equal((2, 1), (grid.GetX(9), grid.GetY(9)));
        Assert.Equal((1, 4), (grid.GetX(9, 5), grid.GetY(9, 5)));

        grid.AddWall(new[] { 1, 6 });
        Assert.Equal(TiledEnum.Wall, grid.GetTiledData(0, 1));
        Assert.Equal(TiledEnum.Wall, grid.GetTiledData(1, 2));
        // Index 20 reads as cell (5, 0), past the four columns: the walls stop there and it is not recorded.
        Assert.Throws<IndexOutOfRangeException>(() => grid.AddWall(new[] { 2, 20, 3 }));
        // Keys 1 and 6 come from the first call and 2 from the one that threw: entries before the
        // bad index stay, and index 3, cell (0, 3), is never reached.
        Assert.Equal(new[] { 1, 6, 2 }, grid.GetColliderPosDic().Keys);
        Assert.Equal(TiledEnum.Road, grid.GetTiledData(0, 3));
    }

    [Fact]
    public void Maps_reuse_the_slot_freed_last_and_visit_slots_in_order()
    {
        // The finder's ties depend on this order of the framework's map.
        var map = new Dictionary<long, int> { [10] = 0, [20] = 0, [30] = 0, [40] = 0 };
        // Freed slots form a stack: 20 frees slot 1, then 40 frees slot 3, so 50 takes slot 3 and
        // 60 takes slot 1. Writing to 30 again keeps its slot.
        map.Remove(20);
        map.Remove(40);
        map[50] = 0;
        map[60] = 0;
        map[30] = 1;
        Assert.Equal(new long[] { 10, 60, 30, 50 }, map.Keys);
        map.Clear();
        map[70] = 0;
        map[80] = 0;
        Assert.Equal(new long[] { 70, 80 }, map.Keys);
    }

    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 40)]
    [InlineData(3, 256)]
    public void Ways_exist_exactly_where_a_plain_search_finds_one_and_cost_no_less_than_its_best(int seed, int size)
    {
        var random = new Random(seed);
        var grid = new AStarMapData(size, size);
        for (var x = 0; x < size; x++)
            for (var y = 0; y < size; y++)
            {
                var roll = random.Next(100);
                grid.map[x, y] = roll < 22 ? (byte)TiledEnum.Wall : roll < 40 ? (byte)TiledEnum.Event : (byte)TiledEnum.Road;
            }
        var finder = new AStar(grid, new Dictionary<byte, int> { [0] = 1, [10] = 4 });
        var checkedWays = 0;
        for (var i = 0; i < (size > 100 ? 6 : 30); i++)
        {
            var s = (random.Next(size), random.Next(size));
            var e = (random.Next(size), random.Next(size));
            // Start and end become road before best is computed, so both searches see the same
            // cells.
            grid.map[s.Item1, s.Item2] = 0;
            grid.map[e.Item1, e.Item2] = 0;
            var best = ReferenceCost(grid, finder.passCost, s, e);
            var way = finder.GetWay(new Point(s.Item1, s.Item2), new Point(e.Item1, e.Item2));
            // For equal cells best is 0, not infinity, so that case needs its own test.
            if (s == e || double.IsPositiveInfinity(best))
            {
                Assert.Empty(way);
                continue;
            }
            Assert.Equal(e, (way[^1].x, way[^1].y));
            // Only a lower bound, as the finder need not return the cheapest way. Prices are whole
            // numbers, so no rounding tolerance is needed.
            Assert.True(WayCost(grid, finder.passCost, s, way) >= best);
            checkedWays++;
        }
        Assert.True(checkedWays > 0);
    }

    private static double ReferenceCost(AStarMapData grid, Dictionary<byte, int> passCost, (int, int) s, (int X, int Y) e) =>
        ReferenceSearch.Costs(grid.width, grid.height, s, Costs(grid, passCost))[e.X, e.Y];

    private static double WayCost(AStarMapData grid, Dictionary<byte, int> passCost, (int, int) s, List<Point> way) =>
        ReferenceSearch.WalkCost(s, way.Select(p => (p.x, p.y)), Costs(grid, passCost));
}
