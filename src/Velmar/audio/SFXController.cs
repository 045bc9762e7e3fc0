using System.Globalization;
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Json;

namespace VX.Framework;

/// <summary>
/// Turns a sound id into a playing sound object: the row of the sound table, its ignore switch and
/// cooldown, the clip (or clip database) and mixer from the any-object pool, a pooled sound object
/// configured from the row and the request. Keeps the sound objects it started, the six mixers with their
/// snapshots, the effect pitch and the music/effects balance; its per-frame step, run by the audio root,
/// carries the fight mixing rules. A request that plays nothing never calls its callback; it calls the
/// optional failure callback instead, so that callers can release what they reserved for it.
/// </summary>
public partial class SFXController
{
    public enum AudioStates
    {
        normal = 0,
        bulletTime = 1,
        menu = 2,
    }

    public const string SoundMixerKey = "sound/跑酷/音效/sound";
    public const string MusicMixerKey = "sound/跑酷/音效/music";
    public const string NormalMixerKey = "sound/跑酷/音效/nomal";
    public const string DefaultMixerKey = "sound/跑酷/音效/default_audio";
    public const string SwordMixerKey = "sound/跑酷/音效/fx_sword";
    public const string BreathMixerKey = "sound/跑酷/音效/fx_breath";
    public const string BalanceSettingKey = "VM2L-data-Setting";

    protected bool isMuted;
    protected bool isPaused;
    protected List<AudioHandler> handlers = new();
    protected Dictionary<int, AudioHandler> AudioHandlerDict = new();
    protected string configPath = "";
    public Dictionary<string, SFXInfo> SfxTimerDict = new();

    public AudioMixer? sound, music, normal, default_audio, fx_sword, fx_breath;
    public AudioMixerSnapshot? default_audio_snapShot, default_audio_bulletTime, default_audio_showMenu;
    public AudioMixerSnapshot? music_on, music_off, normal_on, normal_off;

    public bool isMusicUnmute = true;
    public bool isEffectUnmute = true;
    public float sfx_speed = 1f;
    protected float cur_sfx_speed = 1f;
    public float balanceSlider = 50f;
    protected float curBalanceSlider = 50f;
    protected bool alreadyInit;
    public AudioStates audioStates = AudioStates.normal;
    protected Dictionary<string, bool> logDic = new();

    // The first "Master" group of each mixer, looked up once.
    private readonly Dictionary<AudioMixer, AudioMixerGroup?> _masters = new();

    public bool IsMuted
    {
        get => isMuted;
        set
        {
            if (value == isMuted) return;
            isMuted = value;
            foreach (var h in handlers) h.SetMute(value);
            Log.Info(Log.Tag + " 音效{0}静音", value ? "设置" : "取消");
        }
    }

    public bool IsPaused
    {
        get => isPaused;
        set
        {
            if (value != isPaused)
            {
                isPaused = value;
                foreach (var h in handlers) h.IsPaused = value;
            }
            Log.Info(Log.Tag + " 音效{0}", value ? "暂停" : "恢复");
        }
    }

    /// <summary>The sound objects started and not yet seen recycled.</summary>
    public IReadOnlyList<AudioHandler> Handlers => handlers;

    // ---- set-up and settings ------------------------------------------------------------------

    public virtual void Init()
    {
        if (alreadyInit) return;
        alreadyInit = true;
        sound = LoadMixerAsset(SoundMixerKey);
        music = LoadMixerAsset(MusicMixerKey);
        normal = LoadMixerAsset(NormalMixerKey);
        default_audio = LoadMixerAsset(DefaultMixerKey);
        fx_sword = LoadMixerAsset(SwordMixerKey);
        fx_breath = LoadMixerAsset(BreathMixerKey);
        default_audio_snapShot = default_audio?.FindSnapshot("SnapShot");
        default_audio_bulletTime = default_audio?.FindSnapshot("BulletTime");
        default_audio_showMenu = default_audio?.FindSnapshot("ShowMenu");
        music_on = music?.FindSnapshot("Snapshot");
        music_off = music?.FindSnapshot("MuteMusic");
        normal_on = normal?.FindSnapshot("SnapShot");
        normal_off = normal?.FindSnapshot("MuteSFX");
        if (normal == null) LogHelper.Log("music:wrong");
        BalanceInit();
    }

