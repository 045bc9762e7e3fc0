using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using VX.Framework;

/// <summary>
/// The sound facade, the one audio type the game names: sounds by id through the effect controller, with
/// the bookkeeping callers would otherwise repeat (one loop per id, at most three projectile loops per id,
/// the repeat check of one-shots, map ambience, fight interruption, the music and effect switches). The
/// script module supplies the instance ("FMODSoundSelector_hot"."GetInstance"); every operation is virtual.
/// <para>
/// The id tables share one pattern: an empty entry marks a request in flight, the sound object replaces
/// it when the sound starts, and a stop (or, for one-shots, the end of the sound) removes it. A request
/// that plays nothing releases its entry; an entry whose sound object was destroyed or handed out to
/// another play no longer counts.
/// </para>
/// </summary>
public partial class FMODSoundSelector
{
    public const string MusicEffectKey = "VM2-MusicEffect";
    public const string MusicVolKey = "VM2-MusicVol";

    public static FMODSoundSelector? _instance;

    public Dictionary<int, AudioHandler?> m_SoundEventDic = new();
    public Dictionary<int, AudioHandler?> m_SoundCountDic = new();
    public Dictionary<int, int> m_BulletLoopDic = new();
    public Dictionary<int, AudioHandler?> m_SFXLoopDic = new();
    public List<AudioHandler> m_mapAmbHandlers = new();
    public bool isLimite;
    public int eff;
    public int vol;

    // Per table and id: the token of the request in flight (empty entry) or the play of the stored object.
    private readonly Dictionary<(Dictionary<int, AudioHandler?> Table, int Id), int> _marks = new();
    private int _requests;

    private readonly Action<int, Vector3> _onPlay3D;
    private readonly Action<int> _onPlay2D;

    public FMODSoundSelector()
    {
        _onPlay3D = (type, pos) => Play3DVoice(type, pos);
        _onPlay2D = type => Play2DVoice(type);
    }

    /// <summary>The facade, kept for the process once the script module has given one (and initialised).</summary>
    public static FMODSoundSelector? Instance
    {
        get
        {
            if (_instance == null && AskScriptModule() is FMODSoundSelector answer)
            {
                _instance = answer;
                answer.Init();
            }
            return _instance;
        }
    }

    /// <summary>Answers in place of the script module's "FMODSoundSelector_hot"."GetInstance" (tests); none asks the module.</summary>
    internal static Func<object?>? ScriptInstanceProvider;

    private static object? AskScriptModule() =>
        ScriptInstanceProvider != null
            ? ScriptInstanceProvider()
            : ScriptModuleHost.Instance.InvokeStaticClass("FMODSoundSelector_hot", "GetInstance");

    private static SFXController? Sfx => Audio.SFX;

    // ---- set-up -------------------------------------------------------------------------------

    public virtual void Init()
    {
        eff = Prefs.GetInt(MusicEffectKey, 0);
        vol = Prefs.GetInt(MusicVolKey, 0) == 0 ? 1 : 0;
        m_musicBg = MusicBG.None;
        m_musicParam = MusicParam.None;
        m_musicStack = new Stack<(MusicBG, MusicParam)>();
        // Listening twice would play every broadcast sound twice.
        UnInit();
        EventCenter.AddListener(MyEventType.Play3DSound, _onPlay3D);
        EventCenter.AddListener(MyEventType.Play2DSound, _onPlay2D);
    }

    public virtual void UnInit()
    {
        EventCenter.RemoveListener(MyEventType.Play3DSound, _onPlay3D);
        EventCenter.RemoveListener(MyEventType.Play2DSound, _onPlay2D);
    }

    public virtual void SetLimiteEnable(bool bol) => isLimite = bol;

    /// <summary>The music and effect switches, through the mixers' snapshots over 0.1 s.</summary>
    public virtual void SetVolume(bool volume, bool effect)
    {
        var sfx = Sfx;
        if (sfx == null) return;
        if (volume && effect) sfx.GotoSnapShotNormal(0.1f);
        else if (!volume && !effect) sfx.GotoMuteAll(0.1f);
        else if (volume) sfx.GotoMuteSfx(0.1f);
        else sfx.GotoMuteMusic(0.1f);
        sfx.isMusicUnmute = volume;
        sfx.isEffectUnmute = effect;
    }

