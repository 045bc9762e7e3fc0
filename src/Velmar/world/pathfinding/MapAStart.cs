using Platform.Engine;

/// <summary>
/// A second, simpler grid path finder over a matrix of <see cref="Point"/> cells (outer index x, inner y):
/// 0 is free, 1 blocked, a larger number passable with that number added to the cell's ranking value;
/// steps cost 1 straight and 1.4 diagonally, and the search gives up once the best candidate ranks above
/// <see cref="MaxF"/>, which bounds the length of the ways it finds. Its lists are static: one search at a
/// time in the whole process, on the main thread.
/// </summary>
/// <remarks>
/// Costs and ranking values are single-precision on purpose: which of equal cells wins and where the
/// limit cuts depend on float sums of 1.4. The distance term of a cell grows by its distance to the end at
/// every refresh within a search, so a cell reached often ranks worse.
/// </remarks>
public static class MapAStart
{
    /// <summary>One cell of a search matrix.</summary>
    public class Point
    {
        public int x;
        public int y;
        public float fromStart;
        public int toEnd;
        public float F;
        public bool canTo;
        public bool inOpen;
        public bool inClosed;
        public int damping;
        public Point? lastPoint;

        public Point(int x, int y, int canTo)
        {
            this.x = x;
            this.y = y;
            damping = canTo;
            this.canTo = canTo == 0 || canTo > 1;
            fromStart = Unreached;
        }

        /// <summary>Offers this cell a way of cost <paramref name="_fromStart"/> through <paramref name="_lastPoint"/>; an equal cost takes over too.</summary>
        public void Refresh(float _fromStart, Point _lastPoint, int endX, int endY)
        {
            if (!inOpen)
            {
                open.Add(this);
                inOpen = true;
            }
            toEnd += Math.Abs(endX - x) + Math.Abs(endY - y);
            if (_fromStart <= fromStart)
            {
                fromStart = _fromStart;
                F = toEnd + _fromStart + damping;
                lastPoint = _lastPoint;
            }
        }

        /// <summary>Moves this cell from the open list to the closed one.</summary>
        public void Passed()
        {
            closed.Add(this);
            var at = open.FindIndex(p => p.x == x && p.y == y);
            if (at >= 0) open.RemoveAt(at);
            inOpen = false;
            inClosed = true;
        }

        /// <summary>
        /// Refreshes the passable, unclosed neighbours inside <paramref name="points"/> (diagonals first) and closes
        /// this cell; true, without expanding, when this cell is the end.
        /// </summary>
        public bool CalculateAround(Point[][] points, Vector2Int endPos)
        {
            if (x == endPos.X && y == endPos.Y) return true;
            Offer(points, x - 1, y - 1, fromStart + 1.4f, endPos);
            Offer(points, x - 1, y + 1, fromStart + 1.4f, endPos);
            Offer(points, x + 1, y - 1, fromStart + 1.4f, endPos);
            Offer(points, x + 1, y + 1, fromStart + 1.4f, endPos);
            Offer(points, x - 1, y, fromStart + 1f, endPos);
            Offer(points, x + 1, y, fromStart + 1f, endPos);
            Offer(points, x, y - 1, fromStart + 1f, endPos);
            Offer(points, x, y + 1, fromStart + 1f, endPos);
            Passed();
            return false;
        }

        private void Offer(Point[][] points, int nx, int ny, float cost, Vector2Int endPos)
        {
            // The y extent is that of x = 0.
            if (nx < 0 || nx >= points.Length || ny < 0 || ny >= points[0].Length) return;
            var p = points[nx][ny];
            if (p.inClosed || !p.canTo) return;
            p.Refresh(cost, this, endPos.X, endPos.Y);
        }

        public override string ToString() => $"({x}, {y})";
    }

    /// <summary>The cost of a cell not reached yet: 2 to the power 31.</summary>
    private const float Unreached = 2147483648f;

    private const int FailedWayLength = 100;

    public static bool isOutMerry;
    public static int MaxF = 100;
    public static List<Point> open = new();
    public static List<Point> closed = new();

    /// <summary>Searches a new <paramref name="maxX"/> × <paramref name="maxY"/> matrix made from a flat map listed x by x.</summary>
    public static bool GetWay(Vector2Int startPos, Vector2Int endPos, int[] intMap, int maxX, int maxY, out Vector2Int[] way) =>
        GetWay(startPos, endPos, GetPointsMatrixByIntMap(intMap, maxX, maxY), out way);

