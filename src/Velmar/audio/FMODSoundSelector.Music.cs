using Platform.Engine;
using VX.Framework;

/// <summary>
/// The music side of the facade: looped background music by id (a start fades the other loops out and
/// stops the interactive music), the five combo layers of which one is audible, the blocks of the
/// interactive music, and the music kind with its save-and-restore stack, which the script module reads.
/// </summary>
public partial class FMODSoundSelector
{
    public const int ComboLayerFirst = 1204;

    public int currBgMusic;
    protected MusicBG m_musicBg = MusicBG.None;
    protected MusicParam m_musicParam = MusicParam.None;
    protected Stack<(MusicBG, MusicParam)> m_musicStack = new();
    protected float[] musicParams = { 0f, 0.3f, 0f, 3f, 6f, 9f, 0f, 0.3f, 0.6f, 0f, 1f, 0f, 1f, 2f, 3f, 4f };

    /// <summary>The music kind last set, for the script module.</summary>
    public MusicBG CurrentMusicBG => m_musicBg;

    // ---- looped music -------------------------------------------------------------------------

    /// <summary>
    /// Starts the looped music <paramref name="type"/>, fading it in over <paramref name="time"/> to
    /// <paramref name="Volume"/>; once it plays, every other looped music fades out over 1 s. The music
    /// asked for last wins, whatever order the loads finish in. <paramref name="speed"/> is not used.
    /// </summary>
    public virtual void StartLoopMusic(int type, float time = 0f, float speed = 1f, float Volume = 1f, bool isRand = false,
        SoundType soundType = SoundType.Normal)
    {
        currBgMusic = type;
        if (m_SoundEventDic.ContainsKey(type)) return;
        var sfx = Sfx;
        if (sfx == null) return;
        var token = Reserve(m_SoundEventDic, type);
        LogHelper.Log("sound music play");
        sfx.Play(type, m => MusicStarted(type, token, m, time, Volume, isRand, soundType), 0f, null,
            () => Release(m_SoundEventDic, type, token));
    }

    private void MusicStarted(int type, int token, AudioHandler m, float time, float volume, bool isRand, SoundType soundType)
    {
        m.SetLoop(true).SetSpatialBlend(0f);
        var mine = IsReserved(m_SoundEventDic, type, token);
        if (!m.IsAlive())
        {
            if (mine) Forget(m_SoundEventDic, type);
            return;
        }
        // Superseded by a newer music, or a second start of the same id already holds it.
        if (type != currBgMusic || (!mine && m_SoundEventDic.ContainsKey(type)))
        {
            m.Stop(true, 0f);
            if (mine) Forget(m_SoundEventDic, type);
            return;
        }
        FadeInOrSet(m, time, volume);
        if (mine) Forget(m_SoundEventDic, type);
        m.isMusic = true;
        var others = new List<int>();
        foreach (var id in m_SoundEventDic.Keys)
            if (Live(m_SoundEventDic, id) is { isStopping: false }) others.Add(id);
        foreach (var id in others) StopLoopMusic(id, 1f, SoundType.Normal);
        if (!m_SoundEventDic.ContainsKey(type)) Enter(m_SoundEventDic, type, m);
        StopInteractiveMusic();
        SoundAdjust.Instance.AddSound(soundType, type, m);
        if (isRand && m.GetClip() is { Length: > 5f } clip && m.source.IsAlive())
            m.source.TimeSamples = (int)(EngineRandom.Range(0f, clip.Length - 5f) * clip.Frequency);
        m.spaceType = SoundSpaceType.twoD;
        LogHelper.Log("sound play {0}", m.SceneObject.Name);
    }

    /// <summary>The interactive music gives way to looped music (a 0.1 s fade).</summary>
    partial void StopInteractiveMusic();

    public virtual void StopLoopMusic(int type, float time = 0f, SoundType soundType = SoundType.Normal)
    {
        if (!m_SoundEventDic.ContainsKey(type)) return;
        var live = Live(m_SoundEventDic, type);
        Forget(m_SoundEventDic, type);
        if (live == null || live.isStopping) return;
        SoundAdjust.Instance.RemoveSound(soundType, type);
        live.isStopping = true;
        if (time > 0f)
        {
            live.SetFade(time, 0, 2f, 0f);
            live.stopTimer = time;
        }
        else live.Stop(true, 0f);
    }

