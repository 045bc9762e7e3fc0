/// <summary>A pond fish.</summary>
public sealed class Fish : FishBase
{
    /// <summary>
    /// Bands must ascend by From, because ApplyTier scans from the end: size 2.5 takes the 2 band,
    /// whose null leaves speed unchanged.
    /// </summary>
    internal static readonly FishTier[] Tiers =
    [
        new(0.5f, null, 2f, 10f, 4f, 0.5f, 1f, 5f, 0.5f),
        new(0.8f, null, 2f, 8f, 5f, 1f, 5f, 15f, 0.4f),
        new(1f, null, 1f, 4f, 6f, 1f, 5f, 20f, 0.4f),
        new(2f, null, 0.8f, 5f, 10f, 2f, 15f, 30f, 0.1f),
        new(3f, 3f, 10f, 2f, 10f, 2f, 15f, 30f, 0.1f),
    ];

    public override void InitParForSize(float size) => ApplyTier(size, Tiers);
}
