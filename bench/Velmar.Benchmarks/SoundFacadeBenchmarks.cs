using System.Text;
using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Platform.Audio;
using Platform.Content;
using Platform.Engine;
using VX.Framework;

/// <summary>
/// What the sound facade adds to the mixer: 64 sounds started in one frame by sound id (table look-up,
/// pooled sound objects, mixer groups) and one second of frames, against the bare mixer playing the same
/// 64 clips on 64 sources over the same frames (baseline). Goal: within 1.5× the baseline. The clips come
/// from packed content and are loaded once, as the any-object pool keeps them in play.
/// </summary>
[MemoryDiagnoser]
public class SoundFacadeBenchmarks
{
    private const int Voices = 64;
    private const int FirstId = 1001;
    private const int FramesPerSecond = 60;

    private HeadlessPlayer _player = null!;
    private FMODSoundSelector _facade = null!;
    private SFXController _sfx = null!;
    private readonly AudioSource[] _bare = new AudioSource[Voices];

    [GlobalSetup]
    public void Setup()
    {
        _player = HeadlessPlayer.Start(1f / FramesPerSecond);
        EngineLog.ConsoleOutput = false;
        AudioEngine.Open(new NullAudioOutput(48000));
        AudioEngine.MaxRealVoices = 2 * Voices;
        SoundContent.Load(_player, Voices, FirstId);

        var root = new SceneObject("[Audio]").AddComponent<BenchAudio>();
        _sfx = root.sfx!;
        _facade = FMODSoundSelector._instance = new FMODSoundSelector();
        _facade.Init();
        for (var i = 0; i < Voices; i++)
        {
            var s = new SceneObject("bare " + i).AddComponent<AudioSource>();
            s.Clip = ResManager.GetResource<AudioClip>(SoundContent.ClipKey(i));
            s.OutputGroup = _sfx.default_audio?.Root;
            _bare[i] = s;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark(Baseline = true)]
    public void BareMixer()
    {
        foreach (var s in _bare) s.Play();
        _player.RunFrames(FramesPerSecond);
        foreach (var s in _bare) s.Stop();
    }

    [Benchmark]
    public void ThroughTheFacade()
    {
        for (var i = 0; i < Voices; i++) _facade.Play2DVoice(FirstId + i);
        _player.RunFrames(FramesPerSecond);
        _sfx.Stop();
    }
}

/// <summary>
/// One second of mixing while 64 looped sounds started through the facade play: the mix itself
/// allocates nothing, block after block.
/// </summary>
[MemoryDiagnoser]
public class SoundFacadeMixBenchmarks
{
    private HeadlessPlayer _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        _player = HeadlessPlayer.Start();
        EngineLog.ConsoleOutput = false;
        AudioEngine.Open(new NullAudioOutput(48000));
        AudioEngine.MaxRealVoices = 64;
        SoundContent.Load(_player, 64, 1001);
        new SceneObject("[Audio]").AddComponent<BenchAudio>();
        var facade = FMODSoundSelector._instance = new FMODSoundSelector();
        facade.Init();
        for (var i = 0; i < 64; i++) facade.Play2DLoopSound(1001 + i);
        _player.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark]
    public void MixOneSecond() => AudioEngine.Advance(1.0);
}

/// <summary>The audio root as the script module gives it: a listener and an effect controller.</summary>
public class BenchAudio : Audio
{
    protected override void OnCreate()
    {
        instance = this;
        var ear = new SceneObject("[AudioListener]");
        ear.AddComponent<AudioListener>();
        listener = ear;
        sfx = new SFXController();
        sfx.Init();
    }
}

/// <summary>A packed content root with the six mixers, a sound table and one synthesised clip per id.</summary>
internal static class SoundContent
{
    private static readonly string[] Mixers = ["sound", "music", "nomal", "default_audio", "fx_sword", "fx_breath"];

    public static string ClipKey(int i) => $"bench/clips/c{i}";

    public static void Load(HeadlessPlayer player, int voices, int firstId)
    {
        var source = Path.Combine(player.Root, "source");
        var served = Path.Combine(player.Root, "served");
        Directory.CreateDirectory(Path.Combine(source, "mixers"));
        var table = new StringBuilder("h\nt\n");
        var assets = new List<string> { """{"file": "e_Sound.txt", "key": "gameconfig/e_sound"}""" };
        for (var i = 0; i < voices; i++)
        {
            table.Append($"{firstId + i}\tBench{i}\t{ClipKey(i)}\t\t0\t0.5\t\t0\t0\t0\t0\t0\n");
            assets.Add($$"""{"synth": {"wave": "sine", "hz": {{200 + 10 * i}}, "seconds": 1.5, "volume": 0.05, "rate": 44100}, "key": "{{ClipKey(i)}}"}""");
        }
        File.WriteAllText(Path.Combine(source, "e_Sound.txt"), table.ToString());
        var mixers = Path.Combine(RepositoryRoot(), "samples", "Content", "sound", "mixers");
        foreach (var m in Mixers)
        {
            File.Copy(Path.Combine(mixers, m + ".mixer.json"), Path.Combine(source, "mixers", m + ".mixer.json"));
            assets.Add($$"""{"file": "mixers/{{m}}.mixer.json", "key": "sound/跑酷/音效/{{m}}"}""");
        }
        File.WriteAllText(Path.Combine(source, ContentPacker.ManifestName), "{\"version\": \"b\", \"assets\": [" + string.Join(",", assets) + "]}");
        ContentPacker.Pack(source, served);
        ContentSystem.ContentRoot = served;
        var init = SyncAddressables.Init();
        player.RunUntil(() => init.IsCompleted, TimeSpan.FromSeconds(30));
        init.GetAwaiter().GetResult();
        SyncAddressables.SetKeys();
        for (var i = 0; i < voices; i++) ResManager.GetResource<AudioClip>(ClipKey(i));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmar.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (Velmar.slnx) was not found.");
    }
}
