/*
 * Checks small scene behaviours (timed showing and hiding, turning, texture scrolling, fading,
 * reuse of effect copies) by driving them in a headless player and reading back the state they
 * leave. A test builds scene objects, sets the fields of a component, in several tests while the
 * object is still inactive so that enabling sees them, then steps frames and asserts. Delays and
 * lifetimes are picked against the frame length, so frame counts and field values have to change
 * together. The sector job and the effect record are also called directly, with no frames in
 * between.
 */
using System.Numerics;
using MFrameWork;
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Tests.world.effects;

/// <summary>
/// xUnit makes a new instance for each test case, theory rows included, so a case starts with its
/// own player and Dispose ends it before the next case of this class begins.
/// </summary>
public sealed class SmallBehaviourTests : IDisposable
{
    /// <summary>
    /// At 0.05 s a frame, a wait of 0.2 s spans four frames; the RunFrames counts below are worked
    /// out from this.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.05f);

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// Returns the parent still inactive, so a caller can add components and set their fields
    /// before SetActive(true) triggers the enabling. The children are named by index, for example
    /// "order0" to "order2".
    /// </summary>
    private static SceneObject WithChildren(string name, int count)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        for (var i = 0; i < count; i++) new SceneObject(name + i).Transform.SetParent(so.Transform);
        return so;
    }

    [Fact]
    public void Children_show_one_after_another_and_again_from_the_start_when_re_enabled()
    {
        var so = WithChildren("order", 3);
        so.AddComponent<OrderPlay>().m_Interval = 0.2f;
        so.SetActive(true);
        // Reads the children afresh on every call, so the same helper serves before and after
        // frames run.
        bool[] Shown() => so.Transform.Children.Select(c => c.SceneObject.ActiveSelf).ToArray();
        // Enabling alone hides the children; the first one shows only when a frame runs.
        Assert.Equal(new[] { false, false, false }, Shown());
        var seen = new List<string>();
        for (var i = 0; i < 9; i++)
        {
            _player.RunFrames(1);
            // Turns one frame into a string with a digit per child in child order, so "110" means
            // that the first two show.
            seen.Add(string.Concat(Shown().Select(b => b ? '1' : '0')));
        }
        // 0.05 s frames: the first child at once, the second at 0.2 s, the third at 0.4 s.
        Assert.Equal(new[] { "100", "100", "100", "110", "110", "110", "110", "111", "111" }, seen);
        so.SetActive(false);
        so.SetActive(true);
        // Switching off and on must drop the progress made, with no frame needed to hide the
        // children again.
        Assert.Equal(new[] { false, false, false }, Shown());
    }

    [Fact]
    public void Boom_effects_reuse_finished_copies_clone_when_all_show_and_survive_a_size_of_zero()
    {
        var boom = new SceneObject("boom").AddComponent<BoomEffect>();
        var template = WithChildren("fx", 1);
        // A child scale other than 1 shows that the size multiplies the template's own scale: size
        // 3 has to give 2 × 3 = 6.
        template.Transform.GetChild(0).LocalScale = new Vector3(2);
        boom.m_Effect = template;
        boom.m_LifeTime = 0.1f;
        boom.ActiveEffect(Vector3.UnitX, 1f);
        // The first copy is still showing, so this call needs a second one. Size 0 brings its
        // child's scale to 0, from where a plain ratio of new size to old size could not recover.
        boom.ActiveEffect(Vector3.UnitY, 0f);
        Assert.Equal(2, boom.m_EffectList.Count);
        var first = boom.m_EffectList[0];
        Assert.False(first.Acitve(Vector3.Zero, 5f)); // still showing: unchanged
        // A refused activation must leave the position alone too: it is still UnitX, not the zero
        // vector just passed.
        Assert.Equal(Vector3.UnitX, first.effect!.Transform.LocalPosition);
        // Three frames are 0.15 s, past the life of 0.1 s, so both copies have finished and are
        // free for reuse.
        _player.RunFrames(3);
        Assert.All(boom.m_EffectList, e => Assert.False(e.bIsActive));
        var second = boom.m_EffectList[1];
        boom.ActiveEffect(Vector3.Zero, 3f); // the first finished copy takes it
        // The first copy is showing again by now, so this call falls to the second, the one last
        // shown at size 0.
        boom.ActiveEffect(Vector3.Zero, 3f);
        Assert.Equal(2, boom.m_EffectList.Count);
        Assert.Equal(new Vector3(6), second.effect!.Transform.GetChild(0).LocalScale); // from 0 back to 3 × 2
    }

    /// <summary>
    /// The angle is the full width of the sector, half of it on either side of forward: 80 admits
    /// up to 40°, so a point at 45° is out. Forward is +z, and the radius is measured from the
    /// origin.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 90, 10f, true, true)] // straight ahead, inside
    [InlineData(5f, 0f, 5f, 80, 10f, true, false)] // 45° off a sector of 80°
    [InlineData(0f, 0f, 11f, 90, 10f, true, false)] // beyond the radius
    [InlineData(0f, 0f, 5f, 90, 10f, false, false)] // switched off
    [InlineData(0f, 0f, 0f, 90, 10f, true, true)] // on the origin
    [InlineData(0f, 0f, 1e-3f, 1, 10f, true, true)] // a cosine that rounds past 1 gives no NaN
    public void A_point_is_in_the_sector_by_angle_radius_and_switch(float x, float y, float z, int angle, float radius, bool on, bool inside)
    {
        var job = new IsInAreaJob
        {
            jobStctArr = new[]
            {
                new jobStct { pos = new Vector3(x, y, z), forward = Vector3.Normalize(new Vector3(0, 0, 1.0000001f)), lossyScale = Vector3.One, areaAngle = angle, radius = radius, isTure = on },
            },
            isInCrileArr = new bool[1],
        };
        // Execute runs directly on the test's thread, and the answer for element 0 is read from
        // index 0 of the separate result array.
        job.Execute();
        Assert.Equal(inside, job.isInCrileArr[0]);
        // The flag inside the element stays false even when the point is inside; the result goes
        // to isInCrileArr alone.
        Assert.False(job.jobStctArr[0].isInCrile);
    }

    /// <summary>
    /// Unsafe.SizeOf counts padding as well as fields, so adding, retyping or reordering fields of
    /// the struct can change this figure.
    /// </summary>
    [Fact]
    public void A_job_element_takes_sixty_bytes() => Assert.Equal(60, System.Runtime.CompilerServices.Unsafe.SizeOf<jobStct>());

    [Fact]
    public void A_delayed_child_waits_while_paused_and_again_after_each_enable_and_a_child_that_is_the_object_itself_is_left_alone()
    {
        var so = WithChildren("delay", 1);
        var delay = so.AddComponent<DelayActiveChild>();
        delay.child = so.Transform.GetChild(0);
        delay.delayTime = 0.2f;
        so.SetActive(true);
        var child = delay.child.SceneObject;
        _player.RunFrames(1);
        Assert.False(child.ActiveSelf);
        delay.Pause();
        // Ten frames are 0.5 s, more than twice the delay, so only the pause can be keeping the
        // child hidden.
        _player.RunFrames(10);
        Assert.False(child.ActiveSelf);
        delay.Resume();
        // Five frames are 0.25 s, enough to pass 0.2 s whatever the frame before the pause had
        // already counted.
        _player.RunFrames(5);
        Assert.True(child.ActiveSelf);
        so.SetActive(false);
        so.SetActive(true);
        Assert.False(child.ActiveSelf);
        _player.RunFrames(2);   // the wait starts again from 0 on every enable
        Assert.False(child.ActiveSelf);
        // Six frames since the enabling make 0.3 s, past the delay; the two before made only 0.1
        // s.
        _player.RunFrames(4);
        Assert.True(child.ActiveSelf);

        var self = new SceneObject("self").AddComponent<DelayActiveChild>();
        // Hiding this child would switch off the object that carries the component. The object has
        // to stay active while the wait still runs out and sets invoked.
        self.child = self.Transform;
        _player.RunFrames(3);
        Assert.True(self.SceneObject.ActiveSelf);
        Assert.True(self.invoked);
    }

    [Fact]
    public void A_follower_keeps_its_offset_in_the_target_axes_and_the_spinner_restarts_from_its_first_angles()
    {
        var target = new SceneObject("target").Transform;
        var follower = new SceneObject("follower").AddComponent<SameAsTarge>();
        follower.m_Target = target;
        follower.Transform.Position = new Vector3(0, 0, 2);
        // Records the offset as it is now, (0, 0, 2) in the target's axes, so it has to come after
        // the follower is placed and before the target turns.
        follower.SetLocalPos();
        // A yaw of 90° carries +z to +x, so the offset becomes (2, 0, 0) and, added to the
        // target's new place (5, 0, 0), gives (7, 0, 0).
        target.Rotation = EngineMath.QuaternionEuler(0, 90, 0);
        target.Position = new Vector3(5, 0, 0);
        _player.RunFrames(1);
        Assert.True(Vector3.Distance(new Vector3(7, 0, 0), follower.Transform.Position) < 1e-4f);

        var spin = new SceneObject("spin").AddComponent<SM_rotateThis>();
        _player.RunFrames(4);
        Assert.NotEqual(Vector3.Zero, spin.Transform.LocalEulerAngles);
        spin.SceneObject.SetActive(false);
        spin.SceneObject.SetActive(true);
        // The object was never turned before the spinner was added, so its first angles are zero;
        // enabling restores them without a frame.
        Assert.Equal(Vector3.Zero, spin.Transform.LocalEulerAngles);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_random_angle_lies_a_whole_hundredth_of_the_way_and_a_continued_one_closes_after_its_time(bool continues)
    {
        var so = new SceneObject("angle");
        so.SetActive(false);
        var random = so.AddComponent<RandomAg>();
        // Pitch kept within 10..60, where the angles read back as they were set.
        (random.m_LAg, random.m_RAg, random.m_CloseTime, random.bIsContinue) = (new Vector3(10, 0, 0), new Vector3(60, 50, 10), 0.2f, continues);
        // The angle is random, so the rule is checked over fifty draws. A draw happens on
        // enabling, which is why the object is switched off and on, and no frame runs in between.
        for (var draw = 0; draw < 50; draw++)
        {
            so.SetActive(false);
            so.SetActive(true);
            var e = so.Transform.LocalEulerAngles;
            // One fraction t serves all three axes: pitch is 10 + 50t, yaw 50t and roll 10t. With
            // t = 0.37 they are 28.5, 18.5 and 3.7, and this line gives 37.
            var hundredths = (e.X - 10f) * 2f;   // t × 100
            // Draws run from 1 to 100 hundredths, so the left end itself is not expected; the
            // extra 0.01 allows for rounding when angles are read back.
            Assert.InRange(hundredths, 0.99f, 100.01f);
            Assert.Equal(MathF.Round(hundredths), hundredths, 1);
            Assert.Equal(hundredths / 2f, e.Y, 2);
            Assert.Equal(hundredths / 10f, e.Z, 2);
        }
        // Three frames after the last enabling are 0.15 s, short of the close time of 0.2 s; the
        // two further frames reach 0.25 s.
        _player.RunFrames(3);
        Assert.True(so.ActiveSelf);
        _player.RunFrames(2);
        // Only with bIsContinue set does the object switch itself off after m_CloseTime; otherwise
        // it stays active.
        Assert.Equal(!continues, so.ActiveSelf);
    }

    [Fact]
    public void Objects_shown_on_enabling_hide_after_the_delay_and_show_again_on_the_next()
    {
        var so = new SceneObject("auto");
        so.SetActive(false);
        var hidden = new[] { new SceneObject("a"), new SceneObject("b") };
        // They start hidden, so seeing them active below proves that the enabling showed them.
        foreach (var h in hidden) h.SetActive(false);
        var auto = so.AddComponent<AutoHideObjects>();
        auto.hideObjects.AddRange(hidden);
        auto.delayTime = 0.2f;
        so.SetActive(true);
        Assert.All(hidden, h => Assert.True(h.ActiveSelf));
        // Four frames only add up to the delay of 0.2 s, and the objects must still show; two more
        // go clearly past it.
        _player.RunFrames(4);
        Assert.All(hidden, h => Assert.True(h.ActiveSelf));
        _player.RunFrames(2);
        Assert.All(hidden, h => Assert.False(h.ActiveSelf));
        Assert.True(auto.hide);
        so.SetActive(false);
        so.SetActive(true);
        Assert.All(hidden, h => Assert.True(h.ActiveSelf));
        // Enabling resets both the flag and the counted time; a leftover time would hide the
        // objects too early on the second round.
        Assert.Equal((false, 0f), (auto.hide, auto.showTime));
    }

    [Fact]
    public void A_shadow_takes_its_targets_ground_place_and_a_locked_object_stays_unturned()
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(3, 9, -4);
        var shadow = new SceneObject("shadow");
        shadow.Transform.Position = new Vector3(0, 0.5f, 0);
        // The shadow follows x and z but keeps its own height: target (3, 9, -4) and height 0.5
        // give (3, 0.5, -4).
        shadow.AddComponent<ShadowCon>().SetTarget(target.Transform);
        var parent = new SceneObject("turned");
        parent.Transform.Rotation = EngineMath.QuaternionEuler(20, 40, 60);
        var locked = new SceneObject("locked");
        // With keepWorld false the child takes on the parent's turn, so there is a rotation for
        // the component to cancel.
        locked.Transform.SetParent(parent.Transform, keepWorld: false);
        locked.AddComponent<LockRoat>();
        _player.RunFrames(1);
        Assert.Equal(new Vector3(3, 0.5f, -4), shadow.Transform.Position);
        Assert.True(EngineMath.Angle(Quaternion.Identity, locked.Transform.Rotation) < 0.01f);
        // An identity local rotation makes the object turn with its parent again; the next frame
        // has to undo that, so correcting once at the start would not pass.
        locked.Transform.LocalRotation = Quaternion.Identity;
        _player.RunFrames(1);
        Assert.True(EngineMath.Angle(Quaternion.Identity, locked.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Texture_scrolls_follow_game_time_or_the_fixed_step_and_starts_set_order_materials_and_a_rise()
    {
        // Half speed tells the two clocks apart: scrolls on game time slow down, while one that
        // adds the fixed step does not.
        FrameClock.TimeScale = 0.5f;
        Renderer Quad(string name)
        {
            var o = new SceneObject(name);
            o.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
            var r = o.AddComponent<MeshRenderer>();
            // Each quad gets a material of its own, so the offset of one scroll cannot show up on
            // another.
            r.SharedMaterial = new Material();
            return r;
        }
        var down = Quad("down");
        down.SceneObject.AddComponent<uv_d>().scrollSpeed = 2f;
        var left = Quad("left");
        left.SceneObject.AddComponent<uv_l>().scrollSpeed = 3f;
        var scroll = Quad("scroll");
        var uv = scroll.SceneObject.AddComponent<test_uv>();
        (uv.xspeed, uv.yspeed) = (1f, -2f);
        var ordered = Quad("ordered");
        ordered.SceneObject.AddComponent<SetRenderSortingOrder>().order = 7;
        var enemy = new Material();
        // Red differs from the expected white and black, so the later check shows that the
        // component really wrote both colours.
        enemy.SetColor("_Color", Color.Red);
        var edge = new Material();
        edge.SetColor("_Emission", Color.Red);
        var init = new SceneObject("init").AddComponent<InitMaterial>();
        init.mEnemyMaterial.Add(enemy);
        init.mHeiBian = edge;
        var riser = new SceneObject("riser");
        riser.Transform.LocalPosition = new Vector3(2, 3, 4);
        var rise = riser.AddComponent<MoveUp>();
        (rise.mMoveVector, rise.mLength) = (new Vector3(1, 0, 2), new Vector3(0, 5, 1));

        _player.RunFrames(4);
        var t = FrameClock.Time;
        Assert.Equal(0.1f, t, 3);   // four frames of 0.05 s at half speed
        Assert.Equal(new Vector2(0, -t * 2f), down.Material!.GetTextureOffset(Material.MainTextureProperty));
        Assert.Equal(new Vector2(-t * 3f, 0), left.Material!.GetTextureOffset(Material.MainTextureProperty));
        // The expected offset is speed times one fixed step per frame, four in all, with no time
        // scale in it.
        Assert.Equal(new Vector2(1f, -2f) * (4 * FrameClock.FixedDeltaTime), scroll.Material!.MainTextureOffset);
        Assert.Equal(7, ordered.SortingOrder);
        Assert.Equal((Color.White, new Color(0, 0, 0, 1)), (enemy.GetColor("_Color"), edge.GetColor("_Emission")));
        _player.RunFrames(30);
        // Exact equality holds only once the move has ended on its final value, hence the thirty
        // further frames.
        Assert.Equal(new Vector3(2, 5, 9), riser.Transform.LocalPosition);
    }

    [Fact]
    public void Particle_systems_are_listed_by_sorting_order_without_hidden_renderers()
    {
        var root = new SceneObject("fx");
        // The children are made out of order, and the hidden one has the lowest order, so it would
        // come first if it were not left out.
        foreach (var (name, order, shown) in new[] { ("c", 3, true), ("a", 1, true), ("off", 0, false), ("b", 2, true) })
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(root.Transform);
            child.AddComponent<ParticleSystem>();
            // Works whether or not adding the particle system already brought a renderer along.
            var r = child.GetComponent<ParticleSystemRenderer>() ?? child.AddComponent<ParticleSystemRenderer>();
            (r.SortingOrder, r.Enabled) = (order, shown);
        }
        var all = root.AddComponent<FindParticleAll>();
        // This system also lies below the root, so the list checks that On_Init leaves no
        // duplicate of it.
        all.ParticleAll.Add(root.GetComponentInChildren<ParticleSystem>()!);
        all.On_Init();
        Assert.Equal(["a", "b", "c"], all.ParticleAll.Select(p => p.SceneObject.Name));
    }

    [Fact]
    public void Sprites_fade_together_after_a_delay_or_at_once_and_a_destroyed_group_stops_fading()
    {
        var root = new SceneObject("sprites");
        var sprites = Enumerable.Range(0, 2).Select(i =>
        {
            var o = new SceneObject("s" + i);
            o.Transform.SetParent(root.Transform);
            return o.AddComponent<SpriteRenderer>();
        }).ToArray();
        var group = root.AddComponent<SetAllChildSpriteRenderer>();
        _player.RunFrames(1);
        group.SetAllFade(0.2f);
        Assert.All(sprites, r => Assert.Equal(0.2f, r.Color.A));
        // Target alpha, then duration, then delay: the fade from 0.2 to 1 starts at 0.1 s and ends
        // at 0.3 s.
        group.SetAllFade(1f, 0.2f, 0.1f);
        _player.RunFrames(2);
        Assert.All(sprites, r => Assert.Equal(0.2f, r.Color.A, 3));   // still waiting
        _player.RunFrames(2);
        // At 0.2 s half the fade is done, 0.2 + 0.8 × 0.5 = 0.6; the wide range tolerates a frame
        // more or less.
        Assert.All(sprites, r => Assert.InRange(r.Color.A, 0.3f, 0.9f));   // halfway, linear
        _player.RunFrames(3);
        Assert.All(sprites, r => Assert.Equal(1f, r.Color.A));
        // One tween per sprite, and finished tweens are still in the list.
        Assert.Equal(2, group.mTweenList.Count);

        // A fade of 1 s is barely begun after two frames, so the group is destroyed while its
        // tweens are still running.
        group.SetAllFade(0f, 1f, 0f);
        _player.RunFrames(2);
        EngineObject.DestroyNow(group);
        var stood = sprites[0].Color.A;
        _player.RunFrames(5);
        Assert.Equal(stood, sprites[0].Color.A);
        Assert.Empty(group.mTweenList);
    }

    [Fact]
    public void A_burst_record_takes_one_activation_at_a_time_scales_its_children_and_ends_with_its_life()
    {
        var fx = new SceneObject("fx");
        fx.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(fx.Transform);
        child.Transform.LocalScale = new Vector3(2f);
        // The record is used without a component, so time passes only through the values handed to
        // Run.
        var info = new EffectInfo { effect = fx, lifeTime = 0.5f };
        Assert.True(info.Acitve(new Vector3(1, 2, 3), 3f));
        // The size goes to the children, 2 × 3 = 6, while the place goes to the effect object
        // itself.
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(6f), true), (fx.Transform.LocalPosition, child.Transform.LocalScale, fx.ActiveSelf));
        Assert.False(info.Acitve(Vector3.Zero, 1f));
        info.Run(0.3f);
        Assert.True(fx.ActiveSelf);
        // 0.3 + 0.2 reaches the life of 0.5 exactly, so reaching it is enough to end the effect.
        info.Run(0.2f);
        Assert.False(fx.ActiveSelf || info.bIsActive);
        Assert.True(info.Acitve(Vector3.Zero, 1.5f));   // scaled from the last size: 6 × 1.5 / 3
        Assert.Equal(new Vector3(3f), child.Transform.LocalScale);
        Assert.Equal(0f, info.timer);
    }

    [Fact]
    public void An_orbit_turns_about_the_point_facing_it_and_a_press_sends_it_rushing_sideways()
    {
        var centre = new SceneObject("centre");
        var orbiter = new SceneObject("orbiter");
        orbiter.Transform.Position = new Vector3(10, 0, 0);
        var orbit = orbiter.AddComponent<RotateAround>();
        orbit.aroundPoint = centre.Transform;
        orbit.angularSpeed = 90f;
        _player.RunFrames(1);   // 4.5 degrees of the orbit
        var p = orbiter.Transform.Position;
        Assert.Equal(10f, p.Length(), 3);
        // A positive turn about y carries +x towards -z, so z is negated to read the orbit angle
        // as positive.
        Assert.Equal(4.5f, MathF.Atan2(-p.Z, p.X) * 180f / MathF.PI, 2);
        // Its yaw is the angle from +z to the centre, negative while the centre lies at lower x.
        var toCentre = -p;
        var angle = MathF.Acos(toCentre.Z / toCentre.Length()) * 180f / MathF.PI;
        // DeltaAngle brings the yaw into the signed range, so a reading such as 274.5° compares as
        // -85.5°.
        Assert.Equal(-angle, EngineMath.DeltaAngle(0f, orbiter.Transform.EulerAnglesWorld.Y), 2);
        Assert.False(orbit.bIsRush);

        // With no point set there is nothing to orbit. An orbit step would also be too short for
        // the check below: 4.5° at radius 10 is about 0.79.
        orbit.aroundPoint = null;
        Input.FeedMouseButton(0, true);
        _player.RunFrames(1);
        Assert.True(orbit.bIsRush);
        Assert.True(Vector3.Distance(p, orbiter.Transform.Position) > 1f);   // 30 a second for 0.05 s
        // The button state is fed through a static call, so it is released here instead of being
        // left held.
        Input.FeedMouseButton(0, false);
    }

    [Fact]
    public void A_spinner_turns_once_per_its_seconds_and_a_hider_hides_its_object_when_made()
    {
        var spun = new SceneObject("spun");
        spun.SetActive(false);
        // The speed is the number of seconds for a full turn, not a rate: 0.5 s of 2 s gives 90°,
        // and 1.5 s gives 270°.
        spun.AddComponent<SelfRoation>().speed = 2f;
        spun.SetActive(true);
        _player.RunFrames(10);   // a quarter of the 2 s turn
        Assert.Equal(90f, spun.Transform.EulerAnglesWorld.Y, 1);
        _player.RunFrames(20);
        Assert.Equal(270f, spun.Transform.EulerAnglesWorld.Y, 1);

        var hidden = new SceneObject("hidden");
        hidden.AddComponent<MFrameWork.Hide>();
        // No frame has run since the component was added, so adding it to an active object is
        // enough to hide it.
        Assert.False(hidden.ActiveSelf);
    }
}
