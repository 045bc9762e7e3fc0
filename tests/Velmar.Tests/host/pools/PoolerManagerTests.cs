/*
 * Tests PoolerManager, a static store of parked objects. RGet loads by content key and holds one
 * content reference per new instance, Get builds from a registered template, and Put parks a scene
 * object in the pool that matches its name, under a "<name>Pool" holder below a kept root.
 * Separate pools hold class objects (RPutCls, RGetCls) and engine objects of mixed types under a
 * key. The clear methods destroy parked scene objects and release references; tests run a frame
 * after them so that the destruction takes effect, while DestroyNow works at once.
 */
using Platform.Content;
using Platform.Engine;

namespace Velmar.Tests.host.pools;

public class PoolerManagerTests : HostContentFixture
{
    private void PackPools()
    {
        // The wolf has no key of its own and is reached by its path, "prefabs/wolf", in the table
        // test.
        PackAndInit("""
            {"file": "prefabs/boar.template.json", "key": "boar"},
            {"file": "prefabs/bat.template.json", "key": "bat"},
            {"file": "prefabs/wolf.template.json"},
            {"file": "sfx/hit.txt", "key": "sfx/hit"}
            """, TemplateFile("boar"), TemplateFile("bat"), TemplateFile("wolf"), ("sfx/hit.txt", Utf8("hit")));
        SyncAddressables.SetKeys();
    }

    [Fact]
    public void Get_reuses_parked_instances_skips_destroyed_ones_and_honours_the_active_flag()
    {
        PackPools();
        var a = PoolerManager.RGet("boar")!;
        var b = PoolerManager.RGet("boar")!;
        // The name is the pool's name, with no clone suffix: Put is given the object alone and
        // finds the pool by it.
        Assert.Equal("boar", a.Name);
        // Two instances, two references: one is taken for each instance made, not one per key.
        Assert.Equal(2, SyncAddressables.operationHandlepDict["boar"].Count);
        PoolerManager.Put(a);
        PoolerManager.Put(b);
        Assert.False(a.ActiveInHierarchy);
        // The chain is instance, "boarPool" holder, pool root, and the root lives in the kept
        // scene.
        Assert.Equal("boarPool", a.Transform.Parent!.SceneObject.Name);
        Assert.Equal(PoolerManager.root, a.Transform.Parent.Parent!.SceneObject.Name);
        Assert.Same(Scenes.KeptScene, PoolerManager.poolerRoot!.Scene);
        Assert.Same(PoolerManager.poolerRoot.Transform, PoolerManager.clsRoot!.Transform.Parent);

        // a was parked first and would come first, but it is dead, so the pool passes on to b.
        EngineObject.DestroyNow(a);
        Assert.Same(b, PoolerManager.RGet("boar"));
        PoolerManager.Put(b);
        var inactive = PoolerManager.RGet("boar", ResType.Normal, IsActive: false)!;
        Assert.Same(b, inactive);
        Assert.False(inactive.ActiveSelf);
        // b is out and nothing is parked, so this one is newly made, and the flag holds for it
        // too.
        var fresh = PoolerManager.RGet("boar", ResType.Normal, IsActive: false)!;
        Assert.NotSame(b, fresh);
        Assert.False(fresh.ActiveSelf);
    }

