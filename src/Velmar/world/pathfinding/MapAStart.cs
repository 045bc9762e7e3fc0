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
/// <para>
/// The search picks the open cell with the smallest ranking value, the last reached of equal ones. It keeps
/// the open cells in a binary heap ordered that way rather than walking <see cref="open"/> for every pick;
/// <see cref="open"/> and <see cref="closed"/> still hold what the search leaves, in the order it left them.
/// A search allocates nothing but its way once its working arrays have grown to the largest search made.
/// </para>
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

        // The search's own bookkeeping: when the running search first reached the cell.
        internal int reachedAt;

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
        // Every cell a search reaches is left in one of the two lists, so they hold all the cells the last
        // search (or a caller stepping cells by hand) changed; every other cell of any matrix is as a reset leaves it.
        ResetCells(open);
        ResetCells(closed);
        open.Clear();
        closed.Clear();
        isOutMerry = false;
        _heapCount = 0;
        _reachedCount = 0;
        try
        {
            if (Search(startPos, endPos, points))
            {
                way = GetWayFromPointMatrix(points, startPos, endPos);
                return true;
            }
        }
        catch
        {
            // A caller that catches the index error of a ragged matrix finds the failed way, as it always did.
            way = new Vector2Int[FailedWayLength];
            throw;
        }
        finally
        {
            LeaveOpenCells();
        }
        way = new Vector2Int[FailedWayLength];
        return false;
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

    private static bool Search(Vector2Int startPos, Vector2Int endPos, Point[][] points)
    {
        // A start outside the matrix has no way, like an end outside it.
        if (startPos.X < 0 || startPos.X >= points.Length || startPos.Y < 0 || startPos.Y >= points[startPos.X].Length)
            return false;
        var start = points[startPos.X][startPos.Y];
        Reach(start, 0f, start, endPos);

        while (true)
        {
            if (_heapCount == 0 || isOutMerry) return false;
            var best = FindMinPointF();
            if (best.F > MaxF) isOutMerry = true;
            if (best.x == endPos.X && best.y == endPos.Y) return true;
            Expand(best, points, endPos);
        }
    }

    /// <summary>
    /// The open cell with the smallest ranking value, the last reached of equal ones; a value is only taken
    /// when it is at most 2 to the power 31, so when every open cell ranks above that the first reached wins.
    /// </summary>
    private static Point FindMinPointF()
    {
        if (_heap[0].F <= Unreached) return _reached[_heap[0].ReachedAt];
        var first = _heap[0].ReachedAt;
        for (var i = 1; i < _heapCount; i++) first = Math.Min(first, _heap[i].ReachedAt);
        return _reached[first];
    }

    // The steps of Point.CalculateAround, Refresh and Passed, on the heap instead of the open list.
    private static void Expand(Point c, Point[][] points, Vector2Int endPos)
    {
        int x = c.x, y = c.y;
        Offer(points, x - 1, y - 1, c.fromStart + 1.4f, c, endPos);
        Offer(points, x - 1, y + 1, c.fromStart + 1.4f, c, endPos);
        Offer(points, x + 1, y - 1, c.fromStart + 1.4f, c, endPos);
        Offer(points, x + 1, y + 1, c.fromStart + 1.4f, c, endPos);
        Offer(points, x - 1, y, c.fromStart + 1f, c, endPos);
        Offer(points, x + 1, y, c.fromStart + 1f, c, endPos);
        Offer(points, x, y - 1, c.fromStart + 1f, c, endPos);
        Offer(points, x, y + 1, c.fromStart + 1f, c, endPos);
        closed.Add(c);
        RemoveFromHeap(_heapAt[c.reachedAt]);
        c.inOpen = false;
        c.inClosed = true;
    }

    private static void Offer(Point[][] points, int nx, int ny, float cost, Point from, Vector2Int endPos)
    {
        // The y extent is that of x = 0.
        if (nx < 0 || nx >= points.Length || ny < 0 || ny >= points[0].Length) return;
        var p = points[nx][ny];
        if (p.inClosed || !p.canTo) return;
        Reach(p, cost, from, endPos);
    }

    private static void Reach(Point p, float cost, Point from, Vector2Int endPos)
    {
        var reached = p.inOpen;
        if (!reached)
        {
            p.inOpen = true;
            p.reachedAt = _reachedCount;
            if (_reachedCount == _reached.Length)
            {
                Array.Resize(ref _reached, _reached.Length * 2);
                Array.Resize(ref _heapAt, _reached.Length);
            }
            _reached[_reachedCount++] = p;
        }
        p.toEnd += Math.Abs(endPos.X - p.x) + Math.Abs(endPos.Y - p.y);
        if (cost <= p.fromStart)
        {
            p.fromStart = cost;
            p.F = p.toEnd + cost + p.damping;
            p.lastPoint = from;
            if (reached) Reorder(_heapAt[p.reachedAt], p.F);
        }
        // Ranked by the F it holds now, which the first refresh of a search sets (an unreached cell costs more than any way).
        if (!reached) Push(p);
    }

    // ---- the heap: smallest F first, and of equal F the cell reached last ----------------------------

    // Entries name their cell by when it was first reached, so that moving them touches no cell.
    private struct HeapEntry
    {
        public float F;
        public int ReachedAt;
    }

    private static HeapEntry[] _heap = new HeapEntry[256];
    private static int _heapCount;

    /// <summary>Every cell the running search has reached, in the order it was first reached.</summary>
    private static Point[] _reached = new Point[256];
    private static int _reachedCount;

    /// <summary>Where each reached cell's entry stands in the heap, by the order it was reached.</summary>
    private static int[] _heapAt = new int[256];

    private static bool Before(HeapEntry a, HeapEntry b) => a.F < b.F || (a.F == b.F && a.ReachedAt > b.ReachedAt);

    private static void Push(Point p)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        _heap[_heapCount] = new HeapEntry { F = p.F, ReachedAt = p.reachedAt };
        SiftUp(_heapCount++);
    }

    /// <summary>Puts the entry at <paramref name="at"/> in its place after its cell's F changed to <paramref name="f"/>, up or down.</summary>
    private static void Reorder(int at, float f)
    {
        _heap[at].F = f;
        if (at > 0 && Before(_heap[at], _heap[(at - 1) >> 1])) SiftUp(at);
        else SiftDown(at);
    }

    private static void RemoveFromHeap(int at)
    {
        var last = --_heapCount;
        if (at == last) return;
        var moved = _heap[last];
        Place(moved, at);
        Reorder(at, moved.F);
    }

    private static void SiftUp(int at)
    {
        var entry = _heap[at];
        while (at > 0)
        {
            var parent = (at - 1) >> 1;
            if (!Before(entry, _heap[parent])) break;
            Place(_heap[parent], at);
            at = parent;
        }
        Place(entry, at);
    }

    private static void SiftDown(int at)
    {
        var entry = _heap[at];
        while (true)
        {
            var child = 2 * at + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && Before(_heap[child + 1], _heap[child])) child++;
            if (!Before(_heap[child], entry)) break;
            Place(_heap[child], at);
            at = child;
        }
        Place(entry, at);
    }

    private static void Place(HeapEntry entry, int at)
    {
        _heap[at] = entry;
        _heapAt[entry.ReachedAt] = at;
    }

    /// <summary>Leaves the cells still open in <see cref="open"/>, in the order they were first reached.</summary>
    private static void LeaveOpenCells()
    {
        for (var i = 0; i < _reachedCount; i++)
        {
            var p = _reached[i];
            if (p.inOpen) open.Add(p);
            _reached[i] = null!;
        }
        _reachedCount = 0;
        _heapCount = 0;
    }

    private static Vector2Int[] GetWayFromPointMatrix(Point[][] points, Vector2Int startPos, Vector2Int endPos)
    {
        // Counted first, so that the way is the only allocation.
        var end = points[endPos.X][endPos.Y];
        var length = 1;
        for (var p = end; p.x != startPos.X || p.y != startPos.Y; p = p.lastPoint!) length++;
        var way = new Vector2Int[length];
        var at = end;
        for (var i = length - 1; i >= 0; i--, at = at.lastPoint!) way[i] = new Vector2Int(at.x, at.y);
        return way;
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
