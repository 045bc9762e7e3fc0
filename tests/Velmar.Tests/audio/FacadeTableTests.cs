/*
 * Checks the bookkeeping by which the facade decides whether a sound may start. m_SoundCountDic
 * holds the latest one-shot of an id, m_SFXLoopDic its loop, m_SoundEventDic its looped music, and
 * m_mapAmbHandlers the map ambience. A recurring rule is that an old sound ending late must not
 * remove the entry of the newer sound that replaced it. Tests call Boot, start sounds through the
 * facade, advance time with Run or RunFrames, then inspect handlers and tables. With warm set to
 * false the clips load in later frames, which exposes what happens between a request and its
 * start.
 */
using System.Numerics;
using Platform.Engine;
using VX.Framework;

namespace Velmar.Tests.audio;

/// <summary>The facade's tables: repeat check, loops per id, projectile loops, ambience and interruption.</summary>
public class FacadeTableTests : AudioFixture
{
    [Fact]
    public void A_tracked_one_shot_may_restart_only_after_sixty_percent_of_it_has_played()
    {
        Boot();
        // Sixty percent of 2 s is 1.2 s, so the repeat at about 1 s is refused and the one at
        // about 1.3 s starts.
        Facade.Play2DVoice(1008, true); // 2 s
        var first = Playing(1008)!;
        Run(1);
        Facade.Play2DVoice(1008, true);
        Assert.Single(Sfx.Handlers, h => h.id == 1008);
        Run(0.3);
        Facade.Play2DVoice(1008, true);
        Assert.Equal(2, Sfx.Handlers.Count(h => h.id == 1008));
        // The table now points at the newer play. About 2.2 s in, the first has ended, and its
        // clean-up must leave this entry alone or the id would look free too early.
        var second = Facade.m_SoundCountDic[1008];
        Assert.NotSame(first, second);
        Run(0.9); // the first ends without clearing the second's entry
        Assert.True(first.IsRecycled);
        Assert.Same(second, Facade.m_SoundCountDic[1008]);
    }

    [Fact]
    public void A_short_one_shot_may_restart_only_after_it_has_ended_and_limitTime_skips_the_check()
    {
        Boot();
        Facade.Play2DVoice(1002, true); // 0.2 s
        // 0.15 s is 75 % of the clip, enough for a long sound to restart, yet a short one is still
        // refused.
        Run(0.15); // past 60 % of it, not yet ended
        Assert.InRange(Playing(1002)!.source!.Time, 0.13f, 0.19f);
        Facade.Play2DVoice(1002, true);
        Assert.Single(Sfx.Handlers, h => h.id == 1002 && !h.IsRecycled);
        // The third argument skips the check, and this play also takes over the id's entry, so the
        // later refusal is measured against it and not against the first.
        Facade.Play2DVoice(1002, true, true);
        Assert.Equal(2, Sfx.Handlers.Count(h => h.id == 1002 && !h.IsRecycled));
        Run(0.15); // the first has ended; the unchecked play, past 60 % of it, still holds the id
        Facade.Play2DVoice(1002, true);
        Assert.Single(Sfx.Handlers, h => h.id == 1002 && !h.IsRecycled);
        // About 0.55 s after that play its 0.2 s are long over, so the id is free again.
        Run(0.4);
        Facade.Play2DVoice(1002, true);
        Assert.NotNull(Playing(1002));
    }

    [Fact]
    public void Two_checked_plays_in_one_frame_start_once_while_the_first_loads()
    {
        Boot(warm: false);
        // The clip is not loaded yet, so there is no handler to examine; the pending request
        // itself has to hold the id against the second call.
        Facade.Play2DVoice(1002, true);
        Facade.Play2DVoice(1002, true);
        Until(() => Playing(1002) != null);
        // A few extra frames give a wrongly accepted second play time to show up.
        Player.RunFrames(3);
        Assert.Single(Sfx.Handlers, h => h.id == 1002);
    }

