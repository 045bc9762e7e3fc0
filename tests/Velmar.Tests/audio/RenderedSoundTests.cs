/*
 * Starts sounds by table id and checks them by the peak level of the output that the mixer renders
 * into memory. A test boots the fixture, makes a request through Facade, waits with Until for the
 * load to come back, then lets time pass with Run and measures with PeakOfLast. Expected peaks are
 * the clip's amplitude times the linear gain of its mixer group. Music is tracked in
 * m_SoundEventDic and looped effects in m_SFXLoopDic, where a null value marks a load still under
 * way.
 */
using Platform.Engine;
using VX.Framework;

namespace Velmar.Tests.audio;

/// <summary>Sounds started by id and rendered through the real mixer into memory.</summary>
public class RenderedSoundTests : AudioFixture
{
    // The tone clips are 500 Hz sines of amplitude 0.8; music clips 0.5.
    private const float Tone = 0.8f;

    /// <summary>
    /// A balance up to 50 leaves the effects alone; above it they drop by 0.8 dB a step. At 75 the
    /// expected peak is 0.8 × 0.1 = 0.08, accepted from 0.0776 to 0.0824.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f)]     // balanced: effects at 0 dB
    [InlineData(25f, 0f)]     // music turned down, effects untouched
    [InlineData(75f, -20f)]   // effects 20 dB down
    [InlineData(100f, -40f)]
    public void An_id_plays_its_clip_at_its_volume_through_the_effects_group(float balance, float effectsDb)
    {
        Boot();
        Sfx.balanceSlider = balance;
        Facade.Play2DVoice(1001);
        Until(() => Playing(1001) != null);
        var h = Playing(1001)!;
        Assert.Equal("Master", h.source!.OutputGroup!.Path);
        Assert.Equal("default_audio", h.source.OutputGroup.Mixer.Name);
        // The handler keeps full volume because the balance acts in the mixer group; applied here
        // as well, it would lower the sound twice.
        Assert.Equal(1f, h.Volume);
        // The measured window is the last 0.1 s of 0.3 s, so it skips the start and still holds 50
        // periods of the sine, enough to reach its full amplitude.
        Run(0.3);
        Assert.InRange(PeakOfLast(0.1), Tone * Db(effectsDb) * 0.97f, Tone * Db(effectsDb) * 1.03f);
    }

    /// <summary>
    /// The mirror of the effects case: 25 steps below the middle cost the music 20 dB, so a clip of
    /// 0.5 must peak near 0.05.
    /// </summary>
    [Fact]
    public void Music_goes_through_the_music_group_and_balance_below_50_lowers_it()
    {
        Boot();
        Sfx.balanceSlider = 25f; // music −20 dB
        Facade.StartLoopMusic(1181);
        // The lookup gives null both for an absent id and for one still loading, so this waits for
        // a real handler.
        Until(() => Facade.m_SoundEventDic.GetValueOrDefault(1181) != null);
        Run(0.3);
        Assert.InRange(PeakOfLast(0.1), 0.5f * Db(-20f) * 0.97f, 0.5f * Db(-20f) * 1.03f);
    }

    /// <summary>
    /// Ids 1003 and 1004 share a name, and the cooldown lies somewhere between 0.3 and 0.6 s. The
    /// first sound must be over before the second request, or its own peak would be taken for the
    /// second one.
    /// </summary>
    [Theory]
    [InlineData(0.3, false)]
    [InlineData(0.6, true)]
    public void A_cooldown_refuses_a_second_play_of_the_same_name_until_it_has_run_out(double after, bool plays)
    {
        Boot();
        Facade.Play2DVoice(1003);
        Run(after);
        var from = Now;
        Facade.Play2DVoice(1004); // another id with the same name shares the cooldown
        Run(0.15);
        Assert.Equal(plays, Playing(1004) != null);
        Assert.Equal(plays, Peak(Left(from, 0.15)) > 0.5f);
    }

