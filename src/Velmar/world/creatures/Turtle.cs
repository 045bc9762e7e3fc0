/// <summary>A pond turtle; small ones keep a minimum speed above their maximum, so they always swim slowly.</summary>
public sealed class Turtle : FishBase
{
    private static readonly FishTier[] Tiers =
    [
        new(0.5f, 3f, 8f, 2f, 10f, 3f, 15f, 30f, 0.1f),
        new(0.8f, 3f, 4.5f, 2f, 16f, 4f, 15f, 30f, 0.1f),
        new(1f, 3f, 2f, 2f, 16f, 4f, 15f, 30f, 0.1f),
        new(2f, 3f, 1f, 2f, 16f, 4f, 15f, 30f, 0.1f),
    ];

    public override void InitParForSize(float size) => ApplyTier(size, Tiers);
}