    [Fact]
    public void A_destroyed_tracked_sound_does_not_block_its_id()
    {
        Boot();
        Facade.Play2DVoice(1008, true);
        // Destroyed instead of stopped, and with none of its 2 s played. If the dead handler still
        // counted as playing, the next checked play would be refused.
        EngineObject.DestroyNow(Playing(1008)!.SceneObject);
        Facade.Play2DVoice(1008, true);
        Assert.Contains(Sfx.Handlers, h => h.id == 1008 && h.IsAlive() && !h.IsRecycled);
    }

    [Fact]
    public void One_loop_per_id_and_a_loop_fading_out_gives_way_to_a_new_one()
    {
        Boot();
        Facade.Play2DLoopSound(1001);
        Facade.Play2DLoopSound(1001);
        Assert.Single(Sfx.Handlers);
        var old = Facade.m_SFXLoopDic[1001]!;

        // The old loop needs a second to fade, but the id accepts a new loop straight away. The
        // removal that comes with the old loop's end has to notice that the entry is no longer its
        // own.
        Facade.Stop2DLoopSound(1001, 1f);
        Facade.Play2DLoopSound(1001);
        var fresh = Facade.m_SFXLoopDic[1001]!;
        Assert.NotSame(old, fresh);
        Run(1.2); // the old loop's delayed removal leaves the new entry
        Assert.True(old.IsRecycled);
        Assert.Same(fresh, Facade.m_SFXLoopDic[1001]);
        Facade.Stop2DLoopSound(1001);
        Player.RunFrames(1);
        Assert.True(fresh.IsRecycled);
    }

    [Fact]
    public void A_loop_stopped_while_it_loads_does_not_start()
    {
        Boot(warm: false);
        Facade.Play2DLoopSound(1001);
        Facade.Stop2DLoopSound(1001);
        // Waiting for the clip itself matters: without it the test would pass simply because
        // nothing had loaded yet.
        Until(() => SyncAddressables.IsCached("sound/clips/tone")); // the clip has arrived
        Player.RunFrames(3);
        Assert.Null(Playing(1001));
        Assert.Equal(0, Sfx.Handlers.Count(h => !h.IsRecycled));
        // The cancelled request must not leave its reservation behind, or the id could not loop
        // again.
        Assert.Empty(Facade.m_SFXLoopDic);
    }

    [Fact]
    public void At_most_three_projectile_loops_per_id()
    {
        Boot();
        var bullet = new SceneObject("bullet").Transform;
        var loops = new List<AudioHandler>();
        // Four requests are made and only three may call back. The frames run after the third
        // callback would reveal a late fourth.
        for (var i = 0; i < 4; i++) Facade.PlayBulletLoop(1001, bullet, loops.Add);
        Until(() => loops.Count == 3);
        Player.RunFrames(3);
        Assert.Equal(3, loops.Count);
        Assert.All(loops, h => Assert.InRange(h.source!.Pitch, 0.9f, 1.1f));
        Assert.Contains(loops, h => h.source!.Pitch != 1f); // drawn, not left at 1
        // Stopping one loop frees its place at once, so the next request starts within the call.
        // The list then holds four handlers, since it also keeps the stopped one.
        Facade.StopBulletLoop(1001, loops[0]);
        Facade.PlayBulletLoop(1001, bullet, loops.Add);
        Assert.Equal(4, loops.Count);
    }

