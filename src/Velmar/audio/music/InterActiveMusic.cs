namespace VX.Framework;

/// <summary>
/// Decides which interactive-music sequence plays. Called sequences wait in a queue; the first starts at
/// the player's next step, every later one waits for the playing sequence's out window and replaces it on
/// that boundary while the old one fades its tracks out. Stingers are laid over the music on the next beat.
/// Calling a sequence stops the facade's looped music, and the facade's looped music stops this player, so
/// the two never play together. Main thread only; stepped while it is in its music creator's player list.
/// </summary>
public class InterActiveMusic
{
    private const string NotValidated = "sound {0} :这个序列没有初始化，或参数错误初始化不成功！使用IAInitBiuldSq()初始化";
    private const string Stopping = "sound 互动音乐播放器正在停止";

    public bool isStopping;
    public Queue<IASequence> IAWaiteQueue = new();
    public Queue<IASequence> IAplayingQueue = new();
    public List<IASequence> IAStinger = new();
    private List<IASequence> IASQWaitToStop = new();
    public bool needToRemove;
    private IASequence? lastSQ;
    private readonly IAMusicCreator? _creator;

    public InterActiveMusic() { }

    /// <summary>The player of <paramref name="creator"/>, which steps it.</summary>
    internal InterActiveMusic(IAMusicCreator creator) => _creator = creator;

    /// <summary>Sequences fading out after a switch, still stepped until their fade-out time has passed.</summary>
    internal IReadOnlyList<IASequence> FadingOut => IASQWaitToStop;

    private IAMusicCreator? Creator => _creator ?? Audio.IAMusicIns;

    /// <summary>Queues a validated sequence; for a switch sequence, <paramref name="trackIdxs"/> start audible (none given: track 0).</summary>
    public virtual void IACallMusicSq(IASequence sq, int[]? trackIdxs = null)
    {
        if (isStopping)
        {
            LogHelper.Log("sound {0} 正在停止，稍后再call", sq.name);
            return;
        }
        if (IAWaiteQueue.Contains(sq) || (IAplayingQueue.Contains(sq) && IAWaiteQueue.Count == 0))
        {
            LogHelper.Log("sound {0} 已有了，勿call", sq.name);
            return;
        }
        if (!sq.initialed)
        {
            LogHelper.Log(NotValidated, sq.name);
            return;
        }
        var creator = Creator;
        if (creator == null)
        {
            LogHelper.LogWarning("sound {0}: there is no music creator to play it (the audio root has none)", sq.name);
            return;
        }
        if (sq == lastSQ) LogHelper.Log("sound 刚call了 {0} 必须间隔一个序列才能再次call", sq.name);

        if (!creator.InteractiveMusicList.Contains(this)) creator.InteractiveMusicList.Add(this);
        needToRemove = false;
        IAWaiteQueue.Enqueue(sq);
        lastSQ = sq;
        if (sq.isSwitch)
        {
            sq.switchIdxs.Clear();
            if (trackIdxs != null) sq.switchIdxs.AddRange(trackIdxs);
            else sq.switchIdxs.Add(0);
        }
        FMODSoundSelector.Instance?.GiveWayToInteractiveMusic();
    }

    /// <summary>Fades all interactive music out over <paramref name="outTime"/> seconds and empties the player; calls are refused meanwhile.</summary>
    public virtual void IAStopMusic(float outTime)
    {
        if (isStopping)
        {
            LogHelper.Log(Stopping);
            return;
        }
        IAWaiteQueue.Clear();
        IAStinger.Clear();
        isStopping = true;
        foreach (var sq in IAplayingQueue) sq.StopSq(outTime);
        foreach (var sq in IAplayingQueue)
            foreach (var h in sq.SoundingBlocks())
                h.stopTimer = outTime;
        TweenerManager.DelayDo(outTime, () =>
        {
            isStopping = false;
            IAplayingQueue.Clear();
            Creator?.InteractiveMusicList.Remove(this);
        }, true);
    }

