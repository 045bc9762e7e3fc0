/*
 * Packs the sample content into the fixture's served folder and checks that floors, scenery,
 * barriers and map texts can be found in it. The constructor prepares the content before each
 * case. Lookups depend on static state: a case sets RFloorResources.mFloorSceneType, and
 * FloorUtil.curFloorRand where the variant matters, before it asks for a resource.
 */
using ContentBuilder;
using MFrameWork;
using Platform.Content;
using Platform.Engine;
using Platform.Graphics;
using Velmar.Tests.host;

namespace Velmar.Tests.gameflow.levels;

/// <summary>The runner pieces of the sample content: floor templates per theme, decoration, barriers, map texts and "RTest".</summary>
public sealed class SampleFloorContentTests : HostContentFixture
{
    /// <summary>
    /// The base constructor has already reset the host and chosen Served, but it does not reset
    /// these two floor classes, so their statics are cleared here. Packing must come before the
    /// content root is used by Init, and Complete runs frames until Init ends, rethrowing its
    /// failure.
    /// </summary>
    public SampleFloorContentTests()
    {
        RFloorResources.Reset();
        FloorUtil.Reset();
        ContentPacker.Pack(Path.GetDirectoryName(SampleManifest())!, Served);
        ContentSystem.ContentRoot = Served;
        Complete(SyncAddressables.Init());
        SyncAddressables.SetKeys();
    }

    /// <summary>
    /// Each row gives theme, floor kind, variant and expected template count: 石林 has two normal
    /// floors in variant 0 and one in variant 1.
    /// </summary>
    [Theory]
    [InlineData(FloorSceneType.石林, FloorType.NormalFloor, 0, 2)]
    [InlineData(FloorSceneType.石林, FloorType.NormalFloor, 1, 1)]
    [InlineData(FloorSceneType.石林, FloorType.JumpFloor, 0, 1)]
    [InlineData(FloorSceneType.雪峰, FloorType.NormalFloor, 0, 1)]
    [InlineData(FloorSceneType.道场, FloorType.NormalFloor, 0, 1)]
    public void Every_theme_of_the_sample_levels_has_floors_with_points(FloorSceneType theme, FloorType kind, int variant, int count)
    {
        // GetFloors takes only the kind, so theme and variant have to be set on the statics first.
        RFloorResources.mFloorSceneType = theme;
        FloorUtil.curFloorRand = variant;
        var floors = RFloorResources.GetFloors((int)kind);
        Assert.Equal(count, floors.Length);
        Assert.All(floors, f => Assert.True(FloorUtil.GetFloorPointCount(f) > 0, f.Name));
        // Zip-lines have their platform and their decoration piece.
        RFloorResources.mFloorSceneType = FloorSceneType.雪峰;
        // Both lookups run under 雪峰 whatever theme the row named, and the flag alone tells the two
        // pieces apart.
        Assert.Single(RFloorResources.GetFloors((int)FloorType.HuaSuo, isHuaSuoZhu: true));
        Assert.Single(RFloorResources.GetFloors((int)FloorType.HuaSuo));
    }

    [Fact]
    public void A_sample_floor_combines_by_material_and_keeps_its_points_marker_and_target()
    {
        RFloorResources.mFloorSceneType = FloorSceneType.石林;
        // First throws when no template has this ending, so a renamed sample floor fails here,
        // before anything is combined.
        var template = RFloorResources.GetFloors((int)FloorType.NormalFloor).First(t => t.Name.EndsWith("石林_a1", StringComparison.Ordinal));
        var combined = (SceneObject)FloorHelper.Instance.AddMeshRenderer("石林_a1", template);

        // The combined meshes hang under CombineRoot, one child per material and named after it.
        // The comparison includes order, so stone_edge must come before rock.
        Assert.Equal(["floors/materials/stone_edge", "floors/materials/rock"], combined.Transform.Find("CombineRoot")!.Children.Select(c => c.Name));
        Assert.Equal(3, FloorUtil.GetFloorPointCount(combined.Transform));
        Assert.NotNull(combined.GetComponent<Floor>());
        Assert.NotNull(combined.Transform.Find("target")?.GetComponent<TargetPoint>());
        // The banner turns to the camera: its post keeps its own pole and banner.
        Assert.Equal(2, combined.Transform.Find("signPost")!.SceneObject.GetComponentsInChildren<MeshFilter>(includeInactive: true).Count);
    }

    [Fact]
    public void Decoration_barriers_and_map_texts_resolve_with_their_fallbacks()
    {
        RFloorResources.mFloorSceneType = FloorSceneType.石林;
        Assert.EndsWith("石林_rock", RFloorResources.GetNearGroundRes((int)FloorSceneType.石林).Name, StringComparison.Ordinal);
        Assert.EndsWith("石林_peak", RFloorResources.GetMidShotRes((int)FloorSceneType.石林).Name, StringComparison.Ordinal);
        // 道场 is passed as the argument while the static theme stays 石林. Instantiate adds "(Clone)"
        // to the name, so it is removed before comparing.
        Assert.Equal("测试地图背景", SceneObject.Instantiate(RFloorResources.GetMidShotRes((int)FloorSceneType.道场)).Name.Replace("(Clone)", ""));
        Assert.StartsWith("barrier_stone", SceneObject.Instantiate(RFloorResources.GetBarrier("barrier_stone")).Name, StringComparison.Ordinal);
        Assert.Equal("Prefabs/Mark/障碍/Group/场景/石林/石林_障碍物_平台1", RFloorResources.GetBarrierPrefab("障碍物_平台1"));
        // The two map texts must name the barriers resolved just above, 障碍物_平台1 and barrier_stone.
        Assert.Contains("障碍物_平台1", RFloorResources.GetMap("barrier_stone_1", isDiffent: true), StringComparison.Ordinal);
        Assert.Contains("barrier_stone", RFloorResources.GetMap("barrier_old_1", isDiffent: false), StringComparison.Ordinal);
    }
}
