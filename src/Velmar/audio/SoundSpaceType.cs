/// <summary>How a sound is placed: flat, in the world, or by its distance to the fight player.</summary>
public enum SoundSpaceType
{
    twoD = 0,
    ThreeD = 1,
    Mix = 2,
}
