/*
 * Groups a point's four vectors into a value compared by content. MapPoint includes it in its own
 * equality, which MapData.Add uses to drop duplicates, and MapData sorts and selects by the Y of
 * Posititon.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace MapRuntime;

/// <summary>Where a point lies on the map and how it is drawn.</summary>
[Serializable]
public struct PointLayout : IEquatable<PointLayout>
{
    /// <summary>
    /// No JSON name is given, so the file's key derives from this spelling; renaming the field
    /// would stop existing maps from loading it.
    /// </summary>
    [JsonConverter(typeof(Vector2JsonConverter))] public Vector2 Posititon;
    [JsonConverter(typeof(Vector2JsonConverter))] public Vector2 Size;
    [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 Rotation;
    [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 Scale;

    public readonly bool Equals(PointLayout other) =>
        Posititon == other.Posititon && Size == other.Size && Rotation == other.Rotation && Scale == other.Scale;

    public override readonly bool Equals(object? obj) => obj is PointLayout other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Posititon, Size, Rotation, Scale);

    public static bool operator ==(PointLayout a, PointLayout b) => a.Equals(b);

    public static bool operator !=(PointLayout a, PointLayout b) => !a.Equals(b);
}