    private static AudioMixer? LoadMixerAsset(string key)
    {
        try
        {
            return ResManager.GetResource<AudioMixer>(key);
        }
        catch (Exception ex) when (ex is InvalidOperationException or InvalidCastException or KeyNotFoundException)
        {
            LogHelper.LogWarning("sound mixer {0} could not be loaded: {1}", key, ex.Message);
            return null;
        }
    }

    /// <summary>Reads the balance setting into this controller (50 when it does not read as a number).</summary>
    public virtual void BalanceInit()
    {
        var text = GetSetDataByType("EffectSlider")["localData"]?.ToString();
        balanceSlider = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 50f;
    }

    public virtual JsonData GetSetDataByType(string type)
    {
        var data = new JsonData();
        data["name"] = new JsonData("");
        data["nameEx"] = new JsonData("");
        data["type"] = new JsonData(type);
        data["localData"] = GetSettingData(type);
        return data;
    }

    public virtual JsonData GetSettingData(string key) => new JsonData(Prefs.GetFloat(BalanceSettingKey, 50f));

    /// <summary>Below 50 the music goes down to −40 dB at 0; above, the effects down to −40 dB at 100.</summary>
    public virtual void Balance()
    {
        if (sound == null) return;
        var s = balanceSlider;
        if (s < 50f)
        {
            sound.SetFloat("SFXVolume", 0f);
            sound.SetFloat("MusicVolume", (50f - s) / 50f * -40f);
        }
        else
        {
            sound.SetFloat("SFXVolume", (s - 50f) / 50f * -40f);
            sound.SetFloat("MusicVolume", 0f);
        }
    }

    public virtual void SetSfxSpeed(float speed)
    {
        cur_sfx_speed = speed;
        sound?.SetFloat("SFXPitch", speed);
    }

    // ---- snapshots ----------------------------------------------------------------------------

    public virtual void GotoSnapShot(float time)
    {
        audioStates = AudioStates.normal;
        default_audio_snapShot?.TransitionTo(time);
    }

    public virtual void GotoBulletTime(float time)
    {
        audioStates = AudioStates.bulletTime;
        default_audio_bulletTime?.TransitionTo(time);
    }

    public virtual void GotoShowMenu(float time)
    {
        audioStates = AudioStates.menu;
        default_audio_showMenu?.TransitionTo(time);
    }

    public virtual void GotoMuteMusic(float time) => Switches(music_off, normal_on, time, sfx_speed);

    public virtual void GotoMuteSfx(float time) => Switches(normal_off, music_on, time, 1f);

    public virtual void GotoMuteAll(float time) => Switches(music_off, normal_off, time, 1f);

    public virtual void GotoSnapShotNormal(float time) => Switches(normal_on, music_on, time, sfx_speed);

    private void Switches(AudioMixerSnapshot? a, AudioMixerSnapshot? b, float time, float speed)
    {
        a?.TransitionTo(time);
        b?.TransitionTo(time);
        SetSfxSpeed(speed);
    }

    // ---- the per-frame step -------------------------------------------------------------------

    /// <summary>Run by the audio root every frame.</summary>
    public virtual void Update()
    {
        for (var i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            if (h.IsAlive() && !h.IsRecycled) continue;
            handlers.RemoveAt(i--);
            Unregister(h);
            if (Log.isLogEnable) NotiCenter.DispatchEvent(Log.TipEvent);
        }
        var dt = FrameClock.DeltaTime;
        foreach (var record in SfxTimerDict.Values) record.CurTime += dt;
        if (rougueSkillTimer < 0.1f) rougueSkillTimer += dt;
        if (isFighting) FightStep();
        else
        {
            isReachedMaxLimit = false;
            maxSfxNum = maxSfxNumDefault;
            newSfxLimit = newSfxLimitDefault;
        }
        if (cur_sfx_speed != sfx_speed)
        {
            SetSfxSpeed(sfx_speed);
            LogHelper.Log("sound sfx speed {0}", sfx_speed);
        }
        if (curBalanceSlider != balanceSlider)
        {
            curBalanceSlider = balanceSlider;
            Balance();
        }
    }

