/*
 * Checks how the effect pool turns ids from a config table into playing effect instances, using
 * templates and tables packed as JSON for the test. The tables and the pool are static state, so
 * the constructor clears both before it packs the content. A pool test then loads the tables with
 * ConfigManager.Init (the last test leaves that to the pool), asks Pool for effects and lets time
 * pass with Player.RunFrames at 0.1 s a frame. Whether an effect is busy or free is read from
 * ActiveSelf on its object: a hidden instance goes back into use, a shown one does not.
 */
using System.Numerics;
using MFrameWork;
using Platform.Engine;
using Platform.Graphics;
using Velmar.Tests.host;

namespace Velmar.Tests.world.effects;

/// <summary>The effect tables and pool over packed content: a one-second spark, a knife light of three variants.</summary>
public sealed class EffectPoolTests : HostContentFixture
{
    /// <summary>
    /// Does not loop and lasts 1 s, so twelve frames of 0.1 s (1.2 s) are enough to see it end.
    /// </summary>
    private const string Spark = """
        {"name": "spark", "objects": [
          {"id": 1, "name": "spark", "components": [{"type": "ParticleSystem", "fields": {"Duration": 1, "Loop": false}}]}]}
        """;

    /// <summary>
    /// The root has no particle system of its own; the three variants are its children, so the
    /// effect's object is reached as the parent of a variant. PlayOnAwake is off so that a playing
    /// variant can only have been started by the pool.
    /// </summary>
    private const string Knife = """
        {"name": "knife", "objects": [
          {"id": 1, "name": "knife"},
          {"id": 2, "name": "v0", "parent": 1, "components": [{"type": "ParticleSystem", "fields": {"PlayOnAwake": false}}]},
          {"id": 3, "name": "v1", "parent": 1, "components": [{"type": "ParticleSystem", "fields": {"PlayOnAwake": false}}]},
          {"id": 4, "name": "v2", "parent": 1, "components": [{"type": "ParticleSystem", "fields": {"PlayOnAwake": false}}]}]}
        """;

    /// <summary>
    /// Id 1 comes twice to show which row wins, id 2 lies in an automatically loaded folder and so
    /// is looked up by its last segment, and id 3 names a template that is not packed.
    /// </summary>
    private const string Effects = """
        [ {"id": 1, "description": "spark", "file_path": "fx/spark"},
          {"id": 1, "file_path": "fx/other"},
          {"id": 2, "file_path": "Effects/AutoLoad/knife"},
          {"id": 3, "file_path": "fx/missing"} ]
        """;

    /// <summary>
    /// The sword leaves out upDown_Enemy, so that its default can be read from a row that has other
    /// values.
    /// </summary>
    private const string Weapons = """[ {"name": "sword", "jumpAttack": 3, "strop": 1.5}, {"name": "spear"} ]""";

    /// <summary>
    /// The test framework builds a new instance for each test case, so this runs before each one
    /// and undoes what the last left in static fields.
    /// </summary>
    public EffectPoolTests() : base(0.1f)
    {
        // With the tables at null, the last test can tell that the pool itself loaded them.
        ConfigManager.mConfEffectManager = null;
        ConfigManager.mConfWeaponManager = null;
        GameEffectManager.Dispose();
        // The knife is packed under the bare key "knife" although its table row says
        // "Effects/AutoLoad/knife"; the two meet only through TemplateKey.
        PackAndInit("""
            {"file": "fx/spark.template.json", "key": "fx/spark"},
            {"file": "fx/knife.template.json", "key": "knife"},
            {"file": "cfg/effectConfig.txt", "key": "GameConfig/effectConfig"},
            {"file": "cfg/weaponConfig.txt", "key": "GameConfig/weaponConfig"}
            """, ("fx/spark.template.json", Utf8(Spark)), ("fx/knife.template.json", Utf8(Knife)),
            ("cfg/effectConfig.txt", Utf8(Effects)), ("cfg/weaponConfig.txt", Utf8(Weapons)));
    }

