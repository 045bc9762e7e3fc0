/*
 * Drives single cells through Refresh, CalculateAround and Passed and checks their costs, flags
 * and parent links along with the static open and closed lists. Those lists keep whatever the last
 * search left, so a test clears the ones it reads before it starts. Refresh puts a cell into open,
 * CalculateAround refreshes its neighbours and then closes the cell, and Passed does the move from
 * open to closed alone.
 */
using Platform.Engine;

namespace Velmar.Tests.world.pathfinding;

// The per-cell steps scripts may drive by hand. They share the finder's static lists, so they live in
// this class, whose tests never run beside each other.
public sealed partial class MapAStartTests
{
    private static string Listed(IEnumerable<MapAStart.Point> cells) => string.Join(" ", cells.Select(p => $"{p.x},{p.y}"));

    [Fact]
    public void A_new_cell_is_unreached_and_passable_for_zero_and_values_above_one()
    {
        var cell = new MapAStart.Point(3, 4, 5);
        Assert.Equal((3, 4, 5, true), (cell.x, cell.y, cell.damping, cell.canTo));
        Assert.Equal((2147483648f, 0, 0f), (cell.fromStart, cell.toEnd, cell.F));
        Assert.False(cell.inOpen || cell.inClosed);
        Assert.Equal(new[] { true, false, false }, new[] { 0, 1, -2 }.Select(v => new MapAStart.Point(0, 0, v).canTo));
    }

    [Fact]
    public void Refresh_opens_once_adds_the_distance_every_time_and_an_equal_cost_takes_over()
    {
        MapAStart.open.Clear();
        var cell = new MapAStart.Point(1, 2, 3);
        MapAStart.Point first = new(0, 0, 0), dearer = new(0, 1, 0), equal = new(0, 2, 0);

        cell.Refresh(5f, first, 4, 0);     // distance to (4, 0): 3 + 2 = 5
        Assert.Equal((true, 5, 5f, 13f), (cell.inOpen, cell.toEnd, cell.fromStart, cell.F));
        Assert.Same(first, cell.lastPoint);

        // The dearer cost is turned down, yet toEnd still grows from 5 to 10. F stays 13 because
        // it is only recomputed when a cost is accepted.
        cell.Refresh(7f, dearer, 4, 0);
        Assert.Equal((10, 5f, 13f), (cell.toEnd, cell.fromStart, cell.F));
        Assert.Same(first, cell.lastPoint);

        // Now F is 15 + 5 + 3 = 23: the summed distance, the cost and the damping.
        cell.Refresh(5f, equal, 4, 0);
        Assert.Equal((15, 5f, 23f), (cell.toEnd, cell.fromStart, cell.F));
        Assert.Same(equal, cell.lastPoint);
        Assert.Equal("1,2", Listed(MapAStart.open));
    }

    [Fact]
    public void CalculateAround_refreshes_diagonals_then_straights_skipping_closed_and_blocked_cells_and_closes_itself()
    {
        MapAStart.open.Clear();
        MapAStart.closed.Clear();
        // Column x = 0: 0,0 is closed below; 2,1 is blocked; 0,2 is dearer ground.
        var points = MapAStart.GetPointsMatrixByIntMap(new[] { 0, 0, 5, 0, 0, 0, 0, 1, 0 }, 3, 3);
        points[0][0].inClosed = true;
        var middle = points[1][1];
        var end = new Vector2Int(2, 2);
        // Opens the cell first with a cost of 2, so that closing it has an open entry to remove
        // and the neighbours get 3 or 3.4.
        middle.Refresh(2f, middle, end.X, end.Y);

        Assert.False(middle.CalculateAround(points, end));

        Assert.Equal("0,2 2,0 2,2 0,1 1,0 1,2", Listed(MapAStart.open));
        Assert.Equal("1,1", Listed(MapAStart.closed));
        Assert.Equal((false, true), (middle.inOpen, middle.inClosed));
        var reached = new[] { points[0][2], points[2][0], points[2][2], points[0][1], points[1][0], points[1][2] };
        Assert.Equal(new[] { 3.4f, 3.4f, 3.4f, 3f, 3f, 3f }, reached.Select(p => p.fromStart));
        // F adds distance, cost and damping: 0,2 gives 2 + 3.4 + 5 = 10.4, and the end 2,2 gives 0
        // + 3.4.
        Assert.Equal(new[] { 10.4f, 5.4f, 3.4f, 6f, 6f, 4f }, reached.Select(p => p.F));
        Assert.All(reached, p => Assert.Same(middle, p.lastPoint));
        Assert.Equal(2147483648f, points[2][1].fromStart);
        Assert.Equal(2147483648f, points[0][0].fromStart);

        // The end itself is not expanded.
        var endCell = points[2][2];
        Assert.True(endCell.CalculateAround(points, end));
        Assert.Equal((true, false), (endCell.inOpen, endCell.inClosed));
        Assert.Equal(6, MapAStart.open.Count);
    }

    [Fact]
    public void Passed_removes_the_first_open_entry_with_its_coordinates()
    {
        MapAStart.open.Clear();
        MapAStart.closed.Clear();
        MapAStart.Point older = new(1, 1, 0), other = new(0, 0, 0), cell = new(1, 1, 0);
        MapAStart.open.AddRange(new[] { older, other, cell });

        cell.Passed();

        // The match is by coordinates, so older leaves the list and cell itself stays in it, even
        // though its inOpen flag is now false.
        Assert.Equal(new[] { other, cell }, MapAStart.open);
        Assert.Equal(new[] { cell }, MapAStart.closed);
        Assert.Equal((false, true), (cell.inOpen, cell.inClosed));
    }
}
