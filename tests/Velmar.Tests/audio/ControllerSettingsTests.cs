/*
 * Checks the effect controller's settings through the mixer parameters, snapshots and sources they
 * end up changing. Boot builds the controller, so preferences it reads must be stored beforehand.
 * Some settings act within the call and others only when a frame runs, which is why the tests
 * place RunFrames and Run with care. Clips are preloaded by Boot, so a play's callback has already
 * run when the call returns.
 */
using System.Numerics;
using Platform.Engine;
using VX.Framework;

namespace Velmar.Tests.audio;

/// <summary>Settings of the effect controller: pitch, mute, balance setting and the following play.</summary>
public class ControllerSettingsTests : AudioFixture
{
    [Fact]
    public void Muting_the_effects_resets_their_pitch_until_the_next_frame_restores_the_wanted_one()
    {
        Boot();
        // The field only holds the wanted pitch; the frame that follows writes it to the mixer as
        // SFXPitch. Muting writes 1 at once, and the next frame puts 0.8 back.
        Sfx.sfx_speed = 0.8f;
        Player.RunFrames(1);
        Sfx.GotoMuteSfx(0.1f);
        Sfx.sound!.GetFloat("SFXPitch", out var muted);
        Assert.Equal(1f, muted);
        Player.RunFrames(1);
        Sfx.sound.GetFloat("SFXPitch", out var restored);
        Assert.Equal(0.8f, restored);
    }