    [Fact]
    public void Stopping_map_ambience_of_an_id_leaves_the_others()
    {
        Boot();
        Facade.PlayLoop3DMulti(1001, new Vector3(1, 0, 0));
        Facade.PlayLoop3DMulti(1001, new Vector3(2, 0, 0));
        Facade.PlayLoop3DMulti(1008, new Vector3(3, 0, 0));
        Assert.Equal(3, Facade.m_mapAmbHandlers.Count);
        // Kept before the stop, because the stop takes the id's handlers off the list at once
        // while the sounds themselves still fade for a second.
        var a1 = Facade.m_mapAmbHandlers[0];
        // The row has 0 for maximum, minimum and rolloff, so these values do not come from the
        // table.
        Assert.Equal((30f, 5f, Platform.Audio.AudioRolloffMode.Linear), (a1.source!.MaxDistance, a1.source.MinDistance, a1.source.RolloffMode));
        Facade.StopNormalSound(1001, 1f);
        Assert.Single(Facade.m_mapAmbHandlers);
        Assert.Equal(1008, Facade.m_mapAmbHandlers[0].id);
        Run(1.2);
        Assert.True(a1.IsRecycled);
        Assert.NotNull(Playing(1008));
    }

    [Fact]
    public void Breaking_by_stun_interrupts_the_stun_sounds_and_takes_them_off_the_death_map()
    {
        Boot();
        AudioHandler Loop()
        {
            AudioHandler? made = null;
            // The callback throws so that the test fails if an interruption still calls it: a
            // broken sound has to drop its recycle callback.
            Sfx.Play(1001, h => made = h.SetLoop(true).SetVolume(1f).SetRecycleCallBack(_ => throw new InvalidOperationException("dropped")));
            return made!;
        }
        var (a, b, c) = (Loop(), Loop(), Loop());
        // The handler b is in both maps. With a stun map given, only that map's sounds are
        // interrupted, so b leaves the death map as well and a plays on.
        var death = new Dictionary<AudioHandler, int> { [a] = 0, [b] = 0 };
        var stun = new Dictionary<AudioHandler, int> { [b] = 0, [c] = 0 };
        Facade.BreakBattleSFX(death, stun);
        Assert.Equal(new[] { a }, death.Keys);
        Assert.Empty(stun);
        Run(0.4);
        Assert.True(b.IsRecycled && c.IsRecycled);
        Assert.False(a.IsRecycled);

        // Without a stun map the death map goes, and the loop map of a break likewise.
        AudioHandler? d = null;
        Sfx.Play(1008, h => d = h.SetLoop(true).SetVolume(1f));
        var loops = new Dictionary<AudioHandler, int> { [d!] = 0 };
        Facade.BreakBattleSFX(death);
        Facade.BreakBattleLoopSFX(loops);
        Assert.Empty(death);
        Assert.Empty(loops);
        // The two checks bracket the fade: the sounds are still alive after 0.2 s and gone after
        // 0.4 s.
        Run(0.2);
        Assert.False(a.IsRecycled || d!.IsRecycled);
        Run(0.2);
        Assert.True(a.IsRecycled && d.IsRecycled);
    }

    [Fact]
    public void A_looped_3D_sound_is_one_per_id_fades_in_to_its_volume_and_joins_its_group()
    {
        Boot();
        var started = new List<AudioHandler>();
        Facade.PlayLoop3DVoice(1001, new Vector3(4, 0, 0), SoundType.AmbientSound, 0.5f, 0.6f, started.Add);
        // Refused because the id already has a loop, so its callback never adds to the list.
        Facade.PlayLoop3DVoice(1001, new Vector3(5, 0, 0), SoundType.AmbientSound, 0.5f, 0.6f, started.Add);
        var loop = Assert.Single(started);
        Assert.Same(loop, Facade.m_SFXLoopDic[1001]);
        Assert.Equal((true, 1f, SoundSpaceType.ThreeD), (loop.IsLoop, loop.source!.SpatialBlend, loop.spaceType));
        // Halfway through the 0.5 s fade towards 0.6. The range is wide because it only has to
        // show a volume between silence and the target.
        Run(0.25);
        Assert.InRange(loop.Volume, 0.05f, 0.55f);
        Run(0.35);
        Assert.Equal(0.6f, loop.Volume, 3);
        // It answers to its own group only.
        SoundAdjust.Instance.SetVolume(SoundType.Normal, 0.1f);
        Assert.Equal(0.6f, loop.Volume, 3);
        SoundAdjust.Instance.SetVolume(SoundType.AmbientSound, 0.2f);
        Assert.Equal(0.2f, loop.Volume, 3);

        // Following a target, without a fade time: the volume at once.
        var target = new SceneObject("target").Transform;
        // A negative fade time sets the volume directly instead of starting from silence.
        Facade.PlayLoop3DVoice(1008, target, SoundType.Normal, -1f, 0.7f);
        Until(() => Playing(1008) != null);
        Assert.Equal(0.7f, Playing(1008)!.Volume, 3);

        // A stop fades it and frees the id once the fade is over.
        Facade.Stop3DLoopSound(1001, 0.5f);
        // The new loop is accepted while the old one is still fading, as the count of two shows
        // before a frame has run. After the fade the entry must still be the new loop.
        Facade.PlayLoop3DVoice(1001, Vector3.Zero, SoundType.Normal, -1f, 1f, started.Add);
        Assert.Equal(2, started.Count);
        Run(0.6);
        Assert.True(loop.IsRecycled);
        Assert.Same(started[1], Facade.m_SFXLoopDic[1001]);
    }

