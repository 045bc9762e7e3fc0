using System.Numerics;
using Platform.Engine;
using VX.Framework;

namespace Velmar.Tests.audio;

/// <summary>The fight rules of the effect controller, heard through the mixer where they change the mix.</summary>
public class FightMixingTests : AudioFixture
{
    private List<AudioHandler> StartLoops(int count, Func<int, float> weight, float volume)
    {
        var started = new List<AudioHandler>();
        for (var i = 0; i < count; i++)
        {
            var w = weight(i);
            Sfx.Play(1001, h =>
            {
                h.SetLoop(true).SetWeight(w).SetVolume(volume);
                started.Add(h);
            });
        }
        Assert.Equal(count, started.Count);
        return started;
    }

    // The limiter checks once every 21 fight frames.
    private void RunChecks(int checks) => Player.RunFrames(21 * checks + 1);

    [Fact]
    public void Above_the_limit_the_lightest_voices_fade_out_and_are_muted()
    {
        Boot();
        // Started out of weight order, so only a sort finds the lightest; game time slowed, which the fades ignore.
        var voices = StartLoops(25, i => 0.02f * ((i * 7 % 25) + 1), 0.02f);
        FrameClock.TimeScale = 0.25f;
        Run(0.1);
        Assert.InRange(PeakOfLast(0.05), 0.8f * 0.5f * 0.97f, 0.8f * 0.5f * 1.03f); // 25 in phase at 0.02 each

        Sfx.isFighting = true;
        RunChecks(1);
        var lightest = voices.OrderBy(h => h.weight).Take(5).ToList();
        Assert.All(lightest, h => Assert.True(h.isFadingOut && !h.source!.Mute)); // muted only once faded
        Run(0.7);
        Assert.All(lightest, h => Assert.True(h.source!.Mute));
        Assert.All(voices.Except(lightest), h => Assert.False(h.source!.Mute));
        Assert.InRange(PeakOfLast(0.05), 0.8f * 0.4f * 0.97f, 0.8f * 0.4f * 1.03f); // 20 left

        // With room again the limiter's own silenced voices come back to the volume they had before it.
        Sfx.maxSfxNum = 30;
        RunChecks(1);
        Run(0.7);
        Assert.All(lightest, h => Assert.Equal((false, 0.02f), (h.source!.Mute, MathF.Round(h.Volume, 4))));
        Assert.InRange(PeakOfLast(0.05), 0.8f * 0.5f * 0.97f, 0.8f * 0.5f * 1.03f);

        // Once back, a voice muted by something else comes back to its own volume again.
        lightest[0].source!.Mute = true;
        RunChecks(1);
        Run(0.7);
        Assert.Equal((false, 0.02f), (lightest[0].source!.Mute, MathF.Round(lightest[0].Volume, 4)));
    }

    [Fact]
    public void The_limiters_late_mute_leaves_a_sound_object_that_has_moved_on_to_another_play()
    {
        Boot();
        var voices = StartLoops(21, i => 0.5f + 0.01f * i, 0.02f);
        Sfx.isFighting = true;
        RunChecks(1); // the lightest fades; its mute is due 0.6 s later
        Assert.True(voices[0].isFadingOut);
        voices[0].Stop(true, 0f);
        AudioHandler? next = null;
        Sfx.Play(1001, h => next = h.SetLoop(true).SetWeight(1f).SetVolume(0.02f));
        Assert.Same(voices[0], next); // the pooled object, handed out again
        Run(0.7);
        Assert.False(next!.source!.Mute);
    }

    [Fact]
    public void The_limiter_checks_once_every_21_fight_frames()
    {
        Boot();
        var voices = StartLoops(12, i => i == 0 ? 0.5f : 1f, 0.3f); // heavy ones too: each check counts them afresh
        voices[0].source!.Mute = true;
        Player.RunFrames(30); // outside a fight the count stands still
        Sfx.isFighting = true;
        for (var check = 0; check < 2; check++)
        {
            Player.RunFrames(20);
            Assert.True(voices[0].source!.Mute);
            Player.RunFrames(1);
            Assert.False(voices[0].source!.Mute);
            voices[0].source!.Mute = true;
        }
    }

