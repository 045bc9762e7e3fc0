namespace VX.Framework;

/// <summary>Where a <see cref="Sound"/> finds its clip.</summary>
public enum SoundSource
{
    AudioClip = 0,
    Datebase = 1,
}