    [Fact]
    public void Get_with_a_fallback_takes_the_pool_template_when_known_and_the_fallback_otherwise()
    {
        PackPools();
        var a = PoolerManager.RGet("boar", "bat")!;
        var b = PoolerManager.RGet("boar", "bat")!;
        Assert.Equal("boar", a.Name);
        Assert.True(a.ActiveSelf);
        Assert.True(PoolerManager.mPools.ContainsKey("boar"));
        PoolerManager.Put(a);
        // Put to sleep by hand, to show that the fallback form of RGet wakes what it returns.
        b.SetActive(false);
        PoolerManager.Put(b);
        EngineObject.DestroyNow(a);
        Assert.Same(b, PoolerManager.RGet("boar", "bat"));
        Assert.True(b.ActiveSelf);
        // a is dead and b is out, so a third instance is made.
        Assert.DoesNotContain(PoolerManager.RGet("boar", "bat"), new[] { a, b });

        // An unknown pool name: a new instance of the fallback, named after it, so that it parks in the fallback's pool.
        var stray = PoolerManager.RGet("Stray", "bat")!;
        Assert.Equal("bat", stray.Name);
        Assert.True(stray.ActiveSelf);
        Assert.True(PoolerManager.mPools.ContainsKey("Stray"));
        // The single reference belongs to the stray; the calls for "boar" above did not load their
        // fallback.
        Assert.Single(SyncAddressables.operationHandlepDict["bat"]);
    }

    [Fact]
    public void Get_by_pool_name_drops_parked_instances_destroyed_elsewhere()
    {
        PackPools();
        // Get works from registered templates, so the template is entered first, under its own
        // name "bat".
        PoolerManager.AddPrefab(ResManager.GetPrefab("bat"));
        var taken = Enumerable.Range(0, 3).Select(_ => PoolerManager.Get("bat")!).ToList();
        taken.ForEach(o => PoolerManager.Put(o));
        // The two oldest entries die while parked; Get has to drop them before it reaches the
        // third.
        EngineObject.DestroyNow(taken[0]);
        EngineObject.DestroyNow(taken[1]);

        taken[2].SetActive(false);
        // Put again although it is already parked; the next Get still returns it, awake.
        PoolerManager.Put(taken[2]);
        Assert.Same(taken[2], PoolerManager.Get("bat"));
        Assert.True(taken[2].ActiveSelf);
        // Instances taken without isGamePool are not entered in the game record.
        Assert.Empty(PoolerManager.mCachePrefab_Game);
        PoolerManager.Put(taken[2]);
        EngineObject.DestroyNow(taken[2]);
        var fresh = PoolerManager.Get("bat", isGamePool: true)!;
        Assert.True(fresh.IsAlive());
        Assert.DoesNotContain(fresh, taken);
        Assert.True(fresh.ActiveSelf);
        Assert.Equal("bat", fresh.Name);
        // Making fresh went past the dead entry and left nothing behind in the pool.
        Assert.False(PoolerManager.IsHavePoolerObj("bat"));
        Assert.Same(fresh, PoolerManager.mCachePrefab_Game[fresh.InstanceId]);

        // The game record's instances are destroyed; the record keeps them until the pools are cleared.
        PoolerManager.ClearCachaPrefab_Game();
        Player.RunFrames(1);
        Assert.False(fresh.IsAlive());
        Assert.Single(PoolerManager.mCachePrefab_Game);

        // Removing the template takes its pool along, and Get then answers null instead of
        // raising.
        PoolerManager.RemovePrefab("bat");
        Assert.False(PoolerManager.mPrefabMap.ContainsKey("bat"));
        Assert.False(PoolerManager.IsCreatePool("bat"));
        Assert.Null(PoolerManager.Get("bat"));
    }

    /// <summary>
    /// Scripts pass these as plain numbers, so members must not be reordered or new ones inserted
    /// in between.
    /// </summary>
    [Theory]
    [InlineData(ResType.Normal, 0)]
    [InlineData(ResType.Fight, 1)]
    [InlineData(ResType.PvpPet, 2)]
    [InlineData(ResType.PaoKu, 3)]
    [InlineData(ResType.DongTian, 4)]
    [InlineData(ResType.TuJian, 5)]
    public void Pool_groups_keep_the_numbers_scripts_pass(ResType group, int number) => Assert.Equal(number, (int)group);

    /// <summary>
    /// One value per way of taking an instance; Put is the same for each of them.
    /// </summary>
    public enum Taker { ByName, ByGroup, WithFallback, Registered }