    /// <summary>
    /// Read anew at each use, so a test cannot hold on to an instance from before the Dispose in
    /// the constructor.
    /// </summary>
    private static GameEffectManager Pool => GameEffectManager.Instance;

    [Fact]
    public void Tables_keep_file_order_the_first_row_of_a_key_and_defaults_for_missing_members()
    {
        ConfigManager.Init();
        var effects = ConfigManager.mConfEffectManager!;
        // The list counts rows, not keys: both rows of id 1 are in it, while GetData(1) below
        // answers with the first.
        Assert.Equal(4, effects.datas.Count);
        Assert.Equal("fx/spark", effects.GetData(1).file_path);
        Assert.Equal("", effects.GetData(2).description);
        Assert.Throws<KeyNotFoundException>(() => effects.GetData(9));
        var sword = ConfigManager.mConfWeaponManager!.GetData("sword");
        Assert.Equal((3, 1.5, 0), (sword.jumpAttack, sword.strop, sword.upDown_Enemy));
        // A second load replaces the table object instead of refilling it, so a reference taken
        // earlier keeps showing the old rows.
        ConfigManager.Init();
        Assert.NotSame(effects, ConfigManager.mConfEffectManager);
    }

    [Fact]
    public void A_busy_instance_makes_a_second_and_the_newest_free_one_is_reused_first()
    {
        ConfigManager.Init();
        var first = Pool.AddWorldEffect(1, new Vector3(1, 2, 3), 2f)!;
        // The first effect is still shown at this point, so it cannot be handed out again and a
        // second instance is made.
        var second = Pool.AddWorldEffect(1, Vector3.Zero, 1f)!;
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Assert.Equal(new Vector3(2), first.Transform.LocalScale);
        Assert.Same(Pool.GameEffectRoot.Transform, first.Transform.Parent);
        Assert.True(first.Ps!.IsPlaying);

        Player.RunFrames(12); // past the one-second duration: a world effect always hides
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(second.SceneObject.ActiveSelf);
        // Both instances are free now, so the choice shows the order of reuse: the one made later
        // comes back, and the pool stays at two entries instead of growing to three.
        Assert.Same(second, Pool.AddWorldEffect(1, Vector3.Zero, 1f));
        Assert.Equal(2, Pool.effectPool[1].Count);
        Assert.Null(Pool.AddWorldEffect(7, Vector3.Zero, 1f)); // not in the table
    }

    [Fact]
    public void A_scene_change_drops_dead_instances_and_makes_a_new_root()
    {
        ConfigManager.Init();
        var old = Pool.AddWorldEffect(1, Vector3.Zero, 1f)!;
        var oldRoot = Pool.GameEffectRoot;
        // The effects are children of this root, so its destruction takes the pooled instance with
        // it, as a scene change would. The frame after it lets the destruction take effect before
        // the pool is asked again.
        EngineObject.Destroy(oldRoot);
        Player.RunFrames(1);
        var fresh = Pool.AddWorldEffect(1, Vector3.Zero, 1f)!;
        Assert.NotSame(old, fresh);
        Assert.True(Pool.GameEffectRoot.IsAlive());
        Assert.NotSame(oldRoot, Pool.GameEffectRoot);
        // The dead entry was removed and not just passed over: with it still listed there would be
        // two.
        Assert.Single(Pool.effectPool[1]);
    }

    public enum Follow { WorldNoAutoDie, AttachedNoAutoDie, AttachedAutoDie, ParentDestroyed, Stopped }