    [Fact]
    public void Sounds_of_weight_one_count_as_audible_and_a_fading_sound_counts_nowhere()
    {
        Boot();
        var heavy = StartLoops(21, _ => 1f, 0.02f);
        var light = StartLoops(3, _ => 0.4f, 0.02f);
        var music = StartLoops(1, _ => 0.3f, 0.02f)[0];
        music.isMusic = true;
        var leaving = StartLoops(1, _ => 0.9f, 0.02f)[0].SetFade(5f, 0); // a long fade-out of its own
        Sfx.isFighting = true;
        RunChecks(1);
        Run(0.7); // 24 audible, 20 wanted: the three light ones are all there is to fade
        Assert.All(light, h => Assert.True(h.source!.Mute));
        Assert.All(heavy.Append(music).Append(leaving), h => Assert.False(h.source!.Mute));
        Assert.True(leaving.Volume > 0.01f);
    }

    [Fact]
    public void Sounds_of_weight_one_and_music_are_never_faded()
    {
        Boot();
        var voices = StartLoops(25, _ => 1f, 0.02f);
        voices[0].SetWeight(0.5f).isMusic = true;
        Sfx.isFighting = true;
        RunChecks(1);
        Run(0.7);
        Assert.All(voices, h => Assert.False(h.source!.Mute));
        Assert.InRange(PeakOfLast(0.05), 0.8f * 0.5f * 0.97f, 0.8f * 0.5f * 1.03f);
    }

    [Fact]
    public void With_room_muted_voices_come_back_heaviest_first_to_the_volume_they_had()
    {
        Boot();
        StartLoops(12, _ => 0.5f, 0.02f);
        var muted = StartLoops(3, i => 0.2f * (i + 1), 0.3f);
        foreach (var h in muted) h.source!.Mute = true;
        Sfx.maxSfxNum = 14; // room for two: the 0.6 and the 0.4 come back, the 0.2 stays muted
        Sfx.isFighting = true;
        Sfx.playerHealthPercent = 1f;
        Player.RunFrames(21);
        Assert.False(muted[2].source!.Mute);
        Assert.False(muted[1].source!.Mute);
        Assert.True(muted[0].source!.Mute);
        Run(0.1);
        Assert.InRange(muted[2].Volume, 0.02f, 0.15f); // fading in from silence
        Run(0.7);
        Assert.Equal(0.3f, muted[2].Volume, 3);
    }

    [Fact]
    public void The_limiter_brings_nothing_back_while_the_effects_are_muted()
    {
        Boot();
        var muted = StartLoops(3, i => 0.2f * (i + 1), 0.3f);
        Sfx.IsMuted = true;
        Sfx.isFighting = true;
        RunChecks(1);
        Assert.All(muted, h => Assert.True(h.source!.Mute));
    }

    [Theory]
    [InlineData(31, 1001, true)]   // row weight 0.5
    [InlineData(31, 1011, true)]   // 0.9f is below 0.9
    [InlineData(31, 1012, false)]  // 0.95
    [InlineData(31, 1015, false)]  // 1
    [InlineData(30, 1001, false)]  // at the limit, not above it
    public void Above_the_new_sound_limit_new_sounds_start_muted_unless_heavy(int audible, int id, bool muted)
    {
        Boot(Table + """

            1011	Heavyish	sound/clips/short		0	0.9		0	0	0	0	0
            1012	Heavy	sound/clips/short		0	0.95		0	0	0	0	0
            """);
        StartLoops(audible, _ => 0.5f, 0.01f);
        Sfx.isFighting = true;
        Sfx.maxSfxNum = 40;
        RunChecks(1);
        Sfx.maxSfxNum = 40;
        AudioHandler? started = null;
        Sfx.Play(id, h => started = h);
        Assert.Equal(muted, started!.source!.Mute);

        // Out of the fight the limit is off again from the next frame.
        Sfx.isFighting = false;
        Player.RunFrames(1);
        Sfx.Play(1001, h => started = h);
        Assert.False(started.source!.Mute);
    }

