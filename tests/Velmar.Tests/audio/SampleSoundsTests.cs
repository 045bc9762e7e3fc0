/*
 * Checks the sample content end to end: it is packed, served and loaded through the script module,
 * and its sounds and data assets are then used. BootSample has to run first in each test, since
 * the audio root, the facade and the sound table come from what it sets up.
 */
using ContentBuilder;
using Platform.Content;
using VX.Framework;

namespace Velmar.Tests.audio;

/// <summary>The sample content and the sample script module's audio root and facade, as the game gets them.</summary>
public class SampleSoundsTests : AudioFixture
{
    /// <summary>
    /// The order matters: the content is packed before ContentRoot points at it, the root is set
    /// before the addressables initialise from it, and the module comes last because it needs
    /// content to load.
    /// </summary>
    private void BootSample()
    {
        var served = Path.Combine(Player.Root, "sample");
        ContentPacker.Pack(Path.Combine(RepositoryRoot(), "samples", "Content"), served);
        ContentSystem.ContentRoot = served;
        Complete(SyncAddressables.Init());
        SyncAddressables.SetKeys();
        ScriptModuleHost.Instance.Init();
    }

    [Fact]
    public void The_module_gives_a_root_and_a_facade_that_play_the_login_music_and_the_logo()
    {
        BootSample();
        var facade = FMODSoundSelector.Instance!;
        var root = Audio.Instance!;
        Assert.Equal("HotAudio", root.GetType().Name);
        Assert.NotNull(Audio.SFX!.default_audio);
        Assert.Same(facade, FMODSoundSelector.Instance);

        facade.StartLoopMusic(1181, 2f);
        facade.Play2DVoice(1185);
        Until(() => facade.m_SoundEventDic.GetValueOrDefault(1181) != null && Audio.SFX.Handlers.Any(h => h.id == 1185));
        Run(0.5);
        Assert.True(PeakOfLast(0.2) > 0.1f);
        Assert.Equal("music", facade.m_SoundEventDic[1181]!.source!.OutputGroup!.Mixer.Name);
    }

    [Fact]
    public void Every_row_of_the_sample_sound_table_finds_its_clip()
    {
        BootSample();
        var sfx = Audio.SFX!;
        var ids = SoundConfig.GetKeys().Where(id => SoundConfig.Get(id)!.ignore == 0).ToList();
        Assert.Contains(1181, ids);
        Assert.Contains(1185, ids);
        var missing = new List<int>();
        var started = new HashSet<int>();
        var unrouted = new List<int>();
        // An id ends in one of the two callbacks, so the counts add up to the number of ids once
        // all requests are answered. A started sound without an output group is noted too, since
        // it would bypass the mixer.
        foreach (var id in ids)
            sfx.Play(id, h =>
            {
                started.Add(h.id);
                if (h.source!.OutputGroup == null) unrouted.Add(h.id);
            }, 0f, null, () => missing.Add(id));
        Until(() => started.Count + missing.Count == ids.Count);
        Assert.Empty(missing);
        Assert.Empty(unrouted);
    }

    [Fact]
    public void The_sample_data_assets_load_with_their_clips()
    {
        BootSample();
        var hits = ResManager.GetResource<AudioDatabase>("sound/data/sword_hits");
        Assert.Equal(3, hits.datasets.Count);
        Assert.All(hits.datasets, d => Assert.NotNull(d.clip));
        Assert.Equal("fx_sword", hits.outputAudioMixerGroup!.Mixer.Name);
        var amb = ResManager.GetResource<MapAmbDatabase>("sound/data/home_amb");
        // The comparison is by order as well as content, so reordering the entries in the asset
        // fails here.
        Assert.Equal(new[] { 3207, 1095 }, amb.mapAmbs.Select(a => a.SFXID));
    }
}
