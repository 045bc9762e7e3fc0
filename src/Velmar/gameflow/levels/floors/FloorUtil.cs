using System.Numerics;
using MFrameWork;
using Platform.Engine;

/// <summary>
/// Places floor instances along a runner course (z along it, x across, y up): jump-attack floors one
/// after another with a sideways offset, up-down platforms at a fixed step, zip-line pillars and cords on
/// lane x = 4 of a point grid, and single elite floors. The script module says through the delegates
/// which template comes next and how an instance is made.
/// </summary>
public static class FloorUtil
{
    /// <summary>The template of the next floor; for zip-lines true asks for a platform, false for a decoration piece.</summary>
    public delegate EngineObject? SetFloorResouce(bool isCreatZhu = false);

    /// <summary>An instance of the template, placed in the scene.</summary>
    public delegate SceneObject CreateFloor(EngineObject? template);

    /// <summary>Lets the script module set <see cref="randX"/> and <see cref="interval"/> from the next and the current floor's point counts.</summary>
    public delegate void GetFloorInteral(int nextPointCount, int curPointCount);

    public const string PointChild = "point";

    /// <summary>x of the next jump-attack floor; above 5 the floor is mirrored.</summary>
    public static float randX = 3;

    /// <summary>z gap before the next jump-attack floor.</summary>
    public static float interval = 6;

    /// <summary>The empty mark of the first point of a jump-attack floor that does not start a map.</summary>
    public static bool isEmpty;

    public static EngineObject? nextFloor;
    public static int lastFloorRand;
    public static int curFloorRand;
    public static int curFloorNum;
    public static int maxFloorNum;
    public static int lastPosZ;
    public static Vector3 lastPos;

    public static void InitFloorUtil()
    {
        randX = 2;
        interval = 0;
        isEmpty = false;
    }

    /// <summary>Appends the floor's points (the children of its child "point") and their empty marks: the given mark for the first, false for the rest.</summary>
    public static List<Transform> ReadFloorPoints(List<Transform> points, Transform floor, ref List<bool> emptyMarks, bool isEmptyMark)
    {
        var holder = PointsOf(floor);
        for (var i = 0; i < holder.ChildCount; i++)
        {
            points.Add(holder.GetChild(i));
            emptyMarks.Add(i == 0 && isEmptyMark);
        }
        return points;
    }

    public static int GetFloorPointCount(Transform floor) => PointsOf(floor).ChildCount;

    /// <summary>The point count of a template, placed or not.</summary>
    public static int GetFloorPointCount(EngineObject? template) => template switch
    {
        SceneObject s => GetFloorPointCount(s.Transform),
        ObjectTemplate t => t.ChildCountAt(PointChild) is var n and >= 0 ? n : throw NoPoints(t.Name),
        _ => throw new ArgumentException("A floor template is a scene object or an object template.", nameof(template)),
    };

    private static Transform PointsOf(Transform floor) => floor.Find(PointChild) ?? throw NoPoints(floor.Name);

    private static InvalidOperationException NoPoints(string floor) =>
        new($"Floor \"{floor}\" has no child \"{PointChild}\": its points cannot be read.");

    /// <summary>(x, 0, startZ + row) for every row and x, row by row.</summary>
    public static List<Vector3> CreateMap(int width, int height, int startZ)
    {
        var map = new List<Vector3>(Math.Max(0, width * height));
        for (var row = 0; row < height; row++)
            for (var x = 0; x < width; x++)
                map.Add(new Vector3(x, 0, startZ + row));
        return map;
    }

    public static void CreateJumpAttackFloor(List<Transform> points, ref List<bool> emptyMarks, List<SceneObject> floors, SetFloorResouce setFloorResouce,
        ref int index, int max, CreateFloor createFloor, GetFloorInteral getFloorInteral)
    {
        var fresh = index < 1 || floors.Count == 0;
        for (var n = 0; n < curFloorNum; n++)
        {
            if (GuDiaoMapCreator.Instance.IsStopCreateJA_Normal()) return;
            // Both are read before the delegates run: the script module changes them in GetFloorInteral.
            var x = randX;
            var z = lastPos.Z + interval;
            nextFloor = setFloorResouce(false);
            var floor = createFloor(nextFloor);
            var at = new Vector3(x, 0, z);
            floor.Transform.Position = at;
            floor.Transform.LocalScale = randX > 5 ? new Vector3(-1, 1, 1) : Vector3.One;
            lastPos = at;
            ReadFloorPoints(points, floor.Transform, ref emptyMarks, fresh && n == 0 || isEmpty);
            nextFloor = setFloorResouce(false);
            getFloorInteral(GetFloorPointCount(nextFloor), GetFloorPointCount(floor.Transform));
            floors.Add(floor);
            index++;
            if (floors.Count > max) return;
        }
    }

    public static void CreateUpDownFloor(List<SceneObject> floors, SetFloorResouce setFloorResouce, ref int index, int max, CreateFloor createFloor)
    {
        var theme = RFloorResources.mFloorSceneType;
        var step = theme is FloorSceneType.石林 or FloorSceneType.巨峰 ? 20 : 4;
        if (index > maxFloorNum)
        {
            index = maxFloorNum;
            return;
        }
        for (var loop = index; loop <= maxFloorNum; loop++)
        {
            var floor = createFloor(setFloorResouce(false));
            var at = lastPos + new Vector3(0, 0, step);
            floor.Transform.Position = at;
            var scale = floor.Transform.LocalScale;
            floor.Transform.LocalScale = scale with { X = -MathF.Abs(scale.X) };
            floors.Add(floor);
            lastPos = at;
            index += step / 2;
            if (floors.Count >= max / (step / 4)) return;
        }
    }

    /// <summary>Zip-line pillars on lane x = 4: a platform at the lane's start and end, decoration pieces at least 20 apart between, cords at every lane point but the end.</summary>
    public static void CreateHuaSuo(List<Vector3> grid, List<SceneObject> floors, SetFloorResouce setFloorResouce, ref int index, int max,
        CreateFloor createFloor, EngineObject? cord, float interval)
    {
        if (floors.Count >= max || index == grid.Count || grid.Count == 0) return;
        var end = grid[^1].Z;
        var previous = index > 0 ? grid[index - 1] : Vector3.Zero;
        var started = false;
        for (; index < grid.Count; index++)
        {
            var p = grid[index];
            if (p.X == 4 && p.Z == 0 && !started)
            {
                started = true;
                floors.Add(Place(createFloor(setFloorResouce(true)), p));
                Place(createFloor(cord), p);
            }
            else if (p.X == 4)
            {
                if (p.Z == end || p.Z - previous.Z >= 20)
                {
                    floors.Add(Place(createFloor(setFloorResouce(p.Z == end)), p));
                    previous = p;
                }
                if (p.Z == end)
                {
                    index = grid.Count - 1;
                    return;
                }
                Place(createFloor(cord), p);
            }
            if (floors.Count > max)
            {
                index++;
                return;
            }
        }
    }

    private static SceneObject Place(SceneObject instance, Vector3 at)
    {
        instance.Transform.Position = at;
        return instance;
    }

    public static SceneObject CreateEliteMonsterFloor(EngineObject? template, List<SceneObject> floors, CreateFloor createFloor, Vector3 pos)
    {
        var floor = Place(createFloor(template), pos);
        floors.Add(floor);
        return floor;
    }

    internal static void Reset()
    {
        randX = 3;
        interval = 6;
        isEmpty = false;
        nextFloor = null;
        lastFloorRand = curFloorRand = curFloorNum = maxFloorNum = lastPosZ = 0;
        lastPos = Vector3.Zero;
    }
}
