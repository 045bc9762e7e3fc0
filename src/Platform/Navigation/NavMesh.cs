/*
 * Holds walkable triangles added by owners and answers nearest-point and path queries over them.
 * Add and Remove change the triangle list and mark the adjacency stale; the next path search
 * rebuilds it. CalculatePath moves both ends onto the mesh, searches from triangle to triangle
 * with A*, then has Funnel turn that route into corners. Triangles are known by their list index
 * throughout, so indices in the adjacency or in a hit lose their meaning once the list changes.
 * The state is static and shared, without locking.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Navigation;

/// <summary>
/// The walkable mesh of the loaded scenes: world-space triangles that agents stand and walk on. Triangles
/// that share an edge (vertices within a millimetre) are neighbours; a path runs through neighbours, found
/// by A* over the triangles and pulled tight through the shared edges.
/// </summary>
public static class NavMesh
{
    /// <summary>
    /// Grid step for matching vertices in Key; Near accepts twice this distance.
    /// </summary>
    private const float Weld = 1e-3f;

    private static readonly List<(object Owner, Vector3 A, Vector3 B, Vector3 C)> Triangles = new();
    private static int[][] _neighbours = Array.Empty<int[]>();
    private static bool _dirty;

    /// <summary>
    /// An explicit static constructor runs once, before the first use of the class, so Clear is
    /// registered before any triangle can be added.
    /// </summary>
    static NavMesh() => Player.RegisterReset(Clear);

    public static int TriangleCount => Triangles.Count;

    /// <summary>Adds walkable triangles (world space, three points each) owned by <paramref name="owner"/>.</summary>
    public static void Add(object owner, IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(points);
        // Points left over after the last full triple are ignored: seven points give two
        // triangles.
        for (var i = 0; i + 2 < points.Count; i += 3) Triangles.Add((owner, points[i], points[i + 1], points[i + 2]));
        _dirty = true;
    }

    /// <summary>Drops the triangles <paramref name="owner"/> added.</summary>
    public static void Remove(object owner)
    {
        // Owners are compared by reference, so the same instance passed to Add is needed here. A
        // removal shifts later indices, hence the rebuild.
        if (Triangles.RemoveAll(t => t.Owner == owner) > 0) _dirty = true;
    }

    public static void Clear()
    {
        Triangles.Clear();
        _neighbours = Array.Empty<int[]>();
        _dirty = false;
    }

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="point"/>.</summary>
    public static bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        var best = float.PositiveInfinity;
        for (var i = 0; i < Triangles.Count; i++)
        {
            var t = Triangles[i];
            var p = ClosestPointOnTriangle(point, t.A, t.B, t.C);
            var d = Vector3.Distance(point, p);
            // On equal distances the triangle with the lower index stays. The hit is filled even
            // when the nearest point lies beyond the limit, so the return value decides.
            if (d >= best) continue;
            best = d;
            hit = new NavMeshHit(p, d, i);
        }
        return best <= maxDistance;
    }

    /// <summary>
    /// The corners of the shortest walk from <paramref name="from"/> to <paramref name="to"/>, both first put
    /// on the mesh; false (and no corners) when either is off the mesh or no walk joins them.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!SamplePosition(from, out var start, float.PositiveInfinity) || !SamplePosition(to, out var end, float.PositiveInfinity)) return false;
        var route = FindTriangles(start.Triangle, end.Triangle);
        if (route == null) return false;
        Funnel(start.Position, end.Position, route, corners);
        return true;
    }

    /// <summary>The length of a walk through <paramref name="corners"/>.</summary>
    public static float PathLength(IReadOnlyList<Vector3> corners, int from = 0)
    {
        var length = 0f;
        for (var i = from + 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    // ---- triangle search -----------------------------------------------------------------------------

    private static List<int>? FindTriangles(int start, int goal)
    {
        if (_dirty) BuildNeighbours();
        // Needed as its own case: the start never gets an entry in came, so the check after the
        // loop would report no route.
        if (start == goal) return new List<int> { start };
        var cost = new Dictionary<int, float> { [start] = 0f };
        var came = new Dictionary<int, int>();
        var open = new PriorityQueue<int, float>();
        var goalCentre = Centre(goal);
        open.Enqueue(start, Vector3.Distance(Centre(start), goalCentre));
        var closed = new HashSet<int>();
        while (open.TryDequeue(out var current, out _))
        {
            if (current == goal) break;
            // A triangle is queued again whenever a cheaper way to it turns up, so outdated
            // entries remain in the queue and are skipped here. The estimate is the straight
            // distance between centres, which cannot exceed a chain of centre-to-centre steps, so
            // the first visit already has the lowest cost.
            if (!closed.Add(current)) continue;
            var here = Centre(current);
            foreach (var n in _neighbours[current])
            {
                var c = cost[current] + Vector3.Distance(here, Centre(n));
                if (cost.TryGetValue(n, out var known) && known <= c) continue;
                cost[n] = c;
                came[n] = current;
                open.Enqueue(n, c + Vector3.Distance(Centre(n), goalCentre));
            }
        }
        if (!came.ContainsKey(goal)) return null;
        var route = new List<int> { goal };
        for (var t = goal; t != start;) route.Add(t = came[t]);
        route.Reverse();
        return route;
    }

    private static Vector3 Centre(int t) => (Triangles[t].A + Triangles[t].B + Triangles[t].C) / 3f;

    /// <summary>
    /// Lists each triangle under its three edges, then links the triangles found under the same
    /// edge. The Contains test keeps a pair sharing two edges from being linked twice.
    /// </summary>
    private static void BuildNeighbours()
    {
        var edges = new Dictionary<(long, long), List<int>>();
        for (var i = 0; i < Triangles.Count; i++)
        {
            var (_, a, b, c) = Triangles[i];
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) }) Edge(edges, p, q).Add(i);
        }
        var lists = new List<int>[Triangles.Count];
        for (var i = 0; i < lists.Length; i++) lists[i] = new List<int>();
        foreach (var shared in edges.Values)
            foreach (var i in shared)
                foreach (var j in shared)
                    if (i != j && !lists[i].Contains(j)) lists[i].Add(j);
        _neighbours = lists.Select(l => l.ToArray()).ToArray();
        _dirty = false;
    }

    private static List<int> Edge(Dictionary<(long, long), List<int>> edges, Vector3 p, Vector3 q)
    {
        long k1 = Key(p), k2 = Key(q);
        // Ordering the end keys makes an edge the same whichever way its triangle runs along it.
        var key = k1 < k2 ? (k1, k2) : (k2, k1);
        if (!edges.TryGetValue(key, out var list)) edges[key] = list = new List<int>();
        return list;
    }

    private static long Key(Vector3 p)
    {
        // Each axis is rounded to a millimetre step and cut to 21 bits, so three axes fit in 63
        // bits. A coordinate of 1.5 gives 1500; step -1 wraps to 2097151.
        long Q(float v) => (long)MathF.Round(v / Weld) & 0x1FFFFF;
        return (Q(p.X) << 42) | (Q(p.Y) << 21) | Q(p.Z);
    }

    // ---- pulling the path tight ----------------------------------------------------------------------

    /// <summary>The shared edge of two neighbours, as (left, right) seen walking from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static (Vector3 Left, Vector3 Right) Portal(int a, int b)
    {
        var ta = Triangles[a];
        var tb = Triangles[b];
        Span<Vector3> shared = stackalloc Vector3[2];
        var n = 0;
        foreach (var p in new[] { ta.A, ta.B, ta.C })
            if (n < 2 && (Near(p, tb.A) || Near(p, tb.B) || Near(p, tb.C))) shared[n++] = p;
        // The centre lies inside the triangle being left, so the turn from one edge end to the
        // other, seen from there, tells which is on the right. Height plays no part.
        var from = Centre(a);
        return Cross2(shared[0] - from, shared[1] - from) > 0f ? (shared[0], shared[1]) : (shared[1], shared[0]);
    }

    /// <summary>
    /// The limit is two millimetres. Points rounded to the same step on each axis can be about 1.73
    /// mm apart, so vertices matched by their steps also pass here.
    /// </summary>
    private static bool Near(Vector3 p, Vector3 q) => Vector3.DistanceSquared(p, q) <= Weld * Weld * 4f;

    /// <summary>Cross product in the ground plane (x, z); positive when <paramref name="v"/> lies to the right of <paramref name="u"/> seen from above.</summary>
    private static float Cross2(Vector3 u, Vector3 v) => u.Z * v.X - u.X * v.Z;

    /// <summary>
    /// Sweeps a wedge from the apex through the shared edges, narrowing it at each one. When one
    /// side crosses the other, the crossed side's point becomes a corner and the new apex.
    /// </summary>
    private static void Funnel(Vector3 start, Vector3 end, List<int> route, List<Vector3> corners)
    {
        // Start and end act as edges of zero width, so a route of three triangles gives four
        // portals, and the last one makes the sweep account for the end point.
        var portals = new List<(Vector3 Left, Vector3 Right)>(route.Count + 1) { (start, start) };
        for (var i = 0; i + 1 < route.Count; i++) portals.Add(Portal(route[i], route[i + 1]));
        portals.Add((end, end));

        corners.Add(start);
        Vector3 apex = start, left = start, right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < portals.Count; i++)
        {
            var (pl, pr) = portals[i];
            if (Cross2(right - apex, pr - apex) <= 0f)
            {
                // The new right point may narrow the wedge only while it stays right of the left
                // side; a wedge still collapsed at the apex accepts it too.
                if (apex == right || Cross2(left - apex, pr - apex) > 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(corners, apex = left);
                    apexIndex = rightIndex = leftIndex;
                    right = left;
                    // Scanning resumes at the portal after the one that supplied the corner, since
                    // later portals were judged from the old apex.
                    i = apexIndex;
                    continue;
                }
            }
            // Mirror of the right side, with the signs reversed.
            if (Cross2(left - apex, pl - apex) >= 0f)
            {
                if (apex == left || Cross2(right - apex, pl - apex) < 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, apex = right);
                    apexIndex = leftIndex = rightIndex;
                    left = right;
                    i = apexIndex;
                }
            }
        }
        AddCorner(corners, end);
    }

    /// <summary>
    /// Expects a non-empty list, which Funnel ensures by adding the start first. Skipping
    /// near-equal points means a walk whose ends coincide has one corner.
    /// </summary>
    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (!Near(corners[^1], p)) corners.Add(p);
    }

    // ---- geometry ------------------------------------------------------------------------------------

    private static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // Dot products with the two edges sort the point into a corner, edge or inner region,
        // tested in that spirit until one fits.
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        var vc = d1 * d4 - d3 * d2;
        // With a (0,0,0), b (2,0,0), c (0,0,2) and p (1,3,-1), d1 is 2, d3 is -2 and vc is -8, so
        // the result is halfway along ab, at (1,0,0).
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // Only the interior is left: va, vb and vc are scaled to weights that sum to one, giving
        // the projection onto the plane.
        var denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