    [Theory]
    [InlineData(Taker.ByName)]
    [InlineData(Taker.ByGroup)]
    [InlineData(Taker.WithFallback)]
    [InlineData(Taker.Registered)]
    public void Parked_instances_come_back_oldest_first(Taker taker)
    {
        PackPools();
        // The Registered case needs this, as Get looks the name up among the registered templates.
        PoolerManager.AddPrefab(ResManager.GetPrefab("boar"));
        SceneObject Take() => taker switch
        {
            Taker.ByName => PoolerManager.RGet("boar")!,
            Taker.ByGroup => PoolerManager.RGet("boar", ResType.Fight, true)!,
            Taker.WithFallback => PoolerManager.RGet("boar", "bat")!,
            _ => PoolerManager.Get("boar")!,
        };
        var first = Take();
        var second = Take();
        var third = Take();
        // Parked in another order than taken, so the result shows parking order; a stack would
        // give third first.
        PoolerManager.Put(second);
        PoolerManager.Put(first);
        PoolerManager.Put(third);
        Assert.Equal([second, first, third], [Take(), Take(), Take()]);
    }

    [Theory]
    [InlineData(true, true, false)]   // a pool with a holder parks it
    [InlineData(false, true, false)]  // no holder, but allowed to add one
    [InlineData(false, false, true)]  // no holder and not allowed: destroyed
    public void Put_parks_or_destroys(bool poolExists, bool isAddPrefab, bool destroyed)
    {
        PackPools();
        // Parking an instance leaves a "bat" pool with its holder, the state the first row asks
        // for.
        if (poolExists) PoolerManager.Put(PoolerManager.RGet("bat")!);
        // Not made by the pool: its name alone decides where Put takes it.
        var obj = new SceneObject("bat");
        PoolerManager.Put(obj, isAddPrefab);
        Player.RunFrames(1);
        Assert.Equal(destroyed, !obj.IsAlive());
        Assert.Equal(!destroyed, PoolerManager.IsHavePoolerObj("bat"));
        // Parking does not make HasPool true; a Get from a registered template or AddPrefab by
        // table id does.
        Assert.False(PoolerManager.HasPool("bat"));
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
        // The objects' own flags are compared, since the parent is inactive in the hierarchy in
        // two of the three rows.
        Assert.Equal(parentActive, parent.ActiveSelf);
        Assert.Equal(grandparentActive, grandparent.ActiveSelf);
    }

    [Fact]
    public void Clearing_a_pool_destroys_its_parked_instances_and_releases_their_references()
    {
        PackPools();
        var taken = Enumerable.Range(0, 3).Select(_ => PoolerManager.RGet("boar")!).ToList();
        taken.ForEach(o => PoolerManager.Put(o));
        // Parking releases nothing: three parked instances still hold three references.
        Assert.Equal(3, SyncAddressables.operationHandlepDict["boar"].Count);
        // With a name, the pool itself is forgotten too; without one, as further below, the pool
        // is emptied but stays known.
        PoolerManager.ClearPool("boar");
        Player.RunFrames(1);
        Assert.All(taken, o => Assert.False(o.IsAlive()));
        Assert.Equal(0, ContentSystem.GetReferenceCount("boar"));
        Assert.False(PoolerManager.IsCreatePool("boar"));
        Assert.False(PoolerManager.mPools.ContainsKey("boar"));

        var again = PoolerManager.RGet("bat")!;
        PoolerManager.Put(again);
        PoolerManager.ClearPool();
        Player.RunFrames(1);
        Assert.False(again.IsAlive());
        Assert.Equal(0, ContentSystem.GetReferenceCount("bat"));
        Assert.True(PoolerManager.IsCreatePool("bat"));
        Assert.True(PoolerManager.mPools.ContainsKey("bat"));
    }

