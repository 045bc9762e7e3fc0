/// <summary>A pond crab.</summary>
public sealed class Crab : FishBase
{
    /// <summary>
    /// Rows ascend by their first value, from 0.5 to 3; only the last row fills the second.
    /// </summary>
    private static readonly FishTier[] Tiers =
    [
        new(0.5f, null, 2f, 10f, 10f, 2f, 3f, 8f, 0.15f),
        new(0.8f, null, 2f, 8f, 12f, 2f, 5f, 15f, 0.15f),
        new(1f, null, 1f, 4f, 14f, 2f, 5f, 20f, 0.15f),
        new(2f, null, 1f, 4f, 14f, 2f, 15f, 20f, 0.15f),
        new(3f, 3f, 10f, 2f, 10f, 2f, 15f, 30f, 0.1f),
    ];

    /// <summary>
    /// Choosing the row is left to ApplyTier.
    /// </summary>
    public override void InitParForSize(float size) => ApplyTier(size, Tiers);
}