    public virtual void StopAllMusic()
    {
        StopMusic();
        foreach (var id in m_SoundEventDic.Keys.ToArray()) StopLoopMusic(id, 0.5f, SoundType.Normal);
    }

    // ---- combo layers -------------------------------------------------------------------------

    public virtual void ChangeMusicParam(MusicParam param, int combo = 0)
    {
        if (param is MusicParam.State or MusicParam.Combo) ChangeGlobalMusicParam(param, combo);
        else ChangeLocalMusicParam(param);
    }

    /// <summary>Keeps the one combo layer (1204 to 1208) of the combo count audible; State changes nothing.</summary>
    protected virtual void ChangeGlobalMusicParam(MusicParam param, int combo)
    {
        if (param != MusicParam.Combo || Sfx is not { } sfx) return;
        var c = Math.Min(combo, 200);
        var layer = c switch
        {
            >= 0 and < 20 => 0,
            >= 20 and < 50 => 1,
            >= 50 and < 80 => 2,
            >= 80 and < 120 => 3,
            _ => 4,
        };
        for (var i = 0; i < 5; i++) sfx.SetVolume(ComboLayerFirst + i, i == layer ? 1f : 0f);
    }

    protected virtual void ChangeLocalMusicParam(MusicParam param) { }

    public virtual void PlayStateMusicBg(int state) => ChangeGlobalMusicParam(MusicParam.State, state);

    public virtual void PlayStateMusicBg(int state, MusicBG bg)
    {
        ChangeGlobalMusicParam(MusicParam.State, state);
        PlayMusicBG(bg, MusicParam.None);
    }

    public virtual void ChangeAttackState(int state) { }

    // ---- music kind and stack -----------------------------------------------------------------

    public virtual void PlayMusicBG(MusicBG type, MusicParam param) => m_musicBg = type;

    public virtual void SaveCurrentMusic() => m_musicStack.Push((m_musicBg, m_musicParam));

    public virtual void LoadMusic()
    {
        if (m_musicStack.Count == 0)
        {
            LogHelper.LogError("背景音乐栈为空");
            return;
        }
        var (kind, param) = m_musicStack.Pop();
        m_musicBg = MusicBG.None;
        PlayMusicBG(kind, param);
    }

    public virtual void ChangeStateOnSomeMusicBg(int state, MusicBG bg)
    {
        if (bg == m_musicBg)
        {
            PlayStateMusicBg(state);
            return;
        }
        m_musicBg = MusicBG.None;
        StopMusic();
    }

    public virtual void StopMusic() { }

    // ---- interactive-music blocks -------------------------------------------------------------

    /// <summary>Plays one block once, from <paramref name="pos"/> seconds, fading from start to end volume.</summary>
    public virtual void IAStartMusic(IABlock block, float time = 0f, float endVolume = 1f, float startVolume = 0f,
        SoundType soundType = SoundType.Normal, float pos = 0f)
    {
        if (block.isBlank) return;
        // The music engine dates each start it makes; the sound begins on that sample, also when it is
        // ready sooner or later. A call from anywhere else plays at once.
        var at = block.playAt;
        block.playAt = double.NaN;
        Sfx?.Play(block.sourceID, m =>
        {
            block.Bind(m);
            if (!double.IsNaN(at) && m.source.IsAlive()) m.source.PlayScheduled(at);
            m.SetLoop(false).SetSpatialBlend(0f).SetClipPosition(pos);
            if (!m.IsAlive())
            {
                LogHelper.Log("sound:block play error");
                return;
            }
            m.SceneObject.Name = block.name;
            m.isMusic = true;
            m.spaceType = SoundSpaceType.twoD;
            // A fade carried on from the pass before may fall as well as rise; one with nothing to move plays at its level.
            if (time > 0f && startVolume != endVolume) m.SetFade(time, startVolume < endVolume ? 1 : 0, startVolume, endVolume);
            else m.SetVolume(endVolume);
        }, 0f);
    }

    public virtual void IASwitchFade(IABlock block, float time, float endVolume, float startVolume, bool isStop)
    {
        var m = block.blockAudioHandler;
        if (block.isBlank || !m.IsAlive()) return;
        m.SetFade(time, startVolume < endVolume ? 1 : 0, startVolume, endVolume);
        if (!isStop) return;
        m.stopTimer = time;
        m.isStopping = true;
    }
}
