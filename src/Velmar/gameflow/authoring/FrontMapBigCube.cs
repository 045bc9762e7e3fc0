using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.Physics;

/// <summary>
/// One chunk of a runner level as the designer edits it: a grid of cells, each naming an object template
/// of the template table (platforms, monsters, spikes), over a grid of floor blocks. The chunk's scene
/// objects are rebuilt from the numbers (<see cref="CreateCube()"/>) and the numbers read back from the
/// objects (<see cref="SetCubeStates"/>). The root holds "CubeRoot" and "FloorRoot"; under each, one object
/// per row named by its row number counted from the back, and under a row one object per cell, named after
/// its template's pool name or "Empty".
/// </summary>
public class FrontMapBigCube : Behaviour
{
    /// <summary>A cell choice: the label the editor shows and the template id (0: an empty cell).</summary>
    [Serializable]
    public struct CubeInfo
    {
        public string label;
        public int prefabId;

        public CubeInfo(string label, int prefabId)
        {
            this.label = label;
            this.prefabId = prefabId;
        }
    }

    public const string CubeRootName = "CubeRoot";
    public const string FloorRootName = "FloorRoot";
    public const string EmptyName = "Empty";

    public int CubeCountY;
    public int CubeLineSizeY = 4;
    public int CubeCountX = 5;
    public int CubeLineSizeX = 16;
    public List<int[]>? m_statesList;
    public float PointInterval;
    public CubeInfo[] Infos =
    [
        new("空", 0),
        new("<color=#148989>加速平台</color>", 2010),
        new("<color=#5d5959>跳跃平台</color>", 2003),
        new("<color=#005398>跳墙平台</color>", 2002),
        new("<color=#B51B01>小怪</color>", 2006),
        new("<color=#ff00ff>炸弹怪</color>", 2004),
        new("<color=#FF7D00>精英怪</color>", 2005),
        new("<color=#38139F>中左右刺</color>", 2007),
        new("<color=#73adad>中右左刺</color>", 2012),
        new("<color=#620068>中上下刺</color>", 2008),
        new("<color=#5b8888>中下上刺</color>", 2013),
        new("<color=#f9280b>地刺</color>", 2018),
    ];
    public string[]? m_infoNames;
    public int FloorCountX = 5;
    public int FloorCountY;
    public static int FloorID = 2000;
    public static int FloorStepX = 4;
    public static int FloorLineSizeY = 4;
    public List<int[]>? m_floorStateList;
    public CubeInfo[] FloorInfos =
    [
        new("<color=#000000>4m块</color>", 2019),
        new("<color=#086064>8m块</color>", 2020),
        new("<color=#005398>16m块</color>", 2021),
        new("<color=#ff0000>空</color>", 0),
    ];
    public string[]? m_floorInofNames;

    /// <summary>The floor choice that is an empty block.</summary>
    public const int EmptyFloorIndex = 3;

    public string[] InfoNames => Names(ref m_infoNames, Infos);

    public string[] FloorInfoNames => Names(ref m_floorInofNames, FloorInfos);

    private static string[] Names(ref string[]? cache, CubeInfo[] infos)
    {
        if (cache != null && cache.Length == infos.Length) return cache;
        return cache = infos.Select(i => i.label).ToArray();
    }

    /// <summary>The cell grid, sized to <see cref="CubeCountY"/> rows of <see cref="CubeCountX"/> cells.</summary>
    public List<int[]> StatesList => Sized(ref m_statesList, CubeCountY, CubeCountX);

    /// <summary>The floor grid, sized to <see cref="FloorCountY"/> rows of <see cref="FloorCountX"/> blocks.</summary>
    public List<int[]> FloorStateList => Sized(ref m_floorStateList, FloorCountY, FloorCountX);

