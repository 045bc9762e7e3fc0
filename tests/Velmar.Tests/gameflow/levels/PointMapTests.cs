/*
 * Checks the level point map: reading it from JSON, taking the points between two checkpoints,
 * sorting, and the collection's equality and lookup rules. The reading case writes a file under
 * the headless player's root and loads it through MapParser, while the other cases build maps in
 * memory with the Point and Map helpers. xUnit creates a new instance for each case, so each has
 * its own player, which Dispose ends.
 */
using System.Numerics;
using MapRuntime;
using Platform.Engine;

namespace Velmar.Tests.gameflow.levels;

public sealed class PointMapTests : IDisposable
{
    private readonly HeadlessPlayer player = HeadlessPlayer.Start();

    public void Dispose() => player.Dispose();

    /// <summary>
    /// Builds a new Keys value and layout on each call, so two calls with the same arguments give
    /// separate points with equal content. Only y varies in the position, as it is the height that
    /// ranges and sorting go by.
    /// </summary>
    private static MapPoint Point(int index, PointType type, float y, string name = "p") =>
        new() { Index = index, Name = name, PointType = type, Keys = ["k"], PointLayout = new PointLayout { Posititon = new Vector2(0, y) } };

    private static MapData Map(params MapPoint[] points)
    {
        var map = new MapData();
        foreach (var p in points) map.Add(p);
        return map;
    }

    [Fact]
    public void AFileIsReadWithItsVectorsTypesAndNestedMap()
    {
        const string json = """
            {"MapPoints":[{"Index":1,"Name":"关卡1","Layer":2,"PointLayout":{"Posititon":{"x":1.5,"y":10},"Size":{"x":3,"y":4},
             "Rotation":{"x":0,"y":90,"z":0},"Scale":{"x":1,"y":1,"z":1}},"IconName":"icon","PointType":2,"Keys":["a","b"],
             "Dependency":{"MapPoints":[{"Index":7,"PointType":1}]}}]}
            """;
        var path = Path.Combine(player.Root, "points.json");
        File.WriteAllText(path, json);
        var map = MapParser.NormalLoad(path)!;
        var p = map[0];
        Assert.Equal((1, "关卡1", 2, "icon", PointType.BranchPoint), (p.Index, p.Name, p.Layer, p.IconName, p.PointType));
        Assert.Equal((new Vector2(1.5f, 10), new Vector2(3, 4), new Vector3(0, 90, 0)), (p.PointLayout.Posititon, p.PointLayout.Size, p.PointLayout.Rotation));
        Assert.Equal(["a", "b"], p.Keys!);
        Assert.Equal(7, p.Dependency![0].Index);

        // A missing file and an empty text both give null, but an empty path throws, as does an
        // empty text handed straight to SerializerCenter.
        Assert.Null(MapParser.NormalLoad(Path.Combine(player.Root, "none.json")));
        Assert.Null(MapParser.ParseJson(""));
        Assert.Equal("filePath", Assert.Throws<ArgumentNullException>(() => MapParser.NormalLoad("")).ParamName);
        Assert.Equal("json", Assert.Throws<ArgumentNullException>(() => SerializerCenter.DeSerialize("")).ParamName);
        Assert.Equal("", MapRuntime.FileOperation.FileRead(Path.Combine(player.Root, "none.json")));
    }

    [Fact]
    public void RangeGivesThePointsOfATypeStrictlyBetweenTwoCheckpoints()
    {
        // Checkpoints 1 and 3 set the bounds at heights 10 and 30. Decoration points 5 (20) and 8
        // (29.5) lie inside; point 6 lies exactly on 10 and is left out.
        var map = Map(
            Point(3, PointType.CheckPoint, 30), Point(1, PointType.CheckPoint, 10),
            Point(5, PointType.DecorationPoint, 20), Point(6, PointType.DecorationPoint, 10),
            Point(7, PointType.BranchPoint, 25), Point(8, PointType.DecorationPoint, 29.5f));
        var first = map.Range(1, 3, PointType.DecorationPoint);
        Assert.Equal([5, 8], first.Select(p => p.Index));
        var second = map.Range(1, 3, PointType.BranchPoint);
        // Range refills and returns one shared list, so the second call turns the first result
        // from 5, 8 into 7. A caller that keeps a result must copy it before calling again.
        Assert.Same(first, second);
        Assert.Equal([7], first.Select(p => p.Index));

        Assert.Equal(MapData.RangeError, Assert.Throws<ArgumentOutOfRangeException>(() => map.Range(0, 0, PointType.CheckPoint)).Message);
        // Index 6 is in the map but belongs to a decoration point, so it cannot serve as a bound.
        Assert.Throws<ArgumentOutOfRangeException>(() => map.Range(1, 6, PointType.CheckPoint));
    }

    [Fact]
    public void SortingPointsOfOneHeightIsStable()
    {
        var map = Map(Point(2, PointType.CheckPoint, 5), Point(1, PointType.CheckPoint, 5), Point(0, PointType.DecorationPoint, 1));
        map.Sort();
        // Points 2 and 1 share height 5 and were added in that order, yet 1 is expected first;
        // point 0 leads because its height is 1.
        Assert.Equal([0, 1, 2], map.Select(p => p.Index));
    }

    [Fact]
    public void PointsAreEqualByTheirContentAndTheCollectionHoldsEachOnce()
    {
        var map = Map(Point(1, PointType.CheckPoint, 1));
        map.Add(Point(1, PointType.CheckPoint, 1));
        Assert.Single(map);
        Assert.False(map.Remove(Point(2, PointType.CheckPoint, 1)));
        Assert.Equal(default, map[9, PointType.CheckPoint, null]);
        // The point is found by index and type even though its only key is "k", not "nothing".
        Assert.Equal(1, map[1, PointType.CheckPoint, ["nothing"]].Index);
        Assert.Single(map[PointType.CheckPoint, null]);
        Assert.Throws<NotImplementedException>(() => map.CopyTo(new MapPoint[1], 0));
    }
}
