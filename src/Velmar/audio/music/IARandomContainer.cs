using Platform.Engine;

namespace VX.Framework;

/// <summary>
/// One step of a track: in each pass it starts <see cref="randomNum"/> different blocks picked at random,
/// together; after <see cref="loopTimes"/> passes it hands over to the next container of its track. A fade
/// that would outlast the pass is cut at the pass end and its rest carried into what follows. Containers and
/// blocks are shared by reference, timers and picks included.
/// </summary>
public class IARandomContainer
{
    private const float PassGuard = 0.5f;

    public List<IABlock> blocks = new();
    public float length;
    public int loopTimes = 1;
    public float tempo = 120f;
    public int randomNum = 1;
    public string name = "rdct_";
    public int stateNum = -1;
    public IASequence? fatherSq;
    public int blockIndex;
    /// <summary>The container's clock (seconds); runs on across its passes.</summary>
    public double randomTimer;
    private double randomTimerStartTime;
    public float startVolume = 1f;
    public float endVolume = 1f;
    public float fadeTime;
    public float nextFadeTime;
    private float limitTimer;
    private double limitTimerStartTime;
    public List<int> randIdxNums = new();
    private bool isSendPara;
    private int RdctPastLoopTimes;

    public IARandomContainer() { }

    public IARandomContainer(int loopTimes, float tempo, int randomNum = 1, string name = "", int stateNum = -1)
    {
        this.loopTimes = loopTimes;
        this.tempo = tempo;
        this.randomNum = randomNum;
        this.name = "rdct_" + name;
        this.stateNum = stateNum;
    }

    public float GetLength() => length;

    public float GetLoopTimes() => loopTimes;

    /// <summary>The position reduced into one pass.</summary>
    public virtual float GetBlockStartPos(float rdStartPos)
    {
        if (!(length > 0f) || rdStartPos < length) return rdStartPos;
        return rdStartPos - length * MathF.Floor(rdStartPos / length);
    }

    /// <summary>Cuts the current fade at the end of the pass that <paramref name="_rdStartPos"/> lies in; the rest goes to <see cref="nextFadeTime"/>.</summary>
    public virtual void DealWithFadetime(float _rdStartPos)
    {
        var a = Math.Abs(fadeTime);
        var rem = length - _rdStartPos;
        if (a == 0f || a <= rem)
        {
            nextFadeTime = 0f;
            return;
        }
        if (fadeTime > 0f)
        {
            nextFadeTime = a - rem;
            endVolume = startVolume + rem * (1f - startVolume) / a;
            fadeTime = rem;
        }
        else
        {
            endVolume = startVolume - rem * startVolume / a;
            fadeTime = -rem;
            nextFadeTime = -(a - rem);
        }
    }

    public virtual void InitialRdct()
    {
        var now = MusicClock.Now;
        randomTimer = 0;
        randomTimerStartTime = now;
        fadeTime = 0f;
        nextFadeTime = 0f;
        limitTimer = 0f;
        limitTimerStartTime = now;
        blockIndex = 0;
        startVolume = 0f;
        isSendPara = false;
        RdctPastLoopTimes = 0;
    }

    /// <summary>Starts a pass <paramref name="rdStartPos"/> seconds in. <paramref name="pitch"/> does not change playback.</summary>
    public virtual void StartRdct(float rdStartPos, bool ismute, float pitch, float offset = 0f)
    {
        var now = MusicClock.Now;
        limitTimer = 0f;
        limitTimerStartTime = now;
        randomTimer = rdStartPos;
        // The base is shifted, not reset: a first start after InitialRdct counts from the reset.
        randomTimerStartTime = randomTimerStartTime - rdStartPos - offset;
        DealWithFadetime(rdStartPos);
        var bp = GetBlockStartPos(rdStartPos);
        randIdxNums.Clear();
        var count = Math.Min(randomNum, blocks.Count);
        for (var i = 0; i < count; i++)
        {
            int idx;
            do idx = EngineRandom.Range(0, blocks.Count);
            while (randIdxNums.Contains(idx));
            randIdxNums.Add(idx);
            blockIndex = idx;
            // A carried fade-out goes on toward silence; only a fade in (or none) heads for the audible level.
            endVolume = ismute || fadeTime < 0f ? 0f : 1f;
            blocks[idx].StartBlock(bp, fadeTime, startVolume, endVolume, pitch);
        }
        if (stateNum >= 0 && fatherSq != null) fatherSq.sqState = stateNum;
    }

    /// <summary>Fades the playing blocks to silence over <paramref name="fadeOutTime"/> (cut at the pass end) and stops them.</summary>
    public virtual void StopRdct(float fadeOutTime)
    {
        var bp = GetBlockStartPos((float)randomTimer);
        fadeTime = -fadeOutTime;
        foreach (var idx in randIdxNums)
        {
            if (idx < 0 || idx >= blocks.Count || blocks[idx].isBlank)
            {
                startVolume = 1f;
                DealWithFadetime(bp);
                continue;
            }
            var handler = blocks[idx].LiveHandler;
            if (handler == null) continue;
            startVolume = handler.source!.Volume;
            DealWithFadetime(bp);
            blocks[idx].SwitchBlock(0, bp, -fadeTime, startVolume, 0f, true);
        }
    }