    public virtual void SetAllPitch(float pitch) => Sfx?.SetAllPitch(pitch);

    // ---- entries ------------------------------------------------------------------------------

    /// <summary>Marks a request in flight for the id and returns its token.</summary>
    private int Reserve(Dictionary<int, AudioHandler?> table, int id)
    {
        var token = ++_requests;
        table[id] = null;
        _marks[(table, id)] = -token;
        return token;
    }

    private bool IsReserved(Dictionary<int, AudioHandler?> table, int id, int token) =>
        table.TryGetValue(id, out var e) && e == null && _marks.GetValueOrDefault((table, id)) == -token;

    private void Enter(Dictionary<int, AudioHandler?> table, int id, AudioHandler h)
    {
        table[id] = h;
        _marks[(table, id)] = h.PlayId;
    }

    /// <summary>The stored sound object of the id while it still plays the sound it was stored for.</summary>
    private AudioHandler? Live(Dictionary<int, AudioHandler?> table, int id) =>
        table.TryGetValue(id, out var e) && e != null && e.IsPlay(_marks.GetValueOrDefault((table, id))) ? e : null;

    private void Forget(Dictionary<int, AudioHandler?> table, int id)
    {
        table.Remove(id);
        _marks.Remove((table, id));
    }

    /// <summary>Drops the entry only while it is still the request <paramref name="token"/> in flight.</summary>
    private void Release(Dictionary<int, AudioHandler?> table, int id, int token)
    {
        if (IsReserved(table, id, token)) Forget(table, id);
    }

    /// <summary>A tracked one-shot that ended leaves the repeat table, unless a newer play holds the id.</summary>
    internal static void ForgetRepeat(AudioHandler ended)
    {
        var facade = _instance;
        if (facade == null || !facade.m_SoundCountDic.TryGetValue(ended.id, out var e) || e != ended) return;
        facade.Forget(facade.m_SoundCountDic, ended.id);
    }

    // ---- one-shots ----------------------------------------------------------------------------

    public virtual void Play2DVoice(int type) =>
        Sfx?.Play(type, h =>
        {
            h.SetVolume(1f);
            h.spaceType = SoundSpaceType.twoD;
        }, 0f);

    public virtual void Play2DVoice(int type, bool isRepeatCheck = false, bool limitTime = false,
        Action<AudioHandler>? playCallBack = null, Action<AudioHandler>? recycleCallback = null)
    {
        var sfx = Sfx;
        if (sfx == null || Refused(type, isRepeatCheck, limitTime, out var token)) return;
        sfx.Play(type, h =>
        {
            h.SetVolume(1f);
            h.spaceType = SoundSpaceType.twoD;
            Tracked(type, h);
            playCallBack?.Invoke(h);
        }, 0f, recycleCallback, () => Release(m_SoundCountDic, type, token));
    }

    public virtual void Play3DVoice(int type, Vector3 pos) =>
        Sfx?.Play(type, h =>
        {
            h.SetVolume(1f);
            h.spaceType = SoundSpaceType.ThreeD;
            SwordHit(type, 2000f, 12000f);
        }, pos, 1f);

    public virtual void Play3DVoice(int type, Vector3 pos, float pitch = 1f, bool isRepeatCheck = false, bool limitTime = false,
        Action<AudioHandler>? playCallBack = null, Action<AudioHandler>? recycleCallback = null) =>
        PlayTracked3D(type, pos, pitch, SoundSpaceType.ThreeD, isRepeatCheck, limitTime, playCallBack, recycleCallback);

    public virtual void Play3DVoice(int type, Vector3 pos, bool randPitch, bool isRepeatCheck = false, bool limitTime = false) =>
        PlayTracked3D(type, pos, randPitch ? EngineRandom.Range(0.8f, 1.2f) : 1f, SoundSpaceType.ThreeD, isRepeatCheck, limitTime, null, null);

    public virtual void PlayMixDVoice(int type, Vector3 pos, bool isRepeatCheck = false, bool limitTime = false) =>
        PlayTracked3D(type, pos, 1f, SoundSpaceType.Mix, isRepeatCheck, limitTime, null, null);

