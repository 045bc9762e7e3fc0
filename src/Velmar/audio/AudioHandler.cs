using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Tween;

namespace VX.Framework;

/// <summary>
/// A pooled sound object: one "[AudioHandler]" scene object with one audio source. Taken with
/// <see cref="Allocate"/>, configured through chained setters, played, and put back by a stop or by
/// <see cref="Recycle"/>; never created or destroyed one by one. Every allocation starts a new play
/// (<see cref="PlayId"/>): delayed work (a recycle after a fade, a fade flag, a delayed mute) carries the
/// play it was meant for and does nothing once the object has been handed out again.
/// </summary>
#pragma warning disable CA1036 // sound objects order by weight for the voice limiter; equality stays identity
public class AudioHandler : Behaviour, IComparable<AudioHandler>
#pragma warning restore CA1036
{
    public SoundSpaceType spaceType;
    public new string Name = "";
    public float stopTimer = -10f;
    public int id;
    public string configPath = "";
    public SFXInfo? sFXInfo;
    public AudioSource? source;
    public TweenHandle? DotIn;
    public TweenHandle? DotOut;
    public bool isMusic;
    public bool isStopping;
    protected bool isPaused;
    protected Transform? followTarget;
    protected bool autoRecycle = true;
    public bool IsRecycled;
    public Action<AudioHandler>? onRecycle;
    public bool removeLimit;
    public bool isFadingOut;
    public bool isFadingIn;
    protected SceneObject? cameraPointer;

    protected static Stack<AudioHandler> pool = new();
    public static Stack<SFXInfo> sfxPool = new();

    /// <summary>The volume the voice limiter faded this play out from; −1 when it did not.</summary>
    internal float limiterVolume = -1f;

    private float _weight = 1f;

    // Paused while it played: the end-of-play test leaves it alone until it is resumed.
    private bool _held;
    private static int _plays;

    public float weight
    {
        get => _weight;
        set => _weight = value;
    }

    /// <summary>Which allocation this is; changes every time the object is taken from the pool.</summary>
    public int PlayId { get; private set; }

    public float Volume => source.IsAlive() ? source.Volume : 0f;
    public bool IsPlaying => source.IsAlive() && source.IsPlaying;
    public bool IsLoop => source.IsAlive() && source.Loop;

    public bool IsPaused
    {
        get => isPaused;
        set
        {
            if (value == isPaused) return;
            isPaused = value;
            _held = value && IsPlaying;
            Hold(source, value);
        }
    }

    /// <summary>Pauses or resumes a live source.</summary>
    internal static void Hold(AudioSource? source, bool paused)
    {
        if (!source.IsAlive()) return;
        if (paused) source.Pause();
        else source.UnPause();
    }

    public static int CacheCount => pool.Count;

    /// <summary>True while this object still carries the play <paramref name="playId"/>.</summary>
    public bool IsPlay(int playId) => this.IsAlive() && !IsRecycled && PlayId == playId;

    // ---- pool ---------------------------------------------------------------------------------

    /// <summary>An idle sound object, or a new one; reset, silent (volume 0) and at the world origin.</summary>
    public static AudioHandler Allocate()
    {
        AudioHandler? handler = null;
        // Objects destroyed with their parent while idle are dropped here.
        while (pool.Count > 0 && handler == null)
        {
            var idle = pool.Pop();
            if (idle.IsAlive() && idle.source.IsAlive()) handler = idle;
        }
        if (handler != null)
        {
            handler.IsRecycled = false;
            handler.SceneObject.SetActive(true);
        }
        else
        {
            var so = new SceneObject("[AudioHandler]");
            handler = so.AddComponent<AudioHandler>();
            handler.SetSource(so.AddComponent<AudioSource>());
        }
        handler.PlayId = ++_plays;
        handler.DotOut?.Kill();
        handler.DotIn?.Kill();
        handler.onRecycle = null;
        var s = handler.source!;
        s.Mute = false;
        s.Time = 0f;
        s.Volume = 0f;
        s.SpatialBlend = 0f;
        handler.Transform.Position = Vector3.Zero;
        handler._weight = 1f;
        handler.isFadingOut = handler.isFadingIn = handler.removeLimit = handler.isMusic = handler.isStopping = false;
        handler.stopTimer = -10f;
        handler.limiterVolume = -1f;
        handler.spaceType = SoundSpaceType.twoD;
        handler.Name = "";
        return handler;
    }

    /// <summary>Puts a sound object back into the pool and gives back the assets of its play.</summary>
    public static void Recycle(AudioHandler handler)
    {
        if (handler.IsRecycled)
        {
            LogHelper.Log("sound 重复回收过滤 {0}", handler.Name);
            return;
        }
        handler.OnRecycle();
        handler.IsRecycled = true;
        pool.Push(handler);
        var info = handler.sFXInfo;
        if (info == null) return;
        // Each loaded asset goes back once, also when a cooldown record is shared by several plays.
        info.ReturnAssets();
        // A recycle never makes a root: one that is gone keeps no cooldown table.
        var sfx = Audio.Current?.sfx;
        if (sfx == null || !sfx.SfxTimerDict.TryGetValue(info.name, out var kept) || kept != info) sfxPool.Push(info);
        handler.sFXInfo = null;
    }

    /// <summary>Destroys every idle sound object's component and empties the pool.</summary>
    public static void Release()
    {
        foreach (var idle in pool)
            if (idle.IsAlive()) DestroyNow(idle);
        pool.Clear();
    }

    internal static void ResetPools()
    {
        pool.Clear();
        sfxPool.Clear();
    }

    // ---- life ---------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (IsRecycled) return;
        if (stopTimer > 0f) stopTimer -= FrameClock.UnscaledDeltaTime;
        if (stopTimer <= 0f && stopTimer > -5f && IsPlaying) Stop(true, 0f);
        if (spaceType == SoundSpaceType.Mix && FightPlayer() is { } player)
        {
            var d = Vector3.Distance(Transform.Position, player.Position);
            SetSpatialBlend(d <= 2f ? 0f : (d - 2f) / 6f);
        }
        if (followTarget.IsAlive()) Transform.Position = followTarget.Position;
        // A one-shot paused while it played is held, not ended.
        if (source.IsAlive() && !source.IsPlaying && !source.Loop && !IsRecycled && !_held)
        {
            Stop(true, 0f);
            if (!removeLimit) FMODSoundSelector.ForgetRepeat(this);
        }
    }

    internal static Transform? FightPlayer()
    {
        var player = GameManager.Instance?.GetFightPlayer();
        return player.IsAlive() ? player : null;
    }

    public virtual int CompareTo(AudioHandler? other) => other == null ? 1 : _weight.CompareTo(other._weight);

    /// <summary>
    /// Stops the sound: with a fade-out, the stop timer finishes it; then, with auto-recycling, the object
    /// goes back to the pool (after the stop timer when one runs).
    /// </summary>
    public virtual void Stop(bool isRecycle = true, float fadeout = 0f)
    {
        if (!source.IsAlive()) return;
        if (source.Clip != null && source.IsPlaying)
        {
            isStopping = true;
            if (fadeout > 0f)
            {
                SetFade(fadeout, 0, 2f, 0f);
                stopTimer = fadeout;
                return;
            }
            source.Stop();
        }
        if (!autoRecycle || !isRecycle) return;
        if (stopTimer <= 0f) Recycle(this);
        else
        {
            var play = PlayId;
            TweenerManager.DelayDo(stopTimer, () =>
            {
                if (IsPlay(play)) Recycle(this);
            }, true);
        }
    }

    public virtual void OnRecycle()
    {
        var callback = onRecycle;
        onRecycle = null;
        callback?.Invoke(this);
        SceneObject.SetActive(false);
        followTarget = null;
        _held = false;
        Transform.Position = Vector3.Zero;
        if (source.IsAlive())
        {
            source.Clip = null;
            source.OutputGroup = null;
            source.Loop = false;
            source.Volume = 1f;
            source.Priority = 128;
            source.Pitch = 1f;
            source.StereoPan = 0f;
            source.SpatialBlend = 0f;
            source.DopplerLevel = 0f;
            source.MinDistance = 1f;
            source.MaxDistance = 500f;
        }
        stopTimer = -10f;
    }

    // ---- setters (each returns the object, so that calls chain) --------------------------------

    public virtual AudioHandler SetName(string name)
    {
        Name = name;
        return this;
    }

    public virtual AudioHandler SetWeight(float value)
    {
        _weight = value < 0f ? 0f : value > 1f ? 1f : value;
        return this;
    }

    public virtual AudioHandler DetectDistanceLimit(Vector3 position, bool isFight = false)
    {
        // Weights compare in double: a weight of 0.8f (0.80000001) is not below 0.8.
        if (!isFight || !(_weight < 0.8) || !source.IsAlive()) return this;
        var gm = GameManager.Instance;
        var n = gm?.GetMonsterNum() ?? 0;
        var threshold = n >= 16 ? 1.5f : n >= 11 ? 2f : n >= 6 ? 3f : 0f;
        if (threshold == 0f || FightPlayer() is not { } player) return this;
        if (Vector3.Distance(position, player.Position) > threshold) source.Mute = true;
        return this;
    }

    public virtual AudioHandler Play()
    {
        SceneObject.SetActive(true);
        if (Log.isLogEnable)
        {
            var clip = source.IsAlive() ? source.Clip : null;
            SceneObject.Name = "AudioHandler - " + (clip?.Name ?? "null");
            NotiCenter.DispatchEvent(Log.TipEvent, new Platform.Json.JsonData("播放 " + (clip?.Name ?? "--")));
        }
        if (source.IsAlive()) source.Play();
        return this;
    }

    public virtual AudioHandler SetSource(AudioSource audioSource)
    {
        source = audioSource;
        if (audioSource.IsAlive()) audioSource.DopplerLevel = 0f;
        return this;
    }

    public virtual AudioHandler SetClip(AudioClip? clip)
    {
        if (source.IsAlive()) source.Clip = clip;
        return this;
    }

    public virtual AudioClip? GetClip() => source.IsAlive() ? source.Clip : null;

    public virtual AudioSource? GetAudioSource() => source;

    public virtual AudioHandler SetOutput(AudioMixerGroup? group)
    {
        if (source.IsAlive()) source.OutputGroup = group;
        return this;
    }

    public virtual AudioHandler SetClipPosition(float pos)
    {
        if (!source.IsAlive()) return this;
        var length = source.Clip?.Length ?? 0f;
        if (source.Clip != null && pos < length) source.Time = pos;
        else LogHelper.Log("sound {0}设置进度发生错误,pos:{1},length:{2}", Name, pos, length);
        return this;
    }

    public virtual AudioHandler SetLoop(bool loop)
    {
        if (source.IsAlive()) source.Loop = loop;
        return this;
    }

    public virtual AudioHandler SetVolume(float volume)
    {
        if (source.IsAlive()) source.Volume = volume;
        return this;
    }

    /// <summary>Fades from the present volume to <paramref name="volume"/> over <paramref name="time"/> seconds.</summary>
    public virtual AudioHandler SetVolume(float volume, float time)
    {
        var current = Volume;
        return SetFade(time, current < volume ? 1 : 0, current, volume);
    }

    public virtual AudioHandler GetVolume(out float volume)
    {
        volume = Volume;
        return this;
    }

    public virtual AudioHandler SetPitch(float pitch)
    {
        if (source.IsAlive()) source.Pitch = pitch;
        return this;
    }

    /// <summary>Tweens the pitch on the default (scaled) timing and returns that tween.</summary>
    public virtual TweenHandle? SetPitch(float pitch, float time)
    {
        var s = source;
        if (!s.IsAlive()) return null;
        return Tweens.To(() => s.Pitch, p =>
        {
            if (s.IsAlive()) s.Pitch = p;
        }, pitch, time).SetTarget(this);
    }

    public virtual AudioHandler SetSpatialBlend(float blend)
    {
        if (source.IsAlive()) source.SpatialBlend = blend;
        return this;
    }

    public virtual AudioHandler SetFollowTarget(Transform? target)
    {
        followTarget = target;
        return this;
    }

    public virtual AudioHandler SetPriority(int priority)
    {
        if (source.IsAlive()) source.Priority = priority;
        return this;
    }

    public virtual AudioHandler SetStereoPan(float pan)
    {
        if (source.IsAlive()) source.StereoPan = pan;
        return this;
    }

    /// <summary>Mutes, except a sound of weight 0.9 or more (compared in double, so 0.9f itself mutes).</summary>
    public virtual AudioHandler SetMute(bool mute)
    {
        if (source.IsAlive()) source.Mute = mute && !(_weight >= 0.9);
        return this;
    }

    public virtual AudioHandler SetPause(bool pause)
    {
        IsPaused = pause;
        return this;
    }

    public virtual AudioHandler SetPoint(Vector3 position)
    {
        Transform.Position = position;
        return this;
    }

    public virtual AudioHandler SetMinDistance(float distance)
    {
        if (source.IsAlive()) source.MinDistance = distance;
        return this;
    }

    public virtual AudioHandler SetMaxDistance(float distance)
    {
        if (source.IsAlive()) source.MaxDistance = distance;
        return this;
    }

    public virtual AudioHandler SetRolloffMode(AudioRolloffMode mode)
    {
        if (source.IsAlive()) source.RolloffMode = mode;
        return this;
    }

    public virtual AudioHandler SetAutoRecycle(bool value)
    {
        autoRecycle = value;
        return this;
    }

    public virtual AudioHandler SetRecycleCallBack(Action<AudioHandler>? callback)
    {
        onRecycle = callback;
        return this;
    }

    /// <summary>
    /// A linear volume fade on unscaled time. <paramref name="IO"/> 1 fades in (to <paramref name="targetVal"/>,
    /// or 1 when it is 2), 0 fades out (to it, or 0 when it is 2); a start value of 2 is the present volume.
    /// A fade that would not move in its direction, any other IO, or an object without a clip does nothing.
    /// </summary>
    public virtual AudioHandler SetFade(float fadeTime, int IO, float startVal = 2f, float targetVal = 2f)
    {
        var s = source;
        if (!s.IsAlive() || s.Clip == null) return this;
        var start = startVal == 2f ? s.Volume : startVal;
        float end;
        if (IO == 1)
        {
            end = targetVal == 2f ? 1f : targetVal;
            if (!(start < end)) return this;
        }
        else if (IO == 0)
        {
            end = targetVal == 2f ? 0f : targetVal;
            if (!(end < start)) return this;
        }
        else return this;

        DotOut?.Kill();
        DotIn?.Kill();
        var fade = Tweens.To(() => s.Volume, v =>
        {
            if (s.IsAlive()) s.Volume = v;
        }, end, fadeTime).From(start).SetEase(Ease.Linear).SetUnscaled().SetTarget(this);
        var fadingIn = IO == 1;
        if (fadingIn) DotIn = fade;
        else DotOut = fade;
        isFadingIn = fadingIn;
        isFadingOut = !fadingIn;
        var play = PlayId;
        TweenerManager.DelayDo(fadeTime, () =>
        {
            if (!IsPlay(play)) return;
            if (fadingIn) isFadingIn = false;
            else isFadingOut = false;
        }, true);
        return this;
    }

    public virtual void DebugSoundDistance()
    {
        if (!Log.isLogEnable || !source.IsAlive()) return;
        var listenerPos = Audio.GetListenerPos();
        var here = Transform.Position;
        if (FightPlayer() is { } player)
            LogHelper.Log("[Sound] {0} ---- 最大距离：{1}  最小距离：{2} 距离Listener：{3} 距离玩家：{4}", Name, source.MaxDistance,
                source.MinDistance, Vector3.Distance(here, listenerPos), Vector3.Distance(here, player.Position));
        else if (cameraPointer.IsAlive())
            LogHelper.Log("[Sound] {0} ---- 最大距离：{1}  最小距离：{2} 距离Listener：{3}", Name, source.MaxDistance,
                source.MinDistance, Vector3.Distance(here, listenerPos));
    }
}
