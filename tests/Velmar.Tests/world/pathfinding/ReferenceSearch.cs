namespace Velmar.Tests.world.pathfinding;

/// <summary>
/// A plain Dijkstra over eight neighbours, written without the finders' rules, to judge their ways: the
/// cheapest cost from a start to every cell, or infinity where no way leads.
/// </summary>
internal static class ReferenceSearch
{
    private static readonly (int Dx, int Dy)[] Steps =
        { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };

    /// <param name="stepCost">Cost of entering (x, y) by a straight or a diagonal step; null when it cannot be entered.</param>
    public static double[,] Costs(int width, int height, (int X, int Y) start, Func<int, int, bool, double?> stepCost)
    {
        var best = new double[width, height];
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
                best[x, y] = double.PositiveInfinity;
        best[start.X, start.Y] = 0;
        var queue = new PriorityQueue<(int X, int Y), double>();
        queue.Enqueue(start, 0);
        while (queue.TryDequeue(out var c, out var d))
        {
            if (d > best[c.X, c.Y]) continue;
            foreach (var (dx, dy) in Steps)
            {
                int nx = c.X + dx, ny = c.Y + dy;
                if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                if (stepCost(nx, ny, dx != 0 && dy != 0) is not { } cost) continue;
                if (d + cost >= best[nx, ny]) continue;
                best[nx, ny] = d + cost;
                queue.Enqueue((nx, ny), d + cost);
            }
        }
        return best;
    }

    /// <summary>Checks that <paramref name="cells"/> is a walk of single steps from <paramref name="from"/>, each cell enterable; returns its cost.</summary>
    public static double WalkCost((int X, int Y) from, IEnumerable<(int X, int Y)> cells, Func<int, int, bool, double?> stepCost)
    {
        var total = 0.0;
        var at = from;
        foreach (var c in cells)
        {
            int dx = c.X - at.X, dy = c.Y - at.Y;
            Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dy) <= 1 && (dx != 0 || dy != 0), $"{at} to {c} is no single step");
            var cost = stepCost(c.X, c.Y, dx != 0 && dy != 0);
            Assert.True(cost != null, $"{c} cannot be entered");
            total += cost!.Value;
            at = c;
        }
        return total;
    }
}