    // An id stays registered while a sound object of it is started; the registration moves to another
    // live one of the id when the registered one leaves, instead of being lost with any of them.
    private void Unregister(AudioHandler leaving)
    {
        if (!AudioHandlerDict.TryGetValue(leaving.id, out var registered) || registered != leaving) return;
        AudioHandlerDict.Remove(leaving.id);
        foreach (var h in handlers)
            if (h.id == leaving.id && h.IsAlive() && !h.IsRecycled && h.IsPlaying)
            {
                AudioHandlerDict[h.id] = h;
                return;
            }
    }

    // ---- playing ------------------------------------------------------------------------------

    public virtual AudioHandler GetHandler()
    {
        var h = AudioHandler.Allocate();
        var root = Audio.Instance;
        if (root.IsAlive()) h.Transform.SetParent(root.Transform);
        handlers.Add(h);
        return h;
    }

    public virtual AudioHandler GetHandler(int type, string path, SFXInfo? sFXInfo)
    {
        var h = GetHandler();
        if (h.GetClip() != null) LogHelper.LogError("sound handler 发生抢夺");
        h.id = type;
        h.configPath = path;
        h.sFXInfo = sFXInfo;
        AudioHandlerDict.TryAdd(type, h);
        return h;
    }

    /// <summary>A 2D play.</summary>
    public virtual void Play(int type, Action<AudioHandler>? action, float spatialBlend = 0f,
        Action<AudioHandler>? recycleCallback = null, Action? failed = null) =>
        GetAudioClip(type, info =>
        {
            var clip = InfoGetClip(info);
            if (clip == null)
            {
                Abandon(info, failed);
                return;
            }
            var row = info!.scfg!;
            var h = Started(type, clip, info)
                .SetPause(isPaused).SetClip(clip).SetWeight(Weight(row)).SetOutput(Master(info.mixer))
                .SetMute(isMuted || isReachedMaxLimit).SetSpatialBlend(spatialBlend).Play()
                .SetRecycleCallBack(recycleCallback).SetName(info.name);
            action?.Invoke(h);
        }, false, failed);

    /// <summary>A play at a point, placed by the row's distances and rolloff.</summary>
    public virtual void Play(int type, Action<AudioHandler>? action, Vector3 position, float spatialBlend = 1f,
        Action<AudioHandler>? recycleCallBack = null, Action? failed = null) =>
        GetAudioClip(type, info =>
        {
            var clip = InfoGetClip(info);
            if (clip == null)
            {
                Abandon(info, failed);
                return;
            }
            var h = Started(type, clip, info!).SetPause(isPaused).SetClip(clip).SetPoint(position);
            Placed(h, info!, position).SetSpatialBlend(spatialBlend).Play().SetRecycleCallBack(recycleCallBack).SetName(info!.name);
            action?.Invoke(h);
        }, false, failed);

    /// <summary>A play that follows a target; the spatial blend is left to the caller. With <paramref name="isSync"/> the assets load in this call.</summary>
    public virtual void Play(int type, Action<AudioHandler>? action, Transform? followTarget, bool isSync = false,
        Action<AudioHandler>? recycleCallback = null, Action? failed = null)
    {
        if (!followTarget.IsAlive())
        {
            failed?.Invoke();
            return;
        }
        GetAudioClip(type, info =>
        {
            var clip = InfoGetClip(info);
            if (clip == null || !followTarget.IsAlive())
            {
                Abandon(info, failed);
                return;
            }
            var h = Started(type, clip, info!).SetPause(isPaused).SetClip(clip).SetFollowTarget(followTarget);
            h.SetPoint(followTarget.Position);
            Placed(h, info!, followTarget.Position).Play().SetRecycleCallBack(recycleCallback).SetName(info!.name);
            action?.Invoke(h);
        }, isSync, failed);
    }

