using Platform.Engine;

namespace Velmar.Tests.audio.music;

/// <summary>The older player by asset key: its fight-sound names and its pool of one-shot sources.</summary>
public class MusicManagerTests : AudioFixture
{
    private const string Missing = "音频在Resource中不存在,请检查音频资源--path";

    public MusicManagerTests() => MusicManager.Reset();

    private string[] Asked() => Logged.Where(l => l.Message.StartsWith(Missing)).Select(l => l.Message[Missing.Length..]).ToArray();

    [Theory]
    [InlineData(2, "1级打击")]
    [InlineData(8, "4级打击")]
    [InlineData(9, "5级打击")]
    public void An_attack_combo_picks_its_hit_level(int combo, string clip)
    {
        LogAsEditor();
        Boot();
        MusicManager.Instance.PlayAttackSound(combo, "单刀");
        Assert.Equal(new[] { clip }, Asked());
    }

    [Theory]
    [InlineData("双刀", "大型武器挥动", 4)]
    [InlineData("匕首", "小型武器挥动", 3)]
    [InlineData("刀", null, 0)]
    public void A_weapon_wave_is_one_of_its_numbered_sounds(string weapon, string? name, int last)
    {
        LogAsEditor();
        Boot();
        for (var i = 0; i < 40; i++) MusicManager.Instance.PlayWeaponWaveSound(weapon);
        var asked = Asked();
        if (name == null)
        {
            Assert.Empty(asked);
            return;
        }
        Assert.Equal(Enumerable.Range(1, last).Select(n => name + n), asked.Distinct().Order());
    }

    [Fact]
    public void Finished_one_shots_go_back_to_the_pool_and_a_sixth_idle_source_is_destroyed()
    {
        Boot();
        var m = MusicManager.Instance;
        var calls = 0;
        for (var i = 0; i < 6; i++) m.PlaySound("sound/clips/short", () => calls++);
        Assert.Equal(6, m.usedSoundAudioSourceList.Count);
        Run(0.4);
        Assert.Equal(6, calls);
        Assert.Empty(m.usedSoundAudioSourceList);
        Assert.Equal(5, m.unusedSoundAudioSourceList.Count);
        Assert.Equal(5, m.SceneObject.Transform.Find("GameMusic")!.SceneObject.GetComponents<Platform.Audio.AudioSource>().Count(s => s.IsAlive()));
    }

    [Fact]
    public void The_main_music_stays_silent_until_a_volume_call()
    {
        Boot();
        var m = MusicManager.Instance;
        m.PlayMusic("sound/clips/music_a", true);
        Run(0.2);
        Assert.True(m.musicAudioSource!.IsPlaying);
        Assert.True(PeakOfLast(0.1) < 1e-4f);
        m.ChangeMainMusicVolume(1f);
        Run(0.2);
        Assert.InRange(PeakOfLast(0.1), 0.24f, 0.26f); // the clip's 0.5 at the music volume 0.5
    }
}
