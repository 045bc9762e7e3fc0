using System.Numerics;
using Platform.Audio;

namespace VX.Framework;

/// <summary>One looped map-ambience emitter: what it plays, where, and how it fades with distance.</summary>
[Serializable]
public class MapAmbData
{
    public string SFXName = "";
    public int SFXID;
    public Vector3 location;
    public float maxDistance;
    public float minDistance;
    public AudioRolloffMode rolloffMode;
}