    private AudioHandler Started(int type, AudioClip clip, SFXInfo info)
    {
        if (Log.isLogEnable) Log.Info(Log.Tag + " 播放音效 {0}", clip.Name);
        return GetHandler(type, configPath, info);
    }

    // The setters shared by the point and the following plays, in their order.
    private AudioHandler Placed(AudioHandler h, SFXInfo info, Vector3 position)
    {
        var row = info.scfg!;
        return h.SetOutput(Master(info.mixer)).SetWeight(Weight(row)).SetMute(isMuted || isReachedMaxLimit)
            .SetRolloffMode(row.rolloffMode)
            .SetMaxDistance(row.maxDistance <= 0f ? 80f : row.maxDistance)
            .SetMinDistance(row.minDistance <= 0f ? 26f : row.minDistance)
            .DetectDistanceLimit(position, isFighting);
    }

    private static float Weight(SoundConfig row) => row.weight <= 0f ? 1f : row.weight;

    private AudioMixerGroup? Master(AudioMixer? mixer)
    {
        if (mixer == null) return null;
        if (!_masters.TryGetValue(mixer, out var group))
            _masters[mixer] = group = mixer.FindMatchingGroups("Master").FirstOrDefault();
        return group;
    }

    public virtual void Stop()
    {
        foreach (var h in handlers.ToArray()) h.Stop(true, 0f);
    }

    public virtual void Stop(int type, float time = 0f)
    {
        foreach (var h in handlers.ToArray())
            if (h.id == type && !h.isStopping) h.Stop(true, Math.Max(time, 0f));
    }

    public virtual void SetVolume(int type, float volume)
    {
        if (AudioHandlerDict.TryGetValue(type, out var h) && h.IsAlive()) h.SetVolume(volume);
    }

    public virtual void SetAllPitch(float pitch)
    {
        foreach (var h in AudioHandlerDict.Values)
            if (h.IsAlive() && !h.IsLoop) h.SetPitch(pitch);
    }

    public virtual List<AudioSource> GetPlayAudioInfo()
    {
        var list = new List<AudioSource>();
        foreach (var h in handlers)
            if (h.source.IsAlive() && !h.source.Mute) list.Add(h.source);
        return list;
    }

    public virtual bool TryGetInfo(string name, out SFXInfo record)
    {
        if (SfxTimerDict.TryGetValue(name, out var found))
        {
            record = found;
            return true;
        }
        record = new SFXInfo();
        return false;
    }

    public virtual AudioClip? InfoGetClip(SFXInfo? info)
    {
        if (info == null)
        {
            LogHelper.Log("{0} 音频读取失败");
            return null;
        }
        if (info.clip == null && info.CurTime >= info.MaxTime) LogHelper.Log("{0} 没有音频文件", info.name);
        return info.clip;
    }

    // ---- resolution ---------------------------------------------------------------------------