    [Fact]
    public void Loops_of_many_per_id_start_anywhere_in_their_clip_unless_asked_to_start_at_the_top()
    {
        Boot();
        // A fixed seed keeps the random start positions the same in each run, so the check for a
        // start beyond 0.1 s is stable.
        EngineRandom.InitState(11);
        var target = new SceneObject("target").Transform;
        var started = new List<AudioHandler>();
        var recycled = new List<AudioHandler>();
        // This variant has no limit of one per id: three requests give three loops.
        for (var i = 0; i < 3; i++) Facade.PlayLoop3DTargetMulti(1008, target, -1f, 0.5f, started.Add, recycled.Add);
        // The last argument turns the random start off, and the 0.4 s fade explains why the volume
        // is still under 0.8 when first checked.
        Facade.PlayLoop3DTargetMulti(1001, Vector3.One, 0.4f, 0.8f, started.Add, recycled.Add, false);
        Until(() => started.Count == 4);
        var multi = started.Where(h => h.id == 1008).ToList();
        Assert.Equal(3, multi.Count);
        Assert.All(multi, h => Assert.Equal((true, 1f, 0.5f, SoundSpaceType.ThreeD), (h.IsLoop, h.source!.SpatialBlend, h.Volume, h.spaceType)));
        Assert.All(multi, h => Assert.InRange(h.source!.Time, 0f, 2f));
        Assert.Contains(multi, h => h.source!.Time > 0.1f);
        var top = started.Single(h => h.id == 1001);
        Assert.True(top.source!.Time < 0.05f);
        Assert.True(top.Volume < 0.8f);
        Run(0.5);
        Assert.Equal(0.8f, top.Volume, 3);
        // Only this loop is stopped, so the recycle callback must have fired for it alone and
        // within the call.
        top.Stop();
        Assert.Equal([top], recycled);
    }

    [Fact]
    public void The_one_shot_variants_set_their_pitch_kind_and_callbacks()
    {
        Boot();
        EngineRandom.InitState(5);
        var played = new List<AudioHandler>();
        var recycled = new List<AudioHandler>();
        Facade.Play3DVoice(1002, new Vector3(1, 0, 0), 1.3f, false, false, played.Add, recycled.Add);
        var pitched = Assert.Single(played);
        Assert.Equal((1.3f, 1f, SoundSpaceType.ThreeD, 1f), (pitched.source!.Pitch, pitched.source.SpatialBlend, pitched.spaceType, pitched.Volume));
        // The play is entered in the table even though its repeat check was off.
        Assert.Same(pitched, Facade.m_SoundCountDic[1002]);

        Facade.Play2DVoice(1001, false, false, played.Add, recycled.Add);
        var flat = played[1];
        Assert.Equal((0f, SoundSpaceType.twoD), (flat.source!.SpatialBlend, flat.spaceType));

        var pitches = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            // The flag asks for a random pitch. Each unchecked play replaces the id's entry, so
            // reading the table after each call gives the newest handler.
            Facade.Play3DVoice(1008, Vector3.Zero, true);
            pitches.Add(Facade.m_SoundCountDic[1008]!.source!.Pitch);
        }
        // Drawn on both sides of 1 (the seed is fixed).
        Assert.All(pitches, p => Assert.InRange(p, 0.8f, 1.2f));
        Assert.Contains(pitches, p => p < 0.95f);
        Assert.Contains(pitches, p => p > 1.05f);
        Facade.Play3DVoice(1015, Vector3.Zero, false);
        Assert.Equal(1f, Facade.m_SoundCountDic[1015]!.source!.Pitch);

