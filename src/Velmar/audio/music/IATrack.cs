namespace VX.Framework;

/// <summary>
/// One layer of a sequence: random containers in a play order, fade lengths in beats, a mute flag for the
/// layers of a switch sequence, and the fade state it carries across the sequence's loop.
/// </summary>
public class IATrack
{
    public List<IARandomContainer> randomContainers = new();
    public float length;
    public int fadeOut = 2;
    public int fadeIn = 2;
    public float tempo = 120f;
    public bool randRDCTIdx;
    /// <summary>Play order: play position → index in <see cref="randomContainers"/>.</summary>
    public Dictionary<int, int> realIDX_Dic = new();
    public string name = "track_";
    public int randomIndex;
    public bool isMute;
    public float playedRdLength;
    /// <summary>End volume and carried fade of the last container's last pass, used at the loop restart.</summary>
    public float[] rdctParams = new float[2];

    /// <summary>The sequence stepping this track now (a track may sit in one sequence only, its containers in several).</summary>
    internal IASequence? playingIn;

    public IATrack() { }

    public IATrack(int fadeIn, int fadeOut, float tempo, bool randRDCTIdx = false, string name = "")
    {
        this.fadeIn = fadeIn;
        this.fadeOut = fadeOut;
        this.tempo = tempo;
        this.randRDCTIdx = randRDCTIdx;
        this.name = "track_" + name;
    }

    /// <summary>The container at play position <paramref name="position"/>, or none past the end.</summary>
    internal IARandomContainer? ContainerAt(int position)
    {
        if (position < 0 || position >= randomContainers.Count) return null;
        var index = realIDX_Dic.TryGetValue(position, out var i) ? i : position;
        return index >= 0 && index < randomContainers.Count ? randomContainers[index] : null;
    }

    private IARandomContainer? Current => ContainerAt(randomIndex);

    /// <summary>Finds the container and position for a track start; −2 when the position lies beyond the track.</summary>
    public virtual float GetRDStardPos(float trackStartPos)
    {
        var pos = trackStartPos;
        playedRdLength = 0f;
        if (length > 0f && pos > length) return -2f;
        randomIndex = 0;
        var last = randomContainers.Count - 1;
        for (var k = 0; k < last; k++)
        {
            var c = randomContainers[k];
            var span = c.length * c.loopTimes;
            if (pos < span) break;
            pos -= span;
            randomIndex++;
            playedRdLength += span;
        }
        if (randomIndex == last && Current is { length: > 0f } final)
            playedRdLength += final.length * MathF.Floor(pos / final.length);
        return pos;
    }

    public virtual void InitialTrack()
    {
        randomIndex = 0;
        isMute = false;
        playedRdLength = 0f;
        foreach (var c in randomContainers) c.InitialRdct();
        realIDX_Dic.Clear();
        for (var k = 0; k < randomContainers.Count; k++) realIDX_Dic[k] = k;
        rdctParams[1] = 0f;
    }

    /// <summary>Starts the track <paramref name="trackStartPos"/> seconds in; false (silent for this pass) when that lies beyond it.</summary>
    public virtual bool StartTrack(float trackStartPos, bool readyForLoopSq)
    {
        var r = GetRDStardPos(trackStartPos);
        if (r < 0f) return false;
        var c = Current;
        if (c == null) return false;
        if (readyForLoopSq)
        {
            c.fadeTime = 0f;
            c.startVolume = 1f;
            if (rdctParams[1] != 0f)
            {
                c.fadeTime = rdctParams[1];
                c.startVolume = rdctParams[0];
            }
            c.nextFadeTime = 0f;
            c.endVolume = 1f;
        }
        else
        {
            c.fadeTime = fadeIn * 60f / tempo;
        }
        c.StartRdct(r, isMute, 1f, 0f);
        return true;
    }

    public virtual void StopTrack() => Current?.StopRdct(fadeOut * 60f / tempo);

    public virtual void StopTrack(float fadeOutTime) => Current?.StopRdct(fadeOutTime);

    /// <summary>IO 1 fades the track in and unmutes it after the fade; IO 0 fades it out and then mutes it.</summary>
    public virtual void SwitchTrack(int IO, float fadeTime)
    {
        if (IO != 0 && IO != 1) return;
        Current?.SwitchRdct(IO, fadeTime);
        var mute = IO == 0;
        TweenerManager.DelayDo(fadeTime, () => isMute = mute, true);
    }

    public virtual void UpdateTrack(bool loopLeft, IASequence sq, float pauseOffset)
    {
        var c = Current;
        if (c == null) return;
        playingIn = sq;
        var t = sq.length > 0f ? sq.SQTimer - sq.length * Math.Floor(sq.SQTimer / sq.length) : sq.SQTimer;
        c.UpdateRdct(isMute, loopLeft, ContainerAt(randomIndex + 1), this, t, pauseOffset);
    }
}