    /// <summary>
    /// A real second is longer than the cooldown, so the refusal shows that it counts game time.
    /// The final null also needs the first play to have ended meanwhile, which means that clips run
    /// on while the time scale is 0.
    /// </summary>
    [Fact]
    public void A_cooldown_stands_still_while_the_game_time_is_stopped()
    {
        Boot();
        Facade.Play2DVoice(1003);
        Until(() => Playing(1003) != null);
        FrameClock.TimeScale = 0f;
        Run(1);
        Facade.Play2DVoice(1003);
        Run(0.1);
        Assert.Null(Playing(1003));
    }

    [Fact]
    public void A_snapshot_moves_the_levels_over_its_time()
    {
        Boot();
        Facade.Play2DLoopSound(1001);
        Until(() => Facade.m_SFXLoopDic.GetValueOrDefault(1001) != null);
        Run(0.2);
        Assert.InRange(PeakOfLast(0.05), Tone * 0.97f, Tone * 1.03f);

        Sfx.GotoShowMenu(1f); // −12 dB, interpolated in dB
        Run(0.5);
        // Halfway to −12 dB is −6 dB, a peak of about 0.40. Interpolating the amplitude instead
        // would give about 0.50, outside the 10% tolerance. The window is short because the level
        // is still falling.
        Assert.InRange(PeakOfLast(0.03), Tone * Db(-6f) * 0.9f, Tone * Db(-6f) * 1.1f);
        Run(0.7);
        Assert.InRange(PeakOfLast(0.05), Tone * Db(-12f) * 0.95f, Tone * Db(-12f) * 1.05f);
        Assert.Equal(SFXController.AudioStates.menu, Sfx.audioStates);

        // A transition time of zero has to bring back the full level at once, not glide from −12
        // dB.
        Sfx.GotoSnapShot(0f);
        Run(0.1);
        Assert.InRange(PeakOfLast(0.05), Tone * 0.97f, Tone * 1.03f);
    }

    /// <summary>
    /// The effect loop is left in place while the music starts, so the last check covers both
    /// sides: the music is at its full 0.5, and the loop adds nothing to it.
    /// </summary>
    [Fact]
    public void The_effects_switch_mutes_effects_within_a_tenth_of_a_second_and_leaves_the_music()
    {
        Boot();
        Facade.Play2DLoopSound(1001);
        Until(() => Facade.m_SFXLoopDic.GetValueOrDefault(1001) != null);
        Facade.SetVolume(true, false);
        Run(0.3);
        Assert.Equal(0f, PeakOfLast(0.1), 3);
        Assert.False(Sfx.isEffectUnmute);

        Facade.StartLoopMusic(1181);
        Until(() => Facade.m_SoundEventDic.GetValueOrDefault(1181) != null);
        Run(0.2);
        Assert.InRange(PeakOfLast(0.05), 0.5f * 0.97f, 0.5f * 1.03f);
    }

    /// <summary>
    /// One second into a two-second fade the peak should be near 0.25; the narrow window keeps the
    /// rise within it small.
    /// </summary>
    [Fact]
    public void Music_fades_in_and_a_new_music_fades_the_old_one_out()
    {
        Boot();
        Facade.StartLoopMusic(1181, 2f);
        Until(() => Facade.m_SoundEventDic.GetValueOrDefault(1181) != null);
        Run(1);
        Assert.InRange(PeakOfLast(0.02), 0.5f * 0.4f, 0.5f * 0.6f); // halfway up
        Run(1.2);
        Assert.InRange(PeakOfLast(0.05), 0.5f * 0.97f, 0.5f * 1.03f);

        // The old handler is kept here because starting the next music drops its entry at once,
        // while the sound itself fades on until it is recycled.
        var a = Facade.m_SoundEventDic[1181]!;
        Facade.StartLoopMusic(1182);
        Until(() => Facade.m_SoundEventDic.GetValueOrDefault(1182) != null);
        Assert.True(a.isStopping);
        Assert.False(Facade.m_SoundEventDic.ContainsKey(1181));
        Run(1.2);
        Assert.True(a.IsRecycled);
        Assert.Equal(1182, Facade.currBgMusic);
        Assert.InRange(PeakOfLast(0.05), 0.5f * 0.97f, 0.5f * 1.03f); // only the new one
    }

