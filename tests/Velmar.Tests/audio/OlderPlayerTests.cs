/*
 * Checks three sound parts against a booted game: the single-source music player, the volume and
 * pitch groups, and the logger's sound tips. Music tests obtain their player from Bgm and advance
 * it with Frames, whose fixed step turns a fade into a countable number of equal rises. Group
 * tests start looping effects through Loop, which also registers them, then change whole groups
 * and read the sound objects back. Fades need frames to pass before their result can be read, so
 * such asserts follow a Frames or Run call.
 */
using Platform.Audio;
using Platform.Engine;
using VX.Framework;

namespace Velmar.Tests.audio;

/// <summary>The older single-source music player, the volume groups and the framework logger.</summary>
public class OlderPlayerTests : AudioFixture
{
    /// <summary>
    /// Boots and adds the player component by hand, so a music test calls this in place of Boot.
    /// Storing it in Root.bgm lets the rest of the game reach the same instance.
    /// </summary>
    private BGMController Bgm()
    {
        Boot();
        Root.bgm = Root.SceneObject.AddComponent<BGMController>();
        return Root.bgm;
    }

    /// <summary>
    /// Steps of 0.02 s, so n frames are n / 50 seconds: 50 frames make one second.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) Player.Step(0.02f);
    }

    [Fact]
    public void A_fade_at_50_frames_a_second_rises_a_hundredth_per_frame_for_two_seconds()
    {
        var bgm = Bgm();
        Frames(1);
        // 0.02 s of a 2 s fade is 0.01 per frame, so 1 frame gives 0.01 and 50 give 0.5. The last
        // 60 would take it to 1.1, which shows the rise stops at 1.
        bgm.Play(true, 2f, AudioClip.Create("bgm", Rate * 3, 1, Rate));
        Assert.Equal(0f, bgm.Volume);
        Frames(1);
        Assert.Equal(0.01f, bgm.Volume, 4);
        Frames(49);
        Assert.Equal(0.5f, bgm.Volume, 3);
        Frames(60);
        Assert.Equal(1f, bgm.Volume, 3);
        Assert.True(bgm.IsPlaying);
        bgm.Volume = 0.4f; // the fade is over: nothing moves the volume any more
        Frames(5);
        Assert.Equal(0.4f, bgm.Volume);
        Assert.Contains(Root.Transform.Children, c => c.SceneObject.Name == "[BGM]");
    }

    /// <summary>
    /// Zero and negative times both mean no fade: the volume is 1 before a frame has run, and later
    /// frames leave it there.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Without_a_fade_time_the_music_starts_at_full_volume(float fadeTime)
    {
        var bgm = Bgm();
        Frames(1);
        bgm.Play(false, fadeTime, AudioClip.Create("bgm", Rate * 3, 1, Rate));
        Assert.Equal(1f, bgm.Volume);
        Frames(2);
        Assert.Equal(1f, bgm.Volume);
    }

    [Fact]
    public void A_random_start_lands_anywhere_but_in_the_last_five_seconds()
    {
        var bgm = Bgm();
        // A fixed seed keeps the draws repeatable; the count below needs all 20 to be strictly
        // above 0.
        EngineRandom.InitState(5);
        // 8 s less the barred last 5 s leaves starts from 0 to 3 s.
        var clip = AudioClip.Create("bgm", Rate * 8, 1, Rate);
        var starts = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            bgm.Play(true, clip);
            starts.Add(bgm.SourceTime);
            bgm.Play(true, 1f, clip);
            starts.Add(bgm.SourceTime);
        }
        Assert.All(starts, t => Assert.InRange(t, 0f, 3f));
        Assert.Equal(20, starts.Count(t => t > 0f));
        bgm.Play(false, 1f, clip);
        Assert.Equal(0f, bgm.SourceTime);
    }

    [Fact]
    public void The_older_player_sets_its_looping_source_and_pauses_resumes_and_restarts_it()
    {
        var bgm = Bgm();
        Assert.True(bgm.IsLoop);
        bgm.Volume = 0.4f;
        bgm.Priority = 7;
        bgm.Pitch = 1.25f;
        bgm.IsMuted = true;
        bgm.IsLoop = false;
        Assert.Equal((0.4f, 7, 1.25f, true, false), (bgm.Volume, bgm.Priority, bgm.Pitch, bgm.IsMuted, bgm.IsLoop));

        var clip = AudioClip.Create("bgm", Rate * 20, 1, Rate);
        bgm.Play(clip);
        Assert.Equal(0f, bgm.SourceTime); // a long clip, started at its beginning
        Frames(50);
        var played = bgm.SourceTime;
        Assert.True(played > 0f);
        // Progress is the position over the clip's 20 s length. While paused it reads 0, although
        // the source keeps its position for the resume.
        Assert.Equal(played / 20f, bgm.Progress);
        bgm.IsPaused = true;
        Assert.Equal((false, 0f), (bgm.IsPlaying, bgm.Progress));
        Frames(25);
        Assert.Equal(played, bgm.SourceTime);
        bgm.IsPaused = false;
        Assert.True(bgm.IsPlaying);

        bgm.IsPaused = true;
        bgm.Play(clip); // the same clip again: from its beginning, and no longer paused
        Assert.Equal((0f, false, true), (bgm.SourceTime, bgm.IsPaused, bgm.IsPlaying));
        Frames(5);
        // The random start can leave the source well into the clip, so the plain play after it has
        // a position to reset.
        bgm.Play(true, 1f, clip);
        bgm.Play(false, 1f, clip);
        Assert.Equal((0f, false, true), (bgm.SourceTime, bgm.IsPaused, bgm.IsPlaying));
        bgm.Stop();
        Assert.False(bgm.IsPlaying);
    }

    [Fact]
    public void A_long_fade_still_reaches_full_volume_and_a_short_clip_starts_at_its_beginning()
    {
        var bgm = Bgm();
        Frames(1);
        // At 3 s the clip is shorter than the barred last 5 s, so even a random start falls at 0.
        // The 300 frames cover the 6 s exactly, and the loose precision allows for rounding summed
        // over that many small rises.
        bgm.Play(true, 6f, AudioClip.Create("bgm", Rate * 3, 1, Rate));
        Assert.Equal(0f, bgm.SourceTime);
        Frames(300);
        Assert.Equal(1f, bgm.Volume, 2);
    }

    [Fact]
    public void A_fade_goes_on_while_the_game_time_is_stopped()
    {
        var bgm = Bgm();
        // With game time at zero a fade counting scaled time would never move; 60 frames give 1.2
        // s of unscaled time for a 1 s fade.
        FrameClock.TimeScale = 0f;
        Frames(1);
        bgm.Play(false, 1f, AudioClip.Create("bgm", Rate * 3, 1, Rate));
        Frames(60);
        Assert.Equal(1f, bgm.Volume, 2);
    }

    [Fact]
    public void The_older_player_plays_a_row_by_id_and_nothing_for_a_missing_clip()
    {
        var bgm = Bgm();
        bgm.Play(1181);
        Assert.True(bgm.IsPlaying);
        Assert.Equal("sound/clips/music_a", bgm.Clip!.Name);
        Assert.Equal(0f, bgm.SourceTime); // an 8 s clip, started at its beginning
        bgm.Play(1270);
        Assert.Equal("sound/clips/hit", bgm.Clip!.Name); // drawn from the row's database
        // A row without a clip also stops what was playing and clears the old clip, rather than
        // letting the previous music run on.
        bgm.Play(1006);
        Assert.False(bgm.IsPlaying);
        Assert.Null(bgm.Clip);
        bgm.Play(4242);
        Assert.Null(bgm.Clip);
    }

    /// <summary>
    /// Registers the sound straight after Play, so it relies on the callback having run before Play
    /// returns; otherwise a null would enter the group.
    /// </summary>
    private static AudioHandler Loop(SFXController sfx, int id, SoundType group)
    {
        AudioHandler? made = null;
        sfx.Play(id, h => made = h.SetLoop(true).SetVolume(1f));
        SoundAdjust.Instance.AddSound(group, id, made!);
        return made!;
    }

    [Fact]
    public void Volume_groups_change_the_playing_entries_they_are_asked_for()
    {
        Boot();
        var adjust = SoundAdjust.Instance;
        adjust.SetVolume(SoundType.Normal, 0f); // groups not yet made: nothing happens
        adjust.RemoveSound(SoundType.Normal, 1181);
        var login = Loop(Sfx, 1181, SoundType.Normal);
        var combo = Loop(Sfx, 1204, SoundType.Normal);
        var amb = Loop(Sfx, 1001, SoundType.AmbientSound);
        var stopped = Loop(Sfx, 1205, SoundType.Normal);
        // Stopped but still registered, so it shows that a group change passes over entries that
        // are not playing.
        stopped.Stop(false, 0f);

        // The id after the value is the one left out: 1181 stays at 1 while 1204 drops to 0.2.
        adjust.SetVolume(SoundType.Normal, 0.2f, 1181);
        Assert.Equal((1f, 0.2f, 1f, 1f), (login.Volume, combo.Volume, amb.Volume, stopped.Volume));
        // Here -1 leaves nobody out, 0.5 is the fade in seconds, and the last id is the only one
        // changed.
        adjust.SetVolume(SoundType.Normal, 0f, -1, 0.5f, 1204);
        Run(0.6);
        Assert.Equal((1f, 0f), (login.Volume, combo.Volume));
        adjust.RemoveSound(SoundType.Normal, 4242); // not in the group: nothing happens
        adjust.RemoveSound(SoundType.Normal, 1204);
        // 1204 has left its group, so it stays at 0 while the registered loops go to 0.5.
        adjust.SetAllLoopVolume(0.5f);
        Assert.Equal((0.5f, 0f, 0.5f), (login.Volume, combo.Volume, amb.Volume));
        adjust.SetAllLoopVolume(0.7f, 1001); // every group but the id filtered out
        Assert.Equal((0.7f, 0.5f), (login.Volume, amb.Volume));

        // Adding an id again replaces its sound object.
        var other = Loop(Sfx, 1182, SoundType.AmbientSound);
        adjust.AddSound(SoundType.Normal, 1181, other);
        // A fade of -1 applies at once. Id 1181 now leads to the other sound object, so the first
        // one keeps its 0.7.
        adjust.SetVolume(SoundType.Normal, 0.3f, -1, -1, 1181);
        Assert.Equal((0.7f, 0.3f), (login.Volume, other.Volume));
    }

    [Fact]
    public void Pitch_groups_change_the_playing_entries_they_are_asked_for()
    {
        Boot();
        var adjust = SoundAdjust.Instance;
        var login = Loop(Sfx, 1181, SoundType.Normal);
        var combo = Loop(Sfx, 1204, SoundType.Normal);
        var amb = Loop(Sfx, 1001, SoundType.AmbientSound);
        float Pitch(AudioHandler h) => h.source!.Pitch;

        // Pitch calls take the same arguments as the volume ones: an id to leave out, a fade time,
        // then the id to single out.
        adjust.SetPitch(SoundType.Normal, 1.2f, 1181);
        Assert.Equal((1f, 1.2f, 1f), (Pitch(login), Pitch(combo), Pitch(amb)));
        adjust.SetPitch(SoundType.Normal, 0.5f, -1, 0.5f, 1181);
        // A timed change has no effect until frames run, so the pitch is still 1 here.
        Assert.Equal(1f, Pitch(login));
        Run(0.6);
        Assert.Equal((0.5f, 1.2f), (Pitch(login), Pitch(combo)));
        adjust.SetAllLoopPitch(0.8f, 1204);
        Assert.Equal((0.8f, 1.2f, 0.8f), (Pitch(login), Pitch(combo), Pitch(amb)));
        adjust.SetAllLoopPitch(1.5f, -1, 0.5f);
        Run(0.6);
        Assert.Equal((1.5f, 1.5f, 1.5f), (Pitch(login), Pitch(combo), Pitch(amb)));
    }

    [Fact]
    public void The_framework_logger_reaches_the_sound_tip_only_while_enabled()
    {
        Boot();
        var tips = new List<string>();
        NotiCenter.AddEventListener<Platform.Json.JsonData>("updateSoundTip", d => tips.Add(d.ToString()));
        // Muted while logging is off, so that neither this nor the play gives a tip, and unmuting
        // later is a real change that gets reported.
        Sfx.IsMuted = true;
        Facade.Play2DVoice(1002);
        Assert.Empty(tips);
        Assert.Equal("[AudioHandler]", Playing(1002)!.SceneObject.Name);
        VX.Framework.Log.isLogEnable = true;
        Sfx.IsMuted = false;
        Facade.Play2DVoice(1001);
        Assert.Contains(Log.Tag + " 音效取消静音", tips);
        Assert.Contains("播放 sound/clips/tone", tips);
        Assert.Equal("AudioHandler - sound/clips/tone", Playing(1001)!.SceneObject.Name);
        // Played without a clip, the object's name falls back to "null" and the tip to "--".
        var bare = AudioHandler.Allocate().Play();
        Assert.Equal(("AudioHandler - null", "播放 --"), (bare.SceneObject.Name, tips[^1]));
    }
}