    public virtual void Play3DVoice(int type, Transform followTarget, bool isRepeatCheck = false, bool limitTime = false,
        Action<AudioHandler>? playCallBack = null, Action<AudioHandler>? recycleCallback = null)
    {
        var sfx = Sfx;
        if (sfx == null || Refused(type, isRepeatCheck, limitTime, out var token)) return;
        sfx.Play(type, h =>
        {
            h.SetVolume(1f).SetSpatialBlend(1f);
            h.spaceType = SoundSpaceType.ThreeD;
            Tracked(type, h);
            playCallBack?.Invoke(h);
            SwordHit(type, 1400f, 12600f);
        }, followTarget, false, recycleCallback, () => Release(m_SoundCountDic, type, token));
    }

    private void PlayTracked3D(int type, Vector3 pos, float pitch, SoundSpaceType space, bool isRepeatCheck, bool limitTime,
        Action<AudioHandler>? playCallBack, Action<AudioHandler>? recycleCallback)
    {
        var sfx = Sfx;
        if (sfx == null || Refused(type, isRepeatCheck, limitTime, out var token)) return;
        sfx.Play(type, h =>
        {
            h.SetVolume(1f).SetPitch(pitch);
            h.spaceType = space;
            Tracked(type, h);
            playCallBack?.Invoke(h);
        }, pos, 1f, recycleCallback, () => Release(m_SoundCountDic, type, token));
    }

    // The repeat check (when asked for and not switched off by limitTime), then the entry in flight.
    private bool Refused(int type, bool isRepeatCheck, bool limitTime, out int token)
    {
        token = 0;
        if (isRepeatCheck && !limitTime && AddSoundCount(type)) return true;
        token = m_SoundCountDic.ContainsKey(type) ? -_marks.GetValueOrDefault((m_SoundCountDic, type)) : Reserve(m_SoundCountDic, type);
        return false;
    }

    private void Tracked(int type, AudioHandler h) => Enter(m_SoundCountDic, type, h);

    // Sword hits (1267 to 1279) feed the sword fatigue of the fight rules.
    private static void SwordHit(int type, float add, float capFrom)
    {
        if (type < 1267 || type > 1279 || Sfx is not { } sfx) return;
        sfx.tiredOfSwordSound = sfx.tiredOfSwordSound <= capFrom ? sfx.tiredOfSwordSound + add : 14000f;
    }

    /// <summary>
    /// The repeat check: true when the play must be refused because the id's last tracked play is still in
    /// flight, is shorter than 0.5 s and has not ended, or has played less than 60 % of its clip.
    /// </summary>
    public virtual bool AddSoundCount(int type)
    {
        if (!m_SoundCountDic.TryGetValue(type, out var entry)) return false;
        if (entry == null) return true;
        var live = Live(m_SoundCountDic, type);
        if (live == null)
        {
            Forget(m_SoundCountDic, type);
            return false;
        }
        var clip = live.GetClip();
        if (!live.source.IsAlive() || clip == null || clip.Length < 0.5f) return true;
        if (live.source.Time < 0.6f * clip.Length) return true;
        live.removeLimit = true;
        Forget(m_SoundCountDic, type);
        return false;
    }

    // ---- looped sounds ------------------------------------------------------------------------

    /// <summary>One 2D loop per id; a loop still fading out from a stop is replaced by the new one.</summary>
    public virtual void Play2DLoopSound(int type, float fadeIn = 0f, float endVol = 1f, Action<AudioHandler>? action = null)
    {
        var sfx = Sfx;
        if (sfx == null || !LoopFree(type)) return;
        var token = Reserve(m_SFXLoopDic, type);
        sfx.Play(type, h =>
        {
            if (!LoopArrived(type, token, h)) return;
            h.SetLoop(true).SetSpatialBlend(0f).SetFade(fadeIn, 1, 0f, endVol);
            h.spaceType = SoundSpaceType.twoD;
            action?.Invoke(h);
        }, 0f, null, () => Release(m_SFXLoopDic, type, token));
    }

    public virtual void Stop2DLoopSound(int type, float fadeOut = 0f) => StopLoop(type, fadeOut);

    public void Stop3DLoopSound(int type, float fadeOut = 0f) => StopLoop(type, fadeOut);

    public virtual void PlayLoop3DVoice(int type, Vector3 pos, SoundType soundType = SoundType.Normal, float time = -1f,
        float Volume = 1f, Action<AudioHandler>? action = null)
    {
        var sfx = Sfx;
        if (sfx == null || !LoopFree(type)) return;
        var token = Reserve(m_SFXLoopDic, type);
        sfx.Play(type, h => Loop3DStarted(type, token, h, soundType, time, Volume, action), pos, 1f, null,
            () => Release(m_SFXLoopDic, type, token));
    }

