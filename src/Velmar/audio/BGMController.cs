using Platform.Audio;
using Platform.Engine;

namespace VX.Framework;

/// <summary>
/// The older single-source background-music player, held by the audio root in <c>bgm</c>; the sound facade
/// does not use it. Its fades are counted in frames. A new music started with a fade while another plays
/// cuts the old one: one source cannot fade one clip out while it fades the next in.
/// </summary>
public class BGMController : Behaviour
{
    private AudioSource? source;
    private bool isPaused;
    private bool isFading;
    private float changePerF;
    private float changeTimes;

    protected override void OnCreate()
    {
        var carrier = new SceneObject("[BGM]");
        var root = Audio.Instance;
        if (root.IsAlive()) carrier.Transform.SetParent(root.Transform);
        source = carrier.AddComponent<AudioSource>();
        source.Loop = true;
    }

    public float Volume
    {
        get => source?.Volume ?? 0f;
        set => Change(Volume, value, v => source!.Volume = v, "背景音乐音量调整为 {0}", value);
    }

    public int Priority
    {
        get => source?.Priority ?? 0;
        set => Change(Priority, value, v => source!.Priority = v, "背景音乐优先级调整为 {0}", value);
    }

    public float Pitch
    {
        get => source?.Pitch ?? 1f;
        set => Change(Pitch, value, v => source!.Pitch = v, "背景音乐音高调整为 {0}", value);
    }

    public bool IsMuted
    {
        get => source?.Mute ?? false;
        set => Change(IsMuted, value, v => source!.Mute = v, "背景音乐{0}静音", value ? "设置" : "取消");
    }

    public bool IsLoop
    {
        get => source?.Loop ?? false;
        set => Change(IsLoop, value, v => source!.Loop = v, "{0}背景音乐循环", value ? "设置" : "取消");
    }

    public bool IsPaused
    {
        get => isPaused;
        set
        {
            if (value == isPaused) return;
            isPaused = value;
            AudioHandler.Hold(source, value);
        }
    }

    public bool IsPlaying => source.IsAlive() && source.IsPlaying;

    public float Progress => IsPlaying && source!.Clip is { Length: > 0f } clip ? source.Time / clip.Length : 0f;

    public float SourceTime => source?.Time ?? 0f;

    public AudioClip? Clip => source?.Clip;

    public AudioMixerGroup? Output
    {
        get => source?.OutputGroup;
        set
        {
            if (source != null) source.OutputGroup = value;
        }
    }

    private void Change<T>(T current, T value, Action<T> set, string message, object shown)
    {
        if (!source.IsAlive() || EqualityComparer<T>.Default.Equals(current, value)) return;
        set(value);
        Log.Info(Log.Tag + " " + message, shown);
    }

    public void Play(AudioClip? bgm) => Play(false, bgm);

    public void Play(int type) => Play(false, ClipOf(type));

    public void Play(bool randomTime, AudioClip? bgm)
    {
        if (!source.IsAlive()) return;
        source.Stop();
        source.Clip = bgm;
        if (randomTime) RandomStart();
        source.Play();
        isPaused = false;
    }

    public void Play(bool randomTime, int type) => Play(randomTime, ClipOf(type));

    public void Play(bool randomTime, float fadeTime, AudioClip? bgm)
    {
        if (!source.IsAlive()) return;
        source.Stop();
        source.Clip = bgm;
        if (randomTime) RandomStart();
        source.Play();
        BgmFade(0f, 1f, fadeTime);
        isPaused = false;
    }

    public void Play(bool randomTime, float fadeTime, int type) => Play(randomTime, fadeTime, ClipOf(type));

    public void Stop() => source?.Stop();

    // A clip of 5 s or less starts at its beginning.
    private void RandomStart()
    {
        var length = source!.Clip?.Length ?? 0f;
        if (length > 5f) source.Time = EngineRandom.Range(0f, length - 5f);
    }

    private static AudioClip? ClipOf(int type)
    {
        var row = SoundConfig.Get(type);
        if (row == null || string.IsNullOrEmpty(row.path)) return null;
        if (row.type == SoundConfig.Normal) return SFXController.LoadNow<AudioClip>(row, row.path);
        if (row.type == SoundConfig.Rand) return SFXController.LoadNow<AudioDatabase>(row, row.path)?.GetRandClip();
        return null;
    }

    /// <summary>
    /// A fade counted in frames of the present frame time (real time, so that a paused game does not stall
    /// it). Without a positive time the volume goes to the target at once.
    /// </summary>
    private void BgmFade(float startVal, float targetVal, float fadeTime)
    {
        var frame = FrameClock.UnscaledDeltaTime;
        if (!(fadeTime > 0f) || startVal == targetVal || !(frame > 0f))
        {
            isFading = false;
            source!.Volume = fadeTime > 0f && frame > 0f ? startVal : targetVal;
            return;
        }
        source!.Volume = startVal;
        changeTimes = fadeTime / frame;
        changePerF = (targetVal - startVal) / changeTimes;
        isFading = true;
    }

    protected override void OnFrame()
    {
        if (!isFading || !source.IsAlive()) return;
        source.Volume += changePerF;
        changeTimes -= 1f;
        if (changeTimes <= 0f) isFading = false;
    }
}
