/// <summary>
/// Finds a short, cheap way between two cells of an <see cref="AStarMapData"/> grid: an A*-style search over
/// eight neighbours with a passing cost per tile kind, an optional square window around the start, and a
/// working list that is thrown away once it grows past eight candidates (the search then goes on from the
/// newest neighbours, and from every discovered candidate only when the working list runs dry). The ways
/// are short but not always the cheapest. Nodes and points are recycled between searches; one search at a
/// time per finder, on the main thread.
/// </summary>
/// <remarks>
/// The three maps visit their entries in slot order, a new key taking the slot freed last (the order of
/// <see cref="Dictionary{TKey,TValue}"/>, pinned by the tests): ties between candidates depend on it. They
/// are keyed by the cell itself rather than by <see cref="Point.id"/>, which repeats on grids 10000 or more
/// cells high.
/// </remarks>
public class AStar
{
    public const int OneTiledStraightCost = 10;
    public const int OneTiledSlashCost = 14;

    private static readonly (int Dx, int Dy)[] Offsets =
        { (0, -1), (0, 1), (-1, 0), (1, 0), (1, -1), (1, 1), (-1, 1), (-1, -1) };

    public Dictionary<byte, int> passCost;
    public AStarMapData mapData;
    public Point endPoint = null!;
    public Dictionary<long, Node> tempList = new();
    /// <summary>The working list; it may be the very map <see cref="tempList"/> is.</summary>
    public Dictionary<long, Node> openList;
    public Dictionary<long, Node> closeList = new();
    public Queue<Node> NodePool = new();
    public Queue<Point> PointPool = new();

    // The map the working list is made new into when the eight-entry rule throws it away (cleared, which
    // leaves it as a new map would be).
    private readonly Dictionary<long, Node> _fresh = new();
    // Passing cost per tile kind for the running search; -1: not passable.
    private readonly int[] _cost = new int[256];

    public AStar(AStarMapData mapData, Dictionary<byte, int>? passCost = null)
    {
        this.mapData = mapData;
        this.passCost = passCost ?? new Dictionary<byte, int> { [0] = 1 };
        openList = _fresh;
    }

    public void SetMapData(AStarMapData mapData) => this.mapData = mapData;

    /// <summary>
    /// The way from <paramref name="startPoint"/> to <paramref name="endPoint"/>, without the start and ending
    /// with the end; empty when there is none, when both are the same cell, or when the end lies outside the
    /// window of <paramref name="range"/> cells around the start (-1: no window). The points returned are the
    /// caller's from then on.
    /// </summary>
    public List<Point> GetWay(Point startPoint, Point endPoint, int range = -1)
    {
        tempList.Clear();
        openList.Clear();
        closeList.Clear();
        var result = new List<Point>();
        this.endPoint = endPoint;
        Array.Fill(_cost, -1);
        foreach (var (kind, cost) in passCost) _cost[kind] = cost;

        var start = TakeNode();
        start.Init(startPoint, endPoint, 0);
        start.father = null;
        openList[Key(startPoint.x, startPoint.y)] = start;
        if (range != -1 && (Math.Abs(endPoint.x - startPoint.x) > range || Math.Abs(endPoint.y - startPoint.y) > range))
            return result;

        var endKey = Key(endPoint.x, endPoint.y);
        do
        {
            Node m = null!;
            long mKey = 0;
            var best = float.PositiveInfinity;
            foreach (var (key, node) in openList)
            {
                if (node.F < best)
                {
                    best = node.F;
                    m = node;
                    mKey = key;
                }
            }
            closeList[mKey] = m;
            if (openList.Count > 8)
            {
                openList = _fresh;
                _fresh.Clear();
            }
            else openList.Remove(mKey);
            tempList.Remove(mKey);

            foreach (var (dx, dy) in Offsets) SearchNeighbour(m, dx, dy, startPoint, range);

            if (openList.Count == 0) openList = tempList;
            if (closeList.TryGetValue(endKey, out var endNode))
            {
                for (var n = endNode; n.father != null; n = n.father)
                {
                    result.Add(n.point);
                    n.point = null!;   // handed out: never pooled
                }
                Recycle(startPoint, endPoint);
                break;
            }
        } while (openList.Count > 0);

        result.Reverse();
        return result;
    }

    private void SearchNeighbour(Node m, int dx, int dy, Point s, int range)
    {
        int nx = m.point.x + dx, ny = m.point.y + dy;
        if (range != -1 && (Math.Abs(nx - s.x) > range || Math.Abs(ny - s.y) > range)) return;
        if (nx < 0 || nx > mapData.width - 1 || ny < 0 || ny > mapData.height - 1) return;
        var kindCost = _cost[mapData.map[nx, ny]];
        if (kindCost < 0) return;
        var key = Key(nx, ny);
        if (closeList.ContainsKey(key)) return;

        // Diagonal steps are allowed whatever the two cells beside them hold.
        var g = m.g + kindCost * (dx != 0 && dy != 0 ? OneTiledSlashCost : OneTiledStraightCost);
        if (tempList.TryGetValue(key, out var known))
        {
            if (g < known.g)
            {
                known.g = g;
                known.father = m;
            }
            // A known neighbour re-enters the working list even when its cost did not improve.
            openList[key] = known;
            return;
        }
        var node = TakeNode();
        node.Init(TakePoint(nx, ny), endPoint, g);
        node.father = m;
        tempList[key] = node;
        openList[key] = node;
    }

    /// <summary>
    /// Returns the closed nodes, and the candidates left open, with their points to the pools, keeping the points
    /// handed out and the caller's own.
    /// </summary>
    private void Recycle(Point start, Point end)
    {
        Recycle(closeList, start, end);
        Recycle(tempList, start, end);
    }

    private void Recycle(Dictionary<long, Node> nodes, Point start, Point end)
    {
        foreach (var node in nodes.Values)
        {
            var p = node.point;
            if (p != null && !ReferenceEquals(p, start) && !ReferenceEquals(p, end)) PointPool.Enqueue(p);
            node.point = null!;
            node.father = null;
            NodePool.Enqueue(node);
        }
        nodes.Clear();
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private Node TakeNode() => NodePool.Count > 0 ? NodePool.Dequeue() : new Node();

    private Point TakePoint(int x, int y)
    {
        if (PointPool.Count == 0) return new Point(x, y);
        var p = PointPool.Dequeue();
        p.ResetPoint(x, y);
        return p;
    }
}
