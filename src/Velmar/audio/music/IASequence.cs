using Platform.Tween;

namespace VX.Framework;

/// <summary>
/// A piece of interactive music: a tempo, tracks that play in parallel, an in point, an out point (or out
/// grid) at which the player may leave it for the next queued sequence, an optional loop region and a number
/// of passes. Each frame it reads its clock, restarts from its loop start at the loop end, marks the beat
/// window for stingers and the out window for a switch, and steps the current container of every track.
/// Its clocks run on the interactive music's real time (<see cref="MusicClock"/>), in double precision.
/// </summary>
public partial class IASequence
{
    private const float RestartGuard = 0.5f;

    public List<IATrack> tracks = new();
    public bool isSwitch;
    public float tempo = 120f;
    public float length;
    public int loopTimes = 1;
    public int inPosition;
    public float outPosition;
    public float maxFadeOut;
    public string name = "SQ_";
    public int loopOutPos;
    public int loopInPos;
    public float loopLength;
    public List<int> switchIdxs = new();
    /// <summary>The sequence clock in seconds: the pass start position plus whole lengths per loop restart.</summary>
    public double SQTimer;
    public bool allowOut;
    public bool allowStinger;
    private bool readyForLoopSq;
    private float startPos;
    private int pastLoopTimes;
    public bool isOuting;
    private float limitTimer;
    private double limitTimerStartTime;
    private float curLength;
    public bool initialed;
    public bool isNeedToRemove;
    private List<int> tempTrackRdList = new();
    private List<int> tempSwitchList = new();
    public int sqState;
    public TweenHandle? tweenerWaitToStopSq;
    private double startTime;

    /// <summary>Real time of the beat that the stinger window of this frame leads up to.</summary>
    internal double beatMark;

    /// <summary>Real time of the boundary that the out window of this frame leads up to (now when it is open already).</summary>
    internal double outMark;

    public IASequence() { }

    public IASequence(float tempo, int loopTimes, int inPosition, float outPosition, string name, bool isSwitch = false,
        int loopOutPos = 0, int loopInPos = 0)
    {
        this.tempo = tempo;
        this.loopTimes = loopTimes;
        this.inPosition = inPosition;
        this.outPosition = outPosition;
        this.name = "SQ_" + name;
        this.isSwitch = isSwitch;
        this.loopOutPos = loopOutPos;
        this.loopInPos = loopInPos;
    }

    private float Beat => 60f / tempo;

    /// <summary>Sets the start position of a pass and the clock base.</summary>
    public virtual void GetSQStartPos(bool isRepeat = false)
    {
        if (isRepeat)
        {
            startPos = loopInPos > 0 ? loopInPos * Beat : 0f;
            startTime -= startPos;
            return;
        }
        startPos = inPosition > 0 ? inPosition * Beat : 0f;
        startTime = MusicClock.Now - startPos;
    }

    /// <summary>Plays the first block of the stinger's first container on top, at once, at full volume.</summary>
    public virtual void StartStinger(IASequence stinger)
    {
        if (stinger.tracks.Count == 0) return;
        var first = stinger.tracks[0].randomContainers;
        if (first.Count == 0 || first[0].blocks.Count == 0) return;
        var block = first[0].blocks[0];
        block.playAt = MusicClock.Now;
        FMODSoundSelector.Instance?.IAStartMusic(block, 0f, 1f, 0f, SoundType.Normal, 0f);
    }

    /// <summary>Resets the sequence and its tracks before it plays.</summary>
    public virtual void InitialSq()
    {
        var now = MusicClock.Now;
        limitTimer = 0f;
        readyForLoopSq = allowOut = allowStinger = isOuting = isNeedToRemove = false;
        SQTimer = 0;
        startPos = 0f;
        pastLoopTimes = 0;
        limitTimerStartTime = now;
        startTime = 0;
        curLength = length;
        GetSQStartPos(false);
        foreach (var t in tracks)
        {
            t.InitialTrack();
            // A container shared with another sequence reports its phase to the one that plays it.
            foreach (var c in t.randomContainers) c.fatherSq = this;
        }
        if (!isSwitch) return;
        for (var i = 0; i < tracks.Count; i++) tracks[i].isMute = !switchIdxs.Contains(i);
    }

    /// <summary>Starts every track at the start position; <paramref name="forLoop"/> marks a loop restart.</summary>
    public virtual bool StartSq(bool forLoop = false)
    {
        limitTimer = 0f;
        limitTimerStartTime = MusicClock.Now;
        if (loopLength > 0f && loopLength > startPos) curLength = loopLength;
        if (startPos < 0f) return false;
        foreach (var t in tracks)
        {
            if (t.randRDCTIdx) Shuffle(t);
            t.StartTrack(startPos, forLoop);
        }
        return true;
    }

    private void Shuffle(IATrack t)
    {
        var n = t.randomContainers.Count;
        tempTrackRdList.Clear();
        for (var k = 0; k < n; k++)
        {
            int idx;
            do idx = Platform.Engine.EngineRandom.Range(0, n);
            while (tempTrackRdList.Contains(idx));
            tempTrackRdList.Add(idx);
            t.realIDX_Dic[k] = idx;
        }
    }

