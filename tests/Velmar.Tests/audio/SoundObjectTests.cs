/*
 * Exercises pooled AudioHandler objects directly, along with the listener and pause handling of
 * the audio root. Handlers are taken with Allocate, set up through chained setters, played, and
 * returned to the pool by Recycle, by a stop, or by their own end. Because one object serves many
 * plays, several tests check that nothing of an earlier play reaches the next. The checks read
 * handler and source state, not rendered sound, so time has to be advanced with Run or RunFrames
 * before a result shows.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using VX.Framework;

namespace Velmar.Tests.audio;

/// <summary>Pooled sound objects: their reset, setters, fades, stops and the play they carry.</summary>
public class SoundObjectTests : AudioFixture
{
    /// <summary>
    /// Gives a handler with a mono clip of the given length, set up but not started; callers add
    /// the volume and Play themselves.
    /// </summary>
    private static AudioHandler WithClip(float seconds = 1f, bool loop = false)
    {
        var h = AudioHandler.Allocate();
        h.SetClip(AudioClip.Create("c", (int)(seconds * Rate), 1, Rate)).SetLoop(loop);
        return h;
    }

    /// <summary>
    /// Changes nearly every setting away from its default, recycles the object and takes it out
    /// again. A setting added to the handler belongs here as well, because one that survives the
    /// reset would colour an unrelated later sound.
    /// </summary>
    [Fact]
    public void A_new_sound_object_is_silent_at_the_origin_and_a_reused_one_is_reset()
    {
        Boot();
        var h = AudioHandler.Allocate();
        Assert.Equal("[AudioHandler]", h.SceneObject.Name);
        Assert.Equal(0f, h.source!.DopplerLevel);
        Assert.Equal((0f, 1f, -10f, SoundSpaceType.twoD), (h.Volume, h.weight, h.stopTimer, h.spaceType));

        h.SetName("x").SetWeight(0.3f).SetPoint(new Vector3(5, 0, 0)).SetVolume(0.7f).SetMute(true);
        h.SetLoop(true).SetPriority(7).SetPitch(1.5f).SetStereoPan(-0.5f).SetSpatialBlend(1f).SetMinDistance(3f).SetMaxDistance(40f);
        // The target stands away from the origin so that a follow link surviving the recycle would
        // pull the reused object to x = 9.
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(9, 0, 0);
        h.SetFollowTarget(target);
        h.isMusic = h.removeLimit = true;
        h.isStopping = h.isFadingIn = h.isFadingOut = true;
        h.spaceType = SoundSpaceType.Mix;
        h.stopTimer = 3f;
        h.SetClip(AudioClip.Create("c", Rate, 1, Rate)).SetOutput(Sfx.default_audio!.FindMatchingGroups("Master").First());
        var recycled = new List<AudioHandler>();
        h.SetRecycleCallBack(recycled.Add);
        var firstPlay = h.PlayId;
        // The pool is compared with its size before the recycle, so the check does not depend on
        // how many objects were already idle.
        var idle = AudioHandler.CacheCount;
        AudioHandler.Recycle(h);
        var s = h.source;
        Assert.Equal((false, 128, 1f, 0f, 0f), (s.Loop, s.Priority, s.Pitch, s.StereoPan, s.SpatialBlend));
        Assert.Equal((1f, 500f, -10f), (s.MinDistance, s.MaxDistance, h.stopTimer));
        Assert.Equal((null, null, 1f, false), (s.Clip, s.OutputGroup, s.Volume, h.SceneObject.ActiveSelf));
        Assert.Equal(new[] { h }, recycled);
        Assert.Equal(idle + 1, AudioHandler.CacheCount);
        var again = AudioHandler.Allocate();
        Assert.Same(h, again);
        Assert.Equal(("", 1f, 0f, false, false, false), (again.Name, again.weight, again.Volume, again.source!.Mute, again.isMusic, again.removeLimit));
        Assert.Equal((false, false, false, SoundSpaceType.twoD, true), (again.isStopping, again.isFadingIn, again.isFadingOut, again.spaceType, again.SceneObject.ActiveSelf));
        Assert.Equal(Vector3.Zero, again.Transform.Position);
        // A new play id on the same object lets a holder of the old one tell that the object has
        // moved on to another play.
        Assert.NotEqual(firstPlay, again.PlayId);
        // It no longer follows the old target.
        again.SetClip(AudioClip.Create("c", Rate, 1, Rate)).SetLoop(true).Play();
        Player.RunFrames(2);
        Assert.False(again.IsRecycled);
        Assert.Equal(Vector3.Zero, again.Transform.Position);
        AudioHandler.Recycle(again);
        Assert.Single(recycled); // the callback went with the play it was set for
    }

    /// <summary>
    /// Were the second recycle to add the object again, the pool could hand it to two users at
    /// once; the count staying at 1 rules that out. Release also destroys the idle objects, so a
    /// reference kept from before is dead.
    /// </summary>
    [Fact]
    public void A_second_recycle_only_logs_and_release_empties_the_pool()
    {
        Boot();
        LogAsEditor();
        var h = AudioHandler.Allocate().SetName("twice");
        AudioHandler.Recycle(h);
        AudioHandler.Recycle(h);
        Assert.Equal(1, AudioHandler.CacheCount);
        Assert.Contains(Logged, l => l.Message.Contains("sound 重复回收过滤 twice"));
        AudioHandler.Release();
        Assert.Equal(0, AudioHandler.CacheCount);
        Assert.False(h.IsAlive());
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void The_weight_setter_clamps(float given, float stored) =>
        Assert.Equal(stored, AudioHandler.Allocate().SetWeight(given).weight);

    /// <summary>
    /// The mute request is dropped for a heavy sound, not stored for later: at 0.95 the source
    /// stays unmuted.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.9f, true)]   // 0.9f is 0.89999998: below 0.9
    [InlineData(0.95f, false)]
    [InlineData(1f, false)]
    public void Heavy_sounds_are_never_muted(float weight, bool muted) =>
        Assert.Equal(muted, AudioHandler.Allocate().SetWeight(weight).SetMute(true).source!.Mute);

    /// <summary>
    /// The columns are the present volume, the direction (1 in, 0 out), the start value, the target
    /// and the expected end. In the fifth row the volume goes from 0.2 to 0.6 at once and then
    /// climbs to 0.8. A start of 2 lies outside the volume range and leaves the present volume as
    /// the starting point.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 2f, 2f, 1f)]     // in from the present volume to 1
    [InlineData(0.3f, 0, 2f, 0.8f, 0.3f)] // "out" to a higher value does nothing
    [InlineData(0.5f, 2, 2f, 2f, 0.5f)] // no such direction
    [InlineData(1f, 0, 2f, 0.25f, 0.25f)]
    [InlineData(0.2f, 1, 0.6f, 0.8f, 0.8f)] // jumps to the start value, then rises
    [InlineData(0.8f, 1, 2f, 0.5f, 0.8f)]   // "in" to a lower value does nothing
    public void Fades_move_only_in_their_direction(float from, int io, float start, float target, float end)
    {
        Boot();
        var h = WithClip(loop: true).Play().SetVolume(from).SetFade(0.2f, io, start, target);
        // A refused fade ends where it began, so neither flag may be raised for it, not even for a
        // moment.
        var moves = end != from;
        Assert.Equal((moves && io == 1, moves && io == 0), (h.isFadingIn, h.isFadingOut));
        // Longer than the 0.2 s fade, so an accepted one has finished and cleared its flag.
        Run(0.3);
        Assert.Equal(end, h.Volume, 3);
        Assert.False(h.isFadingIn || h.isFadingOut);
    }

    /// <summary>
    /// With a time scale of 0 a fade on game time would stay at its first value for good. Real time
    /// lets sounds still fade while the game stands.
    /// </summary>
    [Fact]
    public void A_fade_runs_in_real_time_while_the_game_is_stopped()
    {
        Boot();
        FrameClock.TimeScale = 0f;
        var h = WithClip(loop: true).Play().SetVolume(0f).SetVolume(1f, 0.3f);
        Run(0.4);
        Assert.Equal(1f, h.Volume, 3);
        h.SetVolume(0.25f, 0.3f); // and down
        Run(0.4);
        Assert.Equal(0.25f, h.Volume, 3);
    }

    /// <summary>
    /// The timer is −10 when idle and counts as run out between 0 and −5. A long frame may
    /// therefore carry it well below zero and the sound still stops, while the idle mark stays out
    /// of reach.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-4.9f, true)]
    [InlineData(-5f, false)]
    [InlineData(-10f, false)] // idle
    public void A_stop_timer_that_has_run_out_stops_the_sound_but_the_idle_mark_does_not(float timer, bool stops)
    {
        Boot();
        var h = WithClip(loop: true).SetVolume(1f).Play();
        h.stopTimer = timer;
        Player.RunFrames(1);
        Assert.Equal((stops, !stops), (h.IsRecycled, h.IsPlaying));
    }

    [Fact]
    public void A_fading_stop_ends_and_recycles_when_its_timer_runs_out()
    {
        Boot();
        var h = WithClip(loop: true).SetVolume(1f).Play();
        Run(0.1);
        h.Stop(true, 0.5f);
        Assert.True(h.isStopping);
        Run(0.3);
        Assert.False(h.IsRecycled);
        // After 0.3 s of a 0.5 s fade from 1 the volume is about 0.4; the wide range allows for
        // frame steps.
        Assert.InRange(h.Volume, 0.2f, 0.6f);
        Run(0.3);
        Assert.True(h.IsRecycled);
    }

    /// <summary>
    /// Recycling can be declined for one stop by its first argument or for the object by
    /// SetAutoRecycle(false). The sound halts either way, but the object then stays out of the pool
    /// until someone recycles it.
    /// </summary>
    [Fact]
    public void A_stop_without_recycling_keeps_the_object_and_one_that_never_played_recycles_at_once()
    {
        Boot();
        var h = WithClip(loop: true).SetVolume(1f).Play();
        h.Stop(false, 0f);
        Assert.False(h.IsPlaying);
        Assert.False(h.IsRecycled);
        var idle = AudioHandler.Allocate();
        idle.Stop();
        Assert.True(idle.IsRecycled);
        // Asked not to recycle itself, a stop keeps it too.
        var kept = WithClip(loop: true).SetVolume(1f).Play().SetAutoRecycle(false);
        kept.Stop();
        Assert.Equal((false, false), (kept.IsPlaying, kept.IsRecycled));
    }

    /// <summary>
    /// At half speed, one real second is half a game second, so a one-second change from 1 to 2
    /// stands near 1.5. After 2.2 real seconds, 1.1 game seconds have passed and it is complete.
    /// </summary>
    [Fact]
    public void A_pitch_change_over_time_runs_on_game_time_and_objects_order_by_weight()
    {
        Boot();
        FrameClock.TimeScale = 0.5f;
        var h = WithClip(loop: true).SetVolume(1f).Play();
        h.SetPitch(2f, 1f);
        Run(1);
        Assert.InRange(h.source!.Pitch, 1.1f, 1.9f); // halfway through in game time
        Run(1.2);
        Assert.Equal(2f, h.source.Pitch, 3);
        var light = AudioHandler.Allocate().SetWeight(0.2f);
        var heavy = AudioHandler.Allocate().SetWeight(0.8f);
        var same = AudioHandler.Allocate().SetWeight(0.2f);
        // Lighter sorts first, and null sorts before any handler. Equal weights compare as 0 even
        // for different objects, so a 0 here does not mean the same sound.
        Assert.Equal((-1, 1, 0, 1), (Math.Sign(light.CompareTo(heavy)), Math.Sign(heavy.CompareTo(light)), light.CompareTo(same), light.CompareTo(null)));
    }

    /// <summary>
    /// The first play's fade would clear isFadingOut after 0.2 s. By then the object carries a
    /// five-second fade of its own, so the flag still being set at 0.3 s shows that the old work
    /// was dropped.
    /// </summary>
    [Fact]
    public void Delayed_work_of_an_earlier_play_leaves_the_next_play_of_the_object_alone()
    {
        Boot();
        var h = WithClip(loop: true).Play().SetVolume(1f).SetFade(0.2f, 0); // clears isFadingOut after 0.2 s
        AudioHandler.Recycle(h);
        var next = AudioHandler.Allocate();
        Assert.Same(h, next);
        next.SetClip(AudioClip.Create("d", Rate, 1, Rate)).SetLoop(true).Play().SetVolume(1f).SetFade(5f, 0);
        Run(0.3);
        Assert.True(next.isFadingOut);
        Assert.False(next.IsRecycled);
    }

    /// <summary>
    /// A paused source is not playing either, so the end of a sound cannot be judged by that alone.
    /// The held clip outlasts four times its length and goes back only after it is resumed.
    /// </summary>
    [Fact]
    public void A_one_shot_recycles_when_it_ends_but_a_paused_one_is_held()
    {
        Boot();
        var ended = WithClip(0.05f).SetVolume(1f).Play();
        var held = WithClip(0.05f).SetVolume(1f).Play();
        held.IsPaused = true;
        Run(0.2);
        Assert.True(ended.IsRecycled);
        Assert.False(held.IsRecycled);
        held.IsPaused = false;
        Run(0.2);
        Assert.True(held.IsRecycled);
    }

    [Fact]
    public void A_sound_started_while_the_effects_are_paused_still_ends_and_goes_back()
    {
        Boot();
        Sfx.IsPaused = true;
        Facade.Play2DVoice(1002); // 0.2 s, started as a paused play asks
        // The handler is read without waiting, so the play must have created it by the time the
        // call returns.
        var h = Playing(1002)!;
        Run(0.4);
        Assert.True(h.IsRecycled);
    }

    /// <summary>
    /// The fighter stands at the origin and the sound on the x axis, so x is the distance. The
    /// blend is 0 up to a distance of 2, 0.5 at 5 and 1 by 20, never leaving that range.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(20f, 1f)]
    public void A_mixed_sound_blends_into_the_world_with_its_distance_to_the_fighter(float distance, float blend)
    {
        Boot();
        Fighter(Vector3.Zero, 0);
        var h = WithClip(loop: true).SetPoint(new Vector3(distance, 0, 0)).Play();
        h.spaceType = SoundSpaceType.Mix;
        Player.RunFrames(2);
        Assert.Equal(blend, h.source!.SpatialBlend, 4);
    }

    /// <summary>
    /// A refused position leaves the playback time where it was: 1.5 in a one-second clip keeps the
    /// earlier 0.5 and is not clamped to the end.
    /// </summary>
    [Fact]
    public void A_position_beyond_the_clip_is_refused_and_logged()
    {
        Boot();
        LogAsEditor();
        var h = WithClip(1f).SetName("p").SetClipPosition(0.5f);
        Assert.Equal(0.5f, h.source!.Time, 3);
        h.SetClipPosition(1.5f);
        Assert.Equal(0.5f, h.source.Time, 3);
        Assert.Contains(Logged, l => l.Message.Contains("sound p设置进度发生错误,pos:1.5,length:1"));
    }

    /// <summary>
    /// The choice runs from fighter to map mode to home camera to main camera, and is made anew
    /// each frame, hence the single frame before each check.
    /// </summary>
    [Fact]
    public void The_listener_follows_the_fight_camera_only_while_there_is_a_fighter()
    {
        Boot();
        var main = new SceneObject("main").Transform;
        main.Position = new Vector3(1, 0, 0);
        var fightCam = new SceneObject("fight").Transform;
        fightCam.Position = new Vector3(2, 0, 0);
        Root.mainCarmeraT = main;
        Root.fightCam = fightCam;
        Player.RunFrames(1);
        Assert.Equal(main.Position, Audio.GetListenerPos());

        // Outside fights: the map camera in map mode, else the home camera, else the main one.
        var home = new SceneObject("home");
        home.Transform.Position = new Vector3(3, 0, 0);
        var map = new SceneObject("map").AddComponent<Platform.Graphics.Camera>();
        map.Transform.Position = new Vector3(4, 0, 0);
        Root.homeCarmera = home;
        Root.mapCarmera = map;
        Player.RunFrames(1);
        Assert.Equal(home.Transform.Position, Audio.GetListenerPos());
        Root.isMapMode = true;
        Player.RunFrames(1);
        Assert.Equal(map.Transform.Position, Audio.GetListenerPos());
        Root.isMapMode = false;
        // The root's field still refers to the destroyed home object, so the choice has to test
        // whether it is alive, not only whether it is set.
        EngineObject.DestroyNow(home);
        Player.RunFrames(1);
        Assert.Equal(main.Position, Audio.GetListenerPos());
        // Map mode is turned on again to show that a fighter outranks it.
        Root.isMapMode = true;
        Fighter(Vector3.Zero, 0);
        Player.RunFrames(1);
        Assert.Equal(fightCam.Position, Audio.GetListenerPos());
    }

    [Fact]
    public void The_root_measures_a_pause_in_real_time()
    {
        Boot();
        var music = new RecordingMusic();
        Root.iAMusicIns = music;
        Player.RunFrames(1);
        Assert.Equal(1, music.Starts); // the root's start builds the music
        Root.SimulatePause(true);
        Player.Step(12f);
        Root.SimulatePause(false);
        Assert.InRange(Root.PauseOffset, 11.9f, 12.2f);
        // Drops the steps taken before the pause ended, so index 0 is the first one after it. That
        // step must carry the whole offset and the next must carry zero, or the music would be
        // shifted again on each frame.
        music.Steps.Clear();
        Player.RunFrames(2);
        Assert.Equal(0f, Root.PauseOffset);
        Assert.Equal(2, music.Steps.Count);
        Assert.InRange(music.Steps[0], 11.9f, 12.2f); // handed over once
        Assert.Equal(0f, music.Steps[1]);
        Assert.Equal(1, music.Starts);
    }

    private sealed class RecordingMusic : IAMusicCreator
    {
        public int Starts;
        public List<float> Steps { get; } = new();

        public override void OnStart() => Starts++;

        public override void OnUpdate(float pauseOffset) => Steps.Add(pauseOffset);
    }
}
