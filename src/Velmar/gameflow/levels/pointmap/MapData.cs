using System.Collections;
using System.Text.Json.Serialization;

namespace MapRuntime;

/// <summary>
/// A point map: its points as read from the file, with look-ups by position and type and the points of
/// a type lying between two checkpoints. <see cref="Range"/> hands back one list that every call refills.
/// </summary>
[Serializable]
[JsonConverter(typeof(MapDataJsonConverter<MapData>))]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1710", Justification = "The script module names the point map MapData.")]
public class MapData : ICollection<MapPoint>
{
    public const string RangeError = "索引值范围错误，请排除输入值";

    public List<MapPoint> MapPoints = new();

    private readonly MapPointComparer _mapPointComparer = new();
    private readonly List<MapPoint> _cacheMapPoints = new();

    [JsonIgnore] public bool IsReadOnly => false;

    [JsonIgnore] public int Count => MapPoints.Count;

    public void Add(MapPoint item)
    {
        if (!MapPoints.Contains(item)) MapPoints.Add(item);
    }

    public bool Contains(MapPoint item) => MapPoints.Contains(item);

    public bool Remove(MapPoint item) => MapPoints.Remove(item);

    public void Clear() => MapPoints.Clear();

    public void CopyTo(MapPoint[] array, int arrayIndex) => throw new NotImplementedException();

    public IEnumerator<MapPoint> GetEnumerator() => MapPoints.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Orders the points by their y on the map, ascending (points of one y by their index).</summary>
    public void Sort() => MapPoints.Sort(_mapPointComparer);

    public MapPoint this[int index] => MapPoints[index];

    /// <summary>
    /// The first point of that index and type; a point with all fields zero when none matches. The keys
    /// do not narrow the match.
    /// </summary>
    public MapPoint this[int index, PointType pointType, string[]? keys]
    {
        get
        {
            foreach (var p in MapPoints)
                if (p.Index == index && p.PointType == pointType) return p;
            return default;
        }
    }

    /// <summary>Every point of that type, in list order; the keys do not narrow the match.</summary>
    public List<MapPoint> this[PointType pointType, string[]? keys] => MapPoints.FindAll(p => p.PointType == pointType);

    /// <summary>
    /// The points of a type lying strictly between the checkpoints of index start and end (by y, after
    /// sorting the map). A checkpoint that does not exist counts as y 0. The list returned is the same
    /// object on every call and is refilled by the next one.
    /// </summary>
    public List<MapPoint> Range(int start, int end, PointType pointType)
    {
        if (start < 0 || start >= end || end >= Count) throw new ArgumentOutOfRangeException(null, RangeError);
        Sort();
        _cacheMapPoints.Clear();
        var y1 = CheckPointY(start);
        var y2 = CheckPointY(end);
        foreach (var p in MapPoints)
        {
            var y = p.PointLayout.Posititon.Y;
            if (p.PointType == pointType && y1 < y && y < y2) _cacheMapPoints.Add(p);
        }
        return _cacheMapPoints;
    }

    private float CheckPointY(int index)
    {
        foreach (var p in MapPoints)
            if (p.PointType == PointType.CheckPoint && p.Index == index) return p.PointLayout.Posititon.Y;
        return 0;
    }

    // A proper three-way order, so that the sort never sees one point as unequal to itself.
    private sealed class MapPointComparer : IComparer<MapPoint>
    {
        public int Compare(MapPoint a, MapPoint b)
        {
            var byY = a.PointLayout.Posititon.Y.CompareTo(b.PointLayout.Posititon.Y);
            return byY != 0 ? byY : a.Index.CompareTo(b.Index);
        }
    }
}
