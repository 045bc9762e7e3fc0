using Platform.Audio;

namespace VX.Framework;

/// <summary>A clip given directly or by database and entry name.</summary>
[Serializable]
public class Sound
{
    public SoundSource source;
    public AudioClip? audioClip;
    public string databaseName = "";
    public string audioDataName = "";

    /// <summary>
    /// The clip; a database not loaded yet is loaded first (its name is its resources path). A database
    /// that cannot be had gives no clip and a log line.
    /// </summary>
    public AudioClip? GetAudioClip()
    {
        switch (source)
        {
            case SoundSource.AudioClip:
                return audioClip;
            case SoundSource.Datebase:
                var databases = Audio.Database;
                if (databases == null) return null;
                var database = databases.Get(databaseName);
                if (database == null) databases.Load(databaseName, out database);
                if (database != null) return database.GetClip(audioDataName);
                LogHelper.LogWarning("sound database {0} could not be loaded", databaseName);
                return null;
            default:
                return null;
        }
    }
}