    /// <summary>
    /// Resolves a sound id into a play record and hands it to <paramref name="action"/> (a record without a
    /// clip when its cooldown runs or its row has no path; none without a row). An ignored row, a throttled
    /// skill sound, a row type other than 0 and 1 or a failed load calls <paramref name="failed"/> instead.
    /// </summary>
    public virtual void GetAudioClip(int type, Action<SFXInfo?> action, bool isSync = false, Action? failed = null)
    {
        var row = SoundConfig.Get(type);
        SFXInfo? info = null;
        if (row != null)
        {
            if (row.ignore == 1)
            {
                if (logDic.TryAdd(row.name, true)) LogHelper.Log("sound {0} 被sound表格移除播放", row.name);
                failed?.Invoke();
                return;
            }
            if (SkillThrottled(row))
            {
                failed?.Invoke();
                return;
            }
            if (row.maxTime != 0f)
            {
                if (!TryGetInfo(row.name, out info))
                {
                    info.name = row.name;
                    info.MaxTime = info.CurTime = row.maxTime;
                    SfxTimerDict[row.name] = info;
                }
                if (info.CurTime < info.MaxTime)
                {
                    info.clip = null;
                    action(info);
                    return;
                }
                info.CurTime = 0f;
            }
            else
            {
                info = AudioHandler.sfxPool.Count > 0 ? AudioHandler.sfxPool.Pop() : new SFXInfo();
                info.Clear();
                info.name = row.name;
                info.MaxTime = 0f;
            }
        }
        configPath = "";
        if (row == null || info == null || string.IsNullOrEmpty(row.path))
        {
            if (info != null) info.clip = null;
            action(info);
            return;
        }
        info.scfg = row;
        info.mixer = default_audio;
        if (row.type != SoundConfig.Normal && row.type != SoundConfig.Rand)
        {
            ReturnRecord(info);
            failed?.Invoke();
            return;
        }
        if (isSync)
        {
            Loaded(info, row, SyncLoad(row), action, true);
            return;
        }
        if (row.type == SoundConfig.Normal)
            LoadAsync<AudioClip>(row.path, clip => Loaded(info, row, clip, action, false));
        else
            LoadAsync<AudioDatabase>(row.path, db => Loaded(info, row, db, action, false));
    }

    // A key that cannot be had arrives as none; the asset layer reports why.
    private static void LoadAsync<T>(string key, Action<T?> arrived) where T : class =>
        PoolerManager.RGetAsync<T>(key, (asset, _) => arrived(asset));

    /// <summary>A blocking take from the any-object pool; none, with a log line, when the asset cannot be had.</summary>
    internal static T? LoadNow<T>(SoundConfig row, string key) where T : class
    {
        try
        {
            return PoolerManager.RGet<T>(key);
        }
        catch (Exception ex) when (ex is InvalidOperationException or InvalidCastException)
        {
            LogHelper.LogWarning("sound {0}: {1} could not be loaded: {2}", row.name, key, ex.Message);
            return null;
        }
    }

    private static object? SyncLoad(SoundConfig row) =>
        row.type == SoundConfig.Normal ? LoadNow<AudioClip>(row, row.path) : LoadNow<AudioDatabase>(row, row.path);

    private void Loaded(SFXInfo info, SoundConfig row, object? asset, Action<SFXInfo?> action, bool isSync)
    {
        info.clip = asset switch
        {
            AudioClip clip => clip,
            AudioDatabase db => db.GetRandClip(),
            _ => null,
        };
        info.audios[0] = asset;
        info.paths[0] = row.path;
        configPath = row.path;
        info.mixer = default_audio;
        LoadMixer(row, default_audio, info, action, isSync);
    }

    // A record that plays nothing goes straight back to the pool (a cooldown record stays in its table).
    private static void ReturnRecord(SFXInfo info)
    {
        if (info.MaxTime == 0f) AudioHandler.sfxPool.Push(info);
    }

    // A play that found nothing to play gives back what it loaded and says so.
    private static void Abandon(SFXInfo? info, Action? failed)
    {
        if (info != null)
        {
            info.ReturnAssets();
            ReturnRecord(info);
        }
        failed?.Invoke();
    }

    public virtual void LoadMixer(SoundConfig config, AudioMixer? mixer, SFXInfo sfxInfo, Action<SFXInfo?> action, bool isSync = false)
    {
        if (string.IsNullOrEmpty(config.mixerPath))
        {
            action(sfxInfo);
            return;
        }
        void Arrived(AudioMixer? loaded)
        {
            sfxInfo.audios[1] = loaded;
            sfxInfo.paths[1] = config.mixerPath;
            configPath = config.path;
            sfxInfo.mixer = loaded;
            action(sfxInfo);
        }
        if (isSync) Arrived(LoadNow<AudioMixer>(config, config.mixerPath));
        else LoadAsync<AudioMixer>(config.mixerPath, Arrived);
    }
}
