using Platform.Content;
using Platform.Engine;

namespace Velmar.Tests.host.pools;

public class PoolerManagerTests : HostContentFixture
{
    private void PackPools()
    {
        PackAndInit("""
            {"file": "prefabs/boar.template.json", "key": "boar"},
            {"file": "prefabs/bat.template.json", "key": "bat"},
            {"file": "sfx/hit.txt", "key": "sfx/hit"}
            """, TemplateFile("boar"), TemplateFile("bat"), ("sfx/hit.txt", Utf8("hit")));
        SyncAddressables.SetKeys();
    }

    [Fact]
    public void Get_reuses_parked_instances_skips_destroyed_ones_and_honours_the_active_flag()
    {
        PackPools();
        var a = PoolerManager.RGet("boar")!;
        var b = PoolerManager.RGet("boar")!;
        Assert.Equal("boar", a.Name);
        Assert.Equal(2, SyncAddressables.operationHandlepDict["boar"].Count);
        PoolerManager.Put(a);
        PoolerManager.Put(b);
        Assert.False(a.ActiveInHierarchy);
        Assert.Equal("boarPool", a.Transform.Parent!.SceneObject.Name);
        Assert.Equal(PoolerManager.root, a.Transform.Parent.Parent!.SceneObject.Name);

        EngineObject.DestroyNow(a);
        Assert.Same(b, PoolerManager.RGet("boar"));
        PoolerManager.Put(b);
        var inactive = PoolerManager.RGet("boar", ResType.Normal, IsActive: false)!;
        Assert.Same(b, inactive);
        Assert.False(inactive.ActiveSelf);
        var fresh = PoolerManager.RGet("boar", ResType.Normal, IsActive: false)!;
        Assert.NotSame(b, fresh);
        Assert.False(fresh.ActiveSelf);
    }

    [Fact]
    public void Get_by_pool_name_drops_parked_instances_destroyed_elsewhere()
    {
        PackPools();
        PoolerManager.AddPrefab(ResManager.GetPrefab("bat"));
        var taken = Enumerable.Range(0, 3).Select(_ => PoolerManager.Get("bat")!).ToList();
        taken.ForEach(o => PoolerManager.Put(o));
        EngineObject.DestroyNow(taken[0]);
        EngineObject.DestroyNow(taken[1]);

        Assert.Same(taken[2], PoolerManager.Get("bat"));
        PoolerManager.Put(taken[2]);
        EngineObject.DestroyNow(taken[2]);
        var fresh = PoolerManager.Get("bat", isGamePool: true)!;
        Assert.True(fresh.IsAlive());
        Assert.DoesNotContain(fresh, taken);
        Assert.True(fresh.ActiveSelf);
        Assert.Equal("bat", fresh.Name);
        Assert.False(PoolerManager.IsHavePoolerObj("bat"));
        Assert.Same(fresh, PoolerManager.mCachePrefab_Game[fresh.InstanceId]);
    }

    [Theory]
    [InlineData(true, true, false)]   // a pool with a holder parks it
    [InlineData(false, true, false)]  // no holder, but allowed to add one
    [InlineData(false, false, true)]  // no holder and not allowed: destroyed
    public void Put_parks_or_destroys(bool poolExists, bool isAddPrefab, bool destroyed)
    {
        PackPools();
        if (poolExists) PoolerManager.Put(PoolerManager.RGet("bat")!);
        var obj = new SceneObject("bat");
        PoolerManager.Put(obj, isAddPrefab);
        Player.RunFrames(1);
        Assert.Equal(destroyed, !obj.IsAlive());
        Assert.Equal(!destroyed, PoolerManager.IsHavePoolerObj("bat"));
    }

    [Theory]
    [InlineData(false, false)] // asleep by its own flag: woken for the move, then put back to sleep
    [InlineData(true, false)]  // awake itself under a sleeping object: left alone
    [InlineData(true, true)]   // awake in the scene: left alone
    public void Put_leaves_the_old_parent_as_it_found_it(bool parentActive, bool grandparentActive)
    {
        var grandparent = new SceneObject("grandparent");
        grandparent.SetActive(grandparentActive);
        var parent = new SceneObject("parent");
        parent.Transform.SetParent(grandparent.Transform, false);
        parent.SetActive(parentActive);
        var obj = new SceneObject("bat");
        obj.Transform.SetParent(parent.Transform, false);

        PoolerManager.Put(obj);

        Assert.Equal("batPool", obj.Transform.Parent!.SceneObject.Name);
        Assert.Equal(parentActive, parent.ActiveSelf);
        Assert.Equal(grandparentActive, grandparent.ActiveSelf);
    }

    [Fact]
    public void Clearing_a_pool_destroys_its_parked_instances_and_releases_their_references()
    {
        PackPools();
        var taken = Enumerable.Range(0, 3).Select(_ => PoolerManager.RGet("boar")!).ToList();
        taken.ForEach(o => PoolerManager.Put(o));
        Assert.Equal(3, SyncAddressables.operationHandlepDict["boar"].Count);
        PoolerManager.ClearPool("boar");
        Player.RunFrames(1);
        Assert.All(taken, o => Assert.False(o.IsAlive()));
        Assert.Equal(0, ContentSystem.GetReferenceCount("boar"));
        Assert.False(PoolerManager.IsCreatePool("boar"));
        Assert.False(PoolerManager.mPools.ContainsKey("boar"));
    }