    [Fact]
    public void Fight_pools_clear_by_group_and_a_cleared_root_leaves_no_stale_record()
    {
        PackPools();
        PoolerManager.Put(PoolerManager.RGet("boar", ResType.Fight)!);
        PoolerManager.Put(PoolerManager.RGet("bat", ResType.PaoKu)!);
        var parkedHolder = new SceneObject("h");
        PoolerManager.RPutCls("h", new Holder(parkedHolder));
        PoolerManager.Put(PoolerManager.RGet<TextAsset>("sfx/hit")!, "sfx/hit");
        // Clears the Fight group; "bat" was taken as PaoKu and stays parked.
        PoolerManager.ClearFightPool();
        Player.RunFrames(1);
        Assert.False(PoolerManager.IsCreatePool("boar"));
        Assert.False(PoolerManager.mPools.ContainsKey("boar"));
        Assert.Empty(PoolerManager.mCachePrefab_FightDict);
        Assert.True(PoolerManager.IsHavePoolerObj("bat"));
        Assert.Equal(0, ContentSystem.GetReferenceCount("boar"));
        // The end of a fight also empties the class and any-object pools.
        Assert.False(parkedHolder.IsAlive());
        Assert.Empty(PoolerManager.mClsPools);
        Assert.Empty(PoolerManager.anyObjQueue);
        Assert.Equal(0, ContentSystem.GetReferenceCount("sfx/hit"));

        // Fills the Fight, template and game records, so that Clear has something to forget in
        // each.
        PoolerManager.RGet("boar", ResType.Fight);
        PoolerManager.AddPrefab(ResManager.GetPrefab("bat"));
        PoolerManager.Get("bat", isGamePool: true);
        // Clear sets the static field to null, so the old root is kept here to check its end.
        var oldRoot = PoolerManager.poolerRoot;
        PoolerManager.Clear();
        Assert.Null(PoolerManager.poolerRoot);
        Assert.Null(PoolerManager.clsRoot);
        Assert.Empty(PoolerManager.mPrefabMap);
        Assert.Empty(PoolerManager.mCachePrefab_Game);
        Assert.Empty(PoolerManager.mCachePrefab_FightDict);
        Assert.Empty(PoolerManager.mCachePrefab_PaoKuDict);
        Player.RunFrames(1);
        Assert.False(oldRoot.IsAlive());
        // A pool made after Clear must get a live entry in the Fight record, so that the next
        // ClearFightPool finds and destroys its instance.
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
        // No frame is run before the check: with a parked object the callback comes inside the
        // call.
        PoolerManager.RGetAsync<TextAsset>("sfx/hit", (t, _) => got = t);
        Assert.Same(hit, got);
        PoolerManager.Put(hit, "sfx/hit");
        // Taking and parking the same object again adds no reference; the first load took the one
        // counted here.
        Assert.Single(SyncAddressables.operationHandlepDict["sfx/hit"]);
        // Only live engine objects are parked.
        PoolerManager.Put("hit", "sfx/hit");
        Assert.Single(PoolerManager.anyObjQueue["sfx/hit"]);
        // A second parked entry brings its own reference; a third reference is held outside the pool.
        PoolerManager.Put(ResManager.GetResource<TextAsset>("sfx/hit"), "sfx/hit");
        ResManager.GetResource<TextAsset>("sfx/hit");
        // Three references are held and two entries are parked, so two are released and one is
        // left for the explicit Release.
        PoolerManager.ClearAnyObjPool();
        Assert.Single(SyncAddressables.operationHandlepDict["sfx/hit"]);
        Assert.Empty(PoolerManager.anyObjQueue);
        ResManager.Release("sfx/hit");
        Assert.Equal(0, ContentSystem.GetReferenceCount("sfx/hit"));
    }

