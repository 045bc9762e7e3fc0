/*
 * Checks the older music player through its shared instance, in two ways. The fight-sound tests
 * ask for clips that are absent, then read the requested names back from the log, which needs
 * LogAsEditor before Boot. The others play clips that exist and look at the source lists, the
 * source volumes and the mixed peak.
 */
using Platform.Engine;

namespace Velmar.Tests.audio.music;

/// <summary>The older player by asset key: its fight-sound names and its pool of one-shot sources.</summary>
public class MusicManagerTests : AudioFixture
{
    private const string Missing = "音频在Resource中不存在,请检查音频资源--path";

    /// <summary>
    /// The manager is reached through a static Instance, so its sources and volumes would leak from
    /// one test into the next without this reset.
    /// </summary>
    public MusicManagerTests() => MusicManager.Reset();

    /// <summary>
    /// The missing-clip message ends with the requested name, so cutting off the prefix gives the
    /// names in the order they were asked for.
    /// </summary>
    private string[] Asked() => Logged.Where(l => l.Message.StartsWith(Missing)).Select(l => l.Message[Missing.Length..]).ToArray();

    [Theory]
    [InlineData(2, "1级打击")]
    [InlineData(3, "2级打击")]
    [InlineData(4, "2级打击")]
    [InlineData(6, "3级打击")]
    [InlineData(7, "4级打击")]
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
        // The number is drawn at random. With even draws from four sounds, 40 calls miss one of
        // them about once in 25,000 runs.
        for (var i = 0; i < 40; i++) MusicManager.Instance.PlayWeaponWaveSound(weapon);
        var asked = Asked();
        if (name == null)
        {
            Assert.Empty(asked);
            return;
        }
        // Comparing the whole sorted set catches both a number that never comes up and one beyond
        // the last.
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
        // Outlasts the short clip, so all six sources finish and are handed back.
        Run(0.4);
        Assert.Equal(6, calls);
        Assert.Empty(m.usedSoundAudioSourceList);
        Assert.Equal(5, m.unusedSoundAudioSourceList.Count);
        // Counts live components on the scene object, which shows that the sixth source is
        // destroyed and not just dropped from the list.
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
    [Theory]
    [InlineData("elite", "攻击BOSS", 3)]
    [InlineData("jump", "通用重型跳跃", 4)]
    [InlineData("slide", "滑索滑行", 0)]
    [InlineData("bossWave", "BOSS挥动武器", 4)]
    [InlineData("bossEnter", "BOSS笑", 0)]
    public void The_fight_shortcuts_play_their_named_sounds(string shortcut, string name, int last)
    {
        LogAsEditor();
        Boot();
        var m = MusicManager.Instance;
        Action play = shortcut switch
        {
            "elite" => m.PlayAttackEliteSound,
            "jump" => m.PlayBigJumpSound,
            "slide" => m.PlayHuaSuoSound,
            "bossWave" => m.PlayEnliteWeaponWave,
            _ => m.PlayEnliteEnterSound,
        };
        for (var i = 0; i < 40; i++) play();
        // A last of 0 marks a sound with a single unnumbered name; otherwise the names run from 1
        // to last.
        var expected = last == 0 ? [name] : Enumerable.Range(1, last).Select(n => name + n).ToArray();
        Assert.Equal(expected, Asked().Distinct().Order());
    }

    [Fact]
    public void One_game_layer_is_heard_at_half_the_music_volume_and_the_volumes_follow_the_settings()
    {
        Boot();
        var m = MusicManager.Instance;
        // Five calls fill the five layers, which all run silently so that a later choice only has
        // to raise one volume.
        for (var i = 0; i < 5; i++) m.PlayGameMusic("sound/clips/music_a", true);
        Assert.All(m.mGamemusicAudioSource, s => Assert.Equal((0f, true, true), (s.Volume, s.Loop, s.IsPlaying)));

        m.ChangeMusicVolume(4);
        Run(0.05);
        Assert.Equal(0.25f, m.mGamemusicAudioSource[4].Volume, 3);
        m.ChangeMusicVolume(1);
        // The layer levels are kept before the music volume is applied: 0.5 here times the music
        // volume 0.5 gives the 0.25 heard on the source.
        Assert.Equal([0f, 0.5f, 0f, 0f, 0f], m.tempGameMusicVolume);
        Run(1);
        // An ease-in: slow at first.
        Assert.InRange(m.mGamemusicAudioSource[1].Volume, 0.01f, 0.1f);
        Assert.InRange(m.mGamemusicAudioSource[4].Volume, 0.15f, 0.24f);
        // Brings the cross-fade to 2.1 s, by which time both layers must sit exactly on their
        // targets.
        Run(1.1);
        Assert.Equal((0.25f, 0f), (m.mGamemusicAudioSource[1].Volume, m.mGamemusicAudioSource[4].Volume));

        m.ChangeMainMusicVolume(0.6f);
        // The first value scales music and the second one-shots: main music 0.6 * 0.8 = 0.48,
        // layer 1 0.5 * 0.8 = 0.4, and the next one-shot 0.2.
        m.SetVolume(0.8f, 0.2f);
        Assert.Equal(0.6f * 0.8f, m.musicAudioSource!.Volume, 4);
        Assert.Equal([0f, 0.4f, 0f, 0f, 0f], m.mGamemusicAudioSource.Select(s => s.Volume));
        m.PlaySound("sound/clips/short", null);
        Assert.Equal(0.2f, m.usedSoundAudioSourceList[^1].Volume);

        // The main music silences every layer.
        m.PlayMusic("sound/clips/music_b", true);
        Assert.Equal([0f, 0f, 0f, 0f, 0f], m.tempGameMusicVolume);
    }
}