    [Theory]
    [InlineData(0.95f, false)]
    [InlineData(0.5f, true)]
    public void With_the_effects_muted_only_heavy_new_sounds_are_heard(float weight, bool muted)
    {
        // The invariant culture keeps the decimal point; a comma from the machine's locale would
        // spoil the weight column of the row.
        Boot("1001\tTone\tsound/clips/tone\t\t0\t" + weight.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\t\t0\t0\t0\t0\t0");
        // Must be set before the play, since the mute is decided for new sounds from their weight:
        // 0.95 stays audible and 0.5 is muted.
        Sfx.IsMuted = true;
        AudioHandler? h = null;
        Sfx.Play(1001, x => h = x);
        Assert.Equal(muted, h!.source!.Mute);
    }

    [Theory]
    [InlineData(null, 50f)]
    [InlineData(30f, 30f)]
    public void The_balance_comes_from_the_setting_preference(float? stored, float balance)
    {
        // Stored before Boot so that the new controller finds it; with nothing stored the balance
        // is 50.
        if (stored != null) Prefs.SetFloat(SFXController.BalanceSettingKey, stored.Value);
        Boot();
        Assert.Equal(balance, Sfx.balanceSlider);
        var data = Sfx.GetSetDataByType("EffectSlider");
        Assert.StartsWith("{\"name\":\"\",\"nameEx\":\"\",\"type\":\"EffectSlider\",\"localData\":", data.ToJson());
        // Compared as a number, so the test does not depend on how the float is written in the
        // JSON.
        Assert.Equal(balance, float.Parse(data["localData"]!.ToString()!, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_following_play_moves_with_its_target_and_a_dead_target_plays_nothing()
    {
        Boot();
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(3, 0, 0);
        Facade.Play3DVoice(1270, target);
        var h = Playing(1270)!;
        Assert.Equal(1400f, Sfx.tiredOfSwordSound);
        Assert.Equal(1f, h.source!.SpatialBlend);
        // The handler copies the target's position during a frame, so one frame must run before
        // the comparison.
        target.Position = new Vector3(6, 0, 0);
        Player.RunFrames(1);
        Assert.Equal(target.Position, h.Transform.Position);

        EngineObject.DestroyNow(target.SceneObject);
        var played = false;
        Sfx.Play(1001, _ => played = true, target, true);
        Facade.Play3DVoice(1001, target, true, playCallBack: _ => played = true); // its entry in flight is let go
        Assert.False(played);
        // An entry left behind would make the id look busy to later checked plays.
        Assert.False(Facade.m_SoundCountDic.ContainsKey(1001));
    }

    [Fact]
    public void The_registered_object_of_an_id_takes_volume_changes_and_pitch_spares_loops()
    {
        Boot();
        Facade.Play2DLoopSound(1001);
        Facade.Play2DVoice(1008);
        Sfx.SetVolume(1001, 0.3f);
        Assert.Equal(0.3f, Playing(1001)!.Volume);
        Sfx.SetAllPitch(1.5f);
        // The loop keeps pitch 1 while the one-shot started beside it takes 1.5.
        Assert.Equal(1f, Playing(1001)!.source!.Pitch);
        Assert.Equal(1.5f, Playing(1008)!.source!.Pitch);
        Assert.Equal(2, Sfx.GetPlayAudioInfo().Count);
    }
    /// <summary>
    /// The rows cover the four on/off corners. The unmuted snapshot is spelled "Snapshot" in the
    /// music mixer and "SnapShot" in the normal one, and the comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Snapshot", "SnapShot", 0.8f)]
    [InlineData(false, true, "MuteMusic", "SnapShot", 0.8f)]
    [InlineData(true, false, "Snapshot", "MuteSFX", 1f)]
    [InlineData(false, false, "MuteMusic", "MuteSFX", 1f)]
    public void The_two_switches_choose_the_music_and_effect_snapshots(bool music, bool effects, string musicSnapshot, string effectSnapshot, float pitch)
    {
        Boot();
        Sfx.sfx_speed = 0.8f;
        Player.RunFrames(1);
        // Start from the other corner, so that each snapshot named is one the switch chose.
        Facade.SetVolume(!music, !effects);
        Facade.SetVolume(music, effects);
        Assert.Equal((musicSnapshot, effectSnapshot), (Sfx.music!.CurrentSnapshot!.Name, Sfx.normal!.CurrentSnapshot!.Name));
        // No frame has run since the switches were set, so they write the pitch themselves: 1 when
        // effects go off, and the wanted 0.8 when they come back on.
        Sfx.sound!.GetFloat("SFXPitch", out var set);
        Assert.Equal(pitch, set);
        Assert.Equal((music, effects), (Sfx.isMusicUnmute, Sfx.isEffectUnmute));
    }

    [Fact]
    public void The_game_states_choose_the_default_mixers_snapshot()
    {
        Boot();
        // A transition time of 0 is used, and the state and snapshot are both checked without
        // running a frame.
        Sfx.GotoBulletTime(0f);
        Assert.Equal((SFXController.AudioStates.bulletTime, "BulletTime"), (Sfx.audioStates, Sfx.default_audio!.CurrentSnapshot!.Name));
        Sfx.GotoShowMenu(0f);
        Assert.Equal((SFXController.AudioStates.menu, "ShowMenu"), (Sfx.audioStates, Sfx.default_audio.CurrentSnapshot!.Name));
        Sfx.GotoSnapShot(0f);
        Assert.Equal((SFXController.AudioStates.normal, "SnapShot"), (Sfx.audioStates, Sfx.default_audio.CurrentSnapshot!.Name));
        // Unlike the bare sfx_speed field, this call reaches the mixer without waiting for a
        // frame.
        Sfx.SetSfxSpeed(1.25f);
        Sfx.sound!.GetFloat("SFXPitch", out var pitch);
        Assert.Equal(1.25f, pitch);
    }

    [Fact]
    public void Stopping_an_id_stops_its_sounds_over_the_time_and_a_plain_stop_stops_all_at_once()
    {
        Boot();
        Facade.Play2DVoice(1008);
        Facade.Play2DVoice(1008);
        Facade.Play2DLoopSound(1001);
        // Copied into a list of its own, so the same two handlers can be checked after the stop,
        // whatever happens to the controller's collection.
        var longs = Sfx.Handlers.Where(h => h.id == 1008).ToList();
        Assert.Equal(2, longs.Count);
        // At 0.2 s of the 0.3 s fade both sounds are quieter but alive; by 0.4 s both are
        // recycled. The loop of the other id must not be touched.
        Sfx.Stop(1008, 0.3f);
        Run(0.2);
        Assert.All(longs, h => Assert.False(h.IsRecycled));
        Assert.All(longs, h => Assert.True(h.Volume < 1f));
        Run(0.2);
        Assert.All(longs, h => Assert.True(h.IsRecycled));
        var loop = Playing(1001)!;
        Assert.False(loop.IsRecycled);
        // A negative time means no fade: the sound is gone after one frame.
        Sfx.Stop(1001, -1f);
        Player.RunFrames(1);
        Assert.True(loop.IsRecycled);

        Facade.Play2DVoice(1008);
        Facade.Play2DLoopSound(1001);
        var (a, b) = (Playing(1008)!, Playing(1001)!);
        Sfx.Stop();
        Player.RunFrames(1);
        Assert.True(a.IsRecycled && b.IsRecycled);
    }
}
