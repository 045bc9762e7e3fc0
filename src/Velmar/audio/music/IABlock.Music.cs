using Platform.Engine;

namespace VX.Framework;

// The playing side of a block: its start with a fade, and its cross-fades while it plays.
public partial class IABlock
{
    /// <summary>Real time (seconds) the block's sound is meant to begin at; the facade schedules the play on it.</summary>
    internal double playAt = double.NaN;

    /// <summary>The play of <see cref="blockAudioHandler"/> that serves this block; a pooled object may serve another sound later.</summary>
    internal int blockPlayId;

    /// <summary>Takes the sound object the facade started for this block.</summary>
    internal void Bind(AudioHandler handler)
    {
        blockAudioHandler = handler;
        blockPlayId = handler.PlayId;
    }

    /// <summary>The sound object while it still plays this block (alive, not recycled into another sound, with its source).</summary>
    internal AudioHandler? LiveHandler
    {
        get
        {
            var h = blockAudioHandler;
            return h != null && h.IsPlay(blockPlayId) && h.source.IsAlive() ? h : null;
        }
    }

    public virtual float GetBlockStartPos(float blockStartPos) => blockStartPos;

    /// <summary>
    /// Starts the block <paramref name="blockStartPos"/> seconds in, fading from <paramref name="startVol"/> to
    /// <paramref name="endVol"/>; a fade longer than what is left of the block is cut where the block ends.
    /// False when the position lies outside the block. <paramref name="pitch"/> does not change playback.
    /// </summary>
    public virtual bool StartBlock(float blockStartPos, float fadeTime, float startVol, float endVol, float pitch)
    {
        var p = GetBlockStartPos(blockStartPos);
        if (p < 0f || p >= length) return false;
        var rem = length - p;
        var f = Math.Abs(fadeTime);
        if (rem < f)
        {
            endVol = startVol + (endVol - startVol) * rem / f;
            f = rem;
        }
        playAt = MusicClock.Now;
        FMODSoundSelector.Instance?.IAStartMusic(this, f, endVol, startVol, SoundType.Normal, p);
        return true;
    }

    /// <summary>
    /// Fades the playing block toward <paramref name="endVolume"/> (IO 1 toward audible, 0 toward silent),
    /// stopping it at the end of the fade when <paramref name="isStop"/>. A fade that outlasts the block is
    /// cut where the block ends, at the volume the fade has reached there.
    /// </summary>
    public virtual void SwitchBlock(int IO, float blockPos, float fadeTime, float startVolume, float endVolume, bool isStop = false)
    {
        if (isBlank) return;
        var p = GetBlockStartPos(blockPos);
        if (p < 0f || p >= length) return;
        var handler = LiveHandler;
        if (handler == null) return;
        handler.source!.Volume = startVolume;
        var rem = length - p;
        if (rem < fadeTime)
        {
            endVolume = startVolume + (endVolume - startVolume) * rem / fadeTime;
            fadeTime = rem;
        }
        FMODSoundSelector.Instance?.IASwitchFade(this, fadeTime, endVolume, startVolume, isStop);
    }
}
