using System.Collections;
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Tween;

/// <summary>
/// The older player by asset key, kept beside the sound-id audio: a main music, game music layers of which
/// one is audible, and one-shot sounds from a small pool of sources, with shortcuts for the fight sounds of
/// that older design. Nothing in the host calls it; the script module may. Main thread only.
/// </summary>
public class MusicManager : MonoSingleton<MusicManager>
{
    public AudioSource? musicAudioSource;
    public List<AudioSource> mGamemusicAudioSource = new();
    public List<float> tempGameMusicVolume = new();
    public List<AudioSource> unusedSoundAudioSourceList = new();
    public List<AudioSource> usedSoundAudioSourceList = new();
    public Dictionary<string, AudioClip> audioClipDict = new();
    public float musicVolume = 0.5f;
    public float tempMusicVolume = 0.5f;
    public float soundVolume = 0.3f;
    public int poolCount = 5;
    public string musicVolumePrefs = "MusicVolume";
    public string soundVolumePrefs = "SoundVolume";

    private SceneObject? _gameMusic;

    protected override void OnCreate()
    {
        var main = Child("MainMusic");
        musicAudioSource = main.GetComponent<AudioSource>() ?? main.AddComponent<AudioSource>();
        _gameMusic = Child("GameMusic");
    }

    private SceneObject Child(string name)
    {
        var found = Transform.Find(name);
        if (found != null) return found.SceneObject;
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform);
        return child;
    }

    /// <summary>Fades the game layers out and starts the main music silent; it sounds after a volume call.</summary>
    public void PlayMusic(string path, bool isLoop)
    {
        ChangeMusicVolume(-1);
        var clip = GetClip(path);
        if (!musicAudioSource.IsAlive()) return;
        musicAudioSource.Clip = clip;
        clip?.LoadAudioData();
        musicAudioSource.Loop = isLoop;
        musicAudioSource.Volume = 0f;
        musicAudioSource.Play();
    }

    /// <summary>Starts a game music layer silent, as the last layer.</summary>
    public void PlayGameMusic(string path, bool isLoop)
    {
        var source = Take();
        source.Clip = GetClip(path);
        source.Loop = isLoop;
        source.Volume = 0f;
        source.Play();
        mGamemusicAudioSource.Add(source);
        tempGameMusicVolume.Add(0f);
    }

    /// <summary>Layer <paramref name="num"/> fades up to half the music volume, every other layer to silence; −1 silences all.</summary>
    public void ChangeMusicVolume(int num)
    {
        for (var i = 0; i < mGamemusicAudioSource.Count; i++)
        {
            if (i == num) continue;
            Fade(mGamemusicAudioSource[i], 0f, 2f);
            tempGameMusicVolume[i] = 0f;
        }
        // A layer that is not there is left alone rather than read past the list.
        if (num < 0 || num >= mGamemusicAudioSource.Count) return;
        Fade(mGamemusicAudioSource[num], musicVolume * 0.5f, num == 4 ? 0.01f : 2f);
        tempGameMusicVolume[num] = 0.5f;
    }

    private static void Fade(AudioSource source, float to, float seconds)
    {
        if (!source.IsAlive()) return;
        Tweens.To(() => source.Volume, v =>
        {
            if (source.IsAlive()) source.Volume = v;
        }, to, seconds).SetEase(Ease.InCubic).SetTarget(source);
    }

    public void ChangeMainMusicVolume(float volume)
    {
        tempMusicVolume = volume;
        if (musicAudioSource.IsAlive()) musicAudioSource.Volume = musicVolume * volume;
    }

    public void SetVolume(float music, float sound)
    {
        musicVolume = music;
        if (musicAudioSource.IsAlive()) musicAudioSource.Volume = tempMusicVolume * music;
        for (var i = 0; i < mGamemusicAudioSource.Count; i++)
            if (mGamemusicAudioSource[i].IsAlive()) mGamemusicAudioSource[i].Volume = music * tempGameMusicVolume[i];
        soundVolume = sound;
    }

    /// <summary>Plays the clip once from the pool at the sound volume; <paramref name="func"/> runs once it has stopped.</summary>
    public void PlaySound(string path, Action? func)
    {
        var clip = GetClip(path);
        if (clip == null) return;
        var source = Take();
        source.Clip = clip;
        source.Loop = false;
        source.Volume = soundVolume;
        source.Play();
        StartRoutine(WhenStopped(source, func));
    }

    private IEnumerator WhenStopped(AudioSource source, Action? func)
    {
        while (source.IsAlive() && source.IsPlaying) yield return null;
        func?.Invoke();
        UsedToUnused(source);
    }

    public void Play3dSound(string path, Vector3 position) => AudioSource.PlayAtPoint(GetClip(path), position);

    public void PlayAttackSound(int Comob, string WeaponType) => PlaySound(Comob switch
    {
        <= 2 => "1级打击",
        <= 4 => "2级打击",
        <= 6 => "3级打击",
        <= 8 => "4级打击",
        _ => "5级打击",
    }, null);

    public void PlayWeaponWaveSound(string WeaponType)
    {
        switch (WeaponType)
        {
            case "单刀": PlayNumbered("中型武器挥动", 3); break;
            case "双刀": PlayNumbered("大型武器挥动", 4); break;
            case "匕首": PlayNumbered("小型武器挥动", 3); break;
        }
    }

    public void PlayAttackEliteSound() => PlayNumbered("攻击BOSS", 3);

    public void PlayBigJumpSound() => PlayNumbered("通用重型跳跃", 4);

    public void PlayHuaSuoSound() => PlaySound("滑索滑行", null);

    public void PlayEnliteWeaponWave() => PlayNumbered("BOSS挥动武器", 4);

    public void PlayEnliteEnterSound() => PlaySound("BOSS笑", null);

    public void InitGameBgm() { }

    /// <summary>One of <paramref name="name"/>1 to <paramref name="name"/><paramref name="last"/>, picked at random.</summary>
    private void PlayNumbered(string name, int last) => PlaySound(name + EngineRandom.Range(1, last + 1), null);

    // ---- clips and the source pool ------------------------------------------------------------

    private AudioClip? GetClip(string path)
    {
        if (audioClipDict.TryGetValue(path, out var known) && known.IsAlive()) return known;
        AudioClip? clip = null;
        try
        {
            clip = ResManager.GetResource<AudioClip>(path);
        }
        catch (Exception ex) when (ex is InvalidOperationException or InvalidCastException)
        {
        }
        if (clip == null)
        {
            LogHelper.LogError("音频在Resource中不存在,请检查音频资源--path" + path);
            return null;
        }
        audioClipDict[path] = clip;
        return clip;
    }

    private AudioSource Take()
    {
        AudioSource source;
        if (unusedSoundAudioSourceList.Count > 0)
        {
            source = unusedSoundAudioSourceList[0];
            unusedSoundAudioSourceList.RemoveAt(0);
        }
        else
        {
            _gameMusic ??= Child("GameMusic");
            source = _gameMusic.AddComponent<AudioSource>();
        }
        usedSoundAudioSourceList.Add(source);
        return source;
    }

    private void UsedToUnused(AudioSource source)
    {
        usedSoundAudioSourceList.Remove(source);
        if (unusedSoundAudioSourceList.Count >= poolCount) Destroy(source);
        else unusedSoundAudioSourceList.Add(source);
    }

    /// <summary>Sets every pooled source to the sound volume scaled by <paramref name="volume"/>.</summary>
    private void ChangeSoundVolume(float volume)
    {
        foreach (var s in usedSoundAudioSourceList.Concat(unusedSoundAudioSourceList))
            if (s.IsAlive()) s.Volume = soundVolume * volume;
    }
}