    /// <summary>
    /// The flag tells whether the one-second effect is still shown after 1.2 s. A world effect
    /// hides even with autoDie false; an attached one hides when autoDie is set or its parent is
    /// gone, and otherwise stays, also after StopMove.
    /// </summary>
    [Theory]
    [InlineData(Follow.WorldNoAutoDie, false)]
    [InlineData(Follow.AttachedNoAutoDie, true)]
    [InlineData(Follow.AttachedAutoDie, false)]
    [InlineData(Follow.ParentDestroyed, false)]
    [InlineData(Follow.Stopped, true)]
    public void Lifetime_after_the_particle_duration(Follow which, bool stillBusy)
    {
        ConfigManager.Init();
        var owner = new SceneObject("owner");
        var e = which == Follow.WorldNoAutoDie
            ? Pool.AddWorldEffect(1, Vector3.Zero, 1f, autoDie: false)!
            : Pool.AddEffect(1, owner, Vector3.UnitX, 1f, autoDie: which == Follow.AttachedAutoDie)!;
        if (which == Follow.Stopped) e.StopMove();
        if (which == Follow.ParentDestroyed) EngineObject.Destroy(owner);
        Player.RunFrames(12);
        Assert.Equal(stillBusy, e.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_lifetime_runs_on_game_time()
    {
        ConfigManager.Init();
        FrameClock.TimeScale = 0.5f;
        var e = Pool.AddWorldEffect(1, Vector3.Zero, 1f)!;
        // At half speed 15 frames of 0.1 s make 0.75 s, still within the duration. Counted in real
        // time it would be 1.5 s and the effect would be hidden already. Seven more frames bring
        // game time to 1.1 s.
        Player.RunFrames(15);   // 0.75 s of game time
        Assert.True(e.SceneObject.ActiveSelf);
        Player.RunFrames(7);
        Assert.False(e.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_an_object_an_attached_effect_is_a_world_effect_and_a_new_parent_takes_no_offset()
    {
        ConfigManager.Init();
        // With no object to follow, the arguments for attached effects do not count: play is false
        // and yet the system plays, autoDie is true and yet autoDestory stays false.
        var e = Pool.AddEffect(1, null, new Vector3(4, 5, 6), 3f, play: false, autoDie: true, bIsParentRoation: true)!;
        Assert.Equal((new Vector3(4, 5, 6), new Vector3(3), false), (e.Transform.Position, e.Transform.LocalScale, e.autoDestory));
        Assert.Null(e.parent);
        Assert.True(e.Ps!.IsPlaying);

        var first = new SceneObject("first");
        var second = new SceneObject("second");
        second.Transform.Position = new Vector3(-3, 0, 0);
        e.SetParent(first, new Vector3(0, 0, 2));
        Player.RunFrames(1);
        Assert.Equal(new Vector3(0, 0, 2), e.Transform.Position);
        // The offset of the first parent must not carry over; if it did, the effect would stand at
        // (-3, 0, 2).
        e.SetParent(second);
        Player.RunFrames(1);
        Assert.Equal(new Vector3(-3, 0, 0), e.Transform.Position);
        // Ends the effect by hiding its object, which stays alive for the pool and can still be
        // read here.
        e.Die();
        Assert.False(e.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_attached_effect_follows_with_the_offset_turned_and_scaled_by_its_parent()
    {
        ConfigManager.Init();
        var owner = new SceneObject("owner");
        owner.Transform.Position = new Vector3(10, 0, 0);
        owner.Transform.LocalScale = new Vector3(2);
        owner.Transform.Rotation = EngineMath.QuaternionEuler(0, 90, 0);
        var e = Pool.AddEffect(1, owner, new Vector3(0, 0, 1), 1f, bIsParentRoation: true)!;
        Player.RunFrames(1);
        // +z turned 90° about y is +x, doubled by the scale.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), e.Transform.Position) < 1e-4f, e.Transform.Position.ToString());
        Assert.True(EngineMath.Angle(owner.Transform.Rotation, e.Transform.Rotation) < 0.01f);

        // The first effect is still shown, so this is another instance and not the one that has
        // already taken the owner's rotation.
        var unturned = Pool.AddEffect(1, owner, Vector3.Zero, 1f)!;   // by default the rotation is not copied
        Player.RunFrames(1);
        Assert.Equal(Quaternion.Identity, unturned.Transform.Rotation);
    }

    /// <summary>
    /// The folder name is matched as "AutoLoad" or "autoload" but not as "Autoload". Without a
    /// match the key is the whole path, not its last segment.
    /// </summary>
    [Theory]
    [InlineData("Effects/AutoLoad/fx_1", "fx_1")]
    [InlineData("x/autoload/y", "y")]
    [InlineData("x/Autoload/y", "x/Autoload/y")]
    [InlineData("plain/key", "plain/key")]
    public void Templates_in_automatically_loaded_folders_go_by_their_last_segment(string path, string key) =>
        Assert.Equal(key, GameEffectManager.TemplateKey(path));

    [Fact]
    public void Knife_light_shows_one_variant_at_a_time_and_logs_a_blend_out_of_range()
    {
        LogAsEditor();
        ConfigManager.Init();
        var owner = new SceneObject("owner");
        owner.Transform.Rotation = EngineMath.QuaternionEuler(0, 90, 0);
        var list = new List<ParticleSystem?>();
        // The empty list is filled by this first call with the three variants in child order.
        // Later calls are given the same list and switch among its entries.
        Pool.PlayKinfeLight(owner, list, 1, 2);
        Assert.Equal(new[] { "v0", "v1", "v2" }, list.Select(p => p!.SceneObject.Name));
        Assert.Equal(new[] { false, true, false }, list.Select(p => p!.SceneObject.ActiveSelf));
        var root = list[0]!.Transform.Parent!.SceneObject;
        Player.RunFrames(1);   // a knife light turns with its object unless told otherwise
        Assert.True(EngineMath.Angle(owner.Transform.Rotation, root.Transform.Rotation) < 0.01f);
        Assert.Equal(new[] { false, true, false }, list.Select(p => p!.IsPlaying));

        // Freed in the meantime, the effect is shown again with the variant.
        root.SetActive(false);
        Pool.PlayKinfeLight(owner, list, 0, 2);
        Assert.Equal(new[] { true, false, false }, list.Select(p => p!.SceneObject.ActiveSelf));
        Assert.True(root.ActiveSelf);

        // Index 3 is one past the last of three variants. Nothing is thrown: the variants are
        // hidden and a message with the blend is logged.
        Pool.PlayKinfeLight(owner, list, 3, 2);
        Assert.All(list, p => Assert.False(p!.SceneObject.ActiveSelf));
        Assert.Contains(Logged, l => l.Message.Contains("blend:3  3 v0"));
    }

    [Fact]
    public void An_effect_list_hands_over_the_children_unplayed_and_skips_unknown_ids()
    {
        ConfigManager.Init();
        var owner = new SceneObject("owner");
        // Id 2 gives its three child systems in one flat list; id 8 is not in the table and adds
        // neither an entry nor a null.
        var systems = Pool.CreateEffectList(owner, new[] { 2, 8 });
        Assert.Equal(new[] { "v0", "v1", "v2" }, systems.Select(p => p!.SceneObject.Name));
        Assert.All(systems, p => Assert.False(p!.IsPlaying));
        Player.RunFrames(60);    // past the 5 s duration of the children's systems
        Assert.True(systems[0]!.Transform.Parent!.SceneObject.ActiveSelf); // follows and never hides
    }

    [Fact]
    public void The_pool_used_before_the_tables_load_loads_them_and_a_missing_template_raises()
    {
        Assert.NotNull(Pool.AddWorldEffect(1, Vector3.Zero, 1f));
        Assert.NotNull(ConfigManager.mConfWeaponManager);
        // Id 3 is in the table but has no template, which throws; an id that is not in the table
        // at all just gives null.
        Assert.Throws<InvalidOperationException>(() => Pool.AddWorldEffect(3, Vector3.Zero, 1f));
    }
}