    /// <summary>Gives the playing switch sequence a new audible track set, fading over <paramref name="fadeTime"/> seconds.</summary>
    public virtual void IASwitchSQ(int[] trackIdxs, float fadeTime)
    {
        if (isStopping)
        {
            LogHelper.Log(Stopping);
            return;
        }
        if (IAplayingQueue.Count == 1)
        {
            var only = IAplayingQueue.Peek();
            if (only.isSwitch && !only.isOuting) only.SwitchSq(trackIdxs, fadeTime);
        }
        else if (IAplayingQueue.Count == 2)
        {
            var second = IAplayingQueue.ElementAt(1);
            if (second.isSwitch && !second.isOuting) second.SwitchSq(trackIdxs, fadeTime);
        }
    }

    /// <summary>Adds a validated stinger for the next beat of the playing sequence.</summary>
    public virtual void IACallStinger(IASequence sq)
    {
        if (isStopping) LogHelper.Log(Stopping);
        else if (IAplayingQueue.Count == 0) LogHelper.Log("sound 没序列在播，无法插播");
        else if (!sq.initialed) LogHelper.Log(NotValidated, sq.name);
        else if (IAStinger.Contains(sq)) LogHelper.Log("sound {0} : 已经有这条stinger了", sq.name);
        else IAStinger.Add(sq);
    }

    /// <summary>Keeps a stopped sequence stepped while it fades out, for its longest fade-out.</summary>
    internal virtual void IASendSQToFadeOut(IASequence sq)
    {
        sq.tweenerWaitToStopSq?.Kill();
        if (!IASQWaitToStop.Contains(sq)) IASQWaitToStop.Add(sq);
        sq.tweenerWaitToStopSq = TweenerManager.DelayDo(sq.maxFadeOut, () => sq.isOuting = false, true);
    }

    /// <summary>The per-frame step, with the length of a pause that has just ended (0 in ordinary frames).</summary>
    public virtual void IAMusicUpdate(float pauseOffset)
    {
        for (var i = IASQWaitToStop.Count - 1; i >= 0; i--)
        {
            var fading = IASQWaitToStop[i];
            if (fading.isOuting) fading.UpdateSq(pauseOffset);
            else IASQWaitToStop.RemoveAt(i);
        }

        if (IAplayingQueue.Count > 0)
        {
            var head = IAplayingQueue.Peek();
            if (head.allowStinger && IAStinger.Count > 0)
            {
                using (MusicClock.At(head.beatMark))
                    foreach (var stinger in IAStinger)
                        head.StartStinger(stinger);
                IAStinger.Clear();
            }
            foreach (var sq in IAplayingQueue) sq.UpdateSq(pauseOffset);
            if (IAplayingQueue.Count != 1) return;

            if (IAWaiteQueue.Count > 0)
            {
                if (!head.allowOut || head.isOuting) return;
                LogHelper.Log("sound 开始切换");
                using (MusicClock.At(head.outMark)) SwitchTo(head, IAWaiteQueue.Peek());
                return;
            }
            if (head.loopTimes <= 0) return;
            if (head.SQTimer < (double)head.length * head.loopTimes) return;
            IAplayingQueue.Dequeue();
        }
        else
        {
            IAStinger.Clear();
            if (IAWaiteQueue.Count > 0)
            {
                var next = IAWaiteQueue.Dequeue();
                IAplayingQueue.Enqueue(next);
                next.InitialSq();
                if (!next.StartSq(false)) IAplayingQueue.Dequeue();
                return;
            }
        }
        needToRemove = true;
    }

    /// <summary>The playing <paramref name="head"/> fades out while <paramref name="next"/> starts, as of the boundary.</summary>
    private void SwitchTo(IASequence head, IASequence next)
    {
        var keptSet = head.isSwitch ? head.switchIdxs.ToArray() : null;
        if (IASQWaitToStop.Remove(next))
        {
            // Played and stopped a short while ago: what still sounds of it goes quickly.
            next.tweenerWaitToStopSq?.Kill();
            foreach (var h in next.SoundingBlocks())
            {
                h.SetFade(0.5f, 0, 2f, 0f);
                h.stopTimer = 0.5f;
            }
        }
        if (keptSet != null && next.isSwitch)
        {
            next.switchIdxs.Clear();
            next.switchIdxs.AddRange(keptSet);
        }
        head.StopSq();
        head.isOuting = true;
        IAplayingQueue.Dequeue();
        IASendSQToFadeOut(head);
        next.InitialSq();
        next.StartSq(false);
        IAplayingQueue.Enqueue(IAWaiteQueue.Dequeue());
    }
}