    [Fact]
    public void Breath_follows_health_through_its_layers_and_the_breath_mixer()
    {
        Boot();
        Sfx.isFighting = true;
        Sfx.fx_breath!.SetFloat("BreathVolume", 0f);
        Sfx.StartPlayerBreath("role");
        Sfx.fx_breath.GetFloat("BreathVolume", out var started);
        Assert.Equal(-80f, started); // it starts in the top band
        Player.RunFrames(2);
        Assert.NotNull(Sfx.breathSlow);
        Run(0.2);
        Assert.Equal(0f, PeakOfLast(0.1), 3);

        Sfx.playerHealthPercent = 0.4f; // slow layer in, −5 dB, limits 20/30
        Run(0.7);
        Assert.Equal((20, 30), (Sfx.maxSfxNum, Sfx.newSfxLimit));
        Assert.Equal(1f, Sfx.breathSlow!.Volume);
        Assert.Equal(0f, Sfx.breathFast!.Volume);
        Assert.InRange(PeakOfLast(0.05), 0.3f * Db(-5f) * 0.97f, 0.3f * Db(-5f) * 1.03f);

        Sfx.playerHealthPercent = 0.05f; // fast layer in, slow out, +5 dB, limits 10/20
        Run(0.7);
        Assert.Equal((10, 20), (Sfx.maxSfxNum, Sfx.newSfxLimit));
        Assert.Equal(0f, Sfx.breathSlow.Volume);
        Assert.Equal(1f, Sfx.breathFast.Volume);
        Assert.InRange(PeakOfLast(0.05), 0.3f * Db(5f) * 0.97f, 0.3f * Db(5f) * 1.03f);

        Sfx.playerHealthPercent = 0.8f; // silent again; the limits stay until the fight ends
        Run(0.7);
        Assert.Equal(0f, PeakOfLast(0.05), 3);
        Assert.Equal((10, 20), (Sfx.maxSfxNum, Sfx.newSfxLimit));
        Sfx.isFighting = false;
        Player.RunFrames(1);
        Assert.Equal((20, 30), (Sfx.maxSfxNum, Sfx.newSfxLimit));
    }

    // Health → "BreathVolume" dB, limits and the layers heard (fast, medium, slow), from the medium band
    // (0.2) with the limits moved away from every band's values.
    [Theory]
    [InlineData(0.8f, -80f, 99, 99, 0f, 0f, 0f)]   // the limits are left
    [InlineData(0.5f, -5f, 20, 30, 0f, 0f, 1f)]
    [InlineData(0.4f, -5f, 20, 30, 0f, 0f, 1f)]
    [InlineData(0.3f, 0f, 15, 25, 0f, 1f, 0f)]
    [InlineData(0.25f, 0f, 15, 25, 0f, 1f, 0f)]
    [InlineData(0.1f, 5f, 10, 20, 1f, 0f, 0f)]
    [InlineData(0.05f, 5f, 10, 20, 1f, 0f, 0f)]
    public void Each_health_band_sets_the_breath_level_the_limits_and_its_layer(float health, float db, int max, int limit,
        float fast, float medium, float slow)
    {
        BreathingAt(0.2f);
        Sfx.maxSfxNum = Sfx.newSfxLimit = 99;
        Player.RunFrames(1);
        Assert.Equal((99, 99), (Sfx.maxSfxNum, Sfx.newSfxLimit)); // an unchanged health runs no band

        Sfx.playerHealthPercent = health;
        Run(0.25);
        var layers = new[] { Sfx.breathFast!, Sfx.breathMedium!, Sfx.breathSlow! };
        var before = new[] { 0f, 1f, 0f };
        var after = new[] { fast, medium, slow };
        for (var k = 0; k < 3; k++)
            if (after[k] == before[k]) Assert.Equal(before[k], layers[k].Volume);
            else Assert.InRange(layers[k].Volume, 0.3f, 0.7f); // halfway through its 0.5 s fade
        Run(0.45);
        Assert.Equal(after, layers.Select(l => l.Volume));
        Sfx.fx_breath!.GetFloat("BreathVolume", out var set);
        Assert.Equal((db, max, limit), (set, Sfx.maxSfxNum, Sfx.newSfxLimit));
    }

    [Fact]
    public void A_health_that_is_not_a_number_counts_as_the_lowest_band()
    {
        BreathingAt(0.4f);
        Sfx.playerHealthPercent = float.NaN;
        Run(0.7);
        Sfx.fx_breath!.GetFloat("BreathVolume", out var db);
        Assert.Equal((5f, 10, 20), (db, Sfx.maxSfxNum, Sfx.newSfxLimit));
        // The fast layer comes up and the slow one goes down (a health that never equals itself runs the
        // band again every frame, so their fades may start over).
        Assert.InRange(Sfx.breathFast!.Volume, 0.5f, 1f);
        Assert.InRange(Sfx.breathSlow!.Volume, 0f, 0.5f);
    }

    /// <summary>A fight whose breath has settled in the band of <paramref name="health"/>.</summary>
    private void BreathingAt(float health)
    {
        Boot();
        Sfx.isFighting = true;
        Sfx.StartPlayerBreath("role");
        Player.RunFrames(2);
        Sfx.playerHealthPercent = health;
        Run(0.7);
    }