    /// <summary>Stops every track with its own fade-out.</summary>
    public virtual void StopSq()
    {
        foreach (var t in tracks) t.StopTrack();
        isOuting = true;
    }

    /// <summary>Stops every track with a fade-out of <paramref name="outTime"/> seconds.</summary>
    public virtual void StopSq(float outTime)
    {
        foreach (var t in tracks) t.StopTrack(outTime);
        isOuting = true;
    }

    /// <summary>Gives a switch sequence a new audible track set, fading tracks in and out over <paramref name="fadeTime"/>.</summary>
    public virtual void SwitchSq(int[] switchIDX, float fadeTime)
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            var wanted = Array.IndexOf(switchIDX, i) >= 0;
            var audible = switchIdxs.Contains(i);
            if (wanted && !audible) tracks[i].SwitchTrack(1, fadeTime);
            else if (audible && !wanted) tracks[i].SwitchTrack(0, fadeTime);
        }
        tempSwitchList.Clear();
        tempSwitchList.AddRange(switchIDX);
        switchIdxs.Clear();
        switchIdxs.AddRange(tempSwitchList);
    }

    /// <summary>The per-frame step. <paramref name="pauseOffset"/> is the length of a pause just ended (0 otherwise).</summary>
    public virtual void UpdateSq(float pauseOffset)
    {
        if (pauseOffset > 0f)
        {
            startTime += pauseOffset;
            limitTimerStartTime += pauseOffset;
        }
        var now = MusicClock.Now;
        var dt = MusicClock.Dt;
        SQTimer = now - startTime;
        if (loopTimes >= 1 && SQTimer >= (double)length * loopTimes) isNeedToRemove = true;
        if (limitTimer <= RestartGuard) limitTimer = (float)(now - limitTimerStartTime);

        var g = SQTimer;
        // A loop end noticed a frame late counts the passes on the clock at the frame's start, as a timely notice
        // would: the clock reads the last pass already, but the pass that ends is the one before it.
        var endsLate = limitTimer > RestartGuard && length > 0f && SQTimer >= length - dt && MusicClock.Wrap(g, length) < dt;
        var passClock = endsLate ? SQTimer - dt : SQTimer;
        var passesLeft = loopTimes < 0 || (length > 0f && passClock <= (double)length * (loopTimes - 1));
        var restartAt = 0.0;
        if (passesLeft)
        {
            g = MusicClock.Wrap(g, length);
            var ahead = g >= curLength - dt;
            readyForLoopSq = limitTimer > RestartGuard && (ahead || (g < dt && SQTimer >= length - dt));
            if (readyForLoopSq)
            {
                // The loop end lies within this frame (ahead) or has just passed (g into the next pass).
                restartAt = ahead ? now + Math.Max(0.0, curLength - g) : now - g;
                pastLoopTimes++;
                limitTimer = 0f;
                limitTimerStartTime = now;
            }
        }

        var beat = (double)Beat;
        var f = MusicClock.Wrap(g, beat);
        allowStinger = f >= beat - dt && f <= beat + dt;
        beatMark = now + (beat - f);

        if (outPosition > 1f)
        {
            var point = outPosition * beat;
            allowOut = g >= point - dt && g <= 10 * point + dt;
            outMark = now + Math.Max(0.0, point - g);
        }
        else if (outPosition > 0f)
        {
            var grid = outPosition * 4 * beat;
            var h = MusicClock.Wrap(g, grid);
            allowOut = h >= grid - dt && h <= 10 * grid + dt;
            outMark = now + (grid - h);
        }
        else
        {
            allowOut = true;
            outMark = now;
        }

        foreach (var t in tracks) t.UpdateTrack(passesLeft, this, pauseOffset);

        if (!readyForLoopSq) return;
        readyForLoopSq = false;
        // A sequence fading out plays to silence without starting over.
        if (isOuting) return;
        LogHelper.Log("sound 再来一遍");
        LogHelper.Log("sound: sq  {0}  timer {1}", name, SQTimer);
        using (MusicClock.At(restartAt))
        {
            // The loop jumps back: what still sounds of this pass ends on the loop mark, where the restarted
            // blocks take over.
            foreach (var h in SoundingBlocks()) h.source!.StopScheduled(restartAt);
            startTime = restartAt - (double)length * pastLoopTimes;
            limitTimerStartTime = restartAt;
            GetSQStartPos(true);
            foreach (var t in tracks)
                foreach (var c in t.randomContainers)
                    c.InitialRdct();
            StartSq(true);
        }
    }

    /// <summary>The live, playing sound objects of the sequence's non-blank blocks.</summary>
    internal IEnumerable<AudioHandler> SoundingBlocks()
    {
        foreach (var t in tracks)
            foreach (var c in t.randomContainers)
                foreach (var b in c.blocks)
                    if (!b.isBlank && b.LiveHandler is { IsPlaying: true } h)
                        yield return h;
    }
}