    public virtual void PlayLoop3DVoice(int type, Transform tf, SoundType soundType = SoundType.Normal, float time = -1f,
        float Volume = 1f, Action<AudioHandler>? action = null)
    {
        var sfx = Sfx;
        if (sfx == null || !LoopFree(type)) return;
        var token = Reserve(m_SFXLoopDic, type);
        sfx.Play(type, h => Loop3DStarted(type, token, h, soundType, time, Volume, action), tf, false, null,
            () => Release(m_SFXLoopDic, type, token));
    }

    private void Loop3DStarted(int type, int token, AudioHandler h, SoundType soundType, float time, float volume, Action<AudioHandler>? action)
    {
        if (!LoopArrived(type, token, h)) return;
        h.SetSpatialBlend(1f).SetLoop(true);
        SoundAdjust.Instance.AddSound(soundType, type, h);
        FadeInOrSet(h, time, volume);
        h.spaceType = SoundSpaceType.ThreeD;
        action?.Invoke(h);
    }

    // The id may start a loop: no entry, or one that is stopping, destroyed or handed out again.
    private bool LoopFree(int type)
    {
        if (!m_SFXLoopDic.TryGetValue(type, out var entry)) return true;
        if (entry == null) return false;
        var live = Live(m_SFXLoopDic, type);
        return live == null || live.isStopping;
    }

    // A loop stopped while it loaded is not started after all.
    private bool LoopArrived(int type, int token, AudioHandler h)
    {
        if (IsReserved(m_SFXLoopDic, type, token))
        {
            Enter(m_SFXLoopDic, type, h);
            return true;
        }
        h.Stop(true, 0f);
        return false;
    }

    private void StopLoop(int type, float fadeOut)
    {
        if (!m_SFXLoopDic.ContainsKey(type)) return;
        var live = Live(m_SFXLoopDic, type);
        if (live == null || live.isStopping)
        {
            Forget(m_SFXLoopDic, type);
            return;
        }
        live.SetFade(fadeOut, 0, 2f, 0f);
        live.stopTimer = fadeOut;
        live.isStopping = true;
        var play = live.PlayId;
        // The entry goes after the fade, unless a new loop of the id has taken it meanwhile.
        TweenerManager.DelayDo(fadeOut, () =>
        {
            if (m_SFXLoopDic.TryGetValue(type, out var e) && e == live && _marks.GetValueOrDefault((m_SFXLoopDic, type)) == play)
                Forget(m_SFXLoopDic, type);
        }, true);
    }

    private static void FadeInOrSet(AudioHandler h, float time, float volume)
    {
        if (time > 0f) h.SetFade(time, 1, 0f, volume);
        else h.SetVolume(volume);
    }

    /// <summary>A map-ambience emitter: any number per id, placed and shaped by the arguments.</summary>
    public virtual void PlayLoop3DMulti(int type, Vector3 pos, float maxDistance = 30f, float minDistance = 5f,
        AudioRolloffMode rolloffMode = AudioRolloffMode.Linear, float time = -1f, float Volume = 1f) =>
        Sfx?.Play(type, h =>
        {
            h.SetLoop(true).SetSpatialBlend(1f).SetPoint(pos).SetMaxDistance(maxDistance).SetMinDistance(minDistance)
                .SetRolloffMode(rolloffMode);
            FadeInOrSet(h, time, Volume);
            h.spaceType = SoundSpaceType.ThreeD;
            m_mapAmbHandlers.Add(h);
        }, 1f);

    /// <summary>Fades out and stops every map-ambience emitter of the id.</summary>
    public virtual void StopNormalSound(int type, float time = 0f)
    {
        for (var i = 0; i < m_mapAmbHandlers.Count; i++)
        {
            var h = m_mapAmbHandlers[i];
            // Gone or already stopping: dropped, and the walk goes on.
            if (!h.IsAlive() || h.IsRecycled || h.isStopping)
            {
                m_mapAmbHandlers.RemoveAt(i--);
                continue;
            }
            if (h.id != type) continue;
            h.isStopping = true;
            h.SetFade(time, 0, 2f, 0f);
            h.stopTimer = time;
            m_mapAmbHandlers.RemoveAt(i--);
        }
    }

