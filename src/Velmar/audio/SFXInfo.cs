using Platform.Audio;

/// <summary>
/// The record of one play: what it plays, from which row and through which mixer, and the loaded assets
/// to give back when its sound object is recycled. A sound with a cooldown keeps one record for its name,
/// whose clock (<see cref="CurTime"/> against <see cref="MaxTime"/>) is the cooldown.
/// </summary>
public class SFXInfo
{
    public AudioClip? clip;
    public SoundConfig? scfg;
    public AudioMixer? mixer;
    public string name = "";
    public float CurTime;
    public float MaxTime = -1f;

    /// <summary>Slot 0: the loaded clip or clip database; slot 1: the loaded mixer.</summary>
    public object?[] audios = new object?[2];

    /// <summary>The pool keys of the two slots.</summary>
    public string?[] paths = new string?[2];

    /// <summary>Gives each loaded asset back to the any-object pool under its key, once.</summary>
    public void ReturnAssets()
    {
        for (var i = 0; i < audios.Length; i++)
        {
            if (audios[i] != null && paths[i] != null) PoolerManager.Put(audios[i]!, paths[i]!);
            audios[i] = null;
        }
    }

    /// <summary>Empties a pooled record for a new play.</summary>
    public void Clear()
    {
        clip = null;
        scfg = null;
        mixer = null;
        audios[0] = audios[1] = null;
        paths[0] = paths[1] = null;
    }
}
