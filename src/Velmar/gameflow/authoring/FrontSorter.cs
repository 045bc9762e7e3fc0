using System.Globalization;
using System.Numerics;
using Platform.Engine;

/// <summary>
/// Lines up the level chunks under it along z, snapped to 4-unit rows in their z order, names them
/// "bigCube_0", "bigCube_1" … in that order, puts the end marker "MapEnd" behind the last one and a
/// boundary wall every <see cref="WallInterval"/> units under "WallRoot". It is an authoring aid: its
/// object turns itself off when created and is switched on to sort. The walls hide while an exporter
/// writes the chunks (<see cref="BeforeToJson"/>, <see cref="AfterToJson"/>).
/// </summary>
public class FrontSorter : Behaviour
{
    public const string MapEndName = "MapEnd";
    public const string WallRootName = "WallRoot";
    public const string ChunkPrefix = "bigCube_";
    public const float RowDepth = 4f;

    public int[] WallPrefabs = [2014, 2015, 2016, 2017];
    public float WallInterval = 10f;
    public bool m_isWallRootActive;

    protected override void OnCreate() => SceneObject.SetActive(false);

    private Transform Child(string name) => Transform.Find(name) ?? NewChild(name);

    private Transform NewChild(string name)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(Transform, false);
        return so.Transform;
    }

    /// <summary>Sorts, snaps, names and rebuilds every active chunk, then places the end marker and the walls.</summary>
    public void Sort()
    {
        var chunks = SceneObject.GetComponentsInChildren<FrontMapBigCube>();
        if (chunks.Count == 0)
            throw new InvalidOperationException($"\"{SceneObject.Name}\" holds no active level chunk to sort (is its object switched on?).");
        // Chunks less than 0.01 apart count as equal, as the designers' tools have always compared them.
        chunks.Sort((a, b) => (int)((a.Transform.LocalPosition.Z - b.Transform.LocalPosition.Z) * 100f));
        var minZ = Math.Min(0f, chunks[0].Transform.LocalPosition.Z);
        var far = 0f;
        for (var n = 0; n < chunks.Count; n++)
        {
            var chunk = chunks[n];
            var p = chunk.Transform.LocalPosition;
            var z = MathF.Floor((p.Z - minZ) / RowDepth) * RowDepth;
            far = Math.Max(far, z + chunk.MapLength);
            chunk.Transform.LocalPosition = p with { Z = z };
            chunk.Transform.SetSiblingIndex(n);
            chunk.SceneObject.Name = ChunkPrefix + n.ToString(CultureInfo.InvariantCulture);
            chunk.CreateCube();
        }
        Child(MapEndName).LocalPosition = new Vector3(0f, 0f, far);
        PlaceWalls(far);
    }

    private void PlaceWalls(float far)
    {
        var root = Child(WallRootName);
        var wanted = WallInterval > 0f ? (int)MathF.Ceiling(far / WallInterval) : 0;
        while (root.ChildCount > wanted) DestroyNow(root.GetChild(root.ChildCount - 1).SceneObject);
        while (root.ChildCount < wanted)
        {
            var c = root.ChildCount;
            var id = WallPrefabs.Length > 0 ? WallPrefabs[c % WallPrefabs.Length] : 0;
            var row = PrefabConfig.Get(id);
            var template = row == null ? null : FrontMapBigCube.Template(row.path);
            if (template == null)
            {
                LogHelper.LogWarning("The wall template {0} is missing; {1} of {2} walls stand.", id, c, wanted);
                return;
            }
            var wall = SceneObject.Instantiate(template, root);
            wall.Transform.LocalPosition = new Vector3(0f, 0f, WallInterval * 0.5f + WallInterval * c);
            wall.SetActive(true);
            FrontMapBigCube.StripForAuthoring(wall, placeholders: false);
        }
    }

    public void BeforeToJson()
    {
        var root = Child(WallRootName).SceneObject;
        m_isWallRootActive = root.ActiveSelf;
        root.SetActive(false);
    }

    public void AfterToJson() => Child(WallRootName).SceneObject.SetActive(m_isWallRootActive);

    public void ChangeWallRootActive()
    {
        var root = Child(WallRootName).SceneObject;
        root.SetActive(!root.ActiveSelf);
    }
}
