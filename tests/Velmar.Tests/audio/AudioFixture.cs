using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Velmar.Tests.host;
using VX.Framework;

namespace Velmar.Tests.audio;

/// <summary>
/// A fresh player that mixes one block per frame into memory, over content packed from the sample
/// mixers, a small sound table and synthesised clips; an audio root, effect controller and facade as the
/// script module would give them. Signals are measured on the left channel.
/// </summary>
public abstract class AudioFixture : HostContentFixture, IDisposable
{
    public const int Rate = 48000;
    protected const float Frame = AudioEngine.BlockFrames / (float)Rate;

    /// <summary>Rows of the test table: id, name, clip key, type, weight, mixer, max, min, rolloff, cooldown, ignore.</summary>
    protected const string Table = """
        1001	Tone	sound/clips/tone		0	0.5		0	0	0	0	0
        1002	Short	sound/clips/short		0	0.5		0	0	0	0	0
        1003	CoolDown	sound/clips/short		0	0.5		0	0	0	0.5	0
        1004	CoolDown	sound/clips/short		0	0.5		0	0	0	0.5	0
        1005	Ignored	sound/clips/tone		0	0.5		0	0	0	0	1
        1006	Missing	sound/clips/nowhere		0	0.5		0	0	0	0	0
        1007	Empty			0	0.5		0	0	0	0	0
        1008	Long	sound/clips/long		0	0.5		0	0	0	0	0
        1009	Far	sound/clips/tone		0	0		0	-1	1	0	0
        1015	UI_WindoW	sound/clips/short		0	1		0	0	0	0	0
        1181	Login	sound/clips/music_a		0	1	sound/跑酷/音效/music	0	0	0	0	0
        1182	Other	sound/clips/music_b		0	1	sound/跑酷/音效/music	0	0	0	0	0
        1204	Music_01	sound/clips/music_a		0	1	sound/跑酷/音效/music	0	0	0	0	0
        1205	Music_02	sound/clips/music_a		0	1	sound/跑酷/音效/music	0	0	0	0	0
        1206	Music_03	sound/clips/music_a		0	1	sound/跑酷/音效/music	0	0	0	0	0
        1207	Music_04	sound/clips/music_a		0	1	sound/跑酷/音效/music	0	0	0	0	0
        1208	Music_05	sound/clips/music_a		0	1	sound/跑酷/音效/music	0	0	0	0	0
        1270	Fight_BaiRen_Attack04	sound/data/hits		1	0.6	sound/跑酷/音效/fx_sword	30	5	1	0	0
        1500	Fight_RogueSkill_Fire	sound/clips/short		0	0.5		0	0	0	0	0
        2151	Fight_BaiRen_BreathFast	sound/clips/breath		0	1	sound/跑酷/音效/fx_breath	0	0	0	0	0
        2152	Fight_BaiRen_BreathMedium	sound/clips/breath		0	1	sound/跑酷/音效/fx_breath	0	0	0	0	0
        2153	Fight_BaiRen_BreathSlow	sound/clips/breath		0	1	sound/跑酷/音效/fx_breath	0	0	0	0	0
        """;

    private static readonly string[] Mixers = ["sound", "music", "nomal", "default_audio", "fx_sword", "fx_breath"];

    protected AudioFixture() : this(Frame) { }

    /// <summary>Frames of <paramref name="frameSeconds"/>, however they fall against the mixed blocks.</summary>
    protected AudioFixture(float frameSeconds) : base(frameSeconds)
    {
        ResetAudio();
        Output = new MemoryAudioOutput(Rate);
        AudioEngine.Open(Output);
    }

    protected MemoryAudioOutput Output { get; }
    protected TestAudio Root { get; private set; } = null!;
    protected SFXController Sfx => Root.sfx!;
    protected FMODSoundSelector Facade { get; private set; } = null!;