    [Fact]
    public void Any_object_pool_hands_out_its_oldest_live_entry_of_the_asked_type()
    {
        PackPools();
        var older = new TextAsset("older");
        var newer = new TextAsset("newer");
        // This entry is the oldest but of the wrong type: it is dropped in passing, so the queue
        // ends empty below.
        PoolerManager.Put(new SceneObject("other type"), "sfx/hit");
        PoolerManager.Put(older, "sfx/hit");
        PoolerManager.Put(newer, "sfx/hit");
        Assert.Same(older, PoolerManager.RGet<TextAsset>("sfx/hit"));
        Assert.Same(newer, PoolerManager.RGet<TextAsset>("sfx/hit"));
        Assert.Empty(PoolerManager.anyObjQueue["sfx/hit"]);
        // The parked objects were made by the test itself, and handing them out loaded nothing for
        // the key.
        Assert.False(SyncAddressables.IsCached("sfx/hit"));

        // Only a destroyed entry parked: it is dropped and the callback comes once, with the loaded object.
        var gone = new TextAsset("gone");
        // The pool keeps the case of its key, while a load answers with the lower-case content
        // key; a parked object, at the end, answers with the key as asked.
        PoolerManager.Put(gone, "SFX/Hit");
        EngineObject.DestroyNow(gone);
        var answers = new List<(string? Text, string Key)>();
        PoolerManager.RGetAsync<TextAsset>("SFX/Hit", (t, k) => answers.Add((t?.Text, k)));
        Assert.True(RunUntil(() => answers.Count > 0));
        // Gives a second, unwanted callback time to show up.
        Player.RunFrames(3);
        Assert.Equal([("hit", "sfx/hit")], answers);
        Assert.Empty(PoolerManager.anyObjQueue["SFX/Hit"]);
        Assert.Single(SyncAddressables.operationHandlepDict["sfx/hit"]);

        var parked = new TextAsset("parked");
        PoolerManager.Put(parked, "SFX/Hit");
        PoolerManager.RGetAsync<TextAsset>("SFX/Hit", (t, k) => answers.Add((t?.Text, k)));
        Assert.Equal(("parked", "SFX/Hit"), answers[^1]);
    }

    [Fact]
    public void Run_pools_clear_by_group_and_leave_the_other_pools()
    {
        PackPools();
        var run = PoolerManager.RGet("bat", ResType.PaoKu)!;
        PoolerManager.Put(run);
        PoolerManager.Put(PoolerManager.RGet("boar", ResType.Fight)!);
        var holder = new SceneObject("h");
        PoolerManager.RPutCls("h", new Holder(holder));
        PoolerManager.Put(PoolerManager.RGet<TextAsset>("sfx/hit")!, "sfx/hit");

        // Unlike the end of a fight, this leaves the class and any-object pools alone and empties
        // the PaoKu group.
        PoolerManager.ClearPaoKuPool();
        Player.RunFrames(1);

        Assert.False(run.IsAlive());
        Assert.False(PoolerManager.IsCreatePool("bat"));
        Assert.False(PoolerManager.mPools.ContainsKey("bat"));
        Assert.Empty(PoolerManager.mCachePrefab_PaoKuDict);
        Assert.Equal(0, ContentSystem.GetReferenceCount("bat"));
        Assert.True(PoolerManager.IsHavePoolerObj("boar"));
        Assert.Single(PoolerManager.mCachePrefab_FightDict);
        Assert.True(holder.IsAlive());
        Assert.Single(PoolerManager.mClsPools["h"]);
        Assert.Single(PoolerManager.anyObjQueue["sfx/hit"]);
        Assert.Single(SyncAddressables.operationHandlepDict["sfx/hit"]);
    }

    [Fact]
    public void Clearing_a_pool_releases_only_for_parked_instances_still_alive()
    {
        PackPools();
        var taken = Enumerable.Range(0, 3).Select(_ => PoolerManager.RGet("boar")!).ToList();
        taken.ForEach(o => PoolerManager.Put(o));
        // The clear does not release for this one: three references are held, two entries are
        // alive, one reference remains.
        EngineObject.DestroyNow(taken[1]);
        // With needRemote false the pool stays known, though empty.
        PoolerManager.ClearPool("boar", needRemote: false);
        Assert.Single(SyncAddressables.operationHandlepDict["boar"]);
        Assert.True(PoolerManager.IsCreatePool("boar"));
        Assert.False(PoolerManager.IsHavePoolerObj("boar"));
    }