    [Fact]
    public void Fight_pools_clear_by_group_and_a_cleared_root_leaves_no_stale_record()
    {
        PackPools();
        PoolerManager.Put(PoolerManager.RGet("boar", ResType.Fight)!);
        PoolerManager.Put(PoolerManager.RGet("bat", ResType.PaoKu)!);
        PoolerManager.ClearFightPool();
        Player.RunFrames(1);
        Assert.False(PoolerManager.IsCreatePool("boar"));
        Assert.True(PoolerManager.IsHavePoolerObj("bat"));
        Assert.Equal(0, ContentSystem.GetReferenceCount("boar"));

        var oldRoot = PoolerManager.poolerRoot;
        PoolerManager.Clear();
        Player.RunFrames(1);
        Assert.False(oldRoot.IsAlive());
        var again = PoolerManager.RGet("boar", ResType.Fight)!;
        PoolerManager.Put(again);
        Assert.True(PoolerManager.mCachePrefab_FightDict["boar"].IsAlive());
        PoolerManager.ClearFightPool();
        Player.RunFrames(1);
        Assert.False(again.IsAlive());
    }

    [Fact]
    public void Any_object_pool_hands_back_parked_objects_and_releases_one_reference_each_on_clear()
    {
        PackPools();
        var hit = PoolerManager.RGet<TextAsset>("sfx/hit")!;
        Assert.Equal("hit", hit.Text);
        PoolerManager.Put(hit, "sfx/hit");
        Assert.Same(hit, PoolerManager.RGet<TextAsset>("sfx/hit"));
        PoolerManager.Put(hit, "sfx/hit");
        TextAsset? got = null;
        PoolerManager.RGetAsync<TextAsset>("sfx/hit", (t, _) => got = t);
        Assert.Same(hit, got);
        PoolerManager.Put(hit, "sfx/hit");
        Assert.Single(SyncAddressables.operationHandlepDict["sfx/hit"]);
        // A second parked entry brings its own reference; a third reference is held outside the pool.
        PoolerManager.Put(ResManager.GetResource<TextAsset>("sfx/hit"), "sfx/hit");
        ResManager.GetResource<TextAsset>("sfx/hit");
        PoolerManager.ClearAnyObjPool();
        Assert.Single(SyncAddressables.operationHandlepDict["sfx/hit"]);
        Assert.Empty(PoolerManager.anyObjQueue);
        ResManager.Release("sfx/hit");
        Assert.Equal(0, ContentSystem.GetReferenceCount("sfx/hit"));
    }

    private sealed class Holder(SceneObject o) : BasePoolCls(o);

    [Fact]
    public void Class_pool_is_last_in_first_out()
    {
        var a = new Holder(new SceneObject("a"));
        var b = new Holder(new SceneObject("b"));
        PoolerManager.RPutCls("h", a);
        PoolerManager.RPutCls("h", b);
        Assert.Equal("ClsPool", a.gobj!.Transform.Parent!.SceneObject.Name);
        Assert.Same(b, PoolerManager.RGetCls<Holder>("h"));
        Assert.Same(a, PoolerManager.RGetCls<Holder>("h"));
        Assert.Null(PoolerManager.RGetCls<Holder>("h"));
    }

    [Fact]
    public void Table_ids_register_templates_and_the_later_duplicate_row_wins()
    {
        PackPools();
        HostAssetHooks.IsInitGameConfig = () => true;
        HostAssetHooks.GetConfigDataByKey = _ => Platform.Json.JsonData.Parse(
            """{"r1": ["r1", 7, "x/AutoLoad/boar", "boar", "mob"], "r2": ["r2", 7, "bat", "bat", "mob"], "r3": ["r3", 8, "boar", "boar", "x"]}""");
        Assert.Equal("bat", PrefabConfig.Get(7)!.pname);
        Assert.Equal([7, 8], PrefabConfig.GetKeys());
        Assert.Equal("boar", PoolerManager.AddPrefab(8));
        var parent = new SceneObject("parent").Transform;
        SceneObject? slot = null;
        PoolerManager.Get(ref slot, 8, parent);
        Assert.Equal("boar", slot!.Name);
        Assert.Same(parent, slot.Transform.Parent);

        // A reused instance comes off its holder and back to zero, wherever it was left.
        slot.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        slot.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        PoolerManager.Put(slot);
        var parked = PoolerManager.Get(8)!;
        Assert.Same(slot, parked);
        Assert.Null(parked.Transform.Parent);
        PoolerManager.Put(parked);
        SceneObject? again = null;
        PoolerManager.Get(ref again, 8, parent);
        Assert.Same(slot, again);
        Assert.Same(parent, again!.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, again.Transform.LocalPosition);
        Assert.Equal(System.Numerics.Quaternion.Identity, again.Transform.LocalRotation);
        var held = new SceneObject("held");
        held.SetActive(false);
        SceneObject? given = held;
        PoolerManager.Get(ref given, 8, parent);
        Assert.Same(held, given);
        Assert.True(held.ActiveSelf);
        Assert.Same(parent, held.Transform.Parent);
        LogAsEditor();
        Assert.Null(PoolerManager.AddPrefab(99));
        Assert.Contains(Logged, l => l.Message == "Error 99 不存在");
    }
}
