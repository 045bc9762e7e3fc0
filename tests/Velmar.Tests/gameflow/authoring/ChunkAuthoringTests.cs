/*
 * Builds level chunks, walls, repeated props and tile maps from small packed templates and
 * compares names, positions and state grids with worked numbers. PackTemplates must run before
 * anything that looks up a template, since it supplies both the content and the table that links
 * ids to paths and pool names. NewChunk makes a chunk of two cube rows and two floor rows, and Row
 * reaches a built row by its child index. The tests go from chunks to the sorter that lines them
 * up, then to the repeaters and the tile-map reader.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Velmar.Tests.host;

namespace Velmar.Tests.gameflow.authoring;

public sealed class ChunkAuthoringTests : HostContentFixture
{
    /// <summary>
    /// With withCollider the object also gets a collider and a script placeholder, which gives the
    /// builders something to strip.
    /// </summary>
    private static string ChunkTemplate(string name, bool withCollider) =>
        $$"""{"name": "{{name}}", "objects": [{"id": 1, "name": "{{name}}", "components": [{{(withCollider ? """{"type": "BoxCollider"}, {"type": "ChunkPlaceholder"}""" : "")}}]}]}""";

    /// <summary>Templates for the jump platform (2003), the small monster (2006), two floor blocks and the four walls.</summary>
    private void PackTemplates()
    {
        var names = new[] { ("jump", 2003), ("mob", 2006), ("floor4", 2019), ("floor8", 2020), ("wallA", 2014), ("wallB", 2015), ("wallC", 2016), ("wallD", 2017) };
        var assets = string.Join(",", names.Select(n => $$"""{"file": "prefabs/{{n.Item1}}.template.json", "key": "prefabs/{{n.Item1}}"}"""));
        PackAndInit(assets, names.Select(n => ($"prefabs/{n.Item1}.template.json", Utf8(ChunkTemplate(n.Item1, n.Item1 != "floor4")))).ToArray());
        // A row holds its key, id, template path and pool name; the jump platform's is "r2003",
        // 2003, "prefabs/jump", "jump_pool".
        var rows = string.Join(",", names.Select(n => $$"""  "r{{n.Item2}}": ["r{{n.Item2}}", {{n.Item2}}, "prefabs/{{n.Item1}}", "{{n.Item1}}_pool", "x"]"""));
        HostAssetHooks.IsInitGameConfig = () => true;
        // The same table is returned whatever key is asked for.
        HostAssetHooks.GetConfigDataByKey = _ => Platform.Json.JsonData.Parse("{" + rows + "}");
    }

    private static FrontMapBigCube NewChunk(Transform? parent = null, float z = 0f)
    {
        var so = new SceneObject("chunk");
        so.Transform.SetParent(parent, false);
        so.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var chunk = so.AddComponent<FrontMapBigCube>();
        // The counts size the state grids, so they are set before a test writes to a row.
        chunk.CubeCountY = 2;
        chunk.FloorCountY = 2;
        return chunk;
    }

    private static Transform Row(FrontMapBigCube chunk, string root, int i) => chunk.Transform.Find(root)!.GetChild(i);

    [Fact]
    public void A_chunk_builds_its_rows_and_cells_and_reads_the_same_numbers_back()
    {
        PackTemplates();
        var chunk = NewChunk();
        // Choice 0 is an empty cell, 2 the jump platform and 4 the small monster.
        chunk.StatesList[0] = [0, 2, 4, 0, 5];
        chunk.StatesList[1] = [4, 0, 0, 14, 2];
        chunk.FloorStateList[0] = [0, 1, 3, 3, 0];
        chunk.CreateCube();

        Assert.Equal(["CubeRoot", "FloorRoot"], chunk.Transform.Children.Select(t => t.SceneObject.Name));
        var back = Row(chunk, "CubeRoot", 0);
        // Rows are named from the far end: state row 0 becomes "1" and row 1 becomes "0". A cube
        // row lies at its name times 4 plus 2, so at 6 and 2, while floor row "1" lies at 4.
        Assert.Equal(("1", 6f), (back.SceneObject.Name, back.LocalPosition.Z));
        Assert.Equal(("0", 2f), (Row(chunk, "CubeRoot", 1).SceneObject.Name, Row(chunk, "CubeRoot", 1).LocalPosition.Z));
        // Five cells share a width of 16 in four gaps, which gives a step of 4 from -8 to 8.
        Assert.Equal([-8f, -4f, 0f, 4f, 8f], back.Children.Select(c => c.LocalPosition.X));
        // Choice 5 (2004) has no row in the table and 14 wraps round to choice 2: both as the table makes them.
        Assert.Equal(["Empty", "jump_pool", "mob_pool", "Empty", "Empty"], back.Children.Select(c => c.SceneObject.Name));
        // The jump template has a collider and a placeholder, so finding none shows that they are
        // removed from built cells.
        Assert.Empty(chunk.SceneObject.GetComponentsInChildren<Collider>(true));
        Assert.Empty(chunk.SceneObject.GetComponentsInChildren<ScriptPlaceholderBase>(true));
        var floor = Row(chunk, "FloorRoot", 0);
        Assert.Equal(("1", 4f), (floor.SceneObject.Name, floor.LocalPosition.Z));
        Assert.Equal([-10f, -6f, -2f, 2f, 6f], floor.Children.Select(c => c.LocalPosition.X));
        // For floors 0 is a real block, floor4, and 3 is the empty choice, unlike cubes, where 0
        // is empty.
        Assert.Equal(["floor4_pool", "floor8_pool", "Empty", "Empty", "floor4_pool"], floor.Children.Select(c => c.SceneObject.Name));

        chunk.ClearCubeStates();
        // States are read back from the built objects, not from the old numbers. Choice 5 was
        // built as Empty and returns as 0; 14 was built as the jump platform and returns as 2.
        chunk.SetCubeStates();
        Assert.Equal([0, 2, 4, 0, 0], chunk.StatesList[0]);
        Assert.Equal([4, 0, 0, 2, 2], chunk.StatesList[1]);
        Assert.Equal([0, 1, 3, 3, 0], chunk.FloorStateList[0]);
        Assert.Equal([0, 0, 0, 0, 0], chunk.FloorStateList[1]);
        Assert.Equal((true, 3), (chunk.TryGetFloorIndex("Empty", out var e), e));
        Assert.Equal((false, -1), (chunk.TryGetCubeIndex("nothing", out var n), n));
        // Two rows of depth 4 make a length of 8.
        Assert.Equal(8f, chunk.MapLength);
    }

    [Fact]
    public void One_cell_is_rebuilt_in_its_place_and_grids_follow_their_counts()
    {
        PackTemplates();
        var chunk = NewChunk();
        chunk.CreateCube();
        var row = Row(chunk, "CubeRoot", 1);
        chunk.StatesList[1][3] = 2;
        // Only row 1, cell 3 is rebuilt. It keeps its child index and its place at -8 + 3 × 4 = 4,
        // and the row still has five cells.
        chunk.CreateCube(1, 3);
        Assert.Equal(("jump_pool", 4f), (row.GetChild(3).SceneObject.Name, row.GetChild(3).LocalPosition.X));
        Assert.Equal(5, row.ChildCount);

        chunk.StatesList[0][4] = 6;
        chunk.StatesList[1][1] = 6;
        chunk.CubeCountX = 3;
        chunk.CubeCountY = 3;
        // Narrowing to three columns drops the 6 in column 4 and keeps the one in column 1; the
        // third row is added at the end, filled with zeros.
        Assert.Equal([[0, 0, 0], [0, 6, 0], [0, 0, 0]], chunk.StatesList);
        chunk.CubeCountX = 1;
        chunk.CreateCube();
        // A single column has no gap to divide the width by, so its cell must simply stand at the
        // left edge.
        Assert.Equal(-8f, Row(chunk, "CubeRoot", 0).GetChild(0).LocalPosition.X);
        chunk.RecoverDefault();
        Assert.Equal((16, 4, 5, 5), (chunk.CubeLineSizeX, chunk.CubeLineSizeY, chunk.CubeCountX, chunk.FloorCountX));
    }

    [Fact]
    public void The_sorter_snaps_names_and_ends_the_level_with_walls_that_follow_its_length()
    {
        PackTemplates();
        var sorterObject = new SceneObject("Level");
        var sorter = sorterObject.AddComponent<FrontSorter>();
        // Adding the sorter switches its object off, so the test has to switch it on again.
        Assert.False(sorterObject.ActiveSelf);
        sorterObject.SetActive(true);
        // The chunks are made in reverse order, so sorting has to go by position, not by age.
        var far = NewChunk(sorterObject.Transform, 25f);
        var first = NewChunk(sorterObject.Transform, 7f);
        var origin = NewChunk(sorterObject.Transform, 0f);

        sorter.Sort();
        // Positions snap down to a multiple of 4: 25 becomes 24, and 7 becomes 4 although 8 is
        // nearer.
        Assert.Equal([0f, 4f, 24f], new[] { origin, first, far }.Select(c => c.Transform.LocalPosition.Z));
        Assert.Equal(["bigCube_0", "bigCube_1", "bigCube_2"], new[] { origin, first, far }.Select(c => c.SceneObject.Name));
        Assert.Equal([0, 1, 2], new[] { origin, first, far }.Select(c => c.Transform.GetSiblingIndex()));
        // The end is the last chunk's position plus its length, 24 + 8.
        Assert.Equal(32f, sorterObject.Transform.Find("MapEnd")!.LocalPosition.Z);
        var walls = sorterObject.Transform.Find("WallRoot")!;
        // Walls stand 10 apart from 5 onwards, as many as the length needs: 32 takes four, and the
        // 12 below takes two.
        Assert.Equal([5f, 15f, 25f, 35f], walls.Children.Select(w => w.LocalPosition.Z));
        Assert.Equal(["wallA", "wallB", "wallC", "wallD"], walls.Children.Select(w => w.SceneObject.Name.Replace("(Clone)", "")));
        Assert.Empty(walls.SceneObject.GetComponentsInChildren<Collider>(true));
        Assert.True(first.Transform.Find("CubeRoot") != null);

        EngineObject.DestroyNow(far.SceneObject);
        sorter.Sort();
        // The last chunk now starts at 4, so the end moves to 4 + 8, and the same wall root is
        // filled again with fewer walls.
        Assert.Equal(12f, sorterObject.Transform.Find("MapEnd")!.LocalPosition.Z);
        Assert.Equal([5f, 15f], walls.Children.Select(w => w.LocalPosition.Z));

        // The walls are hidden before the level is written as JSON and shown again after it;
        // ChangeWallRootActive flips the current state.
        sorter.BeforeToJson();
        Assert.False(walls.SceneObject.ActiveSelf);
        sorter.AfterToJson();
        Assert.True(walls.SceneObject.ActiveSelf);
        sorter.ChangeWallRootActive();
        Assert.False(walls.SceneObject.ActiveSelf);

        EngineObject.DestroyNow(first.SceneObject);
        EngineObject.DestroyNow(origin.SceneObject);
        // With no chunk left there is no length to work from, so sorting throws.
        Assert.Throws<InvalidOperationException>(sorter.Sort);
    }

    [Fact]
    public void Repeaters_lay_copies_a_step_apart_and_clear_only_their_copies()
    {
        PackTemplates();
        var parent = new SceneObject("Props");
        var post = new SceneObject("Post");
        post.Transform.SetParent(parent.Transform, false);
        post.Transform.Position = new Vector3(1f, 0f, 3f);
        // Lamp is an unrelated sibling that Clear has to spare.
        new SceneObject("Lamp").Transform.SetParent(parent.Transform, false);
        var line = parent.AddComponent<ObjLine>();
        line.Prefab = post;
        line.Step = new Vector3(0f, 0f, 2f);
        // The count includes the original, so three means two copies, at 3 + 2 = 5 and 3 + 4 = 7.
        line.Count = 3;
        line.Create();
        Assert.Equal(["Post", "Lamp", "Post (0)", "Post (1)"], parent.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal([5f, 7f], parent.Transform.Children.Skip(2).Select(c => c.Position.Z));
        line.Clear();
        Assert.Equal(["Post", "Lamp"], parent.Transform.Children.Select(c => c.SceneObject.Name));

        var rail = new SceneObject("Rail");
        var creator = rail.AddComponent<SortObjCreator>();
        // With no child to copy, Create has to return without an exception.
        creator.Create();
        var tie = new SceneObject("Tie");
        tie.Transform.SetParent(rail.Transform, false);
        tie.Transform.Position = new Vector3(0f, 1f, 0f);
        creator.Count = 4;
        creator.Lerp = new Vector3(0.5f, 0f, 0f);
        creator.Create();
        // The second call replaces the copies of the first, so there are still four children, 0.5
        // apart, and not seven.
        creator.Create();
        Assert.Equal([0f, 0.5f, 1f, 1.5f], rail.Transform.Children.Select(c => c.Position.X));
        Assert.All(rail.Transform.Children, c => Assert.Equal("Tie", c.SceneObject.Name));
        creator.Clear();
        Assert.Equal(1, rail.Transform.ChildCount);
    }

    [Theory]
    [InlineData("<map><layer width=\"3\" height=\"2\"><data encoding=\"csv\">1,0,5,\n0,1,0</data></layer></map>", 3)]
    [InlineData("""<?xml version="1.0"?><!DOCTYPE map [<!ENTITY big "1,1,1">]><map><layer width="3" height="1">&big;</layer></map>""", 0)]
    [InlineData("""<map><layer width="2" height="1">1,x</layer></map>""", 0)]
    public void A_tile_map_becomes_cubes_and_capsules_and_a_map_with_a_doctype_or_a_bad_number_makes_none(string xml, int shapes)
    {
        var folder = Path.Combine(AppFolders.StreamingAssetsPath, "tmx");
        Directory.CreateDirectory(folder);
        // The component is given only the file name, so the file must lie in the tmx folder under
        // the streaming assets.
        File.WriteAllText(Path.Combine(folder, "updown.tmx"), xml);
        var map = new SceneObject("Map").AddComponent<CreateUpDownMap>();
        map.Tiledtmx = "updown.tmx";
        Player.RunFrames(1);
        var made = SceneObject.FindAll<Platform.Graphics.MeshFilter>().Select(f => (f.SceneObject.Name, f.Transform.Position)).ToList();
        Assert.Equal(shapes, made.Count);
        if (shapes == 3)
        {
            // A 1 becomes a cube, a 5 a capsule and a 0 nothing. The column gives Z and the row
            // gives Y with the top row highest, so the 5 in row 0, column 2 of two rows lands at Y
            // 1, Z 2.
            Assert.Equal([("Cube", new Vector3(0f, 1f, 0f)), ("Capsule", new Vector3(0f, 1f, 2f)), ("Cube", new Vector3(0f, 0f, 1f))], made);
            // The layer data keeps the zeros too, in file order.
            Assert.Equal([1, 0, 5, 0, 1, 0], map.layerdata);
        }
    }
}

/// <summary>Stands for a script component of delivered content.</summary>
public sealed class ChunkPlaceholder : ScriptPlaceholderBase;
