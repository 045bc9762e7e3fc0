namespace MapRuntime;

/// <summary>
/// One point of a point map. Two points are equal when all their fields are: the search keys by their
/// texts in order, the nested map by its points.
/// </summary>
[Serializable]
public struct MapPoint : IEquatable<MapPoint>
{
    public int Index;
    public string? Name;
    public int Layer;
    public PointLayout PointLayout;
    public string? IconName;
    public PointType PointType;
    public string[]? Keys;
    public SerializeMapData? Dependency;

    public readonly bool Equals(MapPoint other) =>
        Index == other.Index && Name == other.Name && Layer == other.Layer && PointLayout == other.PointLayout &&
        IconName == other.IconName && PointType == other.PointType &&
        (Keys ?? []).AsSpan().SequenceEqual(other.Keys ?? []) && SameMap(Dependency, other.Dependency);

    private static bool SameMap(MapData? a, MapData? b)
    {
        var pa = a?.MapPoints ?? [];
        var pb = b?.MapPoints ?? [];
        return pa.Count == pb.Count && pa.SequenceEqual(pb);
    }

    public override readonly bool Equals(object? obj) => obj is MapPoint other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Index, Name, Layer, PointLayout, IconName, PointType);

    public static bool operator ==(MapPoint a, MapPoint b) => a.Equals(b);

    public static bool operator !=(MapPoint a, MapPoint b) => !a.Equals(b);
}
