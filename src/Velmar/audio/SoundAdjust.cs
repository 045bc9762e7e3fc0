using Platform.Engine;
using VX.Framework;

/// <summary>
/// Looped music and looped 3D sounds by group, for bulk volume and pitch changes. An entry stays until it
/// is removed or replaced; the changes reach an entry whenever its sound object plays, whatever it plays.
/// </summary>
public class SoundAdjust : Singleton<SoundAdjust>
{
    private readonly Dictionary<SoundType, KeyValue<int, AudioHandler>> soundDic = new();

    public void AddSound(SoundType soundType, int type, AudioHandler audioHandler)
    {
        if (!soundDic.TryGetValue(soundType, out var group)) soundDic[soundType] = group = new KeyValue<int, AudioHandler>();
        group.AddOrReplace(type, audioHandler);
    }

    public void RemoveSound(SoundType soundType, int type)
    {
        if (soundDic.TryGetValue(soundType, out var group) && group.ContainsKey(type)) group.RemoveByKey(type);
    }

    /// <summary>
    /// Every playing entry of the group but <paramref name="filterType"/> (only <paramref name="setType"/>
    /// when one is given) goes to <paramref name="volume"/>: at once for a time of −1, else faded over it.
    /// </summary>
    public void SetVolume(SoundType soundType, float volume, int filterType = -1, float time = -1, int setType = -1) =>
        ForEachPlaying(soundType, filterType, setType, h =>
        {
            if (time == -1) h.SetVolume(volume);
            else h.SetVolume(volume, time);
        });

    public void SetAllLoopVolume(float volume, int filterType = -1, float time = -1)
    {
        for (var g = SoundType.Normal; g < SoundType.Count; g++) SetVolume(g, volume, filterType, time);
    }

    public void SetPitch(SoundType soundType, float pitch, int filterType = -1, float time = -1, int setType = -1) =>
        ForEachPlaying(soundType, filterType, setType, h =>
        {
            if (time == -1) h.SetPitch(pitch);
            else h.SetPitch(pitch, time);
        });

    public void SetAllLoopPitch(float volume, int filterType = -1, float time = -1)
    {
        for (var g = SoundType.Normal; g < SoundType.Count; g++) SetPitch(g, volume, filterType, time);
    }

    private void ForEachPlaying(SoundType soundType, int filterType, int setType, Action<AudioHandler> change)
    {
        if (!soundDic.TryGetValue(soundType, out var group)) return;
        for (var i = 0; i < group.Count; i++)
        {
            var id = group.tKey[i];
            var handler = group.tValue[i];
            if (id == filterType || (setType != -1 && id != setType)) continue;
            if (handler.IsAlive() && handler.IsPlaying) change(handler);
        }
    }
}
