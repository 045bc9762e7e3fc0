using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Desktop;

/// <summary>
/// The chunk tools' scene, a developer tool: over a packed content root (which holds the template table
/// "gameconfig/e_prefab" and the templates it names) it does what a designer does with the runner's level
/// chunks. Three chunks are filled and sorted under a level, one cell is changed in its place, the export
/// hooks hide the walls while the grids are read back from the objects, and a line of posts and a rail of
/// ties are laid beside the level. It logs what it made; grids that do not read back as built fail it.
/// </summary>
public static class ChunkToolsScene
{
    public const string Name = "ChunkTools";
    public const string TemplateTable = "gameconfig/e_prefab";

    /// <summary>The tool's scene starts empty; <see cref="Show"/> fills it.</summary>
    // Where the designer left the chunks: out of order and off the rows.
    private static readonly float[] Placed = [37f, 0f, 18f];

    public static void Register() => Scenes.RegisterBuiltIn(Name, static _ => { });

    public static bool Show(string contentRoot)
    {
        if (!ViewsSample.OpenContent(contentRoot, "chunk editor")) return false;
        try
        {
            UseTemplateTable(TableReader.LoadText(TemplateTable));
            return Build();
        }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or FormatException or IOException)
        {
            EngineLog.Error($"The chunk editor failed: {ex.Message}");
            return false;
        }
    }

    /// <summary>The tool has no game service to download the table from: it reads the content's copy as the project's local table.</summary>
    private static void UseTemplateTable(string text)
    {
        var path = Path.Combine(AppFolders.TemporaryCachePath, "e_Prefab.txt");
        File.WriteAllText(path, text);
        PrefabConfig.m_Path = path;
        PrefabConfig.ClearInitState();
    }

    private static bool Build()
    {
        var rig = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        rig.Transform.Position = new Vector3(0f, 30f, -10f);
        rig.Transform.LocalEulerAngles = new Vector3(50f, 0f, 0f);
        var camera = rig.AddComponent<Camera>();
        camera.BackgroundColor = CourseSample.Sky;
        camera.FarClip = 1000f;

        var level = new SceneObject("Level");
        var sorter = level.AddComponent<FrontSorter>();
        // The sorter switches its object off when it is made; the designer switches it on to sort.
        level.SetActive(true);
        int[][] cells = [[0, 2, 0, 4, 0], [11, 0, 2, 0, 11], [4, 4, 0, 2, 2]];
        int[][] floors = [[0, 1, 3, 1, 0], [2, 3, 3, 3, 2], [0, 0, 1, 0, 0]];
        var chunks = Placed.Select((z, n) => Chunk(level.Transform, z, Shift(cells, n), Shift(floors, n))).ToArray();
        sorter.Sort();

        // One cell changed in its place, as the grid editor does.
        var first = chunks[1];
        first.StatesList[1][1] = 4;
        first.CreateCube(1, 1);

        sorter.BeforeToJson();
        var wallsHidden = !level.Transform.Find(FrontSorter.WallRootName)!.SceneObject.ActiveSelf;
        var built = chunks.Select(c => (Cells: Copy(c.StatesList), Floors: Copy(c.FloorStateList))).ToArray();
        foreach (var c in chunks)
        {
            c.ClearCubeStates();
            c.SetCubeStates();
        }
        var readBack = chunks.Select((c, n) => Same(built[n].Cells, c.StatesList) && Same(built[n].Floors, c.FloorStateList)).All(x => x);
        sorter.AfterToJson();

        var posts = Repeat(null, "Post", new Vector3(-14f, 0.5f, 0f));
        var line = posts.AddComponent<ObjLine>();
        line.Prefab = posts;
        line.Step = new Vector3(0f, 0f, 8f);
        line.Count = 6;
        line.Create();
        var rail = new SceneObject("Rail");
        Repeat(rail.Transform, "Tie", new Vector3(14f, 0.5f, 0f));
        var creator = rail.AddComponent<SortObjCreator>();
        creator.Count = 12;
        creator.Lerp = new Vector3(0f, 0f, 4f);
        creator.Create();

        var order = string.Join(", ", chunks.OrderBy(c => c.Transform.GetSiblingIndex()).Select(c => $"{c.SceneObject.Name} at z {Number(c.Transform.LocalPosition.Z)}"));
        var walls = level.Transform.Find(FrontSorter.WallRootName)!.ChildCount;
        var end = level.Transform.Find(FrontSorter.MapEndName)!.LocalPosition.Z;
        EngineLog.Log($"Chunk editor: {order}; map end at z {Number(end)}; {walls} walls; {rail.Transform.ChildCount} ties; {Scenes.ActiveScene.GetRootObjects().Count(o => o.Name.StartsWith("Post", StringComparison.Ordinal))} posts.");
        if (!wallsHidden || !readBack)
        {
            EngineLog.Error($"The chunk editor's export went wrong: walls hidden {wallsHidden}, grids read back {readBack}.");
            return false;
        }
        EngineLog.Log("Chunk editor: the export read every grid back as it was built.");
        return true;
    }

    private static FrontMapBigCube Chunk(Transform level, float z, int[][] cells, int[][] floors)
    {
        var so = new SceneObject("chunk");
        so.Transform.SetParent(level, false);
        so.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var chunk = so.AddComponent<FrontMapBigCube>();
        chunk.CubeCountY = cells.Length;
        chunk.FloorCountY = floors.Length;
        for (var i = 0; i < cells.Length; i++)
        {
            chunk.StatesList[i] = (int[])cells[i].Clone();
            chunk.FloorStateList[i] = (int[])floors[i].Clone();
        }
        return chunk;
    }

    // Each chunk's rows in another order, so that the three differ.
    private static int[][] Shift(int[][] rows, int by) => rows.Select((_, i) => rows[(i + by) % rows.Length]).ToArray();

    private static List<int[]> Copy(List<int[]> grid) => grid.Select(r => (int[])r.Clone()).ToList();

    private static bool Same(List<int[]> a, List<int[]> b) => a.Count == b.Count && a.Zip(b).All(p => p.First.SequenceEqual(p.Second));

    private static SceneObject Repeat(Transform? parent, string name, Vector3 position)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent, false);
        so.Transform.Position = position;
        so.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Cube);
        so.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(0.85f, 0.6f, 0.3f) };
        return so;
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
