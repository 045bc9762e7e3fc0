/*
 * Checks how clip databases are loaded, looked up, drawn from and played, and how a finished play
 * gives its assets back. The private Database helper builds databases in memory, and tests
 * register them as built-in resources or use them directly. Tests that reach Root, Sfx or Facade
 * call Boot first, because Boot creates them. Row 1270 ties the parts together: its clip key names
 * a packed database, which supplies both the clip and the mixer group.
 */
using Platform.Audio;
using Platform.Engine;
using VX.Framework;

namespace Velmar.Tests.audio;

/// <summary>Clip databases from the built-in resources, clip references, and type-1 rows of the table.</summary>
public class AudioDataTests : AudioFixture
{
    private static AudioDatabase Database(string name, params string[] clips)
    {
        // With three dollar signs only triple braces interpolate, so the single JSON braces stay
        // literal. Each clip takes its entry's name, which lets a test tell from the clip which
        // entry was chosen.
        var db = (AudioDatabase)DataAsset.Parse($$$"""{"type": "AudioDatabase", "fields": {"databaseName": "{{{name}}}"} }""", name);
        foreach (var c in clips) db.datasets.Add(new AudioData { name = c, clip = AudioClip.Create(c, 10, 1, Rate) });
        return db;
    }

    [Fact]
    public void A_database_loads_once_by_name_and_unloads()
    {
        Boot();
        BuiltInResources.Register("audio/hits", () => Database("hits", "a", "b"));
        var databases = Root.database!;
        Assert.True(databases.Load("audio/hits", out var first));
        // A repeated load reports false and does not hand out the first instance, while Get still
        // finds that one under its databaseName, not its resource key.
        Assert.False(databases.Load("audio/hits", out var second));
        Assert.NotSame(first, second);
        Assert.Same(first, databases.Get("hits"));
        Assert.True(databases.Unload("hits"));
        // Unloading also destroys the database object, so references kept elsewhere go dead.
        Assert.False(first.IsAlive());
        Assert.Null(databases.Get("hits"));
        Assert.False(databases.Unload("hits"));
        Assert.False(databases.Load("audio/none", out _));
    }

    [Fact]
    public void A_sound_from_a_database_loads_it_on_first_use_and_finds_it_after()
    {
        Boot();
        var loads = 0;
        BuiltInResources.Register("ui", () =>
        {
            // Counts factory runs: two lookups that leave it at 1 show that the second one found
            // the loaded database.
            loads++;
            return Database("ui", "click", "open");
        });
        var sound = new Sound { source = SoundSource.Datebase, databaseName = "ui", audioDataName = "open" };
        Assert.Equal("open", sound.GetAudioClip()!.Name);
        Assert.Equal("open", sound.GetAudioClip()!.Name);
        Assert.Equal(1, loads);
        Assert.Null(new Sound { source = SoundSource.Datebase, databaseName = "missing" }.GetAudioClip());
        var direct = AudioClip.Create("direct", 10, 1, Rate);
        // The source field alone decides: the filled database names are ignored here, and the
        // value 2 below takes neither path although both are filled in.
        Assert.Same(direct, new Sound { source = SoundSource.AudioClip, audioClip = direct, databaseName = "ui", audioDataName = "open" }.GetAudioClip());
        Assert.Null(new Sound { source = (SoundSource)2, audioClip = direct, databaseName = "ui", audioDataName = "open" }.GetAudioClip());
    }

    [Fact]
    public void An_empty_database_gives_no_clip_and_a_type_one_row_draws_from_its_database()
    {
        Assert.Null(Database("empty").GetRandClip());
        Assert.Null(Database("one", "a").GetClip("b"));
        // The name "a" stands at index 0 and 2, so lookup by name must stop at index 0 while the
        // index still reaches the later duplicate.
        var twice = Database("twice", "a", "b", "a");
        Assert.Same(twice.datasets[0].clip, twice.GetClip("a")); // the first of that name
        Assert.Same(twice.datasets[0], twice["a"]);
        Assert.Same(twice.datasets[2], twice[2]);
        // A fixed seed makes the 60 draws repeatable, so the check that all three entries turn up
        // cannot fail by chance.
        EngineRandom.InitState(7);
        var drawn = Enumerable.Range(0, 60).Select(_ => twice.GetRandClip()).ToList();
        Assert.All(twice.datasets, d => Assert.Contains(d.clip, drawn)); // every entry can be drawn
        Boot();
        // The database behind this row has a single entry, so the random draw can only give that
        // clip.
        Facade.Play2DVoice(1270);
        var h = Playing(1270)!;
        Assert.Equal("sound/clips/hit", h.GetClip()!.Name);
        Assert.Equal("Master", h.source!.OutputGroup!.Path);
        Assert.Equal("fx_sword", h.source.OutputGroup.Mixer.Name);
        Assert.Equal(0.6f, h.weight);
    }

    [Fact]
    public void A_database_plays_a_named_clip_on_the_older_player_through_its_group()
    {
        Boot();
        var db = Database("themes", "calm", "storm");
        db.outputAudioMixerGroup = Sfx.music!.Root;
        db.PlayAsBGM("storm"); // no older player yet: nothing happens
        Root.bgm = Root.SceneObject.AddComponent<BGMController>();
        db.PlayAsBGM("storm");
        Assert.Equal(("storm", true), (Root.bgm.Clip!.Name, Root.bgm.IsPlaying));
        Assert.Same(Sfx.music.Root, Root.bgm.Output);
    }

    [Fact]
    public void The_loaded_assets_of_a_play_go_back_to_the_pool_when_it_is_recycled()
    {
        Boot();
        Facade.Play2DVoice(1270);
        var h = Playing(1270)!;
        // Stop recycles within the call, so the pools can be checked without running a frame.
        h.Stop();
        Assert.Contains(PoolerManager.anyObjQueue["sound/data/hits"], o => o is AudioDatabase);
        Assert.Contains(PoolerManager.anyObjQueue["sound/跑酷/音效/fx_sword"], o => o is AudioMixer);
        Assert.Contains(AudioHandler.sfxPool, r => r.name == "Fight_BaiRen_Attack04");
        Assert.Null(h.sFXInfo);

        // A cooldown's record stays with its table, out of the pool that later plays take from.
        Facade.Play2DVoice(1003);
        var cooled = Playing(1003)!;
        // Taken before the stop, because recycling clears the handler's sFXInfo.
        var record = cooled.sFXInfo!;
        cooled.Stop();
        Assert.Same(record, Sfx.SfxTimerDict["CoolDown"]);
        Assert.DoesNotContain(AudioHandler.sfxPool, r => ReferenceEquals(r, record));
    }
}