    /// <summary>
    /// The way from <paramref name="startPos"/> to <paramref name="endPos"/>, both included, and true; or false
    /// with 100 (0, 0) pairs when there is none, the end is not passable, the start lies outside the matrix or
    /// the search gave up. A matrix may be searched any number of times.
    /// </summary>
    public static bool GetWay(Vector2Int startPos, Vector2Int endPos, Point[][] points, out Vector2Int[] way)
    {
        // Every cell a search reaches goes through the open list once, so the cells left in the two lists are
        // all the cells the last search changed; every other cell of any matrix is still as a reset leaves it.
        ResetCells(open);
        ResetCells(closed);
        open.Clear();
        closed.Clear();
        way = new Vector2Int[FailedWayLength];
        isOutMerry = false;

        // A start outside the matrix has no way, like an end outside it.
        if (startPos.X < 0 || startPos.X >= points.Length || startPos.Y < 0 || startPos.Y >= points[startPos.X].Length)
            return false;
        var start = points[startPos.X][startPos.Y];
        start.Refresh(0f, start, endPos.X, endPos.Y);

        while (true)
        {
            if (open.Count == 0 || isOutMerry) return false;
            var best = FindMinPointF();
            if (best.F > MaxF) isOutMerry = true;
            if (best.CalculateAround(points, endPos)) break;
        }
        way = GetWayFromPointMatrix(points, startPos, endPos);
        return true;
    }

    /// <summary>A matrix of (<paramref name="maxX"/> + 1) × (<paramref name="maxY"/> + 1) cells, one digit each ("0" to "9"; any character counts as its code minus 48).</summary>
    public static Point[][] GetPointsMatrixByStringMap(string stringMap, int maxX, int maxY) =>
        GetPointsMatrixByIntMap(GetIntMapByString(stringMap, (maxX + 1) * (maxY + 1)), maxX + 1, maxY + 1);

    /// <summary>A matrix of <paramref name="maxX"/> × <paramref name="maxY"/> cells from a flat map listed x by x.</summary>
    public static Point[][] GetPointsMatrixByIntMap(int[] intMap, int maxX, int maxY) =>
        GetPointsMatrixByBoolMatrix(GetBoolMatrixByIntMap(intMap, maxX, maxY));

    private static void ResetCells(List<Point> cells)
    {
        foreach (var p in cells)
        {
            p.fromStart = Unreached;
            p.toEnd = 0;
            p.inOpen = false;
            p.inClosed = false;
        }
    }

    private static Point FindMinPointF()
    {
        // The last of equal cells wins.
        var best = open[0];
        var min = Unreached;
        foreach (var p in open)
        {
            if (p.F <= min)
            {
                min = p.F;
                best = p;
            }
        }
        return best;
    }

    private static Vector2Int[] GetWayFromPointMatrix(Point[][] points, Vector2Int startPos, Vector2Int endPos)
    {
        var cells = new List<Vector2Int>();
        var p = points[endPos.X][endPos.Y];
        while (true)
        {
            cells.Add(new Vector2Int(p.x, p.y));
            if (p.x == startPos.X && p.y == startPos.Y) break;
            p = p.lastPoint!;
        }
        cells.Reverse();
        return cells.ToArray();
    }

    private static int[] GetIntMapByString(string stringMap, int count)
    {
        if (stringMap.Length < count)
            throw new IndexOutOfRangeException($"The map text holds {stringMap.Length} cells; the matrix needs {count}.");
        var map = new int[count];
        for (var i = 0; i < count; i++) map[i] = stringMap[i] - 48;
        return map;
    }

    private static int[][] GetBoolMatrixByIntMap(int[] intMap, int maxX, int maxY)
    {
        if (intMap.Length < maxX * maxY)
            throw new IndexOutOfRangeException($"The map holds {intMap.Length} cells; a {maxX} x {maxY} matrix needs {maxX * maxY}.");
        var matrix = new int[maxX][];
        for (var x = 0; x < maxX; x++)
        {
            matrix[x] = new int[maxY];
            Array.Copy(intMap, x * maxY, matrix[x], 0, maxY);
        }
        return matrix;
    }

    private static Point[][] GetPointsMatrixByBoolMatrix(int[][] values)
    {
        var points = new Point[values.Length][];
        for (var x = 0; x < values.Length; x++)
        {
            points[x] = new Point[values[x].Length];
            for (var y = 0; y < values[x].Length; y++) points[x][y] = new Point(x, y, values[x][y]);
        }
        return points;
    }
}