    /// <summary>Fades the playing blocks in (IO 1) or out (IO 0) without stopping them.</summary>
    public virtual void SwitchRdct(int IO, float fadeTime)
    {
        var bp = GetBlockStartPos((float)randomTimer);
        IABlock? sounding = null;
        foreach (var idx in randIdxNums)
        {
            if (idx < 0 || idx >= blocks.Count || blocks[idx].isBlank) continue;
            sounding = blocks[idx];
            break;
        }
        if (sounding?.LiveHandler is { } live) startVolume = live.source!.Volume;
        if (IO == 1)
        {
            this.fadeTime = fadeTime;
            endVolume = 1f;
        }
        else
        {
            this.fadeTime = -fadeTime;
            endVolume = 0f;
        }
        if (sounding != null)
        {
            DealWithFadetime(bp);
            this.fadeTime = Math.Abs(this.fadeTime);
            foreach (var idx in randIdxNums)
                if (idx >= 0 && idx < blocks.Count)
                    blocks[idx].SwitchBlock(IO, bp, this.fadeTime, startVolume, endVolume);
            return;
        }
        // Only silence plays: nothing to touch; the prepared fade is what the next pass inherits.
        startVolume = IO == 1 ? 0f : 1f;
        DealWithFadetime(bp);
    }

    /// <summary>
    /// The per-frame step of the track's current container. <paramref name="sqTimer"/> is the sequence time
    /// reduced into one sequence length. A pass end found in the frame before it falls is carried out as of
    /// the moment it falls, so the next pass begins on its sample.
    /// </summary>
    public virtual void UpdateRdct(bool ismute, bool loopLeft, IARandomContainer? nextRdct, IATrack fatherTrack,
        double sqTimer, float pauseOffset)
    {
        var dt = MusicClock.Dt;
        var sq = fatherTrack.playingIn ?? fatherSq;
        if (sq != null && sq.length > 0f && sqTimer >= sq.length - dt) return;
        if (pauseOffset > 0f)
        {
            randomTimerStartTime += pauseOffset;
            limitTimerStartTime += pauseOffset;
        }
        var now = MusicClock.Now;
        randomTimer = now - randomTimerStartTime;
        if (limitTimer <= PassGuard) limitTimer = (float)(now - limitTimerStartTime);
        if (!(length > 0f)) return;
        var p = MusicClock.Wrap(randomTimer, length);

        var ahead = p >= length - dt;
        if (limitTimer > PassGuard && (ahead || (p <= dt && randomTimer >= length - dt)))
        {
            var mark = ahead ? now + (length - p) : now - p;
            // A late notice counts its passes on the clock of the frame before the mark, as a timely one would.
            var passClock = ahead ? randomTimer : randomTimer - dt;
            using (MusicClock.At(mark))
                EndPass(ismute, nextRdct, fatherTrack, sqTimer + (mark - now), sq, passClock);
        }
        if (nextRdct == null) HandOverTrackEnd(fatherTrack, sq);
    }

    private void EndPass(bool ismute, IARandomContainer? nextRdct, IATrack fatherTrack, double sqTimer, IASequence? sq, double passClock)
    {
        fatherTrack.playedRdLength += length;
        RdctPastLoopTimes++;
        // A sequence that fades out plays what sounds to its end but starts nothing more.
        var goesOn = sq is not { isOuting: true };
        var offset = 0f;
        if (goesOn && loopTimes >= 1 && passClock <= length * (loopTimes - 1))
        {
            startVolume = endVolume;
            fadeTime = nextFadeTime;
            var pitch = checkTime(fatherTrack.playedRdLength, sqTimer, length, ref offset);
            StartRdct(0f, ismute, pitch, offset);
        }
        else if (goesOn && nextRdct != null)
        {
            fatherTrack.randomIndex++;
            nextRdct.startVolume = endVolume;
            nextRdct.fadeTime = nextFadeTime;
            var pitch = checkTime(fatherTrack.playedRdLength, sqTimer, nextRdct.length, ref offset);
            nextRdct.StartRdct(0f, ismute, pitch, offset);
        }
        limitTimer = 0f;
        limitTimerStartTime = MusicClock.Now;
    }

    /// <summary>
    /// On the last pass of a track's last container, hands the fade state to the track for the next loop of
    /// the sequence. A fade still carried goes on through the silence between the track's end and the
    /// sequence's end: what of it is left when the sequence loops is what the track inherits.
    /// </summary>
    private void HandOverTrackEnd(IATrack fatherTrack, IASequence? sq)
    {
        if (loopTimes < 1 || isSendPara || RdctPastLoopTimes < loopTimes - 1) return;
        isSendPara = true;
        var volume = endVolume;
        var carried = nextFadeTime;
        var gap = sq != null && sq.length > 0f && fatherTrack.length > 0f ? sq.length - fatherTrack.length : 0f;
        if (carried != 0f && gap > 0f)
        {
            var a = Math.Abs(carried);
            var target = carried > 0f ? 1f : 0f;
            if (gap >= a)
            {
                volume = target;
                carried = 0f;
            }
            else
            {
                volume += (target - volume) * gap / a;
                carried = Math.Sign(carried) * (a - gap);
            }
        }
        fatherTrack.rdctParams[0] = volume;
        fatherTrack.rdctParams[1] = carried;
    }

    /// <summary>
    /// Sets <paramref name="offset"/> to how far the sequence is behind the track's played length and returns
    /// the matching playback-rate ratio in [0.997, 1.003] (handed on as a pitch that does not change playback).
    /// </summary>
    public virtual float checkTime(float playedLength, double sqTimer, float nextLength, ref float offset)
    {
        offset = (float)(playedLength - sqTimer);
        if (!(nextLength > 0f)) return 1f;
        return Math.Clamp((offset + nextLength) / nextLength, 0.997f, 1.003f);
    }
}