    [Fact]
    public void A_band_while_the_layers_load_passes_them_by_and_they_wait_for_the_next_change()
    {
        Boot(warm: false);
        Sfx.StartPlayerBreath("role");
        Sfx.Hp30(); // before any frame: the layers' loads come back in later frames
        Assert.Null(Sfx.breathMedium);
        Until(() => Sfx.breathFast != null && Sfx.breathMedium != null && Sfx.breathSlow != null);
        Run(0.7);
        Assert.Equal(0f, Sfx.breathMedium!.Volume);
        Sfx.isFighting = true;
        Sfx.playerHealthPercent = 0.25f;
        Run(0.7);
        Assert.Equal(1f, Sfx.breathMedium.Volume);
    }

    [Fact]
    public void Breath_starts_again_for_a_fight_begun_right_after_the_last()
    {
        Boot();
        Sfx.StartPlayerBreath("role");
        Player.RunFrames(2);
        var old = new[] { Sfx.breathFast!, Sfx.breathMedium!, Sfx.breathSlow! };
        Sfx.StopPlayerBreath("role");
        Assert.Equal((null, null, null), (Sfx.breathFast, Sfx.breathMedium, Sfx.breathSlow));
        Assert.All(old, h => Assert.Equal((true, 0.5f), (h.isStopping, h.stopTimer)));
        Sfx.StartPlayerBreath("role");
        Player.RunFrames(2);
        Assert.NotNull(Sfx.breathFast);
        Assert.DoesNotContain(old, h => ReferenceEquals(h, Sfx.breathFast)); // sound objects compare by weight
        Assert.False(Sfx.breathFast!.isStopping);
    }

    [Fact]
    public void Sword_hits_tire_the_sword_mixer_and_it_recovers_in_fight_frames()
    {
        Boot();
        for (var i = 0; i < 10; i++) Facade.Play3DVoice(1270, Vector3.Zero);
        Assert.Equal(14000f, Sfx.tiredOfSwordSound); // capped
        Player.RunFrames(5);
        Assert.Equal(14000f, Sfx.tiredOfSwordSound); // no fight, no recovery

        Sfx.isFighting = true;
        Player.RunFrames(5);
        Assert.Equal(13400f, Sfx.tiredOfSwordSound);
        Sfx.fx_sword!.GetFloat("SwordLowPass", out var cutoff);
        Sfx.fx_sword.GetFloat("SwordVolume", out var db);
        Assert.Equal(8600f, cutoff);
        Assert.Equal(-3.35f, db, 4);

        // It runs out at 0, and the mixer is written on every fight frame, rested or not.
        Sfx.tiredOfSwordSound = 100f;
        for (var frame = 0; frame < 2; frame++)
        {
            Sfx.fx_sword.SetFloat("SwordLowPass", 1000f);
            Sfx.fx_sword.SetFloat("SwordVolume", -9f);
            Player.RunFrames(1);
            Sfx.fx_sword.GetFloat("SwordLowPass", out cutoff);
            Sfx.fx_sword.GetFloat("SwordVolume", out db);
            Assert.Equal((0f, 22000f, 0f), (Sfx.tiredOfSwordSound, cutoff, db));
        }
    }

    // Sword hits are the ids 1267 to 1279; a point play adds 2000 up to 12000 and a following one 1400 up to 12600.
    [Theory]
    [InlineData(1266, 0f, 0f, 0f)]
    [InlineData(1267, 0f, 2000f, 1400f)]
    [InlineData(1279, 0f, 2000f, 1400f)]
    [InlineData(1280, 0f, 0f, 0f)]
    [InlineData(1270, 12500f, 14000f, 13900f)]
    [InlineData(1270, 13000f, 14000f, 14000f)]
    public void Only_sword_hits_tire_the_sword_each_play_by_its_own_step(int id, float from, float afterPoint, float afterFollowing)
    {
        var rows = string.Join("\n", new[] { 1266, 1267, 1279, 1280 }.Select(i => $"{i}\tHit{i}\tsound/clips/hit\t\t0\t0.6\t\t0\t0\t0\t0\t0"));
        Boot(Table + "\n" + rows);
        var target = new SceneObject("target").Transform;
        Sfx.tiredOfSwordSound = from;
        Facade.Play3DVoice(id, Vector3.Zero);
        Until(() => Playing(id) != null);
        Assert.Equal(afterPoint, Sfx.tiredOfSwordSound);
        Sfx.tiredOfSwordSound = from;
        Facade.Play3DVoice(id, target);
        Until(() => Sfx.Handlers.Count(h => h.id == id && !h.IsRecycled) == 2);
        Assert.Equal(afterFollowing, Sfx.tiredOfSwordSound);
    }

