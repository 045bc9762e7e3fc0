using Platform.Audio;
using Platform.Engine;

namespace VX.Framework;

/// <summary>
/// A clip database: named clips with the mixer group they are meant for. A sound-table row of type 1
/// names one, and every play draws a clip from it at random.
/// </summary>
public class AudioDatabase : DataAsset
{
    public string databaseName = "";
    public AudioMixerGroup? outputAudioMixerGroup;
    public List<AudioData> datasets = new();

    public AudioData this[int index] => datasets[index];

    public AudioData? this[string dataName] => datasets.FirstOrDefault(d => d.name == dataName);

    public AudioClip? GetClip(string dataName) => this[dataName]?.clip;

    /// <summary>A clip drawn uniformly at random; none (with a log line) for an empty database.</summary>
    public AudioClip? GetRandClip()
    {
        if (datasets.Count == 0)
        {
            LogHelper.LogWarning("sound database {0} has no clips", databaseName);
            return null;
        }
        return datasets[EngineRandom.Range(0, datasets.Count)].clip;
    }

    /// <summary>Plays the named clip on the audio root's older music player, through this database's group.</summary>
    public void PlayAsBGM(string dataName)
    {
        var bgm = Audio.BGM;
        if (bgm == null) return;
        bgm.Output = outputAudioMixerGroup;
        bgm.Play(GetClip(dataName));
    }
}