    /// <summary>
    /// Packs the content (with <paramref name="table"/> as the sound table) and sets up the root and
    /// facade. With <paramref name="warm"/> every clip is loaded once first, so plays start in the frame
    /// they are asked for; without, they start when their loads finish, in later frames.
    /// </summary>
    protected void Boot(string table = Table, bool warm = true, params (string Name, string Description)[] clips)
    {
        var mixers = Path.Combine(RepositoryRoot(), "samples", "Content", "sound", "mixers");
        var files = new List<(string, byte[])> { ("gameconfig/e_Sound.txt", Utf8("h\nt\n" + table + "\n")) };
        var assets = new List<string> { """{"file": "gameconfig/e_Sound.txt", "key": "gameconfig/e_sound"}""" };
        foreach (var m in Mixers)
        {
            files.Add(($"mixers/{m}.mixer.json", File.ReadAllBytes(Path.Combine(mixers, m + ".mixer.json"))));
            assets.Add($$"""{"file": "mixers/{{m}}.mixer.json", "key": "sound/跑酷/音效/{{m}}", "bundle": "sound"}""");
        }
        assets.Add(Synth("tone", """{"wave": "sine", "hz": 500, "seconds": 1, "volume": 0.8, "attack": 0, "release": 0, "rate": 48000}"""));
        assets.Add(Synth("short", """{"wave": "sine", "hz": 500, "seconds": 0.2, "volume": 0.8, "attack": 0, "release": 0, "rate": 48000}"""));
        assets.Add(Synth("long", """{"wave": "sine", "hz": 500, "seconds": 2, "volume": 0.8, "attack": 0, "release": 0, "rate": 48000}"""));
        assets.Add(Synth("music_a", """{"wave": "sine", "hz": 500, "seconds": 8, "volume": 0.5, "attack": 0, "release": 0, "rate": 48000}"""));
        assets.Add(Synth("music_b", """{"wave": "sine", "hz": 750, "seconds": 8, "volume": 0.5, "attack": 0, "release": 0, "rate": 48000}"""));
        assets.Add(Synth("breath", """{"wave": "sine", "hz": 500, "seconds": 1, "volume": 0.3, "attack": 0, "release": 0, "rate": 48000}"""));
        assets.Add(Synth("hit", """{"wave": "square", "hz": 500, "seconds": 0.1, "volume": 0.5, "rate": 48000}"""));
        files.Add(("data/hits.asset.json", Utf8("""
            {"type": "VX.Framework.AudioDatabase", "fields": {"databaseName": "hits",
             "outputAudioMixerGroup": {"asset": "sound/跑酷/音效/fx_sword", "group": "Master"},
             "datasets": [{"name": "hit", "clip": {"asset": "sound/clips/hit"}}]}}
            """)));
        assets.Add("""{"file": "data/hits.asset.json", "key": "sound/data/hits", "bundle": "sound"}""");
        foreach (var (name, description) in clips) assets.Add(Synth(name, description));
        PackAndInit(string.Join(",\n", assets), files.ToArray());
        SyncAddressables.SetKeys();
        if (warm)
            foreach (var clip in new[] { "tone", "short", "long", "music_a", "music_b", "breath", "hit" }.Concat(clips.Select(c => c.Name)))
                ResManager.GetResource<Platform.Audio.AudioClip>("sound/clips/" + clip);
        if (warm) ResManager.GetResource<AudioDatabase>("sound/data/hits");

        var carrier = new SceneObject("[Audio]");
        Root = carrier.AddComponent<TestAudio>();
        Audio.ScriptInstanceProvider = () => Root;
        var facade = new FMODSoundSelector();
        FMODSoundSelector.ScriptInstanceProvider = () => facade;
        Facade = FMODSoundSelector.Instance!;
    }

    private static string Synth(string name, string description) =>
        $$"""{"synth": {{description}}, "key": "sound/clips/{{name}}", "bundle": "sound"}""";

    protected static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmar.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (Velmar.slnx) was not found above the test folder.");
    }

    private static void ResetAudio()
    {
        Audio.Reset();
        FMODSoundSelector.Reset();
        AudioHandler.ResetPools();
        SoundConfig.Reset();
        SoundAdjust.Dispose();
        VX.Framework.Log.isLogEnable = false;
        EventCenter.Reset();
        NotiCenter.Reset();
        GameManager.Reset();
        ScriptModuleHost.Reset();
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of sound.</summary>
    protected void Run(double seconds) => Player.RunFrames((int)Math.Ceiling(seconds / Frame));

    /// <summary>Runs frames until <paramref name="done"/> holds (loads finish in later frames).</summary>
    protected void Until(Func<bool> done) => Assert.True(RunUntil(done), "the condition did not come about");

    /// <summary>Mixed frames so far (a position to measure from).</summary>
    protected int Now => Output.Frames;

    protected float[] Left(int from, double seconds) => Output.Channel(0, from, (int)(seconds * Rate));

    protected static float Peak(float[] s) => s.Length == 0 ? 0f : s.Max(MathF.Abs);

    /// <summary>The peak of the last <paramref name="seconds"/> mixed.</summary>
    protected float PeakOfLast(double seconds) => Peak(Left(Math.Max(0, Now - (int)(seconds * Rate)), seconds));

    protected static float Db(float db) => MathF.Pow(10f, db / 20f);

    protected AudioHandler? Playing(int id) => Sfx.Handlers.FirstOrDefault(h => h.id == id && !h.IsRecycled);

    protected Transform Fighter(Vector3 at, int monsters)
    {
        var gm = new SceneObject("RootManager").AddComponent<TestGameManager>();
        GameManager.ScriptInstanceProvider = () => gm;
        var player = new SceneObject("Player").Transform;
        player.Position = at;
        gm.SetFightPlayer(player);
        gm.SetCurMonsterNum(monsters);
        return player;
    }

    public new void Dispose()
    {
        ResetAudio();
        base.Dispose();
    }
}

/// <summary>The audio root as the script module makes it: a listener, an effect controller with its mixers.</summary>
public class TestAudio : Audio
{
    protected override void OnCreate()
    {
        instance = this;
        var ear = new SceneObject("[AudioListener]");
        ear.Transform.SetParent(Transform);
        ear.AddComponent<AudioListener>();
        listener = ear;
        sfx = new SFXController();
        sfx.Init();
        database = new AudioDatabaseController();
    }

    public float PauseOffset => pauseOffset;

    public void SimulatePause(bool paused) => OnAppPause(paused);
}

public class TestGameManager : GameManager
{
}