    [Fact]
    public void The_sword_hit_event_plays_at_its_place_and_adds_fatigue()
    {
        Boot();
        EventCenter.Broadcast(MyEventType.Play3DSound, 1270, new Vector3(1, 2, 3));
        Until(() => Playing(1270) != null);
        Assert.Equal(2000f, Sfx.tiredOfSwordSound);
        Assert.Equal(new Vector3(1, 2, 3), Playing(1270)!.Transform.Position);
        Assert.Equal("hit", Playing(1270)!.GetClip()!.Name.Split('/')[^1]);
    }

    [Theory]
    [InlineData(12, 2.5f, 0.5f, true)]
    [InlineData(12, 2.5f, 0.8f, false)]   // 0.8f is not below 0.8
    [InlineData(12, 2.5f, 0.79f, true)]
    [InlineData(12, 1.5f, 0.5f, false)]
    [InlineData(12, 2f, 0.5f, false)]     // on the threshold, not beyond it
    [InlineData(16, 1.6f, 0.5f, true)]
    [InlineData(15, 1.8f, 0.5f, false)]
    [InlineData(11, 2.5f, 0.5f, true)]
    [InlineData(10, 2.5f, 0.5f, false)]
    [InlineData(8, 3.5f, 0.5f, true)]
    [InlineData(8, 2.5f, 0.5f, false)]
    [InlineData(6, 3.5f, 0.5f, true)]
    [InlineData(5, 50f, 0.1f, false)]     // few monsters: no distance mute
    [InlineData(12, 2.5f, 0.5f, true, false)] // not in a fight
    public void Far_light_sounds_are_muted_when_many_monsters_fight(int monsters, float distance, float weight, bool muted, bool fight = true)
    {
        Boot();
        var player = new Vector3(10, 0, 4);
        Fighter(player, monsters);
        Sfx.isFighting = true;
        var h = AudioHandler.Allocate();
        h.SetClip(Platform.Audio.AudioClip.Create("c", 100, 1, Rate)).SetWeight(weight);
        h.DetectDistanceLimit(player + new Vector3(0, 0, distance), fight);
        Assert.Equal(muted && fight, h.source!.Mute);
    }

    [Fact]
    public void Point_and_following_plays_meet_the_distance_mute_only_in_a_fight()
    {
        Boot();
        Fighter(Vector3.Zero, 12);
        var far = new SceneObject("far").Transform;
        far.Position = new Vector3(5, 0, 0);
        var heard = new List<bool>();
        Sfx.Play(1001, h => heard.Add(h.source!.Mute), far.Position);
        Sfx.Play(1001, h => heard.Add(h.source!.Mute), far);
        Sfx.isFighting = true;
        Sfx.Play(1001, h => heard.Add(h.source!.Mute), far.Position);
        Sfx.Play(1001, h => heard.Add(h.source!.Mute), far);
        Assert.Equal(new[] { false, false, true, true }, heard);
    }

    // Plays started: two in one frame, one more 0.06 s later, one more another 0.06 s later.
    [Theory]
    [InlineData(4, 1500, 1f, 1, 1, 2)]
    [InlineData(3, 1500, 1f, 2, 3, 4)]
    [InlineData(4, 1001, 1f, 2, 3, 4)]  // not a roguelike skill sound
    [InlineData(4, 1500, 0f, 1, 1, 1)]  // the window counts game time
    public void Many_skills_let_one_skill_sound_through_a_tenth_of_a_second(int skills, int id, float timeScale,
        int inOneFrame, int after006, int after012)
    {
        Boot();
        LogAsEditor();
        FrameClock.TimeScale = timeScale;
        Sfx.rougueSkillNum = skills;
        var started = 0;
        Sfx.Play(id, _ => started++);
        Sfx.Play(id, _ => started++);
        Assert.Equal(inOneFrame, started);
        Assert.Equal(inOneFrame == 1, Logged.Any(l => l.Message.Contains("肉鸽技能限制中")));
        Run(0.06);
        Sfx.Play(id, _ => started++);
        Assert.Equal(after006, started);
        Run(0.06);
        Sfx.Play(id, _ => started++);
        Assert.Equal(after012, started);
    }
}