    [Fact]
    public void Templates_are_replaced_only_when_asked_and_nameless_ones_are_ignored()
    {
        PackPools();
        var boar = ResManager.GetPrefab("boar");
        var bat = ResManager.GetPrefab("bat");
        PoolerManager.AddPrefab("mob", boar);
        // The name is taken, so without isReplace this call changes nothing.
        PoolerManager.AddPrefab("mob", bat);
        Assert.Same(boar, PoolerManager.mPrefabMap["mob"]);
        PoolerManager.AddPrefab("mob", bat, isReplace: true);
        Assert.Same(bat, PoolerManager.mPrefabMap["mob"]);
        PoolerManager.AddPrefab(boar);
        // With isReplace false, a name that is not there yet is still added.
        PoolerManager.AddPrefab(bat, isReplace: false);
        Assert.Same(boar, PoolerManager.mPrefabMap["boar"]);
        Assert.Same(bat, PoolerManager.mPrefabMap["bat"]);
        PoolerManager.AddPrefab("", boar);
        // These are mob, boar and bat; the empty name added nothing.
        Assert.Equal(3, PoolerManager.mPrefabMap.Count);
        Assert.False(PoolerManager.HasPool("mob"));
        // The instance is named after the entry, "mob", although its template is now the bat, so
        // Put can match it to the "mob" pool.
        Assert.Equal("mob", PoolerManager.Get("mob")!.Name);
        Assert.True(PoolerManager.HasPool("mob"));
    }

    [Fact]
    public void The_table_id_1061_is_warned_of_and_still_registered()
    {
        PackPools();
        // The two hooks supply the table: the first reports it as ready, the second returns its
        // rows, which hold the id second, then the path and the pool name.
        HostAssetHooks.IsInitGameConfig = () => true;
        HostAssetHooks.GetConfigDataByKey = _ => Platform.Json.JsonData.Parse("""{"r": ["r", 1061, "bat", "bat", "fbx"]}""");
        LogAsEditor();
        // The id draws a warning but no refusal: the pool name still comes back.
        Assert.Equal("bat", PoolerManager.AddPrefab(1061));
        Assert.Contains(Logged, l => l.Type == LogType.Warning && l.Message == "Error 1061 FBX");
        Assert.True(PoolerManager.HasPool("bat"));
    }

    [Fact]
    public void Clearing_all_pools_releases_every_kind_of_parked_entry_and_forgets_the_pools()
    {
        PackPools();
        var boar = PoolerManager.RGet("boar")!;
        PoolerManager.Put(boar);
        PoolerManager.Put(PoolerManager.RGet<TextAsset>("sfx/hit")!, "sfx/hit");
        // A class pool releases one reference of its name per holder.
        ResManager.GetPrefab("bat");
        var holderObject = new SceneObject("holder");
        // RPutCls takes no reference of its own, so the GetPrefab call above provides the one that
        // the clear releases: 1 - 1 gives 0.
        PoolerManager.RPutCls("bat", new Holder(holderObject));

        PoolerManager.ClearAllPool();
        Player.RunFrames(1);
        Assert.False(boar.IsAlive());
        Assert.False(holderObject.IsAlive());
        Assert.All(new[] { "boar", "sfx/hit", "bat" }, key => Assert.Equal(0, ContentSystem.GetReferenceCount(key)));
        Assert.Empty(PoolerManager.uiObjQueue);
        Assert.Empty(PoolerManager.mPools);
        Assert.Empty(PoolerManager.anyObjQueue);
        Assert.Empty(PoolerManager.mClsPools);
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
        // The last one put comes out first, the reverse of the scene object pools.
        Assert.Same(b, PoolerManager.RGetCls<Holder>("h", isActive: false));
        Assert.False(b.gobj!.ActiveSelf);
        // Put to sleep by hand, to show that RGetCls wakes the object by default.
        a.gobj.SetActive(false);
        Assert.Same(a, PoolerManager.RGetCls<Holder>("h"));
        Assert.True(a.gobj.ActiveSelf);
        Assert.Null(PoolerManager.RGetCls<Holder>("h"));

        // A name never put to gets an empty list; a holder whose object is gone is not taken.
        Assert.Null(PoolerManager.RGetCls<Holder>("none"));
        Assert.Empty(PoolerManager.mClsPools["none"]);
        var gone = new Holder(new SceneObject("gone"));
        EngineObject.DestroyNow(gone.gobj);
        PoolerManager.RPutCls("h", gone);
        Assert.Empty(PoolerManager.mClsPools["h"]);

        // A "ClsPool" destroyed elsewhere is made again under the root.
        EngineObject.DestroyNow(PoolerManager.clsRoot);
        var c = new Holder(new SceneObject("c"));
        PoolerManager.RPutCls("h", c);
        Assert.Equal("ClsPool", c.gobj!.Transform.Parent!.SceneObject.Name);
        Assert.True(c.gobj.Transform.Parent.SceneObject.IsAlive());
        Assert.Same(PoolerManager.poolerRoot!.Transform, c.gobj.Transform.Parent.Parent);
    }