    public virtual void PlayLoop3DTargetMulti(int type, Transform transform, float time = -1f, float Volume = 1f,
        Action<AudioHandler>? playCallBack = null, Action<AudioHandler>? recycleCallBack = null, bool randomStart = true) =>
        Sfx?.Play(type, h => MultiStarted(h, time, Volume, playCallBack, randomStart), transform, true, recycleCallBack);

    public virtual void PlayLoop3DTargetMulti(int type, Vector3 pos, float time = -1f, float Volume = 1f,
        Action<AudioHandler>? playCallBack = null, Action<AudioHandler>? recycleCallBack = null, bool randomStart = true) =>
        Sfx?.Play(type, h => MultiStarted(h, time, Volume, playCallBack, randomStart), pos, 1f, recycleCallBack);

    private static void MultiStarted(AudioHandler h, float time, float volume, Action<AudioHandler>? playCallBack, bool randomStart)
    {
        h.SetLoop(true).SetSpatialBlend(1f);
        if (randomStart && h.GetClip() is { Length: > 0f } clip)
        {
            var at = EngineRandom.Range(0f, clip.Length);
            h.SetClipPosition(at < clip.Length ? at : 0f);
        }
        FadeInOrSet(h, time, volume);
        h.spaceType = SoundSpaceType.ThreeD;
        playCallBack?.Invoke(h);
    }

    /// <summary>A projectile loop following <paramref name="trans"/>; at most three per id.</summary>
    public virtual void PlayBulletLoop(int type, Transform trans, Action<AudioHandler>? playCallBack = null)
    {
        var sfx = Sfx;
        if (sfx == null || type < 0) return;
        var count = m_BulletLoopDic.GetValueOrDefault(type);
        m_BulletLoopDic[type] = count;
        if (count >= 3) return;
        m_BulletLoopDic[type] = count + 1;
        sfx.Play(type, h =>
        {
            h.SetSpatialBlend(1f).SetLoop(true);
            h.spaceType = SoundSpaceType.ThreeD;
            if (h.GetClip() is { Length: >= 1f } clip) h.SetClipPosition(EngineRandom.Range(0f, clip.Length - 0.5f));
            h.SetFade(0.5f, 1, 0f, 1f).SetPitch(EngineRandom.Range(0.9f, 1.1f));
            playCallBack?.Invoke(h);
        }, trans, false, null, () => CountDown(type));
    }

    public virtual void StopBulletLoop(int type, AudioHandler? handler)
    {
        if (!handler.IsAlive() || handler.isStopping) return;
        handler.Stop(true, 0.3f);
        CountDown(type);
    }

    private void CountDown(int type)
    {
        if (!m_BulletLoopDic.TryGetValue(type, out var count)) return;
        if (count - 1 <= 0) m_BulletLoopDic.Remove(type);
        else m_BulletLoopDic[type] = count - 1;
    }

    // ---- fight interruption -------------------------------------------------------------------

    public virtual void BreakBattleSFX(Dictionary<AudioHandler, int> sounds_breakByDeath, Dictionary<AudioHandler, int>? sounds_breakByDizzy = null)
    {
        if (sounds_breakByDizzy != null)
        {
            LogHelper.Log("sound dizzy");
            foreach (var h in sounds_breakByDizzy.Keys)
            {
                sounds_breakByDeath.Remove(h);
                Interrupt(h);
            }
            sounds_breakByDizzy.Clear();
            return;
        }
        foreach (var h in sounds_breakByDeath.Keys) Interrupt(h);
        sounds_breakByDeath.Clear();
    }

    private static void Interrupt(AudioHandler h)
    {
        if (!h.IsAlive() || !h.IsPlaying) return;
        h.SetRecycleCallBack(null);
        h.Stop(true, 0.3f);
    }

    public virtual void BreakBattleLoopSFX(Dictionary<AudioHandler, int> loopSounds_break)
    {
        foreach (var h in loopSounds_break.Keys)
            if (h.IsAlive()) h.Stop(true, 0.3f);
        loopSounds_break.Clear();
    }

    protected virtual void PlayerBgm(int floorSceneType) { }

    internal static void Reset()
    {
        _instance = null;
        ScriptInstanceProvider = null;
    }
}
