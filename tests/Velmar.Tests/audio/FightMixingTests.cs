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
        var voices = StartLoops(25, i => 0.02f * (i + 1), 0.02f);
        Run(0.1);
        Assert.InRange(PeakOfLast(0.05), 0.8f * 0.5f * 0.97f, 0.8f * 0.5f * 1.03f); // 25 in phase at 0.02 each

        Sfx.isFighting = true;
        RunChecks(1);
        Run(0.7);
        var lightest = voices.OrderBy(h => h.weight).Take(5).ToList();
        Assert.All(lightest, h => Assert.True(h.source!.Mute));
        Assert.All(voices.Except(lightest), h => Assert.False(h.source!.Mute));
        Assert.InRange(PeakOfLast(0.05), 0.8f * 0.4f * 0.97f, 0.8f * 0.4f * 1.03f); // 20 left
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

    [Fact]
    public void Above_the_new_sound_limit_new_sounds_start_muted_unless_heavy()
    {
        Boot();
        StartLoops(31, _ => 0.5f, 0.01f);
        Sfx.isFighting = true;
        Sfx.maxSfxNum = 40;
        RunChecks(1);
        Sfx.maxSfxNum = 40;
        AudioHandler? light = null, heavy = null;
        Sfx.Play(1001, h => light = h.SetWeight(h.weight)); // row weight 0.5
        Assert.True(light!.source!.Mute);
        Sfx.Play(1015, h => heavy = h); // row weight 1
        Assert.False(heavy!.source!.Mute);
    }

    [Fact]
    public void Breath_follows_health_through_its_layers_and_the_breath_mixer()
    {
        Boot();
        Sfx.isFighting = true;
        Sfx.StartPlayerBreath("role");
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

    [Fact]
    public void Breath_starts_again_for_a_fight_begun_right_after_the_last()
    {
        Boot();
        Sfx.StartPlayerBreath("role");
        Player.RunFrames(2);
        Sfx.StopPlayerBreath("role");
        Sfx.StartPlayerBreath("role");
        Player.RunFrames(2);
        Assert.NotNull(Sfx.breathFast);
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
    [InlineData(12, 1.5f, 0.5f, false)]
    [InlineData(16, 1.6f, 0.5f, true)]
    [InlineData(8, 3.5f, 0.5f, true)]
    [InlineData(8, 2.5f, 0.5f, false)]
    [InlineData(5, 50f, 0.1f, false)]     // few monsters: no distance mute
    public void Far_light_sounds_are_muted_when_many_monsters_fight(int monsters, float distance, float weight, bool muted)
    {
        Boot();
        Fighter(Vector3.Zero, monsters);
        Sfx.isFighting = true;
        var h = AudioHandler.Allocate();
        h.SetClip(Platform.Audio.AudioClip.Create("c", 100, 1, Rate)).SetWeight(weight);
        h.DetectDistanceLimit(new Vector3(distance, 0, 0), true);
        Assert.Equal(muted, h.source!.Mute);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(3, true)]
    public void Many_skills_let_one_skill_sound_through_a_tenth_of_a_second(int skills, bool bothPlay)
    {
        Boot();
        LogAsEditor();
        Sfx.rougueSkillNum = skills;
        var started = 0;
        Sfx.Play(1500, _ => started++);
        Sfx.Play(1500, _ => started++);
        Assert.Equal(bothPlay ? 2 : 1, started);
        Assert.Equal(!bothPlay, Logged.Any(l => l.Message.Contains("肉鸽技能限制中")));
        Run(0.12);
        Sfx.Play(1500, _ => started++);
        Assert.Equal(bothPlay ? 3 : 2, started);
    }
}