    // Rows of a new width keep their old values as far as they fit; the walk stops at the first row that fits already.
    private static List<int[]> Sized(ref List<int[]>? list, int rows, int columns)
    {
        list ??= new List<int[]>();
        rows = Math.Max(0, rows);
        columns = Math.Max(0, columns);
        for (var i = 0; i < list.Count; i++)
        {
            var row = list[i];
            if (row != null && row.Length == columns) break;
            var resized = new int[columns];
            if (row != null) Array.Copy(row, resized, Math.Min(row.Length, columns));
            list[i] = resized;
        }
        while (list.Count > rows) list.RemoveAt(list.Count - 1);
        while (list.Count < rows) list.Add(new int[columns]);
        return list;
    }

    /// <summary>The chunk's depth: the deeper of its cell rows and its floor rows.</summary>
    public float MapLength => Math.Max(CubeCountY * CubeLineSizeY, FloorCountY * FloorLineSizeY);

    protected override void OnCreate() => SetCubeStates();

    protected override void OnEnabled()
    {
        ClearInfoNames();
        SetCubeStates();
    }

    // ---- building ---------------------------------------------------------------------------------

    /// <summary>Rebuilds every row, cell and floor block of the chunk from the grids.</summary>
    public void CreateCube()
    {
        foreach (var child in Transform.Children.ToArray()) DestroyNow(child.SceneObject);
        var cubeRoot = NewChild(Transform, CubeRootName, Vector3.Zero);
        var floorRoot = NewChild(Transform, FloorRootName, Vector3.Zero);
        PrefabConfig.ClearInitState();

        var states = StatesList;
        var step = CellStep;
        for (var i = 0; i < CubeCountY; i++)
        {
            var number = CubeCountY - 1 - i;
            var row = NewChild(cubeRoot, RowName(number), new Vector3(0f, 0f, (number + 0.5f) * CubeLineSizeY));
            for (var j = 0; j < CubeCountX; j++)
                Place(CellObject(states[i][j], Infos), row, new Vector3(-CubeLineSizeX / 2f + j * step, 0f, 0f));
        }
        var floors = FloorStateList;
        for (var i = 0; i < FloorCountY; i++)
        {
            var number = FloorCountY - 1 - i;
            var row = NewChild(floorRoot, RowName(number), new Vector3(0f, 0f, FloorLineSizeY * number));
            for (var j = 0; j < FloorCountX; j++)
                Place(CellObject(floors[i][j], FloorInfos), row, new Vector3(-FloorStepX * FloorCountX / 2f + j * FloorStepX, 0f, 0f));
        }
    }

    /// <summary>Width between neighbouring cells: the row's span shared by the gaps between its cells.</summary>
    private float CellStep => CubeCountX < 2 ? 0f : CubeLineSizeX / (float)(CubeCountX - 1);

    /// <summary>Rebuilds cell <paramref name="j"/> of row <paramref name="i"/> in its place.</summary>
    public void CreateCube(int i, int j) => Rebuild(CubeRootName, i, j, StatesList, Infos);

    /// <summary>Rebuilds floor block <paramref name="j"/> of row <paramref name="i"/> in its place.</summary>
    public void CreateFloor(int i, int j) => Rebuild(FloorRootName, i, j, FloorStateList, FloorInfos);

    private void Rebuild(string rootName, int i, int j, List<int[]> states, CubeInfo[] infos)
    {
        if (Transform.ChildCount != 2) CreateCube();
        var row = Transform.Find(rootName)!.GetChild(i);
        var old = row.GetChild(j);
        var position = old.LocalPosition;
        var cell = CellObject(states[i][j], infos);
        DestroyNow(old.SceneObject);
        Place(cell, row, position);
        cell.Transform.SetSiblingIndex(j);
    }

    private static string RowName(int number) => number.ToString(CultureInfo.InvariantCulture);

    private static Transform NewChild(Transform parent, string name, Vector3 localPosition)
    {
        var so = new SceneObject(name);
        Place(so, parent, localPosition);
        return so.Transform;
    }