        Facade.PlayMixDVoice(1009, new Vector3(2, 0, 0));
        Assert.Equal(SoundSpaceType.Mix, Facade.m_SoundCountDic[1009]!.spaceType);

        // At pitch 1.3 the 0.2 s clip lasts about 0.15 s, so it has ended here, while the 1 s clip
        // needs the further 0.8 s. That fixes the order of the callbacks.
        Run(0.3);
        Assert.Equal([pitched], recycled);
        Run(0.8);
        Assert.Equal([pitched, flat], recycled);
    }

    /// <summary>
    /// The music preference reads like an off switch: vol is 1 when it is missing or 0, and 0 for
    /// the stored 1 and 2. The effect preference is passed on as stored, with 0 when missing.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0, 1)]
    [InlineData(0, 3, 3, 1)]
    [InlineData(1, 0, 0, 0)]
    [InlineData(2, 1, 1, 0)]
    public void The_music_and_effect_switches_are_read_from_the_preferences(int? music, int? effect, int eff, int vol)
    {
        Prefs.DeleteKey(FMODSoundSelector.MusicVolKey);
        Prefs.DeleteKey(FMODSoundSelector.MusicEffectKey);
        // Written by literal name although the clearing above uses the constants, so renaming a
        // stored key would fail the test. It must happen before Boot, which creates the facade.
        if (music is { } m) Prefs.SetInt("VM2-MusicVol", m);
        if (effect is { } e) Prefs.SetInt("VM2-MusicEffect", e);
        try
        {
            Boot();
            Assert.Equal((eff, vol), (Facade.eff, Facade.vol));
            Facade.SetLimiteEnable(true);
            Assert.True(Facade.isLimite);
        }
        finally
        {
            // Removed even when an assertion fails, so that stored switches do not reach other
            // tests.
            Prefs.DeleteKey("VM2-MusicVol");
            Prefs.DeleteKey("VM2-MusicEffect");
        }
    }

    /// <summary>
    /// The rows sit on both sides of each boundary: 20, 50, 80 and 120 are the first counts of the
    /// next layer, and the last layer has no upper limit.
    /// </summary>
    [Theory]
    [InlineData(0, 1204)]
    [InlineData(19, 1204)]
    [InlineData(20, 1205)]
    [InlineData(49, 1205)]
    [InlineData(50, 1206)]
    [InlineData(79, 1206)]
    [InlineData(80, 1207)]
    [InlineData(119, 1207)]
    [InlineData(120, 1208)]
    [InlineData(500, 1208)]
    public void The_combo_count_keeps_one_layer_audible(int combo, int audible)
    {
        Boot();
        for (var id = 1204; id <= 1208; id++) Facade.Play2DLoopSound(id);
        Facade.ChangeMusicParam(MusicParam.Combo, combo);
        for (var id = 1204; id <= 1208; id++) Assert.Equal(id == audible ? 1f : 0f, Playing(id)!.Volume);
        // As a combo count 30 would choose 1205; sent as State it must leave the audible layer as
        // it is.
        Facade.ChangeMusicParam(MusicParam.State, 30);
        Assert.Equal(1f, Playing(audible)!.Volume);
    }

    [Fact]
    public void A_layer_keeps_its_registration_while_an_older_object_of_its_id_goes()
    {
        Boot();
        Facade.Play2DLoopSound(1204);
        var old = Facade.m_SFXLoopDic[1204]!;
        Facade.Stop2DLoopSound(1204, 0.5f);
        Facade.Play2DLoopSound(1204);
        Run(0.7); // the old one is recycled
        Assert.True(old.IsRecycled);
        // A count of 30 belongs to layer 1205, so 1204 has to go silent. That works only if the
        // newer loop is still registered after the old one was recycled.
        Facade.ChangeMusicParam(MusicParam.Combo, 30);
        Assert.Equal(0f, Facade.m_SFXLoopDic[1204]!.Volume);
    }

    [Fact]
    public void StopAllMusic_fades_every_looped_music_out_in_half_a_second()
    {
        Boot();
        Facade.StartLoopMusic(1181);
        // Fetched before the stop, which empties the table at once although the music goes on
        // fading.
        var music = Facade.m_SoundEventDic[1181]!;
        Facade.StopAllMusic();
        Assert.Empty(Facade.m_SoundEventDic);
        Run(0.3);
        Assert.False(music.IsRecycled);
        Run(0.3);
        Assert.True(music.IsRecycled);
    }

    [Fact]
    public void After_UnInit_the_sound_events_play_nothing()
    {
        Boot();
        EventCenter.Broadcast(MyEventType.Play2DSound, 1001);
        Assert.NotNull(Playing(1001));
        Facade.UnInit();
        // A different id is used, so the sound already playing from the first event cannot be
        // mistaken for a new one.
        EventCenter.Broadcast(MyEventType.Play2DSound, 1015);
        Assert.Null(Playing(1015));
    }

    [Fact]
    public void A_blank_block_plays_nothing_and_a_block_fades_from_its_start_volume()
    {
        Boot();
        var blank = new IABlock(1001, 120f, 2f, true, "rest");
        Facade.IAStartMusic(blank, 1f);
        Assert.Null(blank.blockAudioHandler);
        var block = new IABlock(1008, 120f, 2f, false, "a");
        // The clip is 2 s long, so a start time of 0.5 shows that pos is in seconds and not a
        // fraction of the length.
        Facade.IAStartMusic(block, 1f, 1f, 0.25f, pos: 0.5f);
        var m = block.blockAudioHandler!;
        Assert.Equal(("block_a", true, false), (m.SceneObject.Name, m.isMusic, m.IsLoop));
        Assert.Equal(0.5f, m.source!.Time, 2);
        Player.RunFrames(1);
        // One frame into the fade the volume is still close to 0.25, which rules out a fade
        // starting from silence.
        Assert.InRange(m.Volume, 0.24f, 0.3f);
        Run(1.1);
        Assert.Equal(1f, m.Volume, 3);
        // By the end of the next run the clip has reached only about 1.9 s of its 2 s, so it is
        // the fade to silence that recycles the handler, not the clip's own end.
        Facade.IASwitchFade(block, 0.2f, 0f, 1f, true);
        Run(0.3);
        Assert.True(m.IsRecycled);
    }
    [Fact]
    public void A_music_plays_at_its_volume_in_its_group_and_a_stop_fades_it_out_of_the_group()
    {
        Boot();
        EngineRandom.InitState(7);
        Facade.StartLoopMusic(1181, 0f, 1f, 0.4f, true, SoundType.AmbientSound);
        // Refused while the id's music plays, so the volume and group of the first call stay.
        Facade.StartLoopMusic(1181);
        var music = Facade.m_SoundEventDic[1181]!;
        Assert.Single(Sfx.Handlers, h => h.id == 1181);
        Assert.Equal((0.4f, true, true, SoundSpaceType.twoD), (music.Volume, music.isMusic, music.IsLoop, music.spaceType));
        // A random start lies in the clip but its last 5 s.
        Assert.InRange(music.source!.Time, 0.05f, 3f);
        SoundAdjust.Instance.SetVolume(SoundType.Normal, 0.1f);
        Assert.Equal(0.4f, music.Volume, 3);
        SoundAdjust.Instance.SetVolume(SoundType.AmbientSound, 0.3f);
        Assert.Equal(0.3f, music.Volume, 3);

        Facade.StopLoopMusic(1181, 0.5f, SoundType.AmbientSound);
        Assert.False(Facade.m_SoundEventDic.ContainsKey(1181));
        Assert.True(music.isStopping);
        // The music has left its group by now. If it still followed the group, this call would
        // lift it to 1 in the middle of its fade.
        SoundAdjust.Instance.SetVolume(SoundType.AmbientSound, 1f);
        Assert.True(music.Volume <= 0.3f);
        Run(0.3);
        Assert.False(music.IsRecycled);
        Run(0.3);
        Assert.True(music.IsRecycled);

        // Without a fade time it stops at once; a music that starts at the top starts at the top.
        Facade.StartLoopMusic(1182);
        var other = Facade.m_SoundEventDic[1182]!;
        Assert.True(other.source!.Time < 0.05f);
        Facade.StopLoopMusic(1182);
        Player.RunFrames(1);
        Assert.True(other.IsRecycled);
    }

    [Fact]
    public void A_state_change_keeps_the_music_kind_only_while_that_kind_plays()
    {
        Boot();
        Facade.PlayStateMusicBg(3, MusicBG.Mountain);
        Assert.Equal(MusicBG.Mountain, Facade.CurrentMusicBG);
        // The kind asked for is the one playing, so it stays. Asking for Elite while Mountain
        // plays clears the current kind to None.
        Facade.ChangeStateOnSomeMusicBg(1, MusicBG.Mountain);
        Assert.Equal(MusicBG.Mountain, Facade.CurrentMusicBG);
        Facade.ChangeStateOnSomeMusicBg(1, MusicBG.Elite);
        Assert.Equal(MusicBG.None, Facade.CurrentMusicBG);
    }
    private sealed class CountingFacade : FMODSoundSelector
    {
        /// <summary>
        /// Shows that Init runs once when the instance is taken on, and not on each later read of
        /// Instance.
        /// </summary>
        public int Inits;

        public override void Init()
        {
            Inits++;
            base.Init();
        }
    }

    [Fact]
    public void The_facade_and_the_root_are_kept_only_when_the_module_answers_with_one()
    {
        Boot();
        var root = Root;
        FMODSoundSelector.Reset();
        Audio.Reset();
        var asked = 0;
        // An answer of the wrong type yields null and is not kept, so the provider is asked again
        // on the next read.
        FMODSoundSelector.ScriptInstanceProvider = () => { asked++; return "no facade"; };
        Audio.ScriptInstanceProvider = () => { asked++; return "no root"; };
        Assert.Null(FMODSoundSelector.Instance);
        Assert.Null(Audio.Instance);
        Assert.Equal(2, asked);

        var facade = new CountingFacade();
        FMODSoundSelector.ScriptInstanceProvider = () => { asked++; return facade; };
        Audio.ScriptInstanceProvider = () => { asked++; return root; };
        Assert.Same(facade, FMODSoundSelector.Instance);
        Assert.Same(facade, FMODSoundSelector.Instance);
        Assert.Same(root, Audio.Instance);
        Assert.Same(root, Audio.Instance);
        // Two refused answers and one accepted answer for each of the two make 4; the repeated
        // reads did not ask again.
        Assert.Equal((4, 1), (asked, facade.Inits));

        // A root whose object is gone is asked for again.
        EngineObject.DestroyNow(root.SceneObject);
        Audio.ScriptInstanceProvider = () => { asked++; return null; };
        Assert.Null(Audio.Instance);
        Assert.Equal(5, asked);
    }
}
