/// <summary>The groups under which looped music and looped 3D sounds register for bulk changes.</summary>
public enum SoundType
{
    Normal = 0,
    AmbientSound = 1,
    Count = 2,
}
