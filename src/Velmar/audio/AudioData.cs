using Platform.Audio;

namespace VX.Framework;

/// <summary>A named clip of a clip database.</summary>
[Serializable]
public class AudioData
{
    public string name = "";
    public AudioClip? clip;
}