    private static void Place(SceneObject so, Transform parent, Vector3 localPosition)
    {
        so.Transform.SetParent(parent, false);
        so.Transform.LocalPosition = localPosition;
        so.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// The object of a grid value: an instance of its choice's template, named after the template's pool
    /// name and stripped of colliders and script placeholders, or an "Empty" object.
    /// </summary>
    private static SceneObject CellObject(int value, CubeInfo[] infos)
    {
        var n = infos.Length;
        var choice = infos[((value % n) + n) % n];
        var row = choice.prefabId == 0 ? null : PrefabConfig.Get(choice.prefabId);
        var template = row == null ? null : Template(row.path);
        if (row == null || template == null) return new SceneObject(EmptyName);
        var instance = SceneObject.Instantiate(template);
        instance.Name = row.pname;
        StripForAuthoring(instance);
        return instance;
    }

    internal static ObjectTemplate? Template(string path)
    {
        try
        {
            return ResManager.GetResource<ObjectTemplate>(path);
        }
        catch (InvalidOperationException ex)
        {
            LogHelper.LogWarning("The template \"{0}\" is not in the content: {1}", path, ex.Message);
            return null;
        }
    }

    /// <summary>Destroys at once what must not act in the editor: colliders, and with <paramref name="placeholders"/> the script placeholders.</summary>
    internal static void StripForAuthoring(SceneObject instance, bool placeholders = true)
    {
        foreach (var c in instance.GetComponentsInChildren<Collider>(true)) DestroyNow(c);
        if (placeholders)
            foreach (var p in instance.GetComponentsInChildren<ScriptPlaceholderBase>(true)) DestroyNow(p);
    }

    // ---- reading back -----------------------------------------------------------------------------

    /// <summary>Reads both grids from the chunk's objects by their names; only a chunk with its two roots is read.</summary>
    public void SetCubeStates()
    {
        if (Transform.ChildCount != 2) return;
        Read(Transform.Find(CubeRootName), StatesList, TryGetCubeIndex);
        Read(Transform.Find(FloorRootName), FloorStateList, TryGetFloorIndex);
    }

    private delegate bool IndexOf(string name, out int id);

    private static void Read(Transform? root, List<int[]> states, IndexOf indexOf)
    {
        if (root == null) return;
        for (var i = 0; i < states.Count && i < root.ChildCount; i++)
        {
            var row = root.GetChild(i);
            for (var j = 0; j < states[i].Length && j < row.ChildCount; j++)
                states[i][j] = indexOf(row.GetChild(j).SceneObject.Name, out var id) ? id : 0;
        }
    }

    /// <summary>The cell choice whose template has the pool name <paramref name="name"/>; "Empty" is choice 0.</summary>
    public bool TryGetCubeIndex(string name, out int id) => TryGetIndex(name, Infos, 0, out id);

    /// <summary>The floor choice whose template has the pool name <paramref name="name"/>; "Empty" is choice 3.</summary>
    public bool TryGetFloorIndex(string name, out int id) => TryGetIndex(name, FloorInfos, EmptyFloorIndex, out id);

    private static bool TryGetIndex(string name, CubeInfo[] infos, int empty, out int id)
    {
        if (name == EmptyName)
        {
            id = empty;
            return true;
        }
        for (var i = 0; i < infos.Length; i++)
        {
            if (infos[i].prefabId == 0) continue;
            if (PrefabConfig.Get(infos[i].prefabId)?.pname == name)
            {
                id = i;
                return true;
            }
        }
        id = -1;
        return false;
    }

    public void ClearCubeStates()
    {
        m_statesList = null;
        m_floorStateList = null;
    }

    public void ClearInfoNames()
    {
        m_infoNames = null;
        m_floorInofNames = null;
    }

    public void RecoverDefault()
    {
        CubeLineSizeX = 16;
        CubeLineSizeY = 4;
        CubeCountX = 5;
        FloorCountX = 5;
    }

    /// <summary>The cell grid as text, one row a line, for a look in the log; nothing else reads it.</summary>
    public string OutPut()
    {
        var text = new StringBuilder();
        foreach (var row in StatesList) text.AppendLine(string.Join(",", row));
        return text.ToString();
    }
}