    [Fact]
    public void Table_ids_register_templates_and_the_later_duplicate_row_wins()
    {
        PackPools();
        HostAssetHooks.IsInitGameConfig = () => true;
        HostAssetHooks.GetConfigDataByKey = _ => Platform.Json.JsonData.Parse(
            """{"r1": ["r1", 7, "x/AutoLoad/boar", "boar", "mob"], "r2": ["r2", 7, "bat", "bat", "mob"], "r3": ["r3", 8, "Assets/AutoLoad/Mobs", "boar", "x"], "r4": ["r4", 9, "prefabs/wolf", "wolf", "x"]}""");
        // Rows r1 and r2 share id 7; the later one wins, giving "bat", and GetKeys lists 7 once.
        Assert.Equal("bat", PrefabConfig.Get(7)!.pname);
        Assert.Equal([7, 8, 9], PrefabConfig.GetKeys());
        // A row under "AutoLoad" loads by its pool name, any other by its path; either way the pool is made.
        Assert.Equal("boar", PoolerManager.AddPrefab(8));
        // Row 8 above works through its pool name, as its path matches no packed file; this row
        // loads "prefabs/wolf", the path of a file packed without a key.
        Assert.Equal("wolf", PoolerManager.AddPrefab(9));
        Assert.True(PoolerManager.HasPool("wolf"));
        Assert.True(PoolerManager.mPools.ContainsKey("wolf"));
        Assert.Equal("bat", PoolerManager.Get(7)!.Name);
        Assert.Empty(PoolerManager.mCachePrefab_Game);
        // Get raises for an unknown id, while AddPrefab at the end logs an error and returns null.
        Assert.Throws<KeyNotFoundException>(() => PoolerManager.Get(99));
        var parent = new SceneObject("parent").Transform;
        SceneObject? slot = null;
        // An empty slot is filled from the pool and set under the parent.
        PoolerManager.Get(ref slot, 8, parent);
        Assert.Equal("boar", slot!.Name);
        Assert.Same(parent, slot.Transform.Parent);

        // A reused instance comes off its holder and back to zero, wherever it was left.
        slot.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        slot.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        PoolerManager.Put(slot);
        var parked = PoolerManager.Get(8)!;
        Assert.Same(slot, parked);
        // With no parent given, the instance leaves its holder and stands at the top level.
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
        // A slot that is already filled keeps its object, which is woken and moved under the
        // parent.
        PoolerManager.Get(ref given, 8, parent);
        Assert.Same(held, given);
        Assert.True(held.ActiveSelf);
        Assert.Same(parent, held.Transform.Parent);
        LogAsEditor();
        Assert.Null(PoolerManager.AddPrefab(99));
        Assert.Contains(Logged, l => l.Message == "Error 99 不存在");
    }
}
