using VX.Framework;

// Interactive music and looped music exclude each other: a call of the one stops the other.
public partial class FMODSoundSelector
{
    /// <summary>Looped music stops (a 1 s fade) because interactive music has been called.</summary>
    internal void GiveWayToInteractiveMusic()
    {
        currBgMusic = 0;
        var playing = new List<int>();
        foreach (var id in m_SoundEventDic.Keys)
            if (Live(m_SoundEventDic, id) is { isStopping: false }) playing.Add(id);
        foreach (var id in playing) StopLoopMusic(id, 1f, SoundType.Normal);
    }

    partial void StopInteractiveMusic()
    {
        var player = Audio.IAMusicIns?.IAMusicPlayer;
        if (player is { isStopping: false }) player.IAStopMusic(0.1f);
    }
}