    /// <summary>
    /// Without warming, both requests are made before either clip has loaded. The overtaken load
    /// must neither play nor leave an entry behind.
    /// </summary>
    [Fact]
    public void Of_two_musics_asked_for_in_one_frame_only_the_last_plays()
    {
        Boot(warm: false);
        Facade.StartLoopMusic(1181);
        Facade.StartLoopMusic(1182);
        // Both loads must have come back, in whichever order they finish.
        Until(() => Facade.m_SoundEventDic.GetValueOrDefault(1182) != null && !Facade.m_SoundEventDic.ContainsValue(null));
        Run(0.3);
        Assert.Single(Facade.m_SoundEventDic);
        Assert.Null(Playing(1181));
        Assert.InRange(PeakOfLast(0.05), 0.5f * 0.97f, 0.5f * 1.03f);
    }

    /// <summary>
    /// The third request names a music that was already overtaken by 1182. The latest request
    /// decides, not the order in which the loads were asked for or finish.
    /// </summary>
    [Fact]
    public void Asking_again_for_a_music_still_loading_makes_it_the_one_that_plays()
    {
        Boot(warm: false);
        Facade.StartLoopMusic(1181);
        Facade.StartLoopMusic(1182);
        Facade.StartLoopMusic(1181);
        Until(() => !Facade.m_SoundEventDic.ContainsValue(null));
        Assert.Equal(1181, Facade.currBgMusic);
        Assert.NotNull(Playing(1181));
        Assert.Null(Playing(1182));
    }

    [Fact]
    public void The_music_stack_restores_the_kind_saved()
    {
        Boot();
        Facade.PlayMusicBG(MusicBG.Elite, MusicParam.Main);
        Facade.SaveCurrentMusic();
        Facade.PlayMusicBG(MusicBG.Main, MusicParam.None);
        // This takes the saved Elite off the stack, so the next LoadMusic finds it empty, logs,
        // and leaves the current music as it is.
        Facade.LoadMusic();
        Assert.Equal(MusicBG.Elite, Facade.CurrentMusicBG);
        LogAsEditor();
        Facade.LoadMusic();
        Assert.Contains(Logged, l => l.Message.Contains("背景音乐栈为空"));
        Assert.Equal(MusicBG.Elite, Facade.CurrentMusicBG);
    }

    /// <summary>
    /// The rows fail at different stages, yet voice and loop requests alike must give up their
    /// bookkeeping entry for the id.
    /// </summary>
    [Theory]
    [InlineData(9999)] // no row
    [InlineData(1006)] // a clip that is not in the content
    [InlineData(1007)] // a row without a path
    [InlineData(1005)] // an ignored row
    public void A_missing_id_or_clip_plays_nothing_and_leaves_the_id_free(int id)
    {
        Boot();
        LogAsEditor();
        var from = Now;
        Facade.Play2DVoice(id, true);
        Until(() => !Facade.m_SoundCountDic.ContainsKey(id)); // released once the request has failed
        Facade.Play2DLoopSound(id);
        Until(() => !Facade.m_SFXLoopDic.ContainsKey(id));
        Run(0.1);
        Assert.Empty(Sfx.Handlers);
        // Now counts samples; dividing by Rate gives seconds, and the cast keeps the fraction. The
        // slice reaches back to before the first request, so a brief sound from either one would
        // show.
        Assert.Equal(0f, Peak(Left(from, (Now - from) / (double)Rate)));
    }

    [Fact]
    public void An_ignored_row_logs_once_per_name()
    {
        Boot();
        LogAsEditor();
        for (var i = 0; i < 3; i++) Facade.Play2DVoice(1005);
        Run(0.1);
        Assert.Single(Logged, l => l.Message.Contains("sound Ignored 被sound表格移除播放"));
    }

    [Fact]
    public void A_missing_clip_is_logged()
    {
        Boot();
        LogAsEditor();
        Facade.Play2DVoice(1006);
        // The message comes only after the load has failed, so the test waits for it instead of
        // looking right after the call.
        Until(() => Logged.Any(l => l.Message.Contains("Missing 没有音频文件")));
    }
}
